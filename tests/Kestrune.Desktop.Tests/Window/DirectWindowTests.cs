using Kestrune.Desktop.Demo;
using Kestrune.Desktop.Tests.Support;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// A window of the canvas's own size is drawn into straight, without the canvas and its copy:
/// it shows the screenshot's picture. The one difference allowed is a step of 1/255 at a few
/// edge pixels of scaled pictures, which Mesa's software renderer rounds differently in a window
/// than in a render texture (it draws the two in opposite row orders). A window of another size
/// shows the canvas, scaled.
/// </summary>
public class DirectWindowTests
{
    public static TheoryData<string, int, int, bool> Cases() => new()
    {
        { "demo", 540, 960, true },
        { "board", 540, 960, true },
        { "board", 600, 960, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_window_of_the_canvas_size_shows_the_screenshot_drawn_straight_into_it(string screen, int width, int height, bool straight)
    {
        Display.Require();
        using var folder = new TempFolder();
        var keys = folder.File("keys.txt");
        File.WriteAllLines(keys, ["20 key Enter", "40 key Enter"]);
        string[] show = screen == "demo" ? ["--scene", DemoScene.Name, "--frames", "30", "--seed", "3"] : ["--input", keys, "--frames", "150", "--seed", "11"];
        var (shot, window) = (folder.File("shot.png"), folder.File("window.png"));
        var launch = new Launch(new Dictionary<string, string?> { [DesktopHost.WindowShotVariable] = window });

        var run = GameProcess.Run(launch, folder.File("data"), Screenshots.Timeout,
            [.. show, "--debug", "--screenshot", shot, "--width", $"{width}", "--height", $"{height}"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Empty(Screenshots.Problems(run, "no audio device", DemoScene.MissingSprite));
        Assert.Equal(straight, File.Exists(window));
        if (!straight) return;
        var (canvas, seen) = (Picture.Load(shot), Picture.Load(window));
        Assert.Equal((canvas.Width, canvas.Height), (seen.Width, seen.Height));
        var (differing, worst) = (0, 0);
        for (var y = 0; y < canvas.Height; y++)
        for (var x = 0; x < canvas.Width; x++)
        {
            var (a, b) = (canvas[x, y], seen[x, y]);
            var d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            if (d > 0) differing++;
            worst = Math.Max(worst, d);
        }
        Assert.True(worst <= 1, $"a pixel differs by {worst}/255");
        Assert.True(differing < canvas.Width * canvas.Height / 1000, $"{differing} pixels differ");
    }
}
