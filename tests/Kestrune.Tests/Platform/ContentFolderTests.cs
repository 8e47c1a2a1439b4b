/*
 * Checks how ContentFolder.Open takes files that replace the built-in game content. A test fills a
 * fresh temporary folder and opens it: either the result tells replaced files from built-in ones,
 * or a ContentFolderException names the path and the cause. Refusals happen in Open itself, so a
 * caller that gets a folder back has no bad file left to discover later.
 */
using Kestrune.Platform;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Platform;

/// <summary>A content folder is outside input: its files are read whole and checked before anything runs.</summary>
public class ContentFolderTests
{
    /// <summary>
    /// The expected names come from the game's own list, and its order is the order in which
    /// BuiltIn reports them.
    /// </summary>
    private static readonly string[] Known = ContentFile.FileNames();

    /// <summary>
    /// Pins the list to literal names, since the other tests take it from the code and would follow
    /// a change unnoticed.
    /// </summary>
    [Fact]
    public void The_game_reads_these_five_content_files()
    {
        Assert.Equal(["blessings.json", "characters.json", "objects.json", "scene.json", "spawn.json"], Known);
    }

    [Fact]
    public void A_file_of_the_folder_is_read_and_a_file_it_lacks_stays_the_built_in_one()
    {
        using var d = new TempDataFolder();
        File.WriteAllText(d.File("scene.json"), "{ \"tuned\": 1 }");
        // Other files of the folder are not content: a note beside the files is fine.
        File.WriteAllText(d.File("README.txt"), "notes");
        // One of five files is present, so Replaced holds that one and BuiltIn the other four. The
        // text file appears in neither, because only stray JSON names are refused.
        var folder = ContentFolder.Open(d.Path);
        Assert.Equal(["scene.json"], folder.Replaced);
        Assert.Equal(Known.Where(n => n != "scene.json"), folder.BuiltIn);
        Assert.True(folder.TryGetText("scene.json", out var text));
        Assert.Equal("{ \"tuned\": 1 }", text);
        Assert.False(folder.Has("objects.json"));
        Assert.Equal(Path.Combine(d.Path, "scene.json"), folder.PathOf("scene.json"));
    }

    [Fact]
    public void An_empty_folder_replaces_nothing()
    {
        using var d = new TempDataFolder();
        var folder = ContentFolder.Open(d.Path);
        Assert.Empty(folder.Replaced);
        Assert.Equal(Known, folder.BuiltIn);
    }

    public static TheoryData<SpecialFiles.Kind> NotRegular => new()
    {
        SpecialFiles.Kind.Fifo, SpecialFiles.Kind.LinkToFifo, SpecialFiles.Kind.LinkToEndlessDevice, SpecialFiles.Kind.Folder,
    };

    /// <summary>
    /// Reading a pipe can block for ever and an endless device has no end, so the kind of file must
    /// be settled before a read. The links check that the target is judged and not the link.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotRegular))]
    public void A_content_file_that_is_not_a_regular_file_is_refused_unread(SpecialFiles.Kind kind)
    {
        using var d = new TempDataFolder();
        SpecialFiles.Make(kind, d.File("spawn.json"));
        var e = Assert.Throws<ContentFolderException>(() => ContentFolder.Open(d.Path));
        Assert.Contains(d.File("spawn.json"), e.Message);
        Assert.Contains("is not a regular file", e.Message);
    }

    [Fact]
    public void A_huge_content_file_is_refused_unread()
    {
        using var d = new TempDataFolder();
        // SetLength gives the file its size without writing the content, one byte above the limit.
        // The inner using closes it before Open looks at it.
        using (var f = File.Create(d.File("objects.json"))) f.SetLength(ContentFolder.MaxFileBytes + 1);
        var e = Assert.Throws<ContentFolderException>(() => ContentFolder.Open(d.Path));
        Assert.Contains(d.File("objects.json"), e.Message);
        Assert.Contains($"at most {ContentFolder.MaxFileBytes} bytes", e.Message);
    }

    [Fact]
    public void A_content_file_that_is_not_utf8_is_refused()
    {
        using var d = new TempDataFolder();
        // The bytes 0xFF and 0xFE cannot occur in UTF-8, so decoding has to fail instead of
        // putting in replacement characters.
        File.WriteAllBytes(d.File("blessings.json"), [(byte)'{', 0xFF, 0xFE, (byte)'}']);
        var e = Assert.Throws<ContentFolderException>(() => ContentFolder.Open(d.Path));
        Assert.Equal($"{d.File("blessings.json")} is not UTF-8 text", e.Message);
    }

    /// <summary>
    /// The expected reasons are the system's own error texts, so the message must pass them on and
    /// not just say that reading failed.
    /// </summary>
    [Theory]
    [InlineData("dangling", "No such file")]
    [InlineData("loop", "Too many levels of symbolic links")]
    public void A_content_file_that_cannot_be_read_is_refused_with_the_reason(string link, string reason)
    {
        using var d = new TempDataFolder();
        // A link to nothing, or to itself: there is a name, but no file can be read through it.
        File.CreateSymbolicLink(d.File("characters.json"), link == "loop" ? d.File("characters.json") : d.File("gone"));
        var e = Assert.Throws<ContentFolderException>(() => ContentFolder.Open(d.Path));
        Assert.StartsWith(d.File("characters.json"), e.Message);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Covers a missing letter, a wrong capital and a doubled ending. Spawn.json is refused
    /// although only its case differs, so names are matched exactly.
    /// </summary>
    [Theory]
    [InlineData("object.json")]
    [InlineData("Spawn.json")]
    [InlineData("characters.json.json")]
    public void A_json_file_the_game_does_not_read_is_refused_so_a_misspelt_name_is_not_silently_built_in(string name)
    {
        using var d = new TempDataFolder();
        File.WriteAllText(d.File(name), "{}");
        var e = Assert.Throws<ContentFolderException>(() => ContentFolder.Open(d.Path));
        // The message lists the valid names, which lets the user spot the misspelling.
        Assert.Contains($"{d.File(name)} is not a content file of the game (they are {string.Join(", ", Known)})", e.Message);
    }

    [Fact]
    public void A_folder_that_is_missing_or_a_file_is_refused()
    {
        using var d = new TempDataFolder();
        Assert.Equal($"{d.File("none")} does not exist", Assert.Throws<ContentFolderException>(() => ContentFolder.Open(d.File("none"))).Message);
        File.WriteAllText(d.File("file"), "");
        Assert.Contains("is a file, not a folder", Assert.Throws<ContentFolderException>(() => ContentFolder.Open(d.File("file"))).Message);
        // A blank path is refused with the same exception type, so callers need only one catch for
        // a bad folder.
        Assert.Throws<ContentFolderException>(() => ContentFolder.Open(" "));
    }
}
