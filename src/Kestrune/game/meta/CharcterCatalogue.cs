using System.Text.Json;
using Kestrune.Game.Players;
using Kestrune.Platform;

namespace Kestrune.Game.Meta;

/// <summary>
/// Reads the character catalogue from content/characters.json and checks it, so that a bad
/// entry stops the game at start with the file, the entry and the field instead of breaking a run.
/// </summary>
public static class CharcterCatalogue
{
    public const string FileName = "characters.json";

    /// <summary>
    /// Used only to refuse unknown names; a missing field is caught when ReadEntry asks for it. A
    /// new field therefore needs both a name here and a read there.
    /// </summary>
    private static readonly string[] EntryFields = ["id", "name", "class", "unlockCoin", "hp", "maxArmor", "image", "detail"];

    // Read and checked once per process; a bad file fails every start the same way.
    private static readonly Lazy<CharcterData> Shipped = new(() => ContentFile.Located(() => Parse(ContentFile.ReadText(FileName), FileName)));

    /// <summary>
    /// The shipped catalogue for one game: its own arrays (a game, a test or a tool may change
    /// them without reaching another game on another thread), holding the texts and the character
    /// templates of the one parse every game shares.
    /// </summary>
    public static CharcterData Load() => Shipped.Value.Copy();

    public static CharcterData Parse(string json, string file = FileName)
    {
        using (var document = ContentFile.ParseDocument(json, file))
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "-", "-", "the file must hold one JSON object");
            foreach (var property in root.EnumerateObject())
                if (ContentFile.NameOf(property, file, "-") is not ("characters" or "disabled") and var name)
                    throw new ContentException(file, "-", name, "unknown field");

            var entries = Required(root, file, "-", "characters");
            if (entries.ValueKind != JsonValueKind.Array) throw new ContentException(file, "-", "characters", "must be a list");
            var count = entries.GetArrayLength();
            if (count != PlayerClasses.Count)
                throw new ContentException(file, "-", "characters", $"needs {PlayerClasses.Count} entries, one per character class, not {count}");

            var data = new CharcterData
            {
                charcterNames = new string[count],
                unlockCoins = new int[count],
                charcterImages = new string[count],
                charcterHps = new int[count],
                charcterMaxArmors = new int[count],
                charcterDetails = new string[count],
                charcterPrefabs = new ObjectTemplate[count],
            };
            var i = 0;
            foreach (var entry in entries.EnumerateArray())
            {
                ReadEntry(entry, file, i, data);
                i++;
            }
            data.disableCharcterIds = ReadDisabled(Required(root, file, "-", "disabled"), file, count);
            return data;
        }
    }

    private static void ReadEntry(JsonElement entry, string file, int i, CharcterData data)
    {
        var at = $"characters[{i}]";
        if (entry.ValueKind != JsonValueKind.Object) throw new ContentException(file, at, "-", "must be an object");
        foreach (var property in entry.EnumerateObject())
            if (ContentFile.NameOf(property, file, at) is var field && Array.IndexOf(EntryFields, field) < 0)
                throw new ContentException(file, at, field, "unknown field");

        var id = Int(entry, file, at, "id", 0);
        if (id != i) throw new ContentException(file, at, "id", $"entry {i} must have id {i}, not {id}: the IDs are the save file's keys");

        var name = Text(entry, file, at, "name");
        var earlier = Array.IndexOf(data.charcterNames, name, 0, i);
        // A character finds its own ID by its name, so a repeated name would start the wrong one.
        if (earlier >= 0) throw new ContentException(file, at, "name", $"'{name}' is already the name of characters[{earlier}]");

        var className = Text(entry, file, at, "class");
        var expected = PlayerClasses.NameOf(i);
        if (className != expected)
        {
            var problem = PlayerClasses.Create(className) is null
                ? $"'{className}' is not a character class"
                : $"character {i} is played by {expected}, not {className}";
            throw new ContentException(file, at, "class", problem);
        }

        var image = Text(entry, file, at, "image");
        foreach (var c in image)
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_'))
                throw new ContentException(file, at, "image", $"'{image}' is not a sprite key (lower-case letters, digits and _)");

        data.charcterNames[i] = name;
        data.unlockCoins[i] = Int(entry, file, at, "unlockCoin", 0);
        data.charcterHps[i] = Int(entry, file, at, "hp", 1);
        data.charcterMaxArmors[i] = Int(entry, file, at, "maxArmor", 0);
        data.charcterImages[i] = image;
        data.charcterDetails[i] = Text(entry, file, at, "detail");
        data.charcterPrefabs[i] = Template(name, className);
    }

    private static int[] ReadDisabled(JsonElement list, string file, int count)
    {
        if (list.ValueKind != JsonValueKind.Array) throw new ContentException(file, "-", "disabled", "must be a list of character IDs");
        var ids = new List<int>();
        var k = 0;
        foreach (var item in list.EnumerateArray())
        {
            // The increment happens after the value is used, so the first item is reported as
            // disabled[0].
            var field = $"disabled[{k++}]";
            // TryGetInt32 throws on a value that is not a number, so the kind is tested first. It
            // returns false for 2.5 or 3000000000.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var id))
                throw new ContentException(file, "-", field, "must be a whole number");
            if (id < 0 || id >= count) throw new ContentException(file, "-", field, $"{id} is not a character ID (0 to {count - 1})");
            // A new save starts with character 0 unlocked and picked; the screen must be able to show it.
            if (id == 0) throw new ContentException(file, "-", field, "character 0 is the starting character and cannot be disabled");
            if (ids.Contains(id)) throw new ContentException(file, "-", field, $"{id} is listed twice");
            ids.Add(id);
        }
        return ids.ToArray();
    }

    /// <summary>The character object a run clones: the class of the entry, named as the entry.</summary>
    private static ObjectTemplate Template(string name, string className) => new(name, () =>
    {
        // Runs each time the template builds an object, not during the parse. The ! relies on
        // ReadEntry having matched className to its class before calling Template.
        var player = PlayerClasses.Create(className)!;
        player.playerName = name;
        var go = new GameObject("Player");
        go.AddComponent(player);
        return go;
    });

    /// <summary>
    /// Tests presence only: a field holding JSON null gets through here and is refused by the kind
    /// check of the caller.
    /// </summary>
    private static JsonElement Required(JsonElement obj, string file, string entry, string field) =>
        obj.TryGetProperty(field, out var value) ? value : throw new ContentException(file, entry, field, "missing");

    private static int Int(JsonElement obj, string file, string entry, string field, int min)
    {
        var value = Required(obj, file, entry, field);
        // GetRawText repeats the value as written, so a quoted "5" shows its quotes in the
        // message.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var n))
            throw new ContentException(file, entry, field, $"must be a whole number, not {value.GetRawText()}");
        if (n < min) throw new ContentException(file, entry, field, $"must be at least {min}, not {n}");
        return n;
    }

    private static string Text(JsonElement obj, string file, string entry, string field)
    {
        var value = Required(obj, file, entry, field);
        if (value.ValueKind != JsonValueKind.String) throw new ContentException(file, entry, field, $"must be a text, not {value.GetRawText()}");
        var text = ContentFile.TextOf(value, file, entry, field);
        if (string.IsNullOrWhiteSpace(text)) throw new ContentException(file, entry, field, "must not be empty");
        return text;
    }
}
