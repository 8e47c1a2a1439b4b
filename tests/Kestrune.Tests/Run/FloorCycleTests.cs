/*
 * Plays seeded runs floor by floor and checks what carries over between floors: the best floor,
 * the coins, the saves and the random layout. Values are read both from the world data in memory
 * and from the save file, since the two change at different moments. Most runs are made immortal,
 * so that clearing a floor cannot end them.
 */
using System.Text.Json;
using Kestrune.Game.Meta;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Run;

public class FloorCycleTests
{
    private static WorldData World(GameHarness h) => h.Game.worldData;

    /// <summary>The picked character's best floor as the save file holds it.</summary>
    private static int SavedBest(GameHarness h)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(h.Data.File("SaveData.txt")));
        return doc.RootElement.GetProperty("charcterHighLevel")[World(h).nowPickCharcterID].GetInt32();
    }

    /// <summary>
    /// Counts saves by the exact text of the log line, so a change to that message breaks the tests
    /// that use it.
    /// </summary>
    private static int Saves(GameHarness h) => h.Log.Lines.Count(l => l == "保存成功");

    [Fact]
    public void The_best_floor_is_saved_at_the_start_of_the_next_floor_and_the_first_floor_saves_nothing()
    {
        using var h = new GameHarness(seed: 71);
        // Stops as soon as the run's manager exists, so saves made on the way there belong to the
        // baseline and the first floor's own start does not.
        Assert.True(h.Host.RunUntil(() => Kestrune.Game.Run.GameManager.gameManager is not null));
        var savesBefore = Saves(h);
        var fileBefore = File.ReadAllText(h.Data.File("SaveData.txt"));
        h.UntilControl().Immortal();
        var id = World(h).nowPickCharcterID;

        Assert.Equal(1, h.Game.Round);
        Assert.Equal(savesBefore, Saves(h));
        Assert.Equal(fileBefore, File.ReadAllText(h.Data.File("SaveData.txt")));
        Assert.Equal(0, World(h).charcterHighLevel[id]);
        Assert.False(h.Game.newHighLevel);

        h.ClearFloor();
        Assert.Equal(2, h.Game.Round);
        // The best floor is the last one cleared, one behind the current: after the first clear
        // the round is 2 and the best is 1.
        Assert.Equal(1, World(h).charcterHighLevel[id]);
        Assert.True(h.Game.newHighLevel);
        Assert.Equal(savesBefore + 1, Saves(h));
        Assert.Equal(1, SavedBest(h));

        h.ClearFloor();
        Assert.Equal(2, SavedBest(h));
        Assert.Equal(savesBefore + 2, Saves(h));
    }

    [Fact]
    public void A_floor_below_the_best_saves_without_claiming_a_record()
    {
        using var h = new GameHarness(seed: 72).UntilControl().Immortal();
        var id = World(h).nowPickCharcterID;
        // Clearing floor 1 falls short of this 5, so the record stays, yet the file must hold 5,
        // which was set in memory alone.
        World(h).charcterHighLevel[id] = 5;
        h.ClearFloor();
        Assert.False(h.Game.newHighLevel);
        Assert.Equal(5, World(h).charcterHighLevel[id]);
        Assert.Equal(5, SavedBest(h));
    }

    [Fact]
    public void Coins_of_the_run_are_in_the_total_at_once_and_in_the_file_from_the_next_floor()
    {
        using var h = new GameHarness(seed: 73).UntilControl().Immortal();
        var before = World(h).coin;
        h.Game.CollectCoin(4, false, default);
        Assert.Equal(before + 4, World(h).coin);
        h.ClearFloor();
        using var doc = JsonDocument.Parse(File.ReadAllText(h.Data.File("SaveData.txt")));
        // Compared with the current total, not with four more than before, as clearing the floor
        // may bring in further coins.
        Assert.Equal(World(h).coin, doc.RootElement.GetProperty("coin").GetInt32());
        Assert.True(World(h).coin >= before + 4);
    }

    /// <summary>Each floor as the player sees it: cell, template, number.</summary>
    private static List<string> PlayFloors(ulong seed, int floors)
    {
        using var h = new GameHarness(seed).UntilControl().Immortal();
        var seen = new List<string>();
        for (var f = 0; f < floors; f++)
        {
            // Sorted by row and then column, so the order of the board's list has no influence. An
            // object without a value text gives an empty number.
            seen.Add(string.Join(";", h.Board.OrderBy(o => o.ID_Y).ThenBy(o => o.ID_X)
                .Select(o => $"{o.ID_X},{o.ID_Y}:{o.DO_name}:{o.GameObject.Find("ButtomData/ValueText")?.GetComponent<Kestrune.Platform.TextMesh>()?.Text}")));
            h.ClearFloor();
        }
        return seen;
    }

    [Fact]
    public void The_same_seed_plays_the_same_floors_and_another_seed_does_not()
    {
        var a = PlayFloors(81, 4);
        var b = PlayFloors(81, 4);
        var c = PlayFloors(82, 4);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void The_seed_option_reaches_the_random_source_of_the_run()
    {
        var options = Kestrune.Platform.LaunchOptions.Parse(["--seed", "81"]);
        // One floor is enough here, as the test above shows that another seed gives other floors.
        Assert.Equal(PlayFloors(81, 1), PlayFloors(options.Seed!.Value, 1));
    }

    [Fact]
    public void An_endless_run_goes_past_the_hundredth_floor()
    {
        using var h = new GameHarness(seed: 74).UntilControl().Immortal();
        h.Game.endRound = -1;
        // Jumps straight to floor 100; two clears then lead to 102, with the run still on and the
        // board full at 9 objects.
        h.Game.Round = 100;
        h.ClearFloor();
        h.ClearFloor();
        Assert.Equal(102, h.Game.Round);
        Assert.False(h.Game.b_gameover);
        Assert.Equal(9, h.Board.Count);
    }
}
