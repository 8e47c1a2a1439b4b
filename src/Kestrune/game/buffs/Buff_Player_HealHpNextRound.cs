/*
 * Heals the player by a fixed amount whenever the floor-start trigger fires, with no state kept
 * between floors.
 */
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>Rest between floors: each floor start heals 2.</summary>
public sealed class Buff_Player_HealHpNextRound : BaseBuff
{
    public const int Heal = 2;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnRoundStart];

    public Buff_Player_HealHpNextRound()
    {
        buffName = "Buff_Player_HealHpNextRound";
        buffType = E_BuffType.Other;
        addType = E_BuffAddType.OverrideBuff;
        triggerTimes = TriggerTimes;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = 1;
    }

    /// <summary>
    /// The amount comes from Heal, not from buffValue, and the override does not call the base
    /// method.
    /// </summary>
    public override void OnRoundStart() => Game.player.HealCharcter(Heal);
}
