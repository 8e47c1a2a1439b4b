using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Desktop.Drawing;

/// <summary>
/// Draws a text command: outline first (the text stamped in eight directions in the outline
/// colour), then the characters in their run colours.
/// </summary>
internal sealed class TextRenderer(FontAtlas atlas)
{
    private static readonly Vector2[] OutlineDirections =
    [
        new(-1, -1), new(0, -1), new(1, -1),
        new(-1, 0), new(1, 0),
        new(-1, 1), new(0, 1), new(1, 1),
    ];

    private readonly TextLayout layout = new();

    public TextLayout Layout => layout;

    public void Draw(in DrawCommand cmd)
    {
        if (cmd.FontSize <= 0 || string.IsNullOrEmpty(cmd.Text)) return;
        layout.Build(cmd, atlas);
        var size = cmd.FontSize;
        var bolden = MathF.Max(1, MathF.Round(size / 24));
        if (cmd.Color2.A > 0)
        {
            var width = MathF.Max(1, size / 16);
            for (var i = 0; i < layout.GlyphCount; i++)
            {
                var g = layout[i];
                // The outline fades with the text it surrounds.
                var tint = cmd.Color2.ToRaylib(g.Color.A);
                for (var d = 0; d < OutlineDirections.Length; d++) Stamp(g, g.Position + OutlineDirections[d] * width, size, bolden, tint);
            }
        }
        for (var i = 0; i < layout.GlyphCount; i++)
        {
            var g = layout[i];
            Stamp(g, g.Position, size, bolden, g.Color.ToRaylib());
        }
    }

    /// <summary>One character; bold without a bold face of its own is the regular one drawn twice, side by side.</summary>
    private void Stamp(in PlacedGlyph g, Vector2 at, float size, float bolden, Raylib_cs.Color tint)
    {
        if (g.Bold && atlas.HasBold(g.Codepoint))
        {
            atlas.Draw(g.Codepoint, at, size, tint, bold: true);
            return;
        }
        atlas.Draw(g.Codepoint, at, size, tint);
        if (g.Bold) atlas.Draw(g.Codepoint, at + new Vector2(bolden, 0), size, tint);
    }
}
