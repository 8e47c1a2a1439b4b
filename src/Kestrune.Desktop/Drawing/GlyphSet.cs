using System.Text;

namespace Kestrune.Desktop.Drawing;

/// <summary>
/// The characters the font atlas holds: printable ASCII plus every character listed in
/// glyphs.txt (kept up to date by a test that scans the game's texts).
/// </summary>
internal static class GlyphSet
{
    public const int FirstAscii = 32;
    public const int LastAscii = 126;

    public static IEnumerable<int> Ascii()
    {
        for (var cp = FirstAscii; cp <= LastAscii; cp++) yield return cp;
    }

    /// <summary>The distinct non-ASCII, visible characters of a text, in code order.</summary>
    public static SortedSet<int> NonAscii(string text)
    {
        var set = new SortedSet<int>();
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp <= 0x7F || Rune.IsControl(rune) || Rune.IsWhiteSpace(rune) || cp is 0xFEFF or 0x200B) continue;
            set.Add(cp);
        }
        return set;
    }

    /// <summary>Reads a glyph list; a missing file gives no extra characters.</summary>
    public static SortedSet<int> Read(string path) =>
        File.Exists(path) ? NonAscii(File.ReadAllText(path, Encoding.UTF8)) : new SortedSet<int>();
}
