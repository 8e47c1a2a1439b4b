/*
 * Checks how WorldData writes, restores and sets aside the save and its backup, using real files
 * in a data folder. Most tests take a WorldDataFixture with its clock held at one moment, lay out
 * files and call InitSaveData, then SaveData, RestoreBackup or StartAnew. InitSaveData has to come
 * first: it either loads the save or fills LoadProblem, Backup and BackupProblem, which describe
 * what recovery is possible. Results are read back from the returned flag, the files' contents and
 * the folder's listing. The last two tests take the same recovery through the start screen with
 * ScreenDriver.
 */
using System.Text;
using Kestrune.Game.Meta;
using Kestrune.Platform.Storage;
using Kestrune.Tests.Screens;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Meta;

/// <summary>
/// Every write keeps the save it replaces as the backup; an unusable save can be swapped for the
/// backup, or set aside for a new start, and no file is ever deleted on the way.
/// </summary>
public class SaveBackupTests
{
    private static readonly DateTime At = new(2026, 12, 23, 19, 5, 7);
    /// <summary>
    /// The value of At as it appears in the names of files set aside, so 19:05:07 ends it with
    /// 190507. Change the two together, or the expected names no longer match.
    /// </summary>
    private const string Stamp = "20261223-190507";
    /// <summary>
    /// Ends inside the name of the third key, so it can't be parsed as a whole object although it
    /// begins like a real save.
    /// </summary>
    private const string Broken = "{\"coin\":12,\"nowPickCharcterID\":0,\"unlockCh";

    /// <summary>
    /// The best value lands at index 2 of the eight, next to a fixed 1 at index 0. With best: 9 the
    /// highest is therefore 9, which proves that the whole list is searched and not just its first
    /// entry.
    /// </summary>
    private static string Save(int coin, int best = 0) => ScreenDriver.Save(coin: coin, unlocked: [0, 2], best: [1, 0, best, 0, 0, 0, 0, 0]);

    private static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// The clock is set before the test can call anything on World, so each name given to a file
    /// set aside carries Stamp.
    /// </summary>
    private static WorldDataFixture Fixture(Func<string, DataFolder>? folder = null)
    {
        var f = new WorldDataFixture(folder);
        f.World.Clock = () => At;
        return f;
    }

    private static void WriteFile(WorldDataFixture f, string name, string text) => File.WriteAllText(Path.Combine(f.Dir, name), text);

    private static string ReadFile(WorldDataFixture f, string name) => File.ReadAllText(Path.Combine(f.Dir, name));

    [Fact]
    public void Each_write_keeps_the_save_it_replaces_as_the_backup_byte_for_byte()
    {
        using var f = Fixture();
        // A byte-order mark and a different order of keys: the backup is the file, not a re-serialised record.
        var first = "\uFEFF" + Save(30).Replace("\"saveDataVersion\":0", "\"saveDataVersion\":0 ");
        f.WriteSave(first);
        Assert.True(f.World.InitSaveData());

        f.World.coin = 45;
        Assert.True(f.World.SaveData());
        // Compared as bytes because File.ReadAllText drops a leading byte-order mark, and its loss
        // would go unseen in a text comparison.
        Assert.Equal(Bytes(first), File.ReadAllBytes(Path.Combine(f.Dir, WorldData.BackupFileName)));
        var second = f.SaveText();
        Assert.Contains("\"coin\":45", second);

        f.World.coin = 60;
        Assert.True(f.World.SaveData());
        // The backup moves on by one step with each changed write: after 30, 45 and 60 coins it
        // holds the 45, and the 30 is gone.
        Assert.Equal(second, ReadFile(f, WorldData.BackupFileName));
        Assert.Contains("\"coin\":60", f.SaveText());
        Assert.Equal(["SaveData.txt", WorldData.BackupFileName], f.FileNames());
    }

    [Fact]
    public void Writing_the_same_save_again_keeps_the_older_backup()
    {
        using var f = Fixture();
        f.WriteSave(Save(30));
        Assert.True(f.World.InitSaveData());
        f.World.coin = 45;
        Assert.True(f.World.SaveData());
        // This write has the same content as the file it meets. If it renewed the backup, both
        // files would hold 45 coins and the only copy with 30 would be lost.
        Assert.True(f.World.SaveData());
        Assert.Equal(Save(30), ReadFile(f, WorldData.BackupFileName));
    }

    [Fact]
    public void A_first_launch_writes_no_backup()
    {
        using var f = Fixture();
        // With an empty folder InitSaveData itself writes the new save and succeeds; there was no
        // earlier file to keep.
        Assert.True(f.World.InitSaveData());
        Assert.Equal(["SaveData.txt"], f.FileNames());
    }

    [Fact]
    public void A_save_spoilt_on_disk_between_writes_never_becomes_the_backup()
    {
        using var f = Fixture();
        f.WriteSave(Save(30));
        Assert.True(f.World.InitSaveData());
        f.World.coin = 45;
        Assert.True(f.World.SaveData());
        // Replaced behind World's back: the record in memory is still good, but the next write
        // finds an unusable file where the save with 45 coins was.
        f.WriteSave(Broken);

        f.World.coin = 60;
        Assert.True(f.World.SaveData());

        // The backup stays at 30 coins, since copying the file on disk would have put the broken
        // text over the last usable copy.
        Assert.Equal(Save(30), ReadFile(f, WorldData.BackupFileName));
        Assert.Contains(f.Log.Lines, l => l.StartsWith("save: the save on disk is not a usable save, the backup keeps the one before it", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_disk_leaves_save_and_backup_as_they_were()
    {
        using var f = Fixture(p => new CrashingDataFolder(p));
        f.WriteSave(Save(30));
        WriteFile(f, WorldData.BackupFileName, Save(10));
        Assert.True(f.World.InitSaveData());
        ((CrashingDataFolder)f.Folder).CrashAt = CrashingDataFolder.Step.FlushToDisk;

        // The fault was set only after loading, so the load runs on a working disk and this save
        // is the first write to meet it.
        f.World.coin = 45;
        Assert.False(f.World.SaveData());

        Assert.Equal(Save(30), f.SaveText());
        // Still 10 coins: a backup renewed before the failure would read 30 here.
        Assert.Equal(Save(10), ReadFile(f, WorldData.BackupFileName));
        Assert.Contains("save: the backup could not be written: simulated full disk: fsync failed with ENOSPC", f.Log.Lines);
        // Exactly these two names, so the failed write leaves no temporary file behind.
        Assert.Equal(["SaveData.txt", WorldData.BackupFileName], f.FileNames());
    }

    [Fact]
    public void An_unusable_save_with_a_good_backup_restores_it_on_choice_and_keeps_the_unusable_file_under_a_dated_name()
    {
        using var f = Fixture();
        f.WriteSave(Broken);
        var backup = Save(350, best: 9);
        WriteFile(f, WorldData.BackupFileName, backup);

        Assert.False(f.World.InitSaveData());
        Assert.NotNull(f.World.LoadProblem);
        Assert.Equal(350, f.World.Backup!.coin);
        Assert.Equal(9, WorldData.BestFloorOf(f.World.Backup));
        // Until the player chooses, nothing changes.
        Assert.Equal(Broken, f.SaveText());

        Assert.True(f.World.RestoreBackup());

        Assert.Null(f.World.LoadProblem);
        Assert.Equal(350, f.World.coin);
        Assert.Equal([0, 2], f.World.unlockCharcterIDs);
        // The backup is copied, not moved: save and backup hold the same text after a restore.
        Assert.Equal(backup, f.SaveText());
        Assert.Equal(backup, ReadFile(f, WorldData.BackupFileName));
        Assert.Equal(Broken, ReadFile(f, $"SaveData-unusable-{Stamp}.txt"));
        Assert.Equal(["SaveData-unusable-" + Stamp + ".txt", "SaveData.txt", WorldData.BackupFileName], f.FileNames());
        Assert.Contains($"save: SaveData.txt moved aside as SaveData-unusable-{Stamp}.txt", f.Log.Lines);

        // Play goes on as with any save: the next write keeps the restored one as the backup.
        f.World.coin = 360;
        Assert.True(f.World.SaveData());
        // The save replaced by 360 coins was the restored one, so the backup still has the text
        // with 350.
        Assert.Equal(backup, ReadFile(f, WorldData.BackupFileName));
    }

    [Fact]
    public void Starting_anew_sets_the_unusable_save_and_its_backup_aside_and_deletes_nothing()
    {
        using var f = Fixture();
        f.WriteSave(Broken);
        WriteFile(f, WorldData.BackupFileName, Save(350));
        // A name already taken gets a number: nothing is replaced.
        WriteFile(f, $"SaveData-unusable-{Stamp}.txt", "an earlier one");

        Assert.False(f.World.InitSaveData());
        Assert.True(f.World.StartAnew());

        Assert.Equal(0, f.World.coin);
        Assert.Equal(ScreenDriver.NewSave, f.SaveText());
        Assert.Equal("an earlier one", ReadFile(f, $"SaveData-unusable-{Stamp}.txt"));
        Assert.Equal(Broken, ReadFile(f, $"SaveData-unusable-{Stamp}-2.txt"));
        // The backup is set aside too, under its own prefix, which leaves nothing under the
        // backup's usual name beside the new save.
        Assert.Equal(Save(350), ReadFile(f, $"SaveData-backup-{Stamp}.txt"));
        // The order counts in this comparison. It follows character codes, where a dash comes
        // before a dot, so the name ending in -2.txt precedes the one without a number.
        Assert.Equal(
            [$"SaveData-backup-{Stamp}.txt", $"SaveData-unusable-{Stamp}-2.txt", $"SaveData-unusable-{Stamp}.txt", "SaveData.txt"],
            f.FileNames());
    }

    /// <summary>
    /// Each row has a label for the failure message, an action that creates the item at the
    /// backup's path, and the exact text expected in BackupProblem. An action is needed because a
    /// pipe can't be given as file content. The last row parses well but breaks the range of 0 to
    /// 3, so parsing alone is not enough to accept a backup.
    /// </summary>
    public static TheoryData<string, Action<string>, string> UnusableBackups => new()
    {
        { "cut short", p => File.WriteAllText(p, Broken), "内容不完整或不是有效的存档数据" },
        { "a pipe", SpecialFiles.MakeFifo, "它不是普通文件，而是管道" },
        { "four upgrades", p => File.WriteAllText(p, ScreenDriver.Save(upgrads: [4, 0, 0, 0, 0, 0, 0, 0])), "角色 0 的升级数 4 不在 0 到 3 之间" },
    };

    [Theory]
    [MemberData(nameof(UnusableBackups))]
    public void A_backup_that_cannot_be_used_is_not_offered_and_says_why(string why, Action<string> make, string shown)
    {
        using var f = Fixture();
        f.WriteSave(Broken);
        make(Path.Combine(f.Dir, WorldData.BackupFileName));

        Assert.False(f.World.InitSaveData(), why);

        Assert.Null(f.World.Backup);
        Assert.Equal(shown, f.World.BackupProblem);
        // Without a usable backup the call returns false and leaves the broken save where it is.
        Assert.False(f.World.RestoreBackup());
        Assert.Equal(Broken, f.SaveText());
        // Starting anew moves even a pipe aside, unread.
        Assert.True(f.World.StartAnew());
        // Only existence is checked, because opening a pipe that has no writer would block the
        // test.
        Assert.True(File.Exists(Path.Combine(f.Dir, $"SaveData-backup-{Stamp}.txt")) || Directory.Exists(Path.Combine(f.Dir, $"SaveData-backup-{Stamp}.txt")));
        Assert.Equal(Broken, ReadFile(f, $"SaveData-unusable-{Stamp}.txt"));
    }

    [Fact]
    public void A_pipe_in_place_of_the_save_is_moved_aside_unread()
    {
        using var f = Fixture();
        SpecialFiles.MakeFifo(f.SavePath);
        WriteFile(f, WorldData.BackupFileName, Save(70));

        Assert.False(f.World.InitSaveData());
        Assert.True(f.World.RestoreBackup());

        Assert.Equal(70, f.World.coin);
        // The item set aside is still a pipe. Reading it through the data folder throws with its
        // kind, where a plain read would wait for a writer.
        Assert.Equal(FileKind.Pipe, Assert.Throws<NotARegularFileException>(() => f.Folder.ReadAllText($"SaveData-unusable-{Stamp}.txt")).Kind);
    }

    [Fact]
    public void A_backup_without_its_save_is_offered_instead_of_a_new_save_that_would_replace_it()
    {
        using var f = Fixture();
        WriteFile(f, WorldData.BackupFileName, Save(350));

        Assert.False(f.World.InitSaveData());
        Assert.Contains("存档文件不见了，但还有一份备份", f.World.LoadProblem);
        // Nothing has been written yet; a first launch would have created SaveData.txt by now.
        Assert.Equal([WorldData.BackupFileName], f.FileNames());

        Assert.True(f.World.RestoreBackup());
        Assert.Equal(350, f.World.coin);
        // No dated file this time, as there was no save to set aside.
        Assert.Equal(["SaveData.txt", WorldData.BackupFileName], f.FileNames());
    }

    [Fact]
    public void On_the_start_screen_the_offer_shows_the_backup_and_a_click_restores_it()
    {
        using var d = new ScreenDriver(save: Broken);
        File.WriteAllText(d.Harness.Data.File(WorldData.BackupFileName), Save(350, best: 9));
        d.OnStartScreen();
        var start = d.Start;

        Assert.True(start.LoadProblemGroup.ActiveInHierarchy);
        Assert.True(d.Shown(start.RestoreButton));
        // The stored best of 9 is shown as 10, one more than the number in the file.
        Assert.Equal("备份：金币 350，最高到达层数 10", start.BackupText.Text);
        Assert.False(start.StartButton.ActiveInHierarchy);

        d.Click(start.RestoreButton);

        Assert.False(start.LoadProblemGroup.ActiveInHierarchy);
        Assert.False(start.RecoveryGroup.ActiveInHierarchy);
        Assert.True(start.StartButton.ActiveInHierarchy);
        Assert.Equal(350, d.World.coin);
        // Found by pattern, since this test does not set the clock and can't know the stamp.
        Assert.Single(Directory.GetFiles(d.Harness.Data.Path, "SaveData-unusable-*.txt"));
    }

    [Fact]
    public void On_the_start_screen_without_a_backup_only_a_new_start_is_offered()
    {
        using var d = new ScreenDriver(save: Broken);
        d.OnStartScreen();
        var start = d.Start;

        Assert.False(d.Shown(start.RestoreButton));
        Assert.Equal("没有备份", start.BackupText.Text);
        d.Click(start.RecoveryGroup.Find("StartAnewButton")!);

        Assert.True(start.StartButton.ActiveInHierarchy);
        Assert.Equal(ScreenDriver.NewSave, d.SaveText());
        var aside = Assert.Single(Directory.GetFiles(d.Harness.Data.Path, "SaveData-unusable-*.txt"));
        Assert.Equal(Broken, File.ReadAllText(aside));
    }
}
