/*
 * Checks one screenshot and one run log of the demo scene, both held by the DemoShot fixture, so
 * the tests share a single game run and can go in any order. Each test works out a canvas area,
 * mostly from DemoScene's own layout values, and then counts, bounds or samples the pixels there
 * that match a colour predicate. Light and NotBackground are the shared predicates; the other
 * colour tests are local to the test that needs them. The tolerances are in canvas pixels, so they
 * depend on the 540 by 960 size that the first test asserts. The log is read only for the missing
 * picture and for the final check of problems.
 */
using System.Numerics;
using Kestrune.Desktop.Demo;
using Kestrune.Desktop.Tests.Support;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// The real game process draws the desktop demo scene in a window; its screenshot is read back
/// and each kind of drawing is looked for where the scene put it.
/// </summary>
public class DemoWindowTests(DemoShot demo) : IClassFixture<DemoShot>
{
    /// <summary>
    /// Compared exactly at the corners and used as the zero point of NotBackground, so it must
    /// equal the scene's clear colour.
    /// </summary>
    private static readonly Color Background = new(24, 21, 30, 255);

    private static bool Light(Color c) => Picture.Luminance(c) > 140;

    /// <summary>
    /// Unlike Light, this also catches dark ink such as an outline, as long as it is far enough
    /// from the background.
    /// </summary>
    private static bool NotBackground(Color c) => Picture.Distance(c, Background) > 30;

    [Fact]
    public void The_picture_is_the_whole_canvas_and_not_blank()
    {
        var p = demo.Picture;
        Assert.Equal((540, 960), (p.Width, p.Height));
        Assert.True(p.DistinctColors() > 200, $"only {p.DistinctColors()} colours: nothing much was drawn");
        // The camera's background shows where nothing is drawn, and the canvas is opaque everywhere.
        Assert.Equal(Background, p[5, 5]);
        Assert.Equal(Background, p[535, 955]);
        // A grid with a step of 7 reads 78 by 138 pixels, reaching the last column and the last
        // row, instead of all 518,400.
        for (var y = 0; y < p.Height; y += 7)
        for (var x = 0; x < p.Width; x += 7)
            Assert.Equal(255, p[x, y].A);
    }

    [Fact]
    public void Each_large_Chinese_character_is_drawn_in_its_cell_as_its_own_glyph()
    {
        var p = demo.Picture;
        var masks = new List<bool[]>();
        for (var i = 0; i < DemoScene.CellX.Length; i++)
        {
            var cell = Rect.Around(DemoScene.CellX[i], DemoScene.CellY, DemoScene.CellSize, DemoScene.CellSize);
            // One flag for each pixel of the cell; the cells are of one size, so masks can be
            // compared index by index further down.
            var mask = p.Mask(cell, Light);
            var ink = mask.Count(b => b);
            var share = (float)ink / mask.Length;
            // A glyph covers some of its square; a blank or a filled box would not be in this range.
            Assert.InRange(share, 0.04f, 0.5f);
            // Bounds can be null when nothing matches; the share check above has already failed a
            // cell without ink.
            var bounds = p.Bounds(cell, Light)!.Value;
            Assert.InRange(bounds.CenterX, DemoScene.CellX[i] - 8, DemoScene.CellX[i] + 8);
            Assert.InRange(bounds.CenterY, DemoScene.CellY - 10, DemoScene.CellY + 10);
            // The limits scale with the font: at a size of 100 the ink must be 60 to 105 pixels
            // tall.
            Assert.InRange(bounds.Height, DemoScene.CellFont * 0.6f, DemoScene.CellFont * 1.05f);
            masks.Add(mask);
        }
        // Placeholders all look alike; four different characters do not.
        for (var a = 0; a < masks.Count; a++)
        for (var b = a + 1; b < masks.Count; b++)
        {
            // Differing pixels are measured against the union of both glyphs, not the whole cell,
            // so shared empty space does not hide a difference. Equal glyphs give 0; with a union
            // of 1000, more than 300 must differ.
            var differ = masks[a].Zip(masks[b]).Count(t => t.First != t.Second);
            var union = masks[a].Zip(masks[b]).Count(t => t.First || t.Second);
            Assert.True(differ > union * 0.3f, $"cells {a} and {b} look alike ({differ} of {union} pixels differ)");
        }
    }

    [Fact]
    public void A_wrapped_left_aligned_paragraph_starts_at_the_left_edge_of_its_box_and_stays_inside_it()
    {
        var p = demo.Picture;
        // The search area is 20 pixels wider than the paragraph on each side; otherwise ink
        // spilling over an edge would be cut off and never noticed.
        var box = Rect.Around(DemoScene.ParagraphCenter.X, DemoScene.ParagraphCenter.Y, DemoScene.ParagraphSize.X + 40, DemoScene.ParagraphSize.Y);
        var left = DemoScene.ParagraphCenter.X - DemoScene.ParagraphSize.X / 2;
        var right = DemoScene.ParagraphCenter.X + DemoScene.ParagraphSize.X / 2;
        var top = DemoScene.ParagraphCenter.Y - DemoScene.ParagraphSize.Y / 2;
        var ink = p.Bounds(box, Light)!.Value;
        Assert.InRange(ink.X, left, left + 4);
        Assert.True(ink.Right <= right + 1, $"the paragraph reaches x = {ink.Right}, past its box's right edge {right}");
        Assert.InRange(ink.Y, top, top + 12);
        // Bands of rows holding ink stand for the text lines, so wrapping is checked without
        // knowing where the lines break.
        var lines = p.InkBands(box, Light);
        Assert.True(lines.Count >= 3, $"the paragraph shows {lines.Count} lines; it should wrap onto at least three");
    }

    [Fact]
    public void A_centred_title_is_centred_and_outlined()
    {
        var p = demo.Picture;
        // 270 is half the canvas width, so the check below allows the title to be 4 pixels off
        // centre.
        var box = Rect.Around(270, 70, 520, 70);
        var ink = p.Bounds(box, NotBackground)!.Value;
        Assert.InRange(ink.CenterX, 266, 274);
        // The dark red outline shows around the white letters.
        Assert.True(p.Count(box, c => c.R > 90 && c.R < 170 && c.G < 70 && c.B < 70) > 200, "no outline pixels around the title");
    }

    [Fact]
    public void Rich_text_runs_keep_their_own_colours()
    {
        var p = demo.Picture;
        var line = Rect.Around(270, 290, 500, 40);
        // White letters match neither predicate: red needs low green and blue, and blue needs low
        // red.
        var red = p.Bounds(line, c => c.R > 200 && c.G < 130 && c.B < 130);
        var blue = p.Bounds(line, c => c.B > 200 && c.R < 130);
        Assert.NotNull(red);
        Assert.NotNull(blue);
        // 生命 opens the line in red; the 3 at its end is blue.
        Assert.True(red.Value.Right < blue.Value.X, "the red run should come before the blue one");
    }

    [Fact]
    public void The_slider_is_filled_to_its_value()
    {
        var p = demo.Picture;
        var left = DemoScene.SliderCenter.X - DemoScene.SliderSize.X / 2;
        // With a bar 200 wide centred on 270 and a value of 0.25, left is 170 and the fill ends at
        // 220; the samples fall at x = 173, 217, 223 and 367.
        var fillEnd = left + DemoScene.SliderSize.X * DemoScene.SliderValue;
        var y = (int)DemoScene.SliderCenter.Y;
        static bool Fill(Color c) => c.R > 230 && c.G > 190 && c.B < 120;
        Assert.True(Fill(p[(int)left + 3, y]));
        Assert.True(Fill(p[(int)fillEnd - 3, y]));
        Assert.False(Fill(p[(int)fillEnd + 3, y]));
        // Plain background would also pass the check for no fill, so this one proves that the bar
        // goes on past the fill.
        Assert.True(NotBackground(p[(int)(left + DemoScene.SliderSize.X) - 3, y]), "the slider's empty part has no background bar");
    }

    [Fact]
    public void A_missing_picture_is_a_magenta_box_reported_once()
    {
        var p = demo.Picture;
        // World to canvas: 100 pixels to a unit, the origin at the canvas centre, and y turned
        // over because canvas y grows downwards. World (1, 2) becomes (370, 280).
        var centre = new Vector2(270 + DemoScene.TileWorld.X * 100, 480 - DemoScene.TileWorld.Y * 100);
        var half = DemoScene.TileWorldSize * 100 / 2;
        static bool Magenta(Color c) => c.R > 200 && c.B > 200 && c.G < 80;
        Assert.True(Magenta(p[(int)(centre.X - half) + 1, (int)centre.Y + 30]), "no magenta border on the left of the missing picture");
        // The right edge itself lies just outside the box, so 2 is taken off here where the left
        // side adds 1; both samples sit one pixel in from the outermost column.
        Assert.True(Magenta(p[(int)(centre.X + half) - 2, (int)centre.Y + 30]), "no magenta border on the right of the missing picture");
        // Exactly one line must match: none fails, and so does a message repeated on later frames.
        Assert.Single(demo.Run.LogLines, l => l.Contains($"no picture for '{DemoScene.MissingSprite}'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_button_that_cannot_be_used_is_drawn_greyed()
    {
        var p = demo.Picture;
        // Samples 15 pixels in from each button's left edge, at the same relative spot on both and
        // away from the middle.
        var offset = DemoScene.ButtonSize.X / 2 - 15;
        var active = p[(int)(DemoScene.ButtonCenter.X - offset), (int)DemoScene.ButtonCenter.Y];
        var greyed = p[(int)(DemoScene.GreyButtonCenter.X - offset), (int)DemoScene.GreyButtonCenter.Y];
        Assert.True(Picture.Luminance(greyed) < Picture.Luminance(active) * 0.8f, $"greyed {greyed} is not darker than active {active}");
        // Keeps the comparison meaningful: the active button must still be strongly blue, not
        // merely brighter than the grey one.
        Assert.True(active.B > 150, $"the active button {active} lost its colour");
    }

    [Fact]
    public void Every_character_loaded_into_the_atlas_and_nothing_else_went_wrong()
    {
        var problems = Screenshots.Problems(demo.Run, DemoScene.MissingSprite);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Requires the font report itself, so a log that never got as far as loading fonts cannot
        // pass just by listing no problems.
        Assert.Contains(demo.Run.LogLines, l => l.StartsWith("fonts: ", StringComparison.Ordinal));
    }
}
