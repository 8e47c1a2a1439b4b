using System.Numerics;
using Kestrune.Platform.Storage;

namespace Kestrune.Platform;

/// <summary>
/// Runs the frame loop on a simulated clock with injected pointer and key events, and no
/// window: the loop with a fixed clock that never waits. Tests own the clock: nothing here
/// sleeps or reads the wall clock.
/// </summary>
public sealed class HeadlessHost
{
    private readonly FixedClockPacing pacing;
    private readonly FrameLoop loop;
    private readonly Action next;

    public HeadlessHost(DataFolder data, ulong seed = 0, float frameSeconds = 1f / 60)
    {
        Engine = new Engine(data, seed);
        pacing = new FixedClockPacing(frameSeconds);
        loop = new FrameLoop(Engine, pacing)
        {
            TakeInput = () => BeforeFrame?.Invoke(),
            AfterFrame = () => AfterFrame?.Invoke(),
            Draw = DrawFrame,
        };
        next = loop.Next;
        Log = new MemoryLogSink();
        Engine.Log.AddSink(Log);
        Clock = () => new DateTime(2026, 1, 1).AddSeconds(Engine.Time.Now);
    }

    public Engine Engine { get; }
    public MemoryLogSink Log { get; }
    public DrawList DrawList { get; } = new();

    public float FrameSeconds
    {
        get => pacing.FrameSeconds;
        set => pacing.FrameSeconds = value;
    }

    /// <summary>Builds the draw list after every frame, as the window does; the engine is told whether it is drawn.</summary>
    public bool BuildDrawList
    {
        get => Engine.Drawn;
        set => Engine.Drawn = value;
    }

    /// <summary>Fast mode (see <see cref="FixedClockPacing.FastForward"/>): waits of every routine are jumped in one frame.</summary>
    public bool FastForward
    {
        get => pacing.FastForward;
        set => pacing.FastForward = value;
    }

    public World World => Engine.World;

    public void Frame() => loop.Next();

    /// <summary>Runs after every frame (a recorder, a replay), as the window's loop calls it.</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Runs before every frame, before its input is taken in.</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount => loop.FrameCount;

    /// <summary>Set when a guarded frame ended in an unhandled error.</summary>
    public bool Crashed => loop.Crashed;

    /// <summary>Where a crash report goes when the data folder takes no writes; none by default.</summary>
    public DataFolder? CrashFallback { get; set; }

    /// <summary>The crash report's full path, when one was written.</summary>
    public string? CrashReportPath => loop.CrashReportPath;

    /// <summary>The date a crash report is named after: a fixed day plus game time, so runs repeat.</summary>
    public Func<DateTime> Clock { get; set; }

    /// <summary>
    /// A frame as the window runs it: an unhandled error writes a crash report and ends the
    /// session (no later frame runs). False when it crashed.
    /// </summary>
    public bool GuardedFrame() => loop.Guarded(next, Clock, CrashFallback);

    /// <summary>
    /// Ends the session as the window does: the game is told the process ends (it saves) unless
    /// a frame crashed, since its state may then be half-updated. The exit code.
    /// </summary>
    public int Close()
    {
        if (Crashed) return 1;
        Engine.Shutdown();
        return 0;
    }

    public void Frame(float seconds) => loop.Run(seconds);

    private bool DrawFrame()
    {
        if (BuildDrawList) DrawList.Build(Engine);
        return false;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until at least this much game time has passed.</summary>
    public void Run(float seconds)
    {
        var end = Engine.Time.Now + seconds - 1e-6;
        while (Engine.Time.Now < end) Frame();
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30)
    {
        var end = Engine.Time.Now + maxSeconds;
        while (!condition())
        {
            if (Engine.Time.Now >= end) return false;
            Frame();
        }
        return true;
    }

    public void PointerDown(Vector2 canvas) => Engine.Input.Enqueue(InputEvent.Down(canvas));
    public void PointerUp(Vector2 canvas) => Engine.Input.Enqueue(InputEvent.Up(canvas));
    public void PointerMove(Vector2 canvas) => Engine.Input.Enqueue(InputEvent.Move(canvas));
    /// <summary>A right click at a canvas point, for the next frame.</summary>
    public void RightClick(Vector2 canvas) => Engine.Input.Enqueue(InputEvent.Details(canvas));
    /// <summary>A whole key stroke, press and release, for the next frame.</summary>
    public void PressKey(Key key)
    {
        Engine.Input.Enqueue(InputEvent.KeyPress(key));
        Engine.Input.Enqueue(InputEvent.KeyRelease(key));
    }

    public void KeyDown(Key key) => Engine.Input.Enqueue(InputEvent.KeyPress(key));
    public void KeyUp(Key key) => Engine.Input.Enqueue(InputEvent.KeyRelease(key));

    public Vector2 WorldToCanvas(Vector2 world) => Engine.WorldToScreen(world);

    /// <summary>Presses at a world point, holds for <paramref name="restFrames"/> more frames and releases there.</summary>
    public void TapWorld(Vector2 world, int restFrames = 1)
    {
        var p = WorldToCanvas(world);
        PointerDown(p);
        Frame();
        Frames(Math.Max(0, restFrames - 1));
        PointerUp(p);
        Frame();
    }

    /// <summary>Presses and releases at a canvas point (a screen-space control).</summary>
    public void Click(Vector2 canvas)
    {
        PointerDown(canvas);
        Frame();
        PointerUp(canvas);
        Frame();
    }
}
