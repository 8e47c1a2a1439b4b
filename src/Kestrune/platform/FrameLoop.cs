using Kestrune.Platform.Storage;

namespace Kestrune.Platform;

/// <summary>
/// The one frame loop every host runs: the pacing policy waits and says how long the frame lasts,
/// then what came in is handed over (window events, a script, a replay), the engine runs its frame
/// (input, hooks, routines, fixed steps, scene changes), the frame's observers look at the result
/// (a recorder, a replay's check) and the host draws. A host supplies the steps it has; the order is this one.
/// </summary>
public sealed class FrameLoop(Engine engine, FramePacing pacing)
{
    public Engine Engine { get; } = engine;
    public FramePacing Pacing { get; set; } = pacing;

    /// <summary>Before the engine's frame: what came in since the last one goes to the engine's input.</summary>
    public Action? TakeInput { get; set; }

    /// <summary>After the engine's frame, before drawing: whatever watches the game (a recorder, a replay's check).</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Draws the frame; true when the picture differs from the last one drawn.</summary>
    public Func<bool>? Draw { get; set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The last frame's picture differed from the one before: something moves, so more frames should follow.</summary>
    public bool PictureChanged { get; private set; }

    /// <summary>Set when a guarded frame ended in an unhandled error.</summary>
    public bool Crashed { get; private set; }

    /// <summary>The crash report's full path, when one was written.</summary>
    public string? CrashReportPath { get; private set; }

    /// <summary>Waits as the pacing policy does and runs the next frame.</summary>
    public void Next() => Run(Pacing.NextFrame(this));

    /// <summary>Runs one frame of <paramref name="seconds"/> of game time, at once.</summary>
    public void Run(float seconds)
    {
        FrameCount++;
        TakeInput?.Invoke();
        Engine.Tick(seconds);
        AfterFrame?.Invoke();
        PictureChanged = Draw?.Invoke() ?? false;
    }

    /// <summary>
    /// Runs <paramref name="frame"/> (a frame of this loop and what the host does with it); an
    /// unhandled error writes a crash report (into the game's data folder, else
    /// <paramref name="fallback"/>) and ends the loop: no later frame runs. False when it crashed.
    /// </summary>
    public bool Guarded(Action frame, Func<DateTime> clock, DataFolder? fallback)
    {
        if (Crashed) return false;
        try
        {
            frame();
            return true;
        }
        catch (Exception e)
        {
            Crashed = true;
            Engine.Log.Write($"error: the game stopped in frame {FrameCount}: {e}");
            CrashReportPath = CrashReport.Write(Engine, e, FrameCount, clock(), fallback);
            return false;
        }
    }
}
