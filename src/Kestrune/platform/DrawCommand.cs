using System.Numerics;

namespace Kestrune.Platform;

public enum DrawKind
{
    Sprite,
    Rect,
    Text,
    Slider,
    /// <summary>An outline only: the keyboard's focus ring (above everything else) or a <see cref="Ui.UiRing"/>.</summary>
    Ring,
}

/// <summary>
/// One thing to draw this frame, already placed in canvas pixels (centre and full size).
/// The desktop backend turns these into draw calls; tests read them to see what a player sees.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Vector2 Center;
    public Vector2 Size;
    public Rgba Color;
    /// <summary>Outline of a text, border of a rectangle, or background of a slider.</summary>
    public Rgba Color2;
    public string? Sprite;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public int VerticalAlign;
    public bool Bold;
    public bool Wrap;
    public bool RichText;
    public float LineSpacing;
    /// <summary>Slider fill (0 to 1) or corner radius of a rectangle.</summary>
    public float Value;
    /// <summary>Turn of a sprite in degrees, counter-clockwise as seen on screen.</summary>
    public float Rotation;
    public bool ScreenSpace;
    internal long SortKey;
    public Component Source;
}
