using System.Buffers.Binary;
using System.Numerics;
using Kestrune.Desktop.Drawing;
using Kestrune.Desktop.Tests.Support;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Drawing;

/// <summary>
/// Fonts baked without a window and kept on disk: what the bake holds, that the cache gives the
/// same bake back, and that a cache file that is stale or damaged is never used.
/// </summary>
public class FontCacheTests
{
    // Chinese from the CJK face, a full-width comma, and a private-use character no face has.
    private const string Chinese = "九宫地牢，开始";
    private const int InNoFace = 0xE000;
    /// <summary>
    /// Holds no Latin letter, yet the tests look for 'A' in the bake: Latin must be there without
    /// being asked for. The code point in no face is asked for and must be absent from the result,
    /// not present as an empty glyph.
    /// </summary>
    private static readonly int[] Wanted = [.. Chinese.EnumerateRunes().Select(r => r.Value), InNoFace];
    private static readonly Lazy<BakedFonts.Faces> Faces = new(BakedFonts.Faces.Read);
    private static readonly Lazy<BakedFonts> Baked = new(() => BakedFonts.Bake(Wanted, Faces.Value));

    [Fact]
    public void Latin_comes_from_the_latin_faces_chinese_from_the_cjk_face_and_every_glyph_lies_on_its_page()
    {
        var baked = Baked.Value;
        Assert.Equal(BakedFonts.TierPixels, baked.Tiers.Select(t => t.Pixels));
        foreach (var tier in baked.Tiers)
        {
            Assert.True(tier.Regular['A'].Latin);
            Assert.True(tier.Bold.ContainsKey('A'));
            foreach (var cp in Chinese.EnumerateRunes().Select(r => r.Value))
            {
                Assert.False(tier.Regular[cp].Latin);
                Assert.False(tier.Bold.ContainsKey(cp));
            }
            Assert.False(tier.Regular.ContainsKey(InNoFace));
            // Every glyph lies inside its own page; the space is blank on purpose, every other one has pixels.
            foreach (var (cp, g) in tier.Regular.Concat(tier.Bold))
            {
                var page = baked.Pages[g.Page];
                Assert.True(g.Source.X >= 0 && g.Source.Y >= 0 && g.Source.X + g.Source.Width <= page.Width && g.Source.Y + g.Source.Height <= page.Height,
                    $"U+{cp:X4} at {g.Source.X},{g.Source.Y} {g.Source.Width}x{g.Source.Height} outside its {page.Width}x{page.Height} page");
                // Compares both ways: a space with ink fails just as a blank letter does.
                Assert.True((Coverage(page, g.Source) > 0) == (cp != ' '), $"U+{cp:X4} at {tier.Pixels} px: coverage {Coverage(page, g.Source)}");
            }
        }
        // The upload pixels are white with the coverage as alpha, as raylib's own font atlases are.
        var first = baked.Pages[0];
        // Takes a band from inside the page, so that a wrong row offset would show; on a page 300
        // high it is rows 100 to 149. Each pixel takes two bytes, and the buffer starts at row
        // top, not at row 0.
        var (top, bottom) = (first.Height / 3, first.Height / 2);
        var pixels = new byte[(bottom - top) * first.Width * 2];
        first.GrayAlpha(top, bottom, pixels);
        var alpha = first.Alpha.AsSpan(top * first.Width, (bottom - top) * first.Width).ToArray();
        // Looks for the first pixel whose two bytes are not 255 and its alpha. The default -1
        // means that none differs; otherwise the failure reports the pixel's index.
        Assert.Equal(-1, Enumerable.Range(0, alpha.Length).FirstOrDefault(i => pixels[2 * i] != 255 || pixels[2 * i + 1] != alpha[i], -1));
        // A blank band would pass the comparison without proving much, so it must hold some ink.
        Assert.Contains(alpha, a => a > 0);
    }

    // The Latin glyphs once sat three lines below their text at 48 px: with one more Chinese
    // character in the game, the CJK face's stand-in for the missing 'H' was taken as its baseline.
    public static TheoryData<int> MoreCharacters() => [0, 1, 2, 3];

    [Theory]
    [MemberData(nameof(MoreCharacters))]
    public void Latin_glyphs_sit_on_their_line_whatever_chinese_is_baked_with_them(int more)
    {
        var game = GlyphSet.Read(RepoPaths.GlyphList);
        // A few characters beyond the game's own, as a new text would bring.
        var extra = Enumerable.Range(0x4E00, 0x9FA5 - 0x4E00).Where(cp => !game.Contains(cp)).Take(more);
        var alone = BakedFonts.Bake([], Faces.Value, parallel: true);
        var mixed = BakedFonts.Bake(game.Concat(extra), Faces.Value, parallel: true);
        for (var t = 0; t < alone.Tiers.Length; t++)
            foreach (var cp in "0123456789AHgx/+-")
            {
                Assert.Equal(alone.Tiers[t].Regular[cp].Offset, mixed.Tiers[t].Regular[cp].Offset);
                Assert.Equal(alone.Tiers[t].Bold[cp].Offset, mixed.Tiers[t].Bold[cp].Offset);
            }
    }

    [Fact]
    public void A_bake_read_back_from_the_cache_is_the_same_bake()
    {
        using var folder = new TempFolder();
        var path = FontCache.PathIn(folder.Path);
        var key = FontCache.Key(Wanted, Faces.Value);
        // What a write cut off long ago left, and what another game may be writing right now.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var (old, young) = (path + ".1.tmp", path + ".2.tmp");
        File.WriteAllBytes(old, [1]);
        // Dated an hour back, while the other file keeps its fresh write time: age is what should
        // tell an abandoned write from one still running.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow - TimeSpan.FromHours(1));
        File.WriteAllBytes(young, [2]);
        FontCache.Write(path, key, Baked.Value);

        var read = FontCache.TryRead(path, key);

        Assert.NotNull(read);
        Assert.Equal(Baked.Value.Wanted, read.Wanted);
        Assert.Equal(Baked.Value.Pages.Select(p => (p.Width, p.Height)), read.Pages.Select(p => (p.Width, p.Height)));
        for (var i = 0; i < read.Pages.Count; i++) Assert.Equal(Baked.Value.Pages[i].Alpha, read.Pages[i].Alpha);
        for (var t = 0; t < read.Tiers.Length; t++)
        {
            // Sorted by key first, because a dictionary promises no order and two with the same
            // glyphs may list them differently.
            Assert.Equal(Baked.Value.Tiers[t].Regular.OrderBy(e => e.Key), read.Tiers[t].Regular.OrderBy(e => e.Key));
            Assert.Equal(Baked.Value.Tiers[t].Bold.OrderBy(e => e.Key), read.Tiers[t].Bold.OrderBy(e => e.Key));
        }
        // The write leaves no file of its own behind and removes the old leftover, not the young one.
        Assert.Equal([FontCache.FileName, Path.GetFileName(young)], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    public static TheoryData<string> Changes() => ["another character", "a changed byte in the CJK face", "no bold face", "the faces swapped"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_cache_baked_from_anything_else_is_stale_and_not_used(string change)
    {
        var faces = Faces.Value;
        // Each case changes one input of the key. In the swap the same bytes only trade places, so
        // the key must depend on the role a face plays and not just on which bytes are there.
        var (wanted, other) = change switch
        {
            "another character" => ((int[])[.. Wanted, '界'], faces),
            "a changed byte in the CJK face" => (Wanted, faces with { Cjk = Flipped(faces.Cjk!, faces.Cjk!.Length / 2) }),
            "no bold face" => (Wanted, faces with { Bold = null }),
            "the faces swapped" => (Wanted, faces with { Latin = faces.Bold, Bold = faces.Latin }),
            _ => throw new ArgumentException(change),
        };
        using var folder = new TempFolder();
        var path = FontCache.PathIn(folder.Path);
        var key = FontCache.Key(Wanted, faces);
        Assert.Equal(key, FontCache.Key(Wanted, faces));
        FontCache.Write(path, key, Baked.Value);

        var otherKey = FontCache.Key(wanted, other);

        Assert.NotEqual(key, otherKey);
        Assert.Null(FontCache.TryRead(path, otherKey));
        // The file must still open with its own key, which shows that the refusal came from the
        // key and that a refused read does not spoil the file.
        Assert.NotNull(FontCache.TryRead(path, key));
    }

    public static TheoryData<string> Damages() =>
        ["missing", "empty", "cut in the header", "cut in the body", "a flipped byte in the body", "a flipped byte in the magic", "another format version", "a byte more"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_cache_file_is_not_used(string damage)
    {
        using var folder = new TempFolder();
        var path = FontCache.PathIn(folder.Path);
        var key = FontCache.Key(Wanted, Faces.Value);
        FontCache.Write(path, key, Baked.Value);
        var bytes = File.ReadAllBytes(path);
        const int header = FontCache.HeaderSize;
        byte[]? damaged = damage switch
        {
            "missing" => null,
            "empty" => [],
            "cut in the header" => bytes[..20],
            "cut in the body" => bytes[..(header + (bytes.Length - header) / 2)],
            "a flipped byte in the body" => Flipped(bytes, header + (bytes.Length - header) / 3),
            "a flipped byte in the magic" => Flipped(bytes, 2),
            "another format version" => WithVersion(bytes, 1),
            "a byte more" => [.. bytes, 0],
            _ => throw new ArgumentException(damage),
        };
        if (damaged is null) File.Delete(path);
        else File.WriteAllBytes(path, damaged);

        Assert.Null(FontCache.TryRead(path, key));
    }

    [Fact]
    public void A_cache_whose_hash_holds_but_whose_glyph_lies_off_its_page_is_not_used()
    {
        // Written by this code, so the body's hash is right: the reader must still check what it draws from.
        var page = new AtlasPage(16, 16, new byte[16 * 16]);
        var tiers = BakedFonts.TierPixels.Select(p => new BakedTier(p)).ToArray();
        // The glyph starts at 8 and is 16 wide and high, so it would reach 24 on a page that ends
        // at 16.
        tiers[0].Regular['A'] = new BakedGlyph { Page = 0, Source = new Rectangle(8, 8, 16, 16), Size = Vector2.One, Advance = 0.5f };
        var off = new BakedFonts([page], tiers, new SortedSet<int> { 'A' });
        using var folder = new TempFolder();
        var path = FontCache.PathIn(folder.Path);
        var key = FontCache.Key(Wanted, Faces.Value);
        FontCache.Write(path, key, off);

        Assert.Null(FontCache.TryRead(path, key));
    }

    /// <summary>
    /// Works on a clone, since one caller passes the shared bytes of the CJK face. XOR with a
    /// nonzero value changes the byte whatever it was, so the copy is sure to differ.
    /// </summary>
    private static byte[] Flipped(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    /// <summary>
    /// Overwrites the four bytes at offset 8, just after the magic. The damage case passes 1, which
    /// makes a difference only while the current format has another number.
    /// </summary>
    private static byte[] WithVersion(byte[] bytes, int version)
    {
        var copy = (byte[])bytes.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(8), version);
        return copy;
    }

    /// <summary>
    /// Adds up the alpha under the rectangle, right and bottom edges excluded. Rows lie end to end,
    /// so pixel (x, y) is at y * Width + x. The rectangle must lie on the page, which the caller
    /// asserts first; past the right edge the index would run into the next row.
    /// </summary>
    private static int Coverage(AtlasPage page, Rectangle r)
    {
        var sum = 0;
        for (var y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (var x = (int)r.X; x < (int)(r.X + r.Width); x++)
                sum += page.Alpha[y * page.Width + x];
        return sum;
    }
}
