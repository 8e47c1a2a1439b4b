using System.Globalization;
using System.Text.RegularExpressions;
using Kestrune.Desktop.Tests.Support;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>The frame cap holds on the start screen, before any run has asked for it.</summary>
public partial class FrameRateWindowTests
{
    [Fact]
    public void The_start_screen_draws_at_most_sixty_frames_a_second_from_its_first_frame()
    {
        Display.Require();
        using var folder = new TempFolder();
        var run = GameProcess.Run(folder.File("data"), TimeSpan.FromSeconds(60), "--frames", "150");
        Assert.True(run.ExitCode == 0, run.ToString());
        var line = run.LogLines.SingleOrDefault(l => l.StartsWith(DesktopHost.FrameRateLine, StringComparison.Ordinal));
        Assert.True(line is not null, $"no frame rate line in the log:\n{run.Log}");
        var m = Rate().Match(line);
        Assert.True(m.Success, line);
        Assert.Equal(149, int.Parse(m.Groups["frames"].Value, CultureInfo.InvariantCulture));
        // A slow machine only draws fewer; uncapped, this screen drew well over 150 a second.
        Assert.InRange(double.Parse(m.Groups["rate"].Value, CultureInfo.InvariantCulture), 1, 63);
        Assert.Equal(60, int.Parse(m.Groups["asked"].Value, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_window_in_which_nothing_moves_runs_no_frames_until_something_happens()
    {
        Display.Require();
        using var folder = new TempFolder();
        using var game = GameProcess.StartWindow(folder.File("data"), TimeSpan.FromSeconds(60), out var stderr)
            ?? throw new Xunit.Sdk.XunitException($"the window did not open:\n{stderr}");
        Thread.Sleep(5000);
        game.Signal(GameProcess.SigTerm);
        var run = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0, run.ToString());
        var line = run.LogLines.Single(l => l.StartsWith(DesktopHost.FrameRateLine, StringComparison.Ordinal));
        var m = Rate().Match(line);
        Assert.True(m.Success, line);
        // The start screen settles within a second or two; capped at 60 a second it ran 300 frames here.
        Assert.InRange(int.Parse(m.Groups["frames"].Value, CultureInfo.InvariantCulture), 1, 150);
        Assert.Contains("window: closed cleanly", run.Log);
    }

    [GeneratedRegex(@"(?<frames>\d+) frames after the first in [\d.]+ s, (?<rate>[\d.]+) a second \(asked for (?<asked>\d+)\)")]
    private static partial Regex Rate();
}
