using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>On the dimming backdrop: a click closes whichever detail panel is open.</summary>
public sealed class ClickHideDungenDetail : Behaviour
{
    public override void OnPointerClick()
    {
        var ui = GameManager.gameManager?.uIManager;
        if (ui is null) return;
        ui.HidePlayerDetail();
        ui.HideDungenObjDtail();
    }
}
