/*
 * Turns platform colours into raylib's, rescaling only alpha to 0–255.
 */
using Kestrune.Platform;
using Raylib_cs;

namespace Kestrune.Desktop.Drawing;

internal static class Colors
{
    public static Color ToRaylib(this Rgba c) => new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255));

    /// <summary>
    /// Opacity multiplies alpha before the single rounding: 0.5 at opacity 0.5 gives 63.75, stored
    /// as 64.
    /// </summary>
    public static Color ToRaylib(this Rgba c, float opacity) =>
        new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(c.A * opacity * 255), 0, 255));
}
