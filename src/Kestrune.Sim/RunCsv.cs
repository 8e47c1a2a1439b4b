using System.Globalization;
using System.Text;

namespace Kestrune.Sim;

/// <summary>One row per run, in the order of the batch, in invariant culture.</summary>
public static class RunCsv
{
    public const string Header = "seed,character,character_name,upgrades,policy,floor,taps,coins,crystals,blessings,ended_by";

    public static string Row(in RunRecord r) => string.Join(',',
        r.Seed.ToString(CultureInfo.InvariantCulture),
        r.Character.ToString(CultureInfo.InvariantCulture),
        Field(r.CharacterName),
        r.Upgrades.ToString(CultureInfo.InvariantCulture),
        r.Policy.ToString().ToLowerInvariant(),
        r.Floor.ToString(CultureInfo.InvariantCulture),
        r.Taps.ToString(CultureInfo.InvariantCulture),
        r.Coins.ToString(CultureInfo.InvariantCulture),
        r.Crystals.ToString(CultureInfo.InvariantCulture),
        r.Blessings.ToString(CultureInfo.InvariantCulture),
        Field(r.EndedBy));

    public static void Write(string path, IEnumerable<RunRecord> records)
    {
        using var w = new StreamWriter(path, false, new UTF8Encoding(false));
        w.WriteLine(Header);
        foreach (var r in records) w.WriteLine(Row(r));
    }

    /// <summary>Quotes a field that holds a comma, a quote or a line break.</summary>
    public static string Field(string s) =>
        s.AsSpan().IndexOfAny(",\"\r\n") < 0 ? s : "\"" + s.Replace("\"", "\"\"") + "\"";
}
