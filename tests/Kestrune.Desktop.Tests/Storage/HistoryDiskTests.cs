using Kestrune.Desktop.Tests.Support;
using Kestrune.Game.History;
using Kestrune.Game.Meta;

namespace Kestrune.Desktop.Tests.Storage;

/// <summary>The game process when the disk refuses the history's fsync: the finished run is kept and said to wait, never silently dropped.</summary>
public class HistoryDiskTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private const string ScreenSave =
        "{\"coin\":0,\"nowPickCharcterID\":0,\"unlockCharcterIDs\":[0],\"charcterHighLevel\":[0,0,0,0,0,0,0,0],\"charcterUpgrads\":[0,0,0,0,0,0,0,0],\"saveDataVersion\":0}";

    // Start, the first run, its exit button once the floor is filled, and the confirmation.
    private static string[] LeaveOneRun()
    {
        var start = StartScene.StartButtonCenter;
        var go = PlayerScene.GameStartButtonCenter;
        return [$"10 down {start.X} {start.Y}", $"12 up {start.X} {start.Y}", $"30 down {go.X} {go.Y}", $"32 up {go.X} {go.Y}",
            "150 down 62 44", "152 up 62 44", "170 down 175 512", "172 up 175 512"];
    }

    [Theory]
    [InlineData("fsync")]
    [InlineData(null)]
    public void A_run_whose_write_fails_waits_with_a_log_line_and_is_named_at_the_exit(string? failing)
    {
        Display.Require();
        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"RequestPermission\":-2}");
        // An existing save: a new one that cannot be made would hold the start screen.
        File.WriteAllText(Path.Combine(data, "SaveData.txt"), ScreenSave);
        // A history made before, on a healthy disk: its writes are what fails.
        var path = Path.Combine(data, RunHistoryDatabase.FileName);
        Assert.NotNull(RunHistoryDatabase.Open(path, out _));
        var script = folder.File("leave.txt");
        File.WriteAllLines(script, LeaveOneRun());
        string[] under = failing is null
            ? []
            : [Display.RequireTool("strace"), "-f", "-qq", "-o", folder.File("strace.txt"), "-e", $"trace={failing}", "-e", $"inject={failing}:error=EIO"];

        var run = GameProcess.RunUnder(under, data, Timeout, "--frames", "300", "--seed", "5", "--input", script);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("window: closed cleanly", run.Log);
        var waited = run.LogLines.Where(l => l.StartsWith("history: 1 finished runs could not be written", StringComparison.Ordinal)).ToList();
        var lost = run.LogLines.Where(l => l.StartsWith("history: a run could not be written and ends with the process", StringComparison.Ordinal)).ToList();
        var db = RunHistoryDatabase.Open(path, out var problem)!;
        Assert.Null(problem);
        if (failing is null)
        {
            Assert.Empty(waited);
            Assert.Empty(lost);
            Assert.Equal(1, db.Count());
            return;
        }
        Assert.Contains("I/O error", Assert.Single(waited));
        Assert.Contains("seed 5", Assert.Single(lost));
        Assert.Equal(0, db.Count());
    }
}
