using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Game.Replay;

/// <summary>
/// Records the first run that starts after it is made: the host calls <see cref="AfterFrame"/>
/// after every frame. The run's frames count from its first (the frame after its scene was
/// built); the recording ends when the run ends, leaves, or the host stops, and after
/// <see cref="RunReplay.MaxFrames"/>.
/// </summary>
public sealed class ReplayRecorder(string build)
{
    private GameManager? game;
    private RunState last;

    public RunReplay? Replay { get; private set; }
    /// <summary>The run is over (or another began): nothing more is recorded.</summary>
    public bool Done { get; private set; }

    public void AfterFrame(Engine engine)
    {
        if (Done) return;
        var now = GameManager.gameManager;
        if (game is null)
        {
            if (now is not null) Begin(now);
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
        foreach (var e in engine.Input.FrameEvents) replay.Events.Add((frame, e));
        var state = RunState.Of(game);
        if (frame == 1 || state != last) replay.States.Add((frame, state));
        last = state;
        // A longer recording would not be read back.
        if (game.b_gameover || frame >= RunReplay.MaxFrames) Done = true;
    }

    private void Begin(GameManager g)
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
        };
    }
}
