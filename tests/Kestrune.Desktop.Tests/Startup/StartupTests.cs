/*
 * Checks how the game process reacts to its surroundings at start: missing or unusable displays,
 * absent home settings, an oversized window and options that end it early. Each test builds a
 * temporary folder, often with a changed environment from Env, runs the game to its end and reads
 * exit code, stderr or log. Tests that omit the data folder option also run the game in an empty
 * working folder, which must still be empty afterwards.
 */
using System.Text.RegularExpressions;
using Kestrune.Desktop.Demo;
using Kestrune.Desktop.Tests.Support;

namespace Kestrune.Desktop.Tests.Startup;

/// <summary>The game started as a process where something it needs is missing: a display, a home folder, a sensible command line.</summary>
public partial class StartupTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// A null value removes the variable from the game's environment; variables not named here are
    /// inherited from the test run.
    /// </summary>
    private static Launch Env(params (string Name, string? Value)[] vars) => new(vars.ToDictionary(v => v.Name, v => v.Value));

    public static TheoryData<string?, string> Displays => new()
    {
        { null, "DISPLAY is not set" },
        // No server listens on a display number this high.
        { ":987", "the X display ':987' cannot be opened" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void Without_a_usable_display_it_exits_with_1_and_one_line_that_says_what_is_missing_and_how_to_use_xvfb(string? display, string problem)
    {
        using var folder = new TempFolder();
        // Run repeats a start that the display refused, up to four times with pauses of 200, 400
        // and 600 ms, and returns the last one, so the ':987' case may start the game more than
        // once.
        var run = GameProcess.Run(Env(("DISPLAY", display), ("WAYLAND_DISPLAY", null)), folder.File("data"), Timeout);
        Assert.True(run.ExitCode == 1, run.ToString());
        // Single demands exactly one line mentioning an error, so the problem and the xvfb-run
        // hint have to stand together on that line.
        var errors = run.Stderr.Split('\n').Where(l => l.Contains("error", StringComparison.OrdinalIgnoreCase)).ToList();
        var line = Assert.Single(errors);
        Assert.Contains(problem, line);
        Assert.Contains("xvfb-run -a", line);
        // It stopped before raylib tried (and failed) to open a window.
        Assert.DoesNotContain("GLFW", run.Stderr);
    }

    [Fact]
    public void A_window_larger_than_the_screen_is_clamped_to_it()
    {
        Display.Require();
        using var folder = new TempFolder();
        var run = GameProcess.Run(folder.File("data"), Timeout, "--scene", DemoScene.Name, "--frames", "3", "--width", "30000", "--height", "30000");
        Assert.True(run.ExitCode == 0, run.ToString());
        var clamp = ClampLine().Match(run.Log);
        Assert.True(clamp.Success, run.Log);
        // The two groups hold the screen size the game reported. It must be below the 30000 asked
        // for, and the window must open at the same numbers: a 1280x1024 screen has to give
        // "window: open at 1280x1024,".
        var (w, h) = (int.Parse(clamp.Groups[1].Value), int.Parse(clamp.Groups[2].Value));
        Assert.InRange(w, 100, 29999);
        Assert.InRange(h, 100, 29999);
        Assert.Contains($"window: open at {w}x{h},", run.Log);
    }

    [GeneratedRegex(@"window: 30000x30000 is larger than the screen \((\d+)x(\d+)\)")]
    private static partial Regex ClampLine();

    [Fact]
    public void Without_home_or_any_data_folder_setting_it_asks_for_data_dir_and_writes_nothing_into_the_working_folder()
    {
        using var folder = new TempFolder();
        var work = Directory.CreateDirectory(folder.File("work")).FullName;
        // OmitDataDir keeps GameProcess from adding its own --data-dir, which would hide the
        // missing settings. The `unused` path passed to Run then only tells it where to look for a
        // log.
        var launch = Env(("HOME", null), ("KESTRUNE_DATA_DIR", null), ("XDG_DATA_HOME", null), ("DISPLAY", null)) with { WorkingDirectory = work, OmitDataDir = true };
        var run = GameProcess.Run(launch, folder.File("unused"), Timeout);
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("HOME is not set", run.Stderr);
        Assert.Contains("--data-dir", run.Stderr);
        Assert.Empty(Directory.EnumerateFileSystemEntries(work));
    }

    [Fact]
    public void A_relative_xdg_data_home_is_ignored_for_the_home_folder()
    {
        using var folder = new TempFolder();
        var work = Directory.CreateDirectory(folder.File("work")).FullName;
        var home = Directory.CreateDirectory(folder.File("home")).FullName;
        // No display: the game stops right after choosing and creating its data folder.
        var launch = Env(("HOME", home), ("KESTRUNE_DATA_DIR", null), ("XDG_DATA_HOME", "rel"), ("DISPLAY", null)) with { WorkingDirectory = work, OmitDataDir = true };
        var run = GameProcess.Run(launch, folder.File("unused"), Timeout);
        // A relative "rel" would resolve inside the working folder, so the test wants the folder
        // under HOME to exist and the working folder to stay empty.
        var expected = Path.Combine(home, ".local", "share", "kestrune");
        Assert.Contains($"data folder {expected}", run.Stderr);
        Assert.True(Directory.Exists(expected), run.ToString());
        Assert.Empty(Directory.EnumerateFileSystemEntries(work));
    }

    [Fact]
    public void An_empty_data_dir_is_a_command_line_error()
    {
        using var folder = new TempFolder();
        var work = Directory.CreateDirectory(folder.File("work")).FullName;
        // Without OmitDataDir the harness would put a valid --data-dir ahead of the empty one
        // under test.
        var run = GameProcess.Run(new Launch(WorkingDirectory: work, OmitDataDir: true), folder.File("unused"), Timeout, "--data-dir", "");
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("--data-dir needs a folder", run.Stderr);
        Assert.Contains("see --help", run.Stderr);
        Assert.Empty(Directory.EnumerateFileSystemEntries(work));
    }

    [Fact]
    public void Help_lists_every_option_of_the_readme_one_line_each_and_exits_0()
    {
        using var folder = new TempFolder();
        var run = GameProcess.Run(folder.File("data"), Timeout, "--help");
        Assert.True(run.ExitCode == 0, run.ToString());
        // Only lines that start with a dash after trimming count as options. Names are taken from
        // the text before the first double space, so an option mentioned in another's description
        // is not counted.
        var helpLines = run.Stdout.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith('-')).ToList();
        var inHelp = helpLines.SelectMany(l => OptionName().Matches(l.Split("  ")[0]).Select(m => m.Value)).ToHashSet();
        // Each option line also says what the option does.
        Assert.All(helpLines, l => Assert.Matches(@"\S\s{2,}\S", l));

        var readme = File.ReadAllLines(Path.Combine(RepoPaths.Root, "README.md"));
        // Skips two rows, the table's heading and its separator, and reads on to the first line
        // without a leading pipe. That leading pipe makes element 0 of the split empty, so element
        // 1 is the option column.
        var start = Array.FindIndex(readme, l => l.StartsWith("| option |", StringComparison.Ordinal));
        Assert.True(start >= 0, "README.md has no options table");
        var inReadme = readme.Skip(start + 2).TakeWhile(l => l.StartsWith('|'))
            .SelectMany(l => OptionName().Matches(l.Split('|')[1]).Select(m => m.Value)).ToHashSet();
        // Comparing the sorted sets fails in both directions: for an option missing from the
        // README and for one missing from the help.
        Assert.Equal(inReadme.Order(), inHelp.Order());
        Assert.Contains("--version", inHelp);
    }

    /// <summary>
    /// Stops at the first character that is neither a lower-case letter nor a hyphen, so
    /// "--data-dir DIR" yields "--data-dir"; single-dash forms do not match.
    /// </summary>
    [GeneratedRegex("--[a-z][a-z-]*")]
    private static partial Regex OptionName();

    [Fact]
    public void Version_prints_the_version_and_exits_0_without_starting_the_game()
    {
        using var folder = new TempFolder();
        var work = Directory.CreateDirectory(folder.File("work")).FullName;
        // HOME points at an empty folder: a game that started would make its data folder there.
        var home = Directory.CreateDirectory(folder.File("home")).FullName;
        var launch = Env(("HOME", home), ("KESTRUNE_DATA_DIR", null), ("XDG_DATA_HOME", null)) with { WorkingDirectory = work, OmitDataDir = true };
        var run = GameProcess.Run(launch, folder.File("unused"), Timeout, "--version");
        Assert.True(run.ExitCode == 0, run.ToString());
        // The anchors make the version the whole output. The loose tail after the third number
        // admits a suffix, as in 1.2.3-rc.1.
        Assert.Matches(@"^kestrune \d+\.\d+\.\d+\S*\s*$", run.Stdout);
        Assert.Empty(Directory.EnumerateFileSystemEntries(home));
        Assert.Empty(Directory.EnumerateFileSystemEntries(work));
    }
}
