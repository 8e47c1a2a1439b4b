using System.Text.Json;

namespace Kestrune.Platform.Storage;

/// <summary>
/// A small persistent store of integers by key, kept as one JSON object in the data folder.
/// A file that cannot be read is left alone and the store starts empty in memory.
/// </summary>
public sealed class KeyValueStore
{
    private readonly DataFolder folder;
    private readonly string fileName;
    private readonly Dictionary<string, int> values = new();
    private bool loaded;
    private bool unreadable;

    public KeyValueStore(DataFolder folder, string fileName = "prefs.json")
    {
        this.folder = folder;
        this.fileName = fileName;
    }

    public int GetInt(string key, int fallback = 0)
    {
        Load();
        return values.TryGetValue(key, out var v) ? v : fallback;
    }

    public bool HasKey(string key)
    {
        Load();
        return values.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        Load();
        values[key] = value;
        // Never replace a file we could not read: it may hold values a newer build wrote.
        if (unreadable) return;
        folder.WriteAllText(fileName, JsonSerializer.Serialize(values));
    }

    private void Load()
    {
        if (loaded) return;
        loaded = true;
        try
        {
            if (!folder.Exists(fileName)) return;
            var read = JsonSerializer.Deserialize<Dictionary<string, int>>(folder.ReadAllText(fileName));
            if (read is null) { unreadable = true; return; }
            foreach (var (k, v) in read) values[k] = v;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            unreadable = true;
        }
    }
}
