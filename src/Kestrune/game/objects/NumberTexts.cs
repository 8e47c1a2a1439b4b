using System.Collections.Concurrent;

namespace Kestrune.Game.Objects;

/// <summary>
/// The numbers the board and the HUD show, from tables for the usual sizes, so showing one
/// costs no string. The texts are those <see cref="int.ToString()"/> and concatenation write.
/// </summary>
public static class NumberTexts
{
    private const int TableSize = 1000;
    private const int MostPairs = 1 << 16;
    private static readonly string[] Table = Build();
    // Shared by every game of the process: a pair's text never changes, so games on several threads may read and add.
    private static readonly ConcurrentDictionary<int, string> Pairs = new();

    /// <summary>The number as <see cref="int.ToString()"/> writes it.</summary>
    public static string Of(int value) => (uint)value < TableSize ? Table[value] : value.ToString();

    /// <summary>"7/10": a value and its limit.</summary>
    public static string OutOf(int value, int limit)
    {
        if ((uint)value >= TableSize || (uint)limit >= TableSize) return value + "/" + limit;
        var key = value * TableSize + limit;
        if (Pairs.TryGetValue(key, out var text)) return text;
        text = Table[value] + "/" + Table[limit];
        if (Pairs.Count < MostPairs) Pairs.TryAdd(key, text);
        return text;
    }

    private static string[] Build()
    {
        var t = new string[TableSize];
        for (var i = 0; i < TableSize; i++) t[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }
}
