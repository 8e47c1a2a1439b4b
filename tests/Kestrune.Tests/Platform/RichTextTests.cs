/*
 * Checks how marked-up text is split into styled runs, stripped to plain text, and how hex colours
 * are read. Describe turns the parsed runs into one line, so each case is a pair of strings.
 */
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Tests.Platform;

public class RichTextTests
{
    private static string Describe(string text)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, runs);
        // Runs are joined by a bar, with bold before colour: bold "x" in pure red gives
        // "x+b+#FF0000". A run only marks a place in the source text, so its characters are cut
        // from there.
        return string.Join("|", runs.Select(r => r.LineBreak
            ? "\\n"
            : text.Substring(r.Start, r.Length) + (r.Bold ? "+b" : "") + (r.Color is { } c ? $"+#{c.R:X2}{c.G:X2}{c.B:X2}" : "")));
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>粗</b>细", "粗+b|细")]
    [InlineData("<color=#006D3C><b>体质强化:</b></color>生命+3", "体质强化:+b+#006D3C|生命+3")]
    [InlineData("a\n\nb", "a|\\n|\\n|b")]
    [InlineData("<color=#FF0000>红<color=#00FF00>绿</color>红</color>", "红+#FF0000|绿+#00FF00|红+#FF0000")]
    [InlineData("1 < 2 <i>x</i>", "1 < 2 <i>x</i>")]
    [InlineData("<color=#zzzzzz>x", "<color=#zzzzzz>x")]
    [InlineData("</b>stray", "stray")]
    public void Tags_split_text_into_styled_runs(string text, string expected) => Assert.Equal(expected, Describe(text));

    [Fact]
    public void Plain_strips_the_tags()
    {
        Assert.Equal("体质强化:生命+3", RichText.Plain("<color=#006D3C><b>体质强化:</b></color>生命+3"));
    }

    /// <summary>
    /// The leading # is optional. Six digits give full alpha; a fourth pair sets it, so 80 is 128
    /// of 255.
    /// </summary>
    [Theory]
    [InlineData("#006D3C", 0x00, 0x6D, 0x3C, 1f)]
    [InlineData("FF000080", 0xFF, 0x00, 0x00, 128 / 255f)]
    public void Hex_colours_parse(string hex, int r, int g, int b, float a)
    {
        Assert.True(Rgba.TryParseHex(hex, out var c));
        Assert.Equal(new Rgba((byte)r, (byte)g, (byte)b, a), c);
    }
}
