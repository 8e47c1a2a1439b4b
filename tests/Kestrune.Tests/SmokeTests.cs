/*
 * Plays the whole game through GameHarness as a broad check: the first floor opens with a full,
 * full-size board, and a minute of simulated tapping keeps reaching new floors.
 */
using Kestrune.Game.Run;
using Kestrune.Tests.Support;

namespace Kestrune.Tests;

public class SmokeTests
{
    [Fact]
    public void The_first_floor_fills_all_nine_cells_and_opens_input()
    {
        using var h = new GameHarness().UntilControl();
        Assert.Equal(9, h.Board.Count);
        Assert.Equal(1, h.Game.Round);
        Assert.All(h.Board, o => Assert.Equal(System.Numerics.Vector2.One, o.GameObject.LocalScale));
    }

    [Fact]
    public void A_minute_of_play_runs_on_the_simulated_clock_through_floors_and_restarts()
    {
        using var h = new GameHarness(seed: 3).UntilControl();
        var start = h.Engine.Time.Now;
        var floorsSeen = 0;
        var lastRound = 0;
        var cell = 0;
        while (h.Engine.Time.Now - start < 60)
        {
            var game = GameManager.gameManager;
            if (game is { b_control: true, b_gameover: false } && game.gameObjectManager.dungenObjList.Count > 0)
            {
                var board = game.gameObjectManager.dungenObjList;
                // Steps through the board in turn and wraps at its current size: with 9 objects, a
                // cell value of 10 taps index 1.
                h.Tap(board[cell++ % board.Count]);
            }
            else h.Host.Frame();
            // Counts changes of Round, so floor 1 counts once and a restart from floor 4 back to 1
            // counts again.
            if (GameManager.gameManager is { } g && g.Round != lastRound)
            {
                lastRound = g.Round;
                floorsSeen++;
            }
        }
        Assert.True(floorsSeen >= 5, $"only {floorsSeen} floors in a minute");
    }
}
