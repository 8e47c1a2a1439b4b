using Kestrune.Game.Run;
using Kestrune.Platform;
using static Kestrune.Game.Buffs.BuffManager;

using static Kestrune.Game.Presentation.DebugManager;

namespace Kestrune.Game.Buffs;

/// <summary>
/// A lasting or event-driven effect on the player or a board object. Hooks run only for the
/// trigger times listed in <see cref="triggerTimes"/>. Removal never takes a buff out of its
/// list during play; it marks it <see cref="disable"/>d and the list is compacted at the next floor start.
/// </summary>
public abstract class BaseBuff
{
    public string buffName = "";
    public E_BuffType buffType = E_BuffType.Heal;
    /// <summary>The hooks this buff runs. All buffs of a kind share one array, so it is never written to.</summary>
    public E_BuffTriggerTime[]? triggerTimes;
    public E_BuffAddType addType = E_BuffAddType.OverrideBuff;
    /// <summary>Remaining moves; -1 means unlimited. Counted down by the base <see cref="OnPlayerMoveStart"/>.</summary>
    public int continueTime = -1;
    /// <summary>Remaining floors; -1 means unlimited. Counted down by the base <see cref="OnRoundStart"/>.</summary>
    public int continueRoundTime = -1;
    public int buffValue;
    /// <summary>Moves with its holder's cell into the object that replaces it.</summary>
    public bool canBeTranslate;
    public GameObject? releaser;
    public GameObject? Owner;
    public bool disable;

    protected static GameManager Game => GameManager.gameManager ?? throw new InvalidOperationException("no run is in progress");

    public bool Listens(E_BuffTriggerTime time)
    {
        var times = triggerTimes;
        if (times is null) return false;
        for (var i = 0; i < times.Length; i++)
            if (times[i] == time) return true;
        return false;
    }

    /// <summary>A line for the holder's detail panel telling the player what this buff does to it now, or null.</summary>
    public virtual string? DetailLine() => null;

    /// <summary>
    /// The buff has left its holder's list for good (taken out at a floor start, or its holder set
    /// back at a restart), and the list held the only reference to it.
    /// </summary>
    public virtual void LeftList() { }

    public virtual void OnCreate() { }
    public virtual void OnDODestory() { }
    public virtual void BeforePlayerClickDungenObj() { }
    public virtual void OnClick() { }
    public virtual void OnBuffCreate() { }
    public virtual void OnBuffRemove() { }

    public virtual void OnRoundStart()
    {
        if (continueRoundTime == -1) return;
        continueRoundTime--;
        if (Game.debugManager.Writes(E_DebugLogType.Buff_Trigger)) Game.debugManager.Log(E_DebugLogType.Buff_Trigger, "持续时间-1，还剩:" + continueRoundTime + "层");
        if (continueRoundTime == 0) Expire();
    }

    public virtual void OnPlayerMoveStart()
    {
        if (continueTime == -1) return;
        continueTime--;
        if (Game.debugManager.Writes(E_DebugLogType.Buff_Trigger)) Game.debugManager.Log(E_DebugLogType.Buff_Trigger, "持续时间-1，还剩:" + continueTime + "回合");
        if (continueTime == 0) Expire();
    }

    public virtual void OnPlayerHpChange() { }
    public virtual void OnPlayerKillEnemyByAttack() { }
    public virtual void BeforePlayerTakeCounterattack() { }
    public virtual void OnCoinCollect() { }
    public virtual void OnBuffTranlate() { }

    private void Expire()
    {
        Game.debugManager.Log(E_DebugLogType.Buff_Trigger, "持续时间到，Buff结束");
        Game.buffManager.RemoveBuff(this);
    }
}
