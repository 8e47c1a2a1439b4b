using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>A metal skeleton: 5 armour while health is at half the cap or less, taken back once it is above.</summary>
public sealed class Buff_Player_MetalSkeleton : BaseBuff
{
    public const int Armor = 5;

    /// <summary>The armour is currently granted.</summary>
    public bool exArmor;

    /// <summary>
    /// What the grant really added. The armour cap may have swallowed part of the 5, and taking
    /// back the full 5 would then strip armour the player had bought before.
    /// </summary>
    public int grantedArmor;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnPlayerHPChange];

    public Buff_Player_MetalSkeleton()
    {
        buffName = "Buff_Player_MetalSkeleton";
        buffType = E_BuffType.Other;
        addType = E_BuffAddType.OverrideBuff;
        triggerTimes = TriggerTimes;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = 5;
    }

    public override void OnPlayerHpChange()
    {
        var player = Game.player;
        var half = player.MAXHP / 2;
        if (player.HP <= half && !exArmor)
        {
            var before = player.ARMOR;
            player.ARMOR += Armor;
            grantedArmor = Math.Max(0, player.ARMOR - before);
            exArmor = true;
        }
        else if (player.HP > half && exArmor)
        {
            exArmor = false;
            player.ARMOR -= grantedArmor;
            grantedArmor = 0;
        }
    }
}
