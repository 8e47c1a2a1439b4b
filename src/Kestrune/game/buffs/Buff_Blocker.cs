/*
 * Locks work as a count of holds kept in the buffValue of the one live Buff_Lock on a neighbour.
 * At the floor start the blocker adds a lock or raises the count of one already there; its removal
 * or destruction lowers the count, and the lock goes at zero. Two blockers beside one tile thus
 * share a lock, which must outlast the first of them to leave.
 */
using Kestrune.Game.Objects;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>The blocker locks its side neighbours at the floor start and lets them go when it leaves.</summary>
public sealed class Buff_Blocker : BaseBuff
{

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnRoundStart, E_BuffTriggerTime.OnDODestory, E_BuffTriggerTime.OnBuffRemove];

    public Buff_Blocker()
    {
        buffName = "Buff_Blocker";
        buffType = E_BuffType.Other;
        triggerTimes = TriggerTimes;
        addType = E_BuffAddType.OverrideBuff;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = 1;
    }

    /// <summary>
    /// Does not call the base hook, so a continueRoundTime other than -1 would not count down.
    /// </summary>
    public override void OnRoundStart()
    {
        var game = Game;
        if (Owner?.GetComponent<DungenObjScript>() is not { } self) return;
        var board = game.gameObjectManager.dungenObjList;
        for (var i = 0; i < board.Count; i++)
        {
            var n = board[i];
            // Adjacent means a grid distance of exactly 1, so the blocker (0) and diagonal cells
            // (2) are left out.
            if (!n.canBeLock || !Adjacency.IsAdjacent(self, n)) continue;
            if (Adjacency.LiveBuff(n.GetBuffList(), Buff_Lock.Name) is { } held) held.buffValue += 1;
            else game.buffManager.AddBuff(new Buff_Lock(), Owner, n.GameObject);
        }
    }

    public override void OnDODestory() => Release();
    public override void OnBuffRemove() => Release();

    private void Release()
    {
        var game = Game;
        if (Owner?.GetComponent<DungenObjScript>() is not { } self) return;
        var objects = game.gameObjectManager;
        // A neighbour replaced during this tap still waits in the delayed list, with the lock it carried.
        ReleaseIn(objects.dungenObjList, self);
        ReleaseIn(objects.delayJoinDungenObjList, self);
    }

    private void ReleaseIn(List<DungenObjScript> list, DungenObjScript self)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var n = list[i];
            if (!n.canBeLock || !Adjacency.IsAdjacent(self, n)) continue;
            // Disabled locks are passed over, so one already removed is not lowered again.
            if (Adjacency.LiveBuff(n.GetBuffList(), Buff_Lock.Name) is not { } held) continue;
            held.buffValue -= 1;
            if (held.buffValue <= 0) Game.buffManager.RemoveBuff(held);
        }
    }
}
