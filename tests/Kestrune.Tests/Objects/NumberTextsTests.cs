using System.Globalization;
using Kestrune.Game.Objects;

namespace Kestrune.Tests.Objects;

public class NumberTextsTests
{
    [Fact]
    public void A_pair_reads_as_its_numbers_and_a_slash_whatever_its_slot_held_before()
    {
        // Far more pairs than the cache has slots, twice over: every text comes back right, evicted or not.
        for (var round = 0; round < 2; round++)
            for (var value = -2; value <= 60; value++)
                for (var limit = 0; limit <= 60; limit += 3)
                    Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"{value}/{limit}"), NumberTexts.OutOf(value, limit));
        Assert.Equal("999/999", NumberTexts.OutOf(999, 999));
        Assert.Equal("1000/5", NumberTexts.OutOf(1000, 5));
        Assert.Equal("5/1000", NumberTexts.OutOf(5, 1000));
        Assert.Same(NumberTexts.OutOf(7, 10), NumberTexts.OutOf(7, 10));
    }
}
