using System.Globalization;
using System.Numerics;
using Kestrune.Desktop.Drawing;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>The dungeon screen in a real window: the board where the grid puts it, legible Chinese, repeatable pictures.</summary>
public class GameWindowTests(GameShot game) : IClassFixture<GameShot>
{
    // The board's grid (GameManager: start -1.7, 1.9, step 1.7 across and down) in world units.
    private static readonly float[] Columns = [-1.7f, 0f, 1.7f];
    private static readonly float[] Rows = [1.9f, 0.2f, -1.5f];

    public static TheoryData<int, int> Cells()
    {
        var data = new TheoryData<int, int>();
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++) data.Add(row, col);
        return data;
    }

    /// <summary>The camera shows 100 canvas pixels per world unit with the world's origin at the canvas centre, y up.</summary>
    private static Vector2 ToCanvas(Vector2 world) => new(270 + world.X * 100, 480 - world.Y * 100);

    private Color Background()
    {
        var bg = game.Replica.World.MainCamera!.Background;
        return new Color(bg.R, bg.G, bg.B, (byte)255);
    }

    [Fact]
    public void The_camera_maps_the_world_as_the_board_expects()
    {
        Assert.Equal(new Vector2(270, 480), game.Replica.WorldToCanvas(Vector2.Zero));
        Assert.Equal(new Vector2(440, 290), game.Replica.WorldToCanvas(new Vector2(1.7f, 1.9f)));
    }

    [Theory]
    [MemberData(nameof(Cells))]
    public void Each_of_the_nine_cells_is_drawn_where_the_grid_puts_it(int row, int col)
    {
        var p = game.Picture;
        var bg = Background();
        bool Drawn(Color c) => Picture.Distance(c, bg) > 24;
        var centre = ToCanvas(new Vector2(Columns[col], Rows[row]));
        var core = Rect.Around(centre.X, centre.Y, 60, 60);
        var share = (float)p.Count(core, Drawn) / (60 * 60);
        Assert.True(share > 0.5f, $"cell ({row}, {col}) at {centre}: only {share:P0} of its middle differs from the background");
        // What is drawn around this grid point is centred on it: the cell is not shifted towards a neighbour.
        var bounds = p.Bounds(Rect.Around(centre.X, centre.Y, 168, 168), Drawn)!.Value;
        Assert.InRange(bounds.CenterX, centre.X - 12, centre.X + 12);
        Assert.InRange(bounds.CenterY, centre.Y - 12, centre.Y + 12);
    }

    [Fact]
    public void Chinese_texts_are_drawn_as_glyphs_in_their_colour_where_the_game_placed_them()
    {
        var p = game.Picture;
        var list = game.Replica.DrawList;
        var checkedTexts = new List<string>();
        for (var i = 0; i < list.Count; i++)
        {
            var cmd = list[i];
            if (cmd.Kind != DrawKind.Text || cmd.Color.A < 0.95f || cmd.Text is null) continue;
            var wide = cmd.Text.EnumerateRunes().Count(r => LineBreaking.IsWide(r.Value));
            if (wide == 0) continue;
            var region = cmd.Size.X > 0
                ? Rect.Around(cmd.Center.X, cmd.Center.Y, cmd.Size.X + 8, cmd.Size.Y + 8)
                : Rect.Around(cmd.Center.X, cmd.Center.Y, cmd.FontSize * cmd.Text.Length + 8, cmd.FontSize * 1.6f);
            var colour = new Color(cmd.Color.R, cmd.Color.G, cmd.Color.B, (byte)255);
            var ink = p.Count(region, c => Picture.Distance(c, colour) < 90);
            var area = region.Width * region.Height;
            // Each character leaves some strokes in the text's colour; the rest of the box is something else.
            var least = wide * cmd.FontSize * cmd.FontSize * 0.02f;
            Assert.True(ink >= least, $"'{cmd.Text}' at {cmd.Center}: {ink} pixels in its colour, fewer than {least:0} for {wide} characters");
            Assert.True(ink < area * 0.8f, $"'{cmd.Text}' at {cmd.Center}: its whole box is its colour, so no glyph shapes show");
            checkedTexts.Add(cmd.Text);
        }
        Assert.True(checkedTexts.Count >= 2, $"the dungeon screen should show Chinese texts; found: {string.Join(", ", checkedTexts)}");
    }

    [Fact]
    public void The_run_logs_no_missing_glyph_picture_or_error()
    {
        var problems = Screenshots.Problems(game.Run);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_same_seed_draws_the_same_picture()
    {
        Display.Require();
        using var folder = new TempFolder();
        var (again, _) = Screenshots.Take(folder, "again", game.Args(folder));
        Assert.Equal(0, Differing(game.Picture, again));
    }

    [Fact]
    public void Taps_from_an_input_script_change_the_board()
    {
        Display.Require();
        using var folder = new TempFolder();
        var (tapped, run) = Screenshots.Take(folder, "tapped", game.Args(folder, moreInput: TapEveryCell(game.BoardFrame + 10)));
        // Same seed and clock as the untouched run: whatever differs, the taps did.
        Assert.True(Differing(game.Picture, tapped) > 500, "tapping every cell left the picture as it was");
        var problems = Screenshots.Problems(run);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Drawing_makes_no_garbage_once_warm_even_while_the_board_changes()
    {
        Display.Require();
        using var folder = new TempFolder();
        // The dungeon is loaded at the end of the frame before its first one.
        var steadyFrom = game.BoardFrame - 1 + DesktopHost.WarmupFrames;
        var frames = steadyFrom + 150;
        var (_, run) = Screenshots.Take(folder, "steady", game.Args(folder, frames, TapEveryCell(steadyFrom + 5)));
        var line = Assert.Single(run.LogLines, l => l.StartsWith("window: drawing allocated", StringComparison.Ordinal));
        Assert.StartsWith($"window: drawing allocated 0 bytes in 150 steady frames", line);
        // The taps leave strikes, numbers and pickups behind; the frames in which only they ran
        // (no tap, no timed game event, no new effect) allocated nothing, in the game or the drawing.
        var effects = Assert.Single(run.LogLines, l => l.StartsWith("window: frames with effects running", StringComparison.Ordinal));
        var match = System.Text.RegularExpressions.Regex.Match(effects, @"allocated (\d+) bytes in (\d+) frames");
        Assert.True(match.Success, effects);
        Assert.Equal("0", match.Groups[1].Value);
        Assert.True(int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture) >= 10, $"too few frames ran effects alone to tell: {effects}");
    }

    /// <summary>Script lines that press and release on each of the nine cells in turn, row by row.</summary>
    private static List<string> TapEveryCell(int firstFrame)
    {
        var lines = new List<string>();
        var frame = firstFrame;
        foreach (var y in Rows)
        foreach (var x in Columns)
        {
            var at = ToCanvas(new Vector2(x, y));
            var xy = string.Create(CultureInfo.InvariantCulture, $"{at.X} {at.Y}");
            lines.Add($"{frame} down {xy}");
            lines.Add($"{frame + 2} up {xy}");
            frame += 6;
        }
        return lines;
    }

    private static int Differing(Picture a, Picture b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var n = 0;
        for (var y = 0; y < a.Height; y++)
        for (var x = 0; x < a.Width; x++)
            if (!a[x, y].Equals(b[x, y])) n++;
        return n;
    }
}
