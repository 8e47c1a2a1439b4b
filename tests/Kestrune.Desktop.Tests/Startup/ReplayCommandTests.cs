/*
 * Starts the real game through GameProcess with --replay or --record and judges it by exit code,
 * output and the files left behind. One test replays a committed recording, then changes a single
 * recorded value in a copy and expects the replay to stop at exactly that frame. The other records
 * a scripted run in a window and replays the result there, so it needs a display; the headless
 * test does not.
 */
using Kestrune.Desktop.Tests.Support;

namespace Kestrune.Desktop.Tests.Startup;

/// <summary>--record and --replay from the command line: a committed recording plays back headless and in the window, and an altered one fails naming the frame.</summary>
public class ReplayCommandTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static string Committed(string name) => Path.Combine(RepoPaths.Root, "tests", "Kestrune.Tests", "Replays", name + ".replay");

    [Fact]
    public void A_committed_recording_replays_headless_with_exit_0_and_an_altered_one_with_exit_3_naming_the_frame()
    {
        using var folder = new TempFolder();
        var ok = GameProcess.Run(folder.File("data"), Timeout, "--replay", Committed("adventurer-3-floors"), "--headless");
        Assert.True(ok.ExitCode == 0, ok.ToString());
        Assert.StartsWith("replay: matches the recording after ", ok.Stdout.Trim());
        // A replay writes nothing where the player's save lives.
        Assert.False(Directory.Exists(folder.File("data")) && Directory.EnumerateFileSystemEntries(folder.File("data")).Any());

        var lines = File.ReadAllLines(Committed("adventurer-3-floors")).ToList();
        // Takes the first state line holding "taps 2"; its first space-separated word is the frame
        // number that stderr must repeat. If the recording has no such line, the index is -1 and
        // the next line throws.
        var i = lines.FindIndex(l => l.Contains(" state ") && l.Contains("taps 2"));
        var frame = lines[i].Split(' ')[0];
        lines[i] = lines[i].Replace("taps 2", "taps 3");
        var altered = folder.File("altered.replay");
        File.WriteAllLines(altered, lines);
        var bad = GameProcess.Run(folder.File("data"), Timeout, "--replay", altered, "--headless");
        Assert.Equal(3, bad.ExitCode);
        Assert.Contains($"at frame {frame}: recorded floor", bad.Stderr);
    }

    [Fact]
    public void A_recording_made_in_the_window_replays_in_the_window()
    {
        Display.Require();
        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"RequestPermission\":-2}");
        var script = folder.File("taps.txt");
        // Five presses in all: those at frames 10 and 30 work the screens before the run, and
        // those at 150, 200 and 250 are the three the recording must hold.
        File.WriteAllLines(script, ["10 down 270 790", "12 up 270 790", "30 down 270 912", "32 up 270 912",
            "150 down 270 480", "151 up 270 480", "200 down 100 300", "201 up 100 300", "250 down 440 650", "251 up 440 650"]);
        var recording = folder.File("run.replay");
        var record = GameProcess.Run(data, Timeout, "--seed", "99", "--frames", "320", "--input", script, "--record", recording);
        Assert.True(record.ExitCode == 0, record.ToString());
        Assert.Contains(record.LogLines, l => l.StartsWith("record: ", StringComparison.Ordinal) && l.Contains("seed 99"));
        // Only the run is recorded: its three taps, not the clicks on the screens before it.
        var text = File.ReadAllText(recording);
        Assert.Contains("\nseed 99\n", text);
        Assert.Equal(3, text.Split('\n').Count(l => l.Contains(" down ", StringComparison.Ordinal)));

        // The replay gets a data folder of its own, without the prefs and save of the recording
        // run, so a match rests on the recording alone.
        var replay = GameProcess.Run(folder.File("replay-data"), Timeout, "--replay", recording);
        Assert.True(replay.ExitCode == 0, replay.ToString());
        Assert.Contains("replay: matches the recording", replay.Stderr);
    }
}
