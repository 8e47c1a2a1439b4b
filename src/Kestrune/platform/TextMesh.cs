namespace Kestrune.Platform;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>Text drawn in the world, centred on its object; the size is the line height in world units.</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";
    public float Size { get; set; } = 0.4f;
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Outline drawn around the glyphs so numbers stay readable on any picture; alpha 0 for none.</summary>
    public Rgba Outline { get; set; } = Rgba.Clear;
    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Center;
    public string Layer { get; set; } = DrawLayer.Default;
    public int Order { get; set; }

    public float Opacity
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    // What the build set, boxed once: most components never belong to a scene that restarts in place.
    private object? built;

    internal override void Remember()
    {
        base.Remember();
        built = (Text, Size, Color, Outline, Bold, Align, Layer, Order);
    }

    internal override void Restore()
    {
        base.Restore();
        (Text, Size, Color, Outline, Bold, Align, Layer, Order) = ((string, float, Rgba, Rgba, bool, TextAlign, string, int))built!;
    }
}
