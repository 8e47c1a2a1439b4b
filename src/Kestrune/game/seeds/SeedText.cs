using System.Globalization;

namespace Kestrune.Game.Seeds;

/// <summary>
/// A seed as the player types or pastes it: digits only, at most 20 of them (the largest seed is
/// 18446744073709551615), spaces around it ignored; nothing at all is a random seed, as before.
/// </summary>
public static class SeedText
{
    public const int MaxDigits = 20;
    /// <summary>The field takes a little more than a seed, so that a paste too long is seen to be so.</summary>
    public const int MaxTyped = 32;

    public const string NotDigits = "种子只能是数字";
    public const string TooLong = "最多 20 位数字";
    public const string TooLarge = "数字太大";

    /// <summary>The seed, null for a random one; false with the reason (in Chinese) when the text is not a seed.</summary>
    public static bool TryRead(string text, out ulong? seed, out string? problem)
    {
        seed = null;
        problem = null;
        var t = text.Trim();
        if (t.Length == 0) return true;
        foreach (var c in t)
            if (!char.IsAsciiDigit(c))
            {
                problem = NotDigits;
                return false;
            }
        if (t.Length > MaxDigits)
        {
            problem = TooLong;
            return false;
        }
        if (!ulong.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
        {
            problem = TooLarge;
            return false;
        }
        seed = value;
        return true;
    }
}
