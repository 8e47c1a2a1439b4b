using System.Text;
using Kestrune.Desktop.Drawing;
using Kestrune.Desktop.Tests.Support;

namespace Kestrune.Desktop.Tests.Glyphs;

/// <summary>
/// The font atlas is built from assets/fonts/glyphs.txt, so every character the code and the
/// content can show must be listed there, or it draws as '?'. To bring the list up to date:
/// <c>KESTRUNE_WRITE_GLYPHS=1 dotnet test --project tests/Kestrune.Desktop.Tests -- --filter-class "*GlyphListTests"</c>
/// </summary>
public class GlyphListTests
{
    private const string WriteVariable = "KESTRUNE_WRITE_GLYPHS";

    [Fact]
    public void Every_character_of_the_game_texts_is_in_the_glyph_list()
    {
        var used = GameTexts.NonAsciiCharacters(RepoPaths.Src, RepoPaths.Content);
        var listed = GlyphSet.Read(RepoPaths.GlyphList);
        var missing = used.Keys.Where(cp => !listed.Contains(cp)).ToList();
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1")
        {
            // Regenerating writes exactly what is used, so characters no text needs any more drop out.
            if (!listed.SetEquals(used.Keys)) Write(RepoPaths.GlyphList, used.Keys);
            return;
        }
        Assert.True(missing.Count == 0,
            $"{missing.Count} characters used by the game are not in assets/fonts/glyphs.txt and would draw as '?':\n"
            + string.Join("\n", missing.Select(cp => $"  '{char.ConvertFromUtf32(cp)}' U+{cp:X4} (first seen in {used[cp]})"))
            + $"\nadd them, or run: {WriteVariable}=1 dotnet test --project tests/Kestrune.Desktop.Tests -- --filter-class \"*GlyphListTests\"");
    }

    [Fact]
    public void The_glyph_list_holds_only_visible_non_ascii_characters_once_each()
    {
        var text = File.ReadAllText(RepoPaths.GlyphList, Encoding.UTF8);
        var seen = new HashSet<int>();
        var problems = new List<string>();
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') continue;
            var name = $"U+{rune.Value:X4}";
            if (rune.Value <= 0x7F) problems.Add($"{name} is ASCII (always loaded)");
            else if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune)) problems.Add($"{name} is not visible");
            else if (!seen.Add(rune.Value)) problems.Add($"'{rune}' {name} is listed twice");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.NotEmpty(seen);
    }

    private static void Write(string path, IEnumerable<int> codepoints)
    {
        // One line of characters in code order, so a change shows as a readable diff.
        var sb = new StringBuilder();
        foreach (var cp in codepoints.Order()) sb.Append(char.ConvertFromUtf32(cp));
        File.WriteAllText(path, sb.Append('\n').ToString(), new UTF8Encoding(false));
    }
}
