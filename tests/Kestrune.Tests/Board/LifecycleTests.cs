/*
 * Tests the life of board objects, from creation through hiding and replacement to reuse, by
 * driving a seeded GameHarness and inspecting the object manager. An object in play is in h.Board,
 * a fresh replacement waits in dungenObj's delayed list (delayJoinDungenObjList), and a hidden
 * object sits in the pool, dungenObjDisableList. The tests push objects from one of these to
 * another by tapping, by calling the manager directly or by reloading the scene. Each test builds
 * its own harness and runs it until control before touching the board. The seeds matter, because
 * several tests rely on what the starting board holds.
 */
using System.Numerics;
using Kestrune.Game.Board;
using Kestrune.Game.Objects;
using Kestrune.Platform;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;
using static Kestrune.Game.Buffs.BuffManager;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Board;

public class LifecycleTests
{
    /// <summary>
    /// The tests read Enabled on this collider as the sign that an object can be tapped. The
    /// null-forgiving operator means an object without a collider fails at the first use.
    /// </summary>
    private static BoxCollider2D Collider(DungenObjScript o) => o.GameObject.GetComponent<BoxCollider2D>()!;

    /// <summary>
    /// Tapping a floor tile sends it to the pool, where the test spoils its state by hand. The next
    /// request for the same name must return that very object with each of those changes undone.
    /// </summary>
    [Fact]
    public void A_pooled_object_is_reused_by_name_and_starts_clean()
    {
        using var h = new GameHarness(seed: 61).UntilControl();
        var game = h.Game;
        var m = h.Objects();
        var tile = h.Board.First(o => o.DO_name == "地板");
        h.Tap(tile);
        h.UntilSettled();
        Assert.Contains(tile, m.dungenObjDisableList);
        Assert.False(tile.GameObject.ActiveSelf);

        // Dirty it while hidden, as a replaced object's leftovers would.
        tile.isLock = true;
        tile.canBeLock = false;
        tile.disableSkill = true;
        game.buffManager.AddBuff(new HookBuff("残留"), null, tile.GameObject);

        var soldier = m.GetSpecificObj(E_DO_TYPE.ENEMY, "哥布林士兵")!;
        var fresh = m.CreateDungenObj(new Vector2(9, 9), 2, 2, false, soldier);
        Assert.NotSame(tile, fresh); // no hidden soldier: a clone

        // The pool is matched by template name, so the tile hidden above comes back here. Passing
        // false skips the growth, which is why full scale and an enabled collider can be checked
        // straight away.
        var reused = m.CreateDungenObj(new Vector2(1, 2), 1, 2, false, m.GetSpecificObj(E_DO_TYPE.BASE, "地板"));
        Assert.Same(tile, reused);
        Assert.DoesNotContain(tile, m.dungenObjDisableList);
        Assert.Contains(tile, h.Board);
        Assert.True(tile.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(1, 2), tile.Position);
        Assert.Equal((1, 2), (tile.ID_X, tile.ID_Y));
        Assert.Equal(Vector2.One, tile.GameObject.LocalScale);
        Assert.True(Collider(tile).Enabled);
        Assert.Empty(tile.GetBuffList());
        Assert.False(tile.isLock);
        Assert.True(tile.canBeLock);
        Assert.False(tile.disableSkill);
    }

    [Fact]
    public void A_restarted_run_takes_up_a_few_hidden_objects_of_each_kind_and_lets_the_rest_go()
    {
        using var h = new GameHarness(seed: 61).UntilControl();
        var m = h.Objects();
        var made = new List<DungenObjScript>();
        // More hidden floor tiles than are kept, and fewer soldiers.
        for (var i = 0; i < GameObjectManager.KeptPerKind + 3; i++)
            made.Add(m.CreateDungenObj(new Vector2(9, 9), 2, 2, false, m.GetSpecificObj(E_DO_TYPE.BASE, "地板")));
        for (var i = 0; i < 2; i++)
            made.Add(m.CreateDungenObj(new Vector2(9, 9), 2, 2, false, m.GetSpecificObj(E_DO_TYPE.ENEMY, "哥布林士兵")));
        // Hiding waits until all objects are made. If each were hidden right after its creation,
        // the next request would take it back from the pool and the surplus would never build up.
        foreach (var o in made) m.DestoryDungenObj(o, false);
        // The copy is needed because the reload brings a new manager, and the test must still be
        // able to ask the old objects whether they were destroyed.
        var hidden = m.dungenObjDisableList.ToList();
        Assert.True(hidden.Count(o => o.DO_name == "地板") > GameObjectManager.KeptPerKind);

        h.Engine.Scenes.ReloadActiveScene();
        h.Host.Frames(2);
        Assert.NotSame(m, h.Objects());
        foreach (var name in new[] { "地板", "哥布林士兵" })
        {
            var ofKind = hidden.Where(o => o.DO_name == name).ToList();
            var kept = ofKind.Count(o => !o.GameObject.IsDestroyed);
            // The limit applies to each name separately. With a limit of N, the N + 3 or more
            // tiles come down to N, while a kind with fewer than N hidden objects keeps them all.
            // IsDestroyed is checked rather than pool membership, so a kept object counts even if
            // the new board already uses it.
            Assert.Equal(Math.Min(ofKind.Count, GameObjectManager.KeptPerKind), kept);
        }
    }

    [Fact]
    public void A_restarted_run_takes_up_no_more_hidden_objects_in_all_than_it_keeps()
    {
        using var h = new GameHarness(seed: 61).UntilControl();
        var m = h.Objects();
        // As many hidden objects of every kind as are kept of one: more than are kept in all.
        var kinds = new[] { E_DO_TYPE.BASE, E_DO_TYPE.ENEMY, E_DO_TYPE.HEAL, E_DO_TYPE.TREASURE, E_DO_TYPE.SPECIAL }
            .SelectMany(t => m.TableOf(t) ?? []).DistinctBy(t => t.Name).ToList();
        // Objects of all kinds are created first and hidden afterwards, so none of them is served
        // from the pool in place of a new one.
        var made = new List<DungenObjScript>();
        foreach (var kind in kinds)
            for (var i = 0; i < GameObjectManager.KeptPerKind; i++) made.Add(m.CreateDungenObj(new Vector2(9, 9), 2, 2, false, kind));
        foreach (var o in made) m.DestoryDungenObj(o, false);
        var hidden = m.dungenObjDisableList.ToList();
        // Guards the test itself: unless the pool holds more than the overall limit, the last
        // check could not show that limit at work.
        Assert.True(hidden.Count > GameObjectManager.KeptInAll, $"only {hidden.Count} hidden objects of {kinds.Count} kinds");

        h.Engine.Scenes.ReloadActiveScene();
        h.Host.Frames(2);
        // Equality rather than an upper bound, so letting go of too many objects fails as well.
        Assert.Equal(GameObjectManager.KeptInAll, hidden.Count(o => !o.GameObject.IsDestroyed));
    }

    /// <summary>
    /// With the animation flag set, the object starts at a small but non-zero scale and is not
    /// tappable. The collider must stay off after a run of 0.1 and come on within a further 1, by
    /// which time the scale is exactly one.
    /// </summary>
    [Fact]
    public void An_animated_placement_grows_with_its_tap_area_off_and_then_switches_it_on()
    {
        using var h = new GameHarness(seed: 62).UntilControl();
        var m = h.Objects();
        var obj = m.CreateDungenObj(new Vector2(0, -3.2f), 1, 3, true, m.GetSpecificObj(E_DO_TYPE.HEAL, "治疗药水"));
        Assert.False(Collider(obj).Enabled);
        Assert.InRange(obj.GameObject.LocalScale.X, 0.01f, 0.1f);
        h.Host.Run(0.1f);
        Assert.False(Collider(obj).Enabled);
        Assert.True(h.Host.RunUntil(() => Collider(obj).Enabled, 1));
        Assert.Equal(Vector2.One, obj.GameObject.LocalScale);
        Assert.True(h.Game.spawnDungenFinsh);
    }

    [Fact]
    public void Replacing_an_enemy_mid_tap_puts_a_full_size_tile_in_its_cell_that_joins_the_board_at_the_move_start()
    {
        using var h = new GameHarness(seed: 63).UntilControl();
        var game = h.Game;
        var m = h.Objects();
        // The seed must give at least two enemies, one to be struck and one to be tapped; with
        // fewer, the indexing below throws.
        var enemies = h.Board.OfType<DO_EnemyScipt>().ToList();
        var victim = enemies[0];
        var tapped = enemies[1];
        // The cell is looked up before the tap, while the victim still stands in it, so the
        // replacement can be compared with it later.
        var cell = game.GetSpawnPositionData(victim.ID_X, victim.ID_Y);
        // A player buff strikes the victim with non-tap damage as the tap begins; the tapped enemy dodges.
        var strike = new HookBuff("测试射击", E_BuffTriggerTime.BeforePlayerClickDungenObj)
        {
            BeforeClick = () => victim.DamageCharcter(victim.hp, true, true),
        };
        game.buffManager.AddBuff(strike, null, game.player.GameObject);
        game.buffManager.AddBuff(HookBuff.Dodge(tapped), null, tapped.GameObject);
        // Both purses are noted before the tap; the equal values afterwards show that this kill
        // paid neither crystals nor coins.
        var crystals = game.player.CRYSTAL;
        var coins = game.dungenCoin;

        h.Tap(tapped);

        // Single also checks that the kill made exactly one replacement. It is fully placed and
        // tappable already, yet it is not on the board until the frame below.
        var tile = m.delayJoinDungenObjList.Single();
        Assert.Equal("地板", tile.DO_name);
        Assert.IsType<DO_BaseFloor>(tile);
        Assert.Equal(cell.position, tile.Position);
        Assert.Equal((cell.ID_X, cell.ID_Y), (tile.ID_X, tile.ID_Y));
        Assert.Equal(Vector2.One, tile.GameObject.LocalScale);
        Assert.True(Collider(tile).Enabled);
        Assert.DoesNotContain(tile, h.Board);
        Assert.False(victim.GameObject.ActiveSelf);
        Assert.Contains(victim, m.dungenObjDisableList);
        Assert.DoesNotContain(victim, h.Board);
        // Neither the dodged tap nor the victim's death has raised the click count.
        Assert.Equal(0, game.NowRoundClickNum);
        Assert.Equal(crystals, game.player.CRYSTAL);
        Assert.Equal(coins, game.dungenCoin);

        // Created during the tap, the tile is not walked by that tap's move start, only by the next.
        var walked = new HookBuff("地板观察", E_BuffTriggerTime.OnPlayerMoveStart);
        game.buffManager.AddBuff(walked, null, tile.GameObject);
        h.Host.Frame();
        // The waiting tile is appended, so it is the last entry of the board.
        Assert.Equal(tile, h.Board[^1]);
        Assert.Empty(m.delayJoinDungenObjList);
        Assert.Equal(0, walked.Count(E_BuffTriggerTime.OnPlayerMoveStart));
        h.TapSafest();
        h.Host.Frame();
        Assert.Equal(1, walked.Count(E_BuffTriggerTime.OnPlayerMoveStart));
    }

    /// <summary>
    /// The two buffs differ only in canBeTranslate and listen to the same two trigger times, so any
    /// difference in what they heard comes from that flag.
    /// </summary>
    [Fact]
    public void A_replacement_takes_over_the_buffs_that_may_move_and_the_others_stay_behind_disabled()
    {
        using var h = new GameHarness(seed: 64).UntilControl();
        var game = h.Game;
        var m = h.Objects();
        var enemy = h.Board.OfType<DO_EnemyScipt>().First();
        var moving = new HookBuff("随行", E_BuffTriggerTime.OnBuffRemove, E_BuffTriggerTime.OnBuffTranlate) { canBeTranslate = true };
        var staying = new HookBuff("留下", E_BuffTriggerTime.OnBuffRemove, E_BuffTriggerTime.OnBuffTranlate);
        game.buffManager.AddBuff(moving, null, enemy.GameObject);
        game.buffManager.AddBuff(staying, null, enemy.GameObject);

        var tile = m.ChangeObjToOther(enemy, E_DO_TYPE.BASE, "地板");

        Assert.Same(tile.GameObject, moving.Owner);
        Assert.Contains(moving, tile.GetBuffList());
        Assert.False(moving.disable);
        // A moving buff is first removed from the old object and then revived on the new one, so
        // it hears both hooks in that order. The staying buff hears only the removal.
        Assert.Equal([E_BuffTriggerTime.OnBuffRemove, E_BuffTriggerTime.OnBuffTranlate], moving.Heard);
        Assert.True(staying.disable);
        Assert.Contains(staying, enemy.GetBuffList());
        Assert.Equal([E_BuffTriggerTime.OnBuffRemove], staying.Heard);

        // The hidden enemy is cleared when it is placed again.
        var again = m.CreateDungenObj(default, 0, 0, false, m.GetSpecificObj(E_DO_TYPE.ENEMY, enemy.DO_name));
        Assert.Same(enemy, again);
        Assert.Empty(again.GetBuffList());
    }

    /// <summary>
    /// The floor tile's name belongs to the BASE category, so looking it up under HEAL finds
    /// nothing and the manager draws at random instead. The test therefore checks only that
    /// something took the same cell, not what it is.
    /// </summary>
    [Fact]
    public void A_name_that_is_not_in_the_category_gives_a_random_replacement()
    {
        using var h = new GameHarness(seed: 65).UntilControl();
        var m = h.Objects();
        var enemy = h.Board.OfType<DO_EnemyScipt>().First();
        var other = m.ChangeObjToOther(enemy, E_DO_TYPE.HEAL, "地板");
        Assert.NotNull(other);
        Assert.Contains(other, m.delayJoinDungenObjList);
        Assert.Equal((enemy.ID_X, enemy.ID_Y), (other.ID_X, other.ID_Y));
    }

    [Fact]
    public void A_replacement_replaced_again_before_it_joins_leaves_the_delayed_list()
    {
        using var h = new GameHarness(seed: 66).UntilControl();
        var m = h.Objects();
        var enemy = h.Board.OfType<DO_EnemyScipt>().First();
        var first = m.ChangeObjToOther(enemy, E_DO_TYPE.HEAL, "治疗药水");
        // The first replacement is still waiting and not yet on the board, so replacing it has to
        // take it out of the delayed list too. Otherwise a hidden object would join the board
        // later.
        var second = m.ChangeObjToOther(first, E_DO_TYPE.BASE, "地板");
        Assert.Equal([second], m.delayJoinDungenObjList);
        Assert.False(first.GameObject.ActiveSelf);
        m.MoveDelayDungenObj();
        Assert.All(h.Board, o => Assert.True(o.GameObject.ActiveSelf));
        // One enemy left and one tile joined, so the count is back at nine; a leftover first
        // replacement would make ten.
        Assert.Equal(9, h.Board.Count);
    }

    /// <summary>
    /// Two paths lead this enemy to the pool, the end of its shrinking and its replacement. Single
    /// fails on two entries as well as on none; a double entry could hand one object to two cells.
    /// </summary>
    [Fact]
    public void An_object_replaced_while_it_shrinks_enters_the_pool_once()
    {
        using var h = new GameHarness(seed: 67).UntilControl();
        var m = h.Objects();
        var enemy = h.Board.OfType<DO_EnemyScipt>().First();
        h.Tap(enemy);
        Assert.Contains(enemy, h.Board); // still shrinking
        m.ChangeObjToOther(enemy, E_DO_TYPE.BASE, "地板");
        h.UntilSettled();
        Assert.Single(m.dungenObjDisableList, o => o == enemy);
    }

    [Fact]
    public void Clearing_a_floor_tells_every_remaining_object_once_and_shrinks_them_all_into_the_pool()
    {
        using var h = new GameHarness(seed: 68).UntilControl().Immortal();
        var game = h.Game;
        var m = h.Objects();
        // Four taps leave five of the nine objects, and the fifth tap below clears the floor. The
        // buffs are attached only now, so they go to those five.
        for (var i = 0; i < 4; i++) h.TapSafest();
        var buffs = new Dictionary<DungenObjScript, HookBuff>();
        foreach (var o in h.Board)
        {
            buffs[o] = new HookBuff("清场", E_BuffTriggerTime.OnDODestory);
            game.buffManager.AddBuff(buffs[o], null, o.GameObject);
        }
        var fifth = h.Safest();
        h.Tap(fifth);
        // The count is part of the condition because All is true for an empty board, which would
        // let the wait end without the other objects having been seen.
        Assert.True(h.Host.RunUntil(() => h.Board.Count(o => o != fifth) > 0 && h.Board.All(o => !Collider(o).Enabled)));
        var left = h.Board.Where(o => o != fifth).ToList();
        Assert.Equal(4, left.Count);
        Assert.True(h.Host.RunUntil(() => h.Board.Count == 0));
        // Covers all five buffs, including the one on the tapped object, which must not be told a
        // second time when the floor is cleared.
        Assert.All(buffs.Values, b => Assert.Equal(1, b.Count(E_BuffTriggerTime.OnDODestory)));
        Assert.All(left, o => Assert.Contains(o, m.dungenObjDisableList));
        Assert.All(left, o => Assert.False(o.GameObject.ActiveSelf));
        Assert.All(left, o => Assert.True(o.GameObject.LocalScale.X < 1e-6f));
    }

    [Fact]
    public void Ten_floors_reuse_their_objects_instead_of_making_new_ones()
    {
        using var h = new GameHarness(seed: 69).UntilControl().Immortal();
        for (var floor = 0; floor < 10; floor++) h.ClearFloor();
        var m = h.Objects();
        var all = new List<DungenObjScript>();
        // Walks the whole object tree instead of trusting the manager's lists, so an object that
        // both lists had lost would still be found.
        void Collect(GameObject go)
        {
            if (go.GetComponent<DungenObjScript>() is { } d) all.Add(d);
            foreach (var c in go.Children) Collect(c);
        }
        foreach (var root in h.Engine.World.Roots) Collect(root);
        // The exclusive or demands that an object be either on the board or in the pool, not in
        // both and not in neither. The equal totals on the next line then rule out duplicate
        // entries.
        Assert.All(all, o => Assert.True(h.Board.Contains(o) ^ m.dungenObjDisableList.Contains(o)));
        Assert.Equal(all.Count, h.Board.Count + m.dungenObjDisableList.Count);
        // The board holds nine objects, so with reuse no name should need more than nine of them.
        Assert.All(all.GroupBy(o => o.DO_name), g => Assert.True(g.Count() <= 9, $"{g.Key}: {g.Count()} objects"));
        // Ten floors of nine objects would make 90 without reuse; the bound of 45 demands that at
        // least half of that be saved.
        Assert.True(all.Count < 9 * 10 / 2, $"{all.Count} objects after ten floors");
    }
}
