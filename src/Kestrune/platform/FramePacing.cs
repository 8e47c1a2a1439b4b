namespace Kestrune.Platform;

/// <summary>How a frame loop waits before each frame and how much game time the frame lasts.</summary>
public abstract class FramePacing
{
    /// <summary>Waits as this policy does, then gives the next frame's length in seconds of game time.</summary>
    public abstract float NextFrame(FrameLoop loop);
}

/// <summary>
/// No waiting and a fixed clock: tests, the simulator and screenshots, where a seed and its
/// inputs must give the same frames. Fast-forward: a frame in which every routine sleeps for
/// seconds, and no input waits, lasts until the earliest wake-up, so a simulated run costs what
/// its taps cost, not its waits. Game states match a fixed-step run of the same seed and inputs;
/// only frame counts differ.
/// </summary>
public sealed class FixedClockPacing(float frameSeconds) : FramePacing
{
    public float FrameSeconds { get; set; } = frameSeconds;
    public bool FastForward { get; set; }

    public override float NextFrame(FrameLoop loop)
    {
        var engine = loop.Engine;
        if (!FastForward || engine.Input.HasPending || engine.Input.PointerIsDown) return FrameSeconds;
        var wake = engine.Routines.NextWakeTime();
        if (wake is null) return FrameSeconds;
        var gap = (float)(wake.Value - engine.Time.Now);
        return gap > FrameSeconds ? gap : FrameSeconds;
    }
}

/// <summary>What a window waits on: a steady clock, and its input.</summary>
public interface IFrameWaiter
{
    /// <summary>Seconds on a steady clock.</summary>
    double Now { get; }

    /// <summary>
    /// Returns at <paramref name="until"/> on that clock (positive infinity: never by itself) or,
    /// with <paramref name="orInput"/>, as soon as input or anything else the window must answer
    /// (a close, an expose) may have come.
    /// </summary>
    void WaitUntil(double until, bool orInput);
}

/// <summary>
/// A player's pace: frames at most at the game's frame rate (<see cref="GameTime.TargetFrameRate"/>),
/// and, while nothing moves and no routine is due, no frames at all until input comes or the next
/// routine wakes. Game time follows the steady clock (a stall counts as at most
/// <see cref="MaxFrameSeconds"/>; a wait for input counts whole), or, with <see cref="FixedStep"/>,
/// every frame lasts exactly that, as recordings and replays need.
/// </summary>
public sealed class PlayerPacing(IFrameWaiter waiter) : FramePacing
{
    /// <summary>A stall (a dragged window, a slow disk) must not become one huge step of game time.</summary>
    public const float MaxFrameSeconds = 0.25f;

    private double last = double.NaN;

    /// <summary>Every frame lasts this much game time; then every frame runs, as a recording counts them.</summary>
    public float? FixedStep { get; init; }

    /// <summary>Every frame lasts what this gives (a replay's recorded lengths); then every frame runs.</summary>
    public Func<float>? Lengths { get; init; }

    /// <summary>Game time in whole steps of 1/60 s (see <see cref="FrameSteps"/>); a frame woken for a routine lasts at least until it.</summary>
    public FrameSteps? Steps { get; init; }

    /// <summary>The host has its own reason to run every frame (a script, a frame limit, loading); asked before each wait.</summary>
    public Func<bool>? HostBusy { get; init; }

    /// <summary>The last wait was for input or a wake-up, not for the frame rate.</summary>
    public bool WaitedIdle { get; private set; }

    public override float NextFrame(FrameLoop loop)
    {
        var engine = loop.Engine;
        var rate = engine.Time.TargetFrameRate;
        var interval = rate > 0 ? 1.0 / rate : 0;
        var now = waiter.Now;
        if (double.IsNaN(last))
        {
            last = now;
            return Lengths?.Invoke() ?? FixedStep ?? Steps?.Next(interval) ?? (float)interval;
        }
        var next = last + interval;
        var wake = FixedStep is null && Lengths is null && !loop.PictureChanged && HostBusy?.Invoke() != true ? engine.NextWakeTime() : double.NegativeInfinity;
        WaitedIdle = wake > double.NegativeInfinity;
        // A routine's wake-up in game time is as far away on the steady clock.
        var until = WaitedIdle ? Math.Max(next, now + (wake - engine.Time.Now)) : next;
        if (until > now) waiter.WaitUntil(until, orInput: WaitedIdle);
        var start = waiter.Now;
        var elapsed = start - last;
        // On the beat while it is kept; after a long frame or a wait the beat starts again.
        last = !WaitedIdle && start - next < interval ? Math.Max(next, last) : start;
        if (Lengths is { } lengths) return lengths();
        if (FixedStep is { } step) return step;
        if (!WaitedIdle) return Steps?.Next(Math.Min(elapsed, MaxFrameSeconds)) ?? (float)Math.Min(elapsed, MaxFrameSeconds);
        // Woken for a routine: its time has come, whatever the clock's rounding.
        var gap = wake - engine.Time.Now;
        var length = gap > elapsed && gap - elapsed < 0.001 ? gap : elapsed;
        return Steps?.Next(length, atLeast: gap) ?? (float)length;
    }
}
