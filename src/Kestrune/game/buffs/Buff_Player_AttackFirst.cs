using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>The archer's stun arrow: at each floor start one random enemy's health is halved, rounding up.</summary>
public sealed class Buff_Player_AttackFirst : BaseBuff
{

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnRoundStart];

    public Buff_Player_AttackFirst()
    {
        buffName = "Buff_Player_AttackFirst";
        buffType = E_BuffType.Other;
        addType = E_BuffAddType.OverrideBuff;
        triggerTimes = TriggerTimes;
        continueTime = -1;
        continueRoundTime = -1;
    }

    public override void OnRoundStart()
    {
        var game = Game;
        if (EnemyPick.Random(game, null) is not { } enemy) return;
        // A change of the field, not a blow: nothing dies and nothing strikes back.
        enemy.hp = (int)MathF.Ceiling(enemy.hp * 0.5f);
        enemy.UpdateUI();
        game.effectManager.CreatePlayerArrowSkillEffect(game.effectManager.PlayerPosition, enemy.Position);
        game.effectManager.CreateAttackText(enemy.Position, "眩晕箭");
    }
}
