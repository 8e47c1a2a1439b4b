using Kestrune.Game.Run;
using Kestrune.Sim;

namespace Kestrune.Sim.Tests;

/// <summary>
/// A run that stops making progress is a fault of the game. The simulator must name it, and its
/// stuck game must not leak into the runs played after it.
/// </summary>
public class StallTests
{
    private static readonly int Characters = Kestrune.Game.Meta.CharcterCatalogue.Load().charcterNames.Length;

    public static TheoryData<PolicyKind> Policies => new() { PolicyKind.Random, PolicyKind.Careful, PolicyKind.Greedy, PolicyKind.Pacifist };

    /// <summary>Every character with every upgrade count, many seeds each, played as the command plays them.</summary>
    [Theory]
    [MemberData(nameof(Policies))]
    public void Thousands_of_runs_of_every_character_and_upgrade_count_all_reach_an_end(PolicyKind policy)
    {
        const int perCharacter = 1000;
        var setups = Enumerable.Range(0, Characters * perCharacter)
            .Select(i => new RunSetup(1 + (ulong)(i / Characters), i % Characters, i / Characters % 4, policy)).ToArray();
        var sim = new Simulation(setups, Math.Max(2, Environment.ProcessorCount));
        sim.Run();

        Assert.True(sim.Stalled.Length == 0, string.Join("\n", StallReport.Lines(sim.Stalled)));
        Assert.Equal(setups.Length, sim.Records.Count(r => r.Taps > 0 && r.Floor >= 1));
    }

    [Theory]
    // The two runs found stalled on a floor whose last objects were altars the player could not pay for.
    // first seed, runs, character, upgrades, policy
    [InlineData(4474487ul, 3, 0, 0, PolicyKind.Random)]
    [InlineData(3429ul, 1, 4, 1, PolicyKind.Careful)]
    [InlineData(5731ul, 1, 4, 3, PolicyKind.Careful)]
    [InlineData(6603ul, 1, 7, 3, PolicyKind.Careful)]
    public void Runs_that_met_altars_they_could_not_afford_reach_an_end(ulong seed, int runs, int character, int upgrades, PolicyKind policy)
    {
        var host = new SimHost();
        for (var i = 0; i < runs; i++)
        {
            var record = host.Play(new RunSetup(seed + (ulong)i, character, upgrades, policy));
            Assert.NotEqual(RunRecord.Stalled, record.EndedBy);
            Assert.True(record.Taps > 0, $"seed {record.Seed} tapped nothing");
        }
    }

    private const ulong StuckSeed = 303;
    private const int StuckFloor = 3;

    /// <summary>A game whose board, for one seed, locks every object on a floor: nothing is left to tap.</summary>
    private static SimHost Sticking()
    {
        var host = new SimHost();
        host.Driver.FloorOpened = LockAllOnStuckFloor;
        return host;
    }

    private static void LockAllOnStuckFloor(GameManager g)
    {
        if (g.runSeed != StuckSeed || g.Round != StuckFloor) return;
        foreach (var o in g.gameObjectManager.dungenObjList) o.isLock = true;
    }

    private static RunSetup[] Batch() =>
        Enumerable.Range(0, 10).Select(i => new RunSetup(300 + (ulong)i, i % Characters, i % 4, PolicyKind.Careful)).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_stalled_run_is_reported_and_the_runs_after_it_play_as_on_a_fresh_game(int threads)
    {
        var setups = Batch();
        var stuck = Array.FindIndex(setups, s => s.Seed == StuckSeed);
        var fresh = new Simulation(setups, threads);
        fresh.Run();
        Assert.Empty(fresh.Stalled);
        Assert.True(fresh.Records[stuck].Floor > StuckFloor, "the fixture's seed must pass its floor when nothing is locked");

        var sim = new Simulation(setups, threads, Sticking);
        sim.Run();

        var stalled = Assert.Single(sim.Stalled);
        Assert.Equal((StuckSeed, StuckFloor, RunRecord.Stalled), (stalled.Seed, stalled.Floor, stalled.EndedBy));
        Assert.True(stalled.Taps > 0);
        // Every other run is the run a fresh game plays: the stuck game did not play on beside them.
        for (var k = 0; k < setups.Length; k++)
            if (k != stuck) Assert.Equal(RunCsv.Row(fresh.Records[k]), RunCsv.Row(sim.Records[k]));
        Assert.Equal(
            $"1 run stalled, not ended after {SimHost.MaxFramesPerRun} frames:\n  seed 303 on floor 3: --runs 1 --seed 303 --character 3 --upgrades 3 --policy careful",
            string.Join("\n", StallReport.Lines(sim.Stalled)));
    }

    [Fact]
    public void A_host_whose_game_stalled_refuses_to_play_another_run_on_it()
    {
        var setups = Batch();
        var host = Sticking();
        var record = host.Play(setups[3]);
        Assert.Equal(RunRecord.Stalled, record.EndedBy);
        Assert.True(host.Stuck);
        Assert.Throws<InvalidOperationException>(() => host.Play(setups[4]));
    }
}
