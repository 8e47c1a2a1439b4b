using System.Globalization;
using System.Text;
using System.Text.Json;
using Kestrune.Platform.Ads;
using Kestrune.Platform.Storage;

namespace Kestrune.Game.Ads;

/// <summary>
/// The rewarded-video settings: the identifiers and key issued to the app, and how the local
/// service behaves (its timings, and the failures it can be told to produce). Read from
/// <see cref="FileName"/> in the data folder, then from KESTRUNE_AD_* variables, which win.
/// A value that does not parse is reported by name and its default kept; a null is reported with
/// the value used instead; a file that cannot be used at all (not a file, not JSON, not text) is
/// reported by its path, and the defaults hold.
/// </summary>
public sealed record AdSettings
{
    public const string FileName = "ads.json";

    public string MediaId { get; init; } = "5000001";
    public string MediaKey { get; init; } = "Vt3nRa7bMc2eLq9sWd5fHk1gJp6uXy8zNo4iTe0rBv3mQa7cSd2fGh9jKl5wPx1y";
    public int RewardSpaceId { get; init; } = 900000001;

    public float InitSeconds { get; init; } = 1f;
    public float LoadSeconds { get; init; } = 1.5f;
    public float VideoSeconds { get; init; } = 6f;

    /// <summary>When set, every load fails with this code and <see cref="LoadErrorMessage"/>.</summary>
    public int? LoadErrorCode { get; init; }
    public string? LoadErrorMessage { get; init; }
    /// <summary>The video breaks off halfway.</summary>
    public bool VideoError { get; init; }
    public bool NeverInitialise { get; init; }
    /// <summary>The verdict of the reward check at the end of a video.</summary>
    public bool RewardVerdict { get; init; } = true;
    /// <summary>Callbacks come on a thread of the service's own, as some services do.</summary>
    public bool CallbacksOffMainThread { get; init; }

    private delegate bool Apply(AdSettings s, string value, out AdSettings result);

    /// <param name="Show">The value in effect, for a log line; issued values shortened.</param>
    private sealed record Entry(string Key, string Variable, Apply Set, Func<AdSettings, string> Show);

    private static readonly Entry[] Entries =
    [
        new("mediaId", "KESTRUNE_AD_MEDIA_ID", (AdSettings s, string v, out AdSettings r) => Ok(IsDigits(v), s with { MediaId = v }, s, out r), s => Secrets.Mask(s.MediaId)),
        new("mediaKey", "KESTRUNE_AD_MEDIA_KEY", (AdSettings s, string v, out AdSettings r) => Ok(IsLettersAndDigits(v), s with { MediaKey = v }, s, out r), s => Secrets.Mask(s.MediaKey)),
        new("rewardSpaceId", "KESTRUNE_AD_REWARD_SPACE_ID", (AdSettings s, string v, out AdSettings r) =>
            Ok(TryInt(v, out var n) && n > 0, s with { RewardSpaceId = n }, s, out r), s => Secrets.Mask(s.RewardSpaceId.ToString(CultureInfo.InvariantCulture))),
        new("initSeconds", "KESTRUNE_AD_INIT_SECONDS", (AdSettings s, string v, out AdSettings r) => Ok(TrySeconds(v, out var f), s with { InitSeconds = f }, s, out r), s => Seconds(s.InitSeconds)),
        new("loadSeconds", "KESTRUNE_AD_LOAD_SECONDS", (AdSettings s, string v, out AdSettings r) => Ok(TrySeconds(v, out var f), s with { LoadSeconds = f }, s, out r), s => Seconds(s.LoadSeconds)),
        new("videoSeconds", "KESTRUNE_AD_VIDEO_SECONDS", (AdSettings s, string v, out AdSettings r) =>
            Ok(TrySeconds(v, out var f) && f > 0, s with { VideoSeconds = f }, s, out r), s => Seconds(s.VideoSeconds)),
        new("loadErrorCode", "KESTRUNE_AD_LOAD_ERROR_CODE", (AdSettings s, string v, out AdSettings r) => Ok(TryInt(v, out var n), s with { LoadErrorCode = n }, s, out r),
            s => s.LoadErrorCode?.ToString(CultureInfo.InvariantCulture) ?? "none"),
        new("loadErrorMessage", "KESTRUNE_AD_LOAD_ERROR_MESSAGE", (AdSettings s, string v, out AdSettings r) => Ok(true, s with { LoadErrorMessage = v }, s, out r),
            s => s.LoadErrorMessage is null ? "none" : $"'{s.LoadErrorMessage}'"),
        new("videoError", "KESTRUNE_AD_VIDEO_ERROR", (AdSettings s, string v, out AdSettings r) => Ok(TryBool(v, out var b), s with { VideoError = b }, s, out r), s => Bool(s.VideoError)),
        new("neverInitialise", "KESTRUNE_AD_NEVER_INITIALISE", (AdSettings s, string v, out AdSettings r) => Ok(TryBool(v, out var b), s with { NeverInitialise = b }, s, out r), s => Bool(s.NeverInitialise)),
        new("rewardVerdict", "KESTRUNE_AD_REWARD_VERDICT", (AdSettings s, string v, out AdSettings r) => Ok(TryBool(v, out var b), s with { RewardVerdict = b }, s, out r), s => Bool(s.RewardVerdict)),
        new("callbacksOffMainThread", "KESTRUNE_AD_CALLBACKS_OFF_MAIN_THREAD", (AdSettings s, string v, out AdSettings r) =>
            Ok(TryBool(v, out var b), s with { CallbacksOffMainThread = b }, s, out r), s => Bool(s.CallbacksOffMainThread)),
    ];

    /// <summary>The settings of this data folder and environment; <paramref name="warn"/> hears about every value that was not used.</summary>
    public static AdSettings Load(DataFolder folder, Func<string, string?>? env = null, Action<string>? warn = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        warn ??= static _ => { };
        var s = new AdSettings();
        var path = folder.PathOf(FileName);
        var file = ReadFile(folder, path, warn);
        foreach (var e in Entries)
        {
            string? fromFile = null;
            if (file is not null && file.TryGetValue(e.Key, out fromFile) && fromFile is not null) s = Use(s, e, fromFile, $"{path}: '{e.Key}'", warn);
            var fromEnv = env(e.Variable);
            if (fromEnv is not null) s = Use(s, e, fromEnv, e.Variable, warn);
            // Said after the environment had its turn: the line names the value that is used.
            if (file is not null && file.ContainsKey(e.Key) && fromFile is null) warn($"ads: {path}: '{e.Key}' is null; the value used is {e.Show(s)}");
        }
        return s;
    }

    // The values of the file as text (null for a JSON null); null when there is no file. A file
    // that cannot be used counts as none, said with the file's path and the values used instead.
    private static Dictionary<string, string?>? ReadFile(DataFolder folder, string path, Action<string> warn)
    {
        Dictionary<string, string?>? Refuse(string why)
        {
            warn($"ads: {path} cannot be used ({why}); the defaults are used: {new AdSettings()}");
            return null;
        }

        if (!folder.MayExist(FileName)) return null;
        string text;
        try { text = folder.ReadAllText(FileName); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (NotARegularFileException e) { return Refuse($"it is a {e.Kind.ToString().ToLowerInvariant()}, not a file"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException) { return Refuse(e.Message); }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Refuse("it is not a JSON object");
            var values = new Dictionary<string, string?>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.Number: values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.True: values[p.Name] = "true"; break;
                    case JsonValueKind.False: values[p.Name] = "false"; break;
                    case JsonValueKind.Null: values[p.Name] = null; break;
                    default: warn($"ads: {path}: '{p.Name}' is neither text, a number nor true/false; it is ignored"); break;
                }
                if (Array.FindIndex(Entries, e => e.Key == p.Name) < 0) warn($"ads: {path}: unknown setting '{p.Name}' is ignored");
            }
            return values;
        }
        catch (JsonException e) { return Refuse(e.Message); }
        // A lone surrogate escape in a name or a text: it cannot be made a string.
        catch (InvalidOperationException e) { return Refuse("it holds text that is not valid Unicode: " + e.Message); }
    }

    private static AdSettings Use(AdSettings s, Entry e, string value, string where, Action<string> warn)
    {
        if (e.Set(s, value.Trim(), out var result)) return result;
        // The rejected value is not repeated: it may be a key.
        warn($"ads: {where} is not valid; the previous value is kept");
        return s;
    }

    private static bool Ok(bool valid, AdSettings changed, AdSettings unchanged, out AdSettings result)
    {
        result = valid ? changed : unchanged;
        return valid;
    }

    private static bool IsDigits(string v) => v.Length > 0 && v.All(char.IsAsciiDigit);

    private static bool IsLettersAndDigits(string v) => v.Length > 0 && v.All(char.IsAsciiLetterOrDigit);

    private static bool TryInt(string v, out int n) => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n);

    private static bool TrySeconds(string v, out float f) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f) && f >= 0 && f <= 600;

    private static string Seconds(float f) => f.ToString(CultureInfo.InvariantCulture) + " s";

    private static string Bool(bool b) => b ? "true" : "false";

    private static bool TryBool(string v, out bool b)
    {
        switch (v.ToLowerInvariant())
        {
            case "true" or "1" or "yes" or "on": b = true; return true;
            case "false" or "0" or "no" or "off": b = false; return true;
            default: b = false; return false;
        }
    }

    /// <summary>The settings for a log line, with the issued values shortened.</summary>
    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        var line = new StringBuilder();
        line.Append(inv, $"media {Secrets.Mask(MediaId)}, key {Secrets.Mask(MediaKey)}, reward space {Secrets.Mask(RewardSpaceId.ToString(inv))}");
        line.Append(inv, $", init {InitSeconds} s, load {LoadSeconds} s, video {VideoSeconds} s");
        if (LoadErrorCode is { } c) line.Append(inv, $", load fails with {c}");
        if (VideoError) line.Append(", video breaks off");
        if (NeverInitialise) line.Append(", never initialises");
        if (!RewardVerdict) line.Append(", reward refused");
        if (CallbacksOffMainThread) line.Append(", callbacks off the main thread");
        return line.ToString();
    }
}
