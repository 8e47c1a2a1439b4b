using Kestrune.Tests.Support;

namespace Kestrune.Tests;

public class SmokeTests
{
    [Fact]
    public void The_first_floor_fills_all_nine_cells_and_opens_input()
    {
        using var h = new GameHarness().UntilControl();
        Assert.Equal(9, h.Board.Count);
        Assert.Equal(1, h.Game.Round);
    }
}
