namespace Kestrune.Platform.Ui;

/// <summary>A picture, or a filled rounded rectangle when it has no sprite.</summary>
public sealed class UiImage : UiElement
{
    public UiImage() => RaycastTarget = true;

    public string? Sprite { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Corner radius in pixels for a plain rectangle.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Border colour of a plain rectangle; alpha 0 for none.</summary>
    public Rgba Border { get; set; } = Rgba.Clear;

    // What the build set, boxed once: most components never belong to a scene that restarts in place.
    private object? built;

    internal override void Remember()
    {
        base.Remember();
        built = (Sprite, Color, CornerRadius, Border);
    }

    internal override void Restore()
    {
        base.Restore();
        (Sprite, Color, CornerRadius, Border) = ((string?, Rgba, float, Rgba))built!;
    }
}
