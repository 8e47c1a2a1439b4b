/*
 * Checks where the text layout puts each glyph, with made-up advances so that positions can be
 * worked out by hand and no font is needed. Text builds a draw command with defaults, Lay runs it
 * through a fresh layout with the shared Metrics, and Lines turns glyph positions back into
 * strings for the wrapping tests. The last two tests instead call Build repeatedly on one layout,
 * to check that reuse makes no garbage and leaves nothing behind.
 */
using System.Numerics;
using Kestrune.Desktop.Drawing;
using Kestrune.Platform;

namespace Kestrune.Desktop.Tests.Drawing;

public class TextLayoutTests
{
    /// <summary>Wide (CJK) characters one font size across, others half; bold ones a fifth wider.</summary>
    private sealed class FixedMetrics : IGlyphMetrics
    {
        /// <summary>
        /// At the default 20 px a wide character takes 20, a narrow one 10 and a bold wide one 24;
        /// the expected numbers below rest on these.
        /// </summary>
        public float Advance(int codepoint, float fontSize, bool bold) =>
            (LineBreaking.IsWide(codepoint) ? 1f : 0.5f) * fontSize * (bold ? 1.2f : 1f);
    }

    private static readonly FixedMetrics Metrics = new();

    private static DrawCommand Text(string text, Vector2 center, Vector2 size, float font = 20, TextAlign align = TextAlign.Center,
        int valign = 0, bool wrap = false, bool rich = true, float spacing = 1.5f) => new()
    {
        Kind = DrawKind.Text,
        Text = text,
        Center = center,
        Size = size,
        FontSize = font,
        Align = align,
        VerticalAlign = valign,
        Wrap = wrap,
        RichText = rich,
        LineSpacing = spacing,
        Color = Rgba.White,
    };

    private static TextLayout Lay(in DrawCommand cmd)
    {
        var layout = new TextLayout();
        layout.Build(cmd, Metrics);
        return layout;
    }

    /// <summary>The laid-out text line by line, read back from the glyph positions.</summary>
    private static List<string> Lines(TextLayout layout)
    {
        // A change of Y opens a new line, and NaN differs from every number, so the first glyph
        // opens one too. Spaces leave no glyph, which is why "aa bb" reads back as "aabb", and a
        // blank line does not show up at all; tests that care about those use LineCount.
        var lines = new List<string>();
        var lastY = float.NaN;
        for (var i = 0; i < layout.GlyphCount; i++)
        {
            var g = layout[i];
            if (g.Position.Y != lastY) lines.Add("");
            lastY = g.Position.Y;
            lines[^1] += char.ConvertFromUtf32(g.Codepoint);
        }
        return lines;
    }

    /// <summary>
    /// The box spans 0 to 200 across and 50 to 150 down. So the right-aligned line starts at 200 -
    /// 40 = 160, the centred one at 100 - 20 = 80, and the bottom one has its top at 150 - 20 =
    /// 130.
    /// </summary>
    public static TheoryData<TextAlign, int, float, float> Placements => new()
    {
        // 两字 at 20 px is 40 wide and 20 high, in a 200 × 100 box centred on (100, 100)
        { TextAlign.Left, -1, 0, 50 },
        { TextAlign.Center, -1, 80, 50 },
        { TextAlign.Right, -1, 160, 50 },
        { TextAlign.Left, 0, 0, 90 },
        { TextAlign.Center, 0, 80, 90 },
        { TextAlign.Right, 0, 160, 90 },
        { TextAlign.Left, 1, 0, 130 },
        { TextAlign.Center, 1, 80, 130 },
        { TextAlign.Right, 1, 160, 130 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_line_is_aligned_inside_its_rectangle(TextAlign align, int valign, float x, float y)
    {
        var layout = Lay(Text("两字", new Vector2(100, 100), new Vector2(200, 100), align: align, valign: valign));
        Assert.Equal(new Vector2(x, y), layout[0].Position);
        Assert.Equal(new Vector2(x + 20, y), layout[1].Position);
    }

    /// <summary>
    /// "12中" is 10 + 10 + 20 = 40 wide. With no box the anchor itself is the left end, middle or
    /// right end of the line, so it starts at 100, 80 or 60; vertically it is centred, 50 - 10 =
    /// 40.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, 100)]
    [InlineData(TextAlign.Center, 80)]
    [InlineData(TextAlign.Right, 60)]
    public void Text_without_a_size_is_aligned_around_its_anchor(TextAlign align, float x)
    {
        var layout = Lay(Text("12中", new Vector2(100, 50), Vector2.Zero, align: align));
        Assert.Equal([new(x, 40), new(x + 10, 40), new(x + 20, 40)], Enumerable.Range(0, 3).Select(i => layout[i].Position));
    }

    /// <summary>
    /// In "一二，三" two characters would fit in 40, but the comma would then start the next line, so 二
    /// moves down with it. "「一」" is 60 wide and offers no good break, so it is cut at the width, as
    /// the long word "abcdefgh" is. "aa bb" takes 50 of 55, and cc goes to the next line.
    /// </summary>
    public static TheoryData<string, float, string[]> Wrapping => new()
    {
        // text, width at 20 px (wide = 20, narrow = 10), expected lines
        { "一二三四五", 50, ["一二", "三四", "五"] },
        { "一二三四五", 100, ["一二三四五"] },
        { "aa bb cc", 55, ["aabb", "cc"] },
        { "aa bb cc", 80, ["aabbcc"] },
        { "abcdefgh", 35, ["abc", "def", "gh"] },
        { "一二，三", 40, ["一", "二，", "三"] },
        { "「一」二", 40, ["「一", "」二"] },
        { "攻击 attack 敌人", 115, ["攻击attack", "敌人"] },
        { "打败enemy", 60, ["打败", "enemy"] },
    };

    [Theory]
    [MemberData(nameof(Wrapping))]
    public void Wrapped_text_breaks_between_any_Chinese_characters_and_at_Latin_spaces(string text, float width, string[] expected)
    {
        var layout = Lay(Text(text, new Vector2(200, 200), new Vector2(width, 400), align: TextAlign.Left, wrap: true));
        Assert.Equal(expected, Lines(layout));
        for (var l = 0; l < layout.LineCount; l++) Assert.True(layout.LineWidth(l) <= width, $"line {l} is {layout.LineWidth(l)} wide");
    }

    [Fact]
    public void Closing_punctuation_never_starts_a_wrapped_line()
    {
        // A width of 60 holds three characters, so plain filling would put the full stop after 少
        // at the start of a line.
        var layout = Lay(Text("敌人很强，药水很少。金币很多！", new Vector2(200, 200), new Vector2(60, 400), wrap: true));
        foreach (var line in Lines(layout)) Assert.DoesNotContain(line[0], "，。！");
    }

    [Fact]
    public void Text_that_does_not_wrap_stays_on_one_line_whatever_its_width()
    {
        var layout = Lay(Text("一二三四五", new Vector2(200, 200), new Vector2(50, 400), wrap: false));
        Assert.Equal(["一二三四五"], Lines(layout));
    }

    [Fact]
    public void Spaces_at_a_wrap_hang_off_the_line_instead_of_indenting_the_next()
    {
        // The two letters take 20 of the 35, and the three spaces would bring the line to 50. As
        // spaces leave no glyph, layout[2] is the first b.
        var layout = Lay(Text("aa   bb", new Vector2(100, 100), new Vector2(35, 100), align: TextAlign.Right, wrap: true));
        Assert.Equal(["aa", "bb"], Lines(layout));
        Assert.Equal(20, layout.LineWidth(0));
        // Both lines end at the right edge (117.5 rounds to 118), trailing spaces not counted.
        Assert.Equal(layout[0].Position.X, layout[2].Position.X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Line_breaks_start_new_lines_spaced_by_the_line_spacing(bool rich)
    {
        // The tops of the four lines are 45, 75, 105 and 135. The blank third line takes its
        // height but has no glyph, so layout[2] is 丙 at 135.
        var layout = Lay(Text("甲\n乙\n\n丙", new Vector2(100, 100), Vector2.Zero, rich: rich, spacing: 1.5f));
        Assert.Equal(4, layout.LineCount);
        // Four lines: 20 + 3 × 30 = 110 high, centred on y = 100.
        Assert.Equal(new Vector2(90, 45), layout[0].Position);
        Assert.Equal(new Vector2(90, 75), layout[1].Position);
        Assert.Equal(new Vector2(90, 135), layout[2].Position);
        // Checks width and height at once: the block is 20 wide and 110 high, and adding 90, the
        // left edge, to the width gives its right edge, 110.
        Assert.Equal(new Vector2(110, 110), layout.BlockSize with { X = layout.BlockSize.X + 90 });
    }

    [Fact]
    public void Rich_text_colours_and_bolds_its_runs_and_draws_no_tags()
    {
        // The text's own alpha is 0.5, while the tag gives only red, green and blue; the red run
        // must come out at half alpha as well.
        var cmd = Text("<color=#FF0000>红</color>白<b>粗</b>", new Vector2(100, 100), Vector2.Zero) with { Color = new Rgba(255, 255, 255, 0.5f) };
        var layout = Lay(cmd);
        Assert.Equal(3, layout.GlyphCount);
        Assert.Equal(new Rgba(255, 0, 0, 0.5f), layout[0].Color); // a run's colour fades with the text
        Assert.Equal(new Rgba(255, 255, 255, 0.5f), layout[1].Color);
        Assert.Equal([false, false, true], Enumerable.Range(0, 3).Select(i => layout[i].Bold));
        // The bold character is measured with the bold advance: 20 + 20 + 24 = 64 wide.
        Assert.Equal(64, layout.LineWidth(0));
    }

    [Fact]
    public void Plain_text_shows_tags_as_written()
    {
        var layout = Lay(Text("<b>x</b>", new Vector2(100, 100), Vector2.Zero, rich: false));
        Assert.Equal(["<b>x</b>"], Lines(layout));
    }

    [Fact]
    public void A_character_outside_the_basic_plane_is_one_glyph()
    {
        // The first character is a surrogate pair, two chars in the string, so a layout that
        // stepped char by char would yield three glyphs.
        var layout = Lay(Text("\U0002000B字", new Vector2(100, 100), Vector2.Zero));
        Assert.Equal([0x2000B, '字'], Enumerable.Range(0, layout.GlyphCount).Select(i => layout[i].Codepoint));
    }

    [Fact]
    public void Laying_out_again_makes_no_garbage()
    {
        var layout = new TextLayout();
        var texts = new[]
        {
            Text("<color=#FF6060>生命</color> 12 <b>攻击</b> 3", new Vector2(270, 290), new Vector2(500, 40)),
            Text("地牢里有敌人、药水、金币和祭坛。Tap a cell to explore.\n第二行", new Vector2(270, 400), new Vector2(200, 130), wrap: true),
            Text("10/10", new Vector2(100, 100), Vector2.Zero, rich: false),
        };
        // A first round lets the layout grow its buffers to the largest text, and the commands are
        // made before the count starts. After that 100 rounds of the three texts must allocate
        // nothing; the counter covers just this thread, so other tests running beside it do not
        // disturb it.
        foreach (var t in texts) layout.Build(t, Metrics);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            foreach (var t in texts) layout.Build(t, Metrics);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_layout_is_reused_without_leftovers_from_the_last_text()
    {
        var layout = new TextLayout();
        // This text leaves six glyphs on four lines (一二, 三四, 五, 六), more than the next one needs,
        // so anything not reset would show in the counts.
        layout.Build(Text("一二三四五\n六", new Vector2(100, 100), new Vector2(50, 100), wrap: true), Metrics);
        layout.Build(Text("七", new Vector2(100, 100), Vector2.Zero), Metrics);
        Assert.Equal(1, layout.GlyphCount);
        Assert.Equal(1, layout.LineCount);
        Assert.Equal('七', layout[0].Codepoint);
    }
}
