/*
 * Plays a script of frame-numbered events into the demo scene, then checks the result twice: in
 * the log lines the scene wrote and in the pixels of the screenshot. Screenshots.Take runs the
 * game and returns both. The second test is the idle counterpart, with no script, where the bar
 * must keep its off colour.
 */
using System.Globalization;
using Kestrune.Desktop.Demo;
using Kestrune.Desktop.Tests.Support;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>A scripted run clicks and types at fixed frames, and the screenshot shows what it caused.</summary>
public class ScriptedInputTests
{
    /// <summary>
    /// Invariant culture keeps the decimal point, so 1.5 is never written as "1,5" in a script.
    /// </summary>
    private static string At(System.Numerics.Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X} {p.Y}");

    [Fact]
    public void Clicks_taps_and_keys_reach_the_scene_and_only_real_clicks_count()
    {
        Display.Require();
        using var folder = new TempFolder();
        // World to canvas: the origin sits at 270, 480, a unit is 100 pixels and Y is flipped, so
        // world (1, 2) becomes (370, 280).
        var tile = new System.Numerics.Vector2(270 + DemoScene.TileWorld.X * 100, 480 - DemoScene.TileWorld.Y * 100);
        var script = folder.File("input.txt");
        File.WriteAllLines(script,
        [
            $"3 down {At(DemoScene.ButtonCenter)}",
            "4 up 400 900",                                   // released elsewhere: not a click
            $"6 down {At(DemoScene.ButtonCenter)}",
            $"8 up {At(DemoScene.ButtonCenter)}",             // a click
            $"10 down {At(DemoScene.GreyButtonCenter)}",
            $"12 up {At(DemoScene.GreyButtonCenter)}",        // a greyed button does nothing
            $"14 move {At(tile)}",
            $"15 down {At(tile)}",
            $"17 up {At(tile)}",                              // a tap on the world tile
            "19 key Space",
            "20 key h",
        ]);
        // The last event is at frame 20, so a limit of 30 leaves frames for its effect to be
        // logged and drawn.
        var (p, run) = Screenshots.Take(folder, "scripted", "--scene", DemoScene.Name, "--frames", "30", "--input", script);

        // Exactly one line: the release elsewhere or the greyed button adding a second would fail
        // here.
        Assert.Single(run.LogLines, l => l == "demo: button clicked");
        Assert.Single(run.LogLines, l => l == "demo: tile tapped");
        Assert.Contains("demo: key Space", run.LogLines);
        Assert.Contains("demo: key H", run.LogLines);
        static bool Green(Color c) => c.G > 170 && c.R < 100 && c.B < 130;
        Assert.True(Green(p[(int)DemoScene.ClickBarCenter.X, (int)DemoScene.ClickBarCenter.Y]), "the click bar did not turn green");
        Assert.True(Green(p[(int)DemoScene.TapBarCenter.X, (int)DemoScene.TapBarCenter.Y]), "the tap bar did not turn green");
    }

    [Fact]
    public void Without_input_nothing_is_clicked_even_with_the_mouse_over_the_window()
    {
        Display.Require();
        using var folder = new TempFolder();
        var (p, run) = Screenshots.Take(folder, "idle", "--scene", DemoScene.Name, "--frames", "20");
        // The quit line is allowed because the scene logs it on closing, without any input.
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("demo: ", StringComparison.Ordinal) && l != "demo: quit");
        var bar = p[(int)DemoScene.ClickBarCenter.X, (int)DemoScene.ClickBarCenter.Y];
        Assert.Equal((DemoScene.BarOff.R, DemoScene.BarOff.G, DemoScene.BarOff.B), (bar.R, bar.G, bar.B));
    }
}
