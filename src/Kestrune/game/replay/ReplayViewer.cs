using System.Collections.Concurrent;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Kestrune.Platform.Ui;

namespace Kestrune.Game.Replay;

/// <summary>
/// A recorded run played again on an engine of its own, for watching: on a data folder in memory
/// (the player's save and history are not touched), silent, and on a thread of its own, since a
/// game's controller is per thread. The screen that shows it asks for frames and gets the picture
/// of the last one; every call waits for the frames it asks for, so what is shown is never half a
/// frame. The replay is checked as <c>--replay</c> checks it: the first frame that differs from
/// the recording stops it (<see cref="Difference"/>). After the run's last frame the game goes on
/// for <see cref="EndSeconds"/> with no input, so that its end panel is up, and then stops.
/// </summary>
public sealed class ReplayViewer : IDisposable
{
    /// <summary>Game time shown after the run's last recorded frame: the end panel opens and settles.</summary>
    public const float EndSeconds = 1f;
    /// <summary>Frames of the screens before the run; more means the replay cannot begin.</summary>
    private const int MaxFramesBeforeRun = 600;

    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private readonly DrawList picture = new();
    private HeadlessHost host = null!;
    private ReplayPlayer player = null!;
    private float ended;
    private bool? endedOver;

    /// <param name="prefs">The player's settings file (what the picture looks like: the seed line, the shake), or null for the defaults; the run's animation speed is the recording's.</param>
    public ReplayViewer(RunReplay replay, string? prefs = null)
    {
        Replay = replay;
        thread = new Thread(Work) { IsBackground = true, Name = "replay viewer" };
        thread.Start();
        Call(() =>
        {
            GameManager.StartInStartScene = false;
            var data = new MemoryDataFolder();
            if (prefs is not null) data.WriteAllText(KeyValueStore.DefaultFileName, prefs);
            host = new HeadlessHost(data) { BuildDrawList = false };
            host.Engine.Log.RemoveSink(host.Log);
            KestruneGame.Install(host.Engine);
            player = new ReplayPlayer(host.Engine, replay);
            host.BeforeFrame = player.BeforeFrame;
            host.AfterFrame = player.AfterFrame;
            // The start screen and the loading of the run are not shown: the picture begins with the run.
            for (var i = 0; i < MaxFramesBeforeRun && player.Game is null; i++) host.Frame(player.NextFrameSeconds);
            if (player.Game is null) Difference = "the recorded run did not begin";
            picture.Build(host.Engine);
        });
    }

    public RunReplay Replay { get; }
    /// <summary>Frames of the run played so far, and how many the recording has.</summary>
    public int Frame { get; private set; }
    public int Frames => Replay.FramesToPlay;
    /// <summary>What differed from the recording, naming the first frame; null while it matches.</summary>
    public string? Difference { get; private set; }
    /// <summary>The run was played to its end and its end is shown: nothing more to play.</summary>
    public bool Ended { get; private set; }
    /// <summary>The run's own state now, as the recording compares it.</summary>
    public RunState? State { get; private set; }

    /// <summary>Plays up to <paramref name="frames"/> frames of the run (fewer at its end or at a difference).</summary>
    public void Advance(int frames) => Call(() =>
    {
        for (var i = 0; i < frames && !Ended; i++) Next();
        Finish();
    });

    /// <summary>Plays to just before the next press of the recording: the tap now due and all it leads to.</summary>
    public void Step() => Call(() =>
    {
        var first = player.Done ? 0 : player.NextPressFrame();
        // The press's own frame, then every frame up to the one before the next press.
        var next = first == 0 ? 0 : NextPressAfter(first);
        var until = next > 0 ? next - 1 : int.MaxValue;
        for (var guard = 0; guard < RunReplay.MaxFrames && !Ended && (player.Done || player.Frame < until); guard++) Next();
        Finish();
    });

    private int NextPressAfter(int frame)
    {
        var events = Replay.Events;
        for (var i = 0; i < events.Count; i++)
            if (events[i].Frame > frame && events[i].Event.Kind is InputEventKind.PointerDown or InputEventKind.KeyDown) return events[i].Frame;
        return 0;
    }

    /// <summary>Puts the picture of the last frame played into <paramref name="target"/>.</summary>
    public void Show(UiPicture target) => Call(() => target.CopyFrom(picture));

    private void Next()
    {
        if (Difference is not null)
        {
            Ended = true;
            return;
        }
        if (!player.Done)
        {
            host.Frame(player.NextFrameSeconds);
            Frame = player.Frame;
            if (player.Difference is { } why)
            {
                Difference = why;
                Ended = true;
            }
            return;
        }
        // The run's end, shown until its panel is up; a game that starts over is not shown.
        endedOver ??= GameManager.gameManager?.b_gameover;
        if (ended >= EndSeconds || GameManager.gameManager is not { } game || game.b_gameover != endedOver)
        {
            Ended = true;
            return;
        }
        host.Frame(RunReplay.FrameSeconds);
        ended += RunReplay.FrameSeconds;
    }

    private void Finish()
    {
        State = player.State;
        picture.Build(host.Engine);
    }

    private void Call(Action action)
    {
        Exception? failed = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try { action(); }
            catch (Exception e) { failed = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (failed is not null) throw new InvalidOperationException("the replay stopped: " + failed.Message, failed);
    }

    private void Work()
    {
        foreach (var action in work.GetConsumingEnumerable()) action();
    }

    public void Dispose()
    {
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(5));
    }
}
