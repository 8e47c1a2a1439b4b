using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Tests.Players;

/// <summary>Counts how often the player's buffs hear the health-change and kill trigger times.</summary>
public sealed class CountingBuff : BaseBuff
{
    public int hpChanges;
    public int kills;

    public CountingBuff()
    {
        buffName = "Test_Counting";
        triggerTimes = [E_BuffTriggerTime.OnPlayerHPChange, E_BuffTriggerTime.OnPlayerKillEnemyByAttack];
    }

    public override void OnPlayerHpChange() => hpChanges++;
    public override void OnPlayerKillEnemyByAttack() => kills++;
}

/// <summary>An enemy that a blow only wounds, to show that a surviving enemy is no kill; it notes what hit it.</summary>
public sealed class ToughEnemy : DO_EnemyScipt
{
    public int received = -1;
    public bool receivedNotClick = true;

    public override void DamageCharcter(int damage, bool notClick, bool armorEffect)
    {
        received = damage;
        receivedNotClick = notClick;
        hp -= 1;
    }
}
