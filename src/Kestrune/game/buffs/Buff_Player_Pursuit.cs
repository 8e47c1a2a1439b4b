using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>Pursuit after a kill: with chance 0.1 one random living enemy drops to 1 health.</summary>
public sealed class Buff_Player_Pursuit : BaseBuff
{
    /// <summary>What the roll is called where its chance is shown.</summary>
    public const string RollName = "乘胜追击";
    public const float Chance = 0.1f;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnPlayerKillEnemyByAttack];

    public Buff_Player_Pursuit()
    {
        buffName = "Buff_Player_Pursuit";
        buffType = E_BuffType.Other;
        addType = E_BuffAddType.OverrideBuff;
        triggerTimes = TriggerTimes;
        continueTime = -1;
        continueRoundTime = -1;
    }

    public override void OnPlayerKillEnemyByAttack()
    {
        var game = Game;
        if (!game.Random.Chance(Chance, RollName)) return;
        if (EnemyPick.Random(game, static e => e.hp > 0) is not { } enemy) return;
        enemy.hp = 1;
        enemy.UpdateUI();
    }
}
