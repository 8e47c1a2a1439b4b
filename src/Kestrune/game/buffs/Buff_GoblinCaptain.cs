/*
 * Spread runs at each move and floor start, so an enemy that comes to stand beside the captain
 * later gets the bonus too. The bonus is a separate buff on the neighbour with the captain as its
 * releaser, and that link lets Spread avoid doubling it and Withdraw find it again. Withdraw runs
 * when the buff is removed or the captain destroyed.
 */
using Kestrune.Game.Objects;
using Kestrune.Platform;
using static Kestrune.Game.Buffs.BuffManager;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Buffs;

/// <summary>The goblin captain's aura: each side-neighbouring enemy carries its bonus while the captain stands.</summary>
public sealed class Buff_GoblinCaptain : BaseBuff
{
    /// <summary>The aura drawn on the captain, or none.</summary>
    public GameObject? effect;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnPlayerMoveStart, E_BuffTriggerTime.OnRoundStart, E_BuffTriggerTime.OnBuffRemove, E_BuffTriggerTime.OnDODestory];

    public Buff_GoblinCaptain()
    {
        buffName = "Buff_GoblinCaptain";
        buffType = E_BuffType.Other;
        triggerTimes = TriggerTimes;
        addType = E_BuffAddType.OverrideBuff;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = 2;
    }

    public override void OnPlayerMoveStart() => Spread();
    public override void OnRoundStart() => Spread();
    public override void OnBuffRemove() => Withdraw();
    public override void OnDODestory() => Withdraw();

    private void Spread()
    {
        var game = Game;
        if (Owner?.GetComponent<DungenObjScript>() is not { } self) return;
        // Spread runs many times, but the aura is created only while the field is null.
        effect ??= game.effectManager.CreateGoblinCaptaionEffect(self.Position);
        var board = game.gameObjectManager.dungenObjList;
        for (var i = 0; i < board.Count; i++)
        {
            var n = board[i];
            // The captain is at distance 0 from itself, so it gets no bonus of its own.
            if (n.e_type != E_DO_TYPE.ENEMY || !Adjacency.IsAdjacent(self, n)) continue;
            // Matching on the releaser means a bonus from another captain does not count as this
            // one's.
            if (Adjacency.LiveBuff(n.GetBuffList(), Buff_GoblinCaptain_LifeUp.Name, Owner) is not null) continue;
            game.buffManager.AddBuff(new Buff_GoblinCaptain_LifeUp(buffValue), Owner, n.GameObject);
        }
    }

    private void Withdraw()
    {
        var game = Game;
        if (Owner?.GetComponent<DungenObjScript>() is not { } self) return;
        var board = game.gameObjectManager.dungenObjList;
        for (var i = 0; i < board.Count; i++)
        {
            var n = board[i];
            if (n.e_type != E_DO_TYPE.ENEMY || !Adjacency.IsAdjacent(self, n)) continue;
            // A removed bonus is disabled and no longer found, so a second Withdraw does not take
            // it off again.
            if (Adjacency.LiveBuff(n.GetBuffList(), Buff_GoblinCaptain_LifeUp.Name, Owner) is { } bonus) game.buffManager.RemoveBuff(bonus);
        }
        // Both ways out may come for one captain (tapped away, then cleared): the aura goes once.
        if (effect is not null)
        {
            // The aura object may already be destroyed by then; the reference is dropped either
            // way.
            if (!effect.IsDestroyed) game.effectManager.DestoryGoblinCaptionEffect(effect);
            effect = null;
        }
    }
}
