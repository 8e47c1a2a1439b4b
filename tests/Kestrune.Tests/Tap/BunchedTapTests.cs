using Kestrune.Game.Objects;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Tests.Tap;

/// <summary>
/// Input that arrives bunched (several presses and releases in one frame, a press in the very
/// frame after a turn settles) resolves as the same taps one at a time would: every accepted
/// tap's move start comes before the next tap is accepted.
/// </summary>
public class BunchedTapTests
{
    /// <summary>"tap" when the player hears a tap, "move" at each move start, in order.</summary>
    private static List<string> Watch(GameHarness h)
    {
        var order = new List<string>();
        var game = h.Game;
        var watch = new HookBuff("观察", E_BuffTriggerTime.BeforePlayerClickDungenObj, E_BuffTriggerTime.OnPlayerMoveStart)
        {
            BeforeClick = () => order.Add("tap"),
            MoveStarted = () => order.Add("move"),
        };
        game.buffManager.AddBuff(watch, null, game.player.GameObject);
        return order;
    }

    private static void MakeDodge(GameHarness h, DungenObjScript obj) =>
        h.Game.buffManager.AddBuff(HookBuff.Dodge(obj), obj.GameObject, obj.GameObject);

    /// <summary>A whole press and release queued for the next frame.</summary>
    private static void QueueTap(GameHarness h, DungenObjScript obj)
    {
        var p = h.CanvasOf(obj);
        h.Host.PointerDown(p);
        h.Host.PointerUp(p);
    }

    private static void AssertAlternates(List<string> order, int taps)
    {
        Assert.Equal(Enumerable.Range(0, taps).SelectMany(_ => new[] { "tap", "move" }), order);
    }

    public static TheoryData<int> TapsInOneFrame => new() { 2, 3, 6 };

    [Theory]
    [MemberData(nameof(TapsInOneFrame))]
    public void Taps_on_objects_that_stay_all_resolve_in_one_frame_each_after_the_last_ones_move(int taps)
    {
        using var h = new GameHarness(seed: 5).UntilControl().Immortal();
        var order = Watch(h);
        var targets = h.Board.Where(o => o is not DO_Altar).Take(taps).ToList();
        Assert.Equal(taps, targets.Count);
        foreach (var t in targets) MakeDodge(h, t);
        foreach (var t in targets) QueueTap(h, t);
        h.Host.Frame();
        h.Host.Frame(); // the last tap's move start
        AssertAlternates(order, taps);
        Assert.Equal(0, h.Game.NowRoundClickNum);
        Assert.True(h.Game.c_checkPlayerMove!.IsDone);
        Assert.True(h.Game.b_control);
    }

    [Fact]
    public void A_second_tap_bunched_behind_a_tap_that_removes_waits_and_comes_after_the_first_ones_move()
    {
        using var h = new GameHarness(seed: 5).UntilControl().Immortal();
        var order = Watch(h);
        var first = h.Safest();
        var second = h.Board.First(o => o != first && o is not DO_Altar && !o.isLock);
        QueueTap(h, first);
        QueueTap(h, second);
        h.Host.Frame();
        // Input is closed while the first object shrinks: the second tap waits, unseen by the rules.
        Assert.Equal(["tap"], order);
        Assert.Equal(1, h.Game.waitingTaps.Count);
        h.UntilSettled();
        h.Host.Frames(2);
        h.UntilSettled();
        h.Host.Frames(2);
        AssertAlternates(order, 2);
        Assert.Equal(0, h.Game.waitingTaps.Count);
    }

    public static TheoryData<int> PairsPerFrame => new() { 1, 2, 4 };

    /// <summary>
    /// A player hammering the board: every frame brings whole presses and releases on several
    /// objects, so a tap lands in the very frame after each turn settles, before the routine
    /// phase would have started the last tap's move.
    /// </summary>
    [Theory]
    [MemberData(nameof(PairsPerFrame))]
    public void Hammering_the_board_every_frame_never_lets_a_tap_overtake_a_move_start(int pairs)
    {
        using var h = new GameHarness(seed: 7).UntilControl().Immortal();
        var order = Watch(h);
        var game = h.Game;
        var round = game.Round;
        for (var frame = 0; frame < 600 && game.Round == round && !game.b_gameover; frame++)
        {
            var board = h.Board.Where(o => o.GameObject.ActiveInHierarchy && o is not DO_Altar).ToList();
            for (var i = 0; i < pairs && board.Count > 0; i++) QueueTap(h, board[(frame + i) % board.Count]);
            h.Host.Frame();
        }
        Assert.True(game.Round > round, "hammering should clear the floor");
        var taps = order.Count(o => o == "tap");
        Assert.True(taps >= game.nextRoundNeedNum, $"only {taps} taps were accepted");
        // The floor's last tap has its move start made by the next floor routine.
        AssertAlternates(order, taps);
    }
}
