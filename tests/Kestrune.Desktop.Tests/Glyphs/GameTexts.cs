/*
 * Maps characters outside ASCII to the file that uses them first. SourceText turns each file into
 * text, GlyphSet picks out the characters, and Add records them in one shared dictionary. Files
 * come in ordinal path order, code before content, so the recorded file is the same on each run.
 */
using Kestrune.Desktop.Drawing;

namespace Kestrune.Desktop.Tests.Glyphs;

/// <summary>Which characters beyond ASCII the game's code and content can put on screen, and where each was seen first.</summary>
internal static class GameTexts
{
    public static SortedDictionary<int, string> NonAsciiCharacters(string srcRoot, string contentRoot)
    {
        var found = new SortedDictionary<int, string>();
        foreach (var file in SourceFiles(srcRoot, "*.cs"))
            Add(found, SourceText.WithoutComments(File.ReadAllText(file)), file, srcRoot);
        // A missing content folder is skipped, as enumerating it would throw.
        if (Directory.Exists(contentRoot))
            foreach (var file in SourceFiles(contentRoot, "*.json"))
                Add(found, SourceText.JsonStrings(File.ReadAllText(file)), file, srcRoot);
        return found;
    }

    private static void Add(SortedDictionary<int, string> found, string text, string file, string root)
    {
        // TryAdd keeps the first path, so a character used in both is credited to the code.
        foreach (var cp in GlyphSet.NonAscii(text)) found.TryAdd(cp, Path.GetRelativePath(root, file));
    }

    /// <summary>Source files, leaving out build output.</summary>
    private static IEnumerable<string> SourceFiles(string root, string pattern) =>
        Directory.EnumerateFiles(root, pattern, SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(root, f).Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
            .Order(StringComparer.Ordinal);
}
