using Kestrune.Desktop.Drawing;

namespace Kestrune.Desktop.Tests.Drawing;

/// <summary>
/// A bake depends only on what is asked for, never on the order the sizes are baked in or on
/// what the heap held: the Chinese face lacks Latin letters, and raylib leaves the rectangles of
/// characters a face lacks unwritten, so reading them put glyphs and baselines of chance into
/// the atlas (the gear or a title drawn somewhere else in one start out of three).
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
        var first = Metrics(BakedFonts.Bake(wanted, Faces.Value));
        for (var i = 0; i < 4; i++)
            Assert.Equal(first, Metrics(BakedFonts.Bake(wanted, Faces.Value, parallel: i % 2 == 0)));
    }

    [Fact]
    public void A_character_a_face_lacks_is_not_taken_from_it_and_does_not_move_the_other_face_s_glyphs()
    {
        // The Chinese face has no 'H', the letter that measures its baseline against the Latin face's.
        var cjkOnly = Faces.Value with { Latin = null, Bold = null };
        var fromCjk = BakedFonts.Bake(['一', 'H'], cjkOnly);
        Assert.All(fromCjk.Tiers, t => Assert.False(t.Regular.ContainsKey('H'), $"{t.Pixels} px took an 'H' from a face without one"));
        Assert.All(fromCjk.Tiers, t => Assert.True(t.Regular.ContainsKey('一')));

        // So the Latin glyphs stand where the Latin face alone puts them (on pages numbered otherwise).
        var latinOnly = Metrics(BakedFonts.Bake([], Faces.Value with { Cjk = null }), pages: false);
        var both = BakedFonts.Bake(['一'], Faces.Value);
        foreach (var tier in both.Tiers) tier.Regular.Remove('一');
        Assert.Equal(latinOnly, Metrics(both, pages: false));
    }
}
