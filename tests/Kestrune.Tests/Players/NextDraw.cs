using Kestrune.Platform;

namespace Kestrune.Tests.Players;

/// <summary>Seeds the random source so that its next float draw is one the test chooses.</summary>
public static class NextDraw
{
    /// <summary>The next draw is exactly 0: splitmix64 maps a zero state to a zero output.</summary>
    public static void Zero(GameRandom random)
    {
        random.Seed(unchecked(0UL - 0x9E3779B97F4A7C15UL));
        Assert.Equal(0f, new GameRandom(random.State).Value());
    }

    /// <summary>The next draw satisfies the condition; returns it.</summary>
    public static float Where(GameRandom random, Func<float, bool> wanted)
    {
        for (ulong seed = 1; seed < 100_000; seed++)
        {
            var r = new GameRandom(seed).Value();
            if (!wanted(r)) continue;
            random.Seed(seed);
            return r;
        }
        throw new InvalidOperationException("no seed gives such a draw");
    }
}
