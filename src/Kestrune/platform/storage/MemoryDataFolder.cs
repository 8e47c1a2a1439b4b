namespace Kestrune.Platform.Storage;

/// <summary>
/// A data folder held in memory, for simulated runs: the same names and the same text as on
/// disk, but a write is one dictionary store, with no temporary file and no sync. Its root
/// names a folder that is never created, so nothing reads a real file in its place.
/// </summary>
public sealed class MemoryDataFolder() : DataFolder(Path.Combine(Path.GetTempPath(), "kestrune-memory-" + Guid.NewGuid().ToString("N")))
{
    private static readonly System.Text.UTF8Encoding Utf8 = new(false);
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    public override bool Exists(string fileName) => files.ContainsKey(Checked(fileName));

    public override bool MayExist(string fileName) => Exists(fileName);

    public override long SizeOf(string fileName) =>
        files.TryGetValue(Checked(fileName), out var text) ? Utf8.GetByteCount(text) : throw new FileNotFoundException("no such file in memory", fileName);

    public override string ReadAllText(string fileName, long maxBytes = DefaultMaxReadBytes) =>
        SizeOf(fileName) > maxBytes ? throw new FileTooLargeException(PathOf(fileName), maxBytes) : files[fileName];

    public override byte[] ReadAllBytes(string fileName, long maxBytes = DefaultMaxReadBytes) => Utf8.GetBytes(ReadAllText(fileName, maxBytes));

    public override bool CanWrite(out string problem)
    {
        problem = "";
        return true;
    }

    public override int RemoveStaleTemporaryFiles() => 0;

    public override void WriteAllBytes(string fileName, byte[] bytes) => files[Checked(fileName)] = Utf8.GetString(bytes);

    public override string MoveAside(string fileName, string stem, string extension)
    {
        var text = files.TryGetValue(Checked(fileName), out var t) ? t : throw new FileNotFoundException("no such file in memory", fileName);
        for (var n = 1; ; n++)
        {
            var name = (n == 1 ? stem : $"{stem}-{n}") + extension;
            if (!files.TryAdd(Checked(name), text)) continue;
            files.Remove(fileName);
            return name;
        }
    }

    /// <summary>The same plain-name rule as on disk, so code that works here works there.</summary>
    private string Checked(string fileName)
    {
        PathOf(fileName);
        return fileName;
    }
}
