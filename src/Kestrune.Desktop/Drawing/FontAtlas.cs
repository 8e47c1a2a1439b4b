using System.Numerics;
using Kestrune.Platform;
using Raylib_cs;

namespace Kestrune.Desktop.Drawing;

/// <summary>
/// Every character the game can show, rasterised at a few sizes (see <see cref="BakedFonts"/>)
/// and uploaded into atlas textures. Latin letters, digits and punctuation come from the Latin
/// faces (a real bold one for bold text), Chinese from the CJK face, which has no Latin letters
/// at all. Each text is drawn from the smallest size at least as large as it, so glyphs are only
/// ever scaled a little and stay sharp. Drawing looks a character up in a dictionary and draws
/// its rectangle of the atlas: no text is converted or searched per frame.
/// </summary>
internal sealed class FontAtlas : IGlyphMetrics, IDisposable
{
    public const string CjkFace = BakedFonts.CjkFace;
    public static int[] TierPixels => BakedFonts.TierPixels;

    // One per page, and one more for raylib's built-in font should no face be readable.
    private readonly Texture2D[] textures;
    private bool builtInUsed;
    // The baked pixels, until every page is up (ReleasePixels); the count stays.
    private List<AtlasPage> pages;
    private readonly int pageCount;
    // Pages go up as the texts drawn first need them, a band of rows at a time (a whole page is
    // many times what the first screen draws from); the rest follows in one go (UploadAll).
    private bool[] created;
    private bool[][] rowsUp;
    private int[] rowsLeft;
    private int pending;
    private readonly BakedTier[] tiers;
    private readonly BakedGlyph[] fallbacks;
    private readonly HashSet<int> reported = new();
    private readonly EngineLog log;

    /// <summary>Takes baked pages to upload as they are needed: the window's thread, with the window open.</summary>
    private FontAtlas(BakedFonts baked, EngineLog log)
    {
        this.log = log;
        tiers = baked.Tiers;
        pages = baked.Pages;
        // Plain loops: generic code over these structs would be compiled here, on the window's thread.
        var count = pageCount = pages.Count;
        textures = new Texture2D[count + 1];
        created = new bool[count];
        rowsUp = new bool[count][];
        rowsLeft = new int[count];
        for (var i = 0; i < count; i++)
        {
            rowsUp[i] = new bool[pages[i].Height];
            rowsLeft[i] = pages[i].Height;
        }
        pending = count;
        var builtIn = false;
        foreach (var tier in tiers)
        {
            if (!tier.BuiltIn || tier.Regular.Count != 0) continue;
            AddBuiltIn(tier);
            builtIn = true;
        }
        if (builtIn) baked.Index();
        fallbacks = baked.Fallbacks;
        Missing = baked.Missing;
    }

    public int GlyphCount => tiers[^1].Regular.Count;
    public int TextureCount => pageCount + (builtInUsed ? 1 : 0);
    public bool AllUploaded => pending == 0;
    /// <summary>Characters that were asked for but could not be loaded (in no font file, or not packed).</summary>
    public SortedSet<int> Missing { get; }

    public bool Contains(int codepoint) => tiers[^1].Regular.ContainsKey(codepoint);

    /// <summary>Uploads the pages a text command will draw from, before drawing starts.</summary>
    public void Prepare(in DrawCommand cmd)
    {
        if (pending == 0 || cmd.Text is null || cmd.FontSize <= 0) return;
        var t = TierFor(cmd.FontSize);
        var tier = tiers[t];
        foreach (var rune in cmd.Text.EnumerateRunes())
        {
            if (tier.Regular.TryGetValue(rune.Value, out var g)) Ensure(g);
            else Ensure(fallbacks[t]);
            if (tier.Bold.TryGetValue(rune.Value, out var b)) Ensure(b);
        }
    }

    /// <summary>Uploads every page not drawn from yet, so that nothing is uploaded in the middle of play.</summary>
    public void UploadAll()
    {
        for (var i = 0; i < pageCount; i++) Ensure(i, 0, rowsUp[i].Length);
    }
    /// <summary>
    /// Once every page is up, lets go of the baked pixels (the textures have them): a few
    /// megabytes the window would otherwise keep for nothing. Whoever else holds the bake must let go too.
    /// </summary>
    public void ReleasePixels()
    {
        if (pending == 0) pages = [];
    }

    /// <summary>Loads printable ASCII and <paramref name="wanted"/>; what no face has is logged as an error.</summary>
    public static FontAtlas Load(IReadOnlyCollection<int> wanted, EngineLog log) =>
        FromBaked(BakedFonts.Bake(wanted, BakedFonts.Faces.Read()), log);

    /// <summary>The atlas of fonts baked elsewhere (another thread, the cache); their notes go to the log here.</summary>
    public static FontAtlas FromBaked(BakedFonts baked, EngineLog log, string? source = null)
    {
        foreach (var note in baked.Notes) log.Write(note);
        var atlas = new FontAtlas(baked, log);
        log.Write($"fonts: {atlas.GlyphCount} characters at {TierPixels.Length} sizes in {atlas.TextureCount} atlas textures{source}");
        if (atlas.Missing.Count > 0)
            log.Write($"font error: {atlas.Missing.Count} characters are in no font and draw as '?': {Describe(atlas.Missing)}");
        return atlas;
    }

    public float Advance(int codepoint, float fontSize, bool bold)
    {
        var t = TierFor(fontSize);
        var tier = tiers[t];
        if (bold && tier.Bold.TryGetValue(codepoint, out var b)) return b.Advance * fontSize;
        if (tier.Regular.TryGetValue(codepoint, out var g)) return g.Advance * fontSize;
        if (codepoint == 0x3000) return fontSize; // the ideographic space is one square wide
        Report(codepoint);
        return fallbacks[t].Advance * fontSize;
    }

    /// <summary>Whether bold text of this character has a bold face of its own (otherwise it is stamped twice).</summary>
    public bool HasBold(int codepoint) => tiers[^1].Bold.ContainsKey(codepoint);

    /// <summary>Draws one character with the top-left corner of its line box at <paramref name="at"/>.</summary>
    public void Draw(int codepoint, Vector2 at, float fontSize, Color tint, bool bold = false)
    {
        var t = TierFor(fontSize);
        var tier = tiers[t];
        if (!(bold && tier.Bold.TryGetValue(codepoint, out var g)) && !tier.Regular.TryGetValue(codepoint, out g))
        {
            Report(codepoint);
            g = fallbacks[t];
        }
        if (g.Size.X <= 0) return;
        if (pending > 0) Ensure(g);
        var dst = new Rectangle(at.X + g.Offset.X * fontSize, at.Y + g.Offset.Y * fontSize, g.Size.X * fontSize, g.Size.Y * fontSize);
        Raylib.DrawTexturePro(textures[g.Page], g.Source, dst, Vector2.Zero, 0, tint);
        Calls++;
    }

    /// <summary>Characters drawn so far (for the developers' draw dump).</summary>
    public int Calls { get; private set; }

    public void Dispose()
    {
        // The built-in font's texture belongs to raylib.
        for (var i = 0; i < created.Length; i++)
            if (created[i]) Raylib.UnloadTexture(textures[i]);
        created = [];
        pending = 0;
    }

    internal static string Describe(IEnumerable<int> codepoints) =>
        string.Join(" ", codepoints.Take(40).Select(cp => $"'{char.ConvertFromUtf32(cp)}' U+{cp:X4}"));

    private int TierFor(float fontSize)
    {
        for (var i = 0; i < tiers.Length; i++)
            if (tiers[i].Pixels >= fontSize) return i;
        return tiers.Length - 1;
    }

    private void Report(int codepoint)
    {
        if (reported.Add(codepoint)) log.Write($"font error: no glyph for {Describe([codepoint])}; drawn as '?'");
    }

    /// <summary>The rows of a glyph's page it is drawn from, and two more each side, which filtering may touch.</summary>
    private void Ensure(in BakedGlyph g)
    {
        if (g.Size.X <= 0 || g.Page >= pageCount) return;
        Ensure(g.Page, (int)g.Source.Y - 2, (int)MathF.Ceiling(g.Source.Y + g.Source.Height) + 2);
    }

    private unsafe void Ensure(int page, int top, int bottom)
    {
        if (rowsLeft[page] == 0) return;
        var p = pages[page];
        top = Math.Max(top, 0);
        bottom = Math.Min(bottom, p.Height);
        var rows = rowsUp[page];
        while (top < bottom && rows[top]) top++;
        while (bottom > top && rows[bottom - 1]) bottom--;
        if (top >= bottom) return;
        if (!created[page])
        {
            // Room for the whole page; its rows are filled in as they are needed.
            // One byte a texel, the coverage, read as white with that alpha: what raylib's own font
            // atlases hold in two bytes, in half the memory. Where GL cannot be told so, two bytes.
            textures[page] = Create(p, oneByte ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha);
            if (oneByte && !CoverageAsAlpha(textures[page].Id))
            {
                oneByte = false;
                Raylib.UnloadTexture(textures[page]);
                textures[page] = Create(p, PixelFormat.UncompressedGrayAlpha);
            }
            // No mipmaps: a glyph is never shrunk much (see the sizes above), and averaged texels
            // would leave a faint box around each glyph that outlines stamp eight times over.
            Raylib.SetTextureFilter(textures[page], TextureFilter.Bilinear);
            created[page] = true;
        }
        var band = new Rectangle(0, top, p.Width, bottom - top);
        if (textures[page].Format == PixelFormat.UncompressedGrayscale)
        {
            fixed (byte* data = p.Alpha) Raylib.UpdateTextureRec(textures[page], band, data + top * p.Width);
        }
        else
        {
            var size = (bottom - top) * p.Width * 2;
            if (scratch.Length < size) scratch = new byte[size];
            p.GrayAlpha(top, bottom, scratch);
            fixed (byte* data = scratch) Raylib.UpdateTextureRec(textures[page], band, data);
        }
        for (var y = top; y < bottom; y++)
        {
            if (rows[y]) continue;
            rows[y] = true;
            rowsLeft[page]--;
        }
        if (rowsLeft[page] > 0) return;
        pending--;
        if (pending == 0) scratch = [];
    }

    private static unsafe Texture2D Create(AtlasPage p, PixelFormat format) => new()
    {
        Id = Rlgl.LoadTexture(null, p.Width, p.Height, format, 1),
        Width = p.Width,
        Height = p.Height,
        Mipmaps = 1,
        Format = format,
    };

    private static bool oneByte = OperatingSystem.IsLinux();
    private byte[] scratch = [];

    private const uint GlTexture2D = 0x0DE1;
    private const uint GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern void glBindTexture(uint target, uint texture);

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern unsafe void glTexParameteriv(uint target, uint name, int* values);

    /// <summary>The texture's one channel becomes the alpha of white (raylib would show it as grey).</summary>
    private static unsafe bool CoverageAsAlpha(uint id)
    {
        var swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
        try
        {
            glBindTexture(GlTexture2D, id);
            glTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
            glBindTexture(GlTexture2D, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>raylib's built-in Latin font, for when no font file could be read: its texture is raylib's own.</summary>
    private unsafe void AddBuiltIn(BakedTier tier)
    {
        var font = Raylib.GetFontDefault();
        // The built-in font's texture belongs to raylib: it is never unloaded here.
        var index = pages.Count;
        if (!builtInUsed)
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            textures[index] = font.Texture;
            builtInUsed = true;
        }
        var scale = 1f / font.BaseSize;
        var pad = font.GlyphPadding;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            var blank = rec.Width <= 0 || rec.Height <= 0;
            if (tier.Regular.ContainsKey(info.Value) || (blank && info.Value != ' ')) continue;
            tier.Regular[info.Value] = new BakedGlyph
            {
                Page = index,
                Source = blank ? default : new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                Offset = new Vector2(info.OffsetX - pad, info.OffsetY - pad) * scale,
                Size = blank ? Vector2.Zero : new Vector2(rec.Width + 2 * pad, rec.Height + 2 * pad) * scale,
                Advance = (info.AdvanceX == 0 ? rec.Width : info.AdvanceX) * scale,
            };
        }
    }
}
