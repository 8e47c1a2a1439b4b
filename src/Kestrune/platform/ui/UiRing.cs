namespace Kestrune.Platform.Ui;

/// <summary>
/// An outline only, drawn as the keyboard's focus ring is: the frame that says "this is what a
/// press would reach". It takes no pointer, so what it frames stays pressable through it.
/// </summary>
public sealed class UiRing : UiElement
{
    public Rgba Color { get; set; } = DrawList.FocusRingColor;
    public float CornerRadius { get; set; } = DrawList.RingRadius;

    private object? built;

    internal override void Remember()
    {
        base.Remember();
        built = (Color, CornerRadius);
    }

    internal override void Restore()
    {
        base.Restore();
        (Color, CornerRadius) = ((Rgba, float))built!;
    }
}
