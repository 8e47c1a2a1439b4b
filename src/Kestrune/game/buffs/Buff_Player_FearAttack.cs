using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>Fear after a kill: with chance 0.3 every enemy loses a fifth of its health (rounded up), never below 1.</summary>
public sealed class Buff_Player_FearAttack : BaseBuff
{
    /// <summary>What the roll is called where its chance is shown.</summary>
    public const string RollName = "恐惧打击";
    public const float Chance = 0.3f;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnPlayerKillEnemyByAttack];

    public Buff_Player_FearAttack()
    {
        buffName = "Buff_Player_FearAttack";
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
        var enemies = EnemyPick.Where(game, static e => e.hp >= 1);
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            e.hp = Math.Max(e.hp - (int)MathF.Ceiling(e.hp * 0.2f), 1);
            e.UpdateUI();
        }
        enemies.Clear();
    }
}
