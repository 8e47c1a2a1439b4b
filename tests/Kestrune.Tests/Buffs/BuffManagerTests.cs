/*
 * Tests the rules by which buffs are added, called, removed, timed and transferred, using a
 * BuffFixture in each test. CallBuff walks a holder's list and runs the hook of each live buff
 * that lists the given trigger time; the tests compare the recorded order with the expected one.
 * Removing a buff only disables it, and it stays in the list until RemoveDisableBuff compacts the
 * list. This is what lets hooks change the list while it is being walked.
 */
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Tests.Buffs;

public class BuffManagerTests
{
    private const E_BuffTriggerTime Move = E_BuffTriggerTime.OnPlayerMoveStart;

    [Fact]
    public void Nothing_fires_on_an_empty_list_or_once_the_run_has_ended()
    {
        using var f = new BuffFixture();
        var (owner, list) = f.Holder();
        f.Buffs.CallBuff(list, Move);
        f.Buffs.AddBuff(f.Probe("A", Move), owner, owner);
        // The buff would react to this trigger, so the silence below is due to the ended run
        // alone. Adding it recorded nothing, because it does not list OnBuffCreate.
        f.Game.b_gameover = true;
        f.Buffs.CallBuff(list, Move);
        Assert.Empty(f.Fired);
    }

    /// <summary>
    /// Probe overrides both hooks, so the missing move entry comes from triggerTimes and not from a
    /// missing override.
    /// </summary>
    [Fact]
    public void A_hook_runs_only_for_the_trigger_times_its_buff_lists()
    {
        using var f = new BuffFixture();
        var (owner, list) = f.Holder();
        f.Buffs.AddBuff(f.Probe("A", E_BuffTriggerTime.OnClick), owner, owner);
        f.Buffs.CallBuff(list, Move);
        f.Buffs.CallBuff(list, E_BuffTriggerTime.OnClick);
        Assert.Equal(["A.OnClick"], f.Fired);
    }

    [Fact]
    public void A_buff_removed_earlier_in_the_walk_does_not_fire_and_a_self_removing_buff_finishes()
    {
        using var f = new BuffFixture();
        var (owner, list) = f.Holder();
        var a = f.Probe("A", Move);
        var b = f.Probe("B", Move, E_BuffTriggerTime.OnBuffRemove);
        var c = f.Probe("C", Move);
        var selfDone = false;
        // A disables B before the walk reaches it, so B records its removal but not the move. C
        // removes itself, and the rest of its action must still run.
        a.OnMove = () => f.Buffs.RemoveBuff(b);
        c.OnMove = () => { f.Buffs.RemoveBuff(c); selfDone = true; };
        var d = f.Probe("D", Move);
        foreach (var buff in new[] { a, b, c, d }) f.Buffs.AddBuff(buff, owner, owner);
        f.Buffs.CallBuff(list, Move);
        Assert.Equal(["A.OnPlayerMoveStart", "B.OnBuffRemove", "C.OnPlayerMoveStart", "D.OnPlayerMoveStart"], f.Fired);
        Assert.True(selfDone);
        Assert.True(b.disable && c.disable);
        // All four buffs are still listed, two of them disabled; since no entry shifts, D is not
        // skipped.
        Assert.Equal(4, list.Count);
    }

    [Fact]
    public void Nested_walks_of_the_same_list_finish_before_the_outer_walk_goes_on()
    {
        using var f = new BuffFixture();
        var (owner, list) = f.Holder();
        var a = f.Probe("A", Move);
        var b = f.Probe("B", Move, E_BuffTriggerTime.OnCoinCollect);
        // A starts a second walk from within its own hook. B therefore hears the coin before the
        // move, although the move was called first.
        a.OnMove = () => f.Buffs.CallBuff(list, E_BuffTriggerTime.OnCoinCollect);
        f.Buffs.AddBuff(a, owner, owner);
        f.Buffs.AddBuff(b, owner, owner);
        f.Buffs.CallBuff(list, Move);
        Assert.Equal(["A.OnPlayerMoveStart", "B.OnCoinCollect", "B.OnPlayerMoveStart"], f.Fired);
    }

    [Fact]
    public void A_buff_attached_during_a_walk_waits_for_the_next_walk_and_skips_no_one()
    {
        using var f = new BuffFixture();
        var (owner, list) = f.Holder();
        var a = f.Probe("A", Move);
        var b = f.Probe("B", Move);
        // The new buff goes to the end of the list while the walk is under way, and the walk must
        // not reach it.
        a.OnMove = () => f.Buffs.AddBuff(f.Probe("New", Move), owner, owner);
        f.Buffs.AddBuff(a, owner, owner);
        f.Buffs.AddBuff(b, owner, owner);
        f.Buffs.CallBuff(list, Move);
        Assert.Equal(["A.OnPlayerMoveStart", "B.OnPlayerMoveStart"], f.Fired);
        // Without this reset, the second walk would add yet another buff.
        a.OnMove = null;
        f.Fired.Clear();
        f.Buffs.CallBuff(list, Move);
        Assert.Equal(["A.OnPlayerMoveStart", "B.OnPlayerMoveStart", "New.OnPlayerMoveStart"], f.Fired);
    }

    [Fact]
    public void An_override_replaces_only_the_first_live_buff_of_its_name_and_logs_the_removal_first()
    {
        using var f = new BuffFixture();
        var (owner, list) = f.Holder();
        var first = f.Probe("Poison", Move, E_BuffTriggerTime.OnBuffRemove);
        var second = f.Probe("Poison", Move, E_BuffTriggerTime.OnBuffRemove);
        f.Buffs.AddBuff(first, owner, owner);
        f.Buffs.AddBuff(second, owner, owner);
        // Drops the lines logged by the first two additions, so that only the override's own lines
        // are compared.
        f.Log.Clear();
        var fresh = f.Probe("Poison", Move, E_BuffTriggerTime.OnBuffCreate);
        fresh.addType = E_BuffAddType.OverrideBuff;
        f.Buffs.AddBuff(fresh, owner, owner);
        Assert.True(first.disable);
        Assert.False(second.disable);
        // The replaced buff keeps its place in the list, disabled, and the new one is appended
        // rather than put in its position.
        Assert.Equal([first, second, fresh], list);
        Assert.Equal(["Poison.OnBuffRemove", "Poison.OnBuffCreate"], f.Fired);
        Assert.Equal(["PoisonBuff被移除", "添加了buff(Overide):Poison"], f.Log.Lines);
        Assert.Same(owner, fresh.Owner);
    }

    [Fact]
    public void New_buffs_of_one_name_coexist_and_each_fires()
    {
        using var f = new BuffFixture();
        var (owner, list) = f.Holder();
        f.Buffs.AddBuff(f.Probe("A", Move), owner, owner);
        f.Buffs.AddBuff(f.Probe("A", Move), owner, owner);
        f.Buffs.CallBuff(list, Move);
        Assert.Equal(2, f.Fired.Count);
        Assert.Equal(["添加了buff(NewBuff):A", "添加了buff(NewBuff):A"], f.Log.Lines);
    }

    [Fact]
    public void Removing_twice_runs_the_hook_and_logs_once()
    {
        using var f = new BuffFixture();
        var (owner, _) = f.Holder();
        var a = f.Probe("A", E_BuffTriggerTime.OnBuffRemove);
        f.Buffs.AddBuff(a, owner, owner);
        f.Log.Clear();
        f.Buffs.RemoveBuff(a);
        // The second call finds the buff already disabled and does nothing, so neither the hook
        // nor the log line is repeated.
        f.Buffs.RemoveBuff(a);
        Assert.Equal(["A.OnBuffRemove"], f.Fired);
        Assert.Equal(["ABuff被移除"], f.Log.Lines);
    }

    [Fact]
    public void A_move_countdown_of_two_ends_the_buff_at_the_second_move_with_its_log_lines()
    {
        using var f = new BuffFixture();
        var (owner, list) = f.Holder();
        var a = f.Probe("A", Move, E_BuffTriggerTime.OnBuffRemove);
        // The first move takes the count from 2 to 1, and the second takes it to 0 and ends the
        // buff. The buff still fires on that second move.
        a.continueTime = 2;
        f.Buffs.AddBuff(a, owner, owner);
        f.Buffs.CallBuff(list, Move);
        Assert.False(a.disable);
        Assert.Equal(1, a.continueTime);
        f.Log.Clear();
        f.Buffs.CallBuff(list, Move);
        Assert.True(a.disable);
        Assert.Equal(["持续时间-1，还剩:0回合", "持续时间到，Buff结束", "ABuff被移除"], f.Log.Lines);
        Assert.Equal(["A.OnPlayerMoveStart", "A.OnPlayerMoveStart", "A.OnBuffRemove"], f.Fired);
        f.Buffs.CallBuff(list, Move);
        // The third walk adds nothing to the three entries of two moves and one removal.
        Assert.Equal(3, f.Fired.Count);
    }

    [Fact]
    public void A_floor_countdown_of_two_ends_the_buff_at_the_second_floor_start()
    {
        using var f = new BuffFixture();
        var (owner, list) = f.Holder();
        var a = f.Probe("A", E_BuffTriggerTime.OnRoundStart);
        // Counted like moves but at OnRoundStart: 2 becomes 1 at the first call, and the buff ends
        // at the second.
        a.continueRoundTime = 2;
        f.Buffs.AddBuff(a, owner, owner);
        f.Buffs.CallBuff(list, E_BuffTriggerTime.OnRoundStart);
        Assert.False(a.disable);
        Assert.Contains("持续时间-1，还剩:1层", f.Log.Lines);
        f.Buffs.CallBuff(list, E_BuffTriggerTime.OnRoundStart);
        Assert.True(a.disable);
    }

    /// <summary>
    /// Both durations start at -1, which means no limit. After five calls of each kind they must
    /// still be -1, not -6.
    /// </summary>
    [Fact]
    public void Unlimited_durations_never_count_down()
    {
        using var f = new BuffFixture();
        var (owner, list) = f.Holder();
        var a = f.Probe("A", Move, E_BuffTriggerTime.OnRoundStart);
        f.Buffs.AddBuff(a, owner, owner);
        for (var i = 0; i < 5; i++)
        {
            f.Buffs.CallBuff(list, Move);
            f.Buffs.CallBuff(list, E_BuffTriggerTime.OnRoundStart);
        }
        Assert.False(a.disable);
        Assert.Equal(-1, a.continueTime);
        Assert.Equal(-1, a.continueRoundTime);
    }

    [Fact]
    public void Compaction_drops_disabled_buffs_at_the_front_middle_and_end_and_keeps_the_order()
    {
        using var f = new BuffFixture();
        var (owner, list) = f.Holder();
        var buffs = Enumerable.Range(0, 6).Select(i => f.Probe("B" + i, Move)).ToArray();
        foreach (var b in buffs) f.Buffs.AddBuff(b, owner, owner);
        // Disabling 0, 2 and 5 covers the front, the middle and the end, so 1, 3 and 4 should
        // remain in that order. The list is compacted in place, as the test holds the same
        // reference throughout.
        foreach (var i in new[] { 0, 2, 5 }) f.Buffs.RemoveBuff(buffs[i]);
        f.Buffs.RemoveDisableBuff(list);
        Assert.Equal([buffs[1], buffs[3], buffs[4]], list);
    }

    [Fact]
    public void A_transferred_buff_is_revived_on_the_replacement_and_the_others_stay_behind_disabled()
    {
        using var f = new BuffFixture();
        var (oldOwner, oldList) = f.Holder("old");
        var (newOwner, newList) = f.Holder("new");
        var carried = f.Probe("Lock", E_BuffTriggerTime.OnBuffRemove, E_BuffTriggerTime.OnBuffTranlate);
        carried.canBeTranslate = true;
        var left = f.Probe("Stay", E_BuffTriggerTime.OnBuffRemove);
        var dead = f.Probe("Dead", E_BuffTriggerTime.OnBuffRemove);
        // The releaser is a different object from both owners, so the checks below can tell that a
        // transfer changes Owner and leaves releaser alone.
        var releaser = new Kestrune.Platform.GameObject("blocker");
        foreach (var b in new[] { dead, carried, left }) f.Buffs.AddBuff(b, releaser, oldOwner);
        // This buff is disabled before the transfer, so it must not hear a second removal or be
        // revived.
        f.Buffs.RemoveBuff(dead);
        f.Fired.Clear();

        // Taking the buffs disables each live one on the old list, whether it can move or not, and
        // returns those that can. That is why both removals are recorded before the transfer hook,
        // which runs only when the buffs are given to the new owner.
        var moving = f.Buffs.TakeTranslatableBuffs(oldList);
        f.Buffs.GiveTranslatedBuffs(moving, newOwner);

        Assert.Equal(["Lock.OnBuffRemove", "Stay.OnBuffRemove", "Lock.OnBuffTranlate"], f.Fired);
        Assert.Equal([carried], newList);
        Assert.False(carried.disable);
        Assert.Same(newOwner, carried.Owner);
        Assert.Same(releaser, carried.releaser);
        Assert.True(left.disable);
        Assert.Contains(left, oldList);
        Assert.Contains(carried, oldList); // still listed there until the old object's list is cleared
    }
}
