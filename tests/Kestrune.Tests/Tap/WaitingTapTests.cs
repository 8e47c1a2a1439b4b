using System.Numerics;
using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Game.Presentation;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Tests.Enemies;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;
using static Kestrune.Game.Buffs.BuffManager;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Tap;

/// <summary>
/// A tap made while input is closed (the last tapped object still shrinking away) waits and is
/// carried out once input opens, if the object it was made on still stands in its cell; at 1×
/// animation speed, clicks a tenth of a second apart are each carried out.
/// </summary>
public class WaitingTapTests
{
    private const float ClickGap = 0.1f;

    /// <summary>Bare floor tiles, each removed and counted by a tap, and a log of taps and move starts.</summary>
    private static (GameHarness H, List<string> Order) Board()
    {
        var h = Arena.Open();
        h.Immortal();
        var order = new List<string>();
        var game = h.Game;
        var watch = new HookBuff("观察", E_BuffTriggerTime.BeforePlayerClickDungenObj, E_BuffTriggerTime.OnPlayerMoveStart)
        {
            BeforeClick = () => order.Add("tap " + game.selectDungenObj!.ID_X + "," + game.selectDungenObj.ID_Y),
            MoveStarted = () => order.Add("move"),
        };
        game.buffManager.AddBuff(watch, null, game.player.GameObject);
        return (h, order);
    }

    /// <summary>A quick click (press and release in one frame), then the game runs on until <paramref name="after"/> seconds have passed (one frame at least).</summary>
    private static void Click(GameHarness h, DungenObjScript obj, float after = ClickGap)
    {
        var p = h.CanvasOf(obj);
        h.Host.PointerDown(p);
        h.Host.PointerUp(p);
        h.Host.Frame();
        h.Host.Run(after - h.Host.FrameSeconds);
    }

    private static List<GameObject> Marks(GameHarness h) =>
        h.Host.World.FindAllWithTag(EffectManager.EffectTag).Where(g => g.Name == EffectTemplates.DroppedTapMarkName && !g.IsDestroyed).ToList();

    private static void AssertMarkedAt(GameHarness h, Vector2 cell)
    {
        var marks = Marks(h);
        Assert.True(marks.Count == 1, $"{marks.Count} marks of a dropped tap");
        Assert.Equal(cell, marks[0].Position);
    }

    [Fact]
    public void Three_clicks_a_tenth_of_a_second_apart_at_normal_speed_are_all_carried_out_in_order()
    {
        var (h, order) = Board();
        using var _ = h;
        Assert.Equal(1f, h.Engine.Time.AnimationSpeed);
        var (a, b, c) = (h.At(0, 0), h.At(1, 0), h.At(2, 0));

        Click(h, a);
        // The first tile is still shrinking: input is closed when the second click comes.
        Assert.False(h.Game.b_control);
        Click(h, b);
        Click(h, c);
        h.UntilSettled();
        h.Host.Run(1);

        Assert.Equal(["tap 0,0", "move", "tap 1,0", "move", "tap 2,0", "move"], order);
        Assert.Equal(3, h.Game.NowRoundClickNum);
        Assert.DoesNotContain(a, h.Board);
        Assert.DoesNotContain(b, h.Board);
        Assert.DoesNotContain(c, h.Board);
        Assert.Empty(Marks(h));
        Assert.Equal(0, h.Game.waitingTaps.Count);
    }

    /// <summary>What happens to the second tile while its tap waits.</summary>
    public enum Meanwhile { TurnedIntoAnotherObject, PlacedAnew, Locked }

    [Theory]
    [InlineData(Meanwhile.TurnedIntoAnotherObject)]
    [InlineData(Meanwhile.PlacedAnew)]
    [InlineData(Meanwhile.Locked)]
    public void A_waiting_tap_whose_object_changed_is_dropped_and_its_cell_shows_it(Meanwhile meanwhile)
    {
        var (h, order) = Board();
        using var _ = h;
        var (a, b) = (h.At(0, 0), h.At(1, 1));
        var cell = h.Game.GetSpawnPositionData(1, 1).position;
        Click(h, a);
        Click(h, b, after: 0);
        Assert.Equal(1, h.Game.waitingTaps.Count);

        // As an explosion, a sweeper or a blocker would, between the two taps.
        switch (meanwhile)
        {
            case Meanwhile.TurnedIntoAnotherObject:
                h.Place<DO_Coin>(E_DO_TYPE.TREASURE, "金币", 1, 1);
                break;
            case Meanwhile.PlacedAnew:
                b.InitData();
                break;
            case Meanwhile.Locked:
                b.isLock = true;
                break;
        }
        h.UntilSettled();
        h.Host.Frames(2);

        Assert.Equal(["tap 0,0", "move"], order);
        Assert.Equal(1, h.Game.NowRoundClickNum);
        Assert.Equal(0, h.Game.waitingTaps.Count);
        AssertMarkedAt(h, cell);
        // A brief mark: it is gone within a second.
        h.Host.Run(1);
        Assert.Empty(Marks(h));
    }

    [Fact]
    public void At_most_two_taps_wait_and_a_third_is_dropped_at_once_with_its_mark()
    {
        var (h, order) = Board();
        using var _ = h;
        var (a, b, c, d) = (h.At(0, 0), h.At(1, 0), h.At(2, 0), h.At(0, 2));
        Click(h, a, after: 0);
        Click(h, b, after: 0);
        Click(h, c, after: 0);
        Assert.Empty(Marks(h));
        Click(h, d, after: 0);
        Assert.Equal(WaitingTaps.Capacity, h.Game.waitingTaps.Count);
        AssertMarkedAt(h, h.Game.GetSpawnPositionData(0, 2).position);

        h.UntilSettled();
        h.Host.Run(1);
        Assert.Equal(["tap 0,0", "move", "tap 1,0", "move", "tap 2,0", "move"], order);
        Assert.Contains(d, h.Board);
    }

    [Fact]
    public void A_waiting_tap_is_not_carried_out_when_the_move_start_before_it_ends_the_run()
    {
        var (h, order) = Board();
        using var _ = h;
        var game = h.Game;
        var archer = h.Enemy<DO_Enemy_Arrow>("骷髅弓箭手", 2, 2, hp: 5);
        // Its arrow flies at the next move start: the one that follows the first tap.
        archer.Live<Buff_ArrowAtack>()!.nowTime = 1;
        game.player.HP = 1;
        var coins = h.Place<DO_Coin>(E_DO_TYPE.TREASURE, "金币", 1, 1);
        var money = game.dungenCoin;

        Click(h, h.At(0, 0), after: 0);
        Click(h, coins, after: 0);
        Assert.Equal(1, game.waitingTaps.Count);
        h.Host.Run(1);

        Assert.True(game.b_gameover);
        Assert.Equal(["tap 0,0", "move"], order);
        Assert.Equal(money, game.dungenCoin);
        Assert.Equal(0, game.waitingTaps.Count);
    }

    /// <summary>Panels that can open while a tap waits.</summary>
    public enum Panel { Settings, ExitQuestion, Character }

    [Theory]
    [InlineData(Panel.Settings)]
    [InlineData(Panel.ExitQuestion)]
    [InlineData(Panel.Character)]
    public void A_waiting_tap_is_dropped_when_a_panel_opens_before_input_does(Panel panel)
    {
        var (h, order) = Board();
        using var _ = h;
        var game = h.Game;
        var b = h.At(1, 1);
        Click(h, h.At(0, 0), after: 0);
        Click(h, b, after: 0);
        Assert.Equal(1, game.waitingTaps.Count);

        switch (panel)
        {
            case Panel.Settings:
                h.Host.PressKey(Key.O);
                break;
            case Panel.ExitQuestion:
                game.uIManager.ShowExitConfirm();
                break;
            case Panel.Character:
                game.uIManager.ShowPlayerDetail();
                break;
        }
        h.Host.Frames(2);
        Assert.False(game.b_control);
        Assert.Equal(0, game.waitingTaps.Count);
        AssertMarkedAt(h, game.GetSpawnPositionData(1, 1).position);

        // Closed again once input is open: the dropped tap stays dropped.
        h.UntilSettled();
        h.Host.Frames(2);
        h.Host.PressKey(Key.Escape);
        h.Host.Run(1);
        Assert.False(game.uIManager.AnyPanelOpen);
        Assert.Equal(["tap 0,0", "move"], order);
        Assert.Contains(b, h.Board);
    }

    [Fact]
    public void A_press_held_while_input_is_closed_opens_the_details_only_once_input_opens()
    {
        var (h, order) = Board();
        using var _ = h;
        var game = h.Game;
        var b = h.At(1, 1);
        // A slower shrink than the board's, so the closed moment outlasts a long press.
        game.gameObjectManager.spawnSpeed = 1;
        Click(h, h.At(0, 0), after: 0);
        h.Host.PointerDown(h.CanvasOf(b));
        h.Host.Frame();
        Assert.False(game.b_control);
        h.Host.Run(LongPressSeconds + ClickGap);
        // Well past the long press, but the turn has not settled: no details yet.
        Assert.False(game.b_control);
        Assert.False(game.b_uiActive);

        h.UntilSettled();
        h.Host.Frames(2);
        Assert.True(game.b_uiActive);
        h.Host.PointerUp(h.CanvasOf(b));
        h.Host.Frames(2);
        Assert.Equal(["tap 0,0", "move"], order);
        Assert.Contains(b, h.Board);
    }
}
