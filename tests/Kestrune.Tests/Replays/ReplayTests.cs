/*
 * Records runs by driving a GameHarness with a ReplayRecorder called after each frame, and plays
 * recordings back through a ReplayPlayer on a new HeadlessHost. Playback reports the first state
 * that differs from the recorded one, so most tests here record or load a run, play it, and expect
 * no difference and the same last state. The game keeps its managers in static fields, which
 * playback clears before it installs the game. A table of named runs links each recording in the
 * source tree to the settings that produced it.
 */
using Kestrune.Game.Meta;
using Kestrune.Game.Replay;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Replays;

/// <summary>
/// Recorded runs played back headless. The committed recordings pin the game's behaviour: a
/// change that alters it fails here, and is re-recorded on purpose with
/// <c>KESTRUNE_WRITE_REPLAYS=1 dotnet test --project tests/Kestrune.Tests -- --filter-class "*ReplayTests"</c>.
/// </summary>
public class ReplayTests
{
    /// <summary>The committed recordings: seed, character, upgrades, floors played (the run may end sooner).</summary>
    public static readonly (string Name, ulong Seed, int Character, int Upgrades, int Floors)[] Committed =
    [
        ("adventurer-3-floors", 2024, 0, 0, 3),
        ("archer-upgraded", 77, 1, 2, 4),
        ("knight-to-the-end", 9001, 3, 3, 40),
    ];

    /// <summary>
    /// Passes only names, and the test looks up the rest of the row with Single, so two rows with
    /// the same name would make it throw.
    /// </summary>
    public static TheoryData<string> CommittedNames()
    {
        var data = new TheoryData<string>();
        foreach (var c in Committed) data.Add(c.Name);
        return data;
    }

    /// <summary>
    /// Climbs from the test binaries to the folder that holds the solution file. Recordings are
    /// thus read from and written to the source tree, not to a copy in the build output. The climb
    /// ends when a drive root has no parent, and then throws.
    /// </summary>
    private static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestrune.sln"))) return Path.Combine(dir.FullName, "tests", "Kestrune.Tests", "Replays");
        throw new InvalidOperationException("the repository's root was not found above the test binaries");
    }

    private static string PathOf(string name) => Path.Combine(SourceFolder(), name + ".replay");

    /// <summary>Plays a run as a careful player through the screens, recording it.</summary>
    public static RunReplay Record(ulong seed, int character, int upgrades, int floors)
    {
        // Begins ahead of the run (toTheRun: false), because the character and upgrades have to be
        // set before the start buttons are clicked.
        using var h = new GameHarness(seed: seed, toTheRun: false, debug: false);
        var recorder = new ReplayRecorder("test");
        // Hooked up before the first frame, so the recorder has seen the start of the run when it
        // comes.
        h.Host.AfterFrame = () => recorder.AfterFrame(h.Engine);
        h.Host.Frames(2);
        var world = h.Engine.World.Find("WorldData")!.GetComponent<WorldData>()!;
        // The character is added only if missing, so the list of unlocked ones gets no duplicate.
        if (!world.unlockCharcterIDs.Contains(character)) world.unlockCharcterIDs.Add(character);
        world.charcterUpgrads[character] = upgrades;
        // The picked number and the picked prefab are two separate fields and must name the same
        // character. All of this has to be in place before the clicks below start the run.
        world.nowPickCharcterID = character;
        world.nowPickCharcter = world.charcterData.charcterPrefabs[character];
        h.Host.Click(h.Engine.World.Find("StartButton")!.Position);
        h.Host.Click(h.Engine.World.Find("GameStartButton")!.Position);
        h.UntilControl();
        // The floor count is an upper limit: the loop also ends at game over, or when ClearFloor
        // throws InvalidOperationException. What was recorded up to then is kept, so a request for
        // 40 floors can give a shorter run.
        for (var f = 0; f < floors && !h.Game.b_gameover; f++)
        {
            try { h.ClearFloor(); }
            catch (InvalidOperationException) { break; }
        }
        // A few frames after the last tap, so the recording ends on a settled state.
        for (var i = 0; i < 30 && !recorder.Done; i++) h.Host.Frame();
        return recorder.Replay ?? throw new InvalidOperationException("no run was recorded");
    }

    /// <summary>Plays a recording on a fresh engine with no data folder on disk.</summary>
    public static ReplayPlayer Play(RunReplay replay)
    {
        // These statics outlive an engine, so a manager left by an earlier game on this thread
        // would be found by the new one. They are cleared before Install.
        GameManager.gameManager = null;
        GameManager.StartInStartScene = false;
        PlayerSceneManager.playerSceneManager = null;
        // The host's seed is 1 for every recording; the seed of the run itself travels in the
        // recording handed to the player.
        var host = new HeadlessHost(new MemoryDataFolder(), seed: 1) { BuildDrawList = false };
        Kestrune.Game.KestruneGame.Install(host.Engine);
        var player = new ReplayPlayer(host.Engine, replay);
        // The player acts on both sides of a frame, so the two hooks must be set before the first
        // one runs.
        host.BeforeFrame = player.BeforeFrame;
        host.AfterFrame = player.AfterFrame;
        for (var guard = 0; !player.Done; guard++)
        {
            // Keeps a player that never finishes from looping forever. It may take 600 frames more
            // than recorded: a recording of 100 frames fails once 700 have been run.
            Assert.True(guard < replay.Frames + 600, $"the replay did not finish (frame {player.Frame} of {replay.Frames})");
            // Each frame lasts as long as the recording says, since the game's result depends on
            // frame lengths as well as on input.
            host.Frame(player.NextFrameSeconds);
        }
        // Leaves no finished game behind for the next test on this thread.
        GameManager.gameManager = null;
        GameManager.StartInStartScene = false;
        return player;
    }

    /// <summary>
    /// <see cref="Play"/> on a thread of its own, as another engine's game must be: a game's
    /// controller is per thread, and the live game of this thread is left as it is.
    /// </summary>
    public static ReplayPlayer PlayApart(RunReplay replay)
    {
        // Both locals are written by the other thread and read only after Join, which makes the
        // writes visible here.
        ReplayPlayer? player = null;
        Exception? failed = null;
        var thread = new Thread(() =>
        {
            // An exception that escaped a plain thread would end the whole test process. It is
            // kept and thrown again on the calling thread, wrapped so that its own stack trace
            // survives as the inner exception.
            try { player = Play(replay); }
            catch (Exception e) { failed = e; }
        });
        thread.Start();
        thread.Join();
        if (failed is not null) throw new InvalidOperationException("the replay failed", failed);
        return player!;
    }

    [Fact]
    public void Rewriting_the_committed_recordings_on_purpose()
    {
        // In an ordinary run this passes without touching a file. With the variable set to 1 it
        // overwrites each committed recording in the source tree.
        if (Environment.GetEnvironmentVariable("KESTRUNE_WRITE_REPLAYS") != "1") return;
        foreach (var c in Committed) File.WriteAllText(PathOf(c.Name), Record(c.Seed, c.Character, c.Upgrades, c.Floors).Write());
    }

    [Theory]
    [MemberData(nameof(CommittedNames))]
    public void Each_committed_recording_plays_back_to_its_recorded_end(string name)
    {
        var replay = RunReplay.Parse(File.ReadAllText(PathOf(name)), name);
        var setup = Committed.Single(c => c.Name == name);
        // Checks that the file was made with the settings in the table, so a changed row without a
        // new recording fails here, before playback.
        Assert.Equal((setup.Seed, setup.Character, setup.Upgrades), (replay.Seed, replay.Character, replay.Upgrades));
        // An almost empty recording would play back correctly whatever the game did.
        Assert.True(replay.Events.Count > 10, "the recording has hardly any input");

        var player = Play(replay);

        Assert.True(player.Difference is null, player.Difference);
        // Equal frame counts show that playback went to the end and did not stop early.
        Assert.Equal(replay.Frames, player.Frame);
        var want = replay.Final!.Value;
        var got = player.State!.Value;
        // The main fields are compared first for a short failure message; the full comparison
        // after it adds armor, crystals, taps and the game-over flag.
        Assert.Equal((want.Floor, want.Hp, want.Coins, want.Board), (got.Floor, got.Hp, got.Coins, got.Board));
        Assert.Equal(want, got);
    }

    [Fact]
    public void A_fresh_recording_plays_back_the_same_and_reads_back_as_written()
    {
        var replay = Record(31337, 2, 1, 2);
        Assert.Equal(31337UL, replay.Seed);
        var text = replay.Write();
        Assert.Equal(text, RunReplay.Parse(text).Write());
        // Plays the parsed text, not the recording in memory, so anything lost in writing would
        // show up as a difference.
        var player = Play(RunReplay.Parse(text));
        Assert.True(player.Difference is null, player.Difference);
        Assert.Equal(replay.Final, player.State);
    }

    [Fact]
    public void A_right_click_is_recorded_and_played_back_in_its_place()
    {
        using var h = new GameHarness(seed: 7, debug: false);
        var recorder = new ReplayRecorder("test");
        h.Host.AfterFrame = () => recorder.AfterFrame(h.Engine);
        h.UntilControl();
        // One canvas point serves both the right click and the click that closes the panel, so the
        // closing click lies over a board cell.
        var cell = h.CanvasOf(h.At(1, 1));
        h.Host.RightClick(cell);
        h.Host.Frames(3);
        Assert.True(h.Game.b_uiActive);
        // A tap on the panel's backdrop closes it; the tap after that is the board's.
        h.Host.Click(cell);
        Assert.False(h.Game.b_uiActive);
        h.Tap(h.At(1, 1));
        h.Host.Frames(60);
        // One counted tap after three clicks on the same cell: neither the right click nor the
        // closing click reached the board as a tap.
        Assert.Equal(1, h.Game.NowRoundClickNum);
        var replay = recorder.Replay!;

        var text = replay.Write();
        // Formatted with "R" and the invariant culture, so the expected text has the full float
        // and a decimal point whatever the machine's language.
        Assert.Contains($" details {cell.X.ToString("R", System.Globalization.CultureInfo.InvariantCulture)} ", text);
        Assert.Equal(text, RunReplay.Parse(text).Write());
        var player = Play(RunReplay.Parse(text));
        Assert.True(player.Difference is null, player.Difference);
        Assert.Equal(replay.States[^1].State, player.State);
    }

    [Fact]
    public void A_recording_of_hurried_clicks_whose_taps_wait_plays_back_the_same()
    {
        using var h = new GameHarness(seed: 4242, toTheRun: false, debug: false);
        var recorder = new ReplayRecorder("test");
        h.Host.AfterFrame = () => recorder.AfterFrame(h.Engine);
        h.Host.Frames(2);
        h.Host.Click(h.Engine.World.Find("StartButton")!.Position);
        h.Host.Click(h.Engine.World.Find("GameStartButton")!.Position);
        h.UntilControl();
        // A click every tenth of a second on what a careful player would tap, settled or not.
        var waited = 0;
        // At most 900 frames with a click on every sixth, so up to 150 clicks, most likely to land
        // while the board is still moving.
        for (var frame = 0; frame < 900 && !h.Game.b_gameover; frame++)
        {
            if (frame % 6 == 0 && h.Board.Count > 0)
            {
                var p = h.CanvasOf(h.Safest());
                // Press and release are both queued before the next frame runs, so one frame
                // receives the whole click.
                h.Host.PointerDown(p);
                h.Host.PointerUp(p);
            }
            h.Host.Frame();
            // Keeps the highest count seen after a frame, as waiting taps may all be used up by
            // the end.
            waited = Math.Max(waited, h.Game.waitingTaps.Count);
        }
        for (var i = 0; i < 30 && !recorder.Done; i++) h.Host.Frame();
        Assert.True(waited > 0, "no tap ever waited: the recording tells nothing about waiting taps");
        // Together with the check above, this makes sure the run had both waiting taps and taps
        // that counted; otherwise a match would prove little.
        Assert.True(h.Game.runTaps >= 5, $"the hurried clicks made only {h.Game.runTaps} counted taps");
        var replay = recorder.Replay!;

        var player = Play(RunReplay.Parse(replay.Write()));
        Assert.True(player.Difference is null, player.Difference);
        Assert.Equal(replay.Final, player.State);
    }

    /// <summary>
    /// Each name selects a case in the switch below, where "seed" is handled by the default branch.
    /// </summary>
    public static TheoryData<string> Alterations() => new() { "state", "tap", "seed" };

    [Theory]
    [MemberData(nameof(Alterations))]
    public void A_recording_that_no_longer_matches_stops_naming_the_first_frame_that_differs(string what)
    {
        var replay = RunReplay.Parse(File.ReadAllText(PathOf(Committed[0].Name)));
        // Writing and parsing gives an independent copy to alter. Its build name is changed as
        // well, so that the message can be checked for naming the recording's build.
        var altered = RunReplay.Parse(replay.Write());
        altered.Build = "an older build";
        int firstDifferent;
        switch (what)
        {
            case "state":
                // As if the game used to pay one coin more from the fourth change on.
                var (frame, state) = altered.States[4];
                // Only this one entry changes, so playback must agree with the states before it
                // and stop exactly at its frame.
                altered.States[4] = (frame, state with { Coins = state.Coins + 1 });
                firstDifferent = frame;
                break;
            case "tap":
                // The first press lands elsewhere, so the first tap does something else (or nothing).
                var press = altered.Events.FindIndex(e => e.Event.Kind == InputEventKind.PointerDown);
                var (at, down) = altered.Events[press];
                // The search starts at the press, which finds the release belonging to it. Both
                // are moved, so the click stays a complete click at the new point.
                var release = altered.Events.FindIndex(press, e => e.Event.Kind == InputEventKind.PointerUp);
                var elsewhere = new System.Numerics.Vector2(20, 600);
                altered.Events[press] = (at, InputEvent.Down(elsewhere));
                altered.Events[release] = (altered.Events[release].Frame, InputEvent.Up(elsewhere));
                // The difference can show only where a state is recorded, so it is expected at the
                // first state from the press on. With a press at frame 50 and states at 1, 48 and
                // 60, that is 60.
                firstDifferent = altered.States.First(s => s.Frame >= at && s.Frame > 1).Frame;
                break;
            default:
                // For example 2024 becomes 2025. The frame of the first difference is not worked
                // out here, and -1 makes the check on it below be skipped.
                altered.Seed += 1;
                // The first floor is dealt differently: it differs as soon as the board is filled.
                firstDifferent = -1;
                break;
        }

        var player = Play(altered);

        Assert.NotNull(player.Difference);
        Assert.Contains("recorded by build an older build", player.Difference);
        if (firstDifferent > 0) Assert.Contains($"at frame {firstDifferent}:", player.Difference);
        Assert.True(player.Frame < altered.Frames, "the replay should stop at the first difference");
        Assert.Contains("recorded floor", player.Difference);
    }
}
