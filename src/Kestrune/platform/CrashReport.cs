using System.Globalization;
using System.Text;
using Kestrune.Platform.Storage;

namespace Kestrune.Platform;

/// <summary>
/// What an unhandled error in a frame leaves behind: <c>crash-YYYYMMDD-HHMMSS.log</c> in the data
/// folder with the error, the seed, the scene, the frame, the last inputs and the last log lines,
/// and a mark in the preferences so that the next start tells the player where it is.
/// </summary>
public static class CrashReport
{
    public const string Prefix = "crash-";
    public const string Extension = ".log";
    /// <summary>Set to 1 when a report was written and the player has not been told yet.</summary>
    public const string UntoldKey = "crashReportUntold";

    public static string Compose(Engine engine, Exception error, long frame, DateTime now)
    {
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.AppendLine("Kestrune crash report");
        text.AppendLine(c, $"time: {now:yyyy-MM-dd HH:mm:ss}");
        text.AppendLine(c, $"version: {LaunchCommandLine.Version}");
        text.AppendLine(c, $"seed: {engine.Seed}");
        text.AppendLine(c, $"scene: {engine.Scenes.ActiveScene ?? "(none)"}");
        text.AppendLine(c, $"frame: {frame}, game time {engine.Time.Now:0.000} s");
        text.AppendLine();
        text.AppendLine("error:");
        text.AppendLine(error.ToString());
        text.AppendLine();
        var inputs = engine.Input.RecentEvents();
        text.AppendLine(c, $"last {inputs.Count} inputs (oldest first, game time in seconds):");
        foreach (var (time, e) in inputs)
        {
            text.Append(c, $"  {time:0.000} {e.Kind}");
            if (e.Kind == InputEventKind.KeyDown) text.Append(c, $" {e.Key}");
            else if (e.Kind == InputEventKind.Wheel) text.Append(c, $" {e.Position.Y}");
            else text.Append(c, $" {e.Position.X:0} {e.Position.Y:0}");
            text.AppendLine();
        }
        text.AppendLine();
        var lines = engine.RecentLog.Snapshot();
        text.AppendLine(c, $"last {lines.Count} log lines (oldest first):");
        foreach (var line in lines) text.AppendLine(line);
        return text.ToString();
    }

    /// <summary>
    /// Writes the report and marks it for the next start; returns its full path. When the data
    /// folder takes no writes the report goes to <paramref name="fallback"/> (the window gives the
    /// system's temporary folder), unmarked: the next start looks in the data folder only; so does
    /// it when the data folder is only in memory (a replay). Null
    /// when neither took it; the report is then in the log, which may reach standard error.
    /// </summary>
    public static string? Write(Engine engine, Exception error, long frame, DateTime now, DataFolder? fallback = null)
    {
        var text = Compose(engine, error, frame, now);
        var stem = Prefix + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        // A replay's folder is never on disk: a report "written" there could not be found.
        if (engine.Data is MemoryDataFolder) engine.Log.Write("crash: no report is written in this session's data folder, which is only in memory");
        else if (TryWrite(engine, engine.Data, stem, text) is { } path)
        {
            // A mark that cannot be kept is logged by the store; the report itself is written.
            engine.Prefs.SetInt(UntoldKey, 1);
            return path;
        }
        if (fallback is not null && TryWrite(engine, fallback, "kestrune-" + stem, text) is { } elsewhere) return elsewhere;
        engine.Log.Write(text);
        return null;
    }

    private static string? TryWrite(Engine engine, DataFolder folder, string stem, string text)
    {
        try
        {
            var name = stem + Extension;
            // A second crash in the same second must not replace the first report.
            for (var n = 2; folder.MayExist(name); n++) name = $"{stem}-{n}{Extension}";
            folder.WriteAllText(name, text);
            var path = folder.PathOf(name);
            engine.Log.Write("crash: a report was written: " + path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Write($"crash: the report could not be written in {folder.Root}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The newest report when the last session ended in one the player has not been told about;
    /// the mark is cleared, so each report is told once.
    /// </summary>
    public static string? TakeUntold(Engine engine)
    {
        if (engine.Prefs.GetInt(UntoldKey) == 0) return null;
        string? newest = null;
        try
        {
            var newestTime = DateTime.MinValue;
            foreach (var path in Directory.EnumerateFiles(engine.Data.Root, Prefix + "*" + Extension))
            {
                var time = File.GetLastWriteTimeUtc(path);
                if (newest is not null && time < newestTime) continue;
                newest = path;
                newestTime = time;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        engine.Prefs.SetInt(UntoldKey, 0);
        if (newest is not null) engine.Log.Write("crash: the last session ended with an error; its report is " + newest);
        return newest;
    }
}
