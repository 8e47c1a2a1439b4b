using Kestrune.Game.Meta;

namespace Kestrune.Sim.Tests;

/// <summary>
/// The shipped content's balance for a thoughtful player, in bands wide enough for a few hundred
/// runs per character: a change of content that makes the game far easier or harder, one
/// character far stronger than the others, upgrades worthless, fighting pointless, coins far
/// scarcer or richer, or a boss a wall, fails here. docs/balance has the figures these bands
/// come from (10,000 runs per character).
/// </summary>
public sealed class BalanceTests(BalanceTests.Batches batches) : IClassFixture<BalanceTests.Batches>
{
    /// <summary>Seeded runs, played once for all the checks on every core.</summary>
    public sealed class Batches
    {
        public const int Runs = 240;

        public CharcterData Catalogue { get; } = CharcterCatalogue.Load();
        public RunRecord[] None { get; }
        public RunRecord[] All { get; }
        public RunRecord[] Pacifist { get; }

        public Batches()
        {
            var characters = Catalogue.charcterNames.Length;
            RunSetup[] Setups(PolicyKind policy, bool all) =>
                Enumerable.Range(0, characters * Runs)
                    .Select(i => new RunSetup(1 + (ulong)(i % Runs), i / Runs, all ? ForSale(i / Runs) : 0, policy))
                    .Where(s => !all || s.Upgrades > 0)
                    .ToArray();
            var sim = new Simulation([.. Setups(PolicyKind.Expert, false), .. Setups(PolicyKind.Expert, true), .. Setups(PolicyKind.Pacifist, false)],
                Environment.ProcessorCount);
            sim.Run();
            None = sim.Records.Where(r => r.Policy == PolicyKind.Expert && r.Upgrades == 0).ToArray();
            All = sim.Records.Where(r => r.Upgrades > 0).ToArray();
            Pacifist = sim.Records.Where(r => r.Policy == PolicyKind.Pacifist).ToArray();
        }

        public int ForSale(int character) =>
            character < Catalogue.charcterUpgrads.Count ? Catalogue.charcterUpgrads[character].Length : 0;

        public int[] Characters => Enumerable.Range(0, Catalogue.charcterNames.Length).ToArray();

        public int[] Upgradable => Characters.Where(c => ForSale(c) > 0).ToArray();
    }

    private static RunRecord[] Of(RunRecord[] records, int character) => records.Where(r => r.Character == character).ToArray();

    private static int Median(RunRecord[] runs)
    {
        var floors = runs.Select(r => r.Floor).Order().ToArray();
        return floors[(floors.Length - 1) / 2];
    }

    private static double Wins(RunRecord[] runs) => runs.Count(r => r.Won) / (double)runs.Length;

    private static double MeanCoins(RunRecord[] runs) => runs.Average(r => r.Coins);

    /// <summary>Game overs on the floors picked, per run that reached one of them.</summary>
    private static double Hazard(IEnumerable<RunRecord> runs, Func<int, bool> floors, int from, int to)
    {
        long reached = 0, died = 0;
        foreach (var r in runs)
            for (var f = from; f <= Math.Min(to, r.Floor); f++)
            {
                if (!floors(f)) continue;
                reached++;
                if (f == r.Floor && r.Died) died++;
            }
        return reached == 0 ? 0 : died / (double)reached;
    }

    private static bool Boss(int floor) => floor % 5 == 0;

    public static TheoryData<string, int, int> MedianBands => new()
    {
        // which runs, the lowest and the highest median floor a character may have
        { "no upgrades", 12, 36 },
        { "every upgrade", 30, 68 },
    };

    [Theory]
    [MemberData(nameof(MedianBands))]
    public void Every_character_s_median_floor_is_in_its_band_and_none_is_far_above_another(string which, int low, int high)
    {
        var runs = which == "no upgrades" ? batches.None : batches.All;
        var ids = which == "no upgrades" ? batches.Characters : batches.Upgradable;
        var medians = ids.ToDictionary(c => c, c => Median(Of(runs, c)));
        foreach (var (c, m) in medians) Assert.True(m >= low && m <= high, $"character {c}, {which}: median floor {m}, not in {low}–{high}");
        var (lo, hi) = (medians.MinBy(p => p.Value), medians.MaxBy(p => p.Value));
        Assert.True(hi.Value <= 1.8 * lo.Value, $"{which}: character {hi.Key}'s median floor {hi.Value} is more than 1.8 times character {lo.Key}'s {lo.Value}");
    }

    [Fact]
    public void Few_runs_win_without_upgrades_and_some_with_every_upgrade()
    {
        foreach (var c in batches.Characters)
            Assert.True(Wins(Of(batches.None, c)) <= 0.09, $"character {c} wins {Wins(Of(batches.None, c)):P1} of its runs with no upgrades");
        // The vampire's hunger keeps it from the last floors whatever it buys (docs/balance).
        foreach (var c in batches.Upgradable.Where(c => batches.Catalogue.charcterPrefabs[c].GetComponent<Kestrune.Game.Players.Player_Vampire>() is null))
        {
            var wins = Wins(Of(batches.All, c));
            Assert.True(wins is >= 0.015 and <= 0.28, $"character {c} wins {wins:P1} of its runs with every upgrade, not 1.5–28 %");
        }
    }

    [Fact]
    public void Every_upgraded_character_goes_much_deeper_than_without_its_upgrades()
    {
        foreach (var c in batches.Upgradable)
        {
            var (none, all) = (Median(Of(batches.None, c)), Median(Of(batches.All, c)));
            Assert.True(all >= none + 10, $"character {c}: median floor {none} with no upgrades, only {all} with every one");
        }
    }

    [Fact]
    public void Skipping_the_fights_does_not_pay()
    {
        foreach (var c in batches.Characters)
        {
            var (expert, pacifist) = (Median(Of(batches.None, c)), Median(Of(batches.Pacifist, c)));
            Assert.True(pacifist <= 0.85 * expert, $"character {c}: the pacifist's median floor {pacifist} is within 15 % of the expert's {expert}");
        }
    }

    [Fact]
    public void Death_comes_more_often_with_depth_and_no_boss_floor_is_a_wall()
    {
        var early = Hazard(batches.None, f => !Boss(f), 6, 20);
        Assert.InRange(early, 0.01, 0.06);
        var (upgradedEarly, upgradedDeep) = (Hazard(batches.All, f => !Boss(f), 6, 20), Hazard(batches.All, f => !Boss(f), 61, 90));
        Assert.InRange(upgradedDeep, 0.015, 0.14);
        Assert.True(upgradedDeep > 2 * upgradedEarly, $"with every upgrade, {upgradedDeep:P1} die per floor on 61–90, {upgradedEarly:P1} on 6–20");
        foreach (var runs in new[] { batches.None, batches.All })
            for (var f = 5; f <= 100; f += 5)
            {
                var boss = f;
                if (runs.Count(r => r.Floor >= boss) < 100) continue;
                Assert.True(Hazard(runs, x => x == boss, boss, boss) <= 0.16, $"the boss floor {boss} kills {Hazard(runs, x => x == boss, boss, boss):P1} of those who reach it");
            }
    }

    [Fact]
    public void Play_buys_the_next_character_in_a_few_runs_and_everything_in_about_a_hundred()
    {
        var prices = batches.Catalogue.unlockCoins;
        for (var c = 0; c + 1 < prices.Length; c++)
        {
            var runs = prices[c + 1] / MeanCoins(Of(batches.None, c));
            Assert.True(runs is >= 2 and <= 12, $"character {c} earns character {c + 1} ({prices[c + 1]} coins) in {runs:F1} runs");
        }
        var total = RunsToBuyEverything();
        Assert.InRange(total, 40, 180);
    }

    /// <summary>
    /// Runs to buy the whole roster and every upgrade in catalogue order (a character, then its
    /// upgrades), each run played with what earns most of what is owned; a level between none
    /// and every upgrade earns in proportion between the two measured rates.
    /// </summary>
    private int RunsToBuyEverything()
    {
        var owned = new Dictionary<int, int> { [0] = 0 };
        double Rate(int c, int level)
        {
            var none = MeanCoins(Of(batches.None, c));
            var forSale = batches.ForSale(c);
            return forSale == 0 ? none : none + (MeanCoins(Of(batches.All, c)) - none) * level / forSale;
        }
        var (coins, runs) = (0.0, 0);
        foreach (var c in batches.Characters)
        {
            var prices = new List<int>();
            if (c > 0) prices.Add(batches.Catalogue.unlockCoins[c]);
            for (var k = 0; k < batches.ForSale(c); k++) prices.Add(batches.Catalogue.charcterUpgrads[c][k].coinCost);
            for (var i = 0; i < prices.Count; i++)
            {
                while (coins < prices[i])
                {
                    coins += owned.Max(o => Rate(o.Key, o.Value));
                    runs++;
                }
                coins -= prices[i];
                owned[c] = c > 0 && i == 0 ? 0 : owned[c] + 1;
            }
        }
        return runs;
    }

    [Fact]
    public void No_run_stalls()
    {
        Assert.DoesNotContain(batches.None.Concat(batches.All).Concat(batches.Pacifist), r => r.EndedBy == RunRecord.Stalled);
    }
}
