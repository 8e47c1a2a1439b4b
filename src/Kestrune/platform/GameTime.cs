namespace Kestrune.Platform;

/// <summary>The game clock: advanced once per frame by the host, never read from the wall clock.</summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;

    /// <summary>Duration of the last frame in seconds.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Game time since start, in seconds.</summary>
    public double Now { get; private set; }
    public long FrameCount { get; private set; }
    /// <summary>Frame-rate cap asked for by the game; 0 means uncapped. The desktop host applies it.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>
    /// How fast grow, shrink, fly, fade and pulse animations play: 1 as designed, 2 or 4 for a
    /// hurried player, <see cref="float.PositiveInfinity"/> for instant (the simulator).
    /// </summary>
    public float AnimationSpeed
    {
        get => animationSpeed;
        set => animationSpeed = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "must be above 0");
    }

    public bool InstantAnimations => float.IsPositiveInfinity(animationSpeed);

    /// <summary>The last frame's duration in animation time; infinite when animations are instant.</summary>
    public float AnimationDeltaTime => InstantAnimations ? float.PositiveInfinity : DeltaTime * animationSpeed;

    private float animationSpeed = 1;

    internal void Advance(float delta)
    {
        DeltaTime = delta;
        Now += delta;
        FrameCount++;
    }
}
