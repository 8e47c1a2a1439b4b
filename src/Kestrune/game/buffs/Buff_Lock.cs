using Kestrune.Game.Objects;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>
/// A lock on an object next to a blocker: the object ignores taps while it holds. Its value
/// counts the blockers holding it; it moves with its cell when the object is replaced.
/// </summary>
public sealed class Buff_Lock : BaseBuff
{
    public const string Name = "Buff_Lock";

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnBuffCreate, E_BuffTriggerTime.OnBuffRemove, E_BuffTriggerTime.OnDODestory, E_BuffTriggerTime.OnBuffTranlate];

    public Buff_Lock()
    {
        buffName = Name;
        buffType = E_BuffType.Other;
        triggerTimes = TriggerTimes;
        addType = E_BuffAddType.OverrideBuff;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = 1;
        canBeTranslate = true;
    }

    private DungenObjScript? Target => Owner?.GetComponent<DungenObjScript>();

    private void Set(bool locked)
    {
        if (Target is not { } target) return;
        target.isLock = locked;
        target.UpdateLock();
    }

    public override void OnBuffCreate() => Set(true);
    public override void OnBuffTranlate() => Set(true);
    public override void OnBuffRemove() => Set(false);
    public override void OnDODestory() => Set(false);

    public override string? DetailLine() => "<color=#FF7A7A><b>被封锁：相邻的拦路强盗离开前无法点击</b></color>";
}
