using System.Numerics;
using Kestrune.Platform;
using Raylib_cs;

namespace Kestrune.Desktop.Drawing;

/// <summary>
/// Every character the game can show, rasterised once at start into one or more textures.
/// Latin letters, digits and punctuation come from the Latin faces (a real bold one for bold
/// text), Chinese from the CJK face, which has no Latin letters at all. Drawing looks a
/// character up in a dictionary and draws its rectangle of the atlas, so no text is converted
/// or searched per frame.
/// </summary>
internal sealed class FontAtlas : IGlyphMetrics, IDisposable
{
    public const string CjkFace = "DroidSansFallbackFull.ttf";
    public const string LatinFace = "DejaVuSans.ttf";
    public const string LatinBoldFace = "DejaVuSans-Bold.ttf";
    /// <summary>Rasterising sizes: big enough for the largest HUD numbers, small enough for few atlases.</summary>
    public const int CjkPixels = 48;
    public const int LatinPixels = 64;
    private const int MaxSplitDepth = 6;

    private readonly List<Font> fonts = new();
    private readonly Dictionary<int, Glyph> glyphs = new();
    private readonly Dictionary<int, Glyph> boldGlyphs = new();
    private readonly HashSet<int> reported = new();
    private readonly EngineLog log;
    private Glyph fallback;

    private FontAtlas(EngineLog log) => this.log = log;

    public int GlyphCount => glyphs.Count;
    public int TextureCount => fonts.Count;
    /// <summary>Characters that were asked for but could not be loaded (in no font file, or not packed).</summary>
    public SortedSet<int> Missing { get; } = new();

    public bool Contains(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>Loads printable ASCII and <paramref name="wanted"/>; what no face has is logged as an error.</summary>
    public static FontAtlas Load(IReadOnlyCollection<int> wanted, EngineLog log)
    {
        var atlas = new FontAtlas(log);
        var all = new SortedSet<int>(wanted);
        all.UnionWith(GlyphSet.Ascii());
        var latinPath = FirstExisting(LatinFace, LatinBoldFace);
        var boldPath = FirstExisting(LatinBoldFace);
        var cjkPath = FirstExisting(CjkFace);
        var latinBaseline = 0f;
        if (latinPath is not null)
        {
            var narrow = all.Where(cp => !LineBreaking.IsWide(cp)).ToArray();
            latinBaseline = atlas.AddFace(latinPath, LatinPixels, narrow, atlas.glyphs, latin: true);
            if (boldPath is not null && boldPath != latinPath) atlas.AddFace(boldPath, LatinPixels, narrow, atlas.boldGlyphs, latin: true);
        }
        if (cjkPath is not null)
        {
            // 'H' comes along to measure the baseline, so that both faces share one.
            var rest = all.Where(cp => !atlas.glyphs.ContainsKey(cp)).Append('H').Distinct().ToArray();
            var cjkBaseline = atlas.AddFace(cjkPath, CjkPixels, rest, atlas.glyphs, latin: false);
            if (latinBaseline > 0 && cjkBaseline > 0) atlas.ShiftLatin(cjkBaseline - latinBaseline);
        }
        else log.Write($"font error: {CjkFace} is missing from the fonts folder; Chinese text cannot be drawn");
        if (atlas.fonts.Count == 0)
        {
            log.Write("font error: no font file found; using raylib's built-in Latin font");
            atlas.AddFont(Raylib.GetFontDefault(), atlas.glyphs, latin: false);
        }
        atlas.fallback = atlas.glyphs.TryGetValue('?', out var q) ? q : default;
        foreach (var cp in all)
            if (!atlas.glyphs.ContainsKey(cp)) atlas.Missing.Add(cp);
        log.Write($"fonts: {atlas.glyphs.Count} characters in {atlas.fonts.Count} atlas textures");
        if (atlas.Missing.Count > 0)
            log.Write($"font error: {atlas.Missing.Count} characters are in no font and draw as '?': {Describe(atlas.Missing)}");
        return atlas;
    }

    public float Advance(int codepoint, float fontSize, bool bold)
    {
        if (bold && boldGlyphs.TryGetValue(codepoint, out var b)) return b.Advance * fontSize;
        if (glyphs.TryGetValue(codepoint, out var g)) return g.Advance * fontSize;
        if (codepoint == 0x3000) return fontSize; // the ideographic space is one square wide
        Report(codepoint);
        return fallback.Advance * fontSize;
    }

    /// <summary>Whether bold text of this character has a bold face of its own (otherwise it is stamped twice).</summary>
    public bool HasBold(int codepoint) => boldGlyphs.ContainsKey(codepoint);

    /// <summary>Draws one character with the top-left corner of its line box at <paramref name="at"/>.</summary>
    public void Draw(int codepoint, Vector2 at, float fontSize, Color tint, bool bold = false)
    {
        if (!(bold && boldGlyphs.TryGetValue(codepoint, out var g)) && !glyphs.TryGetValue(codepoint, out g))
        {
            Report(codepoint);
            g = fallback;
        }
        if (g.Size.X <= 0) return;
        var dst = new Rectangle(at.X + g.Offset.X * fontSize, at.Y + g.Offset.Y * fontSize, g.Size.X * fontSize, g.Size.Y * fontSize);
        Raylib.DrawTexturePro(fonts[g.Font].Texture, g.Source, dst, Vector2.Zero, 0, tint);
    }

    public void Dispose()
    {
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in fonts)
            if (f.Texture.Id != builtIn) Raylib.UnloadFont(f);
        fonts.Clear();
        glyphs.Clear();
        boldGlyphs.Clear();
    }

    internal static string Describe(IEnumerable<int> codepoints) =>
        string.Join(" ", codepoints.Take(40).Select(cp => $"'{char.ConvertFromUtf32(cp)}' U+{cp:X4}"));

    private static string? FirstExisting(params string[] names)
    {
        foreach (var name in names)
        {
            var path = AssetPaths.Font(name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private void Report(int codepoint)
    {
        if (reported.Add(codepoint)) log.Write($"font error: no glyph for {Describe([codepoint])}; drawn as '?'");
    }

    /// <summary>Loads one face into <paramref name="into"/>; returns where its baseline sits, in units of the font size (0 if unknown).</summary>
    private float AddFace(string path, int pixels, int[] codepoints, Dictionary<int, Glyph> into, bool latin)
    {
        var baseline = 0f;
        foreach (var font in LoadPacked(path, pixels, codepoints, 0))
        {
            var b = AddFont(font, into, latin);
            if (b > 0) baseline = b;
        }
        return baseline;
    }

    // raylib packs an atlas row by row into a guessed size and drops what does not fit, saying so
    // only in its log; when that happens the characters are split over two atlases and tried again.
    private IEnumerable<Font> LoadPacked(string path, int pixels, int[] codepoints, int depth)
    {
        var before = RaylibLog.PackFailures;
        var font = Raylib.LoadFontEx(path, pixels, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            log.Write($"font error: {Path.GetFileName(path)} could not be loaded");
            yield break;
        }
        if (RaylibLog.PackFailures == before)
        {
            yield return font;
            yield break;
        }
        Raylib.UnloadFont(font);
        if (codepoints.Length < 2 || depth >= MaxSplitDepth)
        {
            log.Write($"font error: {codepoints.Length} characters of {Path.GetFileName(path)} do not fit in an atlas");
            yield break;
        }
        var half = codepoints.Length / 2;
        foreach (var f in LoadPacked(path, pixels, codepoints[..half], depth + 1)) yield return f;
        foreach (var f in LoadPacked(path, pixels, codepoints[half..], depth + 1)) yield return f;
    }

    private unsafe float AddFont(Font font, Dictionary<int, Glyph> into, bool latin)
    {
        Raylib.GenTextureMipmaps(ref font.Texture);
        // Mipmaps keep small text smooth where it is drawn well below the rasterised size.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        var index = fonts.Count;
        fonts.Add(font);
        var scale = 1f / font.BaseSize;
        var pad = font.GlyphPadding;
        var baseline = 0f;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            var cp = info.Value;
            var blank = rec.Width <= 0 || rec.Height <= 0;
            if (cp == 'H' && !blank) baseline = (info.OffsetY + rec.Height) * scale;
            if (into.ContainsKey(cp)) continue;
            // A blank glyph is one the file does not have, except the space, which is meant to be blank.
            if (blank && cp != ' ') continue;
            into[cp] = new Glyph
            {
                Font = index,
                Latin = latin,
                Source = blank ? default : new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                Offset = new Vector2(info.OffsetX - pad, info.OffsetY - pad) * scale,
                Size = blank ? Vector2.Zero : new Vector2(rec.Width + 2 * pad, rec.Height + 2 * pad) * scale,
                Advance = (info.AdvanceX == 0 ? rec.Width : info.AdvanceX) * scale,
            };
        }
        return baseline;
    }

    /// <summary>Moves the Latin glyphs down by a fraction of the font size, onto the CJK baseline.</summary>
    private void ShiftLatin(float by)
    {
        Shift(glyphs, by);
        Shift(boldGlyphs, by);

        static void Shift(Dictionary<int, Glyph> map, float by)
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

    private struct Glyph
    {
        public int Font;
        public bool Latin;
        public Rectangle Source;
        /// <summary>Offset from the line box's top left, size and advance, all in units of the font size.</summary>
        public Vector2 Offset;
        public Vector2 Size;
        public float Advance;
    }
}
