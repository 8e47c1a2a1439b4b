namespace Kestrune.Platform;

/// <summary>
/// The last lines of the log, kept for a crash report. A fixed ring of references: keeping a
/// line costs no allocation, so the log can feed it in every frame.
/// </summary>
public sealed class RecentLogLines(int capacity = RecentLogLines.DefaultCapacity) : ILogSink
{
    public const int DefaultCapacity = 200;
    private readonly string[] ring = new string[capacity];
    private long written;

    public void Write(string line) => ring[written++ % ring.Length] = line;

    /// <summary>The kept lines, oldest first.</summary>
    public List<string> Snapshot()
    {
        var count = (int)Math.Min(written, ring.Length);
        var lines = new List<string>(count);
        for (var i = written - count; i < written; i++) lines.Add(ring[i % ring.Length]);
        return lines;
    }
}
