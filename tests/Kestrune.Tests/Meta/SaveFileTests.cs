/*
 * Pins the exact text of the save and how values move between SaveData.txt and the world data. A
 * typical test makes a WorldDataFixture, writes a save into it, calls InitSaveData and then
 * compares memory and file. InitSaveData has to succeed before SaveData will write, and a change
 * in memory reaches the file only at a later SaveData or at engine shutdown. Files are compared as
 * whole text, so key order and spacing are part of what is checked.
 */
using System.Text;

namespace Kestrune.Tests.Meta;

public class SaveFileTests
{
    /// <summary>
    /// A first launch gives eight zeros in both character lists and has character 0 unlocked and
    /// picked.
    /// </summary>
    private const string NewSave =
        "{\"coin\":0,\"nowPickCharcterID\":0,\"unlockCharcterIDs\":[0],\"charcterHighLevel\":[0,0,0,0,0,0,0,0],"
        + "\"charcterUpgrads\":[0,0,0,0,0,0,0,0],\"saveDataVersion\":0}";

    /// <summary>
    /// The two character lists hold different numbers, so a mix-up between them would show. The
    /// text is already in the form SaveData writes, with version 0 as the fixture's running
    /// version, so a load followed by a write must give it back unchanged.
    /// </summary>
    private const string Progress =
        "{\"coin\":1234,\"nowPickCharcterID\":3,\"unlockCharcterIDs\":[0,3,5],\"charcterHighLevel\":[7,0,0,12,0,4,0,0],"
        + "\"charcterUpgrads\":[3,0,0,2,0,1,0,0],\"saveDataVersion\":0}";

    [Fact]
    public void First_launch_writes_the_new_save_byte_for_byte()
    {
        using var f = new WorldDataFixture();
        // Makes sure the fixture starts without a save; otherwise the call below would load
        // instead of creating one.
        Assert.False(File.Exists(f.SavePath));

        Assert.True(f.World.InitSaveData());

        // One line, keys in order, no white space, no byte-order mark, no line break at the end.
        Assert.Equal(Encoding.UTF8.GetBytes(NewSave), f.SaveBytes());
        Assert.Equal(f.SavePath, f.World.savePath);
        Assert.Contains("保存成功", f.Log.Lines);
        Assert.Null(f.World.LoadProblem);
        // The save is the only file left, so a write may not leave a helper file behind.
        Assert.Equal(["SaveData.txt"], f.FileNames());
        Assert.Same(f.World.charcterData.charcterPrefabs[0], f.World.nowPickCharcter);
    }

    [Fact]
    public void Loading_restores_every_value_and_shares_the_lists_with_the_record()
    {
        using var f = new WorldDataFixture();
        f.WriteSave(Progress);

        Assert.True(f.World.InitSaveData());

        var w = f.World;
        Assert.Equal(1234, w.coin);
        Assert.Equal(3, w.nowPickCharcterID);
        // The saved id is used as an index into the catalogue, and the pick is the catalogue's own
        // object, not a copy.
        Assert.Same(w.charcterData.charcterPrefabs[3], w.nowPickCharcter);
        Assert.Equal([0, 3, 5], w.unlockCharcterIDs);
        Assert.Equal([7, 0, 0, 12, 0, 4, 0, 0], w.charcterHighLevel);
        Assert.Equal([3, 0, 0, 2, 0, 1, 0, 0], w.charcterUpgrads);
        // World and record hold the same list objects, so an id added through one is seen through
        // the other. Giving the world a new list would break that link.
        Assert.Same(w.saveData!.unlockCharcterIDs, w.unlockCharcterIDs);
        Assert.Same(w.saveData.charcterHighLevel, w.charcterHighLevel);
        Assert.Same(w.saveData.charcterUpgrads, w.charcterUpgrads);
        Assert.Contains("读档成功!", f.Log.Lines);
        // Loading never writes.
        Assert.DoesNotContain("保存成功", f.Log.Lines);
    }

    [Fact]
    public void Short_lists_grow_to_eight_in_memory_but_the_file_keeps_five_until_the_next_write()
    {
        using var f = new WorldDataFixture();
        // Five entries against a catalogue of eight. The missing places are filled with zeros at
        // the end, so the existing numbers keep their character index.
        const string five = "{\"coin\":40,\"nowPickCharcterID\":1,\"unlockCharcterIDs\":[0,1],\"charcterHighLevel\":[3,9,0,0,2],"
            + "\"charcterUpgrads\":[1,2,0,0,0],\"saveDataVersion\":0}";
        f.WriteSave(five);

        Assert.True(f.World.InitSaveData());

        Assert.Equal([3, 9, 0, 0, 2, 0, 0, 0], f.World.charcterHighLevel);
        Assert.Equal([1, 2, 0, 0, 0, 0, 0, 0], f.World.charcterUpgrads);
        // Growing the lists is done in memory only; the load leaves the file as it was.
        Assert.Equal(five, f.SaveText());

        Assert.True(f.World.SaveData());
        Assert.Equal(
            "{\"coin\":40,\"nowPickCharcterID\":1,\"unlockCharcterIDs\":[0,1],\"charcterHighLevel\":[3,9,0,0,2,0,0,0],"
            + "\"charcterUpgrads\":[1,2,0,0,0,0,0,0],\"saveDataVersion\":0}",
            f.SaveText());
    }

    [Fact]
    public void Lists_from_a_larger_catalogue_are_kept_whole()
    {
        using var f = new WorldDataFixture();
        // Ten entries, two more than the catalogue's eight. Cutting the lists to eight would lose
        // the 9 and 10 and the two 3s at the end, and unlock 9 has to survive as well.
        const string ten = "{\"coin\":0,\"nowPickCharcterID\":0,\"unlockCharcterIDs\":[0,9],\"charcterHighLevel\":[1,2,3,4,5,6,7,8,9,10],"
            + "\"charcterUpgrads\":[0,0,0,0,0,0,0,0,3,3],\"saveDataVersion\":0}";
        f.WriteSave(ten);

        Assert.True(f.World.InitSaveData());
        Assert.Equal(10, f.World.charcterHighLevel.Count);
        Assert.True(f.World.SaveData());

        Assert.Equal(ten, f.SaveText());
    }

    [Fact]
    public void A_stored_version_loads_and_is_replaced_by_the_running_version_on_the_next_write()
    {
        using var f = new WorldDataFixture();
        // The running version is 2 and the file says 7. The load must not copy the 7 over the 2,
        // and the next write stores 2 with all other values unchanged.
        f.World.saveDataVersion = 2;
        f.WriteSave(Progress.Replace("\"saveDataVersion\":0", "\"saveDataVersion\":7"));

        Assert.True(f.World.InitSaveData());
        Assert.Equal(2, f.World.saveDataVersion);
        Assert.True(f.World.SaveData());

        Assert.Equal(Progress.Replace("\"saveDataVersion\":0", "\"saveDataVersion\":2"), f.SaveText());
    }

    [Fact]
    public void Two_writes_in_a_row_give_identical_files()
    {
        using var f = new WorldDataFixture();
        f.WriteSave(Progress);
        Assert.True(f.World.InitSaveData());

        Assert.True(f.World.SaveData());
        var first = f.SaveBytes();
        Assert.True(f.World.SaveData());

        Assert.Equal(first, f.SaveBytes());
        // Comparing with the text put in place also shows that a load and a write lose nothing,
        // not just that two writes agree.
        Assert.Equal(Encoding.UTF8.GetBytes(Progress), first);
    }

    /// <summary>
    /// The last argument is the coin total expected after loading, and the first is the message
    /// shown if the load fails. Empty lists grow to eight zeros, which lets one expected text serve
    /// all the cases. A negative total is kept: -5 stays -5.
    /// </summary>
    [Theory]
    [InlineData("no version", "{\"coin\":5,\"nowPickCharcterID\":0,\"unlockCharcterIDs\":[0],\"charcterHighLevel\":[],\"charcterUpgrads\":[]}", 5)]
    [InlineData("a key this build does not know", "{\"coin\":5,\"nowPickCharcterID\":0,\"unlockCharcterIDs\":[0],\"charcterHighLevel\":[],\"charcterUpgrads\":[],\"saveDataVersion\":1,\"music\":3}", 5)]
    [InlineData("keys in another order, spread over lines", "{\n  \"saveDataVersion\": 1,\n  \"charcterUpgrads\": [],\n  \"charcterHighLevel\": [],\n  \"unlockCharcterIDs\": [0],\n  \"nowPickCharcterID\": 0,\n  \"coin\": 5\n}\n", 5)]
    [InlineData("a byte-order mark", "\uFEFF{\"coin\":5,\"nowPickCharcterID\":0,\"unlockCharcterIDs\":[0],\"charcterHighLevel\":[],\"charcterUpgrads\":[],\"saveDataVersion\":0}", 5)]
    [InlineData("a negative coin total", "{\"coin\":-5,\"nowPickCharcterID\":0,\"unlockCharcterIDs\":[0],\"charcterHighLevel\":[],\"charcterUpgrads\":[],\"saveDataVersion\":0}", -5)]
    public void Saves_the_game_can_use_load_and_are_written_back_in_the_one_form(string why, string text, int coin)
    {
        using var f = new WorldDataFixture();
        f.WriteSave(text);

        Assert.True(f.World.InitSaveData(), why);
        Assert.Null(f.World.LoadProblem);
        Assert.Equal(coin, f.World.coin);
        Assert.True(f.World.SaveData());

        // Only the coin total varies here. The unknown key is dropped, a missing or different
        // version becomes 0, and order, line breaks and byte-order mark go back to the one form.
        Assert.Equal(
            "{\"coin\":" + coin + ",\"nowPickCharcterID\":0,\"unlockCharcterIDs\":[0],\"charcterHighLevel\":[0,0,0,0,0,0,0,0],"
            + "\"charcterUpgrads\":[0,0,0,0,0,0,0,0],\"saveDataVersion\":0}",
            f.SaveText());
    }

    [Fact]
    public void Best_floor_rises_only_with_a_greater_level_and_does_not_write_the_file()
    {
        using var f = new WorldDataFixture();
        f.WriteSave(Progress);
        Assert.True(f.World.InitSaveData());

        // The save holds 12 for character 3, so an equal 12 and a lower 11 are refused and only 13
        // is taken. The return value tells whether the best floor rose.
        Assert.False(f.World.UpdateHighLevel(3, 12));
        Assert.Equal(12, f.World.charcterHighLevel[3]);
        Assert.False(f.World.UpdateHighLevel(3, 11));
        Assert.True(f.World.UpdateHighLevel(3, 13));
        Assert.Equal(13, f.World.charcterHighLevel[3]);

        // The file still has the old 12, since raising the best floor does not save by itself.
        Assert.Equal(Progress, f.SaveText());
    }

    [Fact]
    public void Closing_the_window_writes_what_is_in_memory()
    {
        using var f = new WorldDataFixture();
        Assert.True(f.World.InitSaveData());
        f.World.coin += 70;
        f.World.unlockCharcterIDs.Add(2);
        f.World.charcterUpgrads[0] = 1;

        // No SaveData call comes before this, so the text below can only come from the write made
        // at shutdown: 0 + 70 coins, unlock 2 added, one upgrade for character 0.
        f.Host.Engine.Shutdown();

        Assert.Equal(
            "{\"coin\":70,\"nowPickCharcterID\":0,\"unlockCharcterIDs\":[0,2],\"charcterHighLevel\":[0,0,0,0,0,0,0,0],"
            + "\"charcterUpgrads\":[1,0,0,0,0,0,0,0],\"saveDataVersion\":0}",
            f.SaveText());
    }

    [Fact]
    public void A_write_before_the_save_was_loaded_does_not_replace_the_file()
    {
        using var f = new WorldDataFixture();
        f.WriteSave(Progress);
        // Nothing has been loaded, so memory does not hold the player's progress. A write now
        // would replace 1234 coins with 1.
        f.World.coin = 1;

        Assert.False(f.World.SaveData());
        // Shutdown writes after a good load, so it has to be held back here just like the direct
        // call.
        f.Host.Engine.Shutdown();

        Assert.Equal(Progress, f.SaveText());
        Assert.Contains("保存失败！", f.Log.Lines);
    }
}
