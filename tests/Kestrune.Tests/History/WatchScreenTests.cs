/*
 * Drives the screen that plays back a kept run, from the statistics list to the end of the
 * playback. PlayedAndListed does the shared part: it plays and leaves a real run, waits until it
 * is written, opens the list and clicks the first row, optionally swapping that row beforehand.
 * The tests then work the watch screen by clicks and keys and read its manager, whose viewer holds
 * the frame, the state and any difference from the recording. The row returned by the helper is
 * the yardstick for how playback should end.
 */
using Kestrune.Game.History;
using Kestrune.Game.Meta;
using Kestrune.Game.Replay;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Tests.Replays;
using Kestrune.Tests.Run;
using Kestrune.Tests.Screens;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.History;

/// <summary>
/// Watching a kept run from the statistics screen: it plays to the end the run had, pauses,
/// steps a tap at a time, changes speed, writes the recording out, and says so when the
/// recording no longer matches the game.
/// </summary>
public class WatchScreenTests
{
    /// <summary>A run of two floors played from the character screen and left, then the statistics screen.</summary>
    private static (ScreenDriver Screens, RunEntry Run) PlayedAndListed(Func<RunHistory, RunEntry, RunEntry>? change = null)
    {
        // The caller owns the returned driver and disposes it.
        var s = new ScreenDriver().OnCharacterScreen();
        s.Click(s.Screen.GameStartButton);
        var h = s.Harness;
        h.UntilControl();
        h.ClearFloor();
        h.ClearFloor();
        h.UntilSettled();
        h.Game.ExitDungen();
        h.Host.Frames(3);
        var history = s.Engine.World.Find(RunHistory.ObjectName)!.GetComponent<RunHistory>()!;
        // The statistics must be opened after the write, or the listed row might not be the stored
        // one with its recording.
        Assert.True(history.writer!.WaitIdle(TimeSpan.FromSeconds(10)));
        s.Press(Key.S);
        s.Host.Frame();
        Assert.Equal(StatsScene.Name, s.ActiveScene);
        var stats = s.Engine.World.Find(StatsSceneManager.ObjectName)!.GetComponent<StatsSceneManager>()!;
        var run = stats.runs[0];
        Assert.True(run.Watchable);
        // The swap has to happen between listing and clicking, because the click opens whatever
        // entry the list then holds. The caller still gets the unchanged run.
        if (change is not null) stats.runs[0] = change(history, run);
        s.Click(s.Engine.World.Find("Run0")!);
        s.Host.Frame();
        Assert.Equal(WatchScene.Name, s.ActiveScene);
        return (s, run);
    }

    private static WatchSceneManager Watch(ScreenDriver s) => s.Engine.World.Find(WatchSceneManager.ObjectName)!.GetComponent<WatchSceneManager>()!;

    [Fact]
    public void A_kept_run_plays_to_its_end_at_eight_times_and_ends_as_the_run_did()
    {
        var (s, run) = PlayedAndListed();
        using var _ = s;
        var w = Watch(s);
        s.Click(s.Engine.World.Find("Speed8")!);
        Assert.Equal(8, w.speed);
        var frames = w.viewer!.Frames;
        // At eight times speed and 60 frames a second, 4800 frames need 10 seconds; the extra 10
        // are slack, so this run would get 20.
        Assert.True(s.Host.RunUntil(() => w.viewer!.Ended, frames / 8f / 60 + 10));
        Assert.Null(w.viewer!.Difference);
        // Playback must reach the last frame as well as report its end, which rules out an early
        // stop.
        Assert.Equal(frames, w.viewer.Frame);
        Assert.Equal((run.Floor, run.Coins, run.Taps), (w.viewer.State!.Value.Floor, w.viewer.State.Value.Coins, w.viewer.State.Value.Taps));
        Assert.Contains("播放完毕", w.statusText.Text);
        Assert.False(w.problemPanel.ActiveSelf);
        // The picture is the run's own: its board's cells are drawn from the watched game.
        Assert.True(w.picture.Count > 20, $"the picture holds {w.picture.Count} things");
        Assert.Contains(s.Host.DrawList.Commands, c => c.Source is Kestrune.Platform.SpriteRenderer);
        // Back to the list.
        s.Click(s.Engine.World.Find("BackButton")!);
        s.Host.Frame();
        Assert.Equal(StatsScene.Name, s.ActiveScene);
    }

    /// <summary>
    /// Pausing must freeze the frame even though the host keeps running. Stepping by button or by
    /// the right arrow must advance one tap and leave the playback paused.
    /// </summary>
    [Fact]
    public void Pause_holds_the_picture_and_a_step_plays_one_tap()
    {
        var (s, _) = PlayedAndListed();
        using var _s = s;
        var w = Watch(s);
        s.Press(Key.Space);
        Assert.False(w.playing);
        var frame = w.viewer!.Frame;
        s.Host.Frames(30);
        Assert.Equal(frame, w.viewer.Frame);
        // The state is read again after the step rather than kept, as the comparison needs the tap
        // count from before it.
        var taps = w.viewer.State!.Value.Taps;
        s.Click(s.Engine.World.Find("StepButton")!);
        Assert.Equal(taps + 1, w.viewer.State!.Value.Taps);
        var afterOne = w.viewer.Frame;
        s.Press(Key.Right);
        Assert.Equal(taps + 2, w.viewer.State!.Value.Taps);
        Assert.True(w.viewer.Frame > afterOne);
        Assert.False(w.playing);
    }

    /// <summary>
    /// The exported file is parsed and replayed without the watch screen or the database, so it has
    /// to be complete by itself. The seed button is checked against the same run.
    /// </summary>
    [Fact]
    public void A_run_written_out_is_a_recording_file_that_plays_back_to_the_same_end()
    {
        var (s, run) = PlayedAndListed();
        using var _ = s;
        var w = Watch(s);
        s.Click(s.Engine.World.Find("ExportButton")!);
        Assert.NotNull(w.exported);
        Assert.StartsWith("run-", w.exported);
        Assert.Contains("已导出到数据文件夹", w.statusText.Text);
        var file = s.Harness.Data.File(w.exported!);
        var replay = RunReplay.Parse(File.ReadAllBytes(file), file);
        Assert.Equal(run.Seed, replay.Seed);
        var player = ReplayTests.PlayApart(replay);
        Assert.True(player.Difference is null, player.Difference);
        Assert.Equal((run.Floor, run.Coins, run.Taps), (player.State!.Value.Floor, player.State.Value.Coins, player.State.Value.Taps));

        s.Click(s.Engine.World.Find("SeedButton")!);
        // The seed is expected as plain digits in the invariant culture, whatever the machine's
        // regional settings.
        Assert.Equal(run.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Engine.ReadClipboard());
    }

    /// <summary>
    /// A mismatch ends playback early, opens the problem panel and names the build stored in the
    /// recording.
    /// </summary>
    [Fact]
    public void A_recording_the_game_no_longer_plays_as_it_was_played_is_said_so_and_stopped()
    {
        var (s, _) = PlayedAndListed((history, run) =>
        {
            // As if another build had dealt one more coin by the fifth change of state.
            var altered = history.database!.LoadRecording(run.RowId)!;
            altered.Build = "0.9-old";
            // Index 4 is the fifth change. Its frame stays the same and only the coins go up by
            // one, so the replay reaches that frame with, say, 3 coins where the recording claims
            // 4.
            var (frame, state) = altered.States[4];
            altered.States[4] = (frame, state with { Coins = state.Coins + 1 });
            // The altered recording travels inside the list entry and is not saved, so the viewer
            // must play the one attached to the entry and not load it again by row id.
            return run with { Recording = altered };
        });
        using var _ = s;
        var w = Watch(s);
        // Ended also turns true when playback stops on a difference, so the check that follows is
        // what tells this from a normal finish.
        Assert.True(s.Host.RunUntil(() => w.viewer!.Ended, 30));
        Assert.NotNull(w.viewer!.Difference);
        Assert.True(w.problemPanel.ActiveSelf);
        Assert.Contains("不再相符", w.problemText.Text);
        Assert.Contains("0.9-old", w.problemText.Text);
        Assert.Contains("与录像不符", w.statusText.Text);
    }
}
