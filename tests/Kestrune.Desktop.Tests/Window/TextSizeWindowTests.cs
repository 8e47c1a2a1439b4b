using System.Numerics;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game.Meta;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Kestrune.Platform.Storage;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>The text-size setting in the real window, as a player in a 900 × 600 window would set it.</summary>
[Collection(nameof(ScreensWindowTests))]
public sealed class TextSizeWindowTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private Picture Shoot(string name, int percent, params string[] script)
    {
        var data = folder.File(name + "-data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, KeyValueStore.DefaultFileName), $"{{\"TextSize\":{percent}}}");
        var input = folder.File(name + ".txt");
        File.WriteAllLines(input, script.Length > 0 ? script : ["20 key Enter", "60 key Enter"]);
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

    /// <summary>The panel scrolled to its last row at 200 %: the text size's own row, its choice lit and its label clear of the buttons.</summary>
    [Fact]
    public void At_200_percent_the_settings_panel_shows_the_chosen_size_with_its_label_beside_the_buttons()
    {
        Display.Require();
        string[] script = ["20 key Enter", "180 key O", "200 wheel -5"];
        var (chosen, first, label) = (Vector2.Zero, Vector2.Zero, Vector2.Zero);
        new ScriptedGame(folder, 5, 240).Replay([.. script], host =>
        {
            var row = SettingsPanel.Current!.RowObject(GameSettings.TextSizeKey)!;
            Assert.True(row.ActiveInHierarchy);
            var button = row.Find("Choice200")!;
            chosen = button.Position;
            first = row.Find("Choice100")!.Position;
            label = row.Find("Label")!.Position;
        });
        var picture = Shoot("text-200-settings", 200, script);
        static Color Opaque(Rgba c) => new(c.R, c.G, c.B, (byte)255);
        // Above its text, inside its frame.
        var patch = Rect.Around(chosen.X, chosen.Y - 19, 30, 4);
        Assert.True(Picture.Distance(picture.Average(patch), Opaque(new Rgba(168, 112, 36))) < 40, $"200 % is not lit but {picture.Average(patch)}");
        // The label's ink ends before the first choice begins.
        // The label's ink, drawn larger (34 px), ends clear of the first choice, which begins at its frame.
        var left = 270 - 220;
        var start = first.X - 34;
        var ink = picture.Bounds(new Rect(left, (int)label.Y - 22, (int)start - 2 - left, 44), c => Picture.Luminance(c) > 160);
        Assert.True(ink is { } b && b.Right < start - 8 && b.Height >= 28 && b.Width >= 56, $"the label's ink is {ink}, the first choice starts at {start}");
    }
}
