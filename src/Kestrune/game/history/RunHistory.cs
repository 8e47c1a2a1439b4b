using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Game.History;

/// <summary>
/// The "RunHistory" object: keeps the history database for the whole process and records each
/// finished run. A history that cannot be used is reported once (log and start screen) and play
/// goes on without it; the file is left exactly as it was.
/// </summary>
public sealed class RunHistory : Behaviour
{
    public const string ObjectName = "RunHistory";

    public RunHistoryDatabase? database;
    /// <summary>What the player is told when the history cannot be used; null when all is well.</summary>
    public string? Problem { get; private set; }
    /// <summary>The wall clock for the time a run ended.</summary>
    public Func<DateTimeOffset> now = static () => DateTimeOffset.Now;
    /// <summary>Runs recorded by this process, for tests and the statistics screen's refresh.</summary>
    public int Recorded { get; private set; }

    public static RunHistory Create(World world)
    {
        var go = new GameObject(ObjectName) { SurvivesSceneLoad = true };
        var history = go.AddComponent(new RunHistory());
        history.OpenIn(world.Engine.Data, world.Engine.Log);
        world.Add(go);
        return history;
    }

    private void OpenIn(DataFolder data, EngineLog log)
    {
        // A simulated data folder has no files for SQLite to open; its runs are not a player's.
        if (data is MemoryDataFolder) return;
        string path;
        try
        {
            Directory.CreateDirectory(data.Root);
            path = data.PathOf(RunHistoryDatabase.FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(log, data.Root, e.Message);
            return;
        }
        database = RunHistoryDatabase.Open(path, out var problem);
        if (problem is not null) Report(log, path, problem);
    }

    private void Report(EngineLog log, string path, string why)
    {
        log.Write($"history: {path} cannot be used ({why}); it is left as it is and no runs are recorded this time");
        Problem = "战绩记录文件无法使用，已原样保留，本次游戏不记录战绩。\n文件位置：" + path;
    }

    /// <summary>Whether a finished run is written anywhere: not in a simulated data folder, nor when the history cannot be used.</summary>
    public bool Records => database is not null;

    /// <summary>Writes one finished run; a failure is logged and play goes on.</summary>
    public bool Record(RunEntry entry)
    {
        if (database is null) return false;
        if (database.Add(entry))
        {
            Recorded++;
            return true;
        }
        GameObject.World?.Engine.Log.Write($"history: the run could not be recorded ({database.LastProblem})");
        return false;
    }
}
