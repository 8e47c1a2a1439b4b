namespace Kestrune.Platform;

/// <summary>
/// The one random source of the process. Its whole state is one 64-bit word, so a seed
/// replays a run exactly. Integer ranges are half-open; <see cref="Value"/> is on [0, 1] with both ends.
/// </summary>
public sealed class GameRandom
{
    private ulong state;

    public GameRandom(ulong seed) => Seed(seed);

    public ulong State => state;

    public void Seed(ulong seed) => state = seed;

    // splitmix64: tiny, fast and good enough for game draws.
    private ulong Next()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A uniform integer from <paramref name="min"/> to <paramref name="maxExclusive"/> − 1; min itself when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        var span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)((Next() >> 32) * span >> 32));
    }

    /// <summary>A uniform float from 0 to 1, both included.</summary>
    public float Value() => Unit(Next());

    /// <summary>The top 24 bits as a float on [0, 1]: all ones give exactly 1.</summary>
    internal static float Unit(ulong bits) => (bits >> 40) / (float)((1 << 24) - 1);
}
