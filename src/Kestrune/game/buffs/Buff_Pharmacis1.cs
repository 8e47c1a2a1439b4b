using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>The healing herb brewed into a potion: tapping it heals 1 more.</summary>
public sealed class Buff_Pharmacis1 : BaseBuff
{
    // The spelling is the name other code and old logs know it by.
    public const string Name = "Buff_Pharmacis1";
    public const int Heal = 1;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnClick];

    public Buff_Pharmacis1()
    {
        buffName = Name;
        buffType = E_BuffType.Other;
        addType = E_BuffAddType.OverrideBuff;
        triggerTimes = TriggerTimes;
        continueTime = -1;
        continueRoundTime = -1;
    }

    public override void OnClick() => Game.player.HealCharcter(Heal, Owner!.Position);
}
