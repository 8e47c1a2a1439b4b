using System.Diagnostics;
using Kestrune.Game;
using Kestrune.Game.Replay;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Desktop;

/// <summary>Reading, writing and headless playing of recorded runs for the command line.</summary>
internal static class ReplayFile
{
    /// <summary>Exit code of a replay that did not end in the recorded state.</summary>
    public const int Differs = 3;
    /// <summary>Exit code of a recording refused before anything ran, and of a --record that could not be written.</summary>
    public const int Refused = 2;
    /// <summary>A headless replay says how far it got this often.</summary>
    public static readonly TimeSpan ProgressEvery = TimeSpan.FromSeconds(2);

    public static RunReplay? Load(string path, Action<string> log)
    {
        try
        {
            var replay = RunReplay.Parse(OutsideFile.Read(path, RunReplay.MaxBytes), path);
            if (replay.FramesToPlay < replay.Frames)
                log($"replay: {path} records {replay.Frames} frames, but nothing is pressed and nothing changes after frame {replay.LastLineFrame}; "
                    + $"it is played to frame {replay.FramesToPlay} ({RunReplay.MaxQuietFrames / RunReplay.FramesPerSecond / 60} minutes more)");
            return replay;
        }
        catch (ReplayFormatException e)
        {
            log($"error: --replay: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log($"error: --replay: cannot be read: {e.Message}");
            return null;
        }
    }

    public static void Save(ReplayRecorder recorder, string path, Action<string> log)
    {
        if (recorder.Replay is not { } replay)
        {
            log("record: no run was played; nothing was written");
            return;
        }
        try
        {
            // As the save is written: a failure leaves the old file or none, never half a recording.
            var full = Path.GetFullPath(path);
            new DataFolder(Path.GetDirectoryName(full)!).WriteAllText(Path.GetFileName(full), replay.Write());
            log($"record: {replay.Frames} frames of the run with seed {replay.Seed} written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log($"error: --record: {e.Message}");
        }
    }

    /// <summary>The verdict line of a finished replay.</summary>
    public static string Verdict(ReplayPlayer player) => player.Difference is { } why
        ? "error: replay: " + why
        : $"replay: matches the recording after {player.Frame} frames: {player.State}";

    /// <summary>Plays the recording without a window; the result is the exit code.</summary>
    public static int RunHeadless(LaunchOptions options)
    {
        var log = new EngineLog();
        log.AddSink(new WriterLogSink(Console.Error));
        var replay = Load(options.Replay!, log.Write);
        if (replay is null) return Refused;
        // A replay touches no save and no history: its data folder lives in memory.
        var host = new HeadlessHost(new MemoryDataFolder()) { BuildDrawList = false, FrameSeconds = DesktopHost.FixedFrameSeconds };
        host.Engine.Log.RemoveSink(host.Log);
        KestruneGame.Install(host.Engine);
        var player = new ReplayPlayer(host.Engine, replay);
        host.BeforeFrame = player.BeforeFrame;
        host.AfterFrame = player.AfterFrame;
        var clock = Stopwatch.StartNew();
        var progress = new ReplayProgress(ProgressEvery, () => clock.Elapsed);
        // The screens before the run take a few frames; more than a minute of them means something is stuck.
        var limit = (long)replay.FramesToPlay + 3600;
        for (long frame = 0; !player.Done; frame++)
        {
            if (frame > limit)
            {
                log.Write($"error: replay: the run did not get to frame {replay.FramesToPlay} (stopped at {player.Frame})");
                return Differs;
            }
            host.Frame(player.NextFrameSeconds);
            if (progress.After(player.Frame, replay.FramesToPlay) is { } line) log.Write(line);
        }
        var verdict = Verdict(player);
        if (player.Difference is null) Console.Out.WriteLine(verdict);
        else log.Write(verdict);
        return player.Difference is null ? 0 : Differs;
    }
}

/// <summary>When a long headless replay says how far it got: once per interval of the wall clock, never for a short one.</summary>
internal sealed class ReplayProgress(TimeSpan every, Func<TimeSpan> elapsed)
{
    private TimeSpan last;

    /// <summary>The line to print after this frame, or null.</summary>
    public string? After(int frame, int total)
    {
        var now = elapsed();
        if (now - last < every) return null;
        last = now;
        var percent = total == 0 ? 100 : (int)(100L * frame / total);
        return $"replay: frame {frame} of {total} ({percent}%) after {now.TotalSeconds:0} s";
    }
}
