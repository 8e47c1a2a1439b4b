using Kestrune.Desktop.Drawing;
using Kestrune.Desktop.Tests.Support;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Drawing;

/// <summary>
/// The bake of the game's own characters: every glyph in the pages is the one raylib rasterises
/// for it, sitting where raylib puts it on the line, however many characters share the pages;
/// and the same characters always bake the same, in order or side by side, whatever the heap
/// held. (raylib's own packer left the rectangle of a character a face lacks, and of the last
/// one that found no room, unwritten: glyphs and baselines of chance, in about one start in three.)
/// </summary>
public class FontBakeTests
{
    private static readonly Lazy<BakedFonts.Faces> Faces = new(BakedFonts.Faces.Read);

    /// <summary>Every glyph's page and place on it (unless left out), offset, size and advance at every size, as one text.</summary>
    private static string Metrics(BakedFonts baked, bool pages = true)
    {
        var text = new System.Text.StringBuilder();
        foreach (var tier in baked.Tiers)
            foreach (var map in new[] { tier.Regular, tier.Bold })
                foreach (var (cp, g) in map.OrderBy(p => p.Key))
                    text.Append($"{tier.Pixels} {cp} {(pages ? $"{g.Page} {g.Source}" : $"{g.Source.Width}x{g.Source.Height}")} {g.Latin} {g.Offset} {g.Size} {g.Advance}\n");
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
        // stand where the Latin faces alone put them (elsewhere on the pages).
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

    // More characters (a new text, a data folder named in Chinese) move every glyph after them in the pages.
    [Theory]
    [InlineData("")]
    [InlineData("龘鑫")]
    [InlineData("龘鑫靐齉爨麤")]
    public void Every_glyph_is_its_own_rasterisation_wherever_it_packs_and_the_same_characters_bake_the_same(string extra)
    {
        var wanted = GlyphSet.Read(RepoPaths.GlyphList);
        wanted.UnionWith(GlyphSet.NonAscii(extra));
        var faces = Faces.Value;

        var baked = BakedFonts.Bake(wanted, faces, parallel: true);
        var again = BakedFonts.Bake(wanted, faces, parallel: true);
        var serial = BakedFonts.Bake(wanted, faces);

        foreach (var other in new[] { again, serial })
        {
            Assert.Equal(baked.Pages.Select(p => (p.Width, p.Height)), other.Pages.Select(p => (p.Width, p.Height)));
            for (var i = 0; i < baked.Pages.Count; i++) Assert.True(baked.Pages[i].Alpha.AsSpan().SequenceEqual(other.Pages[i].Alpha), $"page {i} differs");
            for (var t = 0; t < baked.Tiers.Length; t++)
            {
                Assert.Equal(baked.Tiers[t].Regular.OrderBy(e => e.Key), other.Tiers[t].Regular.OrderBy(e => e.Key));
                Assert.Equal(baked.Tiers[t].Bold.OrderBy(e => e.Key), other.Tiers[t].Bold.OrderBy(e => e.Key));
            }
        }
        Assert.Empty(baked.Missing);
        foreach (var tier in baked.Tiers)
        {
            var all = tier.Regular.Keys.Concat(tier.Bold.Keys).Distinct().Order().ToArray();
            using var latin = Rasterised.Of(faces.Latin!, tier.Pixels, all);
            using var bold = Rasterised.Of(faces.Bold!, tier.Pixels, all);
            using var cjk = Rasterised.Of(faces.Cjk!, tier.Pixels, all);
            foreach (var (cp, g) in tier.Regular) Check(baked, tier.Pixels, cp, g, g.Latin ? latin : cjk);
            foreach (var (cp, g) in tier.Bold) Check(baked, tier.Pixels, cp, g, bold);
        }
    }

    private static void Check(BakedFonts baked, int pixels, int cp, BakedGlyph g, Rasterised from)
    {
        var (w, h, offsetX, offsetY, advance, image) = from[cp];
        var where = $"U+{cp:X4} at {pixels} px";
        const int pad = BakedFonts.Padding;
        Assert.True(Math.Abs(g.Offset.X * pixels - (offsetX - pad)) < 1e-3 && Math.Abs(g.Offset.Y * pixels - (offsetY - pad)) < 1e-3,
            $"{where} sits at {g.Offset * pixels}, raylib puts it at ({offsetX - pad}, {offsetY - pad})");
        Assert.True(Math.Abs(g.Advance * pixels - advance) < 1e-3, $"{where} advances {g.Advance * pixels}, not {advance}");
        if (w == 0 || h == 0)
        {
            Assert.Equal(0, g.Size.X);
            return;
        }
        Assert.Equal((w + 2f * pad, h + 2f * pad), (g.Source.Width, g.Source.Height));
        var page = baked.Pages[g.Page];
        var (left, top) = ((int)g.Source.X, (int)g.Source.Y);
        for (var y = 0; y < h + 2 * pad; y++)
        for (var x = 0; x < w + 2 * pad; x++)
        {
            var inside = x >= pad && x < pad + w && y >= pad && y < pad + h;
            var expected = inside ? image[(y - pad) * w + x - pad] : (byte)0;
            var actual = page.Alpha[(top + y) * page.Width + left + x];
            if (actual != expected) Assert.Fail($"{where}: texel ({x}, {y}) of its rectangle is {actual}, its glyph has {expected} there");
        }
    }

    /// <summary>One face's glyphs as raylib's font loading rasterises them.</summary>
    private sealed unsafe class Rasterised : IDisposable
    {
        private readonly GlyphInfo* glyphs;
        private readonly Dictionary<int, int> index = new();
        private readonly int count;

        private Rasterised(GlyphInfo* glyphs, int[] codepoints)
        {
            this.glyphs = glyphs;
            count = codepoints.Length;
            for (var i = 0; i < count; i++) index[glyphs[i].Value] = i;
        }

        public static Rasterised Of(byte[] file, int pixels, int[] codepoints)
        {
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
                return new Rasterised(Raylib.LoadFontData(data, file.Length, pixels, cps, codepoints.Length, FontType.Default), codepoints);
        }

        public (int W, int H, int OffsetX, int OffsetY, int Advance, byte[] Image) this[int cp]
        {
            get
            {
                var g = glyphs[index[cp]];
                var (w, h) = g.Image.Data is null ? (0, 0) : (g.Image.Width, g.Image.Height);
                var image = new ReadOnlySpan<byte>(g.Image.Data, w * h).ToArray();
                return (w, h, g.OffsetX, g.OffsetY, g.AdvanceX == 0 ? w : g.AdvanceX, image);
            }
        }

        public void Dispose() => Raylib.UnloadFontData(glyphs, count);
    }
}
