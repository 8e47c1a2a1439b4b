using System.Numerics;
using Kestrune.Platform.Audio;
using Kestrune.Platform.Storage;
using Kestrune.Platform.Ui;

namespace Kestrune.Platform;

/// <summary>
/// The engine stand-in: one world of objects, its clock, input, routines, random source, log
/// and storage, advanced by a host one frame at a time. The frame loop is
/// input → per-frame hooks → routines → fixed steps → scene changes; the host draws after it.
/// </summary>
public sealed class Engine
{
    private readonly Physics2D.Contacts contacts = new();
    private double fixedAccumulator;
    private uint particleSeeds = 0x9E3779B9u;

    public Engine(DataFolder data, ulong seed = 0)
    {
        Data = data;
        Log = new EngineLog();
        Log.AddSink(RecentLog);
        Prefs = new KeyValueStore(data, log: Log.Write);
        Sound = new SoundService(Prefs);
        Time = new GameTime();
        Seed = seed;
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(Time);
        World = new World(this);
        Scenes = new SceneManager(this);
        Input = new InputState(this);
        string? clip = null;
        ReadClipboard = () => clip;
        WriteClipboard = text => clip = text;
    }

    /// <summary>The open panels, which decide who gets the keys and what Escape closes.</summary>
    public PanelStack Panels { get; } = new();

    /// <summary>The seed the process started with; the same seed and inputs replay the same game.</summary>
    public ulong Seed { get; }
    /// <summary>The last lines of the log, for a crash report.</summary>
    public RecentLogLines RecentLog { get; } = new();
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public EngineLog Log { get; }
    public RoutineScheduler Routines { get; }
    public World World { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public DataFolder Data { get; }
    public KeyValueStore Prefs { get; }
    /// <summary>The game's sounds, with the player's volume and mute; silent until a host gives it an output.</summary>
    public SoundService Sound { get; }

    /// <summary>Size of the drawing surface in pixels (the reference canvas).</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    public bool QuitRequested { get; private set; }

    /// <summary>The date and time of day (the daily challenge's date): the system's unless a test fixes it.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The system's clipboard as the host gives it: read, and write; without a host's, a clipboard of the engine's own.</summary>
    public Func<string?> ReadClipboard { get; set; }
    public Action<string> WriteClipboard { get; set; }

    /// <summary>The game wants the window to cover the screen; the window host follows it, a headless one ignores it.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Launched for development (--debug): debug keys and diagnostic log lines are live.</summary>
    public bool DebugMode { get; set; }

    /// <summary>
    /// Whether a host draws the world after its frames: a window does; a headless host only while
    /// it builds its draw list. With instant animations and nothing drawn, no one can see an effect.
    /// </summary>
    public bool Drawn { get; set; } = true;

    public Vector2 ScreenToWorld(Vector2 screen) =>
        World.MainCamera is { } cam ? cam.ScreenToWorld(screen, ScreenSize) : screen;

    public Vector2 WorldToScreen(Vector2 world) =>
        World.MainCamera is { } cam ? cam.WorldToScreen(world, ScreenSize) : world;

    private volatile bool frameRequested;

    /// <summary>
    /// Something on screen moves or counts down on its own (an effect, a shake, a notice): the host
    /// runs the next frame at its frame rate even when nothing else happens. Asked again in every
    /// frame that needs a next one; any thread may ask.
    /// </summary>
    public void RequestFrame() => frameRequested = true;

    /// <summary>Something asked for the next frame during this one (<see cref="RequestFrame"/>): it moves on its own.</summary>
    public bool FrameRequested => frameRequested;

    /// <summary>
    /// When the engine next has something to do if no input comes: negative infinity for the next
    /// frame (input waits, a button or key is held, something moves, a routine waits a frame, a
    /// behaviour starts), else the game time of the earliest routine's wake-up, or positive infinity.
    /// A host that draws may wait until then instead of running frames that change nothing.
    /// </summary>
    public double NextWakeTime()
    {
        if (frameRequested || Input.HasPending || Input.PointerIsDown || Input.AnyKeyHeld || World.HasStartsDue()) return double.NegativeInfinity;
        return Routines.WakeTime();
    }

    /// <summary>Where a tap area lies on the canvas: its centre and full size in canvas pixels.</summary>
    public (Vector2 Center, Vector2 Size) CanvasBox(BoxCollider2D area)
    {
        var s = area.GameObject.WorldScale;
        var center = area.GameObject.Position + area.Offset * s;
        var corner = WorldToScreen(center + new Vector2(area.Size.X * s.X, area.Size.Y * s.Y) / 2);
        var screen = WorldToScreen(center);
        return (screen, new Vector2(MathF.Abs(corner.X - screen.X), MathF.Abs(corner.Y - screen.Y)) * 2);
    }

    /// <summary>Runs one frame that lasted <paramref name="deltaSeconds"/>.</summary>
    public void Tick(float deltaSeconds)
    {
        frameRequested = false;
        Time.Advance(deltaSeconds);
        Panels.BeginFrame();
        Input.Process();
        Panels.AfterInput(Input);
        Sound.Update(Input);
        World.RunStartsAndUpdates();
        Routines.Tick();
        fixedAccumulator += deltaSeconds;
        // A long frame (fast mode jumps whole waits) holds many fixed steps; when no behaviour
        // has a FixedUpdate and no trigger area could touch another, they have nothing to do.
        var idle = fixedAccumulator >= GameTime.FixedStep && !World.HasFixedUpdaters && !contacts.MayChange(World);
        while (fixedAccumulator >= GameTime.FixedStep)
        {
            fixedAccumulator -= GameTime.FixedStep;
            if (idle) continue;
            World.RunFixedUpdates();
            contacts.Step(World);
        }
        Scenes.ApplyPending();
        World.Cleanup();
        FrameEnded?.Invoke();
    }

    /// <summary>After every frame, scene changes included: what watches the game from inside it (the history's recorder).</summary>
    public event Action? FrameEnded;

    /// <summary>A fresh seed for a particle emitter's own random sequence (never zero in practice).</summary>
    internal uint NextParticleSeed() => particleSeeds += 0x6D2B79F5u;

    /// <summary>Asks the host to close after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Tells every live behaviour that the app gained or lost focus.</summary>
    public void SetApplicationFocus(bool hasFocus)
    {
        var list = World.Behaviours;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.awoken && !b.GameObject.IsDestroyed) b.OnApplicationFocus(hasFocus);
        }
    }

    /// <summary>Tells every live behaviour that the process is ending (the window was closed).</summary>
    public void Shutdown()
    {
        var list = World.Behaviours;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.awoken && !b.GameObject.IsDestroyed) b.OnApplicationQuit();
        }
    }
}
