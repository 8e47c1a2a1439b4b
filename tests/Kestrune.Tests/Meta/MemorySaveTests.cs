/*
 * Checks that saves kept in a MemoryDataFolder behave as saves in a folder on disk do. Some tests
 * run the same calls on both kinds of folder, or lead two WorldData games side by side through the
 * Life script, and compare the files left behind. Load builds a game over a given folder,
 * InitSaveData reads its save, and SaveData writes the save and keeps the replaced one as backup
 * if it is usable. Other tests cover the reused SaveDataFile.Writer, which must give the same
 * bytes as Serialize, and the folder's own rules on names, copies and repeated writes.
 */
using System.Text;
using Kestrune.Game.Meta;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Kestrune.Tests.Screens;

namespace Kestrune.Tests.Meta;

/// <summary>The simulator's save folder in memory: the same text as on disk, read back by the next game.</summary>
public class MemorySaveTests
{
    /// <summary>
    /// Plain ASCII, so its length in characters equals its size in bytes; the SizeOf check below
    /// depends on that.
    /// </summary>
    private const string Progress =
        "{\"coin\":1234,\"nowPickCharcterID\":3,\"unlockCharcterIDs\":[0,3,5],\"charcterHighLevel\":[7,0,0,12,0,4,0,0],"
        + "\"charcterUpgrads\":[3,0,0,2,0,1,0,0],\"saveDataVersion\":0}";

    /// <summary>
    /// Builds a new game over the folder without needing a save yet: the first step of Life writes
    /// the file only after both games exist, and InitSaveData still finds it.
    /// </summary>
    private static WorldData Load(DataFolder folder) => StartScene.CreateWorldData(new HeadlessHost(folder).World);

    [Fact]
    public void A_save_in_memory_holds_the_text_a_disk_save_holds_and_the_next_game_reads_it()
    {
        using var disk = new Support.TempDataFolder();
        var memory = new MemoryDataFolder();
        foreach (var folder in new[] { disk.Folder, memory })
        {
            var first = Load(folder);
            Assert.True(first.InitSaveData());
            first.coin = 1234;
            first.SaveData();
        }
        Assert.Equal(disk.Folder.ReadAllText("SaveData.txt"), memory.ReadAllText("SaveData.txt"));

        var again = Load(memory);
        Assert.True(again.InitSaveData());
        Assert.Equal(1234, again.coin);
        Assert.False(Directory.Exists(memory.Root), "a memory folder must never touch the disk");
    }

    [Fact]
    public void A_memory_save_is_checked_like_a_file_and_a_bad_one_is_refused_and_kept()
    {
        var memory = new MemoryDataFolder();
        memory.WriteAllText("SaveData.txt", Progress);
        var good = Load(memory);
        Assert.True(good.InitSaveData());
        Assert.Equal(1234, good.coin);
        Assert.Equal(Progress.Length, memory.SizeOf("SaveData.txt"));

        memory.WriteAllText("SaveData.txt", "{not json");
        var bad = Load(memory);
        // A refused load returns false and fills LoadProblem. The SaveData call after it must
        // leave the text alone, or a fresh record would overwrite the player's only copy.
        Assert.False(bad.InitSaveData());
        Assert.NotNull(bad.LoadProblem);
        bad.SaveData();
        Assert.Equal("{not json", memory.ReadAllText("SaveData.txt"));
    }

    /// <summary>One step of a game's life with its save, done the same way to a folder on disk and to one in memory.</summary>
    public sealed record Step(string What, Action<WorldData, DataFolder> Do);

    /// <summary>
    /// The steps run in this order on one game per folder, and each builds on the files and fields
    /// left by those before it, so inserting or moving one changes what the backup checks must
    /// expect.
    /// </summary>
    private static readonly Step[] Life =
    [
        // A byte-order mark and a space the writer would not make: the backup must be the file as it was.
        new("a save from an older build is there", (_, folder) => folder.WriteAllText("SaveData.txt", "\uFEFF" + ScreenDriver.Save(coin: 30, unlocked: [0, 2]) + " ")),
        new("the game loads it", (w, _) => Assert.True(w.InitSaveData())),
        new("a floor earns coins", (w, _) => { w.coin = 45; Assert.True(w.SaveData()); }),
        new("the same save again", (w, _) => Assert.True(w.SaveData())),
        new("more coins", (w, _) => { w.coin = 60; Assert.True(w.SaveData()); }),
        new("something else spoils the save", (_, folder) => folder.WriteAllText("SaveData.txt", "{\"coin\":12,\"nowPick")),
        new("the next floor", (w, _) => { w.coin = 70; Assert.True(w.SaveData()); }),
        new("an upgrade count no save may hold", (w, _) => { w.charcterUpgrads[0] = SaveDataFile.MaxUpgrads + 1; Assert.True(w.SaveData()); }),
        new("a floor after it", (w, _) => { w.coin = 80; Assert.True(w.SaveData()); }),
        new("the count mended", (w, _) => { w.charcterUpgrads[0] = 1; w.coin = 90; Assert.True(w.SaveData()); }),
        new("and one more", (w, _) => { w.coin = 95; Assert.True(w.SaveData()); }),
    ];

    /// <summary>
    /// Hex of the raw bytes, so that a byte-order mark or a trailing space counts as a difference;
    /// null stands for a missing file and keeps it apart from an empty one.
    /// </summary>
    private static string? Text(DataFolder folder, string name) => folder.Exists(name) ? Convert.ToHexString(folder.ReadAllBytes(name)) : null;

    [Fact]
    public void A_memory_folder_keeps_the_save_and_its_backup_exactly_as_a_disk_folder_does_at_every_step()
    {
        using var disk = new Support.TempDataFolder();
        var memory = new MemoryDataFolder();
        var onDisk = Load(disk.Folder);
        var inMemory = Load(memory);
        var backups = new List<string?>();
        foreach (var step in Life)
        {
            step.Do(onDisk, disk.Folder);
            step.Do(inMemory, memory);
            Assert.True(Text(disk.Folder, "SaveData.txt") == Text(memory, "SaveData.txt"), "the save differs after: " + step.What);
            Assert.True(Text(disk.Folder, WorldData.BackupFileName) == Text(memory, WorldData.BackupFileName), "the backup differs after: " + step.What);
            backups.Add(memory.Exists(WorldData.BackupFileName) ? memory.ReadAllText(WorldData.BackupFileName) : null);
        }
        // What the backup was after each step, so that the two folders cannot agree by both doing nothing.
        string? Backup(string step) => backups[Array.FindIndex(Life, s => s.What == step)];
        Assert.Null(Backup("the game loads it"));
        Assert.StartsWith("\uFEFF", Backup("a floor earns coins"));
        // The save already holds these bytes, so nothing takes the backup's place; otherwise two
        // equal copies would push out the older save.
        Assert.Equal(Backup("a floor earns coins"), Backup("the same save again"));
        Assert.Contains("\"coin\":45", Backup("more coins"));
        // A spoilt save is never kept as the backup, nor one the checks refuse.
        Assert.Contains("\"coin\":45", Backup("the next floor"));
        // Each write backs up the save it replaces, if that one is usable. Writing the bad count
        // replaces the good 70, so 70 is kept. The next two writes replace saves that hold the bad
        // count, so the backup stays at 70; the last one replaces a good 90.
        Assert.Contains("\"coin\":70", Backup("an upgrade count no save may hold"));
        Assert.Contains("\"coin\":70", Backup("a floor after it"));
        Assert.Contains("\"coin\":70", Backup("the count mended"));
        Assert.Contains("\"coin\":90", Backup("and one more"));
        Assert.Contains("\"coin\":95", memory.ReadAllText("SaveData.txt"));
    }

    public static TheoryData<string, SaveData> Records => new()
    {
        { "a new save", new SaveData() },
        { "the ends of the number range", Record(int.MaxValue, 7, [0, 7], [int.MinValue, -1, 0, int.MaxValue], [3, 0, 3]) },
        { "empty lists", Record(0, 0, [], [], []) },
        { "long lists", Record(5, 2, [.. Enumerable.Range(0, 300)], [.. Enumerable.Range(0, 300).Select(i => i * 1000)], [.. Enumerable.Repeat(2, 300)]) },
        { "a list set to null, then a good record", Record(1, 0, null!, [], []) },
        { "another version", Versioned(-3) },
    };

    private static SaveData Versioned(int version)
    {
        var data = Record(2, 1, [0, 1], [4, 4], [1, 0]);
        data.saveDataVersion = version;
        return data;
    }

    private static SaveData Record(int coin, int pick, List<int> unlocked, List<int> best, List<int> upgrads)
    {
        var data = new SaveData();
        data.UpdateData(coin, pick, unlocked, 1, best, upgrads);
        return data;
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void The_reused_writer_gives_the_bytes_of_the_saved_text(string why, SaveData data)
    {
        var writer = new SaveDataFile.Writer();
        if (data.unlockCharcterIDs is null)
        {
            // What the serializer refuses to write, the writer refuses too.
            Assert.Throws<System.Text.Json.JsonException>(() => SaveDataFile.Serialize(data));
            Assert.Throws<System.Text.Json.JsonException>(() => writer.Write(data).ToArray());
            // The same writer goes on after its refusal, so a failed write must not spoil the next
            // one.
            data = Record(1, 0, [0], [], []);
        }
        var expected = Encoding.UTF8.GetBytes(SaveDataFile.Serialize(data));
        // Before and after a longer record: nothing of an earlier write may be left in the buffer.
        Assert.True(expected.AsSpan().SequenceEqual(writer.Write(data)), why);
        // 500 entries per list exceed the 300 of the longest record above, so the buffer has held
        // more than the expected text when the last write comes.
        writer.Write(Record(int.MinValue, 0, [.. Enumerable.Range(0, 500)], [.. Enumerable.Range(0, 500)], [.. Enumerable.Range(0, 500)]));
        Assert.True(expected.AsSpan().SequenceEqual(writer.Write(data)), why + ", written again");
    }

    [Fact]
    public void A_memory_folder_hands_out_copies_and_refuses_what_is_not_utf8_as_a_disk_does()
    {
        using var disk = new Support.TempDataFolder();
        foreach (var folder in new[] { disk.Folder, new MemoryDataFolder() })
        {
            var written = Encoding.UTF8.GetBytes("金币");
            folder.WriteAllBytes("a.txt", written);
            // Both the array passed in and the array handed out are changed. If the folder shared
            // either with its store, the text read next would be damaged.
            written[0] = 0;
            var read = folder.ReadAllBytes("a.txt");
            read[1] = 0;
            Assert.Equal("金币", folder.ReadAllText("a.txt"));

            // A shorter text over a longer one leaves nothing of the longer behind.
            folder.WriteAllText("b.txt", "0123456789");
            folder.WriteAllText("b.txt", "ab");
            Assert.Equal("ab", folder.ReadAllText("b.txt"));
            Assert.Equal(2, folder.SizeOf("b.txt"));

            // 0xFF cannot occur in UTF-8. The write takes raw bytes and succeeds; the refusal
            // comes when they are decoded as text, so no replacement character slips into what is
            // read.
            folder.WriteAllBytes("bad.txt", [0x7B, 0xFF, 0x7D]);
            Assert.Throws<DecoderFallbackException>(() => folder.ReadAllText("bad.txt"));
            // The two characters take three bytes each in UTF-8, so the file has 6 bytes, one over
            // the limit of 5.
            Assert.Throws<FileTooLargeException>(() => folder.ReadAllBytes("a.txt", maxBytes: 5));
        }
    }

    [Fact]
    public void Every_write_in_memory_is_told_apart_even_of_the_same_bytes_and_a_copy_is_a_write_of_its_own()
    {
        var memory = new MemoryDataFolder();
        memory.WriteAllText("a.txt", "same");
        // TryPeek gives the bytes and a value that marks the write. The mark must differ after a
        // second write of the same text, so it cannot be derived from the contents alone.
        Assert.True(memory.TryPeek("a.txt", out var first, out var one));
        Assert.Equal("same", Encoding.UTF8.GetString(first));
        memory.WriteAllText("a.txt", "same");
        memory.TryPeek("a.txt", out _, out var two);
        Assert.NotEqual(one, two);

        memory.Copy("a.txt", "b.txt");
        memory.TryPeek("b.txt", out var copied, out var three);
        Assert.Equal("same", Encoding.UTF8.GetString(copied));
        Assert.NotEqual(two, three);
        // The copy has bytes of its own: a later write to the original leaves it as it was.
        memory.WriteAllText("a.txt", "changed");
        Assert.Equal("same", memory.ReadAllText("b.txt"));

        // MoveAside picks the new name and returns it; the old name must be gone and the text
        // unchanged under the new one.
        var moved = memory.MoveAside("b.txt", "old", ".txt");
        Assert.False(memory.TryPeek("b.txt", out _, out _));
        Assert.Equal("same", memory.ReadAllText(moved));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("sub/file.txt")]
    [InlineData("")]
    public void Only_plain_file_names_are_accepted_in_memory_too(string name)
    {
        var memory = new MemoryDataFolder();
        Assert.Throws<ArgumentException>(() => memory.WriteAllText(name, "x"));
        // A query must reject a bad name just as a write does, not answer that the file is absent.
        Assert.Throws<ArgumentException>(() => memory.Exists(name));
    }

    [Fact]
    public void A_missing_file_in_memory_is_absent_not_an_error()
    {
        var memory = new MemoryDataFolder();
        Assert.False(memory.MayExist("SaveData.txt"));
        // A query reports absence as false, but reading a missing file throws, so callers have to
        // ask first or catch.
        Assert.Throws<FileNotFoundException>(() => memory.ReadAllText("SaveData.txt"));
    }
}
