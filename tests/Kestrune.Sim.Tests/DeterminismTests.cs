/*
 * Checks that a run depends on its setup alone. The same setups are played under different
 * conditions, such as animation speed, thread count, a neighbouring host or earlier runs, and the
 * results must be equal line by line. FloorLog supplies those lines, one per opened floor and one
 * per finished run, while the batch test compares CSV rows. Several tests also assert that the
 * runs went far enough, or differed enough, for equality to mean something.
 */
using Kestrune.Sim;

namespace Kestrune.Sim.Tests;

public class DeterminismTests
{
    public static TheoryData<PolicyKind> Policies => new() { PolicyKind.Random, PolicyKind.Careful, PolicyKind.Greedy };

    private static readonly int Characters = Kestrune.Game.Meta.CharcterCatalogue.Load().charcterNames.Length;

    /// <summary>Runs over every character and upgrade count, so no rule of one character escapes the comparison.</summary>
    private static RunSetup[] Setups(PolicyKind policy, int count) =>
        Enumerable.Range(0, count).Select(i => new RunSetup(100 + (ulong)i, i % Characters, i % 4, policy)).ToArray();

    [Theory]
    [MemberData(nameof(Policies))]
    public void Instant_animations_reach_every_floor_and_the_end_exactly_as_animations_played_frame_by_frame(PolicyKind policy)
    {
        // Twelve runs take seeds 100 to 111 and each upgrade count three times, so the check below
        // asks for more than 24 opened floors.
        var setups = Setups(policy, 12);
        var normal = FloorLog.Play(new SimHost(instant: false), setups);
        var instantHost = new SimHost(instant: true);
        var instant = FloorLog.Play(instantHost, setups);

        Assert.Equal(normal, instant);
        // The comparison means something only if the runs went some way.
        Assert.True(normal.Count(l => l.StartsWith("floor ", StringComparison.Ordinal)) > 2 * setups.Length, string.Join("\n", normal));
        // A stalled run was cut off at the frame limit, so equal logs would say nothing about its
        // end.
        Assert.DoesNotContain(normal, l => l.EndsWith("," + Kestrune.Sim.RunRecord.Stalled, StringComparison.Ordinal));
    }

    /// <summary>A game whose player chose this animation speed in the settings, on a fresh data folder.</summary>
    private static SimHost AtSpeed(int speed)
    {
        // The speed is stored before the host is built on the same folder, so the game reads it as
        // a player's saved setting.
        var data = new Kestrune.Platform.Storage.MemoryDataFolder();
        Kestrune.Game.Meta.GameSettings.SetAnimationSpeed(new Kestrune.Platform.Storage.KeyValueStore(data), speed);
        return new SimHost(instant: false, data: data);
    }

    [Fact]
    public void The_animation_speed_setting_shortens_a_run_and_never_changes_its_floors_or_end()
    {
        // Both halves use seeds 100 to 103, so each seed is played under two policies.
        var setups = Setups(PolicyKind.Careful, 4).Concat(Setups(PolicyKind.Random, 4)).ToArray();
        var frames = new Dictionary<int, long>();
        var logs = new Dictionary<int, List<string>>();
        foreach (var speed in new[] { 1, 2, 4 })
        {
            var host = AtSpeed(speed);
            // Proves that the stored setting reached the engine; otherwise three runs at one speed
            // would trivially agree.
            Assert.Equal(speed, host.Host.Engine.Time.AnimationSpeed);
            logs[speed] = FloorLog.Play(host, setups);
            // The host is new for each speed, so this is the total for the same eight runs.
            frames[speed] = host.Frames;
        }
        Assert.Equal(logs[1], logs[2]);
        Assert.Equal(logs[1], logs[4]);
        Assert.True(logs[1].Count(l => l.StartsWith("floor ", StringComparison.Ordinal)) > 2 * setups.Length, string.Join("\n", logs[1]));
        // The same runs in fewer frames: the setting did act on the animations.
        Assert.True(frames[2] < frames[1] && frames[4] < frames[2], $"frames at 1x, 2x, 4x: {frames[1]}, {frames[2]}, {frames[4]}");
    }

    [Fact]
    public void A_batch_gives_the_same_rows_on_one_thread_and_on_four()
    {
        var setups = Setups(PolicyKind.Random, 24).Concat(Setups(PolicyKind.Careful, 24)).ToArray();
        // The second argument is the number of threads; the setups are the same for both.
        var one = new Simulation(setups, 1);
        one.Run();
        var four = new Simulation(setups, 4);
        four.Run();

        Assert.Equal(one.Records.Select(r => RunCsv.Row(r)), four.Records.Select(r => RunCsv.Row(r)));
        // Records must follow the order of the setups and not the order in which threads finish.
        Assert.Equal(setups.Select(s => s.Seed), one.Records.Select(r => r.Seed));
        Assert.Equal(one.Taps, four.Taps);
    }

    [Fact]
    public void Two_hosts_on_two_threads_at_once_each_play_exactly_as_alone()
    {
        var a = Enumerable.Range(0, 6).Select(i => new RunSetup(500 + (ulong)i, 0, 0, PolicyKind.Random)).ToArray();
        var b = Enumerable.Range(0, 6).Select(i => new RunSetup(900 + (ulong)i, 3, 2, PolicyKind.Greedy)).ToArray();
        var aloneA = FloorLog.Play(new SimHost(), a);
        var aloneB = FloorLog.Play(new SimHost(), b);
        // If both logs were alike, one host's state leaking into the other could go unnoticed.
        Assert.NotEqual(aloneA, aloneB);

        List<string>? togetherA = null, togetherB = null;
        // Holds each thread until both hosts are built, so that the runs overlap instead of
        // following one another.
        using var start = new Barrier(2);
        // The host is built on the thread that plays it, because each game stays on its own
        // thread.
        var threadA = new Thread(() => { var h = new SimHost(); start.SignalAndWait(); togetherA = FloorLog.Play(h, a); });
        var threadB = new Thread(() => { var h = new SimHost(); start.SignalAndWait(); togetherB = FloorLog.Play(h, b); });
        threadA.Start();
        threadB.Start();
        // Both joins must come before the results are read, as the lists are assigned on the other
        // threads.
        threadA.Join();
        threadB.Join();

        Assert.Equal(aloneA, togetherA);
        Assert.Equal(aloneB, togetherB);
    }

    [Fact]
    public void A_seed_plays_the_same_run_whatever_the_host_played_before()
    {
        var setup = new RunSetup(77, 2, 1, PolicyKind.Careful);
        var fresh = FloorLog.Play(new SimHost(), [setup]);
        var warm = FloorLog.Play(new SimHost(), [.. Setups(PolicyKind.Random, 5), setup]);
        // Only the tail belongs to the compared run: if fresh has 12 lines and warm 60, the first
        // 48 are from the five runs before.
        Assert.Equal(fresh, warm.Skip(warm.Count - fresh.Count));
    }
}
