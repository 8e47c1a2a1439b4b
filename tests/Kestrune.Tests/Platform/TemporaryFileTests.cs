using Kestrune.Tests.Meta;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Platform;

/// <summary>Temporary files of a write: a failed flush leaves the old file, a crash's leftovers go at the next start.</summary>
public class TemporaryFileTests
{
    // No process has this id (the kernel's limit is far lower), so its files are leftovers.
    private const int DeadPid = int.MaxValue;

    private static string TempName(string file, int pid) => $".{file}.{pid}.{Guid.NewGuid():N}.tmp";

    [Fact]
    public void Leftovers_of_interrupted_writes_are_removed_and_everything_else_is_kept()
    {
        using var d = new TempDataFolder();
        string[] stale = [TempName("SaveData.txt", DeadPid), TempName("prefs.json", DeadPid), TempName("SaveData.txt", Environment.ProcessId)];
        string[] kept =
        [
            "SaveData.txt",
            // A game still running (process 1 always exists) may be in the middle of its write.
            TempName("SaveData.txt", 1),
            // Not names this folder's writes make.
            ".notes.tmp", "SaveData.txt.tmp", $".SaveData.txt.{DeadPid}.not-a-guid.tmp",
        ];
        foreach (var name in stale.Concat(kept)) File.WriteAllText(d.File(name), "x");

        Assert.Equal(stale.Length, d.Folder.RemoveStaleTemporaryFiles());

        Assert.Equal(kept.Order(), Directory.GetFiles(d.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void When_flushing_to_disk_fails_the_old_file_stays_and_the_temporary_file_goes()
    {
        using var d = new TempDataFolder();
        d.Folder.WriteAllText("save.txt", "old");
        var failing = new CrashingDataFolder(d.Path) { CrashAt = CrashingDataFolder.Step.FlushToDisk };
        var e = Assert.Throws<IOException>(() => failing.WriteAllText("save.txt", "new"));
        Assert.Contains("fsync", e.Message);
        Assert.Equal("old", d.Folder.ReadAllText("save.txt"));
        Assert.Equal(["save.txt"], Directory.GetFiles(d.Path).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(CrashingDataFolder.Step.None, true)]
    [InlineData(CrashingDataFolder.Step.FlushToDisk, false)]
    [InlineData(CrashingDataFolder.Step.HalfWritten, false)]
    public void The_write_probe_tells_a_failing_folder_and_leaves_nothing(CrashingDataFolder.Step step, bool writable)
    {
        using var d = new TempDataFolder();
        var folder = new CrashingDataFolder(d.Path) { CrashAt = step };
        Assert.Equal(writable, folder.CanWrite(out var problem));
        Assert.Equal(writable, problem == "");
        Assert.Empty(Directory.GetFiles(d.Path));
    }
}
