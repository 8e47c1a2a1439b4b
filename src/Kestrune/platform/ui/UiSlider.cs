namespace Kestrune.Platform.Ui;

/// <summary>A horizontal bar filled from the left to <see cref="Value"/> (0 to 1).</summary>
public sealed class UiSlider : UiElement
{
    private float value;

    public float Value
    {
        get => value;
        set => this.value = Math.Clamp(value, 0f, 1f);
    }

    public Rgba FillColor { get; set; } = new(255, 210, 90);
    public Rgba BackColor { get; set; } = new(40, 40, 48, 0.8f);

    // What the build set, boxed once: most components never belong to a scene that restarts in place.
    private object? built;

    internal override void Remember()
    {
        base.Remember();
        built = (value, FillColor, BackColor);
    }

    internal override void Restore()
    {
        base.Restore();
        (value, FillColor, BackColor) = ((float, Rgba, Rgba))built!;
    }
}
