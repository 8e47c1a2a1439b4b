/*
 * Checks the state the run keeps for itself: the layout of the grid, the coin totals, the move to
 * the next floor and the counters on display. Tests start from a harness that has been run until
 * the player has control. The floor tests then set b_control and the tap count by hand and call
 * CheckNextRound directly, so its decision is seen without any real taps.
 */
using System.Numerics;
using Kestrune.Game.Presentation;
using Kestrune.Tests.Support;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Tests.Grid;

public class RunStateTests
{
    [Fact]
    public void The_grid_runs_row_by_row_from_the_top_and_each_cell_sits_at_its_offsets()
    {
        using var h = new GameHarness().UntilControl();
        var g = h.Game;
        Assert.Equal(
            [(0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1), (0, 2), (1, 2), (2, 2)],
            g.spawnPositions.Select(c => (c.ID_X, c.ID_Y)));
        // X grows to the right and Y is subtracted downwards: column 2 adds two X distances, row 2
        // takes off two Y distances.
        Assert.Equal(new Vector2(g.dungenObjStartX + 2 * g.dungenObjDistanceX, g.dungenObjStartY), g.GetSpawnPositionData(2, 0).position);
        Assert.Equal(new Vector2(g.dungenObjStartX, g.dungenObjStartY - 2 * g.dungenObjDistanceY), g.GetSpawnPositionData(0, 2).position);
        // A cell outside the grid falls back to the first one instead of failing.
        Assert.Equal(g.spawnPositions[0], g.GetSpawnPositionData(5, 5));
        // Callers get the run's own list and not a copy, so changing it changes the grid.
        Assert.Same(g.spawnPositions, g.GetSpawnPositionDataList());
        Assert.Equal(60, h.Engine.Time.TargetFrameRate);
        // Every object stands in the cell it was given.
        foreach (var o in h.Board) Assert.Equal(g.GetSpawnPositionData(o.ID_X, o.ID_Y).position, o.Position);
    }

    [Fact]
    public void Collecting_coins_credits_the_run_and_the_total_and_tells_the_player_once()
    {
        using var h = new GameHarness().UntilControl();
        var log = new List<string>();
        var player = h.Game.player.GameObject;
        h.Game.buffManager.AddBuff(new RecordingBuff("Coin", log, E_BuffTriggerTime.OnCoinCollect), player, player);
        var before = h.Game.worldData.coin;
        // Counted beforehand because only the difference matters: the first collection adds no
        // effect, the second, with true, adds exactly one.
        var effects = h.Engine.World.FindAllWithTag(EffectManager.EffectTag).Count;
        h.Game.CollectCoin(3, false, Vector2.Zero);
        Assert.Equal(3, h.Game.dungenCoin);
        Assert.Equal(before + 3, h.Game.worldData.coin);
        // The log must hold a single entry for three coins: the trigger fires per collection and
        // not per coin.
        Assert.Equal(["Coin.OnCoinCollect"], log);
        Assert.Equal(effects, h.Engine.World.FindAllWithTag(EffectManager.EffectTag).Count);
        Assert.Equal("3", h.Game.uIManager.text_CollectCoin.Text);
        h.Game.CollectCoin(2, true, Vector2.Zero);
        Assert.Equal(effects + 1, h.Engine.World.FindAllWithTag(EffectManager.EffectTag).Count);
    }

    [Fact]
    public void The_floor_goes_on_while_objects_remain_below_the_tap_goal()
    {
        using var h = new GameHarness().UntilControl();
        var g = h.Game;
        // Cleared first, so that only CheckNextRound can have given control back.
        g.b_control = false;
        // One below the goal is the last count at which the floor still goes on.
        g.NowRoundClickNum = g.nextRoundNeedNum - 1;
        g.CheckNextRound();
        Assert.True(g.b_control);
    }

    [Fact]
    public void Reaching_the_tap_goal_starts_the_next_floor_although_objects_remain()
    {
        using var h = new GameHarness().UntilControl();
        var g = h.Game;
        g.b_control = false;
        g.NowRoundClickNum = g.nextRoundNeedNum;
        g.CheckNextRound();
        // Control stays off until the next floor has been set up.
        Assert.False(g.b_control);
        Assert.True(h.Host.RunUntil(() => g.Round == 2, 5));
        Assert.Equal(0, g.NowRoundClickNum);
        // The new floor fills the whole grid of 3 by 3.
        Assert.Equal(9, h.Board.Count);
    }

    [Fact]
    public void After_the_run_has_ended_no_floor_starts()
    {
        using var h = new GameHarness().UntilControl();
        var g = h.Game;
        g.b_gameover = true;
        g.b_control = false;
        g.NowRoundClickNum = g.nextRoundNeedNum;
        g.CheckNextRound();
        // Time has to pass here, since a floor starts with a delay and a wrong start would not
        // show at once.
        h.Host.Run(3);
        Assert.Equal(1, g.Round);
        Assert.False(g.b_control);
    }

    [Fact]
    public void Writing_the_counters_always_refreshes_the_display()
    {
        using var h = new GameHarness().UntilControl();
        var g = h.Game;
        g.uIManager.text_dungenRound.Text = "stale";
        // Assigning the same value is deliberate: the setter has to rewrite the text even when
        // nothing changed.
        g.Round = g.Round;
        Assert.Equal("1", g.uIManager.text_dungenRound.Text);
        var icon = g.uIManager.moveIconGrouup.Children[0].GetComponent<Kestrune.Platform.Ui.UiImage>()!;
        icon.Sprite = "stale";
        g.NowRoundClickNum = 0;
        Assert.Equal(g.uIManager.moveIcon1, icon.Sprite);
        g.NowRoundClickNum = 1;
        Assert.Equal(g.uIManager.moveIcon2, icon.Sprite);
    }
}
