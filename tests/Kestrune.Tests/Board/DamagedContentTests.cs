/*
 * Damages the shipped text of five content files, one way at a time, and checks how each file's
 * reader refuses it. A row of Cases names a reader and a damage; Damage edits the text, mostly at
 * an anchor held by the Reader record, Parse runs on the result, and the ContentException is
 * compared with the rest of the row. The edits work on raw text rather than on a JSON tree, since
 * several of them produce text that no tree could hold.
 */
using Kestrune.Game.Blessings;
using Kestrune.Game.Board;
using Kestrune.Game.Meta;
using Kestrune.Platform;

namespace Kestrune.Tests.Board;

/// <summary>
/// Content files will come from a folder a designer or a player hands the game, so each reader
/// meets files damaged in every common way and must answer with its own content error, naming
/// the file and, where the damage sits in one, the entry and the field.
/// </summary>
public class DamagedContentTests
{
    /// <summary>
    /// Name, Text and Number are pieces of the shipped file, matched character for character, line
    /// breaks and indentation included. A change of layout or of such a value in the file needs the
    /// same change here.
    /// </summary>
    private sealed record Reader(string File, Action<string> Parse, string Name, string Text, string Number);

    // Each reader with three places of its shipped file: a field name, the start of a text value
    // and a number (as written there), which the damages below change.
    private static readonly Dictionary<string, Reader> Readers = new()
    {
        ["characters"] = new(CharcterCatalogue.FileName, t => CharcterCatalogue.Parse(t), "\"detail\"", "\"detail\": \"", "\"hp\": 10"),
        ["blessings"] = new(AltarblessCatalogue.FileName, t => AltarblessCatalogue.Parse(t), "\"blessDetails\"", "\"blessNames\": [\n    \"", "\"blessSpends\": [\n    12"),
        ["objects"] = new(BoardContent.ObjectsFile, t => Board(BoardContent.ObjectsFile, t), "\"showName\"", "\"showName\": \"", "\"crystalCost\": 3"),
        ["spawn"] = new(BoardContent.SpawnFile, t => Board(BoardContent.SpawnFile, t), "\"weight\"", "\"category\": \"", "\"maxPotionCount\": 2"),
        ["scene"] = new(BoardContent.SceneFile, t => Board(BoardContent.SceneFile, t), "\"spawnSpeed\"", "\"endRound\": ", "\"nextRoundNeedNum\": 5"),
    };

    /// <summary>
    /// BoardContent.Parse wants all three board texts at once. The damaged one takes the place of
    /// its file and the other two are read as shipped, so an error can come only from the damage.
    /// </summary>
    private static void Board(string file, string text) => BoardContent.Parse(
        file == BoardContent.ObjectsFile ? text : ContentFile.ReadText(BoardContent.ObjectsFile),
        file == BoardContent.SpawnFile ? text : ContentFile.ReadText(BoardContent.SpawnFile),
        file == BoardContent.SceneFile ? text : ContentFile.ReadText(BoardContent.SceneFile));

    /// <summary>
    /// Six characters of JSON text: the escape of a high surrogate whose low half is missing. The
    /// doubled backslash keeps C# from making it a character, unlike the real one in the unpaired
    /// surrogate damage.
    /// </summary>
    private const string Lone = "\\ud83d";

    private static string Damage(Reader r, string damage, string text)
    {
        // Replaces the first match only, and that match decides the entry expected in Cases: the
        // first "crystalCost": 3 stands in the third object, hence objects[2]. An anchor that is
        // not found fails the test at once instead of leaving the text undamaged.
        string At(string anchor, Func<string, string> change)
        {
            var i = text.IndexOf(anchor, StringComparison.Ordinal);
            Assert.True(i >= 0, $"'{anchor}' is not in the shipped {r.File}");
            return text[..i] + change(anchor) + text[(i + anchor.Length)..];
        }
        // The number's value is what follows its last ' '.
        string Number(string value) => At(r.Number, a => a[..(a.LastIndexOf(' ') + 1)] + value);
        return damage switch
        {
            "lone surrogate in a name" => At(r.Name, a => a.Insert(a.Length / 2, Lone)),
            // Scene's values are all numbers: there the text goes where a number belongs.
            "lone surrogate in a value" => At(r.Text, a => a.EndsWith('"') ? a + Lone : a + "\"" + Lone + "\", \"x\": "),
            "unpaired surrogate character" => At(r.Text, a => a + "\ud83d"),
            "truncated" => text[..(text.Length / 2)],
            "wrong type" => Number("\"5\""),
            "huge number" => Number("1e400"),
            "NaN" => Number("NaN"),
            "deeply nested" => Number(new string('[', 5000) + new string(']', 5000)),
            _ => throw new ArgumentException(damage),
        };
    }

    // reader, damage, entry and field named (null: the place cannot be told, only the file)
    public static TheoryData<string, string, string?, string?> Cases => new()
    {
        { "characters", "lone surrogate in a name", "characters[0]", "det\\ud83dail" },
        { "characters", "lone surrogate in a value", "characters[0]", "detail" },
        { "characters", "unpaired surrogate character", null, null },
        { "characters", "truncated", null, null },
        { "characters", "wrong type", "characters[0]", "hp" },
        { "characters", "huge number", "characters[0]", "hp" },
        { "characters", "NaN", null, null },
        { "characters", "deeply nested", null, null },

        { "blessings", "lone surrogate in a name", "-", "blessD\\ud83details" },
        { "blessings", "lone surrogate in a value", "blessing 0", "blessNames" },
        { "blessings", "unpaired surrogate character", null, null },
        { "blessings", "truncated", null, null },
        { "blessings", "wrong type", "blessing 0 (高效治疗)", "blessSpends" },
        { "blessings", "huge number", "blessing 0 (高效治疗)", "blessSpends" },
        { "blessings", "NaN", null, null },
        { "blessings", "deeply nested", null, null },

        { "objects", "lone surrogate in a name", "objects[0]", "-" },
        { "objects", "lone surrogate in a value", "objects[0]", "showName" },
        { "objects", "unpaired surrogate character", null, null },
        { "objects", "truncated", null, null },
        { "objects", "wrong type", "objects[2]", "crystalCost" },
        { "objects", "huge number", "objects[2]", "crystalCost" },
        { "objects", "NaN", "objects[2]", "crystalCost" },
        { "objects", "deeply nested", null, null },

        { "spawn", "lone surrogate in a name", "categories[0]", "-" },
        { "spawn", "lone surrogate in a value", "categories[0]", "category" },
        { "spawn", "unpaired surrogate character", null, null },
        { "spawn", "truncated", null, null },
        { "spawn", "wrong type", "-", "maxPotionCount" },
        { "spawn", "huge number", "-", "maxPotionCount" },
        { "spawn", "NaN", "-", "maxPotionCount" },
        { "spawn", "deeply nested", null, null },

        { "scene", "lone surrogate in a name", null, null },
        { "scene", "lone surrogate in a value", "-", "endRound" },
        { "scene", "unpaired surrogate character", null, null },
        { "scene", "truncated", null, null },
        { "scene", "wrong type", "-", "nextRoundNeedNum" },
        { "scene", "huge number", "-", "nextRoundNeedNum" },
        { "scene", "NaN", "-", "nextRoundNeedNum" },
        { "scene", "deeply nested", null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_content_file_is_refused_by_its_own_content_error(string reader, string damage, string? entry, string? field)
    {
        var r = Readers[reader];
        var text = Damage(r, damage, ContentFile.ReadText(r.File));

        // Record.Exception catches whatever is thrown, or gives null if nothing is. IsType then
        // accepts only ContentException itself, so a file read without complaint and a raw parser
        // error both fail here.
        var e = Record.Exception(() => r.Parse(text));

        var error = Assert.IsType<ContentException>(e);
        Assert.Equal(r.File, error.File);
        Assert.Contains(r.File, error.Message);
        // A null in the row means that the place is not checked, not that the error must leave it
        // empty.
        if (entry is not null) Assert.Equal(entry, error.Entry);
        if (field is not null) Assert.Equal(field, error.Field);
    }
}
