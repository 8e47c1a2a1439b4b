namespace Kestrune.Platform.Ui;

/// <summary>
/// A control that fires <see cref="OnClick"/> on a press and release over it. A button that is
/// not interactable is drawn greyed out and does nothing when clicked.
/// </summary>
public sealed class UiButton : UiElement
{
    public UiButton() => RaycastTarget = true;

    public bool Interactable { get; set; } = true;
    public Action? OnClick { get; set; }
}
