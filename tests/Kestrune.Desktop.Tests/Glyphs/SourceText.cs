/*
 * Reduces source to plain text with one left-to-right scan instead of a C# parser. WithoutComments
 * holds the position and hands each literal to Regular, Verbatim or RawString, which append its
 * content to the shared builder and return the index to go on from. Code between literals is
 * copied too, so the result is good for collecting characters but is not valid C#. JsonStrings
 * parses the document instead and walks it recursively.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kestrune.Desktop.Tests.Glyphs;

/// <summary>
/// The text a player can be shown, as far as source can tell: C# code with its comments removed
/// and the escapes of its string literals decoded, and every string of the content JSON.
/// </summary>
internal static class SourceText
{
    /// <summary>The code of a C# file without comments; escapes such as \u4E2D in literals become the characters they stand for.</summary>
    public static string WithoutComments(string source)
    {
        var sb = new StringBuilder(source.Length);
        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            var next = i + 1 < source.Length ? source[i + 1] : '\0';
            // Comment marks count only here, between literals, because the helpers step over
            // literal content. That keeps the // of a string such as "//a" as text.
            if (c == '/' && next == '/')
            {
                while (i < source.Length && source[i] != '\n') i++;
                continue;
            }
            if (c == '/' && next == '*')
            {
                var end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? source.Length : end + 2;
                continue;
            }
            if (c == '"')
            {
                var quotes = 0;
                while (i + quotes < source.Length && source[i + quotes] == '"') quotes++;
                if (quotes >= 3) { i = RawString(source, i, quotes, sb); continue; }
                // A quote nested in an interpolation ends Regular early, yet nothing is lost: in
                // $"{(ok ? "a" : "b")}" the a and b are copied as code.
                i = VerbatimBefore(source, i) ? Verbatim(source, i, sb) : Regular(source, i, '"', sb);
                continue;
            }
            if (c == '\'')
            {
                // Char literals need this as well, or the quote in '"' would open a string.
                i = Regular(source, i, '\'', sb);
                continue;
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>Every string value and property name of a JSON document; text that is not JSON is taken as it is.</summary>
    public static string JsonStrings(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var sb = new StringBuilder();
            Walk(doc.RootElement, sb);
            return sb.ToString();
        }
        catch (JsonException)
        {
            // Escapes stay undecoded here, but characters written directly are still found.
            return json;
        }
    }

    private static void Walk(JsonElement e, StringBuilder sb)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                sb.Append(e.GetString()).Append('\n');
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    sb.Append(p.Name).Append('\n');
                    Walk(p.Value, sb);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) Walk(item, sb);
                break;
        }
    }

    private static bool VerbatimBefore(string s, int quote)
    {
        // Two characters back are enough for @", $@" and @$"; in the last, the $ is passed over to
        // reach the @.
        for (var j = quote - 1; j >= 0 && j >= quote - 2; j--)
        {
            if (s[j] == '@') return true;
            if (s[j] != '$') return false;
        }
        return false;
    }

    private static int RawString(string s, int start, int quotes, StringBuilder sb)
    {
        var fence = new string('"', quotes);
        // The first run of equally many quotes closes the string; without one, the rest of the
        // source is its content.
        var end = s.IndexOf(fence, start + quotes, StringComparison.Ordinal);
        var stop = end < 0 ? s.Length : end;
        sb.Append(s, start + quotes, stop - start - quotes);
        return end < 0 ? s.Length : end + quotes;
    }

    private static int Verbatim(string s, int start, StringBuilder sb)
    {
        var i = start + 1;
        while (i < s.Length)
        {
            if (s[i] == '"')
            {
                // A doubled quote is one quote of text and does not end the literal.
                if (i + 1 < s.Length && s[i + 1] == '"') { sb.Append('"'); i += 2; continue; }
                return i + 1;
            }
            sb.Append(s[i++]);
        }
        return i;
    }

    private static int Regular(string s, int start, char close, StringBuilder sb)
    {
        var i = start + 1;
        // A line break also ends the literal, so an unclosed quote cannot swallow the lines below.
        while (i < s.Length && s[i] != close && s[i] != '\n')
        {
            if (s[i] != '\\' || i + 1 >= s.Length) { sb.Append(s[i++]); continue; }
            var kind = s[i + 1];
            var digits = kind switch { 'u' => 4, 'U' => 8, 'x' => HexRun(s, i + 2, 4), _ => 0 };
            // ConvertFromUtf32 throws on surrogates and values above 10FFFF, so they are refused
            // first. The lower bound matters too: the eight digits FFFFFFFF parse as -1.
            if (digits > 0 && i + 2 + digits <= s.Length
                && int.TryParse(s.AsSpan(i + 2, digits), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var cp)
                && cp is >= 0 and <= 0x10FFFF && cp is not (>= 0xD800 and <= 0xDFFF))
            {
                sb.Append(char.ConvertFromUtf32(cp));
                i += 2 + digits;
                continue;
            }
            // Dropping the backslash and stepping over both characters keeps \" from closing the
            // literal; \n leaves the letter n.
            sb.Append(s[i + 1]);
            i += 2;
        }
        return Math.Min(s.Length, i + 1);
    }

    private static int HexRun(string s, int from, int max)
    {
        var n = 0;
        while (n < max && from + n < s.Length && Uri.IsHexDigit(s[from + n])) n++;
        return n;
    }
}
