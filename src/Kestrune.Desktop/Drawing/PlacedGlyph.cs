using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Desktop.Drawing;

/// <summary>One character ready to draw: the top-left corner of its line box, its colour and weight.</summary>
internal struct PlacedGlyph
{
    public int Codepoint;
    public Vector2 Position;
    public Rgba Color;
    public bool Bold;
}
