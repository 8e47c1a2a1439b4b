using Kestrune.Game.Meta;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Tests.Meta;

/// <summary>The simulator's save folder in memory: the same text as on disk, read back by the next game.</summary>
public class MemorySaveTests
{
    private const string Progress =
        "{\"coin\":1234,\"nowPickCharcterID\":3,\"unlockCharcterIDs\":[0,3,5],\"charcterHighLevel\":[7,0,0,12,0,4,0,0],"
        + "\"charcterUpgrads\":[3,0,0,2,0,1,0,0],\"saveDataVersion\":0}";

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
        Assert.False(bad.InitSaveData());
        Assert.NotNull(bad.LoadProblem);
        bad.SaveData();
        Assert.Equal("{not json", memory.ReadAllText("SaveData.txt"));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("sub/file.txt")]
    [InlineData("")]
    public void Only_plain_file_names_are_accepted_in_memory_too(string name)
    {
        var memory = new MemoryDataFolder();
        Assert.Throws<ArgumentException>(() => memory.WriteAllText(name, "x"));
        Assert.Throws<ArgumentException>(() => memory.Exists(name));
    }

    [Fact]
    public void A_missing_file_in_memory_is_absent_not_an_error()
    {
        var memory = new MemoryDataFolder();
        Assert.False(memory.MayExist("SaveData.txt"));
        Assert.Throws<FileNotFoundException>(() => memory.ReadAllText("SaveData.txt"));
    }
}
