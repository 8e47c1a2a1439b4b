using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Sim;

namespace Kestrune.Sim.Tests;

/// <summary>
/// A run restarted with the same character keeps the dungeon's objects; these tests play the
/// same runs on two hosts, one restarting in place and one reloading the scene every time, frame
/// by frame side by side, and compare the two whole worlds at every restart and again some
/// frames into the new run. Any field a restart forgets to put back shows up here by its object's path.
/// </summary>
public class RestartInPlaceTests
{
    // Frames after a restart at which the worlds are compared again: a fast-forwarded run is over in a few dozen.
    private static int FramesInto(bool instant) => instant ? 8 : 40;

    /// <summary>One run: its setup, what is done to both worlds once it has control, and once it has ended.</summary>
    public sealed record Step(RunSetup Setup, Action<GameManager>? OnControl = null, Action<GameManager>? OnEnd = null);

    private static void Win(GameManager g)
    {
        // The last floor comes next, and the player cannot fall on it: the run ends on the victory panel.
        g.player.hasMaxHp = false;
        g.player.HP = 100_000;
        g.Round = g.endRound;
    }

    // Everything a player could have open or running when the run restarts.
    private static void OpenEverything(GameManager g)
    {
        g.uIManager.ShowPlayerDetail();
        g.uIManager.ShowExitConfirm();
        var objects = g.gameObjectManager;
        var shrine = objects.dungenObjList.Count > 0 ? objects.dungenObjList[0] : objects.dungenObjDisableList.FirstOrDefault();
        if (shrine is not null) g.uIManager.ShowAltarPage(shrine);
        Kestrune.Game.Meta.SettingsPanel.Current?.Open();
        g.effectManager.PlayButtomUIChangeAnimation(Kestrune.Game.Presentation.EffectManager.E_ButtomUIAnimType.coin);
        g.effectManager.ShakeScreen(0.3f);
        g.effectManager.CreateDamageNumber(g.effectManager.PlayerPosition, 3);
    }

    private static void OpenDetail(GameManager g)
    {
        var board = g.gameObjectManager.dungenObjList;
        if (board.Count > 0) board[0].ShowDungenObjData();
        // Closed again, its texts left as they were: the player plays on.
        g.uIManager.HideDungenObjDtail();
        g.effectManager.CreateCollectCoinEffect(g.effectManager.PlayerPosition);
    }

    public static TheoryData<bool, string> Scenarios => new()
    {
        { true, "lost runs" },
        { true, "victory" },
        { true, "panels" },
        { true, "same character" },
        { false, "lost runs" },
        { false, "victory" },
        { false, "panels" },
        { false, "same character" },
    };

    private static List<Step> StepsOf(string scenario) => scenario switch
    {
        // Several characters and policies in a row: each restart inherits what all the runs before left.
        "lost runs" =>
        [
            new(new RunSetup(11, 0, 0, PolicyKind.Random)),
            new(new RunSetup(12, 3, 2, PolicyKind.Careful)),
            new(new RunSetup(13, 5, 3, PolicyKind.Greedy)),
            new(new RunSetup(14, 7, 1, PolicyKind.Random)),
            new(new RunSetup(15, 1, 0, PolicyKind.Careful)),
        ],
        // "再来一局" on the victory panel, after lost runs and before one.
        "victory" =>
        [
            new(new RunSetup(21, 2, 1, PolicyKind.Random)),
            new(new RunSetup(22, 4, 3, PolicyKind.Greedy), OnControl: Win),
            new(new RunSetup(23, 6, 0, PolicyKind.Careful), OnControl: Win),
            new(new RunSetup(24, 0, 2, PolicyKind.Random)),
        ],
        // A restart while the panels are open and effects run; a detail shown mid-run.
        "panels" =>
        [
            new(new RunSetup(31, 1, 1, PolicyKind.Random), OnEnd: OpenEverything),
            new(new RunSetup(32, 6, 2, PolicyKind.Careful), OnControl: OpenDetail, OnEnd: OpenEverything),
            new(new RunSetup(33, 2, 0, PolicyKind.Greedy), OnControl: Win, OnEnd: OpenEverything),
            new(new RunSetup(34, 3, 3, PolicyKind.Random)),
        ],
        // Every character twice in a row, bought up: the restart takes up the last run's player, which must be as a new one.
        "same character" =>
        [
            new(new RunSetup(40, 0, 3, PolicyKind.Random)), new(new RunSetup(41, 0, 3, PolicyKind.Greedy)),
            new(new RunSetup(42, 1, 3, PolicyKind.Careful)), new(new RunSetup(43, 1, 2, PolicyKind.Random)),
            new(new RunSetup(44, 2, 3, PolicyKind.Greedy)), new(new RunSetup(45, 2, 3, PolicyKind.Careful)),
            new(new RunSetup(46, 3, 3, PolicyKind.Random)), new(new RunSetup(47, 3, 1, PolicyKind.Careful)),
            new(new RunSetup(48, 4, 3, PolicyKind.Careful)), new(new RunSetup(49, 4, 3, PolicyKind.Greedy)),
            new(new RunSetup(50, 5, 3, PolicyKind.Greedy)), new(new RunSetup(51, 5, 3, PolicyKind.Random)),
            new(new RunSetup(52, 6, 3, PolicyKind.Random)), new(new RunSetup(53, 6, 3, PolicyKind.Careful), OnControl: Win),
            new(new RunSetup(54, 6, 3, PolicyKind.Greedy)),
            new(new RunSetup(55, 7, 3, PolicyKind.Careful)), new(new RunSetup(56, 7, 2, PolicyKind.Random)),
            new(new RunSetup(57, 0, 3, PolicyKind.Random)),
        ],
        _ => throw new ArgumentOutOfRangeException(nameof(scenario)),
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public async Task A_restart_in_place_leaves_the_world_exactly_as_a_reload(bool instant, string scenario)
    {
        var steps = StepsOf(scenario);
        // The last run ends too; its restart comes with the next run, so play into one more.
        steps.Add(new Step(new RunSetup(99, 0, 0, PolicyKind.Random)));
        // One game per thread: each host plays on its own, and their pictures of the world are compared after.
        var reloadedPlay = Task.Factory.StartNew(() => Play(instant, inPlace: false, steps), TaskCreationOptions.LongRunning);
        var inPlacePlay = Task.Factory.StartNew(() => Play(instant, inPlace: true, steps), TaskCreationOptions.LongRunning);
        var reloaded = await reloadedPlay;
        var inPlace = await inPlacePlay;

        Assert.Equal(0, reloaded.Restarts);
        Assert.Equal(steps.Count - 1, inPlace.Restarts);
        Assert.Equal(reloaded.Runs, inPlace.Runs);
        Assert.Equal(2 * (steps.Count - 1), inPlace.Shots.Count);
        Assert.Equal(reloaded.Shots.Select(s => s.When), inPlace.Shots.Select(s => s.When));
        for (var i = 0; i < inPlace.Shots.Count; i++)
            WorldSnapshot.AssertEqual(reloaded.Shots[i].World, inPlace.Shots[i].World, inPlace.Shots[i].When);
    }

    private sealed record Played(List<(string When, List<string> World)> Shots, List<RunRecord> Runs, int Restarts);

    private static Played Play(bool instant, bool inPlace, List<Step> steps)
    {
        var host = new SimHost(instant);
        host.Host.Engine.Scenes.RestartsInPlace = inPlace;
        var shots = new List<(string, List<string>)>();
        var runs = new List<RunRecord>();
        long? shotAt = null;
        foreach (var step in steps) runs.Add(PlayOne(host, step, shots, ref shotAt));
        return new Played(shots, runs, host.Host.Engine.Scenes.RestartCount);
    }

    /// <summary>Plays one run, taking a picture of the world when the dungeon restarts and again some frames later.</summary>
    private static RunRecord PlayOne(SimHost host, Step step, List<(string, List<string>)> shots, ref long? shotAt)
    {
        var engine = host.Host.Engine;
        host.Driver.Begin(step.Setup);
        var loads = engine.Scenes.LoadCount;
        var hadControl = false;
        var limit = host.Frames + SimHost.MaxFramesPerRun;
        while (host.Driver.Finished is null)
        {
            if (host.Frames >= limit) throw new InvalidOperationException($"run {step.Setup.Seed} did not end");
            var scene = engine.Scenes.ActiveScene;
            host.Host.Frame();
            if (engine.Scenes.LoadCount != loads)
            {
                loads = engine.Scenes.LoadCount;
                // Only the dungeon's restarts: the screens before the first run are loaded as ever.
                if (scene != GameScene.Name || engine.Scenes.ActiveScene != GameScene.Name) continue;
                shots.Add(($"run {step.Setup.Seed}, at the restart", WorldSnapshot.Take(engine)));
                shotAt = host.Frames + FramesInto(host.Host.FastForward);
            }
            if (shotAt == host.Frames)
            {
                shotAt = null;
                shots.Add(($"run {step.Setup.Seed}, {FramesInto(host.Host.FastForward)} frames into it", WorldSnapshot.Take(engine)));
            }
            if (!hadControl && engine.Scenes.ActiveScene == GameScene.Name && GameManager.gameManager is { b_control: true, b_gameover: false } game)
            {
                hadControl = true;
                step.OnControl?.Invoke(game);
            }
        }
        if (GameManager.gameManager is { } ended) step.OnEnd?.Invoke(ended);
        return host.Driver.Finished.Value;
    }
}
