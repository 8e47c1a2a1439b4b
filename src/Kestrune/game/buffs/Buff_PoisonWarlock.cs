/*
 * Shares one poison buff per potion between warlocks, using that buff's value as a count of
 * holders. Each warlock's floor start adds one holder to every HEAL object on the board, and its
 * removal or destruction takes one away. The poison goes only when the count reaches zero.
 */
using Kestrune.Game.Objects;
using static Kestrune.Game.Buffs.BuffManager;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Buffs;

/// <summary>The poison warlock poisons every potion on the board at the floor start and cleans them when it leaves.</summary>
public sealed class Buff_PoisonWarlock : BaseBuff
{

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnRoundStart, E_BuffTriggerTime.OnBuffRemove, E_BuffTriggerTime.OnDODestory];

    public Buff_PoisonWarlock()
    {
        buffName = "Buff_PoisonWarlock";
        buffType = E_BuffType.Other;
        triggerTimes = TriggerTimes;
        addType = E_BuffAddType.OverrideBuff;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = 2;
    }

    // Only at floor starts: potions arriving during a floor stay clean until the next one.
    public override void OnRoundStart()
    {
        var game = Game;
        var board = game.gameObjectManager.dungenObjList;
        for (var i = 0; i < board.Count; i++)
        {
            var n = board[i];
            if (n.e_type != E_DO_TYPE.HEAL) continue;
            // A potion already poisoned is counted up, not given a second buff, so one warlock
            // leaving does not clean what another still holds.
            if (Adjacency.LiveBuff(n.GetBuffList(), Buff_PoisonWarlock_Posion.Name) is { } held) held.buffValue += 1;
            else game.buffManager.AddBuff(new Buff_PoisonWarlock_Posion(), Owner, n.GameObject);
        }
    }

    public override void OnBuffRemove() => Release();
    public override void OnDODestory() => Release();

    private void Release()
    {
        var game = Game;
        var board = game.gameObjectManager.dungenObjList;
        for (var i = 0; i < board.Count; i++)
        {
            var n = board[i];
            if (n.e_type != E_DO_TYPE.HEAL) continue;
            if (Adjacency.LiveBuff(n.GetBuffList(), Buff_PoisonWarlock_Posion.Name) is not { } held) continue;
            // With two holders the value drops from 2 to 1 and the poison stays; the next release
            // brings it to 0 and removes it.
            held.buffValue -= 1;
            if (held.buffValue <= 0) game.buffManager.RemoveBuff(held);
        }
    }
}
