using Kestrune.Game.Meta;
using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Game.Replay;

/// <summary>
/// Plays a recorded run again on an engine that has just been started on the game: it waits for
/// the start screen to have the save ready, puts the recorded character, upgrades and seed in
/// place as the dungeon is built, then feeds each frame its recorded events and compares the
/// run's state after it with the recording's. The first frame that differs ends the replay; a
/// long quiet end is played only in part (<see cref="RunReplay.FramesToPlay"/>).
/// Make it after the game is installed: it wraps the dungeon's scene builder.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly Engine engine;
    private readonly RunReplay replay;
    private GameManager? game;
    private bool requested;
    private int nextEvent;
    private int nextState;
    private int nextLength;
    private RunState? expected;

    public ReplayPlayer(Engine engine, RunReplay replay)
    {
        this.engine = engine;
        this.replay = replay;
        // The recorded run's setting takes effect just before the dungeon's first object wakes.
        engine.Scenes.Register(GameScene.Name, world =>
        {
            if (requested && game is null) Arrange(world);
            GameScene.Build(world);
        });
    }

    /// <summary>Frames of the run played so far.</summary>
    public int Frame { get; private set; }
    public bool Done { get; private set; }
    /// <summary>What differed, naming the first frame; null while (and if) the replay matches.</summary>
    public string? Difference { get; private set; }
    public RunState? State => game is null ? null : RunState.Of(game);
    public RunReplay Replay => replay;
    /// <summary>The replayed run's game, from the frame its scene was built.</summary>
    public GameManager? Game => game;

    /// <summary>How long the next frame lasts: as the recording says within the run, 1/60 s on the screens before it.</summary>
    public float NextFrameSeconds => game is null || Done ? RunReplay.FrameSeconds : replay.LengthOf(Frame + 1, ref nextLength);

    /// <summary>The first frame after the one played last that has a press (a button or a key going down); 0 when none is left.</summary>
    public int NextPressFrame()
    {
        var events = replay.Events;
        for (var i = nextEvent; i < events.Count; i++)
            if (events[i].Event.Kind is InputEventKind.PointerDown or InputEventKind.KeyDown) return events[i].Frame;
        return 0;
    }

    public void BeforeFrame()
    {
        if (Done || game is null) return;
        var frame = Frame + 1;
        var events = replay.Events;
        while (nextEvent < events.Count && events[nextEvent].Frame == frame) engine.Input.Enqueue(events[nextEvent++].Event);
    }

    public void AfterFrame()
    {
        if (Done) return;
        if (!requested)
        {
            // The start screen's first frame has loaded the save.
            if (!GameManager.StartInStartScene || engine.World.Find("WorldData") is null) return;
            requested = true;
            engine.Scenes.LoadScene(GameScene.Name);
            return;
        }
        var now = GameManager.gameManager;
        if (game is null)
        {
            if (now is not null) game = now;
            return;
        }
        if (!ReferenceEquals(now, game))
        {
            Stop($"the run ended at frame {Frame}, but the recording goes on to frame {replay.FramesToPlay}");
            return;
        }
        Frame++;
        while (nextState < replay.States.Count && replay.States[nextState].Frame <= Frame) expected = replay.States[nextState++].State;
        var state = RunState.Of(game);
        if (expected is { } want && state != want)
        {
            var build = replay.Build.Length > 0 ? $" (recorded by build {replay.Build})" : "";
            Stop($"the replay differs from the recording{build} at frame {Frame}: recorded {want}, now {state}");
            return;
        }
        if (Frame >= replay.FramesToPlay) Done = true;
    }

    private void Stop(string why)
    {
        Difference = why;
        Done = true;
    }

    private void Arrange(World world)
    {
        var data = world.Find("WorldData")?.GetComponent<WorldData>()
            ?? throw new InvalidOperationException("the replay needs the start screen's world data");
        var catalogue = data.charcterData;
        var id = replay.Character;
        if (id < 0 || id >= catalogue.charcterPrefabs.Length) throw new InvalidOperationException($"the recording's character {id} is not in the catalogue");
        data.nowPickCharcterID = id;
        data.nowPickCharcter = catalogue.charcterPrefabs[id];
        if (!data.unlockCharcterIDs.Contains(id)) data.unlockCharcterIDs.Add(id);
        while (data.charcterUpgrads.Count <= id) data.charcterUpgrads.Add(0);
        data.charcterUpgrads[id] = replay.Upgrades;
        // What the end panel shows besides the run: the coins before it and whether it beat the best floor.
        data.coin = replay.Coins;
        while (data.charcterHighLevel.Count <= id) data.charcterHighLevel.Add(0);
        data.charcterHighLevel[id] = replay.Best;
        GameSettings.SetAnimationSpeed(engine.Prefs, replay.Speed);
        engine.Time.AnimationSpeed = replay.Speed;
        engine.Random.Seed(replay.Seed);
    }
}
