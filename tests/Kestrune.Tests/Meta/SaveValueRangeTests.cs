/*
 * Loads saves whose values are out of range but can be mended, and adds coins at both ends of the
 * int range. Save builds the text put in place as well as the text expected after SaveData, so the
 * two can differ only in the unlock and best-floor lists. The coin tests need no save: they set
 * the total directly and add to it.
 */
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Meta;

/// <summary>Values a save may hold but the game cannot use are mended at load; the file follows at the next write.</summary>
public class SaveValueRangeTests
{
    /// <summary>
    /// The lists are pasted between the brackets as given, so an empty string makes an empty list.
    /// The pick and the upgrades are fixed and must come through the mending unchanged.
    /// </summary>
    private static string Save(string unlocks, string best, int coin = 50) =>
        $"{{\"coin\":{coin},\"nowPickCharcterID\":0,\"unlockCharcterIDs\":[{unlocks}],\"charcterHighLevel\":[{best}],"
        + "\"charcterUpgrads\":[1,0,2,0,0,0,0,0],\"saveDataVersion\":0}";

    /// <summary>
    /// Each row gives the reason, the two lists as saved, the two lists expected and the log lines.
    /// Order matters in the unlocks: 0,2,5,2,0 keeps first places and becomes 0,2,5, while 3,2 gets
    /// the missing 0 in front and becomes 0,3,2.
    /// </summary>
    public static TheoryData<string, string, string, int[], int[], string[]> Mended => new()
    {
        { "a negative best floor counts as never cleared", "0,2", "4,-3,6,0,0,0,0,0", [0, 2], [4, 0, 6, 0, 0, 0, 0, 0],
            ["best floor of character 1 was -3, now 0"] },
        { "a repeated unlock is one unlock, first place kept", "0,2,5,2,0", "4,0,6,0,0,0,0,0", [0, 2, 5], [4, 0, 6, 0, 0, 0, 0, 0],
            ["character 2 was unlocked more than once, kept once", "character 0 was unlocked more than once, kept once"] },
        { "the first character is always unlocked, and first", "3,2", "4,0,6,0,0,0,0,0", [0, 3, 2], [4, 0, 6, 0, 0, 0, 0, 0],
            ["the first character was missing from the unlocks, added"] },
        { "an empty unlock list", "", "0,0,0,0,0,0,0,0", [0], [0, 0, 0, 0, 0, 0, 0, 0],
            ["the first character was missing from the unlocks, added"] },
    };

    [Theory]
    [MemberData(nameof(Mended))]
    public void Unusable_values_are_mended_in_memory_logged_and_written_at_the_next_write(string why, string unlocks, string best,
        int[] expectedUnlocks, int[] expectedBest, string[] logged)
    {
        using var f = new WorldDataFixture();
        var text = Save(unlocks, best);
        f.WriteSave(text);

        Assert.True(f.World.InitSaveData(), why);

        Assert.Equal(expectedUnlocks, f.World.unlockCharcterIDs);
        Assert.Equal(expectedBest, f.World.charcterHighLevel);
        foreach (var line in logged) Assert.Contains("save: " + line, f.Log.Lines);
        // Mending touches memory only; the file keeps the bad values until SaveData below.
        Assert.Equal(text, f.SaveText());
        Assert.True(f.World.SaveData());
        Assert.Equal(Save(string.Join(",", expectedUnlocks), string.Join(",", expectedBest)), f.SaveText());
    }

    [Fact]
    public void A_save_in_range_loads_without_a_change()
    {
        using var f = new WorldDataFixture();
        // The unlocks are out of numerical order on purpose: that is not a fault and must not be
        // sorted. The largest int is still a usable coin total.
        f.WriteSave(Save("0,5,2", "4,0,6,0,0,0,0,0", int.MaxValue));
        Assert.True(f.World.InitSaveData());
        Assert.Equal([0, 5, 2], f.World.unlockCharcterIDs);
        Assert.Equal(int.MaxValue, f.World.coin);
        Assert.DoesNotContain(f.Log.Lines, l => l.StartsWith("save: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Rows are start, amount and expected total. The largest int less 3, plus 10, would go 7 past
    /// the end and stops there; the lower end mirrors it. The largest plus the smallest int is -1,
    /// which fits and must come out exact.
    /// </summary>
    public static TheoryData<int, int, int> Additions => new()
    {
        { 10, 5, 15 },
        { 10, -15, -5 },
        { int.MaxValue - 3, 10, int.MaxValue },
        { int.MaxValue, int.MaxValue, int.MaxValue },
        { int.MinValue + 3, -10, int.MinValue },
        { int.MaxValue, int.MinValue, -1 },
    };

    [Theory]
    [MemberData(nameof(Additions))]
    public void Coin_additions_stop_at_the_ends_of_the_range_instead_of_wrapping(int start, int amount, int expected)
    {
        using var f = new WorldDataFixture();
        f.World.coin = start;
        f.World.AddCoin(amount);
        Assert.Equal(expected, f.World.coin);
    }

    [Fact]
    public void Coins_collected_in_a_run_on_top_of_a_huge_total_stay_at_the_most()
    {
        using var h = new GameHarness();
        h.UntilControl();
        // One below the most, plus 5, would go 4 past the end, so collecting in a run has to keep
        // the same limit as AddCoin.
        h.Game.worldData.coin = int.MaxValue - 1;
        h.Game.CollectCoin(5, false, default);
        Assert.Equal(int.MaxValue, h.Game.worldData.coin);
    }
}
