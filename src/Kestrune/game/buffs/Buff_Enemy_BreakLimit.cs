using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>A healing potion drunk at full health first raises the health cap by 1.</summary>
public sealed class Buff_Enemy_BreakLimit : BaseBuff
{

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnClick];

    public Buff_Enemy_BreakLimit()
    {
        buffName = "Buff_Enemy_BreakLimit";
        buffType = E_BuffType.Other;
        triggerTimes = TriggerTimes;
        addType = E_BuffAddType.OverrideBuff;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = 1;
    }

    public override void OnClick()
    {
        var player = Game.player;
        if (player.HP == player.MAXHP) player.AddHpLimit(buffValue);
    }
}
