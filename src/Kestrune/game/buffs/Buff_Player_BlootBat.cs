using Kestrune.Game.Objects;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>
/// A blood bat's drain, carried by the player: each time the player's health drops, the bat
/// that released it gains 1, unless the drop is that bat's own counterattack. One per bat;
/// it ends at the second floor start after it was attached.
/// </summary>
public sealed class Buff_Player_BlootBat : BaseBuff
{
    /// <summary>The player's health at the last check.</summary>
    public int oldHP = -1;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnRoundStart, E_BuffTriggerTime.OnPlayerHPChange, E_BuffTriggerTime.OnBuffCreate];

    public Buff_Player_BlootBat()
    {
        buffName = "Buff_Player_BlootBat";
        buffType = E_BuffType.Other;
        triggerTimes = TriggerTimes;
        addType = E_BuffAddType.NewBuff;
        continueTime = -1;
        continueRoundTime = 2;
        buffValue = 0;
    }

    public override void OnBuffCreate() => oldHP = Game.player.HP;

    public override void OnPlayerHpChange()
    {
        var game = Game;
        var now = game.player.HP;
        if (now < oldHP && releaser?.GetComponent<DO_Enemy_BloodBat>() is { } bat)
        {
            if (bat.playerAttack) bat.playerAttack = false;
            else if (!bat.disableSkill && bat.GameObject.ActiveInHierarchy && game.gameObjectManager.dungenObjList.Contains(bat))
            {
                bat.hp += 1;
                bat.UpdateUI();
                game.effectManager.CreateTrollAddHpEffect(bat.Position);
            }
        }
        oldHP = now;
    }
}
