/*
 * Holds a colour as three bytes and a float opacity, and reads one from hex text; Hex relies on
 * TryParseHex and throws where that returns false.
 */
using System.Globalization;

namespace Kestrune.Platform;

/// <summary>A colour with opacity; <see cref="A"/> is the opacity from 0 to 1.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, float A = 1f)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(float a) => this with { A = Math.Clamp(a, 0f, 1f) };

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out Rgba color)
    {
        // Set before any check, so a failed parse leaves opaque white.
        color = White;
        if (hex.Length > 0 && hex[0] == '#') hex = hex[1..];
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Puts six digits into the eight-digit layout at full opacity: FF8000 becomes FF8000FF, so
        // the shifts below serve both lengths.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (v & 0xFF) / 255f);
        return true;
    }

    public static Rgba Hex(string hex) =>
        TryParseHex(hex, out var c) ? c : throw new FormatException($"not a colour: '{hex}'");
}
