using Kestrune.Platform.Storage;

namespace Kestrune.Tests.Support;

/// <summary>
/// A data folder that refuses what a real one may: reading a file the player may not read, and
/// writing or renaming the files of a read-only place, each by file name.
/// </summary>
public sealed class RefusingDataFolder(string path) : DataFolder(path)
{
    /// <summary>Files whose reads fail as without permission.</summary>
    public Func<string, bool> Unreadable { get; set; } = static _ => false;

    /// <summary>Files whose writes and renames fail as on a read-only file system.</summary>
    public Func<string, bool> ReadOnly { get; set; } = static _ => false;

    public override byte[] ReadAllBytes(string fileName, long maxBytes = DefaultMaxReadBytes) =>
        Unreadable(fileName) ? throw new UnauthorizedAccessException($"{PathOf(fileName)}: Permission denied") : base.ReadAllBytes(fileName, maxBytes);

    public override void WriteAllBytes(string fileName, byte[] bytes)
    {
        if (ReadOnly(fileName)) throw new IOException($"{PathOf(fileName)}: Read-only file system");
        base.WriteAllBytes(fileName, bytes);
    }

    public override string MoveAside(string fileName, string stem, string extension) =>
        ReadOnly(fileName) ? throw new IOException($"{PathOf(fileName)}: Read-only file system") : base.MoveAside(fileName, stem, extension);
}
