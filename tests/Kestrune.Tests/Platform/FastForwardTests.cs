/*
 * Plays the same seeded game twice, with fixed steps and with FastForward, and compares the floor
 * notes and the number of frames. Play taps the first listed object whenever the game gives
 * control and runs plain frames otherwise. Equal notes in fewer frames are the pass mark.
 */
using Kestrune.Game.Run;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Platform;

public class FastForwardTests
{
    /// <summary>Plays by one simple rule (tap the first object on the board) and notes each floor as it opens.</summary>
    private static (List<string> Floors, long Frames) Play(bool fast)
    {
        using var h = new GameHarness(seed: 21).UntilControl();
        h.Host.FastForward = fast;
        var floors = new List<string>();
        var seen = 0;
        // Ends after six floors or at engine time 600, so a run that meets a game over early still
        // returns.
        while (floors.Count < 6 && h.Engine.Time.Now < 600)
        {
            var g = GameManager.gameManager;
            if (g is null || g.b_gameover) { h.Host.Frame(); continue; }
            if (g.b_control && g.Round != seen)
            {
                seen = g.Round;
                // Sorting by position keeps the list's own order out of the note, and enemy hp
                // makes a difference in combat visible.
                var board = g.gameObjectManager.dungenObjList
                    .OrderBy(o => o.ID_Y).ThenBy(o => o.ID_X)
                    .Select(o => o.DO_name + (o is Kestrune.Game.Objects.DO_EnemyScipt e ? e.hp.ToString() : ""));
                floors.Add($"{g.Round}: hp {g.player.HP} coins {g.dungenCoin} | {string.Join(",", board)}");
            }
            if (g.b_control && g.gameObjectManager.dungenObjList.Count > 0) h.Tap(g.gameObjectManager.dungenObjList[0]);
            else h.Host.Frame();
        }
        return (floors, h.Engine.Time.FrameCount);
    }

    [Fact]
    public void A_fast_run_reaches_the_same_floors_as_a_fixed_step_run_in_fewer_frames()
    {
        var (steady, steadyFrames) = Play(fast: false);
        var (fast, fastFrames) = Play(fast: true);
        Assert.True(steady.Count >= 3, "the rule should clear a few floors");
        Assert.Equal(steady, fast);
        Assert.True(fastFrames < steadyFrames, $"{fastFrames} frames fast, {steadyFrames} steady");
    }
}
