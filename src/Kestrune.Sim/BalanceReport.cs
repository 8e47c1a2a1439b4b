using Kestrune.Game.History;

namespace Kestrune.Sim;

/// <summary>How a figure is measured, and so how a change of it is tested.</summary>
public enum FigureKind
{
    /// <summary>A plain count (the runs); not tested.</summary>
    Count,
    /// <summary>Count in runs, with its Wilson interval; a change is tested by a two-proportion z-test.</summary>
    Rate,
    /// <summary>A floor at a quantile, with its distribution-free interval; a change counts when the two intervals do not overlap.</summary>
    Quantile,
    /// <summary>A mean per run with its standard deviation; a change is tested by a Welch z-test.</summary>
    Mean,
}

/// <summary>One figure of one character at one upgrade level: a row of summary.csv.</summary>
public sealed record SummaryRow(
    int Character,
    string CharacterName,
    int Upgrades,
    string Figure,
    FigureKind Kind,
    double Value,
    double Low = 0,
    double High = 0,
    int Count = 0,
    int Runs = 0,
    double Sd = 0)
{
    public (int Character, int Upgrades, string Figure) Key => (Character, Upgrades, Figure);
}

/// <summary>
/// The designer's figures of a batch, per character and upgrade level: how deep runs go, how often
/// they win, what they earn, which blessings they take and what kills them, and where.
/// </summary>
public static class BalanceReport
{
    public const string Runs = "runs";
    public const string FloorP10 = "floor_p10";
    public const string FloorMedian = "floor_median";
    public const string FloorP90 = "floor_p90";
    public const string Victory = "victory";
    public const string Stalled = "stalled";
    public const string Coins = "coins";
    public const string Crystals = "crystals";
    public const string Taps = "taps";
    public const string Blessings = "blessings";
    /// <summary>death:KIND, the share of game overs of that kind.</summary>
    public const string DeathPrefix = "death:";
    /// <summary>death_floors:A-B, the share of game overs on those floors.</summary>
    public const string DeathFloorsPrefix = "death_floors:";
    /// <summary>hazard:A-B, game overs on those floors per run that reached one of them (the death hazard per floor).</summary>
    public const string HazardPrefix = "hazard:";
    /// <summary>blessing:NAME, the share of runs that took it.</summary>
    public const string BlessingPrefix = "blessing:";
    /// <summary>blessing_wins:NAME, the share of the runs that took it that were won.</summary>
    public const string BlessingWinsPrefix = "blessing_wins:";

    /// <summary>The floor bands of the death figures: the first boss floors, the early game, and on.</summary>
    public static readonly (int From, int To)[] Bands = [(1, 5), (6, 20), (21, 40), (41, 60), (61, 100)];

    /// <summary>The kinds of death in the order the report shows them.</summary>
    public static readonly DeathKind[] DeathKinds = [DeathKind.Counterblow, DeathKind.Skill, DeathKind.Poison, DeathKind.Hunger, DeathKind.Other];

    public static string BandName((int From, int To) band) => $"{band.From}-{band.To}";

    public static string KindName(DeathKind kind) => kind.ToString().ToLowerInvariant();

    /// <summary>Which band a floor falls in; floors past the last band count in it.</summary>
    public static int BandOf(int floor)
    {
        for (var b = 0; b < Bands.Length; b++)
            if (floor <= Bands[b].To) return b;
        return Bands.Length - 1;
    }

    /// <summary>Every figure of every character and level of the batch, in character, level and figure order.</summary>
    public static List<SummaryRow> Summarize(IEnumerable<RunRecord> records)
    {
        var rows = new List<SummaryRow>();
        foreach (var group in records.GroupBy(r => (r.Character, r.Upgrades)).OrderBy(g => g.Key.Character).ThenBy(g => g.Key.Upgrades))
            rows.AddRange(Group(group.ToList()));
        return rows;
    }

    private static IEnumerable<SummaryRow> Group(List<RunRecord> runs)
    {
        var first = runs[0];
        var n = runs.Count;
        SummaryRow Row(string figure, FigureKind kind, double value, double low = 0, double high = 0, int count = 0, int of = 0, double sd = 0) =>
            new(first.Character, first.CharacterName, first.Upgrades, figure, kind, value, low, high, count, of, sd);
        SummaryRow Rate(string figure, int k, int of)
        {
            var (low, high) = Stats.Wilson(k, of);
            return Row(figure, FigureKind.Rate, of == 0 ? 0 : (double)k / of, low, high, k, of);
        }
        SummaryRow Mean(string figure, Func<RunRecord, double> of)
        {
            var (mean, sd) = Stats.MeanSd(runs.Select(of).ToList());
            return Row(figure, FigureKind.Mean, mean, count: 0, of: n, sd: sd);
        }

        yield return Row(Runs, FigureKind.Count, n, count: n, of: n);
        var floors = runs.Select(r => r.Floor).Order().ToList();
        foreach (var (figure, q) in new[] { (FloorP10, 0.1), (FloorMedian, 0.5), (FloorP90, 0.9) })
        {
            var (low, high) = Stats.QuantileInterval(floors, q);
            yield return Row(figure, FigureKind.Quantile, Stats.Quantile(floors, q), low, high, of: n);
        }
        yield return Rate(Victory, runs.Count(r => r.Won), n);
        yield return Rate(Stalled, runs.Count(r => r.EndedBy == RunRecord.Stalled), n);
        yield return Mean(Coins, r => r.Coins);
        yield return Mean(Crystals, r => r.Crystals);
        yield return Mean(Taps, r => r.Taps);
        yield return Mean(Blessings, r => r.Blessings);

        var deaths = runs.Where(r => r.Died).ToList();
        foreach (var kind in DeathKinds)
            yield return Rate(DeathPrefix + KindName(kind), deaths.Count(r => r.Kind == kind), deaths.Count);
        for (var b = 0; b < Bands.Length; b++)
            yield return Rate(DeathFloorsPrefix + BandName(Bands[b]), deaths.Count(r => BandOf(r.Floor) == b), deaths.Count);
        for (var b = 0; b < Bands.Length; b++)
        {
            // Each floor of the band that a run reached is one chance to die there.
            var (from, to) = Bands[b];
            var reached = 0;
            foreach (var r in runs) reached += Math.Max(0, Math.Min(r.Floor, b == Bands.Length - 1 ? int.MaxValue : to) - from + 1);
            yield return Rate(HazardPrefix + BandName(Bands[b]), deaths.Count(r => BandOf(r.Floor) == b), reached);
        }

        var taken = runs.Select(r => (r.Won, Names: r.TakenBlessings().ToHashSet(StringComparer.Ordinal))).ToList();
        foreach (var name in taken.SelectMany(t => t.Names).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
        {
            var with = taken.Where(t => t.Names.Contains(name)).ToList();
            yield return Rate(BlessingPrefix + name, with.Count, n);
            yield return Rate(BlessingWinsPrefix + name, with.Count(t => t.Won), with.Count);
        }
    }
}
