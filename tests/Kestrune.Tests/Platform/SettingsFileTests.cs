/*
 * Runs KeyValueStore on a real temporary folder through RefusingDataFolder, which can be told to
 * refuse reads or writes. A typical test puts something under the store's file name, opens a store
 * and checks its values, its flags, the log and the files on disk. Many then change a value and
 * open a second store, which shows what was really saved. The store's clock is pinned, so the name
 * a damaged file is moved to is known beforehand.
 */
using System.Text;
using Kestrune.Platform.Storage;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Platform;

/// <summary>
/// The settings file as outside input: a damaged one is told, kept under a new name and
/// replaced by what could be read; a write that fails never stops the game, and the change
/// holds for the session.
/// </summary>
public class SettingsFileTests
{
    /// <summary>
    /// Hides System.IO.File inside this class, which is why the calls below spell out the full
    /// name.
    /// </summary>
    private const string File = KeyValueStore.DefaultFileName;
    private static readonly DateTime At = new(2026, 3, 4, 5, 6, 7);
    /// <summary>
    /// Built from At, to the second: 2026-03-04 05:06:07 gives 20260304-050607. The two must be
    /// changed together.
    /// </summary>
    private const string MovedName = "prefs-unusable-20260304-050607.json";

    private sealed class Fixture : IDisposable
    {
        public readonly TempDataFolder Temp = new();
        public readonly List<string> Log = new();

        public Fixture() => Folder = new RefusingDataFolder(Temp.Path);

        public RefusingDataFolder Folder { get; }

        public bool ReadOnly
        {
            // Ignores its argument, so the refusal is not limited to one file.
            set => Folder.ReadOnly = _ => value;
        }

        public bool RefuseRead
        {
            // Goes by the settings file's name: a copy under another name stays readable, while a
            // new file under the old name is refused too.
            set => Folder.Unreadable = name => value && name == File;
        }

        /// <summary>
        /// Each call gives a new store that shares only the folder and the log list with earlier
        /// ones. The clock is set after the constructor has returned, so a moved file can carry At
        /// in its name only because the store looks at the file later, on first use.
        /// </summary>
        public KeyValueStore Open() => new(Folder, log: Log.Add) { Clock = () => At };

        public string PathOf(string name) => Temp.File(name);

        public void Dispose() => Temp.Dispose();
    }

    // What each damaged file holds, and the entries of it that are still read (name=value, comma separated).
    public static TheoryData<string, string, string> DamagedFiles() => new()
    {
        { "text for a number", "{\"SoundVolume\":\"30\"}", "" },
        { "true for a number", "{\"SoundMuted\":true}", "" },
        { "a list", "{\"SoundVolume\":[30]}", "" },
        { "an object", "{\"SoundVolume\":{\"v\":30}}", "" },
        { "null", "{\"SoundVolume\":null}", "" },
        { "1e10", "{\"SoundVolume\":1e10}", "" },
        { "one past the largest", "{\"SoundVolume\":2147483648}", "" },
        { "one below the smallest", "{\"SoundVolume\":-2147483649}", "" },
        { "a fraction", "{\"SoundVolume\":0.5}", "" },
        { "huge exponent", "{\"SoundVolume\":1e400}", "" },
        { "NaN", "{\"SoundVolume\":NaN}", "" },
        { "Infinity", "{\"SoundVolume\":Infinity}", "" },
        { "cut short", "{\"SoundVolume\":30,\"SoundMu", "" },
        { "cut after a value", "{\"SoundVolume\":30", "" },
        { "empty", "", "" },
        { "white space only", "  \n", "" },
        { "a list at the top", "[1,2]", "" },
        { "null at the top", "null", "" },
        { "a number at the top", "42", "" },
        { "two objects", "{}{}", "" },
        { "a trailing comma", "{\"SoundVolume\":30,}", "" },
        { "a lone surrogate in a name", "{\"\\ud83d\":1}", "" },
        { "a lone surrogate in a value", "{\"SoundVolume\":\"\\udc00\"}", "" },
        { "good entries beside a bad one", "{\"SoundVolume\":30,\"SoundMuted\":1e10,\"ShowSeed\":1}", "SoundVolume=30,ShowSeed=1" },
        { "a good entry beside a lone surrogate name", "{\"SoundVolume\":30,\"\\ud800x\":2}", "SoundVolume=30" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_told_moved_aside_and_the_readable_entries_and_later_changes_kept(string what, string text, string kept)
    {
        // The case's name is there for the test output alone.
        _ = what;
        using var f = new Fixture();
        System.IO.File.WriteAllText(f.PathOf(File), text);
        var bytes = System.IO.File.ReadAllBytes(f.PathOf(File));

        var store = f.Open();
        // "SoundVolume=30,ShowSeed=1" becomes two entries, 30 and 1. Nothing kept needs its own
        // branch, since Split would return one piece with no value to parse.
        var expected = kept.Length == 0 ? [] : kept.Split(',').Select(e => e.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1]));
        // No case holds -7, so an entry that was dropped shows as -7 and cannot pass for one that
        // was read.
        foreach (var key in new[] { "SoundVolume", "SoundMuted", "ShowSeed" })
            Assert.Equal(expected.TryGetValue(key, out var v) ? v : -7, store.GetInt(key, -7));

        Assert.True(store.FoundDamaged);
        Assert.Equal(MovedName, store.MovedAsideAs);
        Assert.Null(store.WriteProblem);
        Assert.Contains(f.Log, l => l.StartsWith($"settings: {f.PathOf(File)} cannot be used (", StringComparison.Ordinal));
        Assert.Contains($"settings: {File} moved aside as {MovedName}", f.Log);
        // Kept byte for byte under the new name.
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(f.PathOf(MovedName)));

        // No case keeps SoundMuted, so this is a new entry. The write must carry the readable ones
        // with it: their old file has left this name, and the second store finds them only if they
        // were written again.
        store.SetInt("SoundMuted", 1);
        var next = f.Open();
        Assert.Equal(1, next.GetInt("SoundMuted"));
        foreach (var (key, value) in expected) Assert.Equal(value, next.GetInt(key));
        Assert.False(next.FoundDamaged);
    }

    [Fact]
    public void A_bad_entry_is_logged_by_file_name_and_value()
    {
        using var f = new Fixture();
        System.IO.File.WriteAllText(f.PathOf(File), "{\"SoundVolume\":1e10,\"Fullscreen\":\"" + new string('x', 300) + "\"}");
        // The result is dropped; the call makes the store read the file and log what it finds.
        f.Open().GetInt("SoundVolume");
        Assert.Contains($"settings: {f.PathOf(File)}: 'SoundVolume' is 1e10, not a whole number in range; its default is used", f.Log);
        // A long value is cut short in the log.
        var line = Assert.Single(f.Log, l => l.Contains("'Fullscreen'"));
        // The limit is on the whole line, not just the value, which alone had 300 characters.
        Assert.True(line.Length < 200, line);
    }

    /// <summary>
    /// Reading a fifo can block until a writer comes, and an endless device has no end to reach, so
    /// the store has to learn the kind before it reads.
    /// </summary>
    public static TheoryData<SpecialFiles.Kind> SpecialKinds() => new() { SpecialFiles.Kind.Folder, SpecialFiles.Kind.Fifo, SpecialFiles.Kind.LinkToEndlessDevice };

    [Theory]
    [MemberData(nameof(SpecialKinds))]
    public void Something_that_is_not_a_file_is_moved_aside_unread_and_changes_are_kept(SpecialFiles.Kind kind)
    {
        using var f = new Fixture();
        SpecialFiles.Make(kind, f.PathOf(File));

        var store = f.Open();
        Assert.Equal(70, store.GetInt("SoundVolume", 70));
        store.SetInt("SoundMuted", 1);

        Assert.True(store.FoundDamaged);
        Assert.Contains(f.Log, l => l.StartsWith($"settings: {f.PathOf(File)} cannot be used (", StringComparison.Ordinal) && l.Contains("not a regular file"));
        // Path.Exists also answers for things that are not plain files. The line after it shows
        // that the thing itself was moved: the new name is a folder just when the old one was.
        Assert.True(Path.Exists(f.PathOf(MovedName)));
        Assert.Equal(kind == SpecialFiles.Kind.Folder, Directory.Exists(f.PathOf(MovedName)));
        Assert.Equal(1, f.Open().GetInt("SoundMuted"));
    }

    [Fact]
    public void A_file_larger_than_a_store_can_be_is_not_read_and_is_moved_aside()
    {
        using var f = new Fixture();
        // Valid JSON, so its size is the only ground for refusing it: the padding fills the limit
        // and the other 18 characters go past it.
        var big = "{\"SoundVolume\":30" + new string(' ', (int)KeyValueStore.MaxFileBytes) + "}";
        System.IO.File.WriteAllText(f.PathOf(File), big);
        var store = f.Open();
        // The default, not the 30 a parser would have found.
        Assert.Equal(0, store.GetInt("SoundVolume"));
        Assert.True(store.FoundDamaged);
        Assert.Equal(big, System.IO.File.ReadAllText(f.PathOf(MovedName)));
    }

    [Fact]
    public void A_file_that_may_not_be_read_is_moved_aside_and_replaced()
    {
        using var f = new Fixture();
        System.IO.File.WriteAllText(f.PathOf(File), "{\"SoundVolume\":30}");
        f.RefuseRead = true;
        var store = f.Open();
        Assert.Equal(0, store.GetInt("SoundVolume"));
        Assert.Contains(f.Log, l => l.Contains("Permission denied"));
        // Moving the file does not depend on reading it: the content is whole although the store
        // was refused it.
        Assert.Equal("{\"SoundVolume\":30}", System.IO.File.ReadAllText(f.PathOf(MovedName)));
        store.SetInt("SoundVolume", 40);
        // Lifted before the next store opens, since the refusal goes by name and would hit the
        // replacement as well.
        f.RefuseRead = false;
        Assert.Equal(40, f.Open().GetInt("SoundVolume"));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_keeps_the_first_one_moved_aside()
    {
        using var f = new Fixture();
        System.IO.File.WriteAllText(f.PathOf(File), "{first");
        // Makes the store load and move the first file, which frees the name for the second.
        f.Open().GetInt("a");
        System.IO.File.WriteAllText(f.PathOf(File), "{second");
        // The plain name is taken within the same second, so a -2 is added rather than the first
        // copy being overwritten.
        Assert.Equal("prefs-unusable-20260304-050607-2.json", f.Open().MovedAsideAs);
        Assert.Equal("{first", System.IO.File.ReadAllText(f.PathOf(MovedName)));
        Assert.Equal("{second", System.IO.File.ReadAllText(f.PathOf("prefs-unusable-20260304-050607-2.json")));
    }

    [Fact]
    public void A_good_file_is_read_as_it_is_and_not_moved()
    {
        using var f = new Fixture();
        // A byte-order mark and a duplicate key, as an editor may leave them: still a good file.
        System.IO.File.WriteAllBytes(f.PathOf(File), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"SoundVolume\":30,\"SoundVolume\":-40, \"SoundMuted\":1}")]);
        var store = f.Open();
        // Of two entries with one name the later wins: -40, not 30.
        Assert.Equal((-40, 1), (store.GetInt("SoundVolume"), store.GetInt("SoundMuted")));
        Assert.False(store.FoundDamaged);
        Assert.Null(store.MovedAsideAs);
        Assert.Empty(f.Log);
        // Reading alone leaves no other file or folder behind.
        Assert.Equal([File], Directory.GetFileSystemEntries(f.Temp.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_change_that_cannot_be_written_holds_for_the_session_is_told_once_and_is_kept_when_writing_works_again()
    {
        using var f = new Fixture();
        var store = f.Open();
        // Set before the store's first change, so both writes below fail.
        f.ReadOnly = true;

        store.SetInt("SoundMuted", 1);
        store.SetInt("SoundVolume", 20);

        Assert.Equal((1, 20), (store.GetInt("SoundMuted"), store.GetInt("SoundVolume")));
        Assert.Contains("Read-only file system", store.WriteProblem);
        // Two writes failed, yet one line is logged: the problem is told when it starts, not at
        // each change.
        Assert.Single(f.Log, l => l.StartsWith($"settings: {f.PathOf(File)} cannot be written, changes hold for this session only: ", StringComparison.Ordinal));
        Assert.False(System.IO.File.Exists(f.PathOf(File)));

        f.ReadOnly = false;
        // This write takes the two failed changes along, so the next store finds all three values.
        store.SetInt("ShowSeed", 1);
        Assert.Null(store.WriteProblem);
        Assert.Contains($"settings: {f.PathOf(File)} written again, changes are kept", f.Log);
        var next = f.Open();
        Assert.Equal((1, 20, 1), (next.GetInt("SoundMuted"), next.GetInt("SoundVolume"), next.GetInt("ShowSeed")));
    }

    [Fact]
    public void A_damaged_file_in_a_folder_that_takes_no_writes_stays_where_it_is_until_it_can_be_moved()
    {
        using var f = new Fixture();
        System.IO.File.WriteAllText(f.PathOf(File), "{\"SoundVolume\":30,\"SoundMuted\":NaN}");
        f.ReadOnly = true;
        var store = f.Open();
        store.SetInt("SoundMuted", 1);

        Assert.True(store.FoundDamaged);
        Assert.Null(store.MovedAsideAs);
        Assert.NotNull(store.WriteProblem);
        // The damaged file could not be moved, and writing over it would destroy the only copy.
        // The change to 1 therefore lives in memory alone.
        Assert.Equal("{\"SoundVolume\":30,\"SoundMuted\":NaN}", System.IO.File.ReadAllText(f.PathOf(File)));
        Assert.Equal(1, store.GetInt("SoundMuted"));

        f.ReadOnly = false;
        // The next change tries the move again. It has to come before the write, because the new
        // file takes the damaged one's name.
        store.SetInt("SoundMuted", 0);
        Assert.Equal(MovedName, store.MovedAsideAs);
        Assert.Equal("{\"SoundVolume\":30,\"SoundMuted\":NaN}", System.IO.File.ReadAllText(f.PathOf(MovedName)));
        Assert.Equal(0, f.Open().GetInt("SoundMuted"));
    }
}
