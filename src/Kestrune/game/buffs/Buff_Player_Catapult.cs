using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>The archer's ricochet arrow: after each kill by the player's blow, 1 damage to a random living enemy.</summary>
public sealed class Buff_Player_Catapult : BaseBuff
{

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnPlayerKillEnemyByAttack];

    public Buff_Player_Catapult()
    {
        buffName = "Buff_Player_Catapult";
        buffType = E_BuffType.Other;
        addType = E_BuffAddType.OverrideBuff;
        triggerTimes = TriggerTimes;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = 1;
    }

    public override void OnPlayerKillEnemyByAttack()
    {
        var game = Game;
        // The arrow flies from the enemy just killed, which is still on the board at 0.
        var fallen = EnemyPick.Where(game, static e => e.hp == 0);
        var from = fallen.Count > 0 ? fallen[0].Position : (System.Numerics.Vector2?)null;
        if (EnemyPick.Random(game, static e => e.hp > 0) is not { } target) return;
        var at = target.Position;
        // Non-tap damage: a kill here turns the enemy into a floor tile and is no kill of the player's.
        target.DamageCharcter(buffValue, true, true);
        game.effectManager.CreateAttackText(at, "弹射箭");
        if (from is { } start) game.effectManager.CreatePlayerArrowSkillEffect(start, at);
    }
}
