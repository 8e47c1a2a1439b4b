/*
 * Drains the enemy at each move start by writing hp directly instead of calling DamageCharcter,
 * then refreshes its display.
 */
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>The blood goblin bleeds 1 at every move, but never below 1.</summary>
public sealed class Buff_Enemy_BloodGoblin : BaseBuff
{

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnPlayerMoveStart];

    public Buff_Enemy_BloodGoblin()
    {
        buffName = "Buff_Enemy_BloodGoblin";
        buffType = E_BuffType.Other;
        triggerTimes = TriggerTimes;
        addType = E_BuffAddType.OverrideBuff;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = 1;
    }

    public override void OnPlayerMoveStart()
    {
        base.OnPlayerMoveStart();
        if (Owner?.GetComponent<Objects.DO_EnemyScipt>() is not { } enemy || enemy.hp <= 1) return;
        // With buffValue 1, hp 3 becomes 2, then 1, where the guard above stops it. Max matters
        // only for a larger buffValue.
        enemy.hp = Math.Max(1, enemy.hp - buffValue);
        enemy.UpdateUI();
    }
}
