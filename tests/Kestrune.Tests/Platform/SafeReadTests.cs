/*
 * Checks DataFolder.ReadAllText against real entries on disk: which kinds it refuses, how it
 * follows links, and what it does about size, a byte order mark and a missing name. Each test owns
 * a TempDataFolder, puts its entry there through SpecialFiles or File, then reads it through
 * d.Folder and expects either the text or one exact exception type.
 */
using System.Text;
using Kestrune.Platform.Storage;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Platform;

/// <summary>Only regular files of a sensible size are read: a pipe must not hang the game, a device must not fill its memory.</summary>
public class SafeReadTests
{
    /// <summary>
    /// A link is expected to be reported as the kind of its target, so the check has to look
    /// through the link.
    /// </summary>
    public static TheoryData<SpecialFiles.Kind, FileKind> NotRegular => new()
    {
        { SpecialFiles.Kind.Fifo, FileKind.Pipe },
        { SpecialFiles.Kind.LinkToFifo, FileKind.Pipe },
        { SpecialFiles.Kind.LinkToEndlessDevice, FileKind.Device },
        { SpecialFiles.Kind.Folder, FileKind.Folder },
    };

    [Theory]
    [MemberData(nameof(NotRegular))]
    public void A_file_that_is_not_regular_is_refused_without_being_read(SpecialFiles.Kind kind, FileKind expected)
    {
        using var d = new TempDataFolder();
        SpecialFiles.Make(kind, d.File("save.txt"));
        // A blocking open of a pipe with no writer would never return, so getting here at all is half the test.
        var e = Assert.Throws<NotARegularFileException>(() => d.Folder.ReadAllText("save.txt"));
        Assert.Equal(expected, e.Kind);
    }

    [Fact]
    public void A_link_to_a_regular_file_is_read_through()
    {
        using var d = new TempDataFolder();
        File.WriteAllText(d.File("real.txt"), "金币");
        File.CreateSymbolicLink(d.File("save.txt"), d.File("real.txt"));
        Assert.Equal("金币", d.Folder.ReadAllText("save.txt"));
    }

    /// <summary>
    /// The limit is inclusive: 100 bytes pass a limit of 100 and 101 do not. An empty file is read
    /// as an empty string.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(101, 100, false)]
    [InlineData(10_000, 100, false)]
    [InlineData(0, 100, true)]
    public void A_file_beyond_the_limit_is_refused(int length, int limit, bool read)
    {
        using var d = new TempDataFolder();
        // The letter takes one byte in UTF-8, so the bytes written equal the length of the string
        // read back.
        File.WriteAllBytes(d.File("f.txt"), Enumerable.Repeat((byte)'a', length).ToArray());
        if (read) Assert.Equal(length, d.Folder.ReadAllText("f.txt", limit).Length);
        else Assert.Equal(limit, Assert.Throws<FileTooLargeException>(() => d.Folder.ReadAllText("f.txt", limit)).Limit);
    }

    [Fact]
    public void A_byte_order_mark_is_skipped_as_before()
    {
        using var d = new TempDataFolder();
        // If the three leading bytes were decoded as text, the string would start with U+FEFF and
        // differ from "{}".
        File.WriteAllBytes(d.File("f.txt"), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{}")]);
        Assert.Equal("{}", d.Folder.ReadAllText("f.txt"));
    }

    [Fact]
    public void A_missing_file_is_reported_as_missing()
    {
        using var d = new TempDataFolder();
        Assert.Throws<FileNotFoundException>(() => d.Folder.ReadAllText("none.txt"));
    }
}
