/*
 * Checks that runs are recorded while played, stored beside their history row and able to be
 * played back to the same end. The playing tests finish a run, fetch its row through Written once
 * the writer is idle, load the recording by row id and replay it apart from the live game, where a
 * null Difference means that no mismatch was found. The remaining tests work on database files
 * directly: Scalar inspects or alters them over its own connection, and RunHistoryDatabase.Open
 * must then update, accept or refuse them. Damage to a recording must surface when it is loaded,
 * not when runs are listed.
 */
using Kestrune.Game.History;
using Kestrune.Game.Meta;
using Kestrune.Game.Replay;
using Kestrune.Game.Run;
using Kestrune.Tests.Replays;
using Kestrune.Tests.Run;
using Kestrune.Tests.Screens;
using Kestrune.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Kestrune.Tests.History;

/// <summary>
/// Every run is recorded as it is played and kept with its row: the recording plays back to the
/// end the row names, a run of sixty taps takes a few kilobytes, and an old history keeps working.
/// </summary>
public class RunRecordingTests
{
    private static RunHistory History(GameHarness h) => h.Engine.World.Find(RunHistory.ObjectName)!.GetComponent<RunHistory>()!;

    /// <summary>
    /// Returns the newest row, and only after the writer is idle, since a read straight after the
    /// run's end could find the previous run or none. The writer's own problem text becomes the
    /// failure message.
    /// </summary>
    private static RunEntry Written(GameHarness h)
    {
        var history = History(h);
        Assert.True(history.writer!.WaitIdle(TimeSpan.FromSeconds(10)), history.writer.Problem);
        return history.database!.Recent(1).Single();
    }

    [Fact]
    public void A_run_of_sixty_taps_is_kept_with_its_row_in_a_few_kilobytes_and_plays_back_to_the_row_s_end()
    {
        // The heavy knight with every upgrade goes deep enough for sixty taps.
        using var h = new GameHarness(seed: 1, debug: false, toTheRun: false);
        h.Host.Frames(2);
        var world = h.Engine.World.Find("WorldData")!.GetComponent<WorldData>()!;
        // The character is set up by hand before the run is started from the screens. The picked
        // id and the picked prefab are separate fields, so both must point at character 3.
        world.unlockCharcterIDs.Add(3);
        world.charcterUpgrads[3] = 3;
        world.nowPickCharcterID = 3;
        world.nowPickCharcter = world.charcterData.charcterPrefabs[3];
        h.Host.Click(h.Engine.World.Find("StartButton")!.Position);
        h.Host.Click(h.Engine.World.Find("GameStartButton")!.Position);
        h.UntilControl();
        while (h.Game.runTaps < 60 && !h.Game.b_gameover)
        {
            // ClearFloor throws when it cannot finish a floor. That only ends the loop; the check
            // below decides whether enough taps were made.
            try { h.ClearFloor(); }
            catch (InvalidOperationException) { break; }
        }
        Assert.True(h.Game.runTaps >= 60, $"the run ended after {h.Game.runTaps} taps");
        // Taken while the run's recording is still the current one; it is used later to report the
        // number of frames.
        var recording = History(h).Recording;
        Assert.NotNull(recording);
        // A run that is already lost has had its end recorded, so only a live one is left here.
        // Either way there is one row to read.
        if (!h.Game.b_gameover) h.Game.ExitDungen();
        h.Host.Frames(3);

        var row = Written(h);
        Assert.True(row.HasRecording);

        // Without pooling, disposing the connection really closes it, so no idle handle to the
        // history file stays behind.
        using (var c = new SqliteConnection("Data Source=" + History(h).database!.Path + ";Pooling=False"))
        {
            c.Open();
            using var q = c.CreateCommand();
            q.CommandText = "SELECT length(data) FROM recordings WHERE run_id = " + row.RowId;
            var bytes = Convert.ToInt64(q.ExecuteScalar());
            // For sixty taps, 4096 bytes comes to about 68 bytes a tap.
            Assert.True(bytes <= 4096, $"a run of {row.Taps} taps took {bytes} bytes");
            TestContext.Current.SendDiagnosticMessage($"history: a run of {row.Taps} taps and {recording!.Frames} frames keeps a recording of {bytes} bytes");
        }
        var stored = History(h).database!.LoadRecording(row.RowId)!;
        Assert.Equal((row.Seed, row.Character, row.Upgrades), (stored.Seed, stored.Character, stored.Upgrades));
        var player = ReplayTests.PlayApart(stored);
        Assert.True(player.Difference is null, player.Difference);
        // The replay's last state is compared with the row, which was stored separately from the
        // recording, so the two must agree on how the run ended.
        Assert.Equal((row.Floor, row.Coins, row.Taps), (player.State!.Value.Floor, player.State.Value.Coins, player.State.Value.Taps));
    }

    [Fact]
    public void A_lost_run_is_recorded_to_the_frame_it_was_lost_and_the_next_run_gets_a_recording_of_its_own()
    {
        using var h = new GameHarness(seed: 5150, debug: false);
        h.UntilControl();
        // Straight at the strongest enemy, floor after floor, until the run is lost.
        for (var i = 0; i < 400 && !h.Game.b_gameover; i++)
        {
            // Settling can itself end the run or leave an empty board, so both are checked again
            // before tapping. Such a pass still uses up one of the 400, which keeps the loop
            // finite.
            h.UntilSettled();
            if (h.Game.b_gameover || h.Board.Count == 0) continue;
            // Anything but an enemy ranks as -1: among hit points 3 and 7 and another object, the
            // 7 is tapped. With no enemies left, the first object on the board is.
            h.Tap(h.Board.OrderByDescending(o => o is Kestrune.Game.Objects.DO_EnemyScipt e ? e.hp : -1).First());
        }
        Assert.True(h.Game.b_gameover, "the run was never lost");
        h.Host.Frames(2);
        var lost = Written(h);
        Assert.Equal(RunEnd.GameOver, lost.End);
        var replay = History(h).database!.LoadRecording(lost.RowId)!;
        // The final state must already be over; a recording closed one step too early would replay
        // without a difference and still miss the loss.
        Assert.True(replay.Final!.Value.Over, "the recording stops before the run was lost");
        var player = ReplayTests.PlayApart(replay);
        Assert.True(player.Difference is null, player.Difference);
        Assert.True(player.Game is { b_gameover: true } || player.State!.Value.Over);

        // The run starts over in place: a recording of its own, from its own first frame.
        Assert.True(h.Host.RunUntil(() => GameManager.gameManager is { b_control: true, b_gameover: false }, 10));
        h.ClearFloor();
        h.Game.ExitDungen();
        h.Host.Frames(3);
        var next = Written(h);
        Assert.NotEqual(lost.RowId, next.RowId);
        var again = History(h).database!.LoadRecording(next.RowId)!;
        Assert.Equal(next.Seed, again.Seed);
        Assert.True(ReplayTests.PlayApart(again).Difference is null);
    }

    /// <summary>
    /// Returns the first column of the first row, or null when the statement gives no rows, so it
    /// serves for changes to the file as well as for queries. Every call opens and closes its own
    /// unpooled connection, leaving nothing open for the next step.
    /// </summary>
    private static object? Scalar(string path, string sql)
    {
        using var c = new SqliteConnection("Data Source=" + path + ";Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = sql;
        return q.ExecuteScalar();
    }

    /// <summary>
    /// Opening the file is what updates it. The version must go from 1 to 2 while the runs stay the
    /// same, old runs must simply have no recording, and a new run must be able to store one.
    /// </summary>
    [Fact]
    public void A_history_of_the_first_layout_is_brought_up_to_date_and_keeps_its_runs()
    {
        using var folder = new TempDataFolder();
        var path = folder.File(RunHistoryDatabase.FileName);
        // Works on a copy, because the update changes the file and the fixture has to stay at
        // version 1.
        File.Copy(Path.Combine(DamagedHistoryTests.FixtureFolder(), "history-40-runs.db"), path);
        Assert.Equal(1L, Scalar(path, "SELECT version FROM schema_version"));
        // Joins id, seed and floor of the runs into one text, so id 1, seed 23 and floor 4 give
        // 1234. Comparing it before and after the update shows a lost or altered run.
        var before = Scalar(path, "SELECT group_concat(id || seed || floor, ',') FROM runs");

        var db = RunHistoryDatabase.Open(path, out var problem);
        Assert.Null(problem);
        Assert.Equal(2L, Scalar(path, "SELECT version FROM schema_version"));
        Assert.Equal(before, Scalar(path, "SELECT group_concat(id || seed || floor, ',') FROM runs"));
        var old = db!.Recent(100);
        Assert.Equal(40, old.Count);
        Assert.All(old, r => Assert.False(r.Watchable));
        Assert.Null(db.LoadRecording(old[0].RowId));

        var replay = ReplayTests.Record(2024, 0, 0, 1);
        // Reuses an old run's values for a new row: the row id is reset to 0 and the database
        // gives the run its own, which makes 41 runs from 40.
        Assert.True(db.Add(old[0] with { Recording = replay, RowId = 0 }));
        var added = db.Recent(1).Single();
        Assert.True(added.HasRecording);
        // Recordings are stored in compact form, so the loaded one is compared with the compacted
        // original, byte for byte as written out.
        Assert.Equal(ReplayBlob.Compact(replay).Write(), db.LoadRecording(added.RowId)!.Write());
        // Opened again, it is of this layout and needs nothing.
        Assert.NotNull(RunHistoryDatabase.Open(path, out problem));
        Assert.Null(problem);
        Assert.Equal(41, db.Count());
    }

    /// <summary>
    /// The reason is matched as a part of the message. An extra column is refused when it is
    /// required: owner is NOT NULL without a default, so an insert of only run_id and data would
    /// fail.
    /// </summary>
    public static TheoryData<string, string> OddLayouts() => new()
    {
        // what is done to a layout 2 file, what the refusal says
        { "DROP TABLE recordings", "no recordings table" },
        { "DROP TABLE recordings; CREATE TABLE recordings (id INTEGER PRIMARY KEY, data BLOB)", "the recordings table is not run_id and data" },
        { "DROP TABLE recordings; CREATE TABLE recordings (run_id INTEGER PRIMARY KEY, data BLOB, owner TEXT NOT NULL)", "the recordings table needs owner" },
        { "ALTER TABLE runs DROP COLUMN daily", "the runs table has no daily" },
        // A first layout that already has a column the update would add is of no known layout.
        { "ALTER TABLE runs DROP COLUMN daily; ALTER TABLE runs ADD COLUMN daily INTEGER; UPDATE schema_version SET version = 1", "already has a daily column" },
    };

    [Theory]
    [MemberData(nameof(OddLayouts))]
    public void A_history_of_an_unknown_second_layout_is_refused_and_left_as_it_was(string change, string reason)
    {
        using var folder = new TempDataFolder();
        var path = folder.File(RunHistoryDatabase.FileName);
        Assert.NotNull(RunHistoryDatabase.Open(path, out _));
        Scalar(path, change);
        // Moves the changes out of the write-ahead log into the main file. Otherwise the bytes
        // read next might lack them, and a later checkpoint could alter the file without any fault
        // in the refusal.
        Scalar(path, "PRAGMA wal_checkpoint(TRUNCATE)");
        var bytes = File.ReadAllBytes(path);
        Assert.Null(RunHistoryDatabase.Open(path, out var problem));
        Assert.Contains(reason, problem);
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    /// <summary>
    /// Covers a value of the wrong type, a few stray bytes and a blob of 17 million zeros. The
    /// first and last are turned away as not packed; the five bytes give an error that names a
    /// line.
    /// </summary>
    public static TheoryData<string, string> DamagedRecordings() => new()
    {
        { "UPDATE recordings SET data = 'text'", "not a packed recording" },
        { "UPDATE recordings SET data = x'0102030405'", "line 1" },
        { "UPDATE recordings SET data = zeroblob(17000000)", "not a packed recording" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecordings))]
    public void A_damaged_recording_is_refused_and_its_run_is_still_listed(string damage, string reason)
    {
        using var folder = new TempDataFolder();
        var db = RunHistoryDatabase.Open(folder.File(RunHistoryDatabase.FileName), out _)!;
        Assert.True(db.Add(new RunEntry { EndedAt = DateTimeOffset.UnixEpoch, CharacterName = "x", Seed = 2024, Recording = ReplayTests.Record(2024, 0, 0, 1) }));
        // The statement has no WHERE clause, which is fine with a single recording in the file.
        Scalar(db.Path, damage);
        var run = db.Recent(1).Single();
        // The run is still reported as having a recording, since listing does not unpack it; the
        // error comes only from LoadRecording.
        Assert.True(run.HasRecording);
        var e = Assert.Throws<ReplayFormatException>(() => db.LoadRecording(run.RowId));
        Assert.Contains(reason, e.Message);
    }
}
