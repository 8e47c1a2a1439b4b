using Kestrune.Game.Replay;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Game.History;

/// <summary>
/// The "RunHistory" object: keeps the history database for the whole process and records each
/// finished run. A history that cannot be used is reported once (log and start screen) and play
/// goes on without it; the file is left exactly as it was. Runs are written off the frame by a
/// <see cref="HistoryWriter"/>; while some cannot be written they wait in memory, a notice says
/// so on every screen, and they are tried again every few seconds, at the next run's end and at
/// the exit.
/// </summary>
public sealed class RunHistory : Behaviour
{
    public const string ObjectName = "RunHistory";

    public RunHistoryDatabase? database;
    /// <summary>What the player is told when the history cannot be used; null when all is well.</summary>
    public string? Problem { get; private set; }
    /// <summary>The wall clock for the time a run ended.</summary>
    public Func<DateTimeOffset> now = static () => DateTimeOffset.Now;
    /// <summary>Runs handed to the history by this process, written or waiting.</summary>
    public int Recorded { get; private set; }
    /// <summary>Writes the runs; made with the first one.</summary>
    public HistoryWriter? writer;
    /// <summary>Game seconds between two attempts at runs that wait.</summary>
    public double retrySeconds = 5;
    /// <summary>How long the exit tries to write the runs that wait.</summary>
    public TimeSpan exitLimit = TimeSpan.FromSeconds(5);
    /// <summary>Seconds an attempt may take before the notice shows that runs wait.</summary>
    public double noticeAfter = 1;
    /// <summary>
    /// The clock of <see cref="noticeAfter"/>: the wall's, as the write is, so that a screenshot
    /// on a fixed clock, whose game seconds pass faster, does not catch an ordinary write.
    /// </summary>
    public Func<double> wallSeconds = static () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>
    /// Runs that wait to be written, for the notice: once an attempt at them has failed, or they
    /// have waited longer than <see cref="noticeAfter"/> (the file is busy); 0 otherwise, so an
    /// ordinary write shows nothing.
    /// </summary>
    public int Waiting { get; private set; }

    private double nextRetry;
    private double waitingSince = -1;
    private int seenAttempts;
    private bool reportedWaiting;
    // After the exit's attempt: a run recorded later gets one of its own.
    private bool closed;
    private readonly HashSet<RunEntry> reportedLost = new(ReferenceEqualityComparer.Instance);
    // The run being played and recorded; a run that ended waits here for its last frame.
    private ReplayRecorder? recorder;
    private bool runBegun;
    private RunEntry? ending;
    private Engine? engine;
    private Action? frameEnded;

    public static RunHistory Create(World world)
    {
        var go = new GameObject(ObjectName) { SurvivesSceneLoad = true };
        var history = go.AddComponent(new RunHistory());
        history.OpenIn(world.Engine.Data, world.Engine.Log);
        world.Add(go);
        if (history.database is not null)
        {
            HistoryWaitingNotice.Create(world, history);
            history.engine = world.Engine;
            history.frameEnded = history.FrameEnded;
            world.Engine.FrameEnded += history.frameEnded;
        }
        return history;
    }

    public override void OnDestroy()
    {
        if (engine is not null && frameEnded is not null) engine.FrameEnded -= frameEnded;
    }

    /// <summary>The recording of the run going on now; null between runs.</summary>
    public RunReplay? Recording => recorder is { Done: false } r ? r.Replay : null;

    // After every frame: the run's frame is recorded, an ended run goes to the writer with its
    // recording, and a run that has just begun gets a recorder.
    private void FrameEnded()
    {
        var e = engine!;
        recorder?.AfterFrame(e);
        if (ending is { } end)
        {
            recorder?.Stop();
            ending = null;
            Hand(end with { Recording = recorder?.Replay });
        }
        if (!runBegun || database is null) return;
        runBegun = false;
        recorder = new ReplayRecorder(LaunchCommandLine.Version);
        recorder.AfterFrame(e);
    }

    /// <summary>A run's controller woke (a new dungeon, or one that starts over in place): its recording begins with the frame.</summary>
    public void RunBegins(GameManager game)
    {
        // What was recorded of a run not handed over yet stops where it was.
        recorder?.Stop();
        runBegun = true;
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

    /// <summary>Hands one finished run to the writer and returns at once; false when there is no history to write it to.</summary>
    public bool Record(RunEntry entry)
    {
        if (database is null) return false;
        Recorded++;
        if (recorder is { Done: false } r && ReferenceEquals(r.Game, GameManager.gameManager))
        {
            // A lost or won run's last frame shows its end: it is recorded when the frame is over.
            // A run that is left (or the process ending) stops with the frame before.
            if (entry.End != RunEnd.Left && !closed)
            {
                ending = entry;
                return true;
            }
            r.Stop();
            entry = entry with { Recording = r.Replay };
        }
        Hand(entry);
        return true;
    }

    private void Hand(RunEntry entry)
    {
        writer ??= new HistoryWriter(database!);
        writer.Add(entry);
        // Recorded by a quit handler after the history's own.
        if (closed) ReportLost(writer.Close(exitLimit));
    }

    /// <summary>What the statistics screen shows: the file's runs and those that wait for it.</summary>
    public HistoryView Load(int listed, bool daily = false)
    {
        if (database is null) return HistoryView.Empty;
        var (rows, unwritten) = writer?.Read(listed, daily) ?? (database.ReadAll(listed, daily: daily), []);
        if (rows.Skipped > 0 || rows.Cut)
            GameObject.World?.Engine.Log.Write($"history: {rows.Skipped} damaged rows skipped{(rows.Cut ? ", and the file could not be read to its end" : "")} ({rows.FirstDamage})");
        // Waiting runs are newer than every row: they count above any row id, and list first.
        for (var i = 0; i < unwritten.Count; i++) rows.Tally.Add(unwritten[i], long.MaxValue - unwritten.Count + i);
        unwritten.Reverse();
        return rows.Tally.View([.. unwritten.Concat(rows.Listed).Take(listed)], rows.Skipped, rows.Cut);
    }

    public override void Update()
    {
        if (writer is not { } w) return;
        var attempts = w.Attempts;
        if (attempts != seenAttempts)
        {
            seenAttempts = attempts;
            // The writer's thread has no log: what it found is told from here, once per change.
            if (w.Failing && !reportedWaiting)
                EngineLog.Write($"history: {w.Unwritten} finished runs could not be written ({w.Problem}); they are kept and tried again");
            else if (!w.Failing && reportedWaiting)
                EngineLog.Write("history: the runs that waited are written");
            reportedWaiting = w.Failing;
            if (w.Failing) nextRetry = Time.Now + retrySeconds;
        }
        if (w.Failing && Time.Now >= nextRetry)
        {
            nextRetry = Time.Now + retrySeconds;
            w.Retry();
        }
        var unwritten = w.Unwritten;
        if (unwritten == 0)
        {
            Waiting = 0;
            waitingSince = -1;
            return;
        }
        var now = wallSeconds();
        if (waitingSince < 0) waitingSince = now;
        Waiting = w.Failing || now - waitingSince >= noticeAfter ? unwritten : 0;
    }

    public override void OnApplicationQuit()
    {
        closed = true;
        if (ending is { } end)
        {
            ending = null;
            recorder?.Stop();
            Hand(end with { Recording = recorder?.Replay });
        }
        if (writer is { } w) ReportLost(w.Close(exitLimit));
    }

    private void ReportLost(List<RunEntry> lost)
    {
        var log = GameObject.World?.Engine.Log;
        foreach (var e in lost)
            if (reportedLost.Add(e))
                log?.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"history: a run could not be written and ends with the process ({writer?.Problem}): {e.EndedAt:o} {e.CharacterName} floor {e.Floor} {e.End} {e.Cause} coins {e.Coins} taps {e.Taps} seed {e.Seed}"));
    }
}
