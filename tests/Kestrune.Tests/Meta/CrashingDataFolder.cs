/*
 * Overrides three protected steps of a DataFolder write so that a test can make one of them fail.
 * While CrashAt is None each override calls its base; set to a step, that override throws an
 * IOException on every call until CrashAt is changed.
 */
using Kestrune.Platform.Storage;

namespace Kestrune.Tests.Meta;

/// <summary>A data folder whose writes die the way a crash or a full or failing disk would, at a chosen step.</summary>
public sealed class CrashingDataFolder(string path) : DataFolder(path)
{
    public enum Step { None, HalfWritten, FlushToDisk, Rename }

    public Step CrashAt { get; set; }

    protected override void WriteBytes(FileStream stream, byte[] bytes)
    {
        if (CrashAt != Step.HalfWritten)
        {
            base.WriteBytes(stream, bytes);
            return;
        }
        // Integer division rounds down, so 5 bytes leave 2. They are flushed before the throw so
        // that the torn file is really on disk.
        stream.Write(bytes, 0, bytes.Length / 2);
        stream.Flush(flushToDisk: true);
        throw new IOException("simulated crash half-way through the write");
    }

    protected override void FlushToDisk(FileStream stream, string path)
    {
        if (CrashAt == Step.FlushToDisk) throw new IOException("simulated full disk: fsync failed with ENOSPC");
        base.FlushToDisk(stream, path);
    }

    protected override void Replace(string temp, string target)
    {
        if (CrashAt == Step.Rename) throw new IOException("simulated crash before the rename");
        base.Replace(temp, target);
    }
}
