using System.Numerics;
using Raylib_cs;

namespace Kestrune.Desktop.Drawing;

/// <summary>One atlas image: the glyphs' coverage, one byte a pixel (drawn white with this alpha).</summary>
internal sealed class AtlasPage(int width, int height, byte[] alpha)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Alpha { get; } = alpha;

    /// <summary>
    /// Rows <paramref name="top"/> to <paramref name="bottom"/> (exclusive) as raylib's font atlases
    /// hold their pixels: white with the coverage as alpha, two bytes a pixel. Made per upload,
    /// so the whole page never needs a second, twice as large copy.
    /// </summary>
    public void GrayAlpha(int top, int bottom, Span<byte> into)
    {
        var alpha = Alpha.AsSpan(top * Width, (bottom - top) * Width);
        for (var i = 0; i < alpha.Length; i++)
        {
            into[2 * i] = 255;
            into[2 * i + 1] = alpha[i];
        }
    }
}

/// <summary>Where a character is in an atlas page and how it sits on the line.</summary>
internal struct BakedGlyph
{
    public int Page;
    public bool Latin;
    public Rectangle Source;
    /// <summary>Offset from the line box's top left, size and advance, all in units of the font size.</summary>
    public Vector2 Offset;
    public Vector2 Size;
    public float Advance;
}

/// <summary>The glyphs rasterised at one size.</summary>
internal sealed class BakedTier(int pixels)
{
    public int Pixels { get; } = pixels;
    public Dictionary<int, BakedGlyph> Regular { get; } = new();
    public Dictionary<int, BakedGlyph> Bold { get; } = new();
    /// <summary>No face could be read at all: this size draws with raylib's built-in Latin font.</summary>
    public bool BuiltIn { get; set; }

    /// <summary>Moves the Latin glyphs down by a fraction of the font size, onto the CJK baseline.</summary>
    public void ShiftLatin(float by)
    {
        Shift(Regular, by);
        Shift(Bold, by);

        static void Shift(Dictionary<int, BakedGlyph> map, float by)
        {
            foreach (var cp in map.Keys.ToArray())
            {
                var g = map[cp];
                if (!g.Latin) continue;
                g.Offset.Y += by;
                map[cp] = g;
            }
        }
    }
}

/// <summary>
/// Every wanted character rasterised at every size into atlas images, without a window: the
/// work can run on any thread (or come from the cache) while the window opens, and only the
/// upload into textures needs the window's thread. raylib's own rasteriser and packer make
/// the pages, so the glyphs are the very pixels raylib's font loading gives.
/// </summary>
internal sealed class BakedFonts
{
    public const string CjkFace = "DroidSansFallbackFull.ttf";
    public const string LatinFace = "DejaVuSans.ttf";
    public const string LatinBoldFace = "DejaVuSans-Bold.ttf";
    /// <summary>Rasterised sizes in pixels: neighbours differ by at most half, so no glyph shrinks below two thirds.</summary>
    public static readonly int[] TierPixels = [16, 24, 32, 48, 72];
    /// <summary>Empty pixels around each glyph in its page, as raylib's font loading leaves them.</summary>
    public const int Padding = 4;
    private const int MaxSplitDepth = 6;

    public BakedFonts(List<AtlasPage> pages, BakedTier[] tiers, SortedSet<int> wanted)
    {
        Pages = pages;
        Tiers = tiers;
        Wanted = wanted;
    }

    public List<AtlasPage> Pages { get; }
    public BakedTier[] Tiers { get; }
    /// <summary>Every character that was asked for (printable ASCII included).</summary>
    public SortedSet<int> Wanted { get; }
    /// <summary>What baking had to say (faces missing, pages split), for the game log.</summary>
    public List<string> Notes { get; } = new();

    public int GlyphCount => Tiers[^1].Regular.Count;
    /// <summary>What each size draws for a character it lacks: its '?'.</summary>
    public BakedGlyph[] Fallbacks { get; private set; } = [];
    /// <summary>Characters that were asked for but could not be loaded (in no font file, or not packed).</summary>
    public SortedSet<int> Missing { get; private set; } = new();

    /// <summary>Finds the fallbacks and the missing characters; the thread that bakes or reads the fonts does it, not the window's.</summary>
    public BakedFonts Index()
    {
        var fallbacks = new BakedGlyph[Tiers.Length];
        for (var i = 0; i < Tiers.Length; i++)
            if (Tiers[i].Regular.TryGetValue('?', out var q)) fallbacks[i] = q;
        var missing = new SortedSet<int>();
        var largest = Tiers[^1].Regular;
        foreach (var cp in Wanted)
            if (!largest.ContainsKey(cp)) missing.Add(cp);
        (Fallbacks, Missing) = (fallbacks, missing);
        return this;
    }

    /// <summary>The faces of the fonts folder, read once; a missing file is null.</summary>
    public sealed record Faces(byte[]? Latin, byte[]? Bold, byte[]? Cjk)
    {
        public static Faces Read() => new(ReadFirst(LatinFace, LatinBoldFace), ReadFirst(LatinBoldFace), ReadFirst(CjkFace));

        /// <summary>The bold face only when it is a file of its own (else bold text is stamped twice).</summary>
        public byte[]? OwnBold => Bold is not null && !ReferenceEquals(Bold, Latin) && Latin is not null ? Bold : null;

        private static byte[]? ReadFirst(params string[] names)
        {
            foreach (var name in names)
            {
                try { return File.ReadAllBytes(AssetPaths.Font(name)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            return null;
        }
    }

    /// <summary>Printable ASCII and <paramref name="wanted"/> at every size; any thread, no window needed.</summary>
    public static BakedFonts Bake(IEnumerable<int> wanted, Faces faces, bool parallel = false)
    {
        var all = new SortedSet<int>(wanted);
        all.UnionWith(GlyphSet.Ascii());
        var tiers = TierPixels.Select(p => new BakedTier(p)).ToArray();
        var perTier = new (List<AtlasPage> Pages, List<string> Notes)[tiers.Length];
        void BakeTier(int i)
        {
            var pages = new List<AtlasPage>();
            var notes = new List<string>();
            // raylib reports what it cannot pack only through its log, on the thread that asked.
            var said = RaylibLog.Quietly(() => LoadTier(tiers[i], all, faces, pages, notes));
            notes.AddRange(said.Select(s => $"raylib warning: {s}"));
            perTier[i] = (pages, notes);
        }
        if (parallel) Parallel.For(0, tiers.Length, BakeTier);
        else for (var i = 0; i < tiers.Length; i++) BakeTier(i);

        var baked = new BakedFonts(new List<AtlasPage>(), tiers, all);
        if (faces.Cjk is null) baked.Notes.Add($"font error: {CjkFace} is missing from the fonts folder; Chinese text cannot be drawn");
        for (var i = 0; i < tiers.Length; i++)
        {
            // Pages were numbered within their tier; in the whole they follow each other.
            var first = baked.Pages.Count;
            Renumber(tiers[i].Regular, first);
            Renumber(tiers[i].Bold, first);
            baked.Pages.AddRange(perTier[i].Pages);
            baked.Notes.AddRange(perTier[i].Notes);
        }
        if (tiers[0].BuiltIn) baked.Notes.Add("font error: no font file found; using raylib's built-in Latin font");
        return baked.Index();
    }

    private static void Renumber(Dictionary<int, BakedGlyph> map, int first)
    {
        if (first == 0) return;
        foreach (var cp in map.Keys.ToArray())
        {
            var g = map[cp];
            g.Page += first;
            map[cp] = g;
        }
    }

    private static void LoadTier(BakedTier tier, SortedSet<int> all, Faces faces, List<AtlasPage> pages, List<string> notes)
    {
        var latinBaseline = 0f;
        if (faces.Latin is not null)
        {
            var narrow = all.Where(cp => !LineBreaking.IsWide(cp)).ToArray();
            latinBaseline = AddFace(faces.Latin, LatinFace, tier.Pixels, narrow, tier.Regular, latin: true, pages, notes);
            if (faces.OwnBold is { } bold) AddFace(bold, LatinBoldFace, tier.Pixels, narrow, tier.Bold, latin: true, pages, notes);
        }
        if (faces.Cjk is not null)
        {
            // 'H' comes along to measure the baseline, so that both faces share one.
            var rest = all.Where(cp => !tier.Regular.ContainsKey(cp)).Append('H').Distinct().ToArray();
            var cjkBaseline = 0f;
            foreach (var chunk in rest.Chunk(CjkPerPage(tier.Pixels)))
            {
                var b = AddFace(faces.Cjk, CjkFace, tier.Pixels, chunk, tier.Regular, latin: false, pages, notes);
                if (b > 0) cjkBaseline = b;
            }
            if (latinBaseline > 0 && cjkBaseline > 0) tier.ShiftLatin(cjkBaseline - latinBaseline);
        }
        tier.BuiltIn = tier.Regular.Count == 0;
    }

    /// <summary>
    /// How many Chinese characters share a page: about a 512 x 512 page's worth. A screen uses a
    /// few characters of each size, and a texture costs its whole size when it is made, so the
    /// first frame should not have to make one page of every character there is.
    /// </summary>
    internal static int CjkPerPage(int pixels) => Math.Max(16, (int)(512 * 512 / (1.2f * (pixels + 2 * Padding) * (pixels + 2 * Padding))));

    /// <summary>Adds one face's glyphs; returns where its baseline sits, in units of the font size (0 if unknown).</summary>
    private static float AddFace(byte[] file, string name, int pixels, int[] codepoints, Dictionary<int, BakedGlyph> into, bool latin, List<AtlasPage> pages, List<string> notes)
    {
        var baseline = 0f;
        foreach (var (page, glyphs) in Pack(file, name, pixels, codepoints, 0, notes))
        {
            var index = pages.Count;
            pages.Add(page);
            var scale = 1f / pixels;
            foreach (var (cp, rec, offsetX, offsetY, advanceX) in glyphs)
            {
                var blank = rec.Width <= 0 || rec.Height <= 0;
                if (cp == 'H' && !blank) baseline = (offsetY + rec.Height) * scale;
                if (into.ContainsKey(cp)) continue;
                // A blank glyph is one the file does not have, except the space, which is meant to be blank.
                if (blank && cp != ' ') continue;
                into[cp] = new BakedGlyph
                {
                    Page = index,
                    Latin = latin,
                    Source = blank ? default : new Rectangle(rec.X - Padding, rec.Y - Padding, rec.Width + 2 * Padding, rec.Height + 2 * Padding),
                    Offset = new Vector2(offsetX - Padding, offsetY - Padding) * scale,
                    Size = blank ? Vector2.Zero : new Vector2(rec.Width + 2 * Padding, rec.Height + 2 * Padding) * scale,
                    Advance = (advanceX == 0 ? rec.Width : advanceX) * scale,
                };
            }
        }
        return baseline;
    }

    // raylib packs a page row by row into a guessed size and drops what does not fit, saying so
    // only in its log; when that happens the characters are split over two pages and tried again.
    private static List<(AtlasPage, List<(int Cp, Rectangle Rec, int OffsetX, int OffsetY, int AdvanceX)>)> Pack(
        byte[] file, string name, int pixels, int[] codepoints, int depth, List<string> notes)
    {
        var result = new List<(AtlasPage, List<(int, Rectangle, int, int, int)>)>();
        var before = RaylibLog.PackFailures;
        var packed = Rasterise(file, pixels, codepoints);
        if (packed is null)
        {
            notes.Add($"font error: {name} could not be loaded");
            return result;
        }
        if (RaylibLog.PackFailures == before)
        {
            result.Add(packed.Value);
            return result;
        }
        notes.Add($"fonts: {RaylibLog.PackFailures - before} of {codepoints.Length} characters of {name} at {pixels} px did not fit one atlas; splitting it");
        if (codepoints.Length < 2 || depth >= MaxSplitDepth)
        {
            notes.Add($"font error: {codepoints.Length} characters of {name} do not fit in an atlas");
            return result;
        }
        var half = codepoints.Length / 2;
        result.AddRange(Pack(file, name, pixels, codepoints[..half], depth + 1, notes));
        result.AddRange(Pack(file, name, pixels, codepoints[half..], depth + 1, notes));
        return result;
    }

    /// <summary>raylib's font loading without its texture upload: rasterise, pack, keep the alpha.</summary>
    private static unsafe (AtlasPage, List<(int, Rectangle, int, int, int)>)? Rasterise(byte[] file, int pixels, int[] codepoints)
    {
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, pixels, cps, codepoints.Length, FontType.Default);
            if (glyphs is null) return null;
            Rectangle* recs = null;
            try
            {
                var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixels, Padding, 0);
                try
                {
                    if (image.Data is null || image.Format != PixelFormat.UncompressedGrayAlpha) return null;
                    var count = image.Width * image.Height;
                    var alpha = new byte[count];
                    var src = (byte*)image.Data;
                    for (var i = 0; i < count; i++) alpha[i] = src[2 * i + 1];
                    var list = new List<(int, Rectangle, int, int, int)>(codepoints.Length);
                    for (var i = 0; i < codepoints.Length; i++)
                    {
                        // raylib leaves the rectangle of a glyph it has no bitmap for unwritten (a
                        // character the face lacks): its bytes are whatever the heap held, so it is
                        // read as blank instead. The space has a bitmap of its own.
                        var rec = glyphs[i].Image.Data is null ? default : recs[i];
                        list.Add((glyphs[i].Value, rec, glyphs[i].OffsetX, glyphs[i].OffsetY, glyphs[i].AdvanceX));
                    }
                    return (new AtlasPage(image.Width, image.Height, alpha), list);
                }
                finally { Raylib.UnloadImage(image); }
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                if (recs is not null) Raylib.MemFree(recs);
            }
        }
    }
}
