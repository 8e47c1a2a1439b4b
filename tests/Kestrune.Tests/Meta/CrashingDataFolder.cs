using Kestrune.Platform.Storage;

namespace Kestrune.Tests.Meta;

/// <summary>A data folder whose writes die the way a crash or a full disk would, at a chosen step.</summary>
public sealed class CrashingDataFolder(string path) : DataFolder(path)
{
    public enum Step { None, HalfWritten, Rename }

    public Step CrashAt { get; set; }

    protected override void WriteBytes(FileStream stream, byte[] bytes)
    {
        if (CrashAt != Step.HalfWritten)
        {
            base.WriteBytes(stream, bytes);
            return;
        }
        stream.Write(bytes, 0, bytes.Length / 2);
        stream.Flush(flushToDisk: true);
        throw new IOException("simulated crash half-way through the write");
    }

    protected override void Replace(string temp, string target)
    {
        if (CrashAt == Step.Rename) throw new IOException("simulated crash before the rename");
        base.Replace(temp, target);
    }
}
