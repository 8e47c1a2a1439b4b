using System.Text;

namespace Kestrune.Platform;

/// <summary>
/// The log file in the data folder. A log that cannot be written (a full or failing disk) never
/// stops the game: the first failure is reported once to <paramref name="fallback"/> and the
/// file is given up, closing included.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly TextWriter fallback;
    private StreamWriter? writer;

    private FileLogSink(StreamWriter writer, TextWriter fallback, string path)
    {
        this.writer = writer;
        this.fallback = fallback;
        Path = path;
    }

    public string Path { get; }

    /// <summary>True once a write failed and the file was given up.</summary>
    public bool Failed { get; private set; }

    /// <summary>Creates (or empties) the log file; null, with the reason told to the fallback, when it cannot be.</summary>
    public static FileLogSink? Open(string path, TextWriter fallback)
    {
        try
        {
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new FileLogSink(new StreamWriter(stream, new UTF8Encoding(false)), fallback, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryTell(fallback, $"kestrune: no log file ({e.Message}); logging to standard error only");
            return null;
        }
    }

    public void Write(string line)
    {
        if (writer is null) return;
        try
        {
            writer.WriteLine(line);
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            GiveUp(e);
        }
    }

    public void Dispose()
    {
        var w = writer;
        writer = null;
        if (w is null) return;
        try { w.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void GiveUp(Exception e)
    {
        Failed = true;
        TryTell(fallback, $"kestrune: writing the log file failed ({e.Message}); logging to standard error only");
        var w = writer;
        writer = null;
        // Its buffer still holds the line that failed; closing would only try again.
        try { w?.BaseStream.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private static void TryTell(TextWriter to, string line)
    {
        try
        {
            to.WriteLine(line);
            to.Flush();
        }
        catch (IOException) { }
    }
}
