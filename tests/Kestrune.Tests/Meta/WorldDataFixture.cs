using System.Text;
using Kestrune.Game.Meta;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Meta;

/// <summary>
/// A world data object with the shipped catalogue in a headless engine whose data folder is a
/// fresh temporary folder (optionally through a folder subclass that fails on purpose).
/// </summary>
public sealed class WorldDataFixture : IDisposable
{
    private readonly TempDataFolder temp = new();

    public WorldDataFixture(Func<string, DataFolder>? folder = null)
    {
        Folder = folder?.Invoke(temp.Path) ?? temp.Folder;
        Host = new HeadlessHost(Folder);
        World = StartScene.CreateWorldData(Host.World);
    }

    public DataFolder Folder { get; }
    public HeadlessHost Host { get; }
    public WorldData World { get; }
    public MemoryLogSink Log => Host.Log;
    public string Dir => temp.Path;
    public string SavePath => temp.File("SaveData.txt");

    public void WriteSave(string text) => WriteSave(Encoding.UTF8.GetBytes(text));
    public void WriteSave(byte[] bytes) => File.WriteAllBytes(SavePath, bytes);
    public byte[] SaveBytes() => File.ReadAllBytes(SavePath);
    public string SaveText() => Encoding.UTF8.GetString(SaveBytes());

    /// <summary>Every file in the folder: a failed write must leave no temporary file behind.</summary>
    public string[] FileNames() => Directory.GetFileSystemEntries(Dir).Select(Path.GetFileName).Order().ToArray()!;

    public void Dispose() => temp.Dispose();
}
