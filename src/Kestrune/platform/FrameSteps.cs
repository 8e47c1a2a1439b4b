namespace Kestrune.Platform;

/// <summary>
/// Game time for a window whose frames last what the machine gives them: each frame lasts a whole
/// number of 1/60 s steps, at least one, and what rounding left over is carried to the next
/// frame, so the game keeps pace with the wall clock. A recording then has to name only the
/// frames that were not one step long (a stall, a wait for input), not every frame's jitter.
/// </summary>
public sealed class FrameSteps
{
    public const float Step = 1f / 60;
    private double carry;

    /// <summary>
    /// The game time of a frame that took <paramref name="elapsed"/> seconds on the wall clock; no
    /// less than <paramref name="atLeast"/> (a frame woken for a routine reaches its wake-up).
    /// </summary>
    public float Next(double elapsed, double atLeast = 0)
    {
        var total = carry + Math.Max(0, elapsed);
        var steps = Math.Max(1, (int)Math.Round(total / Step));
        // A hair of rounding below a whole step is that step.
        if (atLeast > 0) steps = Math.Max(steps, (int)Math.Ceiling(atLeast / Step - 1e-4));
        // Bounded both ways: a run of short frames does not bank time to spend as one long step later.
        carry = Math.Clamp(total - steps * (double)Step, -Step, Step);
        return steps * Step;
    }
}
