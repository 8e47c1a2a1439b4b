using Kestrune.Game.Players;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>
/// The vampire's hunger: every move whose tap killed nothing costs 1 health (armour cannot take
/// it below 1). It also keeps the vampire's per-floor flags; on any other character it does nothing.
/// </summary>
public sealed class Buff_Player_Vampire : BaseBuff
{

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnPlayerMoveStart, E_BuffTriggerTime.OnRoundStart];

    public Buff_Player_Vampire()
    {
        buffName = "Buff_Player_Vampire";
        buffType = E_BuffType.Other;
        addType = E_BuffAddType.OverrideBuff;
        triggerTimes = TriggerTimes;
        continueTime = -1;
        continueRoundTime = -1;
    }

    public override void OnPlayerMoveStart()
    {
        if (Game.player is not Player_Vampire vampire) return;
        if (!vampire.killEnemy) vampire.DamageCharcter(1, false, true);
        vampire.killEnemy = false;
        vampire.firstMove = false;
    }

    public override void OnRoundStart()
    {
        if (Game.player is not Player_Vampire vampire) return;
        vampire.killEnemy = false;
        vampire.firstMove = true;
    }
}
