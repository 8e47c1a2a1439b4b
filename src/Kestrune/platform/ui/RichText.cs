/*
 * Turns marked-up text into a flat list of styled slices in one left-to-right pass. Parse
 * remembers where the current slice began; at a line break, a recognised tag or the end of the
 * text, Flush closes it with the style in force, and only then does a tag change that style.
 * TryTag decides what counts as a tag. Plain runs the same parse and joins the slices, so both
 * agree on which tags vanish.
 */
namespace Kestrune.Platform.Ui;

/// <summary>One run of text with one style, as a slice of the source string.</summary>
public readonly record struct TextRun(int Start, int Length, Rgba? Color, bool Bold, bool LineBreak);

/// <summary>
/// Splits text with &lt;color=#RRGGBB&gt; and &lt;b&gt; tags into styled runs without allocating
/// (the caller reuses the list). Unknown or broken tags are shown as written.
/// </summary>
public static class RichText
{
    public static void Parse(string text, List<TextRun> runs)
    {
        runs.Clear();
        Span<Rgba> colors = stackalloc Rgba[8];
        var colorDepth = 0;
        var boldDepth = 0;
        var start = 0;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                Flush(text, start, i, runs, colorDepth > 0 ? colors[colorDepth - 1] : null, boldDepth > 0);
                runs.Add(new TextRun(i, 0, null, false, true));
                start = ++i;
                continue;
            }
            if (c == '<' && TryTag(text, i, out var tagEnd, out var kind, out var color))
            {
                // The text before the tag belongs to the old style, so it is flushed before the
                // switch: "a<b>c</b>" gives the slice (0, 1) plain, then (4, 1) bold.
                Flush(text, start, i, runs, colorDepth > 0 ? colors[colorDepth - 1] : null, boldDepth > 0);
                switch (kind)
                {
                    case Tag.Bold: boldDepth++; break;
                    case Tag.BoldEnd: if (boldDepth > 0) boldDepth--; break;
                    case Tag.Color: if (colorDepth < colors.Length) colors[colorDepth++] = color; break;
                    case Tag.ColorEnd: if (colorDepth > 0) colorDepth--; break;
                }
                start = i = tagEnd;
                continue;
            }
            i++;
        }
        Flush(text, start, text.Length, runs, colorDepth > 0 ? colors[colorDepth - 1] : null, boldDepth > 0);
    }

    /// <summary>The text with every recognised tag removed.</summary>
    public static string Plain(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        var sb = new System.Text.StringBuilder();
        foreach (var r in runs) sb.Append(r.LineBreak ? "\n" : text.AsSpan(r.Start, r.Length));
        return sb.ToString();
    }

    private enum Tag { Bold, BoldEnd, Color, ColorEnd }

    private static void Flush(string text, int start, int end, List<TextRun> runs, Rgba? color, bool bold)
    {
        // Empty slices, as between two adjacent tags, are skipped, so a run of length 0 in the
        // list is a line break.
        if (end > start) runs.Add(new TextRun(start, end - start, color, bold, false));
    }

    private static bool TryTag(string text, int at, out int end, out Tag kind, out Rgba color)
    {
        end = 0;
        kind = Tag.Bold;
        color = default;
        var close = text.IndexOf('>', at);
        if (close < 0) return false;
        var body = text.AsSpan(at + 1, close - at - 1);
        // Filled in before the body is known to be a tag, so it means something only when true is
        // returned. On false Parse moves on by one character and the '<' stays in the running
        // slice.
        end = close + 1;
        if (body.SequenceEqual("b")) { kind = Tag.Bold; return true; }
        if (body.SequenceEqual("/b")) { kind = Tag.BoldEnd; return true; }
        if (body.SequenceEqual("/color")) { kind = Tag.ColorEnd; return true; }
        if (body.StartsWith("color=") && Rgba.TryParseHex(body[6..], out color)) { kind = Tag.Color; return true; }
        return false;
    }
}
