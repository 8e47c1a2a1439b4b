/*
 * Ends runs by death, victory, leaving and closing the window, and checks what each one puts in
 * the history. The tests drive a game through the harness, push it to its end by setting hit
 * points or the floor directly, then compare the stored entry with numbers read from the live
 * game. Entries are read through Database, which first waits for the writer, because runs are
 * written apart from the frames that end them. The last test checks seeds instead: a run's seed
 * must be enough to deal its board again.
 */
using Kestrune.Game.History;
using Kestrune.Game.Meta;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.History;

/// <summary>Each way a run ends adds one entry to the history, with what the run did.</summary>
public class RunRecordTests
{
    /// <summary>The history file once the runs handed to it are written.</summary>
    private static RunHistoryDatabase Database(GameHarness h)
    {
        var history = h.Engine.World.Find(RunHistory.ObjectName)!.GetComponent<RunHistory>()!;
        // A history without a writer counts as having nothing left to write. Waiting here makes a
        // slow write fail with its own message instead of as a wrong entry count in the caller.
        Assert.True(history.writer?.WaitIdle(TimeSpan.FromSeconds(30)) ?? true, "the runs were not written");
        return history.database ?? throw new InvalidOperationException("no history database");
    }

    /// <summary>Two counted taps on the first floor, so taps and coins are not all zero.</summary>
    private static void PlayALittle(GameHarness h)
    {
        // Some taps may not count towards the floor, so the loop watches the counter and gives up
        // after ten tries. Callers rely on it stopping at exactly 2.
        for (var i = 0; i < 10 && h.Game.NowRoundClickNum < 2; i++) h.TapSafest();
        h.Game.CollectCoin(3, false, default);
    }

    [Fact]
    public void A_game_over_adds_one_entry_with_its_cause_and_numbers_and_the_restart_adds_none()
    {
        // The clock is read once the harness has control, so the run is already a little older
        // than this start; the play time check below allows for that.
        using var h = new GameHarness(seed: 93).UntilControl();
        var game = h.Game;
        var started = h.Engine.Time.Now;
        PlayALittle(h);
        // Read before the fatal tap. The entry must show this same 2, so the tap that loses the
        // run is not counted.
        var taps = game.NowRoundClickNum;
        game.Round = 7;
        var enemy = h.Board.OfType<DO_EnemyScipt>().First();
        // With hit points equal to the enemy's, a single tap on it ends the run: an enemy of 4
        // takes a player of 4 down to 0.
        game.player.HP = enemy.hp;
        h.Tap(enemy);
        Assert.True(game.b_gameover);

        var entry = Assert.Single(Database(h).Recent(10));
        Assert.Equal((RunEnd.GameOver, enemy.DO_name, 7, 93UL, 0, "冒险家", 0), (entry.End, entry.Cause, entry.Floor, entry.Seed, entry.Character, entry.CharacterName, entry.Upgrades));
        Assert.Equal((game.dungenCoin, taps, game.player.crystalsEarned), (entry.Coins, entry.Taps, entry.Crystals));
        Assert.True(entry.Coins >= 3 && entry.Taps == 2, $"coins {entry.Coins}, taps {entry.Taps}");
        // From the run's first frame: the first floor's fill came before the harness had control.
        var sinceControl = h.Engine.Time.Now - started;
        // If control came at 10 s and the run ended at 10.3 s, the entry must hold between 0.8 and
        // 2.3 s.
        Assert.InRange(entry.PlaySeconds, sinceControl + 0.5, sinceControl + 2);
        Assert.Equal(enemy.DO_name, entry.EndLabel);

        // The run restarts by itself: the old run is not recorded again as it goes.
        var loads = h.Engine.Scenes.LoadCount;
        // A rising load count marks the restart, so it is noted before waiting. The count of
        // entries is checked only when the new run has control, after the old one has gone.
        Assert.True(h.Host.RunUntil(() => h.Engine.Scenes.LoadCount > loads, 3));
        h.UntilControl();
        Assert.Equal(1, Database(h).Count());
    }

    /// <summary>
    /// A win is recorded when the game ends, not when the panel is closed, so leaving afterwards
    /// must not add a second entry marked as left.
    /// </summary>
    [Fact]
    public void A_victory_adds_one_entry_and_leaving_by_the_end_panel_adds_none()
    {
        using var h = new GameHarness(seed: 92).UntilControl().Immortal();
        var game = h.Game;
        // Jumping to floor 100 leaves one floor to clear for the victory, and the entry must name
        // that floor.
        game.Round = 100;
        while (!game.b_gameover && game.NowRoundClickNum < game.nextRoundNeedNum) h.TapSafest();
        // The victory may come some frames after the last needed tap, so the game is run on for up
        // to five seconds.
        Assert.True(h.Host.RunUntil(() => game.b_gameover, 5));

        var entry = Assert.Single(Database(h).Recent(10));
        Assert.Equal((RunEnd.Victory, "", 100, "胜利"), (entry.End, entry.Cause, entry.Floor, entry.EndLabel));
        Assert.Equal(game.runTaps, entry.Taps);

        h.Host.Click(game.uIManager.GameOverUIGroup.Find("ExitButton")!.Position);
        h.Host.Frames(3);
        Assert.Equal(PlayerScene.Name, h.Engine.Scenes.ActiveScene);
        Assert.Equal(1, Database(h).Count());
    }

    /// <summary>
    /// Leaving is recorded with an empty cause and the floor reached. The second run, left without
    /// a tap, shows that counters and seed start afresh.
    /// </summary>
    [Fact]
    public void Leaving_mid_floor_adds_one_left_entry_and_the_next_run_its_own()
    {
        using var h = new GameHarness(seed: 94).UntilControl();
        PlayALittle(h);
        var game = h.Game;
        game.ExitDungen();
        h.Host.Frames(3);
        Assert.Equal(PlayerScene.Name, h.Engine.Scenes.ActiveScene);
        var left = Assert.Single(Database(h).Recent(10));
        Assert.Equal((RunEnd.Left, "", 1, "离开", 2), (left.End, left.Cause, left.Floor, left.EndLabel, left.Taps));

        // The next run from the character screen, left at once.
        h.Host.Click(h.Engine.World.Find("GameStartButton")!.Position);
        h.UntilControl();
        h.Game.ExitDungen();
        h.Host.Frames(3);
        // Recent lists the newest first, so index 0 is the run without taps and index 1 the one
        // with two.
        var both = Database(h).Recent(10);
        Assert.Equal(2, both.Count);
        Assert.Equal(0, both[0].Taps);
        Assert.NotEqual(both[1].Seed, both[0].Seed);
    }

    public static TheoryData<bool, RunEnd> Closings() => new()
    {
        // the run has just ended with a game over, what the history keeps
        { false, RunEnd.Left },
        { true, RunEnd.GameOver },
    };

    /// <summary>
    /// Shutdown has to record a run still being played, yet must not add a left entry on top of a
    /// game over already recorded.
    /// </summary>
    [Theory]
    [MemberData(nameof(Closings))]
    public void Closing_the_window_records_a_run_in_progress_as_left_and_an_ended_one_once(bool justDied, RunEnd kept)
    {
        using var h = new GameHarness(seed: 95).UntilControl();
        var game = h.Game;
        if (justDied)
        {
            var enemy = h.Board.OfType<DO_EnemyScipt>().First();
            game.player.HP = enemy.hp;
            h.Tap(enemy);
            Assert.True(game.b_gameover);
        }
        h.Engine.Shutdown();
        // Whatever tears the scene down afterwards records nothing more.
        game.OnDestroy();
        var entry = Assert.Single(Database(h).Recent(10));
        Assert.Equal(kept, entry.End);
    }

    [Fact]
    public void The_first_runs_seed_is_the_launch_seed_and_playing_it_again_deals_the_same_board()
    {
        // Sorting by row and column makes the text independent of the order in which the board
        // lists its objects. Only names and positions are compared, not hit points.
        static string Board(GameHarness h) => string.Join(",", h.Board.OrderBy(o => o.ID_Y).ThenBy(o => o.ID_X).Select(o => o.DO_name));
        using var first = new GameHarness(seed: 123456789).UntilControl();
        Assert.Equal(123456789UL, first.Game.runSeed);
        var board = Board(first);
        first.Game.ExitDungen();
        first.Host.Frames(3);
        first.Host.Click(first.Engine.World.Find("GameStartButton")!.Position);
        first.UntilControl();
        // The second run's seed is picked by the game, so it is read back here and later given to
        // a fresh harness as its launch seed. Equal boards then prove that nothing left from the
        // first run affects the deal.
        var second = first.Game.runSeed;
        var secondBoard = Board(first);

        using var again = new GameHarness(seed: 123456789).UntilControl();
        Assert.Equal(board, Board(again));
        using var replay = new GameHarness(seed: second).UntilControl();
        Assert.Equal(secondBoard, Board(replay));
    }
}
