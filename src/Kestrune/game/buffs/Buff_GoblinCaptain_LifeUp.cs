using Kestrune.Game.Objects;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>A captain's bonus on one neighbouring enemy: more health while the captain stands.</summary>
public sealed class Buff_GoblinCaptain_LifeUp : BaseBuff
{
    public const string Name = "Buff_GoblinCaptain_LifeUp";

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnBuffCreate, E_BuffTriggerTime.OnBuffRemove];

    public Buff_GoblinCaptain_LifeUp(int value)
    {
        buffName = Name;
        buffType = E_BuffType.Other;
        triggerTimes = TriggerTimes;
        addType = E_BuffAddType.NewBuff;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = value;
    }

    public override void OnBuffCreate()
    {
        if (Owner?.GetComponent<DO_EnemyScipt>() is not { } enemy) return;
        enemy.hp += buffValue;
        enemy.UpdateUI();
    }

    public override void OnBuffRemove()
    {
        if (Owner?.GetComponent<DO_EnemyScipt>() is not { } enemy) return;
        enemy.hp = Math.Max(1, enemy.hp - buffValue);
        // Still live while this runs: mark it first so the number loses its tint with the last bonus.
        disable = true;
        enemy.UpdateUI();
        disable = false;
    }

    public override string? DetailLine() => "<color=#7CD67C><b>队长加成：生命值+" + buffValue + "</b></color>";
}
