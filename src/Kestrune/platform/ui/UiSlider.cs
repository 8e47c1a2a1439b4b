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
}
