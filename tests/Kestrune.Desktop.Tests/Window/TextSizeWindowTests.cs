using Kestrune.Desktop.Tests.Support;
using Kestrune.Platform.Storage;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>The text-size setting in the real window, as a player in a 900 × 600 window would set it.</summary>
[Collection(nameof(ScreensWindowTests))]
public sealed class TextSizeWindowTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private Picture Shoot(string name, int percent)
    {
        var data = folder.File(name + "-data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, KeyValueStore.DefaultFileName), $"{{\"TextSize\":{percent}}}");
        var input = folder.File(name + ".txt");
        File.WriteAllLines(input, ["20 key Enter", "60 key Enter"]);
        var (picture, run) = Screenshots.Take(folder, name, "--seed", "5", "--frames", "240", "--input", input, "--width", "900", "--height", "600");
        Assert.Contains("window: open at 900x600", run.Log);
        var problems = Screenshots.Problems(run);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        if (Environment.GetEnvironmentVariable("KESTRUNE_SHOT_DIR") is { Length: > 0 } shots)
            File.Copy(folder.File(name + ".png"), Path.Combine(shots, name + ".png"), overwrite: true);
        return picture;
    }

    private static Rect? Ink(Picture p, Rect r, Func<Color, bool> ink) => p.Bounds(r, ink);

    [Fact]
    public void At_200_percent_the_huds_texts_are_drawn_larger_and_stay_in_their_places()
    {
        Display.Require();
        var normal = Shoot("text-100", 100);
        var large = Shoot("text-200", 200);
        static bool dim(Color c) => Picture.Luminance(c) > 90;
        static bool light(Color c) => Picture.Luminance(c) > 150;
        // The floor's label above the board: 20 px made, its 30 px box's height at 200 %.
        var label = Rect.Around(270, 22, 200, 30);
        var small = Ink(normal, label, dim);
        var big = Ink(large, label, dim);
        Assert.True(small is { } s && big is { } b && b.Height >= s.Height * 1.3f && b.Width >= s.Width * 1.3f,
            $"the label is {small} at 100 % and {big} at 200 %");
        // The crystals' number on the bar below: 32 px made, 48 (its box's height) at 200 %, from the same left edge.
        var crystals = Rect.Around(282, 900, 120, 48);
        var c1 = Ink(normal, crystals, light);
        var c2 = Ink(large, crystals, light);
        Assert.True(c1 is { } a && c2 is { } z && z.Height >= a.Height * 1.3f && Math.Abs(z.X - a.X) <= 3,
            $"the crystals' number is {c1} at 100 % and {c2} at 200 %");
        // The board itself does not change.
        var board = Rect.Around(270, 480, 300, 300);
        Assert.True(Picture.Distance(normal.Average(board), large.Average(board)) < 6, "the board changed with the text size");
    }
}
