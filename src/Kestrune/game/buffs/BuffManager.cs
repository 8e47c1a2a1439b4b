using Kestrune.Game.Run;
using Kestrune.Platform;

using static Kestrune.Game.Presentation.DebugManager;

namespace Kestrune.Game.Buffs;

/// <summary>
/// The one dispatcher through which buffs are attached, fired and removed in a run. It keeps
/// no state: buffs live in their holders' lists.
/// </summary>
public sealed class BuffManager
{
    public enum E_BuffType
    {
        Heal = 0,
        Damage = 1,
        Other = 2,
    }

    public enum E_BuffAddType
    {
        NewBuff = 0,
        OverrideBuff = 1,
        Overlap = 2,
    }

    public enum E_BuffTriggerTime
    {
        OnClick = 0,
        OnDODestory = 1,
        OnRoundStart = 2,
        OnPlayerMoveStart = 3,
        OnBuffCreate = 4,
        OnBuffRemove = 5,
        OnPlayerHPChange = 6,
        OnPlayerKillEnemyByAttack = 7,
        BeforePlayerTakeCounterattack = 8,
        OnCoinCollect = 9,
        BeforePlayerClickDungenObj = 10,
        OnBuffTranlate = 11,
    }

    private readonly GameManager game;

    public BuffManager(GameManager game) => this.game = game;

    /// <summary>The buff whose hook is running now (the innermost one), or null between hooks.</summary>
    public BaseBuff? Firing { get; private set; }

    /// <summary>
    /// Fires every live buff of the list that listens to the trigger time, in list order.
    /// The walk is over the list itself: removals only mark buffs, so a buff removed earlier in
    /// the walk is skipped and one that removes itself finishes its hook. Buffs appended during
    /// the walk are not visited by it. Nested walks of the same list run to their end first.
    /// </summary>
    public void CallBuff(List<BaseBuff> baseBuffs, E_BuffTriggerTime buffTriggerTime)
    {
        if (game.b_gameover) return;
        var count = baseBuffs.Count;
        for (var i = 0; i < count && i < baseBuffs.Count; i++)
        {
            var buff = baseBuffs[i];
            if (buff.disable || !buff.Listens(buffTriggerTime)) continue;
            Fire(buff, buffTriggerTime);
        }
    }

    private void Fire(BaseBuff buff, E_BuffTriggerTime time)
    {
        var outer = Firing;
        Firing = buff;
        try { Dispatch(buff, time); }
        finally { Firing = outer; }
    }

    private static void Dispatch(BaseBuff buff, E_BuffTriggerTime time)
    {
        switch (time)
        {
            case E_BuffTriggerTime.OnClick: buff.OnClick(); break;
            case E_BuffTriggerTime.OnDODestory: buff.OnDODestory(); break;
            case E_BuffTriggerTime.OnRoundStart: buff.OnRoundStart(); break;
            case E_BuffTriggerTime.OnPlayerMoveStart: buff.OnPlayerMoveStart(); break;
            case E_BuffTriggerTime.OnBuffCreate: buff.OnBuffCreate(); break;
            case E_BuffTriggerTime.OnBuffRemove: buff.OnBuffRemove(); break;
            case E_BuffTriggerTime.OnPlayerHPChange: buff.OnPlayerHpChange(); break;
            case E_BuffTriggerTime.OnPlayerKillEnemyByAttack: buff.OnPlayerKillEnemyByAttack(); break;
            case E_BuffTriggerTime.BeforePlayerTakeCounterattack: buff.BeforePlayerTakeCounterattack(); break;
            case E_BuffTriggerTime.OnCoinCollect: buff.OnCoinCollect(); break;
            case E_BuffTriggerTime.BeforePlayerClickDungenObj: buff.BeforePlayerClickDungenObj(); break;
            case E_BuffTriggerTime.OnBuffTranlate: buff.OnBuffTranlate(); break;
        }
    }

    /// <summary>Attaches a newly built buff to the holder on <paramref name="Owner"/> by the buff's add type.</summary>
    public void AddBuff(BaseBuff buff, GameObject? releaser, GameObject Owner)
    {
        buff.releaser = releaser;
        buff.Owner = Owner;
        var list = HolderOf(Owner).GetBuffList();
        switch (buff.addType)
        {
            case E_BuffAddType.NewBuff:
                list.Add(buff);
                Log("添加了buff(NewBuff):", buff.buffName);
                break;
            case E_BuffAddType.OverrideBuff:
                for (var i = 0; i < list.Count; i++)
                {
                    var old = list[i];
                    if (old.disable || old.buffName != buff.buffName) continue;
                    RemoveBuff(old);
                    break;
                }
                list.Add(buff);
                Log("添加了buff(Overide):", buff.buffName);
                break;
            case E_BuffAddType.Overlap:
                list.Add(buff);
                Log("添加了buff:(Overlap)", buff.buffName);
                break;
        }
        if (buff.Listens(E_BuffTriggerTime.OnBuffCreate)) Fire(buff, E_BuffTriggerTime.OnBuffCreate);
    }

    /// <summary>Removes one buff: its OnBuffRemove runs while it is still live, then it is marked disabled. A second call does nothing.</summary>
    public void RemoveBuff(BaseBuff buff)
    {
        if (buff.disable) return;
        if (buff.Listens(E_BuffTriggerTime.OnBuffRemove)) Fire(buff, E_BuffTriggerTime.OnBuffRemove);
        buff.disable = true;
        Log(buff.buffName, "Buff被移除");
    }

    /// <summary>Takes every disabled buff out of the list, keeping the order of the others; each hears it left. Never called during a walk.</summary>
    public void RemoveDisableBuff(List<BaseBuff> buffs)
    {
        var kept = 0;
        for (var i = 0; i < buffs.Count; i++)
        {
            var buff = buffs[i];
            if (buff.disable) buff.LeftList();
            else buffs[kept++] = buff;
        }
        buffs.RemoveRange(kept, buffs.Count - kept);
    }

    /// <summary>
    /// Carrying buffs over to a replacement object, first half: every live buff of the old
    /// holder is removed; those that may move are revived and returned in list order.
    /// </summary>
    public List<BaseBuff> TakeTranslatableBuffs(List<BaseBuff> from)
    {
        var carried = new List<BaseBuff>();
        for (var i = 0; i < from.Count; i++)
        {
            var buff = from[i];
            if (buff.disable) continue;
            RemoveBuff(buff);
            if (!buff.canBeTranslate) continue;
            buff.disable = false;
            carried.Add(buff);
        }
        return carried;
    }

    /// <summary>Second half: the carried buffs join the replacement's list, then its buffs hear OnBuffTranlate.</summary>
    public void GiveTranslatedBuffs(List<BaseBuff> carried, GameObject replacement)
    {
        var list = HolderOf(replacement).GetBuffList();
        for (var i = 0; i < carried.Count; i++)
        {
            carried[i].Owner = replacement;
            list.Add(carried[i]);
        }
        CallBuff(list, E_BuffTriggerTime.OnBuffTranlate);
    }

    private static IBuff HolderOf(GameObject owner)
    {
        var comps = owner.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IBuff holder) return holder;
        throw new ArgumentException($"'{owner.Name}' carries no buff holder", nameof(owner));
    }

    // The line is put together only when it is written: buffs come and go on every tap.
    private void Log(string head, string tail)
    {
        var debug = game.debugManager;
        if (debug.Writes(E_DebugLogType.Buff_Trigger)) debug.Log(E_DebugLogType.Buff_Trigger, head + tail);
    }
}
