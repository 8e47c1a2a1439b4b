using Kestrune.Game.Run;
using Kestrune.Platform;
using static Kestrune.Game.Presentation.DebugManager;

namespace Kestrune.Game.Blessings;

/// <summary>The accept button of one offer on the altar page: pays, activates the blessing, closes the page.</summary>
public sealed class ActiveAltarButton : Behaviour
{
    /// <summary>The blessing this button accepts; set by the page when it is filled.</summary>
    public string blessName = "";

    /// <summary>The page fills it when it is shown; as built, it accepts nothing.</summary>
    protected internal override void ResetToBuilt() => blessName = "";

    public void ActiveBless()
    {
        if (GameManager.gameManager is not { } game) return;
        game.debugManager.Log(E_DebugLogType.Bless, "按钮的这个祝福是" + blessName);
        var catalogue = game.worldData.altarblessData;
        var k = Array.IndexOf(catalogue.blessNames, blessName);
        var price = k >= 0 ? catalogue.blessSpends[k] : 0;
        // The page enables only what the player can pay; a stale press must not run crystals into debt.
        if (price > 0 && game.player.CRYSTAL < price) return;
        if (price > 0) game.player.CRYSTAL = game.player.CRYSTAL - price;
        game.blessManager.ActiveBless(blessName);
        game.blessManager.takenAtAltar.Add(blessName);
        game.uIManager.HideAltarPage();
    }
}
