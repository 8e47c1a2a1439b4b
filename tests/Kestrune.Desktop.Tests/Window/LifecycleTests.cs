/*
 * Starts the game as a separate process and judges it from outside, by exit code, standard error
 * and log. Rejected input must end in code 2, and a frame limit or a signal in code 0. Most tests
 * let GameProcess.Run wait for the end; the signal test has to start the window, signal it and
 * wait as separate steps. Each test passes a data path in its own temporary folder, so runs share
 * no log.
 */
using Kestrune.Desktop.Demo;
using Kestrune.Desktop.Tests.Support;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>How the game process starts and ends: bad command lines, a frame limit, and signals that close the window cleanly.</summary>
public class LifecycleTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Each row pairs the arguments with a fragment of the expected error. Numbers are tried just
    /// outside their range, such as 0 frames where 1 is the least.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--bogus"], "Unrecognized command or argument '--bogus'" },
        { ["--frames", "0"], "--frames needs a whole number of at least 1" },
        { ["--width"], "Required argument missing for option: '--width'" },
        { ["--height", "tall"], "--height needs a whole number of at least 100, not 'tall'" },
        { ["--seed", "-4"], "--seed needs a non-negative whole number" },
        { ["--scene", "Nowhere"], "there is no scene named 'Nowhere'" },
        { ["--input", "no-such-input-script.txt"], "input script no-such-input-script.txt: cannot be read" },
    };

    // These fail before any window opens, so they need no display.
    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_stops_with_exit_code_2_and_says_why(string[] args, string message)
    {
        using var folder = new TempFolder();
        var run = GameProcess.Run(folder.File("data"), Timeout, args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Stderr);
        // Command-line mistakes point to the option list; a missing scene or script is named as such.
        if (args[0] is not "--scene" and not "--input") Assert.Contains("see --help", run.Stderr);
    }

    [Fact]
    public void A_bad_input_script_line_stops_the_game_naming_the_line()
    {
        using var folder = new TempFolder();
        var script = folder.File("input.txt");
        File.WriteAllLines(script, ["# clicks", "5 down 10 10", "6 press 10 10"]);
        var run = GameProcess.Run(folder.File("data"), Timeout, "--input", script);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("line 3: unknown event 'press'", run.Stderr);
    }

    [Fact]
    public void With_a_frame_limit_the_game_runs_that_many_frames_then_closes_cleanly_and_logs_to_its_data_folder()
    {
        Display.Require();
        using var folder = new TempFolder();
        var run = GameProcess.Run(folder.File("data"), Timeout, "--scene", DemoScene.Name, "--frames", "5", "--seed", "42");
        // Assert.True rather than Assert.Equal, so that a failure prints the run itself and not
        // just two numbers.
        Assert.True(run.ExitCode == 0, run.ToString());
        // The same lines reach standard error and the log file.
        Assert.Contains("kestrune: seed 42", run.Log);
        Assert.Contains("window: closed cleanly", run.Log);
        Assert.Contains("demo: quit", run.Stderr);
    }

    [Theory]
    [InlineData(GameProcess.SigTerm)]
    [InlineData(GameProcess.SigInt)]
    public void A_signal_closes_the_window_through_the_games_shutdown_with_exit_code_0(int signal)
    {
        Display.Require();
        using var folder = new TempFolder();
        using var game = GameProcess.StartWindow(folder.File("data"), Timeout, out var stderr, "--scene", DemoScene.Name)
            ?? throw new Xunit.Sdk.XunitException($"the window did not open:\n{stderr}");
        Thread.Sleep(300); // let it run some frames
        // A game that had already ended would make the signal meaningless, so that case fails here
        // with its error output.
        Assert.False(game.HasExited, $"the game ended by itself:\n{game.Stderr}");
        game.Signal(signal);
        var run = game.WaitForExit(Timeout);
        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.LogLines.ToList();
        var closing = lines.FindIndex(l => l == "window: closing on a signal");
        var quit = lines.FindIndex(l => l == "demo: quit");
        var closed = lines.FindIndex(l => l == "window: closed cleanly");
        // FindIndex gives -1 for a missing line, so the chain also proves that all three exist: 4,
        // 6, 7 passes, while a missing quit gives -1 > 4 and fails.
        Assert.True(closing >= 0 && quit > closing && closed > quit, $"expected closing → quit → closed in the log:\n{run.Log}");
    }
}
