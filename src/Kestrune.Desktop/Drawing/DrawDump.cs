using System.Globalization;
using System.Text;
using Kestrune.Platform;

namespace Kestrune.Desktop.Drawing;

/// <summary>
/// For developers (--debug with <see cref="Variable"/> set): writes what each drawn frame shows,
/// texts already laid out into placed characters, so that a program of bare raylib calls can draw
/// the same picture (bench/Kestrune.WindowBench measures the window against one). One line per
/// thing drawn; a frame starts with "frame" and ends with "end". Its cost does not matter.
/// </summary>
internal sealed class DrawDump(TextWriter writer, long fromFrame) : IDisposable
{
    /// <summary>The file to write; with <see cref="FromVariable"/>, the first frame to write.</summary>
    public const string Variable = "KESTRUNE_DRAW_DUMP";
    public const string FromVariable = "KESTRUNE_DRAW_DUMP_FROM";

    private readonly TextLayout layout = new();

    public static DrawDump? FromEnvironment(bool debug)
    {
        if (!debug || Environment.GetEnvironmentVariable(Variable) is not { Length: > 0 } path) return null;
        var from = long.TryParse(Environment.GetEnvironmentVariable(FromVariable), CultureInfo.InvariantCulture, out var f) ? f : 1;
        return new DrawDump(new StreamWriter(path, append: false, Encoding.UTF8), from);
    }

    public void Write(long frame, DrawList list, Rgba background, IGlyphMetrics fonts, int calls)
    {
        if (frame < fromFrame) return;
        var w = writer;
        w.WriteLine(Line($"frame {frame} {list.Count} {calls} {Color(background)}"));
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            switch (c.Kind)
            {
                case DrawKind.Sprite:
                    w.WriteLine(Line($"sprite {c.Sprite ?? "-"} {c.Center.X} {c.Center.Y} {c.Size.X} {c.Size.Y} {c.Rotation} {Color(c.Color)}"));
                    break;
                case DrawKind.Rect:
                    w.WriteLine(Line($"rect {c.Center.X} {c.Center.Y} {c.Size.X} {c.Size.Y} {c.Value} {Color(c.Color)} {Color(c.Color2)}"));
                    break;
                case DrawKind.Slider:
                    w.WriteLine(Line($"slider {c.Center.X} {c.Center.Y} {c.Size.X} {c.Size.Y} {c.Value} {Color(c.Color)} {Color(c.Color2)}"));
                    break;
                case DrawKind.Ring:
                    w.WriteLine(Line($"ring {c.Center.X} {c.Center.Y} {c.Size.X} {c.Size.Y} {c.Value} {Color(c.Color)}"));
                    break;
                case DrawKind.Text when c.FontSize > 0 && !string.IsNullOrEmpty(c.Text):
                    layout.Build(c, fonts);
                    var outline = c.Color2.A > 0 ? MathF.Max(1, c.FontSize / 16) : 0;
                    w.WriteLine(Line($"text {c.FontSize} {outline} {Color(c.Color2)} {layout.GlyphCount}"));
                    for (var g = 0; g < layout.GlyphCount; g++)
                    {
                        var p = layout[g];
                        w.WriteLine(Line($"glyph {p.Codepoint} {p.Position.X} {p.Position.Y} {(p.Bold ? 1 : 0)} {Color(p.Color)}"));
                    }
                    break;
            }
        }
        w.WriteLine("end");
    }

    private static string Color(Rgba c) => Line($"{c.R} {c.G} {c.B} {c.A}");

    private static string Line(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => writer.Dispose();
}
