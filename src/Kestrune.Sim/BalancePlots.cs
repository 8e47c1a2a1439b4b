using System.Globalization;
using ScottPlot;

namespace Kestrune.Sim;

/// <summary>The three pictures a designer reads first: how deep each character gets, how long runs survive, what ends them.</summary>
public static class BalancePlots
{
    public const string FloorsFile = "floors.png";
    public const string SurvivalFile = "survival.png";
    public const string EndsFile = "ends.png";
    // The game's own fonts: the Chinese face has no Latin letters or digits and the Latin face no
    // Chinese, and a label is drawn in one face, so every label keeps to one script.
    private const string ChineseFont = "Droid Sans Fallback";
    private const string LatinFont = "DejaVu Sans";
    private static readonly Lock fontLock = new();
    private static bool fontsAdded;

    /// <summary>Chinese names for what the CSV writes in code names.</summary>
    private static readonly Dictionary<string, string> EndNames = new(StringComparer.Ordinal)
    {
        [RunRecord.Victory] = "胜利",
        [RunRecord.Stalled] = "无可点击",
        ["Buff_Posion"] = "中毒",
        ["Buff_Player_Vampire"] = "吸血鬼的饥渴",
        ["unknown"] = "不明",
    };

    private static readonly Dictionary<PolicyKind, string> PolicyNames = new()
    {
        [PolicyKind.Random] = "随机",
        [PolicyKind.Careful] = "谨慎",
        [PolicyKind.Greedy] = "贪婪",
        [PolicyKind.Expert] = "专家",
        [PolicyKind.Pacifist] = "避战",
    };

    /// <summary>Writes the three PNGs into <paramref name="dir"/> and returns their paths.</summary>
    public static string[] Write(string dir, IReadOnlyList<RunRecord> records)
    {
        AddFonts();
        var byCharacter = records.GroupBy(r => (r.Character, r.CharacterName)).OrderBy(g => g.Key.Character).ToList();
        var maxFloor = records.Count == 0 ? 1 : Math.Max(1, records.Max(r => r.Floor));
        var policy = records.Count == 0 ? "" : PolicyNames.GetValueOrDefault(records[0].Policy, "");
        var policyCode = records.Count == 0 ? "" : records[0].Policy.ToString().ToLowerInvariant();
        var runsPer = byCharacter.Count == 0 ? 0 : byCharacter.Max(g => g.Count());
        var paths = new[] { Path.Combine(dir, FloorsFile), Path.Combine(dir, SurvivalFile), Path.Combine(dir, EndsFile) };
        var caption = string.Create(CultureInfo.InvariantCulture, $"policy {policyCode}, {runsPer} runs per character");

        var floors = NewPlot($"各角色到达的层数（{policy}策略）", "到达的层数", "局数占比（百分之）", caption);
        var survival = NewPlot($"各层仍存活的局（{policy}策略）", "层数", "仍存活的局（百分之）", caption);
        foreach (var g in byCharacter)
        {
            var n = (double)g.Count();
            var xs = Enumerable.Range(1, maxFloor).Select(f => (double)f).ToArray();
            var share = xs.Select(f => 100 * g.Count(r => r.Floor == (int)f) / n).ToArray();
            var alive = xs.Select(f => 100 * g.Count(r => r.Floor >= (int)f) / n).ToArray();
            var label = g.Key.CharacterName.Length > 0 ? g.Key.CharacterName : "#" + g.Key.Character;
            floors.Add.Scatter(xs, share).LegendText = label;
            survival.Add.Scatter(xs, alive).LegendText = label;
        }
        foreach (var p in new[] { floors, survival })
        {
            p.ShowLegend(Alignment.UpperRight);
            p.Legend.FontName = ChineseFont;
            p.Axes.SetLimitsX(0.5, maxFloor + 0.5);
        }
        survival.Axes.SetLimitsY(0, 101);
        floors.SavePng(paths[0], 1000, 600);
        survival.SavePng(paths[1], 1000, 600);

        var ends = records.GroupBy(r => r.EndedBy).Select(g => (Name: DisplayName(g.Key), Count: g.Count()))
            .OrderByDescending(e => e.Count).ThenBy(e => e.Name, StringComparer.Ordinal).Take(20).ToList();
        var endsPlot = NewPlot($"结束一局的原因（{policy}策略）", "", "局数占比（百分之）",
            string.Create(CultureInfo.InvariantCulture, $"policy {policyCode}, {records.Count} runs"), Alignment.UpperRight);
        var bars = ends.Select((e, i) => new Bar { Position = i, Value = 100.0 * e.Count / Math.Max(1, records.Count) }).ToList();
        endsPlot.Add.Bars(bars);
        endsPlot.Axes.Bottom.SetTicks(ends.Select((_, i) => (double)i).ToArray(), ends.Select(e => e.Name).ToArray());
        endsPlot.Axes.Bottom.TickLabelStyle.FontName = ChineseFont;
        endsPlot.Axes.Bottom.TickLabelStyle.Rotation = -45;
        endsPlot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleRight;
        endsPlot.Axes.Bottom.MinimumSize = 120;
        endsPlot.Axes.Margins(bottom: 0);
        endsPlot.SavePng(paths[2], 1000, 600);
        return paths;
    }

    /// <summary>A cause as the plot names it: template names are Chinese already; code names get a Chinese one.</summary>
    public static string DisplayName(string endedBy) =>
        EndNames.TryGetValue(endedBy, out var name) ? name
        : endedBy.Any(c => c > 0x2E80) ? endedBy
        : "其他效果";

    private static Plot NewPlot(string title, string x, string y, string caption, Alignment captionAt = Alignment.MiddleRight)
    {
        var plot = new Plot();
        // Each label by name: the plot-wide font setter is applied again when drawing and would win.
        foreach (var axis in plot.Axes.GetAxes()) axis.TickLabelStyle.FontName = LatinFont;
        plot.Axes.Title.Label.Text = title;
        plot.Axes.Title.Label.FontName = ChineseFont;
        plot.Axes.Bottom.Label.Text = x;
        plot.Axes.Bottom.Label.FontName = ChineseFont;
        plot.Axes.Left.Label.Text = y;
        plot.Axes.Left.Label.FontName = ChineseFont;
        var note = plot.Add.Annotation(caption, captionAt);
        note.LabelFontName = LatinFont;
        note.LabelFontSize = 13;
        return plot;
    }

    /// <summary>Labels use the fonts that ship with the game; the machine's fonts may have no Chinese.</summary>
    private static void AddFonts()
    {
        lock (fontLock)
        {
            if (fontsAdded) return;
            foreach (var (name, file) in new[] { (LatinFont, "DejaVuSans.ttf"), (ChineseFont, "DroidSansFallbackFull.ttf") })
            {
                var path = Path.Combine(AppContext.BaseDirectory, "fonts", file);
                if (File.Exists(path)) Fonts.AddFontFile(name, path);
            }
            fontsAdded = true;
        }
    }
}
