/*
 * Puts saves in place that cannot be parsed, used or opened, and breaks off writes half-way. After
 * a refused load, LoadProblem holds the message for the player, and the tests go on to call
 * SaveData or Shutdown to show that the path stays untouched. A failed write is different: the old
 * save remains, memory keeps its values, and a later SaveData may succeed.
 */
using System.Text;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Meta;

/// <summary>A save the game cannot use is kept byte for byte, for the whole process, and the player is told where it is.</summary>
public class UnusableSaveTests
{
    /// <summary>
    /// The cases below are made by replacing exact pieces of this text. Replace changes nothing
    /// when a piece is not found, and the case would then be a valid save, so edit the two
    /// together.
    /// </summary>
    private const string Valid =
        "{\"coin\":50,\"nowPickCharcterID\":2,\"unlockCharcterIDs\":[0,2],\"charcterHighLevel\":[4,0,6,0,0,0,0,0],"
        + "\"charcterUpgrads\":[1,0,2,0,0,0,0,0],\"saveDataVersion\":0}";

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Content is given as bytes because invalid UTF-8 cannot be held in a string and still reach
    /// the file as it is.
    /// </summary>
    public static TheoryData<string, byte[]> Unusable()
    {
        var valid = Utf8(Valid);
        // Some cases sit just past a limit: 4294967296 is 2 to the power 32 and would wrap to 0 in
        // 32 bits, pick 8 is the first beyond ids 0 to 7, and 4 upgrades is one more than the 3
        // that load elsewhere. JSON allows leading white space, so the save behind 1048576 spaces
        // is wrong only in its size.
        var data = new TheoryData<string, byte[]>
        {
            { "not JSON", Utf8("金币很多") },
            { "an empty file", [] },
            { "cut off half-way by a crash", valid[..(valid.Length / 2)] },
            { "cut off before the closing brace", valid[..^1] },
            { "a number written as text", Utf8(Valid.Replace("\"coin\":50", "\"coin\":\"50\"")) },
            { "a fraction for a whole number", Utf8(Valid.Replace("\"coin\":50", "\"coin\":50.5")) },
            { "a number beyond 32 bits", Utf8(Valid.Replace("\"coin\":50", "\"coin\":4294967296")) },
            { "a list of texts", Utf8(Valid.Replace("\"unlockCharcterIDs\":[0,2]", "\"unlockCharcterIDs\":[\"0\",\"2\"]")) },
            { "a list that is a number", Utf8(Valid.Replace("\"charcterHighLevel\":[4,0,6,0,0,0,0,0]", "\"charcterHighLevel\":4")) },
            { "a missing unlock list", Utf8(Valid.Replace("\"unlockCharcterIDs\":[0,2],", "")) },
            { "a missing best-floor list", Utf8(Valid.Replace("\"charcterHighLevel\":[4,0,6,0,0,0,0,0],", "")) },
            { "a missing upgrade list", Utf8(Valid.Replace("\"charcterUpgrads\":[1,0,2,0,0,0,0,0],", "")) },
            { "a list written as null", Utf8(Valid.Replace("\"charcterUpgrads\":[1,0,2,0,0,0,0,0]", "\"charcterUpgrads\":null")) },
            { "a missing coin total", Utf8(Valid.Replace("\"coin\":50,", "")) },
            { "a missing picked character", Utf8(Valid.Replace("\"nowPickCharcterID\":2,", "")) },
            { "a picked character beyond the catalogue", Utf8(Valid.Replace("\"nowPickCharcterID\":2", "\"nowPickCharcterID\":8")) },
            { "a negative picked character", Utf8(Valid.Replace("\"nowPickCharcterID\":2", "\"nowPickCharcterID\":-1")) },
            { "four upgrades bought", Utf8(Valid.Replace("[1,0,2,0,0,0,0,0]", "[1,0,4,0,0,0,0,0]")) },
            { "a negative upgrade count", Utf8(Valid.Replace("[1,0,2,0,0,0,0,0]", "[1,0,2,0,0,0,0,-1]")) },
            { "a list at the top", Utf8("[" + Valid + "]") },
            { "null at the top", Utf8("null") },
            { "something after the record", Utf8(Valid + "{}") },
            { "far too large to be a save", Utf8(new string(' ', 1 << 20) + Valid) },
        };
        var badUtf8 = Utf8(Valid);
        // The byte 0xFF cannot occur in UTF-8. Index 10 is the comma after the coin total.
        badUtf8[10] = 0xFF;
        data.Add("invalid UTF-8", badUtf8);
        return data;
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_save_is_never_written_over_and_the_player_is_told_where_it_is(string why, byte[] content)
    {
        using var f = new WorldDataFixture();
        f.WriteSave(content);

        Assert.False(f.World.InitSaveData(), why);

        // The player's message has to name the full path, and the same text goes to the log.
        var message = f.World.LoadProblem;
        Assert.NotNull(message);
        Assert.Contains("存档无法读取", message);
        Assert.Contains(f.SavePath, message);
        Assert.Contains("读档失败！", f.Log.Lines);
        Assert.Contains(message, f.Log.Lines);

        // Nothing that writes later in the process may touch it, closing the window included.
        f.World.coin = 99999;
        Assert.False(f.World.SaveData());
        f.Host.Engine.Shutdown();
        Assert.Equal(content, f.SaveBytes());
        // No second file may appear either, such as a copy or a half-finished write.
        Assert.Equal(["SaveData.txt"], f.FileNames());
        Assert.DoesNotContain("保存成功", f.Log.Lines);
    }

    [Fact]
    public void A_folder_in_place_of_the_save_is_reported_and_left_alone()
    {
        using var f = new WorldDataFixture();
        // Something exists at the path but it is not a file, so this must not pass for a first
        // launch. The file inside shows that the folder was not emptied or replaced.
        Directory.CreateDirectory(f.SavePath);
        File.WriteAllText(Path.Combine(f.SavePath, "inside.txt"), "x");

        Assert.False(f.World.InitSaveData());
        f.Host.Engine.Shutdown();

        Assert.NotNull(f.World.LoadProblem);
        Assert.True(Directory.Exists(f.SavePath));
        Assert.Equal("x", File.ReadAllText(Path.Combine(f.SavePath, "inside.txt")));
    }

    /// <summary>
    /// The second value is the word the message must contain. A link to a pipe is reported as a
    /// pipe, so the message names what the link leads to.
    /// </summary>
    public static TheoryData<SpecialFiles.Kind, string> SpecialFilesInPlace => new()
    {
        { SpecialFiles.Kind.Fifo, "管道" },
        { SpecialFiles.Kind.LinkToFifo, "管道" },
        { SpecialFiles.Kind.LinkToEndlessDevice, "设备" },
    };

    [Theory]
    [MemberData(nameof(SpecialFilesInPlace))]
    public void A_pipe_or_device_in_place_of_the_save_is_refused_unread_and_left_in_place(SpecialFiles.Kind kind, string named)
    {
        using var f = new WorldDataFixture();
        SpecialFiles.Make(kind, f.SavePath);
        // Taken after Make, so anything it placed in the folder is counted.
        var before = f.FileNames();

        // The kind has to be checked before reading: a pipe with no writer would block, and an
        // endless device never comes to an end.
        Assert.False(f.World.InitSaveData());

        Assert.Contains("存档无法读取", f.World.LoadProblem);
        Assert.Contains(named, f.World.LoadProblem);
        Assert.Contains(f.SavePath, f.World.LoadProblem);
        Assert.False(f.World.SaveData());
        f.Host.Engine.Shutdown();
        // A write would have renamed a regular file over it.
        Assert.Equal(before, f.FileNames());
        Assert.Throws<Kestrune.Platform.Storage.NotARegularFileException>(() => f.Folder.ReadAllText("SaveData.txt"));
    }

    [Fact]
    public void A_save_without_read_permission_is_reported_and_left_alone()
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("file modes are a Unix notion");
            return;
        }
        using var f = new WorldDataFixture();
        f.WriteSave(Valid);
        // The file still exists and its content is valid; only the right to read it is gone.
        File.SetUnixFileMode(f.SavePath, UnixFileMode.None);
        try
        {
            // An administrator reads every file whatever its mode; then there is nothing to test.
            try { File.ReadAllBytes(f.SavePath); Assert.Skip("this user can read files without read permission"); }
            catch (UnauthorizedAccessException) { }

            Assert.False(f.World.InitSaveData());
            Assert.Contains("没有读取该文件的权限", f.World.LoadProblem);
            Assert.False(f.World.SaveData());
            f.Host.Engine.Shutdown();
        }
        finally
        {
            // Must run even when an assertion fails or the test is skipped, and before the bytes
            // are read back below.
            File.SetUnixFileMode(f.SavePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(Utf8(Valid), f.SaveBytes());
    }

    [Fact]
    public void A_save_in_a_folder_that_may_not_be_searched_is_not_taken_for_a_first_launch()
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("file modes are a Unix notion");
            return;
        }
        using var f = new WorldDataFixture();
        f.WriteSave(Valid);
        // Without the execute right, names in the folder can be listed but the files cannot be
        // looked up. File.Exists answers false in that state, so a load relying on it would see a
        // first launch and try to write a new save.
        File.SetUnixFileMode(f.Dir, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        try
        {
            // Skip throws an exception of another type, which goes past this catch, and the
            // finally block still restores the folder's mode.
            try { File.GetAttributes(f.SavePath); Assert.Skip("this user can look into folders without search permission"); }
            catch (UnauthorizedAccessException) { }

            Assert.False(f.World.InitSaveData());
            Assert.NotNull(f.World.LoadProblem);
            f.Host.Engine.Shutdown();
        }
        finally
        {
            File.SetUnixFileMode(f.Dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Assert.Equal(Utf8(Valid), f.SaveBytes());
        Assert.Equal(["SaveData.txt"], f.FileNames());
    }

    /// <summary>
    /// The outcome has to be the same wherever the write stops: the old file whole and no helper
    /// file left.
    /// </summary>
    [Theory]
    [InlineData(CrashingDataFolder.Step.HalfWritten)]
    [InlineData(CrashingDataFolder.Step.FlushToDisk)]
    [InlineData(CrashingDataFolder.Step.Rename)]
    public void A_crash_during_a_write_leaves_the_old_save_readable_and_the_next_write_tries_again(CrashingDataFolder.Step step)
    {
        // The fixture builds its folder through this callback, so the variable is set only once
        // the fixture exists.
        CrashingDataFolder? folder = null;
        using var f = new WorldDataFixture(path => folder = new CrashingDataFolder(path));
        f.WriteSave(Valid);
        Assert.True(f.World.InitSaveData());
        f.World.coin = 999;

        // Set after the load, so the failure hits this write alone.
        folder!.CrashAt = step;
        Assert.False(f.World.SaveData());

        Assert.Contains("保存失败！", f.Log.Lines);
        Assert.Equal(Utf8(Valid), f.SaveBytes());
        Assert.Equal(["SaveData.txt"], f.FileNames());
        // A failed write does not roll memory back, which is why the next SaveData can still store
        // the 999.
        Assert.Equal(999, f.World.coin);

        folder.CrashAt = CrashingDataFolder.Step.None;
        Assert.True(f.World.SaveData());
        Assert.Equal(Valid.Replace("\"coin\":50", "\"coin\":999"), f.SaveText());
    }

    [Fact]
    public void A_crash_while_writing_the_first_save_leaves_no_file_at_all()
    {
        // The failure is set inside the callback because InitSaveData itself makes the first
        // write.
        using var f = new WorldDataFixture(path => new CrashingDataFolder(path) { CrashAt = CrashingDataFolder.Step.HalfWritten });

        Assert.False(f.World.InitSaveData());

        // A half-written file left here would be refused as unreadable at the next launch; with
        // none, that launch is a first one again. InitSaveData can thus return false while
        // LoadProblem is null.
        Assert.Empty(f.FileNames());
        // Nothing was there to protect, so this is not a load problem.
        Assert.Null(f.World.LoadProblem);
    }
}
