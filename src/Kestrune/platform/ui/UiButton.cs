namespace Kestrune.Platform.Ui;

/// <summary>
/// A control that fires <see cref="OnClick"/> on a press and release over it. A button that is
/// not interactable is drawn greyed out and does nothing when clicked, except tell
/// <see cref="OnDisabledClick"/>, so the game can say why.
/// </summary>
public sealed class UiButton : UiElement
{
    public UiButton() => RaycastTarget = true;

    public bool Interactable { get; set; } = true;
    /// <summary>Whether hover and press show on it; off for a tap area that covers a whole picture, which must not flash.</summary>
    public bool ShowsPointer { get; set; } = true;
    public Action? OnClick { get; set; }
    /// <summary>A click on the button while it cannot be used; it must not do what the button does.</summary>
    public Action? OnDisabledClick { get; set; }
    /// <summary>What the right button over it shows, if anything: the details its long press would.</summary>
    public Action? OnDetails { get; set; }

    // What the build set, boxed once: most components never belong to a scene that restarts in place.
    private object? built;

    internal override void Remember()
    {
        base.Remember();
        built = (Interactable, ShowsPointer, OnClick, OnDisabledClick, OnDetails);
    }

    internal override void Restore()
    {
        base.Restore();
        (Interactable, ShowsPointer, OnClick, OnDisabledClick, OnDetails) = ((bool, bool, Action?, Action?, Action?))built!;
    }
}
