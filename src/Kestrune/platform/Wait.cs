namespace Kestrune.Platform;

/// <summary>What a routine waits for before its next step: one frame, some seconds of game time, or a condition.</summary>
public readonly struct Wait
{
    private Wait(float seconds, Func<bool>? condition = null)
    {
        Seconds = seconds;
        Condition = condition;
    }

    /// <summary>Seconds to wait; a negative value means "the next frame".</summary>
    public float Seconds { get; }
    public bool IsNextFrame => Seconds < 0 && Condition is null;
    /// <summary>Set for <see cref="Until"/>: asked in the routine phase of every later frame.</summary>
    public Func<bool>? Condition { get; }

    public static Wait NextFrame => new(-1);
    public static Wait ForSeconds(float seconds) => new(Math.Max(0, seconds));

    /// <summary>
    /// The first later frame whose routine phase finds the condition true, exactly as a loop that
    /// asks it and waits a frame would. Only other events can make it true, so, unlike such a
    /// loop, the wait does not keep a fast-forwarding host from jumping to the next timed one.
    /// </summary>
    public static Wait Until(Func<bool> condition) => new(-1, condition ?? throw new ArgumentNullException(nameof(condition)));
}
