/*
 * Checks that DataFolder replaces files whole and reads them strictly, and that KeyValueStore
 * keeps its integers on top of it, using real files in a temporary folder. CrashingFolder breaks
 * one of two steps of a write, filling the temporary file or renaming it over the target. The
 * crash test then uses an intact folder object on the same path to look for the old content and
 * for leftovers.
 */
using System.Text;
using Kestrune.Platform.Storage;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Platform;

public class StorageTests
{
    /// <summary>Simulates the process dying part-way through a write.</summary>
    private sealed class CrashingFolder(string path, bool crashInWrite) : DataFolder(path)
    {
        protected override void WriteBytes(FileStream stream, byte[] bytes)
        {
            if (!crashInWrite) { base.WriteBytes(stream, bytes); return; }
            // Half the bytes go out before the failure, 9 of 19 for the text used below, so a
            // partly written file is there to be cleaned up.
            stream.Write(bytes, 0, bytes.Length / 2);
            throw new IOException("disk gone");
        }

        protected override void Replace(string temp, string target)
        {
            // With crashInWrite set, the failure belongs to the earlier step. Otherwise the
            // temporary file is complete and only the rename fails.
            if (crashInWrite) { base.Replace(temp, target); return; }
            throw new IOException("power cut before the rename");
        }
    }

    [Fact]
    public void A_write_replaces_the_whole_file_as_utf8_without_a_byte_order_mark()
    {
        using var d = new TempDataFolder();
        d.Folder.WriteAllText("a.txt", "很长的旧内容 old old old");
        // Shorter than the first text, so writing over the old bytes without cutting the file
        // would leave a tail.
        d.Folder.WriteAllText("a.txt", "金币");
        // Compares raw bytes, because reading as text can swallow a byte-order mark.
        Assert.Equal(Encoding.UTF8.GetBytes("金币"), File.ReadAllBytes(d.File("a.txt")));
        Assert.Equal("金币", d.Folder.ReadAllText("a.txt"));
        Assert.Single(Directory.GetFiles(d.Path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crash_during_a_write_leaves_the_old_file_whole_and_no_temporary_file(bool crashInWrite)
    {
        using var d = new TempDataFolder();
        d.Folder.WriteAllText("save.txt", "old");
        var crashing = new CrashingFolder(d.Path, crashInWrite);
        Assert.Throws<IOException>(() => crashing.WriteAllText("save.txt", "new and much longer"));
        Assert.Equal("old", d.Folder.ReadAllText("save.txt"));
        Assert.Equal(["save.txt"], Directory.GetFiles(d.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Writing_creates_the_folder_when_it_is_missing()
    {
        using var d = new TempDataFolder();
        var nested = new DataFolder(Path.Combine(d.Path, "deeper", "still"));
        nested.WriteAllText("x.txt", "1");
        Assert.True(nested.Exists("x.txt"));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("sub/file.txt")]
    [InlineData("..")]
    [InlineData("")]
    public void Only_plain_file_names_are_accepted(string name)
    {
        using var d = new TempDataFolder();
        // Assert.Throws wants this exact type; a subclass such as ArgumentNullException would fail
        // the test.
        Assert.Throws<ArgumentException>(() => d.Folder.WriteAllText(name, "x"));
    }

    [Fact]
    public void Reading_invalid_utf8_is_an_error_not_a_silent_replacement()
    {
        using var d = new TempDataFolder();
        // 0xFF and 0xFE cannot occur in UTF-8. A lenient decoder would put replacement characters
        // between the braces and report nothing.
        File.WriteAllBytes(d.File("bad.txt"), [0x7B, 0xFF, 0xFE, 0x7D]);
        Assert.ThrowsAny<DecoderFallbackException>(() => d.Folder.ReadAllText("bad.txt"));
    }

    [Fact]
    public void The_key_value_store_keeps_integers_across_instances()
    {
        using var d = new TempDataFolder();
        var store = new KeyValueStore(d.Folder);
        Assert.Equal(0, store.GetInt("RequestPermission"));
        // Asking for a missing value gives the default without creating the key.
        Assert.False(store.HasKey("RequestPermission"));
        store.SetInt("RequestPermission", -2);
        // A new store has none of the first one's memory, so -2 must come from the disk.
        var again = new KeyValueStore(d.Folder);
        Assert.Equal(-2, again.GetInt("RequestPermission"));
        Assert.Equal(5, again.GetInt("missing", 5));
    }

    [Fact]
    public void An_unreadable_store_is_never_overwritten_but_kept_under_a_new_name()
    {
        using var d = new TempDataFolder();
        File.WriteAllText(d.File("prefs.json"), "{not json");
        var store = new KeyValueStore(d.Folder);
        // The change comes before any read, so the store has to examine the existing file on its
        // own before it writes.
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
        Assert.NotNull(store.MovedAsideAs);
        Assert.Equal("{not json", File.ReadAllText(d.File(store.MovedAsideAs)));
    }
}
