namespace Kestrune.Platform;

/// <summary>What a routine waits for before its next step: one frame or some seconds of game time.</summary>
public readonly struct Wait
{
    private Wait(float seconds) => Seconds = seconds;

    /// <summary>Seconds to wait; a negative value means "the next frame".</summary>
    public float Seconds { get; }
    public bool IsNextFrame => Seconds < 0;

    public static Wait NextFrame => new(-1);
    public static Wait ForSeconds(float seconds) => new(Math.Max(0, seconds));
}
