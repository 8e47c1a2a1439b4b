using System.Numerics;
using Kestrune.Desktop.Demo;
using Kestrune.Desktop.Tests.Support;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// `xdotool click` presses and releases at once, well inside one frame, as a touchpad tap does:
/// each such click must still click the button or tap the tile, and keys sent in one burst
/// must arrive all and in order. Runs with the other real-mouse test, alone on the display.
/// </summary>
[Collection(nameof(RealMouseTests))]
public class QuickClickTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    private static string[] Lines(GameProcess game, string prefix) =>
        game.ReadLog().Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    private static void WaitFor(GameProcess game, string prefix, int count)
    {
        var end = DateTime.UtcNow + Wait;
        while (Lines(game, prefix).Length < count && DateTime.UtcNow < end) Thread.Sleep(50);
        // A little longer: a click counted twice would show up now.
        Thread.Sleep(300);
        Assert.True(Lines(game, prefix).Length == count, $"expected {count} lines '{prefix}...' in the log:\n{game.ReadLog()}");
    }

    /// <summary>The demo scene's window, reading X input events, raised over any other.</summary>
    internal static GameProcess OpenDemo(TempFolder folder, Xdotool xdo, out string window)
    {
        var game = GameProcess.StartWindow(folder.File("data"), Wait, out var stderr, "--scene", DemoScene.Name)
            ?? throw new Xunit.Sdk.XunitException($"the window did not open:\n{stderr}");
        Assert.True(game.WaitForLog("input: X input events", Wait), $"the window does not read X input events:\n{game.ReadLog()}");
        window = xdo.FindWindow(game.Id);
        xdo.Run("windowraise", window);
        Thread.Sleep(300);
        return game;
    }

    [Fact]
    public void Clicks_inside_one_frame_each_tap_and_a_burst_of_keys_arrives_whole_and_in_order()
    {
        Display.Require();
        var xdo = new Xdotool(Display.RequireTool("xdotool"));
        using var folder = new TempFolder();
        using var game = OpenDemo(folder, xdo, out var window);

        var button = DemoScene.ButtonCenter;
        xdo.QuickClicks(window, button.X, button.Y, 1);
        WaitFor(game, "demo: button clicked", 1);
        // Five clicks a millisecond apart: several land in one frame.
        xdo.QuickClicks(window, button.X, button.Y, 5);
        WaitFor(game, "demo: button clicked", 6);

        var tile = new Vector2(270 + DemoScene.TileWorld.X * 100, 480 - DemoScene.TileWorld.Y * 100);
        xdo.QuickClicks(window, tile.X, tile.Y, 3);
        WaitFor(game, "demo: tile tapped", 3);

        xdo.Run("windowfocus", "--sync", window);
        xdo.Run("key", "--delay", "0", "Left", "Right", "Left", "Return", "space", "KP_7", "KP_End", "i");
        WaitFor(game, "demo: key ", 8);
        Assert.Equal(
            ["Left", "Right", "Left", "Enter", "Space", "Keypad7", "Keypad1", "I"],
            Lines(game, "demo: key ").Select(l => l["demo: key ".Length..]));

        game.Signal(GameProcess.SigTerm);
        var run = game.WaitForExit(Wait);
        Assert.True(run.ExitCode == 0, run.ToString());
    }
}
