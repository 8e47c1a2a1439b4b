/*
 * Pins down the random source: repeatable draws for a seed, half-open integer ranges, and floats
 * from 0 to 1 with both ends included. The seeds are fixed, so the statistical checks give the
 * same result on each run.
 */
using Kestrune.Platform;

namespace Kestrune.Tests.Platform;

public class RandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Value(), b.Value());
        }
        // The range is wide so that two seeds are unlikely to meet on one value by chance.
        Assert.NotEqual(new GameRandom(1).Range(0, 1 << 30), new GameRandom(2).Range(0, 1 << 30));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 6)]
    [InlineData(-5, -1)]
    public void Integer_ranges_are_half_open_and_reach_every_value(int min, int max)
    {
        var r = new GameRandom(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = r.Range(min, max);
            // InRange includes both its ends, hence max - 1.
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // For -5 to -1 the values are -5, -4, -3 and -2: four, which is max - min.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void An_empty_range_gives_its_lower_end()
    {
        Assert.Equal(4, new GameRandom(1).Range(4, 4));
        Assert.Equal(4, new GameRandom(1).Range(4, 2));
    }

    [Fact]
    public void Floats_include_both_ends()
    {
        Assert.Equal(0f, GameRandom.Unit(0));
        Assert.Equal(1f, GameRandom.Unit(ulong.MaxValue));
    }

    [Fact]
    public void Floats_stay_on_zero_to_one_and_spread_over_it()
    {
        var r = new GameRandom(9);
        var below = 0;
        for (var i = 0; i < 10000; i++)
        {
            var v = r.Value();
            Assert.InRange(v, 0f, 1f);
            if (v <= 0.3f) below++;
        }
        // About 3000 of 10000 draws should fall at or below 0.3; the margin is a tenth of that
        // either way.
        Assert.InRange(below, 2700, 3300);
    }
}
