/*
 * Takes a screenshot of the demo scene at a wide and at a tall window size and compares each,
 * pixel by pixel, with the picture the shared DemoShot fixture holds. Scene and frame count come
 * from the same demo types, so the window size is what varies.
 */
using Kestrune.Desktop.Demo;
using Kestrune.Desktop.Tests.Support;

namespace Kestrune.Desktop.Tests.Window;

public class WindowSizeTests(DemoShot demo) : IClassFixture<DemoShot>
{
    [Theory]
    [InlineData(900, 600)]
    [InlineData(300, 1000)]
    public void The_screenshot_is_the_same_canvas_whatever_the_window_size(int width, int height)
    {
        var reference = demo.Picture;
        using var folder = new TempFolder();
        var (p, run) = Screenshots.Take(folder, "sized", "--scene", DemoScene.Name, "--frames", $"{DemoShot.Frames}", "--seed", "3",
            "--width", $"{width}", "--height", $"{height}");
        Assert.Contains($"window: open at {width}x{height}", run.Log);
        Assert.Equal((540, 960), (p.Width, p.Height));
        // Counted rather than asserted per pixel, so a failure tells how far the pictures differ.
        var differing = 0;
        for (var y = 0; y < p.Height; y++)
        for (var x = 0; x < p.Width; x++)
            if (!p[x, y].Equals(reference[x, y])) differing++;
        Assert.Equal(0, differing);
    }
}
