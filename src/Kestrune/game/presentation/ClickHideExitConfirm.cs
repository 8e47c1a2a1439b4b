using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>On the backdrop of the leave-the-run question: a click beside the question answers "取消".</summary>
public sealed class ClickHideExitConfirm : Behaviour
{
    public override void OnPointerClick() => GameManager.gameManager?.uIManager.HideExitConfirm();
}
