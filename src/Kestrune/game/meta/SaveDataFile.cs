using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Kestrune.Game.Meta;

/// <summary>
/// The save file's text: one line of JSON, no white space. Reading is strict: anything the
/// game cannot use as it stands is refused, so that the caller can leave the file alone.
/// </summary>
public static class SaveDataFile
{
    public const int MaxUpgrads = 3;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // A list written as null is as good as missing.
        RespectNullableAnnotations = true,
        // Keys this build does not know are skipped; numbers must be numbers, not strings.
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Skip,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict,
    };

    public static string Serialize(SaveData data) => JsonSerializer.Serialize(data, Options);

    /// <summary>
    /// Writes records as the bytes of <see cref="Serialize"/>'s text in UTF-8, into one buffer it
    /// keeps: a save at every floor makes no string and no array. The keys and their order are the
    /// record's, written out here so that no serializer state is made per save (a test holds the
    /// bytes equal to the serializer's). One writer per game.
    /// </summary>
    public sealed class Writer
    {
        private static readonly JsonEncodedText Coin = JsonEncodedText.Encode(nameof(SaveData.coin));
        private static readonly JsonEncodedText Pick = JsonEncodedText.Encode(nameof(SaveData.nowPickCharcterID));
        private static readonly JsonEncodedText Unlocks = JsonEncodedText.Encode(nameof(SaveData.unlockCharcterIDs));
        private static readonly JsonEncodedText Best = JsonEncodedText.Encode(nameof(SaveData.charcterHighLevel));
        private static readonly JsonEncodedText Upgrads = JsonEncodedText.Encode(nameof(SaveData.charcterUpgrads));
        private static readonly JsonEncodedText Version = JsonEncodedText.Encode(nameof(SaveData.saveDataVersion));

        private readonly ArrayBufferWriter<byte> buffer = new(256);
        private readonly Utf8JsonWriter json;

        public Writer() => json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Options.Encoder, Indented = Options.WriteIndented });

        /// <summary>The record's bytes, valid until the next call.</summary>
        public ReadOnlySpan<byte> Write(SaveData data)
        {
            buffer.ResetWrittenCount();
            json.Reset(buffer);
            json.WriteStartObject();
            json.WriteNumber(Coin, data.coin);
            json.WriteNumber(Pick, data.nowPickCharcterID);
            List(Unlocks, data.unlockCharcterIDs);
            List(Best, data.charcterHighLevel);
            List(Upgrads, data.charcterUpgrads);
            json.WriteNumber(Version, data.saveDataVersion);
            json.WriteEndObject();
            json.Flush();
            return buffer.WrittenSpan;
        }

        private void List(JsonEncodedText key, List<int>? values)
        {
            // The serializer refuses to write a list set to null (the record says it never is), and so does this.
            if (values is null) throw new JsonException($"the list {key} of the save record is null");
            json.WriteStartArray(key);
            for (var i = 0; i < values.Count; i++) json.WriteNumberValue(values[i]);
            json.WriteEndArray();
        }
    }

    /// <summary>
    /// Parses and checks a save against the catalogue. On failure <paramref name="problem"/> says in
    /// Chinese what is wrong, for the player, and <paramref name="detail"/> the parser's words, for the log.
    /// </summary>
    public static bool TryParse(string text, CharcterData catalogue, [NotNullWhen(true)] out SaveData? data,
        out string problem, out string detail)
    {
        data = null;
        problem = "";
        detail = "";
        SaveData? read;
        try { read = JsonSerializer.Deserialize<SaveData>(text, Options); }
        catch (JsonException e)
        {
            problem = "内容不完整或不是有效的存档数据";
            detail = e.Message;
            return false;
        }
        if (!Check(read, catalogue, out problem, out detail)) return false;
        data = read;
        return true;
    }

    /// <summary>
    /// The checks a parsed save must pass, on a record: the text written from a record reads back
    /// as that record, so a record that passes here makes a file that <see cref="TryParse"/> accepts.
    /// </summary>
    public static bool Check([NotNullWhen(true)] SaveData? read, CharcterData catalogue, out string problem, out string detail)
    {
        problem = "";
        detail = "";
        if (read is null || read.unlockCharcterIDs is null || read.charcterHighLevel is null || read.charcterUpgrads is null)
        {
            problem = "内容不是有效的存档数据";
            detail = "the record or one of its lists is null";
            return false;
        }
        var id = read.nowPickCharcterID;
        if (id < 0 || id >= catalogue.charcterPrefabs.Length || catalogue.charcterPrefabs[id] is null)
        {
            problem = $"选择的角色编号 {id} 没有对应的角色";
            detail = $"nowPickCharcterID {id} has no character template";
            return false;
        }
        for (var k = 0; k < read.charcterUpgrads.Count; k++)
        {
            var n = read.charcterUpgrads[k];
            if (n is < 0 or > MaxUpgrads)
            {
                problem = $"角色 {k} 的升级数 {n} 不在 0 到 {MaxUpgrads} 之间";
                detail = $"charcterUpgrads[{k}] is {n}";
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Mends values a save may hold but the game cannot show or use, in memory (the file follows
    /// at the next write), and says what was changed, for the log. Nothing a player earned is
    /// lost: a negative best floor never counted, a repeated unlock is one unlock, and the first
    /// character is free, so it belongs in every unlock list.
    /// </summary>
    public static List<string> BringIntoRange(SaveData data)
    {
        var fixes = new List<string>();
        var best = data.charcterHighLevel;
        for (var k = 0; k < best.Count; k++)
        {
            if (best[k] >= 0) continue;
            fixes.Add($"best floor of character {k} was {best[k]}, now 0");
            best[k] = 0;
        }
        var unlocks = data.unlockCharcterIDs;
        var seen = new HashSet<int>();
        for (var i = 0; i < unlocks.Count; i++)
        {
            if (seen.Add(unlocks[i])) continue;
            fixes.Add($"character {unlocks[i]} was unlocked more than once, kept once");
            unlocks.RemoveAt(i--);
        }
        if (!seen.Contains(0))
        {
            fixes.Add("the first character was missing from the unlocks, added");
            unlocks.Insert(0, 0);
        }
        return fixes;
    }
}
