namespace Kestrune.Platform;

/// <summary>The engine's plain log: every line goes to each sink as written.</summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> sinks = new();

    public void AddSink(ILogSink sink) => sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    /// <summary>Whether a line written now goes anywhere: a line built only to be dropped need not be built.</summary>
    public bool Writes => sinks.Count > 0;

    public void Write(string line)
    {
        for (var i = 0; i < sinks.Count; i++) sinks[i].Write(line);
    }
}

public interface ILogSink
{
    void Write(string line);
}

/// <summary>Keeps the lines in memory, for tests and for showing the log.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<string> lines = new();
    public IReadOnlyList<string> Lines => lines;
    public void Write(string line) => lines.Add(line);
    public void Clear() => lines.Clear();
    public bool Contains(string line) => lines.Contains(line);
}

/// <summary>Writes each line to a text writer (standard error, a log file) and flushes it.</summary>
public sealed class WriterLogSink(TextWriter writer) : ILogSink
{
    public void Write(string line)
    {
        try
        {
            writer.WriteLine(line);
            writer.Flush();
        }
        catch (IOException)
        {
            // A full disk or a closed console must not stop the game.
        }
    }
}
