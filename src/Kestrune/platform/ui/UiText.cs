namespace Kestrune.Platform.Ui;

/// <summary>
/// Screen-space text. It understands the tags &lt;color=#RRGGBB&gt;…&lt;/color&gt; and &lt;b&gt;…&lt;/b&gt;
/// (see <see cref="RichText"/>) and wraps within its width when <see cref="Wrap"/> is set.
/// </summary>
public sealed class UiText : UiElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24;
    public Rgba Color { get; set; } = Rgba.White;
    public Rgba Outline { get; set; } = Rgba.Clear;
    public bool Bold { get; set; }
    public bool Wrap { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Vertical placement inside the rectangle: -1 top, 0 middle, 1 bottom.</summary>
    public int VerticalAlign { get; set; }
    public float LineSpacing { get; set; } = 1.25f;

    // What the build set, boxed once: most components never belong to a scene that restarts in place.
    private object? built;

    internal override void Remember()
    {
        base.Remember();
        built = (Text, FontSize, Color, Outline, Bold, Wrap, Align, VerticalAlign, LineSpacing);
    }

    internal override void Restore()
    {
        base.Restore();
        (Text, FontSize, Color, Outline, Bold, Wrap, Align, VerticalAlign, LineSpacing) =
            ((string, float, Rgba, Rgba, bool, bool, TextAlign, int, float))built!;
    }
}
