using Kestrune.Game.History;

namespace Kestrune.Sim.Tests;

/// <summary>Simulated runs are not a player's: their history writes nothing and costs nothing.</summary>
public class HistoryTests
{
    [Fact]
    public void Simulated_runs_open_no_history_and_build_no_entry_for_it()
    {
        var host = new SimHost();
        host.Play(new RunSetup(5, 0, 0, PolicyKind.Random));
        var history = host.Host.World.Find(RunHistory.ObjectName)!.GetComponent<RunHistory>()!;
        Assert.False(history.Records);
        Assert.Null(history.database);
        // Nor a writer's thread, nor the notice of runs that wait for one.
        Assert.Null(history.writer);
        Assert.Null(host.Host.World.Find(HistoryWaitingNotice.ObjectName));
        // The clock is read only for an entry: a run that ends now must not ask it.
        var asked = 0;
        history.now = () => { asked++; return DateTimeOffset.UnixEpoch; };
        var ended = host.Play(new RunSetup(6, 1, 0, PolicyKind.Random));
        Assert.NotEqual(RunRecord.Stalled, ended.EndedBy);
        Assert.Equal(0, asked);
        Assert.Equal(0, history.Recorded);
        Assert.Null(history.writer);
    }
}
