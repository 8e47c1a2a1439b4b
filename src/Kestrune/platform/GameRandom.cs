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

    /// <summary>
    /// Whoever wants to see or choose what the chances decide (a tap's predicted outcome); null in
    /// play. It never changes how many draws are made, so the draws after a roll stay the same.
    /// </summary>
    public IRollSteer? Steer { get; set; }

    /// <summary>A draw of <see cref="Value"/> against a chance: true when it is at most <paramref name="chance"/>.</summary>
    public bool Chance(float chance, string what) => Within(Value(), chance, what);

    /// <summary>Whether an earlier draw <paramref name="r"/> of <see cref="Value"/> is at most <paramref name="chance"/>.</summary>
    public bool Within(float r, float chance, string what) => Decide(r <= chance, chance, what);

    /// <summary>
    /// The result of a roll the caller has drawn itself (<paramref name="drawn"/>), which comes out
    /// true with probability <paramref name="chance"/>: a steer may see or choose it. A roll that
    /// cannot go both ways is never put to the steer.
    /// </summary>
    public bool Decide(bool drawn, float chance, string what) =>
        Steer is { } steer && chance > 0 && chance < 1 ? steer.Decide(drawn, chance, what) : drawn;

    /// <summary>The top 24 bits as a float on [0, 1]: all ones give exactly 1.</summary>
    internal static float Unit(ulong bits) => (bits >> 40) / (float)((1 << 24) - 1);
}
