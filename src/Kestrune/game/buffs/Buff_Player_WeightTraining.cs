using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>
/// Training under weight for five floors: every hit costs a fifth more meanwhile, then the
/// weight comes off and the health cap rises by 10.
/// </summary>
public sealed class Buff_Player_WeightTraining : BaseBuff
{
    public const float ExDamage = 0.2f;
    public const int Floors = 5;
    public const int HpLimit = 10;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnRoundStart, E_BuffTriggerTime.OnBuffCreate];

    public Buff_Player_WeightTraining()
    {
        buffName = "Buff_Player_WeightTraining";
        buffType = E_BuffType.Other;
        addType = E_BuffAddType.OverrideBuff;
        triggerTimes = TriggerTimes;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = 1;
    }

    public override void OnBuffCreate() => Game.blessManager.exDamage += ExDamage;

    public override void OnRoundStart()
    {
        buffValue++;
        if (buffValue <= Floors) return;
        var game = Game;
        game.blessManager.exDamage -= ExDamage;
        game.player.AddHpLimit(HpLimit);
        game.UpdatePlayerData();
        game.buffManager.RemoveBuff(this);
    }
}
