/*
 * Checks the balance report and the upgrade levels against figures worked out by hand. In
 * ReportTests the Ten fixture goes through BalanceReport.Summarize to become summary rows, which
 * are then counted, written to summary.csv and read back, or paired with a second summary by
 * Comparison. The small Rate, Floor and Mean builders feed single rows to the noise test.
 * UpgradeTests takes the text of --upgrades through UpgradeLevels.Parse and Resolve to groups of
 * character and level, and then plays such groups or lists their seeds. The expected numbers
 * depend on Ten's exact runs, so a changed run there means recounting them.
 */
using Kestrune.Game.History;
using Kestrune.Game.Meta;
using Kestrune.Sim;

namespace Kestrune.Sim.Tests;

/// <summary>The designer's report: its statistics, its figures from records, summary.csv and the comparison of two.</summary>
public class ReportTests
{
    /// <summary>
    /// The ends 0 of 10 and 10 of 10 are where a plain normal interval would have no width. Wilson
    /// still gives one: with z = 1.96 the upper end for 0 of 10 is z² / (n + z²) = 3.84 / 13.84 =
    /// 0.2775, and 10 of 10 mirrors it.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.0, 0.2775)]
    [InlineData(5, 10, 0.2366, 0.7634)]
    [InlineData(10, 10, 0.7225, 1.0)]
    [InlineData(50, 1000, 0.0382, 0.0653)]
    public void The_wilson_interval_matches_its_formula_and_stays_inside_0_and_1(int k, int n, double low, double high)
    {
        var (l, h) = Stats.Wilson(k, n);
        Assert.Equal(low, l, 3);
        Assert.Equal(high, h, 3);
    }

    [Fact]
    public void Quantiles_take_the_nearest_rank_and_their_interval_holds_the_quantile()
    {
        // With the values 1 to 100 a rank and its value are the same number, so the results below
        // can be read as ranks: 100 · 0.1 is rank 10.
        var floors = Enumerable.Range(1, 100).ToList();
        Assert.Equal(10, Stats.Quantile(floors, 0.1));
        Assert.Equal(50, Stats.Quantile(floors, 0.5));
        Assert.Equal(90, Stats.Quantile(floors, 0.9));
        // n q ± 1.96 √(n q (1 − q)): ranks 40 and 61 for the median of 100.
        Assert.Equal((40, 61), Stats.QuantileInterval(floors, 0.5));
        // Thirty equal values: whichever ranks the interval picks, both ends are 7.
        Assert.Equal((7, 7), Stats.QuantileInterval(Enumerable.Repeat(7, 30).ToList(), 0.5));
    }

    /// <summary>
    /// The sign is that of the second rate minus the first. For 10 and 20 of 100 the pooled rate is
    /// 0.15, the standard error √(0.15 · 0.85 · 2/100) = 0.0505, and z = 0.1 / 0.0505 = 1.98. With
    /// no hits on either side the standard error is 0, and the result must be 0 rather than the NaN
    /// of 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(10, 100, 20, 100, 1.98)]
    [InlineData(20, 100, 10, 100, -1.98)]
    [InlineData(0, 50, 0, 80, 0.0)]
    [InlineData(500, 10000, 560, 10000, 1.89)]
    public void The_two_proportion_z_test_pools_the_two_rates(int k1, int n1, int k2, int n2, double z) =>
        Assert.Equal(z, Stats.TwoProportionZ(k1, n1, k2, n2), 2);

    /// <summary>
    /// Fills a record from its floor, so that expected means follow from the floors alone. The
    /// number of blessings is counted from the text; the empty text needs its own case because
    /// splitting it gives one empty part, not none.
    /// </summary>
    private static RunRecord Run(int floor, string end, DeathKind kind = DeathKind.None, string blessings = "", int character = 0, int upgrades = 0) =>
        new(1, character, "冒险家", upgrades, PolicyKind.Careful, floor, 10 * floor, floor, 2, blessings.Length == 0 ? 0 : blessings.Split('|').Length, end, kind, blessings);

    /// <summary>Ten runs whose figures can be counted by hand.</summary>
    private static RunRecord[] Ten() =>
    [
        Run(1, "哥布林", DeathKind.Counterblow), Run(2, "哥布林", DeathKind.Counterblow), Run(3, "Buff_Posion", DeathKind.Poison),
        Run(5, "恶魔将军", DeathKind.Skill, "财富"), Run(5, "恶魔将军", DeathKind.Skill), Run(8, "Buff_Posion", DeathKind.Poison, "财富|健康"),
        Run(12, "哥布林", DeathKind.Counterblow), Run(30, "诅咒", DeathKind.Other, "健康"),
        Run(100, RunRecord.Victory, blessings: "财富|健康"), Run(100, RunRecord.Victory, blessings: "健康"),
    ];

    [Fact]
    public void A_group_s_figures_count_its_runs_wins_deaths_bands_hazards_and_blessings()
    {
        // ToDictionary throws on a repeated key, so this works only while the records form a
        // single group: a second character or level would bring each figure's name again.
        var f = BalanceReport.Summarize(Ten()).ToDictionary(r => r.Figure);
        Assert.Equal(10, f[BalanceReport.Runs].Value);
        // Nearest ranks in the sorted floors 1, 2, 3, 5, 5, 8, 12, 30, 100, 100: rank 1 for P10,
        // rank 5 for the median and rank 9 for P90.
        Assert.Equal(1, f[BalanceReport.FloorP10].Value);
        Assert.Equal(5, f[BalanceReport.FloorMedian].Value);
        Assert.Equal(100, f[BalanceReport.FloorP90].Value);
        Assert.Equal((2, 10), (f[BalanceReport.Victory].Count, f[BalanceReport.Victory].Runs));
        Assert.Equal(Stats.Wilson(2, 10), (f[BalanceReport.Victory].Low, f[BalanceReport.Victory].High));
        // The coins of a fixture run equal its floor, so the mean is 266 / 10. The blessings held
        // are 1 + 2 + 1 + 2 + 1 = 7 over ten runs.
        Assert.Equal(26.6, f[BalanceReport.Coins].Value, 6);
        Assert.Equal(0.7, f[BalanceReport.Blessings].Value, 6);

        // Eight game overs: shares of them by kind and by floor band.
        Assert.Equal((3, 8), (f["death:counterblow"].Count, f["death:counterblow"].Runs));
        Assert.Equal(2, f["death:skill"].Count);
        Assert.Equal(2, f["death:poison"].Count);
        // A kind of death that did not occur still has its row, with a count of 0; a missing row
        // would throw here.
        Assert.Equal(0, f["death:hunger"].Count);
        Assert.Equal(1, f["death:other"].Count);
        // Floors 1, 2, 3, 5 and 5 fall in the first band, 8 and 12 in the second and 30 in the
        // third. The two victories on floor 100 are not deaths, so the last band stays at 0.
        Assert.Equal([5, 2, 1, 0, 0], BalanceReport.Bands.Select(b => f["death_floors:" + BalanceReport.BandName(b)].Count));
        // Floors 1–5 were reached 1+2+3+5+5+5·5 = 41 times, and 5 runs died there.
        Assert.Equal((5, 41), (f["hazard:1-5"].Count, f["hazard:1-5"].Runs));
        // Floors 6–20: 3 (floor 8) + 7 (12) + 15 (30) + 15 + 15 (victories).
        Assert.Equal((2, 55), (f["hazard:6-20"].Count, f["hazard:6-20"].Runs));
        // Only the two victories came this far, each through all 40 floors of the band. A hazard
        // divides by floors reached, not by runs.
        Assert.Equal((0, 80), (f["hazard:61-100"].Count, f["hazard:61-100"].Runs));

        // A run with two blessings counts once for each of them. The wins are a share of the runs
        // that held the blessing: 财富 was held in the runs that ended on floors 5, 8 and 100, and
        // one of those three won.
        Assert.Equal((3, 10), (f["blessing:财富"].Count, f["blessing:财富"].Runs));
        Assert.Equal((1, 3), (f["blessing_wins:财富"].Count, f["blessing_wins:财富"].Runs));
        Assert.Equal((4, 10), (f["blessing:健康"].Count, f["blessing:健康"].Runs));
        Assert.Equal((2, 4), (f["blessing_wins:健康"].Count, f["blessing_wins:健康"].Runs));
    }

    [Fact]
    public void Each_character_and_level_is_its_own_group_in_id_and_level_order()
    {
        // The groups go in as 5:1, 0:2, 0:0, the reverse of the order expected, so rows left in
        // the order of arrival would fail. Their sizes 10, 4 and 3 differ, which shows that no run
        // was counted in another group.
        var records = Ten().Select(r => r with { Character = 5, Upgrades = 1 })
            .Concat(Ten().Take(4).Select(r => r with { Character = 0, Upgrades = 2 }))
            .Concat(Ten().Take(3)).ToArray();
        var runs = BalanceReport.Summarize(records).Where(r => r.Figure == BalanceReport.Runs).Select(r => (r.Character, r.Upgrades, (int)r.Value));
        Assert.Equal([(0, 0, 3), (0, 2, 4), (5, 1, 10)], runs);
    }

    [Fact]
    public void Summary_csv_reads_back_what_it_wrote_names_and_all()
    {
        // The name holds a comma and quotation marks, and the levels in the batch info hold a
        // comma too, so both must be quoted on writing and unquoted on reading.
        var rows = BalanceReport.Summarize(Ten().Select(r => r with { CharacterName = "名, \"引号\"" }));
        var info = new BatchInfo(PolicyKind.Greedy, "0..3,5=1", 42, 10);
        var path = Path.Combine(Directory.CreateTempSubdirectory("kestrune-summary-").FullName, SummaryCsv.FileName);
        try
        {
            SummaryCsv.Write(path, rows, info);
            // Write takes the path of the file, but Read takes its directory and adds the file
            // name itself.
            var (back, backInfo) = SummaryCsv.Read(Path.GetDirectoryName(path)!);
            Assert.Equal(info, backInfo);
            Assert.Equal(rows.Count, back.Count);
            for (var i = 0; i < rows.Count; i++)
            {
                // Fractions pass through text and may lose their last digits. They are set to 0
                // here so that the other fields can be compared exactly, and Value, High and Sd
                // are then compared within 1e-6.
                Assert.Equal(rows[i] with { Value = 0, Low = 0, High = 0, Sd = 0 }, back[i] with { Value = 0, Low = 0, High = 0, Sd = 0 });
                Assert.Equal(rows[i].Value, back[i].Value, 1e-6);
                Assert.Equal(rows[i].High, back[i].High, 1e-6);
                Assert.Equal(rows[i].Sd, back[i].Sd, 1e-6);
            }
        }
        finally { Directory.Delete(Path.GetDirectoryName(path)!, true); }
    }

    [Theory]
    [InlineData("", "line 1: not a summary")]
    [InlineData("seed,character\n1,2", "line 1: not a summary")]
    [InlineData("{H}", "no figures")]
    [InlineData("{H}\n0,a,0,runs,count,10,0,0,10,10,0,careful,1,10", "line 2: 14 fields, not 15")]
    [InlineData("{H}\n0,a,0,victory,rate,0.5,0,1,5,10,0,careful,1,10,0\n0,a,x,runs,count,10,0,0,10,10,0,careful,1,10,0", "line 3, field upgrades: 'x'")]
    [InlineData("{H}\n0,a,0,victory,ratio,0.5,0,1,5,10,0,careful,1,10,0", "field kind: 'ratio'")]
    [InlineData("{H}\n0,a,0,victory,rate,NaN,0,1,5,10,0,careful,1,10,0", "field value: 'NaN'")]
    [InlineData("{H}\n0,a,0,victory,rate,0.5,0,1,11,10,0,careful,1,10,0", "field count: 11 is more than its 10 runs")]
    [InlineData("{H}\n0,a,0,victory,rate,0.5,0,1,5,10,0,clever,1,10,0", "field policy: 'clever'")]
    [InlineData("{H}\n0,a,0,victory,rate,0.5,0,1,5,10,0,careful,-1,10,0", "field seed: '-1'")]
    [InlineData("{H}\n0,\"a,0,victory,rate,0.5,0,1,5,10,0,careful,1,10,0", "a quoted field does not end")]
    public void A_damaged_summary_is_refused_naming_the_line_and_the_field(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => SummaryCsv.Parse(text.Replace("{H}", SummaryCsv.Header), "old/summary.csv"));
        Assert.StartsWith("old/summary.csv", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_summary_that_is_not_a_regular_file_or_too_large_is_refused_unread()
    {
        var dir = Directory.CreateTempSubdirectory("kestrune-summary-");
        try
        {
            // The three obstacles take turns under the same file name, so each must be removed
            // before the next is put there: a directory, then a file one byte over the limit, then
            // nothing at all.
            Directory.CreateDirectory(Path.Combine(dir.FullName, SummaryCsv.FileName));
            Assert.Throws<Kestrune.Platform.Storage.NotARegularFileException>(() => SummaryCsv.Read(dir.FullName));
            Directory.Delete(Path.Combine(dir.FullName, SummaryCsv.FileName));
            // SetLength gives the file its size without writing the content. The using closes it
            // before Read opens it.
            using (var big = File.Create(Path.Combine(dir.FullName, SummaryCsv.FileName))) big.SetLength(SummaryCsv.MaxBytes + 1);
            Assert.Throws<Kestrune.Platform.Storage.FileTooLargeException>(() => SummaryCsv.Read(dir.FullName));
            File.Delete(Path.Combine(dir.FullName, SummaryCsv.FileName));
            Assert.Contains("does not exist", Assert.Throws<FileNotFoundException>(() => SummaryCsv.Read(dir.FullName)).Message);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// The cast comes before the division; two ints would divide to 0 for every rate below 1.
    /// </summary>
    private static SummaryRow Rate(int k, int n) => new(0, "", 0, "victory", FigureKind.Rate, (double)k / n, Count: k, Runs: n);

    private static SummaryRow Floor(int median, int low, int high) => new(0, "", 0, "floor_median", FigureKind.Quantile, median, low, high, Runs: 100);

    private static SummaryRow Mean(double mean, double sd) => new(0, "", 0, "coins", FigureKind.Mean, mean, Runs: 400, Sd: sd);

    /// <summary>
    /// Rates of 10% and 15% over 1000 runs differ by a pooled z of 3.4, but 10 and 11 of 100 by
    /// only 0.2. The floor intervals 4–6 and 5–7 overlap, while 4–6 and 7–10 do not. For means with
    /// a deviation of 10 over 400 runs the standard error of the difference is 0.71, so 1 coin is
    /// 1.4 of them and 3 coins are 4.2. A changed number of runs is not a finding, however large.
    /// </summary>
    public static TheoryData<SummaryRow, SummaryRow, bool> Changes => new()
    {
        { Rate(10, 100), Rate(11, 100), false },
        { Rate(100, 1000), Rate(150, 1000), true },
        { Rate(150, 1000), Rate(100, 1000), true },
        { Rate(0, 1000), Rate(0, 1000), false },
        { Floor(5, 4, 6), Floor(6, 5, 7), false },
        { Floor(5, 4, 6), Floor(9, 7, 10), true },
        { Floor(9, 7, 10), Floor(5, 4, 6), true },
        { Mean(20, 10), Mean(21, 10), false },
        { Mean(20, 10), Mean(23, 10), true },
        { new(0, "", 0, "runs", FigureKind.Count, 100), new(0, "", 0, "runs", FigureKind.Count, 200), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_beyond_noise_only_when_its_test_says_so(SummaryRow before, SummaryRow after, bool beyond) =>
        Assert.Equal(beyond, Comparison.Test(before, after).BeyondNoise);

    [Fact]
    public void Comparing_two_summaries_pairs_each_figure_by_character_level_and_name()
    {
        var before = BalanceReport.Summarize(Ten());
        // Each run is doubled and moved up one floor, so the median goes from 5 to 6 and the runs
        // from 10 to 20. Character 3 exists only in the later summary and has nothing to pair
        // with, so it must add no change.
        var after = BalanceReport.Summarize(Ten().Concat(Ten()).Select(r => r with { Floor = r.Floor + 1 }).Append(Run(1, "x", DeathKind.Hunger, character: 3)));
        var changes = Comparison.Compare(before, after);
        Assert.Equal(before.Count, changes.Count);
        Assert.All(changes, c => Assert.Equal(c.Before.Key, c.After.Key));
        Assert.Equal(1, changes.Single(c => c.After.Figure == BalanceReport.FloorMedian).Delta);
        Assert.Equal(10, changes.Single(c => c.After.Figure == BalanceReport.Runs).Delta);
    }
}

/// <summary>--upgrades: its syntax, and that a character only ever plays the upgrades it can buy.</summary>
public class UpgradeTests
{
    /// <summary>
    /// Static fields are initialised in the order they are written: this one must stay above
    /// ForSale and All, which read it.
    /// </summary>
    private static readonly CharcterData Catalogue = CharcterCatalogue.Load();
    /// <summary>
    /// The number of upgrades each character can buy, by ID. The upgrade list may be shorter than
    /// the list of names; a character beyond its end gets 0.
    /// </summary>
    private static readonly int[] ForSale = Enumerable.Range(0, Catalogue.charcterNames.Length)
        .Select(c => c < Catalogue.charcterUpgrads.Count ? Catalogue.charcterUpgrads[c].Length : 0).ToArray();
    private static readonly int[] All = Enumerable.Range(0, Catalogue.charcterNames.Length).ToArray();
    private const int HeavyKnight = 7;

    [Fact]
    public void The_heavy_knight_has_no_upgrades_for_sale_and_the_others_three()
    {
        Assert.Equal(0, ForSale[HeavyKnight]);
        Assert.All(All.Where(c => c != HeavyKnight), c => Assert.Equal(3, ForSale[c]));
    }

    /// <summary>
    /// A level given without a character is cut down to what each one has for sale, so 9 becomes 3,
    /// or 0 for character 7. A sweep cut down this way gives a level once: 1..max leaves character
    /// 7 the single group 7:0. An entry such as 5=1 replaces the general level for that character.
    /// </summary>
    public static TheoryData<string, int[], string> Levels => new()
    {
        { "0", [0, 5, 7], "0:0 5:0 7:0" },
        { "3", [0, 5, 7], "0:3 5:3 7:0" },
        { "max", [0, 7], "0:3 7:0" },
        { "9", [0, 7], "0:3 7:0" },
        { "0..3", [0, 7], "0:0 0:1 0:2 0:3 7:0" },
        { "1..max", [5, 7], "5:1 5:2 5:3 7:0" },
        { "0,5=1", [0, 5, 7], "0:0 5:1 7:0" },
        { "5=0..2", [0, 5], "0:0 5:0 5:1 5:2" },
        { " 2 , 5 = max ", [3, 5], "3:2 5:3" },
        { "7=0", [7], "7:0" },
        { "7=max", [7], "7:0" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_and_sweep_gives_each_character_only_what_it_can_buy(string text, int[] characters, string expected)
    {
        var groups = UpgradeLevels.Parse(text).Resolve(characters, ForSale, Catalogue.charcterNames);
        Assert.Equal(expected, string.Join(" ", groups.Select(g => $"{g.Character}:{g.Upgrades}")));
    }

    /// <summary>
    /// Naming a character makes the level strict: 9 alone is cut down, but 0=4 is refused. 7=max
    /// passes where 7=1 does not, because the most that character 7 can buy is 0. Character 3
    /// exists but is not among the three played here.
    /// </summary>
    [Theory]
    [InlineData("", "needs a level")]
    [InlineData("x", "'x' is not a level")]
    [InlineData("-1", "'-1' is not a level")]
    [InlineData("3..1", "must go up")]
    [InlineData("max..2", "must go up")]
    [InlineData("1,2", "every character twice")]
    [InlineData("5=1,5=2", "character 5 twice")]
    [InlineData("7=1", "character 7 (重装骑士) has no upgrades to buy")]
    [InlineData("0=4", "character 0 (冒险家) has only 3 upgrades to buy")]
    [InlineData("5=0..4", "has only 3 upgrades")]
    [InlineData("9=1", "9 is not a character ID")]
    [InlineData("3=1", "--character does not play it")]
    public void A_level_a_character_cannot_have_is_refused_saying_why(string text, string expected)
    {
        // Both calls are inside the lambda because Parse sees only the text; what depends on the
        // characters and their upgrades can be refused only by Resolve.
        var e = Assert.Throws<FormatException>(() => UpgradeLevels.Parse(text).Resolve([0, 5, 7], ForSale, Catalogue.charcterNames));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Asked_for_upgrades_it_cannot_buy_the_heavy_knight_plays_as_bought_none_and_the_record_says_so()
    {
        var host = new SimHost();
        var setups = Enumerable.Range(0, 6).Select(i => new RunSetup(300 + (ulong)i, HeavyKnight, 0, PolicyKind.Careful)).ToArray();
        var none = setups.Select(s => host.Play(s)).ToArray();
        var asked = setups.Select(s => host.Play(s with { Upgrades = 3 })).ToArray();
        Assert.All(asked, r => Assert.Equal(0, r.Upgrades));
        // Whole rows are compared, so the request for 3 upgrades may change neither the play nor a
        // recorded column.
        Assert.Equal(none.Select(r => RunCsv.Row(r)), asked.Select(r => RunCsv.Row(r)));
    }

    [Fact]
    public void A_sweep_plays_every_level_on_the_same_seeds()
    {
        // The sweep gives the groups 2:0, 2:1 and 7:0. Each starts again at seed 10 for its three
        // runs, so the levels of a character meet the same seeds.
        var groups = UpgradeLevels.Parse("0..1").Resolve([2, HeavyKnight], ForSale, Catalogue.charcterNames);
        var settings = new SimSettings(3, PolicyKind.Random, groups, "0..1", 1, 10, null);
        Assert.Equal("2:0:10 2:0:11 2:0:12 2:1:10 2:1:11 2:1:12 7:0:10 7:0:11 7:0:12",
            string.Join(" ", settings.Setups().Select(s => $"{s.Character}:{s.Upgrades}:{s.Seed}")));
    }
}
