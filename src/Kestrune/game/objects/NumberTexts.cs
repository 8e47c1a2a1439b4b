namespace Kestrune.Game.Objects;

/// <summary>
/// The numbers the board and the HUD show, from tables for the usual sizes, so showing one
/// costs no string. The texts are those <see cref="int.ToString()"/> and concatenation write.
/// </summary>
public static class NumberTexts
{
    private const int TableSize = 1000;
    private const int PairSlots = 256;
    private static readonly string[] Table = Build();

    private sealed class Pair(int key, string text)
    {
        public readonly int Key = key;
        public readonly string Text = text;
    }

    // The last pair texts, one per slot, shared by every game of the process: a slot is replaced
    // whole, so games on several threads may read and write it. A fixed number of slots keeps the
    // process's memory flat however many different pairs its runs show.
    private static readonly Pair?[] Pairs = new Pair?[PairSlots];

    /// <summary>The number as <see cref="int.ToString()"/> writes it.</summary>
    public static string Of(int value) => (uint)value < TableSize ? Table[value] : value.ToString();

    /// <summary>"7/10": a value and its limit.</summary>
    public static string OutOf(int value, int limit)
    {
        if ((uint)value >= TableSize || (uint)limit >= TableSize) return value + "/" + limit;
        var key = value * TableSize + limit;
        var slot = (int)(((uint)key * 2654435761u) >> 24);
        if (Volatile.Read(ref Pairs[slot]) is { } held && held.Key == key) return held.Text;
        var text = Table[value] + "/" + Table[limit];
        Volatile.Write(ref Pairs[slot], new Pair(key, text));
        return text;
    }

    private static string[] Build()
    {
        var t = new string[TableSize];
        for (var i = 0; i < TableSize; i++) t[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }
}
