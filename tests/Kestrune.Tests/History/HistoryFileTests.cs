/*
 * Exercises the run history database directly on a file in a temporary folder, and through the
 * start screen of a whole game. Runs built by `Entry` are added through `Open`, read back as
 * entries and per-character statistics, and checked again over a separate SQLite connection. Files
 * spoiled by `MakeUnusable` must be refused with a reason and keep their bytes, while the game
 * still plays. The last two tests put two writers on one file, first competing with a long wait,
 * then with one holding the write lock past the other's patience.
 */
using Kestrune.Game.History;
using Kestrune.Game.Meta;
using Kestrune.Game.Objects;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Kestrune.Tests.History;

/// <summary>The history file itself: its layout, a file that is not one, and two writers at once.</summary>
public class HistoryFileTests
{
    /// <summary>
    /// Most values derive from the floor, so runs on different floors differ in several columns.
    /// The seed sits just below `ulong.MaxValue`, beyond the range of a signed 64-bit integer. A
    /// cause is kept only for `RunEnd.GameOver`, and odd floors have no blessings, which covers the
    /// empty list too.
    /// </summary>
    private static RunEntry Entry(int character, int floor, RunEnd end = RunEnd.GameOver, string cause = "哥布林士兵", int minute = 0) => new()
    {
        EndedAt = new DateTimeOffset(2026, 12, 1, 10, minute, 0, TimeSpan.Zero),
        Character = character,
        CharacterName = "角色" + character,
        Upgrades = 1,
        Seed = ulong.MaxValue - (ulong)floor,
        Floor = floor,
        End = end,
        Cause = end == RunEnd.GameOver ? cause : "",
        Coins = 40 + floor,
        Crystals = 3,
        Taps = 5 * floor,
        Blessings = floor % 2 == 0 ? ["力量祝福", "护甲祝福"] : [],
        PlaySeconds = 61.5,
    };

    /// <summary>
    /// Fails the test at once if the file is refused, so callers can use the result without a null
    /// check.
    /// </summary>
    private static RunHistoryDatabase Open(TempDataFolder folder, TimeSpan? busy = null)
    {
        var db = RunHistoryDatabase.Open(folder.File(RunHistoryDatabase.FileName), out var problem, busy);
        Assert.Null(problem);
        return db!;
    }

    [Fact]
    public void A_new_file_has_a_schema_version_and_WAL_and_gives_back_what_was_written_newest_first()
    {
        using var folder = new TempDataFolder();
        var db = Open(folder);
        var written = new[] { Entry(0, 4), Entry(1, 12, RunEnd.Victory, minute: 1), Entry(0, 9, RunEnd.Left, minute: 2) };
        foreach (var e in written) Assert.True(db.Add(e));

        var back = db.Recent(10);
        // Equality of entries does not look inside the blessings collection, so it is blanked on
        // both sides here and compared as joined text below. `RowId` is blanked because the file
        // assigns it on insertion.
        Assert.Equal(written.Reverse().Select(e => e with { Blessings = [] }), back.Select(e => e with { Blessings = [], RowId = 0 }));
        Assert.Equal([3L, 2L, 1L], back.Select(e => e.RowId));
        Assert.Equal(written.Reverse().Select(e => string.Join("|", e.Blessings)), back.Select(e => string.Join("|", e.Blessings)));
        Assert.Equal(ulong.MaxValue - 12, back[1].Seed);
        Assert.Equal([written[1]], db.Recent(1, skip: 1).Select(e => e with { Blessings = written[1].Blessings, RowId = 0 }));

        // Without pooling, disposing the connection really closes the file instead of keeping its
        // handle open for reuse.
        using var c = new SqliteConnection("Data Source=" + db.Path + ";Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", q.ExecuteScalar());
        q.CommandText = "SELECT version FROM schema_version";
        Assert.Equal(2L, q.ExecuteScalar());
    }

    [Fact]
    public void Statistics_per_character_count_best_average_and_the_most_common_end()
    {
        using var folder = new TempDataFolder();
        var db = Open(folder);
        db.Add(Entry(0, 3, cause: "史莱姆"));
        db.Add(Entry(0, 8, cause: "哥布林士兵"));
        db.Add(Entry(0, 10, cause: "哥布林士兵"));
        db.Add(Entry(0, 7, RunEnd.Left));
        db.Add(Entry(2, 100, RunEnd.Victory));
        // A tie between two ends goes to the one that happened last.
        db.Add(Entry(3, 5, cause: "狼"));
        db.Add(Entry(3, 6, RunEnd.Left));

        // Runs that were left count towards the average: character 0 has (3 + 8 + 10 + 7) / 4 =
        // 7.0, with 10 as best and one cause seen twice. Every entry here has the same end time,
        // so for character 3 the later end can be told only by insertion order.
        Assert.Equal(
            [
                new CharacterStats(0, "角色0", 4, 10, 7.0, "哥布林士兵"),
                new CharacterStats(2, "角色2", 1, 100, 100.0, "胜利"),
                new CharacterStats(3, "角色3", 2, 6, 5.5, "离开"),
            ],
            db.PerCharacter());
    }

    public static TheoryData<string, string> Unusable() => new()
    {
        { "text", "damaged" },
        { "newer", "newer version" },
        { "foreign", "not a run history" },
    };

    private static void MakeUnusable(string kind, string path)
    {
        if (kind == "text")
        {
            // A real SQLite file has a zero byte after "SQLite format 3"; this one has a question
            // mark, so it looks right at first glance but is no database.
            File.WriteAllText(path, "SQLite format 3? no: a half-copied file\n" + new string('x', 3000));
            return;
        }
        using var c = new SqliteConnection("Data Source=" + path + ";Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        // Version 99 lies above the 2 that a new file gets, while the other kind is a sound
        // database with none of the history's tables.
        q.CommandText = kind == "newer"
            ? "CREATE TABLE schema_version (version INTEGER); INSERT INTO schema_version VALUES (99); CREATE TABLE runs (id INTEGER)"
            : "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('mine')";
        q.ExecuteNonQuery();
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_file_that_is_not_a_usable_history_is_reported_and_left_byte_for_byte(string kind, string why)
    {
        using var folder = new TempDataFolder();
        var path = folder.File(RunHistoryDatabase.FileName);
        MakeUnusable(kind, path);
        var before = File.ReadAllBytes(path);

        var db = RunHistoryDatabase.Open(path, out var problem);
        Assert.Null(db);
        Assert.Contains(why, problem);
        Assert.Equal(before, File.ReadAllBytes(path));
        // A leftover log file would show that the refused file had been switched to WAL.
        Assert.False(File.Exists(path + "-wal"));
    }

    [Fact]
    public void With_a_damaged_history_the_start_screen_says_so_and_play_goes_on_without_recording()
    {
        using var h = new GameHarness(seed: 5, toTheRun: false);
        var path = h.Data.File(RunHistoryDatabase.FileName);
        MakeUnusable("text", path);
        // The damaged file has to be in place before the first frames run, because the start
        // screen reports on it as soon as it is up.
        var before = File.ReadAllBytes(path);
        h.Host.Frames(2);

        var notice = h.Engine.World.Find("HistoryNotice")!;
        Assert.True(notice.ActiveInHierarchy);
        var text = notice.Find("Text")!.GetComponent<UiText>()!.Text;
        Assert.Contains("战绩记录文件无法使用", text);
        Assert.Contains(path, text);
        Assert.Contains(h.Log.Lines, l => l.StartsWith("history: ", StringComparison.Ordinal) && l.Contains("damaged"));
        var start = h.Engine.World.Find("StartButton")!;
        Assert.True(start.ActiveInHierarchy);

        h.Host.Click(start.Position);
        h.Host.Click(h.Engine.World.Find("GameStartButton")!.Position);
        h.UntilControl();
        var enemy = h.Board.OfType<DO_EnemyScipt>().First();
        // With health equal to the enemy's, a single tap on it ends the run.
        h.Game.player.HP = enemy.hp;
        h.Tap(enemy);
        Assert.True(h.Game.b_gameover);
        Assert.True(h.Host.RunUntil(() => h.Engine.Scenes.LoadCount > 3 && h.Game is { b_control: true }, 5));
        // Compared only after a run has ended and the next one has given control, so an attempt to
        // record the finished run would show up.
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_good_history_shows_no_notice()
    {
        using var h = new GameHarness(seed: 5, toTheRun: false);
        h.Host.Frames(2);
        var start = h.Engine.World.Find(StartSceneManager.ObjectName)!.GetComponent<StartSceneManager>()!;
        Assert.False(start.HistoryNotice!.ActiveSelf);
        Assert.True(File.Exists(h.Data.File(RunHistoryDatabase.FileName)));
    }

    [Fact]
    public void Two_writers_on_one_file_each_add_all_their_runs_and_the_file_stays_whole()
    {
        using var folder = new TempDataFolder();
        const int each = 40;
        // Each writer opens (and the first creates) the file on its own, as a second game on the same data folder would.
        var added = new int[2];
        // Each thread writes only its own slot of `added`, and the slots are read after both
        // joins, so no lock is needed. The ten-second wait lets a writer queue for the other's
        // lock instead of failing.
        var writers = Enumerable.Range(0, 2).Select(w => new Thread(() =>
        {
            var db = Open(folder, TimeSpan.FromSeconds(10));
            for (var i = 0; i < each; i++) added[w] += db.Add(Entry(w, i + 1)) ? 1 : 0;
        })).ToArray();
        foreach (var t in writers) t.Start();
        foreach (var t in writers) t.Join();

        Assert.Equal([each, each], added);
        var db = Open(folder);
        Assert.Equal(2 * each, db.Count());
        // The writer's index is the character number, so the counts per character show that
        // neither writer lost a run.
        Assert.Equal([each, each], db.PerCharacter().Select(s => s.Runs));
        using var c = new SqliteConnection("Data Source=" + db.Path + ";Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", q.ExecuteScalar());
    }

    [Fact]
    public void A_writer_that_holds_the_file_too_long_makes_the_other_fail_cleanly_and_then_wait_its_turn()
    {
        using var folder = new TempDataFolder();
        var db = Open(folder, TimeSpan.FromSeconds(1));
        using (var other = new SqliteConnection("Data Source=" + db.Path + ";Pooling=False"))
        {
            other.Open();
            // The transaction takes SQLite's single write lock and keeps it until the commit, so
            // `Add` gives up after its one second and returns false rather than throwing.
            using var hold = other.BeginTransaction();
            using (var q = other.CreateCommand())
            {
                q.CommandText = "INSERT INTO runs (ended_at, character, character_name, upgrades, seed, floor, end_kind, end_cause, coins, crystals, taps, blessings, play_seconds) VALUES ('x', 9, '', 0, '0', 1, 'Left', '', 0, 0, 0, '', 0)";
                q.ExecuteNonQuery();
            }
            Assert.False(db.Add(Entry(0, 3)));
            Assert.Contains("in use by another process", db.LastProblem);
            hold.Commit();
        }
        // The commit has released the lock, so the same run now goes in, and the success clears
        // `LastProblem`.
        Assert.True(db.Add(Entry(0, 3)));
        Assert.Null(db.LastProblem);
        // One row from the other connection and one from the second `Add`: the failed attempt left
        // nothing behind.
        Assert.Equal(2, db.Count());
    }
}
