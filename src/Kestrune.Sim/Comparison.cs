/*
 * Pairs the rows of two summaries and judges each pair for a real change. Compare matches rows by
 * character, upgrade level and figure name, and hands each pair to Test, which picks the statistic
 * from the figure's kind. Print runs Compare itself, drops the quiet secondary figures from the
 * table, and closes with totals over all the pairs. Nothing is kept between calls.
 */
using System.Globalization;
using Spectre.Console;

namespace Kestrune.Sim;

/// <summary>
/// The change of each figure between two summaries, and whether it is beyond noise at 95 %:
/// a two-proportion z-test for rates, a Welch z-test for means, and for floors (quantiles) the
/// two distribution-free intervals not overlapping (a cautious test: it misses some real changes).
/// </summary>
public static class Comparison
{
    /// <summary>
    /// Z is null where the verdict rests on no z statistic (intervals and plain counts); Print then
    /// shows the Test label alone.
    /// </summary>
    public sealed record Change(SummaryRow Before, SummaryRow After, string Test, double? Z, bool BeyondNoise)
    {
        public double Delta => After.Value - Before.Value;
    }

    /// <summary>Every figure found in both summaries, in the after summary's order.</summary>
    public static List<Change> Compare(IReadOnlyList<SummaryRow> before, IReadOnlyList<SummaryRow> after)
    {
        // Keyed on the row's Key; if a key repeats, TryAdd keeps the first row where Add would
        // throw.
        var old = new Dictionary<(int, int, string), SummaryRow>();
        foreach (var r in before) old.TryAdd(r.Key, r);
        var changes = new List<Change>();
        foreach (var a in after)
        {
            // A figure whose kind differs between the summaries has no common test, so it is left
            // out like an unmatched one.
            if (!old.TryGetValue(a.Key, out var b) || b.Kind != a.Kind) continue;
            changes.Add(Test(b, a));
        }
        return changes;
    }

    public static Change Test(SummaryRow b, SummaryRow a)
    {
        switch (a.Kind)
        {
            // The test needs the raw counts, not Value. Runs is the rate's denominator, which need
            // not be games: for death: figures it is the game overs, for hazard: the floors
            // reached.
            case FigureKind.Rate:
                var z = Stats.TwoProportionZ(b.Count, b.Runs, a.Count, a.Runs);
                return new Change(b, a, "z-test", z, Math.Abs(z) > Stats.Z95);
            case FigureKind.Mean:
                var zm = Stats.MeanZ(b.Value, b.Sd, b.Runs, a.Value, a.Sd, a.Runs);
                return new Change(b, a, "Welch z", zm, Math.Abs(zm) > Stats.Z95);
            case FigureKind.Quantile:
                // Intervals that only touch still overlap: 10-14 against 14-18 is within noise,
                // 10-14 against 15-18 is beyond it.
                return new Change(b, a, "intervals", null, a.Low > b.High || a.High < b.Low);
            default:
                return new Change(b, a, "-", null, false);
        }
    }

    /// <summary>The figures a designer reads first: always shown; the others only when beyond noise.</summary>
    public static bool IsMain(string figure) => !figure.Contains(':', StringComparison.Ordinal);

    public static void Print(IAnsiConsole console, (List<SummaryRow> Rows, BatchInfo Info) before, string beforeName,
        (List<SummaryRow> Rows, BatchInfo Info) after, string afterName)
    {
        console.WriteLine($"before: {beforeName} ({ReportTables.Caption(before.Info)})");
        console.WriteLine($"after:  {afterName} ({ReportTables.Caption(after.Info)})");
        if (before.Info.Policy != after.Info.Policy) console.WriteLine("note: the two were played by different policies");
        var changes = Compare(before.Rows, after.Rows);
        var table = new Table();
        ReportTables.Columns(table, "character", "upg", "figure", "before", "after", "change", "test", "beyond noise");
        var hidden = 0;
        foreach (var c in changes)
        {
            if (!IsMain(c.After.Figure) && !c.BeyondNoise)
            {
                hidden++;
                continue;
            }
            var name = c.After.CharacterName.Length > 0 ? $"{c.After.Character} {c.After.CharacterName}" : c.After.Character.ToString(CultureInfo.InvariantCulture);
            var test = c.Z is { } z ? string.Create(CultureInfo.InvariantCulture, $"{c.Test} {z:F1}") : c.Test;
            ReportTables.Row(table, name, c.After.Upgrades.ToString(CultureInfo.InvariantCulture), c.After.Figure,
                Show(c.Before), Show(c.After), ShowDelta(c), test, c.After.Kind == FigureKind.Count ? "" : c.BeyondNoise ? "yes" : "no");
        }
        // Right-aligns before, after and change by position, so these indexes must follow the
        // order of the headings given above.
        for (var col = 3; col < 6; col++) table.Columns[col].RightAligned();
        console.Write(table);
        // Counted over all the pairs, hidden ones included; plain counts are left out because they
        // are never tested.
        var tested = changes.Count(c => c.After.Kind != FigureKind.Count);
        var beyond = changes.Count(c => c.BeyondNoise);
        // Each change uses up one row from either side: 10 rows before, 12 after and 9 changes
        // leave 10 + 12 - 18 = 4.
        var onlyOne = before.Rows.Count + after.Rows.Count - 2 * changes.Count;
        console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{beyond} of {tested} figures changed beyond noise (at 95 %, about 1 in 20 figures that did not change shows as changed by chance); {hidden} others within noise not shown; {onlyOne} figures in one summary only"));
    }

    private static string Show(SummaryRow r) => r.Kind switch
    {
        FigureKind.Rate => ReportTables.Percent(r.Value, "F1"),
        FigureKind.Mean => r.Value.ToString("F2", CultureInfo.InvariantCulture),
        _ => r.Value.ToString("0", CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// A rate's change is in percentage points, not relative: 0.12 to 0.15 shows as +3.0 pts. The
    /// third format section also takes changes that round to zero, so no signed zero appears.
    /// </summary>
    private static string ShowDelta(Change c) => c.After.Kind switch
    {
        FigureKind.Rate => (100 * c.Delta).ToString("+0.0;-0.0;0", CultureInfo.InvariantCulture) + " pts",
        FigureKind.Mean => c.Delta.ToString("+0.00;-0.00;0", CultureInfo.InvariantCulture),
        _ => c.Delta.ToString("+0;-0;0", CultureInfo.InvariantCulture),
    };
}
