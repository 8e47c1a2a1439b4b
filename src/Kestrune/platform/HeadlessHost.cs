using System.Numerics;
using Kestrune.Platform.Storage;

namespace Kestrune.Platform;

/// <summary>
/// Runs the frame loop on a simulated clock with injected pointer and key events, and no
/// window. Tests own the clock: nothing here sleeps or reads the wall clock.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(DataFolder data, ulong seed = 0, float frameSeconds = 1f / 60)
    {
        Engine = new Engine(data, seed);
        FrameSeconds = frameSeconds;
        Log = new MemoryLogSink();
        Engine.Log.AddSink(Log);
        Clock = () => new DateTime(2026, 1, 1).AddSeconds(Engine.Time.Now);
    }

    public Engine Engine { get; }
    public MemoryLogSink Log { get; }
    public DrawList DrawList { get; } = new();
    public float FrameSeconds { get; set; }
    /// <summary>Builds the draw list after every frame, as the window does; the engine is told whether it is drawn.</summary>
    public bool BuildDrawList
    {
        get => Engine.Drawn;
        set => Engine.Drawn = value;
    }

    /// <summary>
    /// Fast mode: a frame in which every routine sleeps for seconds, and no input waits, lasts
    /// until the earliest wake-up, so a simulated run costs what its taps cost, not its waits.
    /// Game states match a fixed-step run of the same seed and inputs; only frame counts differ.
    /// </summary>
    public bool FastForward { get; set; }

    public World World => Engine.World;

    public void Frame() => Frame(NextFrameSeconds());

    private float NextFrameSeconds()
    {
        if (!FastForward || Engine.Input.HasPending || Engine.Input.PointerIsDown) return FrameSeconds;
        var wake = Engine.Routines.NextWakeTime();
        if (wake is null) return FrameSeconds;
        var gap = (float)(wake.Value - Engine.Time.Now);
        return gap > FrameSeconds ? gap : FrameSeconds;
    }

    /// <summary>Runs after every frame (a recorder, a replay), as the window's loop calls it.</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Runs before every frame, before its input is taken in.</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Set when a guarded frame ended in an unhandled error.</summary>
    public bool Crashed { get; private set; }

    /// <summary>Where a crash report goes when the data folder takes no writes; none by default.</summary>
    public DataFolder? CrashFallback { get; set; }

    /// <summary>The crash report's full path, when one was written.</summary>
    public string? CrashReportPath { get; private set; }

    /// <summary>The date a crash report is named after: a fixed day plus game time, so runs repeat.</summary>
    public Func<DateTime> Clock { get; set; }

    /// <summary>
    /// A frame as the window runs it: an unhandled error writes a crash report and ends the
    /// session (no later frame runs). False when it crashed.
    /// </summary>
    public bool GuardedFrame()
    {
        if (Crashed) return false;
        try
        {
            Frame();
            return true;
        }
        catch (Exception e)
        {
            Crashed = true;
            Engine.Log.Write($"error: the game stopped in frame {FrameCount}: {e}");
            CrashReportPath = CrashReport.Write(Engine, e, FrameCount, Clock(), CrashFallback);
            return false;
        }
    }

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

    public void Frame(float seconds)
    {
        BeforeFrame?.Invoke();
        FrameCount++;
        Engine.Tick(seconds);
        if (BuildDrawList) DrawList.Build(Engine);
        AfterFrame?.Invoke();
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
