/*
 * Checks how a blocker enemy locks the tiles beside it and how those locks come off again. A test
 * opens an arena, places its enemies and potions by cell, and then calls FloorStart, since the
 * locks spread through the OnRoundStart buffs and not on placement. From there it reads the lock
 * as a flag, as the amount in Buff_Lock, as the visible effect and tint, or as detail text.
 * Releases are driven by tapping the blocker, damaging it directly or drinking a purifying potion.
 */
using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Run;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Enemies;

public class LockTests
{
    /// <summary>Runs the floor start as the fill would, so blockers lock and auras spread.</summary>
    private static void FloorStart(Support.GameHarness h)
    {
        var game = h.Game;
        // Walks a copy of the board, so a buff that adds or removes objects while it runs cannot
        // upset the loop.
        foreach (var o in h.Board.ToList())
            game.buffManager.CallBuff(o.GetBuffList(), Kestrune.Game.Buffs.BuffManager.E_BuffTriggerTime.OnRoundStart);
    }

    /// <summary>
    /// Reads the amount stored in the live lock buff; a tile without one counts as 0.
    /// </summary>
    private static int Holds(DungenObjScript o) => o.Live<Buff_Lock>()?.buffValue ?? 0;

    [Fact]
    public void A_blocker_in_the_centre_locks_the_four_sides_and_frees_them_when_tapped_away()
    {
        using var h = Arena.Open().Immortal();
        var blocker = h.Enemy<DO_Blocker>("拦路强盗", 1, 1, hp: 1);
        Assert.False(blocker.canBeLock);
        FloorStart(h);
        var sides = new[] { (1, 0), (0, 1), (2, 1), (1, 2) };
        // Corners touch the centre only diagonally, which is not enough to be locked.
        var corners = new[] { (0, 0), (2, 0), (0, 2), (2, 2) };
        Assert.All(sides, c => Assert.True(h.At(c.Item1, c.Item2).isLock));
        Assert.All(corners, c => Assert.False(h.At(c.Item1, c.Item2).isLock));
        Assert.All(sides, c => Assert.NotNull(h.At(c.Item1, c.Item2).lockEffect));
        static Kestrune.Platform.Rgba Look(DungenObjScript o) => o.GameObject.Find("Picture")!.GetComponent<Kestrune.Platform.SpriteRenderer>()!.Color;
        Assert.All(sides, c => Assert.Equal(DungenObjScript.LockedTint, Look(h.At(c.Item1, c.Item2))));
        Assert.All(corners, c => Assert.Equal(Kestrune.Platform.Rgba.White, Look(h.At(c.Item1, c.Item2))));

        // A locked tile ignores its tap.
        var side = h.At(1, 0);
        h.Tap(side);
        Assert.Contains(side, h.Board);
        // The ignored tap must not count as a move either.
        Assert.Equal(0, h.Game.NowRoundClickNum);

        h.TapThrough(blocker);
        Assert.All(sides, c => Assert.False(h.At(c.Item1, c.Item2).isLock));
        Assert.All(sides, c => Assert.Null(h.At(c.Item1, c.Item2).lockEffect));
        Assert.All(sides, c => Assert.Equal(Kestrune.Platform.Rgba.White, Look(h.At(c.Item1, c.Item2))));
        // This is the same tile that ignored its tap above, so the lock alone was holding it.
        h.TapThrough(side);
        Assert.DoesNotContain(side, h.Board);
    }

    [Fact]
    public void A_neighbour_shared_by_two_blockers_opens_only_when_both_are_gone()
    {
        using var h = Arena.Open().Immortal();
        var left = h.Enemy<DO_Blocker>("拦路强盗", 0, 0, hp: 1);
        var right = h.Enemy<DO_Blocker>("拦路强盗", 2, 0, hp: 1);
        FloorStart(h);
        var shared = h.At(1, 0);
        // Cell (1, 0) lies between both blockers, so each adds one: 1 + 1 = 2, summed in a single
        // buff and not kept as two.
        Assert.Equal(2, Holds(shared));
        Assert.Single(shared.GetBuffList().OfType<Buff_Lock>());
        Assert.False(left.isLock || right.isLock);

        h.TapThrough(left);
        // The count falls from 2 to 1 and the tile stays shut, while (0, 1), which touched only
        // the left blocker, opens at once.
        Assert.Equal((true, 1), (shared.isLock, Holds(shared)));
        Assert.False(h.At(0, 1).isLock);
        h.TapThrough(right);
        Assert.False(shared.isLock);
    }

    [Fact]
    public void A_locked_potion_swept_into_a_tile_stays_locked_and_the_blocker_still_frees_it()
    {
        using var h = Arena.Open().Immortal();
        var potion = h.Place<DungenObjScript>(E_DO_TYPE.HEAL, "治疗药水", 1, 0);
        var blocker = h.Enemy<DO_Blocker>("拦路强盗", 0, 0, hp: 1);
        FloorStart(h);
        Assert.True(potion.isLock);
        // The swap replaces the locked object itself, so the lock, its amount and its effect have
        // to move to the new tile, and the old potion has to lose them.
        h.Game.gameObjectManager.ChangeObjToOther(potion, E_DO_TYPE.BASE, Arena.Floor);
        var tile = h.Cell(1, 0);
        Assert.Equal((Arena.Floor, true, 1), (tile.DO_name, tile.isLock, Holds(tile)));
        Assert.NotNull(tile.lockEffect);
        Assert.False(potion.isLock);

        // Released while the tile still waits to join the board.
        blocker.DamageCharcter(5, true, true);
        Assert.Contains(tile, h.Game.gameObjectManager.delayJoinDungenObjList);
        Assert.False(tile.isLock);
        Assert.Null(tile.lockEffect);
    }

    [Fact]
    public void The_sweeper_keeps_the_lock_on_the_tile_it_leaves()
    {
        using var h = Arena.Open().Immortal();
        h.Place<DungenObjScript>(E_DO_TYPE.HEAL, "治疗药水", 1, 0);
        h.Enemy<DO_Blocker>("拦路强盗", 0, 0, hp: 1);
        h.Enemy<DO_Enemy_Sweeper>("扫荡者", 2, 2);
        FloorStart(h);
        h.Moves(2);
        var tile = h.At(1, 0);
        // The floor name proves that the potion really was swept; without it a lock on the
        // untouched potion would pass as well.
        Assert.Equal((Arena.Floor, true), (tile.DO_name, tile.isLock));
    }

    [Fact]
    public void Purifying_a_blocker_opens_its_locks()
    {
        using var h = Arena.Open().Immortal();
        h.Enemy<DO_Blocker>("拦路强盗", 1, 1, hp: 1);
        // Placed on a corner, because on one of the four sides it would be locked and ignore the
        // tap.
        var purify = h.Place<DungenObjScript>(E_DO_TYPE.HEAL, "净化药剂", 0, 0);
        FloorStart(h);
        Assert.True(h.At(1, 0).isLock);
        h.TapThrough(purify);
        Assert.DoesNotContain(h.Board, o => o.isLock);
    }

    [Fact]
    public void A_locked_object_says_why_in_its_details()
    {
        using var h = Arena.Open().Immortal();
        h.Enemy<DO_Blocker>("拦路强盗", 1, 1, hp: 1);
        FloorStart(h);
        Assert.Contains("被封锁", h.At(1, 0).DetailText());
        Assert.DoesNotContain("被封锁", h.At(0, 0).DetailText());
    }
}
