using Kestrune.Desktop.Drawing;

namespace Kestrune.Desktop.Tests.Drawing;

/// <summary>
/// A bake depends only on what is asked for, never on the order the sizes are baked in or on
/// what the heap held: the Chinese face lacks Latin letters, and raylib leaves what it reports
/// for a character a face lacks unwritten, so asking it for one put glyphs and baselines of
/// chance into the atlas (the gear or a title drawn somewhere else in one start out of three).
/// </summary>
public class FontBakeTests
{
    private static readonly Lazy<BakedFonts.Faces> Faces = new(BakedFonts.Faces.Read);

    /// <summary>Every glyph's page (unless left out), place, offset, size and advance at every size, as one text.</summary>
    private static string Metrics(BakedFonts baked, bool pages = true)
    {
        var text = new System.Text.StringBuilder();
        foreach (var tier in baked.Tiers)
            foreach (var map in new[] { tier.Regular, tier.Bold })
                foreach (var (cp, g) in map.OrderBy(p => p.Key))
                    text.Append($"{tier.Pixels} {cp} {(pages ? g.Page : -1)} {g.Latin} {g.Source} {g.Offset} {g.Size} {g.Advance}\n");
        return text.ToString();
    }

    [Fact]
    public void The_game_s_characters_bake_the_same_in_order_and_side_by_side_every_time()
    {
        var wanted = GlyphSet.Read(AssetPaths.Glyphs);
        var baked = BakedFonts.Bake(wanted, Faces.Value);
        // raylib does not say when the last character of a page finds no room; its rectangle,
        // never written, must not become a glyph (the cache refuses such a bake at every start).
        foreach (var tier in baked.Tiers)
            foreach (var (cp, g) in tier.Regular.Concat(tier.Bold))
            {
                var page = baked.Pages[g.Page];
                Assert.True(g.Source.X >= 0 && g.Source.Y >= 0 && g.Source.X + g.Source.Width <= page.Width && g.Source.Y + g.Source.Height <= page.Height,
                    $"U+{cp:X4} at {tier.Pixels} px lies outside its page: {g.Source}");
            }
        var first = Metrics(baked);
        for (var i = 0; i < 4; i++)
            Assert.Equal(first, Metrics(BakedFonts.Bake(wanted, Faces.Value, parallel: i % 2 == 0)));
    }

    [Fact]
    public void The_chinese_face_does_not_move_the_latin_glyphs()
    {
        // It has no 'H' to measure its baseline against the Latin face's, so the Latin glyphs
        // stand where the Latin faces alone put them (on pages numbered otherwise).
        var latinOnly = Metrics(BakedFonts.Bake([], Faces.Value with { Cjk = null }), pages: false);
        var both = BakedFonts.Bake(['一', '层'], Faces.Value);
        foreach (var tier in both.Tiers)
        {
            Assert.False(tier.Regular['一'].Latin);
            tier.Regular.Remove('一');
            tier.Regular.Remove('层');
        }
        Assert.Equal(latinOnly, Metrics(both, pages: false));
    }
}
