/*
 * Tests FileLogSink with a writable file, a device that is always full and a folder that does not
 * exist. Each test passes a StringWriter as the fallback, where the sink reports its own trouble.
 * A sink that opens and fails later can still be called, while one that cannot open is returned as
 * null.
 */
using Kestrune.Platform;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Platform;

/// <summary>The log file never stops the game: a full disk costs the log, not the run.</summary>
public class FileLogSinkTests
{
    [Fact]
    public void Lines_reach_the_file_as_they_are_written()
    {
        using var d = new TempDataFolder();
        using var fallback = new StringWriter();
        using (var sink = FileLogSink.Open(d.File("kestrune.log"), fallback))
        {
            Assert.NotNull(sink);
            sink.Write("读档成功!");
            sink.Write("second");
            // Read before the sink is disposed, so each line must have been flushed by then.
            Assert.Equal(["读档成功!", "second"], ReadShared(d.File("kestrune.log")));
        }
        Assert.Equal("", fallback.ToString());
    }

    [Fact]
    public void A_full_disk_gives_up_the_file_says_so_once_and_closing_does_not_throw()
    {
        // Every write to this device fails with ENOSPC, as on a full disk.
        const string full = "/dev/full";
        if (!File.Exists(full)) Assert.Skip("this system has no device that is always full");
        using var fallback = new StringWriter();
        var sink = FileLogSink.Open(full, fallback);
        Assert.NotNull(sink);

        // Three failing writes must leave one message, and neither they nor Dispose may throw.
        for (var i = 0; i < 3; i++) sink.Write("line " + i);
        sink.Dispose();

        Assert.True(sink.Failed);
        var told = fallback.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(told);
        Assert.Contains("writing the log file failed", told[0]);
    }

    [Fact]
    public void A_log_file_that_cannot_be_created_is_reported_and_none_is_used()
    {
        using var d = new TempDataFolder();
        using var fallback = new StringWriter();
        Assert.Null(FileLogSink.Open(Path.Combine(d.File("missing-folder"), "kestrune.log"), fallback));
        Assert.Contains("no log file", fallback.ToString());
    }

    /// <summary>
    /// Shares write access, because the sink still has the file open for writing when this reads
    /// it.
    /// </summary>
    private static string[] ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
