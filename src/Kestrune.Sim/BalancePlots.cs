using System.Globalization;
using ScottPlot;

namespace Kestrune.Sim;

/// <summary>The pictures a designer reads first: how deep each character gets, how long runs survive, where they die, what ends them.</summary>
public static class BalancePlots
{
    public const string FloorsFile = "floors.png";
    public const string SurvivalFile = "survival.png";
    public const string EndsFile = "ends.png";
    // The game's own fonts: the Chinese face has no Latin letters or digits and the Latin face no
    // Chinese, and a label is drawn in one face, so every label keeps to one script.
    internal const string ChineseFont = "Droid Sans Fallback";
    private const string LatinFont = "DejaVu Sans";
    private static readonly Lock fontLock = new();
    private static bool fontsAdded;

    /// <summary>Chinese names for what the CSV writes in code names.</summary>
    private static readonly Dictionary<string, string> EndNames = new(StringComparer.Ordinal)
    {
        [RunRecord.Victory] = "胜利",
        [RunRecord.Stalled] = "无可点击",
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

    public const string HazardFile = "hazard.png";
    public const string MediansFile = "medians.png";
    /// <summary>The hazard of a floor is drawn only where this many runs of the character reached it; past that it is noise.</summary>
    public const int MinRunsForHazard = 20;

    /// <summary>
    /// Writes the PNGs into <paramref name="dir"/> and returns their paths: per upgrade level the
    /// floors, survival and hazard plots (suffixed -upgrades-N when the batch has several levels),
    /// then what ended the runs and the median floor per character and level.
    /// </summary>
    public static string[] Write(string dir, IReadOnlyList<RunRecord> records, BatchInfo info)
    {
        AddFonts();
        var paths = new List<string>();
        var levels = records.Select(r => r.Upgrades).Distinct().Order().ToList();
        var policy = PolicyNames.GetValueOrDefault(info.Policy, info.PolicyName);
        foreach (var level in levels)
        {
            var suffix = levels.Count == 1 ? "" : string.Create(CultureInfo.InvariantCulture, $"-upgrades-{level}");
            var atLevel = records.Where(r => r.Upgrades == level).ToList();
            var byCharacter = atLevel.GroupBy(r => (r.Character, r.CharacterName)).OrderBy(g => g.Key.Character).ToList();
            var subtitle = Subtitle(info, level.ToString(CultureInfo.InvariantCulture), "runs per character");
            var maxFloor = Math.Max(1, atLevel.Max(r => r.Floor));

            var floors = NewPlot($"各角色到达的层数（{policy}策略）", "到达的层数", "局数占比（百分之）", subtitle);
            var survival = NewPlot($"各层仍存活的局（{policy}策略）", "层数", "仍存活的局（百分之）", subtitle);
            var hazard = NewPlot($"各层的阵亡率：到达该层的局中在该层结束的比率（{policy}策略）", "层数", "阵亡率（百分之）", subtitle);
            var hazardEnd = 1;
            var highest = 0.0;
            foreach (var g in byCharacter)
            {
                var n = (double)g.Count();
                var reached = new int[maxFloor + 2];
                var ended = new int[maxFloor + 2];
                var died = new int[maxFloor + 2];
                foreach (var r in g)
                {
                    reached[Math.Max(0, r.Floor)]++;
                    ended[Math.Max(0, r.Floor)]++;
                    if (r.Died) died[Math.Max(0, r.Floor)]++;
                }
                for (var f = maxFloor; f >= 0; f--) reached[f] += reached[f + 1];
                var xs = Enumerable.Range(1, maxFloor).Select(f => (double)f).ToArray();
                var label = g.Key.CharacterName.Length > 0 ? g.Key.CharacterName : "#" + g.Key.Character;
                floors.Add.Scatter(xs, xs.Select(f => 100 * ended[(int)f] / n).ToArray()).LegendText = label;
                survival.Add.Scatter(xs, xs.Select(f => 100 * reached[(int)f] / n).ToArray()).LegendText = label;
                var last = Enumerable.Range(1, maxFloor).LastOrDefault(f => reached[f] >= MinRunsForHazard);
                if (last == 0) continue;
                hazardEnd = Math.Max(hazardEnd, last);
                var hx = Enumerable.Range(1, last).Select(f => (double)f).ToArray();
                var hy = hx.Select(f => 100.0 * died[(int)f] / reached[(int)f]).ToArray();
                highest = Math.Max(highest, hy.Max());
                hazard.Add.Scatter(hx, hy).LegendText = label;
            }
            foreach (var p in new[] { floors, survival, hazard })
            {
                Legend(p);
                p.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
            }
            floors.Axes.SetLimitsX(0, maxFloor + 0.5);
            floors.Axes.Margins(bottom: 0);
            survival.Axes.SetLimits(0, maxFloor + 0.5, 0, 101);
            hazard.Axes.SetLimits(0, hazardEnd + 0.5, 0, Math.Max(1, highest * 1.05));
            hazard.Add.Annotation(string.Create(CultureInfo.InvariantCulture, $"drawn where at least {MinRunsForHazard} runs reached the floor"), Alignment.UpperLeft).LabelFontName = LatinFont;
            foreach (var (plot, file) in new[] { (floors, FloorsFile), (survival, SurvivalFile), (hazard, HazardFile) })
            {
                var path = Path.Combine(dir, Path.GetFileNameWithoutExtension(file) + suffix + ".png");
                plot.SavePng(path, 1000, 600);
                paths.Add(path);
            }
        }

        var ends = records.GroupBy(r => r.EndedBy).Select(g => (Name: DisplayName(g.Key), Count: g.Count()))
            .OrderByDescending(e => e.Count).ThenBy(e => e.Name, StringComparer.Ordinal).Take(20).ToList();
        var endsPlot = NewPlot($"结束一局的原因（{policy}策略）", "", "局数占比（百分之）", Subtitle(info, info.Upgrades, "runs per character and level"));
        var bars = ends.Select((e, i) => new Bar { Position = i, Value = 100.0 * e.Count / Math.Max(1, records.Count) }).ToList();
        endsPlot.Add.Bars(bars);
        endsPlot.Axes.Bottom.SetTicks(ends.Select((_, i) => (double)i).ToArray(), ends.Select(e => e.Name).ToArray());
        endsPlot.Axes.Bottom.TickLabelStyle.FontName = ChineseFont;
        endsPlot.Axes.Bottom.TickLabelStyle.Rotation = -45;
        endsPlot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleRight;
        endsPlot.Axes.Bottom.MinimumSize = 120;
        endsPlot.Axes.Margins(bottom: 0);
        paths.Add(Path.Combine(dir, EndsFile));
        endsPlot.SavePng(paths[^1], 1000, 600);

        paths.Add(Path.Combine(dir, MediansFile));
        Medians(records, info, policy, levels).SavePng(paths[^1], 1000, 600);
        return paths.ToArray();
    }

    /// <summary>The median floor per character, one bar per upgrade level, with its 95 % interval.</summary>
    private static Plot Medians(IReadOnlyList<RunRecord> records, BatchInfo info, string policy, List<int> levels)
    {
        var plot = NewPlot($"各角色的中位层数（{policy}策略，按升级数）", "", "中位层数", Subtitle(info, info.Upgrades, "runs per character and level"));
        var characters = records.Select(r => (r.Character, r.CharacterName)).Distinct().OrderBy(c => c.Character).ToList();
        var width = 0.8 / levels.Count;
        var palette = new ScottPlot.Palettes.Category10();
        var bars = new List<Bar>();
        var intervals = new List<(double X, int Low, int High)>();
        var top = 1.0;
        for (var c = 0; c < characters.Count; c++)
            for (var l = 0; l < levels.Count; l++)
            {
                var floors = records.Where(r => r.Character == characters[c].Character && r.Upgrades == levels[l]).Select(r => r.Floor).Order().ToList();
                if (floors.Count == 0) continue;
                var median = Stats.Quantile(floors, 0.5);
                var (low, high) = Stats.QuantileInterval(floors, 0.5);
                top = Math.Max(top, high);
                bars.Add(new Bar
                {
                    Position = c - 0.4 + width * (l + 0.5),
                    Value = median,
                    Size = width * 0.9,
                    FillColor = palette.GetColor(l),
                });
                // The interval is uneven around the median, so it is its own line rather than a symmetric error bar.
                var x = c - 0.4 + width * (l + 0.5);
                intervals.Add((x, low, high));
            }
        plot.Add.Bars(bars);
        foreach (var (x, low, high) in intervals)
        {
            var line = plot.Add.Line(x, low, x, high);
            line.Color = Colors.Black;
            line.LineWidth = 2;
        }
        plot.Axes.Bottom.SetTicks(characters.Select((_, i) => (double)i).ToArray(),
            characters.Select(c => c.CharacterName.Length > 0 ? c.CharacterName : "#" + c.Character).ToArray());
        plot.Axes.Bottom.TickLabelStyle.FontName = ChineseFont;
        plot.Axes.SetLimits(-0.6, characters.Count - 0.4, 0, top * 1.1);
        foreach (var (level, l) in levels.Select((level, l) => (level, l)))
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = string.Create(CultureInfo.InvariantCulture, $"upgrades {level}"), FillColor = palette.GetColor(l) });
        plot.ShowLegend(Alignment.UpperRight);
        plot.Legend.FontName = LatinFont;
        return plot;
    }

    /// <summary>The line under each title: what was played, so a picture read alone says what it shows.</summary>
    private static string Subtitle(BatchInfo info, string upgrades, string per) => string.Create(CultureInfo.InvariantCulture,
        $"policy {info.PolicyName} · upgrades {upgrades} · seed {info.Seed} · {info.Runs} {per}");

    private static void Legend(Plot p)
    {
        p.ShowLegend(Alignment.UpperRight);
        p.Legend.FontName = ChineseFont;
    }

    /// <summary>A cause as the plot names it: template names are Chinese already; code names get the game's Chinese one.</summary>
    public static string DisplayName(string endedBy) =>
        EndNames.TryGetValue(endedBy, out var name) ? name
        : Kestrune.Game.History.DeathText.Name(endedBy) is var readable && readable.Any(c => c > 0x2E80) ? readable
        : "其他效果";

    private static Plot NewPlot(string title, string x, string y, string subtitle)
    {
        var plot = new Plot();
        // Each label by name: the plot-wide font setter is applied again when drawing and would win.
        foreach (var axis in plot.Axes.GetAxes()) axis.TickLabelStyle.FontName = LatinFont;
        // The title is two lines in two faces: the Chinese one, and under it the Latin one with the batch.
        var under = new ScottPlot.Panels.TitlePanel();
        under.Label.Text = subtitle;
        under.Label.FontName = LatinFont;
        under.Label.FontSize = 14;
        under.Label.Bold = false;
        plot.Axes.AddPanel(under);
        plot.Axes.Title.Label.Text = title;
        plot.Axes.Title.Label.FontName = ChineseFont;
        plot.Axes.Bottom.Label.Text = x;
        plot.Axes.Bottom.Label.FontName = ChineseFont;
        plot.Axes.Left.Label.Text = y;
        plot.Axes.Left.Label.FontName = ChineseFont;
        return plot;
    }

    /// <summary>Labels use the fonts that ship with the game; the machine's fonts may have no Chinese.</summary>
    internal static void AddFonts()
    {
        lock (fontLock)
        {
            if (fontsAdded) return;
            foreach (var (name, file) in new[] { (LatinFont, "DejaVuSans.ttf"), (ChineseFont, "DroidSansFallbackFull.ttf") })
            {
                var path = Path.Combine(AppContext.BaseDirectory, "fonts", file);
                if (!File.Exists(path)) continue;
                // Titles and axis labels are bold: a face known only as regular would leave them to a face without Chinese.
                Fonts.AddFontFile(name, path);
                Fonts.AddFontFile(name, path, bold: true);
            }
            fontsAdded = true;
        }
    }
}
