namespace Kestrune.Platform.Storage;

/// <summary>
/// A data folder held in memory, for simulated runs: the same names and the same bytes as on
/// disk, but a write is one copy into a buffer the file keeps, with no temporary file and no
/// sync, and it cannot be torn or changed by anyone but this process. Its root names a folder
/// that is never created, so nothing reads a real file in its place.
/// </summary>
public sealed class MemoryDataFolder() : DataFolder(Path.Combine(Path.GetTempPath(), "kestrune-memory-" + Guid.NewGuid().ToString("N")))
{
    /// <summary>A file's bytes: the first <see cref="Length"/> of a buffer it owns and reuses, and which write made them.</summary>
    private sealed class Entry
    {
        public byte[] Buffer = [];
        public int Length;
        public long Version;

        public ReadOnlySpan<byte> Bytes => Buffer.AsSpan(0, Length);
    }

    private readonly Dictionary<string, Entry> files = new(StringComparer.Ordinal);
    private long writes;

    public override bool Exists(string fileName) => files.ContainsKey(Checked(fileName));

    public override bool MayExist(string fileName) => Exists(fileName);

    public override long SizeOf(string fileName) => Stored(fileName).Length;

    /// <summary>Strict UTF-8, as a file is read: bytes that are not text are refused here too.</summary>
    public override string ReadAllText(string fileName, long maxBytes = DefaultMaxReadBytes) => DecodeText(ReadAllBytes(fileName, maxBytes));

    public override byte[] ReadAllBytes(string fileName, long maxBytes = DefaultMaxReadBytes)
    {
        var entry = Stored(fileName);
        if (entry.Length > maxBytes) throw new FileTooLargeException(PathOf(fileName), maxBytes);
        return entry.Bytes.ToArray();
    }

    public override bool CanWrite(out string problem)
    {
        problem = "";
        return true;
    }

    public override int RemoveStaleTemporaryFiles() => 0;

    public override void WriteAllBytes(string fileName, byte[] bytes) => Write(fileName, bytes);

    /// <summary>Stores the bytes under the name, in the file's own buffer (it grows when they do not fit).</summary>
    public void Write(string fileName, ReadOnlySpan<byte> bytes)
    {
        if (!files.TryGetValue(Checked(fileName), out var entry)) files[fileName] = entry = new Entry();
        if (entry.Buffer.Length < bytes.Length) entry.Buffer = new byte[Math.Max(bytes.Length, 2 * entry.Buffer.Length)];
        bytes.CopyTo(entry.Buffer);
        entry.Length = bytes.Length;
        entry.Version = ++writes;
    }

    /// <summary>
    /// The file's bytes as stored, without a copy and valid until the next write, and a number
    /// that changes with every write to it: equal numbers mean the very same write. False when
    /// there is no such file.
    /// </summary>
    public bool TryPeek(string fileName, out ReadOnlySpan<byte> bytes, out long version)
    {
        if (files.TryGetValue(Checked(fileName), out var entry))
        {
            bytes = entry.Bytes;
            version = entry.Version;
            return true;
        }
        bytes = default;
        version = 0;
        return false;
    }

    /// <summary>Makes <paramref name="to"/> hold what <paramref name="from"/> holds.</summary>
    public void Copy(string from, string to) => Write(to, Stored(from).Bytes);

    public override string MoveAside(string fileName, string stem, string extension)
    {
        var entry = Stored(fileName);
        for (var n = 1; ; n++)
        {
            var name = (n == 1 ? stem : $"{stem}-{n}") + extension;
            if (!files.TryAdd(Checked(name), entry)) continue;
            files.Remove(fileName);
            entry.Version = ++writes;
            return name;
        }
    }

    private Entry Stored(string fileName) =>
        files.TryGetValue(Checked(fileName), out var entry) ? entry : throw new FileNotFoundException("no such file in memory", fileName);

    /// <summary>The same plain-name rule as on disk, so code that works here works there.</summary>
    private static string Checked(string fileName) => CheckPlainName(fileName);
}
