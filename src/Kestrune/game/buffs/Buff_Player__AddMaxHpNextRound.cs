using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>Step by step: from the second floor on, each floor start raises the health cap and health by <see cref="BaseBuff.buffValue"/>.</summary>
public sealed class Buff_Player__AddMaxHpNextRound : BaseBuff
{

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnRoundStart];

    public Buff_Player__AddMaxHpNextRound() : this(1) { }

    public Buff_Player__AddMaxHpNextRound(int value)
    {
        buffName = "Buff_Player__AddMaxHpNextRound";
        buffType = E_BuffType.Other;
        addType = E_BuffAddType.OverrideBuff;
        triggerTimes = TriggerTimes;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = value;
    }

    public override void OnRoundStart()
    {
        var game = Game;
        if (game.Round <= 0) return;
        game.player.AddHpLimit(buffValue);
        game.player.HP += buffValue;
    }
}
