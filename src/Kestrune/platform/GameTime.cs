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

    internal void Advance(float delta)
    {
        DeltaTime = delta;
        Now += delta;
        FrameCount++;
    }
}
