using Kestrune.Game.History;
using Kestrune.Game.Meta;
using Kestrune.Platform;
using Kestrune.Tests.Screens;
using Microsoft.Data.Sqlite;

namespace Kestrune.Tests.History;

/// <summary>
/// A history whose rows or layout are damaged: the statistics screen opens with what can be read
/// and says how much could not, and a file of an unknown layout is refused and left as it was.
/// </summary>
public class DamagedHistoryTests
{
    internal static string FixtureFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestrune.sln"))) return Path.Combine(dir.FullName, "tests", "Kestrune.Tests", "History", "Fixtures");
        throw new InvalidOperationException("the repository's root was not found above the test binaries");
    }

    /// <summary>A history of 40 runs of four characters, as the game writes them.</summary>
    private static readonly byte[] Fixture = File.ReadAllBytes(Path.Combine(FixtureFolder(), "history-40-runs.db"));
    private const int FixtureRuns = 40;

    private static void Execute(string path, string sql)
    {
        using var c = new SqliteConnection("Data Source=" + path + ";Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = sql;
        q.ExecuteNonQuery();
    }

    private static StatsSceneManager OpenStats(ScreenDriver s)
    {
        s.Press(Key.S);
        s.Host.Frame();
        Assert.Equal(StatsScene.Name, s.ActiveScene);
        return s.Engine.World.Find(StatsSceneManager.ObjectName)!.GetComponent<StatsSceneManager>()!;
    }

    // The runs table as another tool may have made it: the same columns without NOT NULL, so
    // any value of any type can be put in a row.
    private const string LooseRuns = """
        CREATE TABLE loose (id INTEGER PRIMARY KEY AUTOINCREMENT, ended_at, character, character_name, upgrades, seed, floor,
            end_kind, end_cause, coins, crystals, taps, blessings, play_seconds);
        INSERT INTO loose SELECT * FROM runs;
        DROP TABLE runs;
        ALTER TABLE loose RENAME TO runs;
        """;

    public static TheoryData<string, string> DamagedRows() => new()
    {
        // what is put in run 7 (of 40), the column the log names
        { "ended_at = '2026-01-0T00:00:00Z'", "ended_at" },
        { "ended_at = NULL", "ended_at" },
        { "ended_at = '10000-01-01T00:00:00Z'", "ended_at" },
        { "ended_at = 'now'", "ended_at" },
        { "floor = 1e300", "floor" },
        { "floor = 'twelve'", "floor" },
        { "floor = -4", "floor" },
        { "character_name = NULL", "character_name" },
        { "character_name = x'e586'", "character_name" },
        { "character = 2147483648", "character" },
        { "upgrades = 1.5", "upgrades" },
        { "seed = 'none'", "seed" },
        { "seed = '18446744073709551616'", "seed" },
        { "seed = '１２３'", "seed" },
        { "end_kind = 'Exploded'", "end_kind" },
        { "end_kind = '1'", "end_kind" },
        { "end_cause = 5", "end_cause" },
        { "coins = NULL", "coins" },
        { "taps = 'many'", "taps" },
        { "blessings = x'00ff'", "blessings" },
        { "play_seconds = 1e300", "play_seconds" },
        { "play_seconds = 'slow'", "play_seconds" },
    };

    [Theory]
    [MemberData(nameof(DamagedRows))]
    public void A_damaged_row_is_skipped_and_counted_and_the_rest_is_shown(string damage, string column)
    {
        using var s = new ScreenDriver();
        var path = s.Harness.Data.File(RunHistoryDatabase.FileName);
        File.WriteAllBytes(path, Fixture);
        Execute(path, LooseRuns + "UPDATE runs SET " + damage + " WHERE id = 7");
        s.OnStartScreen();
        var m = OpenStats(s);

        Assert.Equal((FixtureRuns - 1, 1, false), (m.view.Total, m.view.Skipped, m.view.Cut));
        Assert.Equal("有 1 局战绩记录受损，无法读取，已跳过", m.damageText.Text);
        Assert.True(m.damageText.GameObject.ActiveInHierarchy);
        Assert.StartsWith("共 39 局", m.summaryText.Text);
        Assert.Equal(FixtureRuns - 1, m.view.PerCharacter.Sum(c => c.Runs));
        Assert.Equal("1–5 / 39", m.scrollText.Text);
        Assert.Contains(s.Harness.Log.Lines, l => l.StartsWith("history: 1 damaged rows skipped", StringComparison.Ordinal) && l.Contains("row 7: " + column));

        // The list scrolls over the gap, and play goes on from the screen.
        for (var i = 0; i < 40; i++) s.Press(Key.Down);
        Assert.Equal(m.MaxScroll, m.scroll);
        s.Press(Key.Escape);
        s.Host.Frame();
        Assert.Equal(StartScene.Name, s.ActiveScene);
    }

    [Fact]
    public void An_undamaged_file_shows_every_run_and_no_damage_line()
    {
        using var s = new ScreenDriver();
        File.WriteAllBytes(s.Harness.Data.File(RunHistoryDatabase.FileName), Fixture);
        s.OnStartScreen();
        var m = OpenStats(s);
        Assert.Equal((FixtureRuns, 0, false), (m.view.Total, m.view.Skipped, m.view.Cut));
        Assert.False(m.damageText.GameObject.ActiveInHierarchy);
        Assert.Equal(StatsScene.SummaryY, m.summaryText.GameObject.LocalPosition.Y);
        Assert.Equal([0, 1, 2, 3], m.view.PerCharacter.Select(c => c.Character));
    }

    [Fact]
    public void A_file_that_fails_while_it_is_read_shows_what_could_be_read_and_says_so()
    {
        using var s = new ScreenDriver();
        var path = s.Harness.Data.File(RunHistoryDatabase.FileName);
        File.WriteAllBytes(path, Fixture);
        s.OnStartScreen();
        // Changed under the game after it opened the file: reading it now fails as a damaged page does.
        Execute(path, "ALTER TABLE runs DROP COLUMN blessings");
        var m = OpenStats(s);
        Assert.True(m.view.Cut);
        Assert.Equal("战绩记录文件受损，部分记录无法读取", m.damageText.Text);
        Assert.True(m.damageText.GameObject.ActiveInHierarchy);
        Assert.Contains(s.Harness.Log.Lines, l => l.StartsWith("history: 0 damaged rows skipped, and the file could not be read to its end", StringComparison.Ordinal));
    }

    /// <summary>
    /// Single bit flips anywhere in the file, from a fixed seed: SQLite's own check lets many of
    /// them through. Each file is refused at the start, or the screen opens and accounts for every
    /// row it holds as shown or skipped, unless it says the file could not be read to its end.
    /// </summary>
    [Fact]
    public void Random_bit_flips_never_crash_the_screen_and_every_row_is_shown_or_counted()
    {
        const int flips = 300;
        var random = new Random(20261201);
        var outcomes = new Dictionary<string, int>();
        using var s = new ScreenDriver().OnStartScreen();
        var history = s.Engine.World.Find(RunHistory.ObjectName)!.GetComponent<RunHistory>()!;
        var dir = s.Harness.Data.File("flips");
        Directory.CreateDirectory(dir);
        for (var k = 0; k < flips; k++)
        {
            var bytes = (byte[])Fixture.Clone();
            var bit = random.Next(bytes.Length * 8);
            bytes[bit / 8] ^= (byte)(1 << (bit % 8));
            var path = Path.Combine(dir, $"flip{k}.db");
            File.WriteAllBytes(path, bytes);

            var db = RunHistoryDatabase.Open(path, out var problem);
            if (db is null)
            {
                Assert.NotNull(problem);
                Assert.Equal(bytes, File.ReadAllBytes(path));
                outcomes["refused"] = outcomes.GetValueOrDefault("refused") + 1;
                continue;
            }
            history.database = db;
            // Opened again for each file, as the S key does.
            StatsSceneManager.Open(s.Engine);
            s.Host.Frame();
            Assert.Equal(StatsScene.Name, s.ActiveScene);
            var m = s.Engine.World.Find(StatsSceneManager.ObjectName)!.GetComponent<StatsSceneManager>()!;
            var v = m.view;
            if (!v.Cut) Assert.Equal(db.Count(), v.Total + v.Skipped);
            Assert.Equal(v.Skipped > 0 || v.Cut, m.damageText.GameObject.ActiveInHierarchy);
            Assert.Equal(Math.Min(v.Total, StatsScene.ListRows), m.listRows.Count(r => r.ActiveInHierarchy));
            var outcome = v.Cut ? "cut" : v.Skipped > 0 ? "skipped" : v.Total == FixtureRuns ? "whole" : "fewer";
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }
        // The seed reaches each kind of outcome, so none of the checks above goes unused.
        var summary = string.Join(", ", outcomes.Select(o => o.Key + " " + o.Value));
        Assert.True(outcomes.GetValueOrDefault("skipped") > 0 && outcomes.GetValueOrDefault("refused") > 0 && outcomes.GetValueOrDefault("whole") > 0, summary);
    }

    public static TheoryData<string, string> UnknownLayouts() => new()
    {
        // what is done to a good file, what the refusal says
        { "DELETE FROM schema_version", "unknown layout (the schema version table holds no row)" },
        { "DROP TABLE schema_version; CREATE TABLE schema_version (version); INSERT INTO schema_version VALUES (NULL)", "the value NULL" },
        { "UPDATE schema_version SET version = 'one'", "the value one" },
        { "UPDATE schema_version SET version = 1.0e0 + 0.5", "the value 1.5" },
        { "INSERT INTO schema_version VALUES (1)", "more than one row" },
        { "UPDATE schema_version SET version = 0", "unknown layout (layout 0)" },
        { "DROP TABLE runs", "incomplete" },
        { "ALTER TABLE runs DROP COLUMN blessings", "the runs table has no blessings" },
        { "DROP TABLE runs; CREATE TABLE runs (id INTEGER PRIMARY KEY, ended_at, character, character_name, upgrades, seed, floor, end_kind, end_cause, coins, crystals, taps, blessings, play_seconds, mood TEXT NOT NULL)", "the runs table needs mood" },
    };

    [Theory]
    [MemberData(nameof(UnknownLayouts))]
    public void A_file_of_an_unknown_layout_is_refused_left_as_it_is_and_play_goes_on(string change, string why)
    {
        using var s = new ScreenDriver();
        var path = s.Harness.Data.File(RunHistoryDatabase.FileName);
        File.WriteAllBytes(path, Fixture);
        Execute(path, change);
        var before = File.ReadAllBytes(path);

        s.OnStartScreen();
        var history = s.Engine.World.Find(RunHistory.ObjectName)!.GetComponent<RunHistory>()!;
        Assert.Null(history.database);
        Assert.True(s.Harness.Log.Lines.Any(l => l.StartsWith("history: ", StringComparison.Ordinal) && l.Contains(why)), string.Join("\n", s.Harness.Log.Lines));
        Assert.True(s.Start.HistoryNotice!.ActiveSelf);
        Assert.Contains("战绩记录文件无法使用，已原样保留", s.Start.HistoryNoticeText!.Text);

        // The screens go on: the statistics say why, a run can start, and the file is as it was.
        var m = OpenStats(s);
        Assert.Contains("战绩记录文件无法使用", m.emptyText.Text);
        s.Press(Key.Escape);
        s.Host.Frame();
        s.Click(s.Start.StartButton);
        s.Click(s.Screen.GameStartButton);
        Assert.True(s.Host.RunUntil(() => Kestrune.Game.Run.GameManager.gameManager is { b_control: true }, 5));
        Kestrune.Game.Run.GameManager.gameManager!.ExitDungen();
        s.Host.Frames(3);
        Assert.Equal(before, File.ReadAllBytes(path));
    }
}
