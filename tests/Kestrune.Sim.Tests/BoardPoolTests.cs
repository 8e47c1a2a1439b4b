using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Sim;

namespace Kestrune.Sim.Tests;

/// <summary>A restarted run takes up the hidden board objects the last run left, and plays exactly as if it had built its own.</summary>
public class BoardPoolTests
{
    private static List<DungenObjScript> BoardObjectsInWorld(SimHost host) =>
        host.Host.World.Roots.Select(r => r.GetComponent<DungenObjScript>()).OfType<DungenObjScript>().ToList();

    [Fact]
    public void The_next_run_reuses_the_last_runs_objects_and_the_pool_stays_bounded()
    {
        var host = new SimHost();
        host.Play(new RunSetup(1, 0, 0, PolicyKind.Random));
        // The run's end sweeps its board into the pool before the dungeon reloads.
        var left = BoardObjectsInWorld(host);
        Assert.NotEmpty(left);

        DungenObjScript[]? firstFloor = null;
        var standing = true;
        host.Driver.FloorOpened = g =>
        {
            if (firstFloor is not null) return;
            firstFloor = [.. g.gameObjectManager.dungenObjList];
            // On the board an object is the scene's again: it goes if the dungeon reloads now.
            standing = firstFloor.All(o => !o.GameObject.IsDestroyed && o.GameObject.ActiveSelf && !o.GameObject.SurvivesSceneLoad);
        };
        host.Play(new RunSetup(2, 0, 0, PolicyKind.Random));
        Assert.NotNull(firstFloor);
        Assert.Contains(firstFloor, o => left.Contains(o));
        Assert.True(standing);
        Assert.All(left.Where(o => !o.GameObject.IsDestroyed && !o.GameObject.ActiveSelf), o => Assert.True(o.GameObject.SurvivesSceneLoad, o.DO_name));

        // Each run builds only what the pool lacks: over many runs the world's board objects level off.
        host.Driver.FloorOpened = null;
        for (ulong s = 3; s < 40; s++) host.Play(new RunSetup(s, (int)(s % 8), 1, PolicyKind.Random));
        var after40 = BoardObjectsInWorld(host).Count;
        for (ulong s = 40; s < 120; s++) host.Play(new RunSetup(s, (int)(s % 8), 1, PolicyKind.Random));
        Assert.InRange(BoardObjectsInWorld(host).Count, 1, after40 + 20);
    }

    public static TheoryData<RunSetup> Setups => new()
    {
        new RunSetup(77, 2, 1, PolicyKind.Careful),
        new RunSetup(91, 5, 3, PolicyKind.Greedy),
        new RunSetup(13, 7, 0, PolicyKind.Random),
        new RunSetup(42, 4, 2, PolicyKind.Careful),
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void A_run_on_reused_objects_plays_floor_by_floor_as_one_on_new_objects(RunSetup setup)
    {
        var fresh = FloorLog.Play(new SimHost(), [setup]);
        // Every character and policy first, so the pool holds objects of every kind, used in every way.
        var before = Enumerable.Range(0, 48).Select(i => new RunSetup((ulong)(1000 + i), i % 8, i % 4, (PolicyKind)(i % 3))).ToList();
        var warm = FloorLog.Play(new SimHost(), [.. before, setup]);
        Assert.Equal(fresh, warm.Skip(warm.Count - fresh.Count));
    }
}
