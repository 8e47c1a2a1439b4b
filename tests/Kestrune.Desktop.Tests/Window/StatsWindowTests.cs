using System.Globalization;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game.History;
using Kestrune.Game.Meta;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// The statistics screen in the real window after three scripted runs, each left from its first
/// floor: three rows in the list, three bars in the chart, nothing more; and over a history with
/// a damaged row, the line that says so.
/// </summary>
public sealed class StatsWindowTests : IDisposable
{
    private const int Runs = 3;
    private const int RunFrames = 160;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static string At(float x, float y) => string.Create(CultureInfo.InvariantCulture, $"{x} {y}");

    // Start, then per run: the start button, the run's exit button once the floor is filled, and the confirmation.
    private static List<string> Script()
    {
        var start = StartScene.StartButtonCenter;
        var go = PlayerScene.GameStartButtonCenter;
        var lines = new List<string> { "10 down " + At(start.X, start.Y), "12 up " + At(start.X, start.Y) };
        for (var k = 0; k < Runs; k++)
        {
            var b = 30 + k * RunFrames;
            lines.Add($"{b} down {At(go.X, go.Y)}");
            lines.Add($"{b + 2} up {At(go.X, go.Y)}");
            lines.Add($"{b + 120} down {At(62, 44)}");
            lines.Add($"{b + 122} up {At(62, 44)}");
            lines.Add($"{b + 140} down {At(175, 512)}");
            lines.Add($"{b + 142} up {At(175, 512)}");
        }
        lines.Add($"{30 + Runs * RunFrames} key S");
        return lines;
    }

    /// <summary>The data folder the screenshot of this name uses, made beforehand, without the ads' permission prompt.</summary>
    private string DataFolder(string shot)
    {
        Display.Require();
        var data = folder.File(shot + "-data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"RequestPermission\":-2}");
        return data;
    }

    private static readonly Color Damage = new(StatsScene.DamageColour.R, StatsScene.DamageColour.G, StatsScene.DamageColour.B, (byte)255);
    private static readonly Rect DamageLine = Rect.Around(270, 117, 400, 18);

    [Fact]
    public void With_a_damaged_row_the_screen_opens_with_the_others_and_a_line_that_counts_it()
    {
        var data = DataFolder("damaged");
        var path = Path.Combine(data, RunHistoryDatabase.FileName);
        var db = RunHistoryDatabase.Open(path, out var problem)!;
        Assert.Null(problem);
        for (var i = 0; i < 3; i++)
            Assert.True(db.Add(new RunEntry { EndedAt = DateTimeOffset.UnixEpoch.AddDays(20000 + i), CharacterName = "冒险家", Floor = 3 + i, End = RunEnd.Left }));
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            c.Open();
            using var q = c.CreateCommand();
            q.CommandText = "UPDATE runs SET ended_at = '2026-01-0T00:00:00Z' WHERE id = 2";
            q.ExecuteNonQuery();
        }
        var script = folder.File("damaged.txt");
        File.WriteAllLines(script, ["10 key S"]);
        var (p, run) = Screenshots.Take(folder, "damaged", "--seed", "3", "--frames", "30", "--input", script);
        var problems = Screenshots.Problems(run);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Contains(run.LogLines, l => l.Contains("history: 1 damaged rows skipped (row 2: ended_at is not a time)", StringComparison.Ordinal));

        // The line under the summary in its colour (the screen without damage has none of it); two rows in the list.
        var line = p.Count(DamageLine, c => Picture.Distance(c, Damage) < 60);
        Assert.True(line > 60, $"the damage line is not drawn ({line} pixels)");
        var background = p[270, 960 - 40];
        for (var i = 0; i < 3; i++)
        {
            var share = (float)p.Count(Rect.Around(270, StatsScene.ListRowY(i), 480, 30), c => Picture.Distance(c, background) > 30) / (480 * 30);
            Assert.True(i < 2 ? share > 0.5f : share < 0.02f, $"list row {i}: {share:P0} drawn");
        }
    }

    [Fact]
    public void After_three_runs_the_list_has_three_rows_and_the_chart_three_bars()
    {
        DataFolder("stats");
        var script = folder.File("stats.txt");
        File.WriteAllLines(script, Script());
        var (p, run) = Screenshots.Take(folder, "stats", "--seed", "3", "--frames", $"{30 + Runs * RunFrames + 30}", "--input", script);
        var problems = Screenshots.Problems(run);
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        var background = p[270, 960 - 40];
        bool Drawn(Color c) => Picture.Distance(c, background) > 30;
        Assert.Equal(0, p.Count(DamageLine, c => Picture.Distance(c, Damage) < 60));
        for (var i = 0; i < StatsScene.ListRows; i++)
        {
            var row = Rect.Around(270, StatsScene.ListRowY(i), 480, 30);
            var share = (float)p.Count(row, Drawn) / (480 * 30);
            if (i < Runs) Assert.True(share > 0.5f, $"list row {i} is not drawn ({share:P0})");
            else Assert.True(share < 0.02f, $"list row {i} is drawn but there are only {Runs} runs ({share:P0})");
        }
        // Each row ends "离开" in the colour of a left run.
        var left = new Color(StatsScene.LeftColour.R, StatsScene.LeftColour.G, StatsScene.LeftColour.B, (byte)255);
        for (var i = 0; i < Runs; i++)
            Assert.True(p.Count(Rect.Around(486, StatsScene.ListRowY(i) - 11, 60, 22), c => Picture.Distance(c, left) < 60) > 20, $"row {i}: no end label");

        // One bar per run from the left, in the same colour, on the chart's floor.
        var step = StatsScene.ChartSize.X / StatsScene.ChartRuns;
        var floorY = StatsScene.ChartCenter.Y + StatsScene.ChartSize.Y / 2 - 3;
        for (var i = 0; i < Runs + 3; i++)
        {
            var x = StatsScene.ChartCenter.X - StatsScene.ChartSize.X / 2 + step * (i + 0.5f);
            var bar = p.Count(Rect.Around(x, floorY, 4, 4), c => Picture.Distance(c, left) < 40);
            if (i < Runs) Assert.True(bar >= 12, $"bar {i} is missing");
            else Assert.True(bar == 0, $"bar {i} is drawn but there are only {Runs} runs");
        }
    }
}
