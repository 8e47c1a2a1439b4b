using Kestrune.Game.History;
using Kestrune.Game.Objects;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.History;

/// <summary>A dungeon restarted in place writes the same history as one reloaded for every run.</summary>
public class RestartHistoryTests
{
    /// <summary>A lost run and its restart, a victory and "再来一局", then leaving mid-run: the history's entries, newest first.</summary>
    private static List<RunEntry> Play(bool inPlace)
    {
        using var h = new GameHarness(seed: 91).UntilControl();
        h.Engine.Scenes.RestartsInPlace = inPlace;
        var history = h.Engine.World.Find(RunHistory.ObjectName)!.GetComponent<RunHistory>()!;

        for (var i = 0; i < 3; i++) h.TapSafest();
        var enemy = h.Board.OfType<DO_EnemyScipt>().First();
        h.Game.player.HP = enemy.hp;
        h.Tap(enemy);
        Assert.True(h.Game.b_gameover);
        h.Host.Run(2.1f);
        h.UntilControl().Immortal();

        h.Game.Round = h.Game.endRound;
        while (!h.Game.b_gameover) h.TapSafest();
        h.Host.Run(0.2f);
        h.Host.Click(h.Game.uIManager.GameOverUIGroup.Find("RestartButton")!.Position);
        h.UntilControl();

        for (var i = 0; i < 2; i++) h.TapSafest();
        h.Game.ExitDungen();
        h.Host.Frames(3);
        Assert.Equal(inPlace ? 2 : 0, h.Engine.Scenes.RestartCount);
        // When each ended by the clock is the one thing that may differ.
        Assert.True(history.writer!.WaitIdle(TimeSpan.FromSeconds(30)));
        return [.. history.database!.Recent(10).Select(e => e with { EndedAt = default })];
    }

    [Fact]
    public void The_entries_are_those_of_a_reloaded_dungeon()
    {
        var reloaded = Play(inPlace: false);
        var inPlace = Play(inPlace: true);
        Assert.Equal([RunEnd.Left, RunEnd.Victory, RunEnd.GameOver], inPlace.Select(e => e.End));
        Assert.Equal(reloaded.Count, inPlace.Count);
        for (var i = 0; i < reloaded.Count; i++)
        {
            Assert.Equal(reloaded[i].Blessings, inPlace[i].Blessings);
            Assert.Equal(reloaded[i] with { Blessings = [] }, inPlace[i] with { Blessings = [] });
        }
    }
}
