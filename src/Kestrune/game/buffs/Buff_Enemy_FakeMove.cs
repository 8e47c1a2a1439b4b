using Kestrune.Game.Objects;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>
/// The first tap on this floor tile counts towards the floor but leaves the tile standing,
/// unless that count reaches the floor's goal; later taps are ordinary.
/// </summary>
public sealed class Buff_Enemy_FakeMove : BaseBuff
{
    /// <summary>Taps seen on the tile.</summary>
    public int clickCount;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnClick];

    public Buff_Enemy_FakeMove()
    {
        buffName = "Buff_Enemy_FakeMove";
        buffType = E_BuffType.Other;
        triggerTimes = TriggerTimes;
        addType = E_BuffAddType.OverrideBuff;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = 1;
    }

    public override void OnClick()
    {
        var game = Game;
        if (Owner?.GetComponent<DungenObjScript>() is not { } tile) return;
        clickCount++;
        if (clickCount != 1) return;
        game.NowRoundClickNum += 1;
        // At or past the goal the tile must go, or a floor of such tiles could never end.
        tile.removeDungenObj = game.NowRoundClickNum >= game.nextRoundNeedNum;
    }
}
