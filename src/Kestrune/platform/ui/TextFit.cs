namespace Kestrune.Platform.Ui;

/// <summary>
/// The size a UI text is drawn at under the player's text size: its own size times the factor,
/// as far as its box allows. A text that does not wrap shrinks back until its widest line fits
/// the width and its lines the height; one that wraps takes more lines until they fill the
/// height. Never smaller than the size the text was made with, so a text that did not fit
/// before draws as before. Reuses its lists, so a frame makes no garbage.
/// </summary>
internal sealed class TextFit
{
    private const float DefaultLineSpacing = 1.2f;
    // Line breaking keeps some marks with their neighbours, so a wrapped line holds a little less than its width.
    private const float WrapSlack = 0.95f;
    private const int Steps = 8;

    private readonly List<TextRun> runs = new(16);

    public float Size(UiText text, float baseSize, System.Numerics.Vector2 box, float scale, ITextMetrics metrics)
    {
        var want = baseSize * scale;
        if (scale <= 1 || box.X <= 0) return want;
        RichText.Parse(text.Text, runs);
        var spacing = text.LineSpacing > 0 ? text.LineSpacing : DefaultLineSpacing;
        if (Fits(text, want, box, spacing, metrics)) return want;
        // The largest whole size between the two that fits.
        var lo = baseSize;
        var hi = want;
        for (var i = 0; i < Steps && hi - lo > 0.5f; i++)
        {
            var mid = (lo + hi) / 2;
            if (Fits(text, mid, box, spacing, metrics)) lo = mid;
            else hi = mid;
        }
        return MathF.Max(baseSize, MathF.Floor(lo));
    }

    private bool Fits(UiText text, float size, System.Numerics.Vector2 box, float spacing, ITextMetrics metrics)
    {
        var lines = text.Wrap ? WrappedLines(text.Text, size, box.X * WrapSlack, text.Bold, metrics) : WidestLine(text.Text, size, box.X, text.Bold, metrics);
        if (lines < 0) return false;
        return box.Y <= 0 || size * (1 + spacing * (lines - 1)) <= box.Y;
    }

    /// <summary>The number of lines, or -1 when one of them is wider than <paramref name="width"/>.</summary>
    private int WidestLine(string s, float size, float width, bool bold, ITextMetrics metrics)
    {
        var lines = 1;
        var line = 0f;
        foreach (var run in runs)
        {
            if (run.LineBreak) { lines++; line = 0; continue; }
            for (var i = run.Start; i < run.Start + run.Length; i++)
            {
                line += metrics.Advance(Codepoint(s, ref i), size, bold || run.Bold);
                if (line > width) return -1;
            }
        }
        return lines;
    }

    /// <summary>Lines the text takes wrapped within <paramref name="width"/>: Chinese breaks between any two characters, other text between words.</summary>
    private int WrappedLines(string s, float size, float width, bool bold, ITextMetrics metrics)
    {
        var lines = 1;
        var line = 0f;
        var word = 0f;
        foreach (var run in runs)
        {
            if (run.LineBreak)
            {
                if (line > 0 && line + word > width) lines++;
                lines++;
                line = word = 0;
                continue;
            }
            for (var i = run.Start; i < run.Start + run.Length; i++)
            {
                var cp = Codepoint(s, ref i);
                var advance = metrics.Advance(cp, size, bold || run.Bold);
                if (cp >= 0x2E80 || cp == ' ')
                {
                    // The word before ends here; it goes onto this line or starts the next.
                    if (line > 0 && line + word > width) { lines++; line = word; }
                    else line += word;
                    word = 0;
                    if (cp == ' ') { if (line > 0) line += advance; continue; }
                    if (line > 0 && line + advance > width) { lines++; line = 0; }
                    line += advance;
                }
                else word += advance;
            }
        }
        if (line > 0 && line + word > width) lines++;
        return lines;
    }

    private static int Codepoint(string s, ref int i)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) return char.ConvertToUtf32(s[i], s[++i]);
        return s[i];
    }
}
