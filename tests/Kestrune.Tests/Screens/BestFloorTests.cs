using Kestrune.Game.History;
using Kestrune.Game.Meta;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Screens;

/// <summary>
/// A character's best floor means the same on every screen: the floor reached, as the statistics
/// count it. The save keeps the floors cleared, one fewer, and stays as it is.
/// </summary>
public class BestFloorTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(17, 18)]
    // A won run cleared its hundredth floor, but the save only ever records the ninety-ninth.
    [InlineData(99, 100)]
    public void The_floor_reached_is_one_past_the_floors_cleared(int cleared, int reached) =>
        Assert.Equal(reached, WorldData.FloorReached(cleared));

    [Fact]
    public void After_a_run_the_character_screen_and_the_statistics_show_the_same_best_floor()
    {
        using var h = new GameHarness(seed: 3).UntilControl().Immortal();
        h.ClearFloor();
        h.ClearFloor();
        var reached = h.Game.Round;
        Assert.Equal(3, reached);
        var id = h.Game.worldData.nowPickCharcterID;
        // What the save keeps is unchanged: the floors cleared.
        Assert.Equal(reached - 1, h.Game.worldData.charcterHighLevel[id]);

        h.Game.ExitDungen();
        h.Host.Frames(2);
        var screen = PlayerSceneManager.playerSceneManager!;
        Assert.Equal(WorldData.BestFloorLabel + ":" + reached, screen.HighLevelText.Text);

        screen.ShowStats();
        h.Host.Frames(2);
        var stats = h.Engine.World.Find(StatsSceneManager.ObjectName)!.GetComponent<StatsSceneManager>()!;
        var row = stats.stats.Single(s => s.Character == id);
        Assert.Equal(reached, row.BestFloor);
        Assert.Equal(reached.ToString(), stats.tableCells[stats.stats.IndexOf(row), 2].Text);
    }
}
