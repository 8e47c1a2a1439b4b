using ScottPlot;

namespace Kestrune.Sim;

/// <summary>The three pictures a designer reads first: how deep each character gets, how long runs survive, what ends them.</summary>
public static class BalancePlots
{
    public const string FloorsFile = "floors.png";
    public const string SurvivalFile = "survival.png";
    public const string EndsFile = "ends.png";
    private const string FontName = "Droid Sans Fallback";
    private static readonly Lock fontLock = new();
    private static bool fontAdded;

    /// <summary>Writes the three PNGs into <paramref name="dir"/> and returns their paths.</summary>
    public static string[] Write(string dir, IReadOnlyList<RunRecord> records)
    {
        UseCjkFont();
        var byCharacter = records.GroupBy(r => (r.Character, r.CharacterName)).OrderBy(g => g.Key.Character).ToList();
        var maxFloor = records.Count == 0 ? 1 : Math.Max(1, records.Max(r => r.Floor));
        var policy = records.Count == 0 ? "" : records[0].Policy.ToString().ToLowerInvariant();
        var paths = new[] { Path.Combine(dir, FloorsFile), Path.Combine(dir, SurvivalFile), Path.Combine(dir, EndsFile) };

        var floors = NewPlot($"到达层数分布（{policy}，每角色 {RunsPer(byCharacter)} 局）", "到达层数", "局数占比 %");
        var survival = NewPlot($"各层存活率（{policy}）", "层数", "仍存活的局 %");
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
        floors.ShowLegend(Alignment.UpperRight);
        survival.ShowLegend(Alignment.UpperRight);
        survival.Axes.SetLimitsY(0, 101);
        floors.SavePng(paths[0], 1000, 600);
        survival.SavePng(paths[1], 1000, 600);

        var ends = records.GroupBy(r => r.EndedBy).Select(g => (Name: g.Key, Count: g.Count()))
            .OrderByDescending(e => e.Count).ThenBy(e => e.Name, StringComparer.Ordinal).Take(20).ToList();
        var endsPlot = NewPlot($"结束一局的原因（{policy}，共 {records.Count} 局）", "", "局数占比 %");
        var bars = ends.Select((e, i) => new Bar { Position = i, Value = 100.0 * e.Count / Math.Max(1, records.Count) }).ToList();
        endsPlot.Add.Bars(bars);
        endsPlot.Axes.Bottom.SetTicks(ends.Select((_, i) => (double)i).ToArray(), ends.Select(e => e.Name).ToArray());
        endsPlot.Axes.Bottom.TickLabelStyle.Rotation = -45;
        endsPlot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleRight;
        endsPlot.Axes.Bottom.MinimumSize = 120;
        endsPlot.Axes.Margins(bottom: 0);
        endsPlot.SavePng(paths[2], 1000, 600);
        return paths;
    }

    private static int RunsPer(List<IGrouping<(int, string), RunRecord>> groups) => groups.Count == 0 ? 0 : groups.Max(g => g.Count());

    private static Plot NewPlot(string title, string x, string y)
    {
        var plot = new Plot();
        plot.Font.Set(FontName);
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        return plot;
    }

    /// <summary>Chinese labels need the font that ships with the game; the machine's fonts may have none.</summary>
    private static void UseCjkFont()
    {
        lock (fontLock)
        {
            if (fontAdded) return;
            var path = Path.Combine(AppContext.BaseDirectory, "fonts", "DroidSansFallbackFull.ttf");
            if (File.Exists(path)) Fonts.AddFontFile(FontName, path);
            fontAdded = true;
        }
    }
}
