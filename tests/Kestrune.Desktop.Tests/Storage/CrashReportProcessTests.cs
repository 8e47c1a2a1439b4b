using System.Text;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game.Meta;
using Kestrune.Platform;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Storage;

/// <summary>The real game failing in a frame: it leaves a report, ends with an error code without saving, and the next start says where the report is.</summary>
public class CrashReportProcessTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    // An older version number: a save at closing would rewrite it, so a write that got through shows.
    private const string Save =
        "{\"coin\":50,\"nowPickCharcterID\":0,\"unlockCharcterIDs\":[0],\"charcterHighLevel\":[4,0,0,0,0,0,0,0],"
        + "\"charcterUpgrads\":[1,0,0,0,0,0,0,0],\"saveDataVersion\":7}";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_frame_that_fails_writes_a_report_exits_1_without_saving_and_the_next_start_says_where(bool debug)
    {
        Display.Require();
        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "SaveData.txt"), Save);
        var crashAt = new Launch(new Dictionary<string, string?> { [DesktopHost.CrashAtFrameVariable] = "10" });

        string[] args = debug ? ["--frames", "30", "--debug"] : ["--frames", "30"];
        var run = GameProcess.Run(crashAt, data, Timeout, args);

        if (!debug)
        {
            // Without --debug the variable does nothing: the game closes cleanly and saves.
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Empty(Directory.GetFiles(data, "crash-*.log"));
            return;
        }
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Equal(Encoding.UTF8.GetBytes(Save), File.ReadAllBytes(Path.Combine(data, "SaveData.txt")));
        Assert.DoesNotContain("window: closed cleanly", run.Stderr);
        var report = Assert.Single(Directory.GetFiles(data, "crash-*.log"));
        var text = File.ReadAllText(report);
        Assert.Contains("a crash on purpose in frame 10", text);
        Assert.Contains("scene: " + StartScene.Name, text);
        Assert.Matches(@"seed: \d+", text);
        Assert.Contains("读档成功!", text);
        Assert.Contains("crash: a report was written: " + report, run.Stderr);

        var shot = folder.File("next.png");
        var next = GameProcess.Run(data, Timeout, "--screenshot", shot, "--frames", "20");
        Assert.True(next.ExitCode == 0, next.ToString());
        Assert.Contains("crash: the last session ended with an error; its report is " + report, next.LogLines);
        // The notice's face fills most of its strip at the top; text takes the rest.
        var p = Picture.Load(shot);
        var face = new Color((byte)70, (byte)34, (byte)40, (byte)255);
        var strip = Rect.Around(StartScene.CrashNoticeCenter.X, StartScene.CrashNoticeCenter.Y, StartScene.CrashNoticeSize.X - 40, StartScene.CrashNoticeSize.Y - 16);
        Assert.InRange((float)p.Count(strip, c => Picture.Distance(c, face) < 30) / (strip.Width * strip.Height), 0.5f, 1f);
    }
}
