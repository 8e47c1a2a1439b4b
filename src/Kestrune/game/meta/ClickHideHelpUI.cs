using Kestrune.Platform;

namespace Kestrune.Game.Meta;

/// <summary>On the help panel: a click anywhere on it closes it.</summary>
public sealed class ClickHideHelpUI : Behaviour
{
    public override void OnPointerClick() => PlayerSceneManager.playerSceneManager?.HideHelpUI();
}
