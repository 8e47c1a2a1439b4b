using System.Globalization;
using System.Numerics;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game.History;
using Kestrune.Game.Replay;
using Kestrune.Game.Run;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// A run lost in the real window, then watched again from its statistics screen in a second
/// process: the watched run ends on the same card the run had, pixel for pixel outside the
/// controls' strip; and the recording it writes out plays with <c>--replay</c>, headless and in
/// the window.
/// </summary>
// The plan runs a whole game in this process, and the run's managers are static.
[Collection(nameof(ScreensWindowTests))]
public sealed class WatchWindowTests : IDisposable
{
    private const ulong Seed = 23;
    private const string Prefs = "{\"RequestPermission\":-2}";
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X} {p.Y}");

    /// <summary>A reckless run until it is lost; the frame the picture is taken is the watched end's: one second after the loss.</summary>
    private (List<string> Script, int Shot) Planned()
    {
        using var plan = new PlannedGame(folder.File("plan-data"), Seed);
        while (GameManager.gameManager is not { b_control: true })
        {
            if (plan.Frame % 20 == 0) plan.Script.Add($"{plan.Frame + 1} key Enter");
            plan.Step();
            Assert.True(plan.Frame < 3000, "the planned game never reached the board");
        }
        plan.PlayRecklessly(GameManager.gameManager, 6000);
        return (plan.Script, plan.Frame + (int)(ReplayViewer.EndSeconds * RunReplay.FramesPerSecond));
    }

    /// <summary>The planned run lost in the window, on a data folder of its own; <paramref name="more"/> are further options (a screenshot).</summary>
    private string LostInTheWindow(string name, params string[] more)
    {
        Display.Require();
        var data = folder.File(name + "-data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), Prefs);
        var (script, shot) = Planned();
        var played = folder.File(name + ".txt");
        File.WriteAllLines(played, script);
        var run = GameProcess.Run(data, Screenshots.Timeout, ["--seed", $"{Seed}", "--frames", $"{shot}", "--input", played, .. more]);
        Assert.True(run.ExitCode == 0, run.ToString());
        return data;
    }

    [Fact]
    public void A_run_watched_from_the_statistics_screen_ends_on_the_card_the_run_had()
    {
        var live = folder.File("live.png");
        var data = LostInTheWindow("player", "--screenshot", live);

        // The history holds the run with its recording.
        var db = RunHistoryDatabase.Open(Path.Combine(data, RunHistoryDatabase.FileName), out var problem)!;
        Assert.Null(problem);
        var kept = db.Recent(1).Single();
        Assert.Equal(RunEnd.GameOver, kept.End);
        Assert.True(kept.HasRecording);
        var frames = db.LoadRecording(kept.RowId)!.Frames;

        // The statistics screen, the run's row, 8×, and time for the whole run at eight frames a frame.
        var row = new Vector2(270, StatsScene.ListRowY(0));
        var fast = WatchScene.SpeedButtonCenter(3);
        var watch = folder.File("watch.txt");
        File.WriteAllLines(watch, ["10 key S", $"20 down {At(row)}", $"22 up {At(row)}", $"30 down {At(fast)}", $"32 up {At(fast)}"]);
        var watched = folder.File("watched.png");
        var view = GameProcess.Run(data, Screenshots.Timeout, "--seed", "5", "--screenshot", watched, "--frames", $"{40 + frames / 8 + 90}", "--input", watch);
        Assert.True(view.ExitCode == 0, view.ToString());
        var problems = Screenshots.Problems(view);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.DoesNotContain(view.LogLines, l => l.StartsWith("watch: ", StringComparison.Ordinal));

        var a = Picture.Load(live);
        var b = Picture.Load(watched);
        // Everything but the strip of the watching controls is the run's own picture.
        var differ = 0;
        var compared = 0;
        for (var y = 0; y < a.Height; y++)
        {
            if (y <= WatchScene.StatusY + 16) continue;
            for (var x = 0; x < a.Width; x++, compared++)
                if (Picture.Distance(a[x, y], b[x, y]) > 24) differ++;
        }
        Assert.True(differ < compared / 500, $"{differ} of {compared} pixels differ between the run's end and the watched one's");
        // And that picture is the card, not an empty screen: its panel is there in both.
        var panel = Picture.Distance(a.Average(Rect.Around(270, 450 + 135, 300, 10)), new Raylib_cs.Color(43, 38, 52, 255));
        Assert.True(panel < 30, "the run's end shows no card");
    }

    [Fact]
    public void A_run_written_out_from_the_watching_screen_plays_with_replay_headless_and_in_the_window()
    {
        var data = LostInTheWindow("export");

        var row = new Vector2(270, StatsScene.ListRowY(0));
        var export = WatchScene.ExportButtonCenter;
        var watch = folder.File("export.txt");
        File.WriteAllLines(watch, ["10 key S", $"20 down {At(row)}", $"22 up {At(row)}", "24 key Space", $"30 down {At(export)}", $"32 up {At(export)}"]);
        var view = GameProcess.Run(data, Screenshots.Timeout, "--seed", "5", "--frames", "60", "--input", watch);
        Assert.True(view.ExitCode == 0, view.ToString());
        var written = Assert.Single(Directory.GetFiles(data, "run-*.replay"));
        Assert.Contains(view.LogLines, l => l.StartsWith("watch: the recording of the run with seed", StringComparison.Ordinal) && l.EndsWith(written, StringComparison.Ordinal));

        var headless = GameProcess.Run(folder.File("headless-data"), Screenshots.Timeout, "--replay", written, "--headless");
        Assert.True(headless.ExitCode == 0, headless.ToString());
        Assert.Contains("replay: matches the recording", headless.Stdout);
        var window = GameProcess.Run(folder.File("window-data"), Screenshots.Timeout, "--replay", written);
        Assert.True(window.ExitCode == 0, window.ToString());
        Assert.Contains("replay: matches the recording", window.Stderr);
    }
}
