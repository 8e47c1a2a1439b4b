/*
 * Runs SourceText's output through GlyphSet.NonAscii, the same path GameTexts takes, and compares
 * code points. Leftover ASCII code in the scanned text therefore has no effect on the results. The
 * last test checks the GlyphSet filter by itself.
 */
using Kestrune.Desktop.Drawing;

namespace Kestrune.Desktop.Tests.Glyphs;

public class SourceTextTests
{
    public static TheoryData<string, string, string> CSharp => new()
    {
        // source, characters that must be found, characters that must not
        { "var s = \"攻击\";", "攻击", "" },
        { "var s = @\"他说\"\"好\"\"\";", "他说好", "" },
        { "var s = $\"生命 {hp}\";", "生命", "" },
        { "var s = $@\"金{n}币\";", "金币", "" },
        { "var s = @$\"宝{n}箱\";", "宝箱", "" },
        { "var s = \"\"\"\n  药\"水\n  \"\"\";", "药水", "" },
        { "var c = '龙';", "龙", "" },
        { "var s = \"\\u4E2D\\u6587\";", "中文", "" },
        { "var s = \"\\U0001F600\";", "\U0001F600", "" },
        { "var s = \"\\x4e2d\";", "中", "" },
        { "// 注释 \"不是\"\nvar s = \"是\";", "是", "注释不" },
        { "/* 块注释 */ var s = \"对\";", "对", "块注释" },
        { "var s = \"//不是注释\"; // 注释", "不是注释", "" },
        { "var s = \"/*也不是*/\";", "也不是", "" },
        { "var s = $\"{(ok ? \"是\" : \"否\")}\";", "是否", "" },
        { "var s = \"a\\\"引号\\\"b\"; // 后", "引号", "后" },
    };

    [Theory]
    [MemberData(nameof(CSharp))]
    public void Finds_the_characters_of_literals_and_leaves_out_comments(string source, string wanted, string unwanted)
    {
        var found = GlyphSet.NonAscii(SourceText.WithoutComments(source));
        // Runes are compared because U+1F600 is two chars but one code point.
        foreach (var rune in wanted.EnumerateRunes()) Assert.Contains(rune.Value, found);
        foreach (var rune in unwanted.EnumerateRunes()) Assert.DoesNotContain(rune.Value, found);
    }

    [Theory]
    [InlineData("{\"name\": \"史莱姆\", \"desc\": \"会分裂\"}", "史莱姆会分裂")]
    [InlineData("{\"list\": [\"\\u836F\\u6C34\", {\"深\": 1}]}", "药水深")]
    [InlineData("{ broken \"坏的\" ", "坏的")]
    public void Finds_every_string_of_content_json(string json, string wanted)
    {
        var found = GlyphSet.NonAscii(SourceText.JsonStrings(json));
        // Unlike the C# cases, this compares the full sequence, so an extra character fails too.
        // The broken row passes through the fallback that returns the raw text.
        Assert.Equal(wanted.EnumerateRunes().Select(r => r.Value).Order(), found);
    }

    [Fact]
    public void Ascii_spaces_and_invisible_marks_are_not_glyphs()
    {
        // The ideographic space, byte order mark and zero width space lie outside ASCII but draw
        // nothing, so one character remains.
        Assert.Equal(["中".EnumerateRunes().Single().Value], GlyphSet.NonAscii("ab 1\u3000\t\uFEFF\u200B中\n"));
    }
}
