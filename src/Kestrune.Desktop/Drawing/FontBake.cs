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
}

/// <summary>
/// Every wanted character rasterised at every size into atlas images, without a window: the
/// work can run on any thread (or come from the cache) while the window opens, and only the
/// upload into textures needs the window's thread. raylib's own rasteriser draws the glyphs,
/// so they are the very pixels raylib's font loading gives; they are packed here.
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
    /// <summary>What baking had to say (faces missing, raylib's warnings), for the game log.</summary>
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
        // Rasterising is the slow part and runs a size per thread; packing follows in one order,
        // so the same characters always give the same pages.
        var rasters = new List<Raster>[tiers.Length];
        var notes = new List<string>[tiers.Length];
        void Rasterise(int i)
        {
            List<Raster>? made = null;
            List<string>? said = null;
            // raylib's warnings come through its log, on the thread that asked.
            var raylibSaid = RaylibLog.Quietly(() => (made, said) = RasteriseTier(tiers[i].Pixels, all, faces));
            said!.AddRange(raylibSaid.Select(s => $"raylib warning: {s}"));
            (rasters[i], notes[i]) = (made!, said);
        }
        try
        {
            if (parallel) Parallel.For(0, tiers.Length, Rasterise);
            else for (var i = 0; i < tiers.Length; i++) Rasterise(i);
            var packer = new AtlasPacker(PageSize);
            for (var i = 0; i < tiers.Length; i++)
            {
                foreach (var raster in rasters[i]) raster.PackInto(packer, raster.Bold ? tiers[i].Bold : tiers[i].Regular);
                tiers[i].BuiltIn = tiers[i].Regular.Count == 0;
            }
            var baked = new BakedFonts(packer.Finish(), tiers, all);
            if (faces.Cjk is null) baked.Notes.Add($"font error: {CjkFace} is missing from the fonts folder; Chinese text cannot be drawn");
            foreach (var n in notes) baked.Notes.AddRange(n);
            if (tiers[0].BuiltIn) baked.Notes.Add("font error: no font file found; using raylib's built-in Latin font");
            return baked.Index();
        }
        finally
        {
            foreach (var list in rasters)
                foreach (var raster in list ?? []) raster.Dispose();
        }
    }

    /// <summary>
    /// Sides of an atlas page in texels: a few pages hold every character at every size, so text
    /// of several sizes draws from one texture; every graphics card takes a texture this large.
    /// </summary>
    public const int PageSize = 2048;

    /// <summary>One size's faces: Latin letters from the Latin faces, the rest (Chinese) from the CJK face.</summary>
    private static (List<Raster>, List<string>) RasteriseTier(int pixels, SortedSet<int> all, Faces faces)
    {
        var rasters = new List<Raster>();
        var notes = new List<string>();
        var latin = new HashSet<int>();
        if (faces.Latin is not null)
        {
            var narrow = all.Where(cp => !LineBreaking.IsWide(cp)).ToArray();
            if (Raster.Of(faces.Latin, pixels, narrow, latin: true, bold: false) is { } regular)
            {
                rasters.Add(regular);
                latin.UnionWith(regular.Present);
            }
            else notes.Add($"font error: {LatinFace} could not be loaded");
            if (faces.OwnBold is { } boldFace)
            {
                if (Raster.Of(boldFace, pixels, narrow, latin: true, bold: true) is { } bold) rasters.Add(bold);
                else notes.Add($"font error: {LatinBoldFace} could not be loaded");
            }
        }
        if (faces.Cjk is not null)
        {
            var rest = all.Where(cp => !latin.Contains(cp)).ToArray();
            if (Raster.Of(faces.Cjk, pixels, rest, latin: false, bold: false) is { } cjk) rasters.Add(cjk);
            else notes.Add($"font error: {CjkFace} could not be loaded");
        }
        return (rasters, notes);
    }

    /// <summary>
    /// One face's characters at one size as raylib's font loading rasterises them (stb_truetype):
    /// each glyph's coverage, where it sits on the line and its advance. Packing them is ours:
    /// raylib's packer guesses an atlas size and, when the guess is short, drops the glyphs that
    /// do not fit, the last one without a word and with a rectangle it never wrote.
    /// </summary>
    private sealed unsafe class Raster : IDisposable
    {
        private GlyphInfo* glyphs;
        private readonly int count;
        private readonly int pixels;
        private readonly bool latin;

        private Raster(GlyphInfo* glyphs, int count, int pixels, bool latin, bool bold)
        {
            this.glyphs = glyphs;
            this.count = count;
            this.pixels = pixels;
            this.latin = latin;
            Bold = bold;
        }

        public bool Bold { get; }

        /// <summary>The characters the face has (the space among them).</summary>
        public List<int> Present
        {
            get
            {
                var present = new List<int>(count);
                for (var i = 0; i < count; i++)
                    if (Has(glyphs[i])) present.Add(glyphs[i].Value);
                return present;
            }
        }

        public static Raster? Of(byte[] file, int pixels, int[] codepoints, bool latin, bool bold)
        {
            if (codepoints.Length == 0) return new Raster(null, 0, pixels, latin, bold);
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
            {
                var glyphs = Raylib.LoadFontData(data, file.Length, pixels, cps, codepoints.Length, FontType.Default);
                return glyphs is null ? null : new Raster(glyphs, codepoints.Length, pixels, latin, bold);
            }
        }

        /// <summary>A blank glyph is one the file does not have, except the space, which is meant to be blank.</summary>
        private static bool Has(in GlyphInfo g) => g.Value == ' ' || Inked(g);

        private static bool Inked(in GlyphInfo g) =>
            g.Image.Data is not null && g.Image.Width > 0 && g.Image.Height > 0 && g.Image.Format == PixelFormat.UncompressedGrayscale;

        /// <summary>Copies each glyph into the pages, with <see cref="Padding"/> empty texels around it, and lists it.</summary>
        public void PackInto(AtlasPacker packer, Dictionary<int, BakedGlyph> into)
        {
            var scale = 1f / pixels;
            for (var i = 0; i < count; i++)
            {
                ref readonly var g = ref glyphs[i];
                if (!Has(g) || into.ContainsKey(g.Value)) continue;
                var glyph = new BakedGlyph
                {
                    Latin = latin,
                    Offset = new Vector2(g.OffsetX - Padding, g.OffsetY - Padding) * scale,
                    Advance = (g.AdvanceX == 0 ? g.Image.Width : g.AdvanceX) * scale,
                };
                if (Inked(g))
                {
                    var (w, h) = (g.Image.Width, g.Image.Height);
                    var (page, x, y) = packer.Place(w + 2 * Padding, h + 2 * Padding);
                    packer.Copy(page, x + Padding, y + Padding, new ReadOnlySpan<byte>(g.Image.Data, w * h), w, h);
                    glyph.Page = page;
                    glyph.Source = new Rectangle(x, y, w + 2 * Padding, h + 2 * Padding);
                    glyph.Size = new Vector2(w + 2 * Padding, h + 2 * Padding) * scale;
                }
                into[g.Value] = glyph;
            }
        }

        public void Dispose()
        {
            if (glyphs is not null) Raylib.UnloadFontData(glyphs, count);
            glyphs = null;
        }
    }
}

/// <summary>
/// Places rectangles on square pages shelf by shelf, left to right, a new shelf below when a row
/// is full and a new page when a page is; the last page is cut to the rows it uses.
/// </summary>
internal sealed class AtlasPacker(int size)
{
    private readonly List<byte[]> pages = new();
    private int x;
    private int y;
    private int shelf;

    public (int Page, int X, int Y) Place(int width, int height)
    {
        if (width > size || height > size) throw new ArgumentException($"a {width}x{height} glyph is larger than a {size}x{size} page");
        if (pages.Count == 0 || x + width > size)
        {
            x = 0;
            y += shelf;
            shelf = 0;
        }
        if (pages.Count == 0 || y + height > size)
        {
            pages.Add(new byte[size * size]);
            (x, y, shelf) = (0, 0, 0);
        }
        var at = (pages.Count - 1, x, y);
        x += width;
        shelf = Math.Max(shelf, height);
        return at;
    }

    public void Copy(int page, int left, int top, ReadOnlySpan<byte> pixels, int width, int height)
    {
        var into = pages[page];
        for (var row = 0; row < height; row++)
            pixels.Slice(row * width, width).CopyTo(into.AsSpan((top + row) * size + left, width));
    }

    public List<AtlasPage> Finish()
    {
        var result = new List<AtlasPage>(pages.Count);
        for (var i = 0; i < pages.Count; i++)
        {
            var height = i == pages.Count - 1 ? y + shelf : size;
            result.Add(new AtlasPage(size, height, height == size ? pages[i] : pages[i][..(height * size)]));
        }
        return result;
    }
}
