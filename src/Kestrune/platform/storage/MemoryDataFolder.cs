namespace Kestrune.Platform.Storage;

/// <summary>
/// A data folder held in memory, for simulated runs: the same names and the same bytes as on
/// disk, but a write is one dictionary store, with no temporary file and no sync, and it cannot
/// be torn or changed by anyone but this process. Its root names a folder that is never created,
/// so nothing reads a real file in its place.
/// </summary>
public sealed class MemoryDataFolder() : DataFolder(Path.Combine(Path.GetTempPath(), "kestrune-memory-" + Guid.NewGuid().ToString("N")))
{
    // Stored arrays are never changed in place, so one may be shared by two names and handed out read-only.
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public override bool Exists(string fileName) => files.ContainsKey(Checked(fileName));

    public override bool MayExist(string fileName) => Exists(fileName);

    public override long SizeOf(string fileName) => Stored(fileName).Length;

    /// <summary>Strict UTF-8, as a file is read: bytes that are not text are refused here too.</summary>
    public override string ReadAllText(string fileName, long maxBytes = DefaultMaxReadBytes) => DecodeText(ReadAllBytes(fileName, maxBytes));

    public override byte[] ReadAllBytes(string fileName, long maxBytes = DefaultMaxReadBytes)
    {
        var bytes = Stored(fileName);
        if (bytes.Length > maxBytes) throw new FileTooLargeException(PathOf(fileName), maxBytes);
        return (byte[])bytes.Clone();
    }

    public override bool CanWrite(out string problem)
    {
        problem = "";
        return true;
    }

    public override int RemoveStaleTemporaryFiles() => 0;

    public override void WriteAllBytes(string fileName, byte[] bytes) => Write(fileName, bytes);

    /// <summary>Stores a copy of the bytes under the name.</summary>
    public void Write(string fileName, ReadOnlySpan<byte> bytes) => files[Checked(fileName)] = bytes.ToArray();

    /// <summary>The file's bytes as stored, without a copy; false when there is no such file.</summary>
    public bool TryPeek(string fileName, out ReadOnlyMemory<byte> bytes)
    {
        var found = files.TryGetValue(Checked(fileName), out var stored);
        bytes = stored;
        return found;
    }

    /// <summary>Makes <paramref name="to"/> hold what <paramref name="from"/> holds, sharing the bytes.</summary>
    public void Copy(string from, string to) => files[Checked(to)] = Stored(from);

    public override string MoveAside(string fileName, string stem, string extension)
    {
        var bytes = Stored(fileName);
        for (var n = 1; ; n++)
        {
            var name = (n == 1 ? stem : $"{stem}-{n}") + extension;
            if (!files.TryAdd(Checked(name), bytes)) continue;
            files.Remove(fileName);
            return name;
        }
    }

    private byte[] Stored(string fileName) =>
        files.TryGetValue(Checked(fileName), out var bytes) ? bytes : throw new FileNotFoundException("no such file in memory", fileName);

    /// <summary>The same plain-name rule as on disk, so code that works here works there.</summary>
    private static string Checked(string fileName) => CheckPlainName(fileName);
}
