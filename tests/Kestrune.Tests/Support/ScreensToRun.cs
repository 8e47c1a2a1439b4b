using Kestrune.Game.Meta;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Tests.Support;

/// <summary>
/// Goes through the two screens before the first run as a player would: the start screen's
/// button once it shows, then the character screen's start button once it can be used. After
/// the first run has begun it does nothing, so leaving a run stays on the character screen.
/// </summary>
public sealed class ScreensToRun : Behaviour
{
    private bool done;

    public override void Update()
    {
        if (done) return;
        switch (Engine.Scenes.ActiveScene)
        {
            case StartScene.Name:
                Press("StartButton");
                break;
            case PlayerScene.Name:
                Press("GameStartButton");
                break;
            case GameScene.Name:
                done = true;
                break;
        }
    }

    private void Press(string name)
    {
        if (World.Find(name)?.GetComponent<UiButton>() is { Interactable: true } button) button.OnClick?.Invoke();
    }
}
