/*
 * Creates a uniquely named folder under the system temp path, wraps it in a DataFolder and deletes
 * it with its contents on dispose.
 */
using Kestrune.Platform.Storage;

namespace Kestrune.Tests.Support;

/// <summary>A data folder of its own for one test, removed afterwards.</summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kestrune-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Folder = new DataFolder(Path);
    }

    public string Path { get; }
    public DataFolder Folder { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException during cleanup is swallowed, so a leftover folder does not fail the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
