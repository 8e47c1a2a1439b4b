namespace Kestrune.Game.Objects;

/// <summary>The numbers shown under board objects, from a table for the usual sizes, so showing one costs no string.</summary>
public static class NumberTexts
{
    private const int TableSize = 1000;
    private static readonly string[] Table = Build();

    /// <summary>The number as <see cref="int.ToString()"/> writes it.</summary>
    public static string Of(int value) => (uint)value < TableSize ? Table[value] : value.ToString();

    private static string[] Build()
    {
        var t = new string[TableSize];
        for (var i = 0; i < TableSize; i++) t[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }
}
