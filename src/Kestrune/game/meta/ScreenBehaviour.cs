using Kestrune.Platform;

namespace Kestrune.Game.Meta;

/// <summary>
/// The manager of a screen: the guard that sends a game which skipped the start screen back to
/// it, and the screen's share of the keys (none while a panel holds them, see <see cref="Platform.Ui.PanelStack"/>).
/// </summary>
public abstract class ScreenBehaviour : Behaviour
{
    /// <summary>The screen found the start screen skipped and asked for it instead: it does nothing more.</summary>
    protected bool SentToStart { get; private set; }

    /// <summary>Escape on the screen itself (no panel open) goes <see cref="Back"/>.</summary>
    protected virtual bool EscapeGoesBack => false;

    /// <summary>For the screen's Awake: true (and the start screen is on its way) when the game did not pass the start screen, or <paramref name="ready"/> is false.</summary>
    protected bool GuardStart(bool ready = true)
    {
        if (ScreenShell.StartPassed && ready) return false;
        SentToStart = true;
        Engine.Scenes.LoadScene(StartScene.Name);
        return true;
    }

    /// <summary>A screen restarted in place wakes again as a new one would.</summary>
    protected void ClearGuard() => SentToStart = false;

    /// <summary>
    /// Whether this frame's keys are the screen's; Escape, when it goes back, is used up here.
    /// False after the guard sent the game to the start screen.
    /// </summary>
    protected bool ScreenKeys()
    {
        if (SentToStart || !Engine.Panels.ScreenHasKeys) return false;
        if (EscapeGoesBack && Input.GetKeyDown(Key.Escape))
        {
            Back();
            return false;
        }
        return true;
    }

    /// <summary>Where the screen's way back leads.</summary>
    public virtual void Back() { }
}
