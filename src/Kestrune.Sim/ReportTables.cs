/*
 * Prints a batch's summary rows as three console tables: main figures, game overs with death
 * hazard, and the blessings taken most. The rows come as one figure each, so they are grouped by
 * character and upgrade level, and each group becomes one line in every table. Within a group, a
 * dictionary from figure name to row supplies the cells. Headers and cells pass through Columns
 * and Row as plain text, and numbers are formatted in invariant culture.
 */
using System.Globalization;
using Spectre.Console;

namespace Kestrune.Sim;

/// <summary>The report's tables on the console: figures per character and level, deaths, and the blessings taken most.</summary>
public static class ReportTables
{
    private const int TopBlessings = 4;

    public static void Print(IAnsiConsole console, IReadOnlyList<SummaryRow> rows, BatchInfo info)
    {
        // Groups keep the order in which they first appear in the rows, so the caller's order
        // decides the order of the lines.
        var groups = rows.GroupBy(r => (r.Character, r.Upgrades)).ToList();
        var title = Caption(info);

        // A title is read as markup, unlike the cells, so it is escaped here.
        var main = new Table { Title = new TableTitle(Markup.Escape("Runs: " + title)) };
        Columns(main, "character", "upg", "runs", "floor p10", "median [95 %]", "p90", "wins [95 %]", "coins", "crystals", "taps", "blessings");
        foreach (var g in groups)
        {
            // Each figure may occur only once per group, or ToDictionary throws; a figure looked
            // up below but missing from the group throws as well.
            var f = g.ToDictionary(r => r.Figure, StringComparer.Ordinal);
            var median = f[BalanceReport.FloorMedian];
            var wins = f[BalanceReport.Victory];
            Row(main, Name(g.First()), Int(g.Key.Upgrades), Int(f[BalanceReport.Runs].Count),
                Int(f[BalanceReport.FloorP10].Value), $"{Int(median.Value)} [{Int(median.Low)}–{Int(median.High)}]", Int(f[BalanceReport.FloorP90].Value),
                $"{Percent(wins.Value)} [{Percent(wins.Low)}–{Percent(wins.High)}]",
                Fixed(f[BalanceReport.Coins].Value), Fixed(f[BalanceReport.Crystals].Value), Fixed(f[BalanceReport.Taps].Value), Fixed(f[BalanceReport.Blessings].Value, "F2"));
        }
        Align(main, 2);
        console.Write(main);

        var deaths = new Table { Title = new TableTitle(Markup.Escape("Game overs by kind and by floor (share of game overs) and death hazard per floor: " + title)) };
        // The headers run kinds, floor bands, hazard bands. The cells below are added in the same
        // order, so a change to one needs the same change to the other.
        Columns(deaths, ["character", "upg",
            .. BalanceReport.DeathKinds.Select(BalanceReport.KindName),
            .. BalanceReport.Bands.Select(b => "fl " + BalanceReport.BandName(b)),
            .. BalanceReport.Bands.Select(b => "hz " + BalanceReport.BandName(b))]);
        foreach (var g in groups)
        {
            var f = g.ToDictionary(r => r.Figure, StringComparer.Ordinal);
            var cells = new List<string> { Name(g.First()), Int(g.Key.Upgrades) };
            cells.AddRange(BalanceReport.DeathKinds.Select(k => Percent(f[BalanceReport.DeathPrefix + BalanceReport.KindName(k)].Value)));
            cells.AddRange(BalanceReport.Bands.Select(b => Percent(f[BalanceReport.DeathFloorsPrefix + BalanceReport.BandName(b)].Value)));
            // A band with no runs behind its hazard shows a dash, so it is not mistaken for a
            // hazard of 0 %.
            cells.AddRange(BalanceReport.Bands.Select(b => f[BalanceReport.HazardPrefix + BalanceReport.BandName(b)] is { Runs: > 0 } h ? Percent(h.Value, "F1") : "–"));
            Row(deaths, cells.ToArray());
        }
        Align(deaths, 1);
        console.Write(deaths);

        var blessings = new Table { Title = new TableTitle(Markup.Escape($"Blessings taken most (share of runs, and wins of the runs that took it; all in {SummaryCsv.FileName}): " + title)) };
        Columns(blessings, "character", "upg", "blessings");
        foreach (var g in groups)
        {
            var f = g.ToDictionary(r => r.Figure, StringComparer.Ordinal);
            // Equal counts are ordered by name, so the same batch prints the same list each time.
            var top = g.Where(r => r.Figure.StartsWith(BalanceReport.BlessingPrefix, StringComparison.Ordinal))
                .OrderByDescending(r => r.Count).ThenBy(r => r.Figure, StringComparer.Ordinal).Take(TopBlessings)
                .Select(r =>
                {
                    // The name left after the prefix is also the key to the row with the wins of
                    // the runs that took this blessing.
                    var name = r.Figure[BalanceReport.BlessingPrefix.Length..];
                    return $"{name} {Percent(r.Value, "F1")} ({Percent(f[BalanceReport.BlessingWinsPrefix + name].Value)} won)";
                });
            // A group without blessing rows joins to an empty string and shows "none taken".
            Row(blessings, Name(g.First()), Int(g.Key.Upgrades), string.Join(", ", top) is { Length: > 0 } s ? s : "none taken");
        }
        console.Write(blessings);
    }

    // Cells and headers are plain text: a name or an interval's brackets must not read as markup.
    public static void Columns(Table table, params string[] names)
    {
        foreach (var n in names) table.AddColumn(new TableColumn(new Text(n)));
    }

    /// <summary>
    /// The columns must be added first: the table refuses a row with more cells than it has
    /// columns.
    /// </summary>
    public static void Row(Table table, params string[] cells) => table.AddRow(cells.Select(c => (Spectre.Console.Rendering.IRenderable)new Text(c)));

    public static string Caption(BatchInfo info) => string.Create(CultureInfo.InvariantCulture,
        $"policy {info.PolicyName}, upgrades {(info.Upgrades.Length > 0 ? info.Upgrades : "?")}, seed {info.Seed}, {info.Runs} runs per character and level");

    private static string Name(SummaryRow r) => r.CharacterName.Length > 0 ? $"{r.Character} {r.CharacterName}" : Int(r.Character);

    /// <summary>
    /// Works on the columns present at the time of the call, so it comes after Columns.
    /// </summary>
    private static void Align(Table table, int fromColumn)
    {
        for (var c = fromColumn; c < table.Columns.Count; c++) table.Columns[c].RightAligned();
    }

    private static string Int(double x) => x.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes a share from 0 to 1, not a percentage: 0.256 gives "26 %", or "25.6 %" with F1.
    /// </summary>
    public static string Percent(double share, string format = "F0") => (100 * share).ToString(format, CultureInfo.InvariantCulture) + " %";

    private static string Fixed(double x, string format = "F1") => x.ToString(format, CultureInfo.InvariantCulture);
}
