/*
 * Turns a draw command's text into positioned glyphs that callers read back through the indexer
 * and the line and block properties. Build runs three steps in a fixed order, each reading the
 * lists the one before it filled: text becomes styled, measured pieces, pieces become line ranges,
 * and ranges become glyph positions. The lists are shared state that the next Build overwrites, so
 * results must be read before the instance is used for another command. Widths come from the
 * metrics passed in, so no window is touched here.
 */
using System.Numerics;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Desktop.Drawing;

/// <summary>
/// Places the characters of one text command: styled runs from the rich-text tags, lines broken
/// at '\n' and, when the text wraps, within its width; then each line aligned in its rectangle
/// (or around its anchor when it has no size). Reused for every text, so a frame makes no garbage.
/// </summary>
internal sealed class TextLayout
{
    private const float DefaultLineSpacing = 1.2f;

    private readonly List<TextRun> runs = new(16);
    private readonly List<Piece> items = new(128);
    private readonly List<Line> lines = new(8);
    private readonly List<PlacedGlyph> glyphs = new(128);

    public int GlyphCount => glyphs.Count;
    public PlacedGlyph this[int i] => glyphs[i];
    public int LineCount => lines.Count;
    public float LineWidth(int line) => lines[line].Width;
    /// <summary>Where the block of lines starts (top left of the widest line's box) and its size.</summary>
    public Vector2 BlockTopLeft { get; private set; }
    public Vector2 BlockSize { get; private set; }

    public void Build(in DrawCommand cmd, IGlyphMetrics metrics)
    {
        items.Clear();
        lines.Clear();
        glyphs.Clear();
        var text = cmd.Text ?? "";
        if (cmd.RichText) RichText.Parse(text, runs);
        else
        {
            runs.Clear();
            runs.Add(new TextRun(0, text.Length, null, false, false));
        }
        CollectItems(text, cmd, metrics);
        // An infinite width makes the overflow test always false, so unwrapped text breaks only at
        // newline pieces.
        BreakLines(cmd.Wrap && cmd.Size.X > 0 ? cmd.Size.X : float.PositiveInfinity);
        Place(cmd);
    }

    private void CollectItems(string text, in DrawCommand cmd, IGlyphMetrics metrics)
    {
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.LineBreak)
            {
                items.Add(new Piece { Kind = PieceKind.NewLine });
                continue;
            }
            // A tag's colour replaces the command's, but the alphas multiply: 0.5 in the tag under
            // a command at 0.5 gives 0.25, so tagged words fade with the rest.
            var color = run.Color is { } c ? c with { A = c.A * cmd.Color.A } : cmd.Color;
            var bold = cmd.Bold || run.Bold;
            var end = run.Start + run.Length;
            for (var i = run.Start; i < end; i++)
            {
                int cp = text[i];
                // A surrogate pair becomes one code point, and ++i steps over its second half; the
                // check against end keeps the pair inside the run.
                if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
                    cp = char.ConvertToUtf32(text[i], text[++i]);
                if (cp == '\n') { items.Add(new Piece { Kind = PieceKind.NewLine }); continue; }
                if (cp == '\t') cp = ' ';
                if (cp < ' ' || cp is 0x7F or 0x200B or 0xFEFF) continue; // controls and invisible marks take no room
                items.Add(new Piece
                {
                    Kind = LineBreaking.IsSpace(cp) ? PieceKind.Space : PieceKind.Glyph,
                    Codepoint = cp,
                    Advance = metrics.Advance(cp, cmd.FontSize, bold),
                    Color = color,
                    Bold = bold,
                });
            }
        }
    }

    /// <summary>
    /// Greedy wrapping in one pass. With a width of 50 and advances of 10, "abc def" overflows at
    /// 'e' (60); the last break is before 'd', so the first line is "abc " and measuring restarts
    /// from 'd'.
    /// </summary>
    private void BreakLines(float maxWidth)
    {
        var n = items.Count;
        var lineStart = 0;
        var lastBreak = -1;
        var width = 0f;
        var i = 0;
        while (i < n)
        {
            var it = items[i];
            if (it.Kind == PieceKind.NewLine)
            {
                AddLine(lineStart, i);
                lineStart = ++i;
                lastBreak = -1;
                width = 0;
                continue;
            }
            if (i > lineStart && LineBreaking.CanBreakBetween(items[i - 1].Codepoint, it.Codepoint)) lastBreak = i;
            // A space never forces a break but hangs past the edge. Requiring i > lineStart gives
            // each line at least one piece, so a glyph wider than the whole line cannot loop
            // forever.
            if (i > lineStart && it.Kind != PieceKind.Space && width + it.Advance > maxWidth)
            {
                // Break at the last opportunity on this line; a word wider than the line breaks where it overflows.
                var at = lastBreak > lineStart ? lastBreak : i;
                AddLine(lineStart, at);
                lineStart = at;
                while (lineStart < n && items[lineStart].Kind == PieceKind.Space) lineStart++;
                i = lineStart;
                lastBreak = -1;
                width = 0;
                continue;
            }
            width += it.Advance;
            i++;
        }
        // Runs even with no pieces, so empty text still has one line of zero width, and text
        // ending in a newline gets an empty last line.
        AddLine(lineStart, n);
    }

    private void AddLine(int start, int end)
    {
        var last = end;
        // Spaces that hang at the end of a line do not count when it is aligned.
        while (last > start && items[last - 1].Kind == PieceKind.Space) last--;
        var width = 0f;
        for (var i = start; i < last; i++) width += items[i].Advance;
        lines.Add(new Line(start, end, width));
    }

    private void Place(in DrawCommand cmd)
    {
        var size = cmd.FontSize;
        var lineHeight = size * (cmd.LineSpacing > 0 ? cmd.LineSpacing : DefaultLineSpacing);
        // The last line adds only the font size, not its spacing: size 20 at spacing 1.2 with
        // three lines gives 20 + 2 * 24 = 68.
        var blockHeight = size + lineHeight * (lines.Count - 1);
        var half = cmd.Size / 2;
        var left = cmd.Center.X - half.X;
        var right = cmd.Center.X + half.X;
        var top = cmd.VerticalAlign switch
        {
            < 0 => cmd.Center.Y - half.Y,
            > 0 => cmd.Center.Y + half.Y - blockHeight,
            _ => cmd.Center.Y - blockHeight / 2,
        };
        top = MathF.Round(top);
        var widest = 0f;
        var blockLeft = float.PositiveInfinity;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var x = cmd.Align switch
            {
                TextAlign.Left => left,
                TextAlign.Right => right - line.Width,
                _ => cmd.Center.X - line.Width / 2,
            };
            x = MathF.Round(x);
            widest = MathF.Max(widest, line.Width);
            blockLeft = MathF.Min(blockLeft, x);
            var y = top + l * lineHeight;
            for (var i = line.Start; i < line.End; i++)
            {
                var it = items[i];
                if (it.Kind == PieceKind.Glyph)
                    glyphs.Add(new PlacedGlyph { Codepoint = it.Codepoint, Position = new Vector2(x, y), Color = it.Color, Bold = it.Bold });
                // Spaces produce no glyph but still move the pen.
                x += it.Advance;
            }
        }
        BlockTopLeft = new Vector2(float.IsFinite(blockLeft) ? blockLeft : cmd.Center.X, top);
        BlockSize = new Vector2(widest, blockHeight);
    }

    private enum PieceKind : byte { Glyph, Space, NewLine }

    private struct Piece
    {
        public PieceKind Kind;
        public int Codepoint;
        public float Advance;
        public Rgba Color;
        public bool Bold;
    }

    /// <summary>
    /// Start is inclusive and End exclusive, both indexes into items. End still covers trailing
    /// spaces, which Width leaves out.
    /// </summary>
    private readonly record struct Line(int Start, int End, float Width);
}
