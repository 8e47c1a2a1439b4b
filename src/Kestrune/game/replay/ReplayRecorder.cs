using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Game.Replay;

/// <summary>
/// Records the first run that starts after it is made: the host (or the history, for every run)
/// calls <see cref="AfterFrame"/> after every frame. The run's frames count from its first (the
/// frame after its scene was built); the recording ends when the run ends, leaves, another game
/// takes its place, <see cref="Stop"/> is called (a run that starts over in place), or after <see cref="RunReplay.MaxFrames"/>. Recording a frame
/// only appends to lists, and only what changed.
/// </summary>
public sealed class ReplayRecorder(string build)
{
    private GameManager? game;
    private RunState last;

    public RunReplay? Replay { get; private set; }
    /// <summary>The run is over (or another began): nothing more is recorded.</summary>
    public bool Done { get; private set; }
    /// <summary>The game whose run this records, once it began.</summary>
    public GameManager? Game => game;

    /// <summary>Ends the recording before the frame going on now: a run that is left ends with the frame before.</summary>
    public void Stop() => Done = true;

    public void AfterFrame(Engine engine)
    {
        if (Done) return;
        var now = GameManager.gameManager;
        if (game is null)
        {
            if (now is not null) Begin(now, engine);
            return;
        }
        if (!ReferenceEquals(now, game))
        {
            Done = true;
            return;
        }
        var replay = Replay!;
        var frame = replay.Frames + 1;
        replay.Frames = frame;
        var seconds = engine.Time.DeltaTime;
        if (seconds != RunReplay.FrameSeconds) replay.Lengths.Add((frame, seconds));
        var events = engine.Input.FrameEvents;
        // Typed characters go to fields of the screens, never to a run.
        for (var i = 0; i < events.Count; i++)
            if (events[i].Kind != InputEventKind.Text) replay.Events.Add((frame, events[i]));
        var state = RunState.Of(game);
        if (frame == 1 || state != last) replay.States.Add((frame, state));
        last = state;
        // A longer recording would not be read back.
        if (game.b_gameover || frame >= RunReplay.MaxFrames) Done = true;
    }

    private void Begin(GameManager g, Engine engine)
    {
        game = g;
        var data = g.worldData;
        var id = data.nowPickCharcterID;
        Replay = new RunReplay
        {
            Build = build,
            Seed = g.runSeed,
            Character = id,
            Upgrades = id >= 0 && id < data.charcterUpgrads.Count ? data.charcterUpgrads[id] : 0,
            Speed = engine.Time.InstantAnimations ? 1 : (int)engine.Time.AnimationSpeed,
            Coins = Math.Max(0, data.coin),
            Best = id >= 0 && id < data.charcterHighLevel.Count ? Math.Max(0, data.charcterHighLevel[id]) : 0,
        };
    }
}
