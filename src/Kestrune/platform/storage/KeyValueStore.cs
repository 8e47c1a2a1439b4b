using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kestrune.Platform.Storage;

/// <summary>
/// A small persistent store of integers by key, kept as one JSON object in the data folder.
/// The values in memory are the ones in effect: a change holds for the session even when the
/// file cannot take it (<see cref="WriteProblem"/> says so). A file that cannot be used is never
/// written over: it is moved aside under a dated name before the first write, and those of its
/// entries that can be read are kept.
/// </summary>
public sealed class KeyValueStore
{
    public const string DefaultFileName = "prefs.json";
    /// <summary>The store is a few dozen bytes; a file larger than this cannot be one, and is not read into memory.</summary>
    public const long MaxFileBytes = 64 * 1024;
    private const int ShownValueLength = 40;

    private readonly DataFolder folder;
    private readonly string fileName;
    private readonly Action<string> log;
    private readonly Dictionary<string, int> values = new();
    private bool loaded;
    // The file in place could not be used and is still there: the next write moves it aside first.
    private bool damagedInPlace;
    private bool foundDamaged;
    private int keptFromDamaged;
    private string? movedAsideAs;
    private string? writeProblem;

    public KeyValueStore(DataFolder folder, string fileName = DefaultFileName, Action<string>? log = null)
    {
        this.folder = folder;
        this.fileName = fileName;
        this.log = log ?? (static _ => { });
    }

    /// <summary>The clock of the dated names; local time, as the player reads it.</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>The file's full path.</summary>
    public string FilePath => folder.PathOf(fileName);

    /// <summary>True when the file found at start could not be used, wholly or in part: defaults stand in for what was lost.</summary>
    public bool FoundDamaged
    {
        get { Load(); return foundDamaged; }
    }

    /// <summary>How many entries of a damaged file could be read and are kept.</summary>
    public int KeptFromDamaged
    {
        get { Load(); return keptFromDamaged; }
    }

    /// <summary>The name the unusable file was moved aside as, once it was; it is never deleted.</summary>
    public string? MovedAsideAs
    {
        get { Load(); return movedAsideAs; }
    }

    /// <summary>Why the last write failed, while changes hold for this session only; null once a write succeeds.</summary>
    public string? WriteProblem
    {
        get { Load(); return writeProblem; }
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

    /// <summary>Sets the value for the session and writes the file; a write that fails is logged and told, never thrown.</summary>
    public void SetInt(string key, int value)
    {
        Load();
        values[key] = value;
        Write();
    }

    private void Load()
    {
        if (loaded) return;
        loaded = true;
        if (!folder.MayExist(fileName)) return;
        var why = Read();
        if (why is null) return;
        foundDamaged = true;
        damagedInPlace = true;
        keptFromDamaged = values.Count;
        log($"settings: {FilePath} cannot be used ({why}); "
            + (values.Count == 0 ? "the defaults are used" : $"the {values.Count} entries that could be read are kept and the defaults stand for the rest"));
        // Now, not at the first change: what could be read is kept for the next start too.
        Write();
    }

    /// <summary>Reads the entries that can be used into memory; null when the whole file could, else why not.</summary>
    private string? Read()
    {
        string text;
        try { text = folder.ReadAllText(fileName, MaxFileBytes); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException) { return e.Message; }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return $"it holds {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
            var bad = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v))
                {
                    values[p.Name] = v;
                    continue;
                }
                bad++;
                log($"settings: {FilePath}: '{p.Name}' is {Shorten(p.Value.GetRawText())}, not a whole number in range; its default is used");
            }
            return bad == 0 ? null : bad == 1 ? "1 entry is not a whole number" : $"{bad} entries are not whole numbers";
        }
        catch (JsonException e) { return e.Message; }
        // A name with a lone surrogate escape is not text: it cannot be made a string.
        catch (InvalidOperationException e) { return e.Message; }
    }

    private void Write()
    {
        try
        {
            if (damagedInPlace) MoveAside();
            folder.WriteAllText(fileName, JsonSerializer.Serialize(values));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (writeProblem is null) log($"settings: {FilePath} cannot be written, changes hold for this session only: {e.Message}");
            writeProblem = e.Message;
            return;
        }
        if (writeProblem is not null) log($"settings: {FilePath} written again, changes are kept");
        writeProblem = null;
    }

    private void MoveAside()
    {
        var stem = Path.GetFileNameWithoutExtension(fileName) + "-unusable-" + Clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            movedAsideAs = folder.MoveAside(fileName, stem, Path.GetExtension(fileName));
            log($"settings: {fileName} moved aside as {movedAsideAs}");
        }
        catch (FileNotFoundException) { }
        damagedInPlace = false;
    }

    private static string Shorten(string raw) => raw.Length <= ShownValueLength ? raw : raw[..ShownValueLength] + "...";
}
