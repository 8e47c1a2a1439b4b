using System.Numerics;
using Kestrune.Desktop.Demo;
using Kestrune.Desktop.Tests.Support;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// Real mouse clicks and key presses on a window that is not the canvas's shape, before and
/// after a resize: each must land on the canvas point drawn under the pointer. It runs alone,
/// so that no other test's window lies over this one.
/// </summary>
[Collection(nameof(RealMouseTests))]
[CollectionDefinition(nameof(RealMouseTests), DisableParallelization = true)]
public class RealMouseTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    /// <summary>Where a canvas point is drawn in a window of the given size (scaled to fit, centred).</summary>
    private static Vector2 InWindow(Vector2 canvas, float width, float height)
    {
        var scale = MathF.Min(width / 540, height / 960);
        var offset = (new Vector2(width, height) - new Vector2(540, 960) * scale) / 2;
        return offset + canvas * scale;
    }

    private static int Count(GameProcess game, string line) => game.ReadLog().Split('\n').Count(l => l.Trim() == line);

    private static void WaitForCount(GameProcess game, string line, int count)
    {
        var end = DateTime.UtcNow + Wait;
        while (Count(game, line) < count && DateTime.UtcNow < end) Thread.Sleep(50);
        Assert.True(Count(game, line) == count, $"expected '{line}' {count} times in the log:\n{game.ReadLog()}");
    }

    [Fact]
    public void Clicks_and_keys_land_on_the_canvas_point_under_the_pointer_before_and_after_a_resize()
    {
        Display.Require();
        var xdo = new Xdotool(Display.RequireTool("xdotool"));
        using var folder = new TempFolder();
        using var game = GameProcess.StartWindow(folder.File("data"), Wait, out var stderr, "--scene", DemoScene.Name, "--width", "800", "--height", "700")
            ?? throw new Xunit.Sdk.XunitException($"the window did not open:\n{stderr}");
        var window = xdo.FindWindow(game.Id);
        Thread.Sleep(300);
        var tile = new Vector2(270 + DemoScene.TileWorld.X * 100, 480 - DemoScene.TileWorld.Y * 100);

        // A click on the bar left of the canvas, level with the button, is on nothing.
        xdo.Click(window, 40, InWindow(DemoScene.ButtonCenter, 800, 700).Y);
        var button = InWindow(DemoScene.ButtonCenter, 800, 700);
        xdo.Click(window, button.X, button.Y);
        WaitForCount(game, "demo: button clicked", 1);

        var onTile = InWindow(tile, 800, 700);
        xdo.Click(window, onTile.X, onTile.Y);
        WaitForCount(game, "demo: tile tapped", 1);
        xdo.Key(window, onTile.X, onTile.Y, "space");
        WaitForCount(game, "demo: key Space", 1);

        // Wide and low now: the canvas shrinks and moves to the middle.
        xdo.Resize(window, 1000, 500);
        Thread.Sleep(500);
        var tileAfter = InWindow(tile, 1000, 500);
        Assert.True(Vector2.Distance(tileAfter, onTile) > 50, "the resize should move the tile on screen");
        // Where the tile was before is now the bar beside the canvas.
        xdo.Click(window, 100, tileAfter.Y);
        xdo.Click(window, tileAfter.X, tileAfter.Y);
        WaitForCount(game, "demo: tile tapped", 2);
        Assert.Equal(1, Count(game, "demo: button clicked"));

        game.Signal(GameProcess.SigTerm);
        var run = game.WaitForExit(Wait);
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    [Fact]
    public void A_right_click_asks_about_the_tile_or_the_button_under_it_and_presses_neither()
    {
        Display.Require();
        var xdo = new Xdotool(Display.RequireTool("xdotool"));
        using var folder = new TempFolder();
        using var game = QuickClickTests.OpenDemo(folder, xdo, out var window);

        var tile = new Vector2(270 + DemoScene.TileWorld.X * 100, 480 - DemoScene.TileWorld.Y * 100);
        xdo.RightClick(window, tile.X, tile.Y);
        WaitForCount(game, "demo: details of Tile", 1);
        xdo.RightClick(window, DemoScene.ButtonCenter.X, DemoScene.ButtonCenter.Y);
        WaitForCount(game, "demo: details of the button", 1);
        // Then a left click on each: both still answer as usual, and only to it.
        xdo.Click(window, tile.X, tile.Y);
        WaitForCount(game, "demo: tile tapped", 1);
        xdo.Click(window, DemoScene.ButtonCenter.X, DemoScene.ButtonCenter.Y);
        WaitForCount(game, "demo: button clicked", 1);
        Assert.Equal(1, Count(game, "demo: details of Tile"));
        Assert.Equal(1, Count(game, "demo: details of the button"));

        game.Signal(GameProcess.SigTerm);
        var run = game.WaitForExit(Wait);
        Assert.True(run.ExitCode == 0, run.ToString());
    }
}
