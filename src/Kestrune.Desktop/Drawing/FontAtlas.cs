using System.Numerics;
using Kestrune.Platform;
using Raylib_cs;

namespace Kestrune.Desktop.Drawing;

/// <summary>
/// Every character the game can show, rasterised once at start into atlas textures at a few
/// sizes. Latin letters, digits and punctuation come from the Latin faces (a real bold one for
/// bold text), Chinese from the CJK face, which has no Latin letters at all. Each text is drawn
/// from the smallest size at least as large as it, so glyphs are only ever scaled a little and
/// stay sharp. Drawing looks a character up in a dictionary and draws its rectangle of the
/// atlas: no text is converted or searched per frame.
/// </summary>
internal sealed class FontAtlas : IGlyphMetrics, IDisposable
{
    public const string CjkFace = "DroidSansFallbackFull.ttf";
    public const string LatinFace = "DejaVuSans.ttf";
    public const string LatinBoldFace = "DejaVuSans-Bold.ttf";
    /// <summary>Rasterised sizes in pixels: neighbours differ by at most half, so no glyph shrinks below two thirds.</summary>
    public static readonly int[] TierPixels = [16, 24, 32, 48, 72];
    private const int MaxSplitDepth = 6;

    private readonly List<Font> fonts = new();
    private readonly Tier[] tiers;
    private readonly HashSet<int> reported = new();
    private readonly EngineLog log;

    private FontAtlas(EngineLog log)
    {
        this.log = log;
        tiers = TierPixels.Select(p => new Tier(p)).ToArray();
    }

    public int GlyphCount => tiers[^1].Regular.Count;
    public int TextureCount => fonts.Count;
    /// <summary>Characters that were asked for but could not be loaded (in no font file, or not packed).</summary>
    public SortedSet<int> Missing { get; } = new();

    public bool Contains(int codepoint) => tiers[^1].Regular.ContainsKey(codepoint);

    /// <summary>Loads printable ASCII and <paramref name="wanted"/>; what no face has is logged as an error.</summary>
    public static FontAtlas Load(IReadOnlyCollection<int> wanted, EngineLog log)
    {
        var atlas = new FontAtlas(log);
        var all = new SortedSet<int>(wanted);
        all.UnionWith(GlyphSet.Ascii());
        var latinPath = FirstExisting(LatinFace, LatinBoldFace);
        var boldPath = FirstExisting(LatinBoldFace);
        var cjkPath = FirstExisting(CjkFace);
        if (cjkPath is null) log.Write($"font error: {CjkFace} is missing from the fonts folder; Chinese text cannot be drawn");
        foreach (var tier in atlas.tiers) atlas.LoadTier(tier, all, latinPath, boldPath, cjkPath);
        var largest = atlas.tiers[^1];
        foreach (var cp in all)
            if (!largest.Regular.ContainsKey(cp)) atlas.Missing.Add(cp);
        log.Write($"fonts: {largest.Regular.Count} characters at {TierPixels.Length} sizes in {atlas.fonts.Count} atlas textures");
        if (atlas.Missing.Count > 0)
            log.Write($"font error: {atlas.Missing.Count} characters are in no font and draw as '?': {Describe(atlas.Missing)}");
        return atlas;
    }

    public float Advance(int codepoint, float fontSize, bool bold)
    {
        var tier = TierFor(fontSize);
        if (bold && tier.Bold.TryGetValue(codepoint, out var b)) return b.Advance * fontSize;
        if (tier.Regular.TryGetValue(codepoint, out var g)) return g.Advance * fontSize;
        if (codepoint == 0x3000) return fontSize; // the ideographic space is one square wide
        Report(codepoint);
        return tier.Fallback.Advance * fontSize;
    }

    /// <summary>Whether bold text of this character has a bold face of its own (otherwise it is stamped twice).</summary>
    public bool HasBold(int codepoint) => tiers[^1].Bold.ContainsKey(codepoint);

    /// <summary>Draws one character with the top-left corner of its line box at <paramref name="at"/>.</summary>
    public void Draw(int codepoint, Vector2 at, float fontSize, Color tint, bool bold = false)
    {
        var tier = TierFor(fontSize);
        if (!(bold && tier.Bold.TryGetValue(codepoint, out var g)) && !tier.Regular.TryGetValue(codepoint, out g))
        {
            Report(codepoint);
            g = tier.Fallback;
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
    }

    internal static string Describe(IEnumerable<int> codepoints) =>
        string.Join(" ", codepoints.Take(40).Select(cp => $"'{char.ConvertFromUtf32(cp)}' U+{cp:X4}"));

    private Tier TierFor(float fontSize)
    {
        for (var i = 0; i < tiers.Length; i++)
            if (tiers[i].Pixels >= fontSize) return tiers[i];
        return tiers[^1];
    }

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

    private void LoadTier(Tier tier, SortedSet<int> all, string? latinPath, string? boldPath, string? cjkPath)
    {
        var latinBaseline = 0f;
        if (latinPath is not null)
        {
            var narrow = all.Where(cp => !LineBreaking.IsWide(cp)).ToArray();
            latinBaseline = AddFace(latinPath, tier.Pixels, narrow, tier.Regular, latin: true);
            if (boldPath is not null && boldPath != latinPath) AddFace(boldPath, tier.Pixels, narrow, tier.Bold, latin: true);
        }
        if (cjkPath is not null)
        {
            // 'H' comes along to measure the baseline, so that both faces share one.
            var rest = all.Where(cp => !tier.Regular.ContainsKey(cp)).Append('H').Distinct().ToArray();
            var cjkBaseline = AddFace(cjkPath, tier.Pixels, rest, tier.Regular, latin: false);
            if (latinBaseline > 0 && cjkBaseline > 0) tier.ShiftLatin(cjkBaseline - latinBaseline);
        }
        if (tier.Regular.Count == 0)
        {
            if (tier == tiers[0]) log.Write("font error: no font file found; using raylib's built-in Latin font");
            AddFont(Raylib.GetFontDefault(), tier.Regular, latin: false);
        }
        tier.Fallback = tier.Regular.TryGetValue('?', out var q) ? q : default;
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
        log.Write($"fonts: {RaylibLog.PackFailures - before} of {codepoints.Length} characters of {Path.GetFileName(path)} at {pixels} px did not fit one atlas; splitting it");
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
        // No mipmaps: a glyph is never shrunk much (see the sizes above), and averaged texels
        // would leave a faint box around each glyph that outlines stamp eight times over.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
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

    /// <summary>The glyphs rasterised at one size.</summary>
    private sealed class Tier(int pixels)
    {
        public int Pixels { get; } = pixels;
        public Dictionary<int, Glyph> Regular { get; } = new();
        public Dictionary<int, Glyph> Bold { get; } = new();
        public Glyph Fallback;

        /// <summary>Moves the Latin glyphs down by a fraction of the font size, onto the CJK baseline.</summary>
        public void ShiftLatin(float by)
        {
            Shift(Regular, by);
            Shift(Bold, by);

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
