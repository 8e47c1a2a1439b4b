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

    public static RunReplay? Load(string path, Action<string> log)
    {
        try
        {
            return RunReplay.Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            log($"error: --replay: {e.Message}");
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
            File.WriteAllText(path, replay.Write());
            log($"record: {replay.Frames} frames of the run with seed {replay.Seed} written to {Path.GetFullPath(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
        if (replay is null) return 2;
        // A replay touches no save and no history: its data folder lives in memory.
        var host = new HeadlessHost(new MemoryDataFolder()) { BuildDrawList = false, FrameSeconds = DesktopHost.FixedFrameSeconds };
        host.Engine.Log.RemoveSink(host.Log);
        KestruneGame.Install(host.Engine);
        var player = new ReplayPlayer(host.Engine, replay);
        host.BeforeFrame = player.BeforeFrame;
        host.AfterFrame = player.AfterFrame;
        // The screens before the run take a few frames; more than a minute of them means something is stuck.
        var limit = replay.Frames + 3600;
        for (var frame = 0; !player.Done; frame++)
        {
            if (frame > limit)
            {
                log.Write($"error: replay: the run did not get to frame {replay.Frames} (stopped at {player.Frame})");
                return Differs;
            }
            host.Frame();
        }
        var verdict = Verdict(player);
        if (player.Difference is null) Console.Out.WriteLine(verdict);
        else log.Write(verdict);
        return player.Difference is null ? 0 : Differs;
    }
}
