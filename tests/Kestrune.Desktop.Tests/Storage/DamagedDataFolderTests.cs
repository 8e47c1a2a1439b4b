using System.Runtime.InteropServices;
using System.Text;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game.Meta;
using Kestrune.Platform.Storage;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Storage;

/// <summary>
/// The game process against damaged data folders and failing disks: a pipe where the save
/// should be, leftovers of a crash, and system calls made to fail by strace.
/// </summary>
public class DamagedDataFolderTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    // A save the next write changes (the stored version is replaced), so a write that got through shows.
    private const string Save =
        "{\"coin\":50,\"nowPickCharcterID\":0,\"unlockCharcterIDs\":[0],\"charcterHighLevel\":[4,0,0,0,0,0,0,0],"
        + "\"charcterUpgrads\":[1,0,0,0,0,0,0,0],\"saveDataVersion\":7}";

    private static string[] Strace(TempFolder folder, string? failing) =>
        failing is null
            ? []
            : [Display.RequireTool("strace"), "-f", "-qq", "-o", folder.File("strace.txt"), "-e", $"trace={failing}", "-e", $"inject={failing}:error=ENOSPC"];

    private static string DataFolderWithSave(TempFolder folder)
    {
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "SaveData.txt"), Save);
        return data;
    }

    // The run history (an SQLite file and, while open, its WAL files) and the font cache have tests of their own.
    private static string[] Entries(string dir) => Directory.GetFileSystemEntries(dir).Select(Path.GetFileName)
        .Where(n => !n!.StartsWith(Kestrune.Game.History.RunHistoryDatabase.FileName, StringComparison.Ordinal) && n != Kestrune.Desktop.Drawing.FontCache.FolderName)
        .Order(StringComparer.Ordinal).ToArray()!;

    [Theory]
    [InlineData("fsync")]
    [InlineData("pwrite64")]
    [InlineData(null)]
    public void When_the_disk_fails_the_old_save_stays_byte_for_byte_and_the_game_ends_normally(string? failing)
    {
        Display.Require();
        using var folder = new TempFolder();
        var data = DataFolderWithSave(folder);

        var run = GameProcess.RunUnder(Strace(folder, failing), data, Timeout, "--frames", "20", "--seed", "1");

        // A log that cannot be written must not end the game with an error either.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("window: closed cleanly", run.Stderr);
        var saved = File.ReadAllText(Path.Combine(data, "SaveData.txt"));
        if (failing is null)
        {
            // The same run on a healthy disk does write, keeping the old save as the backup: the comparison below can tell.
            Assert.Equal(Save.Replace("\"saveDataVersion\":7", "\"saveDataVersion\":0"), saved);
            Assert.Contains("保存成功", run.Stderr);
            Assert.Equal(["SaveData.txt", WorldData.BackupFileName, "kestrune.log"], Entries(data));
            Assert.Equal(Encoding.UTF8.GetBytes(Save), File.ReadAllBytes(Path.Combine(data, WorldData.BackupFileName)));
            return;
        }
        Assert.Equal(["SaveData.txt", "kestrune.log"], Entries(data));
        Assert.Equal(Encoding.UTF8.GetBytes(Save), File.ReadAllBytes(Path.Combine(data, "SaveData.txt")));
        Assert.Contains("保存失败！", run.Stderr);
        Assert.DoesNotContain("保存成功", run.Stderr);
        Assert.Contains("progress will not be kept", run.Stderr);
        if (failing == "pwrite64") Assert.Contains("writing the log file failed", run.Stderr);
    }

    [Fact]
    public void A_pipe_in_place_of_the_save_is_refused_unread_and_the_game_still_ends_on_sigterm()
    {
        Display.Require();
        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        var save = Path.Combine(data, "SaveData.txt");
        if (mkfifo(save, 0x1B6) != 0) throw new IOException($"mkfifo failed: errno {Marshal.GetLastPInvokeError()}");

        using var game = GameProcess.Start(data);
        Assert.True(game.WaitForLog("存档无法读取", Timeout), $"the game did not report the save:\n{game.Stderr}");
        Assert.True(game.WaitForLog("window: open", Timeout), $"the window did not open:\n{game.Stderr}");
        game.Signal(GameProcess.SigTerm);
        var run = game.WaitForExit(Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("管道", run.Log);
        Assert.Contains(save, run.Log);
        // Still the pipe: nothing was renamed over it.
        Assert.Equal(FileKind.Pipe, Assert.Throws<NotARegularFileException>(() => new DataFolder(data).ReadAllText("SaveData.txt")).Kind);
    }

    [Fact]
    public void Temporary_files_left_by_a_crash_are_removed_at_the_next_start()
    {
        Display.Require();
        using var folder = new TempFolder();
        var data = DataFolderWithSave(folder);
        // No process has this id: the writer of these died before renaming them.
        string[] stale = [$".SaveData.txt.{int.MaxValue}.{Guid.NewGuid():N}.tmp", $".SaveData.txt.{int.MaxValue}.{Guid.NewGuid():N}.tmp"];
        foreach (var name in stale) File.WriteAllText(Path.Combine(data, name), Save[..40]);

        var run = GameProcess.Run(data, Timeout, "--frames", "5");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("save: removed 2 temporary files left by an interrupted write", run.Log);
        // Closing wrote the save, keeping the one before as the backup; no temporary file is left.
        Assert.Equal(["SaveData.txt", WorldData.BackupFileName, "kestrune.log"], Entries(data));
    }

    [Fact]
    public void A_folder_that_takes_no_writes_shows_a_banner_on_the_start_screen()
    {
        Display.Require();
        using var folder = new TempFolder();
        var banner = SaveProblemBanner.FaceColour;
        var face = new Color(banner.R, banner.G, banner.B, (byte)255);
        var strip = Rect.Around(270, 29, 500, 50);

        float Share(string? failing)
        {
            var data = DataFolderWithSave(folder);
            var shot = folder.File($"banner-{failing ?? "none"}.png");
            var run = GameProcess.RunUnder(Strace(folder, failing), data, Timeout, "--screenshot", shot, "--frames", "30", "--seed", "1");
            Assert.True(run.ExitCode == 0, run.ToString());
            var p = Picture.Load(shot);
            return (float)p.Count(strip, c => Picture.Distance(c, face) < 40) / (strip.Width * strip.Height);
        }

        // The strip's face fills most of it; text takes the rest.
        Assert.InRange(Share("fsync"), 0.6f, 1f);
        Assert.InRange(Share(null), 0f, 0.05f);
    }

    [Theory]
    [InlineData("a folder", null)]
    [InlineData("a full disk", "fsync")]
    public void A_setting_changed_where_the_settings_file_cannot_be_written_applies_and_the_game_ends_normally(string what, string? failing)
    {
        Display.Require();
        using var folder = new TempFolder();
        var data = DataFolderWithSave(folder);
        var prefs = Path.Combine(data, KeyValueStore.DefaultFileName);
        if (what == "a folder") Directory.CreateDirectory(prefs);
        var script = folder.File("keys.txt");
        File.WriteAllText(script, "10 key M\n12 key F11\n");

        var run = GameProcess.RunUnder(Strace(folder, failing), data, Timeout, "--input", script, "--frames", "30", "--seed", "1");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("window: closed cleanly", run.Stderr);
        Assert.DoesNotContain("error: the game stopped", run.Stderr);
        if (what == "a folder")
        {
            // Moved aside, and the changes kept in a new file.
            Assert.Contains($"settings: {prefs} cannot be used (", run.Stderr);
            var moved = Assert.Single(Directory.GetDirectories(data, "prefs-unusable-*.json"));
            Assert.Contains("\"SoundMuted\":1", File.ReadAllText(prefs));
            Assert.Contains("\"Fullscreen\":1", File.ReadAllText(prefs));
            Assert.True(Directory.Exists(moved));
        }
        else
        {
            Assert.Contains($"settings: {prefs} cannot be written, changes hold for this session only: ", run.Stderr);
            Assert.False(File.Exists(prefs));
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
