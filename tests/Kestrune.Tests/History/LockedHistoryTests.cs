using Kestrune.Game.History;
using Kestrune.Game.Objects;
using Kestrune.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Kestrune.Tests.History;

/// <summary>
/// Another process holds the history's write lock: a run's end does not wait for it, the run is
/// kept with a notice on screen, and it is written once the lock goes, by the next attempt or at
/// the exit.
/// </summary>
public class LockedHistoryTests
{
    private static RunHistory History(GameHarness h) => h.Engine.World.Find(RunHistory.ObjectName)!.GetComponent<RunHistory>()!;

    private static HistoryWaitingNotice Notice(GameHarness h) =>
        h.Engine.World.Find(HistoryWaitingNotice.ObjectName)!.GetComponent<HistoryWaitingNotice>()!;

    /// <summary>The history of this game, reopened with the busy timeout the test needs.</summary>
    private static RunHistory WithBusyTimeout(GameHarness h, TimeSpan busy)
    {
        var history = History(h);
        history.database = RunHistoryDatabase.Open(h.Data.File(RunHistoryDatabase.FileName), out var problem, busy);
        Assert.Null(problem);
        return history;
    }

    /// <summary>A second connection holding a write transaction, as another game or a tool would.</summary>
    private static SqliteConnection Lock(GameHarness h)
    {
        var c = new SqliteConnection("Data Source=" + h.Data.File(RunHistoryDatabase.FileName) + ";Pooling=False");
        c.Open();
        Sql(c, "BEGIN IMMEDIATE");
        return c;
    }

    private static void Sql(SqliteConnection c, string sql)
    {
        using var q = c.CreateCommand();
        q.CommandText = sql;
        q.ExecuteNonQuery();
    }

    private static void Die(GameHarness h)
    {
        var enemy = h.Board.OfType<DO_EnemyScipt>().First();
        h.Game.player.HP = enemy.hp;
        h.Tap(enemy);
        Assert.True(h.Game.b_gameover);
    }

    private static int RunsInFile(GameHarness h) => RunHistoryDatabase.Open(h.Data.File(RunHistoryDatabase.FileName), out _)!.Count();

    [Fact]
    public void A_run_ends_at_once_on_a_locked_file_and_waits_with_the_next_run_until_the_lock_goes()
    {
        using var h = new GameHarness(seed: 96).UntilControl();
        // The writer waits for the lock longer than the test takes: a frame that waited too would never return.
        var history = WithBusyTimeout(h, TimeSpan.FromMinutes(5));
        var wall = 0.0;
        history.wallSeconds = () => wall;
        using var other = Lock(h);
        Die(h);
        // The frames of the run's end have returned while the only attempt still waits for the lock.
        var writer = history.writer!;
        Assert.Equal((1, 0), (writer.Unwritten, writer.Attempts));
        h.Host.Run(1.2f);
        Assert.False(Notice(h).Strip.ActiveSelf);

        // The notice goes by the wall's clock, as the write does: game time alone does not show it.
        wall += history.noticeAfter;
        h.Host.Frames(2);
        Assert.True(Notice(h).Strip.ActiveInHierarchy);
        Assert.Equal("有 1 局战绩尚未写入，稍后自动补写", Notice(h).Label.Text);

        // The next run ends while the file is still held: both wait, and the notice counts them.
        var loads = h.Engine.Scenes.LoadCount;
        Assert.True(h.Host.RunUntil(() => h.Engine.Scenes.LoadCount > loads, 5));
        h.UntilControl();
        Die(h);
        h.Host.Frame();
        Assert.Equal(2, writer.Unwritten);
        Assert.Equal("有 2 局战绩尚未写入，稍后自动补写", Notice(h).Label.Text);

        // The statistics show the waiting runs with the file's; once written, still once each.
        Assert.Equal((2, 2), StatsShown(h));
        Sql(other, "COMMIT");
        Assert.True(writer.WaitIdle(TimeSpan.FromSeconds(30)));
        h.Host.Frame();
        Assert.False(Notice(h).Strip.ActiveSelf);
        Assert.Equal(2, RunsInFile(h));
        Assert.Equal(0, writer.Failures);
        Assert.Equal((2, 2), StatsShown(h));
    }

    /// <summary>Opens the statistics screen afresh: the runs it counts and the rows it lists.</summary>
    private static (int Total, int Listed) StatsShown(GameHarness h)
    {
        StatsSceneManager.Open(h.Engine);
        h.Host.Frame();
        var m = h.Engine.World.Find(StatsSceneManager.ObjectName)!.GetComponent<StatsSceneManager>()!;
        return (m.view.Total, m.runs.Count);
    }

    [Fact]
    public void A_failed_attempt_is_logged_shown_and_tried_again_on_the_game_clock()
    {
        using var h = new GameHarness(seed: 97).UntilControl();
        var history = WithBusyTimeout(h, TimeSpan.FromSeconds(1));
        var other = Lock(h);
        Die(h);
        var writer = history.writer!;
        Assert.False(writer.WaitIdle(TimeSpan.FromSeconds(30)));
        Assert.True(writer.Failing);
        h.Host.Frame();
        Assert.True(Notice(h).Strip.ActiveInHierarchy);
        Assert.Contains(h.Log.Lines, l => l.StartsWith("history: 1 finished runs could not be written (in use by another process", StringComparison.Ordinal));

        Sql(other, "COMMIT");
        other.Dispose();
        // Nothing is tried before the retry is due; then it is, and the run is written once.
        h.Host.Run((float)history.retrySeconds / 2);
        Assert.Equal(1, writer.Attempts);
        h.Host.Run((float)history.retrySeconds / 2 + 0.1f);
        Assert.True(writer.WaitIdle(TimeSpan.FromSeconds(30)));
        h.Host.Frame();
        Assert.False(Notice(h).Strip.ActiveSelf);
        Assert.Equal(1, RunsInFile(h));
        Assert.Contains("history: the runs that waited are written", h.Log.Lines);
    }

    public static TheoryData<bool> Exits() => new() { true, false };

    [Theory]
    [MemberData(nameof(Exits))]
    public void At_the_exit_a_waiting_run_is_written_or_else_named_in_the_log(bool lockGoneBeforeExit)
    {
        using var h = new GameHarness(seed: 98).UntilControl();
        var history = WithBusyTimeout(h, TimeSpan.FromSeconds(1));
        history.exitLimit = TimeSpan.FromSeconds(1);
        var other = Lock(h);
        Die(h);
        Assert.False(history.writer!.WaitIdle(TimeSpan.FromSeconds(30)));
        if (lockGoneBeforeExit) Sql(other, "COMMIT");

        h.Engine.Shutdown();
        var lost = h.Log.Lines.Where(l => l.StartsWith("history: a run could not be written and ends with the process", StringComparison.Ordinal)).ToList();
        if (!lockGoneBeforeExit) Sql(other, "COMMIT");
        other.Dispose();
        if (lockGoneBeforeExit)
        {
            Assert.Empty(lost);
            Assert.Equal(1, RunsInFile(h));
        }
        else
        {
            Assert.Contains("seed 98", Assert.Single(lost));
            Assert.Equal(0, RunsInFile(h));
        }
    }
}
