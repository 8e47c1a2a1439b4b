/*
 * Drives a headless host into an exception thrown from a behaviour's Update and checks what is
 * left behind: the report file, the log lines, the preference flag and the save. Throw plants the
 * failing object, GuardedFrame runs the frame that trips over it, and Reports lists the files that
 * came out. A test that needs a later session builds another host over the same temporary folder,
 * since that folder carries the news from one session to the next. The last two tests throw
 * nothing and check the bounded histories of log lines and input events.
 */
using System.Numerics;
using Kestrune.Game;
using Kestrune.Game.Meta;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Kestrune.Tests.Meta;
using Kestrune.Tests.Screens;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Platform;

/// <summary>
/// An unhandled error in a frame leaves a report in the data folder and the save as it was, and
/// the next start tells the player where the report is, once.
/// </summary>
public class CrashReportTests
{
    /// <summary>
    /// Fails in each Update it gets, so a second guarded frame meets the same fault again. The
    /// message is repeated as a literal in the assertions and has to change there too.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("the board lost a cell");
    }

    /// <summary>
    /// Nothing is thrown here, despite the name: the object only joins the world, and the exception
    /// comes when the next frame calls its Update. Callers therefore follow it with GuardedFrame.
    /// </summary>
    private static void Throw(Engine engine)
    {
        var go = new GameObject("Thrower");
        go.AddComponent(new Thrower());
        engine.World.Add(go);
    }

    /// <summary>
    /// Gives sorted file names without their folder. The pattern is anchored at "crash-", so a
    /// report in the fallback folder, named "kestrune-crash-...", would not be listed.
    /// </summary>
    private static string[] Reports(string dir) => Directory.GetFiles(dir, "crash-*.log").Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void A_thrown_error_in_a_frame_writes_a_report_and_leaves_the_save_unchanged()
    {
        // The seed is fixed so that the report can be searched for "seed: 4242" below.
        using var h = new GameHarness(seed: 4242);
        // An older version number: the first write of the session differs, so there is a backup too.
        File.WriteAllText(h.Data.File("SaveData.txt"), ScreenDriver.Save(coin: 80, unlocked: [0, 3]).Replace("\"saveDataVersion\":0", "\"saveDataVersion\":7"));
        h.UntilControl();
        var target = h.Board[0];
        h.Tap(target);
        h.Host.Frames(30);
        // Marks a place in the log: the later check for save messages starts at this line and
        // ignores the saves made before it.
        h.Engine.Log.Write("just before the fault");
        // Both files are read after the tap has been played out and before the coin count is
        // changed in memory, so any write from here on shows up as different bytes.
        var save = File.ReadAllBytes(h.Data.File("SaveData.txt"));
        var backup = File.ReadAllBytes(h.Data.File(WorldData.BackupFileName));
        // Progress held only in memory, as a half-updated frame would leave it.
        h.Game.worldData.coin = 999_999;

        Throw(h.Engine);
        // The faulty object stays in the world, so two frames are tried. Both must return false,
        // and the single report asserted below shows that the second one wrote nothing more.
        Assert.False(h.Host.GuardedFrame());
        Assert.False(h.Host.GuardedFrame());

        Assert.True(h.Host.Crashed);
        // Close comes before the files are compared, so a save made while closing would be caught
        // as well. Its result is 1 after a crash.
        Assert.Equal(1, h.Host.Close());
        Assert.Equal(save, File.ReadAllBytes(h.Data.File("SaveData.txt")));
        Assert.Equal(backup, File.ReadAllBytes(h.Data.File(WorldData.BackupFileName)));
        // The text means "saved successfully". SkipWhile drops the lines up to the marker, because
        // the session's earlier saves may have logged the same message.
        Assert.DoesNotContain(h.Log.Lines.SkipWhile(l => l != "just before the fault"), l => l == "保存成功");

        var report = Assert.Single(Reports(h.Data.Path));
        // Eight date digits and six time digits with no counter after them: the plain name is used
        // when no report of that second exists yet.
        Assert.Matches(@"^crash-\d{8}-\d{6}\.log$", report);
        Assert.Equal(h.Data.File(report), h.Host.CrashReportPath);
        var text = File.ReadAllText(h.Data.File(report));
        Assert.Contains("seed: 4242", text);
        Assert.Contains("scene: " + GameScene.Name, text);
        Assert.Contains("System.InvalidOperationException: the board lost a cell", text);
        Assert.Contains(nameof(Thrower), text);
        // The tapped cell's canvas point is worked out again here and rounded to whole numbers,
        // the form in which the report lists its pointer events.
        var at = h.CanvasOf(target);
        Assert.Contains($"PointerDown {at.X:0} {at.Y:0}", text);
        Assert.Contains($"PointerUp {at.X:0} {at.Y:0}", text);
        Assert.Contains("just before the fault", text);
        Assert.Contains("error: the game stopped in frame", text);
        Assert.Contains("crash: a report was written: " + h.Data.File(report), h.Log.Lines);
        // This flag is how the crash is handed to the next session; the fallback test below
        // expects it to stay 0.
        Assert.Equal(1, h.Engine.Prefs.GetInt(CrashReport.UntoldKey));
    }

    [Fact]
    public void The_next_start_says_where_the_report_is_once()
    {
        using var temp = new TempDataFolder();
        string? reportPath;
        {
            // The block limits the first host to its own session; only the report path is kept for
            // comparing with what the later sessions say.
            var first = new HeadlessHost(new DataFolder(temp.Path));
            first.Engine.Log.Write("a line of the first session");
            Throw(first.Engine);
            Assert.False(first.GuardedFrame());
            reportPath = first.CrashReportPath;
        }
        Assert.NotNull(reportPath);

        (bool Shown, string Text, HeadlessHost Host) Start()
        {
            var host = new HeadlessHost(new DataFolder(temp.Path));
            // This flag is static and outlives the host, so it is set before the game is installed
            // and put back in the finally block for the tests that follow.
            GameManager.StartInStartScene = false;
            KestruneGame.Install(host.Engine);
            // The start scene's object is looked up only after two frames have run, as the notice
            // is read from the running scene.
            host.Frames(2);
            var start = host.World.Find(StartSceneManager.ObjectName)!.GetComponent<StartSceneManager>()!;
            return (start.CrashNotice!.ActiveInHierarchy, start.CrashNoticeText!.Text, host);
        }

        try
        {
            var next = Start();
            Assert.True(next.Shown);
            Assert.Contains(reportPath, next.Text);
            Assert.Contains("错误报告", next.Text);
            // The log names the report too, so the path can be found without the notice on screen.
            Assert.Contains("crash: the last session ended with an error; its report is " + reportPath, next.Host.Log.Lines);
            // A tap closes it.
            next.Host.Click(StartScene.CrashNoticeCenter);
            Assert.False(next.Host.World.Find(StartSceneManager.ObjectName)!.GetComponent<StartSceneManager>()!.CrashNotice!.ActiveInHierarchy);

            // A third session on the same folder, begun after the notice has been both shown and
            // tapped away. It must neither show the notice nor log any line starting with
            // "crash:".
            var after = Start();
            Assert.False(after.Shown);
            Assert.DoesNotContain(after.Host.Log.Lines, l => l.StartsWith("crash:", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion above fails, so the static flag doesn't leak into other
            // tests.
            GameManager.StartInStartScene = false;
        }
        // Telling the player must not use up the report: the file is still there after two more
        // starts.
        Assert.True(File.Exists(reportPath));
    }

    [Fact]
    public void A_second_crash_in_the_same_second_keeps_the_first_report()
    {
        using var temp = new TempDataFolder();
        // Both sessions read this one frozen time, so both ask for the same file name and the
        // second has to find another.
        var at = new DateTime(2026, 12, 23, 19, 30, 5);
        string?[] paths = new string?[2];
        for (var i = 0; i < 2; i++)
        {
            // A fresh host for each pass stands for a new session; the shared folder is what makes
            // the names collide.
            var host = new HeadlessHost(new DataFolder(temp.Path)) { Clock = () => at };
            host.Engine.Log.Write($"session {i}");
            Throw(host.Engine);
            host.GuardedFrame();
            paths[i] = host.CrashReportPath;
        }
        // The second report comes first in the list because '-' sorts before '.', so
        // "...193005-2.log" precedes "...193005.log".
        Assert.Equal(["crash-20261223-193005-2.log", "crash-20261223-193005.log"], Reports(temp.Path));
        // The paths are indexed by session, so these two lines show that the first file still
        // holds its own log and was not overwritten.
        Assert.Contains("session 0", File.ReadAllText(paths[0]!));
        Assert.Contains("session 1", File.ReadAllText(paths[1]!));
    }

    [Fact]
    public void A_folder_that_takes_no_writes_gets_the_report_in_the_log_instead()
    {
        using var temp = new TempDataFolder();
        // The folder is set to fail at the flush step, after a write has begun, so the empty list
        // below also shows that no half-written report is left under a report's name.
        var host = new HeadlessHost(new CrashingDataFolder(temp.Path) { CrashAt = CrashingDataFolder.Step.FlushToDisk });
        Throw(host.Engine);

        Assert.False(host.GuardedFrame());

        Assert.Null(host.CrashReportPath);
        Assert.Empty(Reports(temp.Path));
        Assert.Contains(host.Log.Lines, l => l.StartsWith($"crash: the report could not be written in {temp.Path}: ", StringComparison.Ordinal));
        // Heading and error message are looked for in the same entry, so the whole report has to
        // be logged as one line item and not split up.
        Assert.Contains(host.Log.Lines, l => l.StartsWith("Kestrune crash report", StringComparison.Ordinal) && l.Contains("the board lost a cell"));
    }

    [Fact]
    public void A_folder_that_takes_no_writes_sends_the_report_to_the_fallback_folder_and_the_game_still_ends()
    {
        using var temp = new TempDataFolder();
        using var elsewhere = new TempDataFolder();
        var host = new HeadlessHost(new CrashingDataFolder(temp.Path) { CrashAt = CrashingDataFolder.Step.FlushToDisk })
        {
            // With a fallback set, the same failing folder leads to a file elsewhere; the test
            // above leaves it unset and gets the text in the log.
            CrashFallback = elsewhere.Folder,
            Clock = () => new DateTime(2026, 12, 23, 19, 30, 5),
        };
        Throw(host.Engine);

        Assert.False(host.GuardedFrame());

        Assert.Equal(1, host.Close());
        Assert.Empty(Reports(temp.Path));
        Assert.Equal(elsewhere.File("kestrune-crash-20261223-193005.log"), host.CrashReportPath);
        Assert.Contains("the board lost a cell", File.ReadAllText(host.CrashReportPath!));
        Assert.Contains("crash: a report was written: " + host.CrashReportPath, host.Log.Lines);
        // Not marked: the next start looks for reports in the data folder only.
        Assert.Equal(0, host.Engine.Prefs.GetInt(CrashReport.UntoldKey));
    }

    [Fact]
    public void A_folder_only_in_memory_names_no_file_in_it_and_sends_the_report_to_the_fallback_folder()
    {
        using var elsewhere = new TempDataFolder();
        // Without a fallback the report text must end up in the log; with one it must end up in a
        // file. The null pass writes no file, so the second pass still gets the name without a
        // counter.
        foreach (var fallback in new[] { null, elsewhere.Folder })
        {
            var host = new HeadlessHost(new MemoryDataFolder()) { CrashFallback = fallback, Clock = () => new DateTime(2026, 12, 23, 19, 30, 5) };
            Throw(host.Engine);

            Assert.False(host.GuardedFrame());

            Assert.Contains("crash: no report is written in this session's data folder, which is only in memory", host.Log.Lines);
            // A path under the in-memory root would point the player to a file that does not exist
            // on disk, so no such line may be logged.
            Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("crash: a report was written: " + host.Engine.Data.Root, StringComparison.Ordinal));
            if (fallback is null)
            {
                Assert.Null(host.CrashReportPath);
                Assert.Contains(host.Log.Lines, l => l.StartsWith("Kestrune crash report", StringComparison.Ordinal) && l.Contains("the board lost a cell"));
            }
            else
            {
                Assert.Equal(elsewhere.File("kestrune-crash-20261223-193005.log"), host.CrashReportPath);
                Assert.Contains("the board lost a cell", File.ReadAllText(host.CrashReportPath!));
            }
        }
    }

    /// <summary>
    /// Pairs of lines written and lines expected to be kept: none, fewer than the limit, exactly
    /// the limit, and well over it.
    /// </summary>
    public static TheoryData<int, int> LineCounts => new() { { 0, 0 }, { 5, 5 }, { 200, 200 }, { 450, 200 } };

    [Theory]
    [MemberData(nameof(LineCounts))]
    public void The_report_keeps_the_last_200_log_lines_oldest_first(int written, int kept)
    {
        var recent = new RecentLogLines();
        for (var i = 0; i < written; i++) recent.Write("line " + i);
        Assert.Equal(Enumerable.Range(written - kept, kept).Select(i => "line " + i), recent.Snapshot());
    }

    /// <summary>
    /// The three moves merge into one entry, giving 60 + 1 + 1 + 1 = 63 events. The list must be
    /// cut to RecentCapacity, which holds as a test only while that capacity is at most 63.
    /// </summary>
    [Fact]
    public void The_last_inputs_are_kept_in_order_with_a_run_of_moves_as_its_last()
    {
        using var temp = new TempDataFolder();
        var host = new HeadlessHost(temp.Folder);
        // Presses alone (no releases), so the list holds exactly the events written here.
        for (var i = 0; i < 60; i++) host.KeyDown(Key.Enter);
        host.PointerMove(new Vector2(1, 1));
        host.PointerMove(new Vector2(2, 2));
        host.PointerMove(new Vector2(3, 3));
        host.PointerDown(new Vector2(3, 3));
        host.KeyDown(Key.Escape);
        host.Frame();

        var events = host.Engine.Input.RecentEvents().Select(e => e.Event).ToList();
        Assert.Equal(InputState.RecentCapacity, events.Count);
        Assert.Equal(
            [InputEvent.KeyPress(Key.Enter), InputEvent.Move(new Vector2(3, 3)), InputEvent.Down(new Vector2(3, 3)), InputEvent.KeyPress(Key.Escape)],
            events[^4..]);
        // What is left before the last three entries must be Enter presses only, so the cut took
        // the oldest events and no extra move survived.
        Assert.All(events[..^3], e => Assert.Equal(InputEvent.KeyPress(Key.Enter), e));
    }
}
