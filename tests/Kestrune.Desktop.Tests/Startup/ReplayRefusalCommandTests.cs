/*
 * Feeds the game process unusable --replay, --input and --record paths and checks the exit code,
 * the message and what is left on disk. Make turns a kind from the data rows into a real path, and
 * the test then puts that path or its folder into the row's message template. Runs started with
 * NoDisplay prove the order of the checks: stderr speaks of a missing display only when the game
 * got as far as asking for a window. Two further tests cover accepted input, a recording with a
 * long quiet end and a writable record target, and one drives ReplayProgress directly with a
 * made-up clock.
 */
using Kestrune.Desktop.Input;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game.Replay;
using Kestrune.Tests.Support;

namespace Kestrune.Desktop.Tests.Startup;

/// <summary>
/// Recordings, input scripts and --record targets from the command line: a bad one is refused
/// with exit code 2 and one line saying where and why, before any frame runs or a window opens.
/// </summary>
public class ReplayRefusalCommandTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private const string Head = "kestrune-replay 1\nbuild test\nseed 7\ncharacter 0\nupgrades 0\nframes 100\n";
    private static readonly Launch NoDisplay = new(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

    private static string Committed(string name) => Path.Combine(RepoPaths.Root, "tests", "Kestrune.Tests", "Replays", name + ".replay");

    /// <summary>Puts the named kind of bad recording in the folder; the path to give --replay.</summary>
    private static string Make(string kind, TempFolder folder)
    {
        // The rows expect the name bad.replay in their messages, so a rename here has to be made
        // there too.
        var path = folder.File("bad.replay");
        switch (kind)
        {
            // Opening a pipe for reading blocks until something opens it for writing, so the game
            // has to check the file type before it opens the path.
            case "fifo": SpecialFiles.MakeFifo(path); break;
            // The expected message names the link but calls it a device, so the type checked has
            // to be that of the link's target.
            case "link to /dev/zero": SpecialFiles.Make(SpecialFiles.Kind.LinkToEndlessDevice, path); break;
            case "/dev/zero": return "/dev/zero";
            case "folder": Directory.CreateDirectory(path); break;
            // Nothing is created, and the path returned below leads nowhere.
            case "missing": break;
            case "too large":
                // Sparse: the size is there, the bytes are not.
                using (var f = File.Create(path)) f.SetLength(RunReplay.MaxBytes + 1L);
                break;
            case "binary junk":
                var junk = new byte[4000];
                // The fixed seed gives the same bytes on each run; the expected message depends on
                // the very first byte being invalid UTF-8.
                new Random(21).NextBytes(junk);
                File.WriteAllBytes(path, junk);
                break;
            default: File.WriteAllText(path, kind.Replace("HEAD\n", Head)); break;
        }
        return path;
    }

    public static TheoryData<string, string> BadRecordings() => new()
    {
        { "kestrune-replay 1\nframes 5\n3 state\n", "{folder}/bad.replay line 3, seed: missing" },
        { "HEAD\n3 state\n", "{folder}/bad.replay line 7, state: expected 'floor N hp N" },
        { "HEAD\n3 state floor 0 hp 8 coins", "{folder}/bad.replay line 7, state: expected" },
        { "HEAD\n3 key 999\n", "{folder}/bad.replay line 7, key: '999' is not a key of this build" },
        { "HEAD\n3 key -1\n", "{folder}/bad.replay line 7, key: '-1' is not a key of this build" },
        { "kestrune-replay 1\ncharacter 99\n", "{folder}/bad.replay line 2, character: '99' is not a whole number from 0 to 7" },
        { "kestrune-replay 1\nframes 2147480000\n", "{folder}/bad.replay line 2, frames: '2147480000' is not a whole number from 0 to 2592000" },
        { "kestrune-replay 1\nframes 2147483647\n", "{folder}/bad.replay line 2, frames: '2147483647' is not" },
        { "HEAD\nfly 3\n", "{folder}/bad.replay line 7, line: 'fly' is neither a header field" },
        { "HEAD\nseed 8\n", "{folder}/bad.replay line 7, seed: a second seed line (the first is line 3)" },
        { "binary junk", "{folder}/bad.replay line 1, text: byte 1 of the file is not UTF-8 text" },
        { "too large", $"cannot be read: {{folder}}/bad.replay is larger than {RunReplay.MaxBytes} bytes" },
        { "fifo", "cannot be read: {folder}/bad.replay is not a regular file but a pipe" },
        { "folder", "cannot be read: {folder}/bad.replay is not a regular file but a folder" },
        { "/dev/zero", "cannot be read: /dev/zero is not a regular file but a device" },
        { "link to /dev/zero", "cannot be read: {folder}/bad.replay is not a regular file but a device" },
        { "missing", "cannot be read: {folder}/bad.replay: No such file or directory" },
    };

    [Theory]
    [MemberData(nameof(BadRecordings))]
    public void A_bad_recording_is_refused_headless_with_exit_2_and_nothing_run(string kind, string message)
    {
        using var folder = new TempFolder();
        var path = Make(kind, folder);
        var run = GameProcess.Run(folder.File("data"), Timeout, "--replay", path, "--headless");
        Assert.True(run.ExitCode == ReplayFile.Refused, run.ToString());
        // One line, the refusal: no frame was played and nothing else was said.
        var said = Assert.Single(run.Stderr.Trim().Split('\n'));
        Assert.StartsWith("error: --replay: " + message.Replace("{folder}", folder.Path), said);
        // A replay result would go to stdout, so an empty stdout confirms that no replay finished.
        Assert.Equal("", run.Stdout);
    }

    [Fact]
    public void A_bad_recording_is_refused_before_the_window_opens()
    {
        using var folder = new TempFolder();
        var path = Make("kestrune-replay 1\ncharacter 99\n", folder);
        // No display: a refusal that came only once a window was asked for would say so instead.
        var run = GameProcess.Run(NoDisplay, folder.File("data"), Timeout, "--replay", path);
        Assert.True(run.ExitCode == ReplayFile.Refused, run.ToString());
        Assert.Contains($"error: --replay: {path} line 2, character: '99' is not a whole number from 0 to 7", run.Stderr);
        Assert.DoesNotContain("crash", run.Stderr);
        Assert.DoesNotContain("no display", run.Stderr);
    }

    [Fact]
    public void A_long_quiet_end_is_played_for_ten_minutes_and_says_so()
    {
        using var folder = new TempFolder();
        var text = File.ReadAllText(Committed("adventurer-3-floors"));
        var recorded = RunReplay.Parse(text);
        var path = folder.File("quiet.replay");
        // Only the frames header grows; the recorded events stay as they were. The newlines on
        // both sides make the whole line match, so a frame count elsewhere in the text is left
        // alone.
        File.WriteAllText(path, text.Replace($"\nframes {recorded.Frames}\n", $"\nframes {RunReplay.MaxFrames}\n"));
        // Playing stops this many frames after the last recorded line, not at the count in the
        // header, and both messages below must give this frame.
        var played = recorded.LastLineFrame + RunReplay.MaxQuietFrames;

        var run = GameProcess.Run(folder.File("data"), Timeout, "--replay", path, "--headless");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"replay: {path} records {RunReplay.MaxFrames} frames, but nothing is pressed and nothing changes after frame {recorded.LastLineFrame}; it is played to frame {played} (10 minutes more)", run.Stderr);
        Assert.StartsWith($"replay: matches the recording after {played} frames: ", run.Stdout.Trim());
    }

    [Fact]
    public void A_long_headless_replay_says_how_far_it_got_once_per_interval()
    {
        var now = TimeSpan.Zero;
        // The lambda reads the variable now at each call, so moving it forward in the loop moves
        // the clock without any waiting.
        var progress = new ReplayProgress(TimeSpan.FromSeconds(2), () => now);
        var said = new List<string>();
        for (var frame = 1; frame <= 1000; frame++)
        {
            now += TimeSpan.FromMilliseconds(10);
            if (progress.After(frame, 1000) is { } line) said.Add(line);
        }
        // At 10 ms a frame, the 2 s interval is first reached at frame 200 (200 x 10 ms = 2 s) and
        // then every 200 frames, which makes five lines in 1000 frames.
        Assert.Equal(["replay: frame 200 of 1000 (20%) after 2 s", "replay: frame 400 of 1000 (40%) after 4 s",
            "replay: frame 600 of 1000 (60%) after 6 s", "replay: frame 800 of 1000 (80%) after 8 s", "replay: frame 1000 of 1000 (100%) after 10 s"], said);
        // A short replay says nothing.
        var quick = new ReplayProgress(TimeSpan.FromSeconds(2), () => TimeSpan.FromSeconds(1.9));
        // The clock stands still at 1.9 s, short of the 2 s interval, so there is nothing to
        // report.
        Assert.Null(quick.After(5, 10));
    }

    /// <summary>
    /// Relative targets are placed in the temporary folder, where the test has made a-file and
    /// a-folder; one starting with a slash is used as it is. The /sys message stops before the
    /// system's own reason.
    /// </summary>
    public static TheoryData<string, string> BadRecordTargets() => new()
    {
        { "missing/run.replay", "the folder {folder}/missing does not exist" },
        { "a-file/run.replay", "{folder}/a-file is a file, not a folder" },
        { "a-folder", "{folder}/a-folder is a folder" },
        // Not even root may make a file here.
        { "/sys/run.replay", "the folder /sys takes no new file: " },
    };

    [Theory]
    [MemberData(nameof(BadRecordTargets))]
    public void Record_into_a_folder_that_cannot_take_the_file_fails_before_the_window_opens(string target, string message)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("a-file"), "");
        Directory.CreateDirectory(folder.File("a-folder"));
        var path = target.StartsWith('/') ? target : folder.File(target);

        var run = GameProcess.Run(NoDisplay, folder.File("data"), Timeout, "--record", path, "--seed", "1");

        Assert.True(run.ExitCode == ReplayFile.Refused, run.ToString());
        Assert.StartsWith("kestrune: error: --record: " + message.Replace("{folder}", folder.Path), run.Stderr.Trim());
        Assert.DoesNotContain("no display", run.Stderr);
        // Refused before the data folder was made, let alone a window opened.
        Assert.False(Directory.Exists(folder.File("data")));
    }

    [Fact]
    public void Record_into_a_writable_folder_leaves_nothing_behind_before_the_run()
    {
        using var folder = new TempFolder();
        var run = GameProcess.Run(NoDisplay, folder.File("data"), Timeout, "--record", folder.File("run.replay"), "--seed", "1");
        // It gets as far as the window, which there is none for.
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("no display", run.Stderr);
        // The data folder is the only entry, so checking that the target can be written leaves
        // neither run.replay nor a trial file behind when the run never starts.
        Assert.Equal(["data"], Directory.EnumerateFileSystemEntries(folder.Path).Select(Path.GetFileName));
    }

    public static TheoryData<string, string> BadInputScripts() => new()
    {
        { "fifo", "input script {path}: cannot be read ({path} is not a regular file but a pipe)" },
        { "/dev/zero", "input script /dev/zero: cannot be read (/dev/zero is not a regular file but a device)" },
        { "folder", "input script {path}: cannot be read ({path} is not a regular file but a folder)" },
        { "too large", $"input script {{path}}: cannot be read ({{path}} is larger than {InputScript.MaxBytes} bytes)" },
        { "binary junk", "input script {path}: not UTF-8 text" },
        { "HEAD\n", "input script {path} line 1: the frame must be a whole number from 1, not 'kestrune-replay': 'kestrune-replay 1'" },
    };

    [Theory]
    [MemberData(nameof(BadInputScripts))]
    public void A_bad_input_script_is_refused_with_exit_2_before_the_window_opens(string kind, string message)
    {
        using var folder = new TempFolder();
        var path = Make(kind, folder);

        var run = GameProcess.Run(NoDisplay, folder.File("data"), Timeout, "--input", path);

        Assert.True(run.ExitCode == 2, run.ToString());
        // One message may name the path twice, and Replace fills in both places.
        Assert.Contains("error: " + message.Replace("{path}", path), run.Stderr);
        Assert.DoesNotContain("no display", run.Stderr);
    }
}
