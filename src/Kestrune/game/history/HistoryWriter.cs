namespace Kestrune.Game.History;

/// <summary>
/// Writes finished runs to the history off the frame. A run handed over is kept in memory until
/// its transaction has committed: when the file is held by another process past the busy
/// timeout, or the disk refuses the write or its fsync, the runs stay and are tried again when
/// asked (the next run's end, the retry the history asks for while they wait, the exit), all of
/// them in one transaction. The frame only hands over and reads counters: it never waits on the
/// file, and the attempt runs on a thread of its own that ends when there is nothing to do.
/// </summary>
public sealed class HistoryWriter(RunHistoryDatabase database)
{
    private sealed class Waiting(RunEntry entry)
    {
        public readonly RunEntry Entry = entry;
        /// <summary>The row the last insert gave this run, kept after the commit; null before one and after a transaction that failed.</summary>
        public long? RowId;
    }

    private readonly object gate = new();
    private readonly List<Waiting> waiting = [];
    private bool asked, running;
    private volatile int unwritten, attempts, failures;
    private volatile string? problem;

    /// <summary>Runs handed over and not yet committed, whether or not an attempt has failed.</summary>
    public int Unwritten => unwritten;
    /// <summary>Attempts finished so far: the frame compares it to see that something happened.</summary>
    public int Attempts => attempts;
    /// <summary>Whether the last attempt failed, and so runs wait for a retry.</summary>
    public bool Failing => problem is not null;
    /// <summary>Why the last attempt failed; null after one that wrote everything.</summary>
    public string? Problem => problem;
    /// <summary>Failed attempts so far.</summary>
    public int Failures => failures;

    /// <summary>Keeps the run and starts writing it; returns at once.</summary>
    public void Add(RunEntry entry)
    {
        lock (gate)
        {
            waiting.Add(new Waiting(entry));
            unwritten = waiting.Count;
        }
        Retry();
    }

    /// <summary>Asks for an attempt at the runs that wait; returns at once.</summary>
    public void Retry()
    {
        lock (gate)
        {
            if (waiting.Count == 0) return;
            asked = true;
            if (running) return;
            running = true;
        }
        new Thread(Drain) { IsBackground = true, Name = "run history" }.Start();
    }

    /// <summary>
    /// Waits until no attempt is asked for or going on; true when every run handed over is written.
    /// For the exit and for tests: the frame never calls it.
    /// </summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (running || asked)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) break;
            }
            return waiting.Count == 0;
        }
    }

    /// <summary>
    /// At the exit: tries the waiting runs until they are written or <paramref name="limit"/> has
    /// passed. The runs it could not write, oldest first, are what is lost when the process ends.
    /// </summary>
    public List<RunEntry> Close(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (true)
        {
            Retry();
            var left = deadline - DateTime.UtcNow;
            if (WaitIdle(left > TimeSpan.Zero ? left : TimeSpan.Zero) || DateTime.UtcNow >= deadline) break;
            // A refusal that comes at once (a full disk) is not tried in a busy loop.
            Thread.Sleep(TimeSpan.FromMilliseconds(200));
        }
        lock (gate) return [.. waiting.Select(w => w.Entry)];
    }

    /// <summary>
    /// Reads the file (see <see cref="RunHistoryDatabase.ReadAll"/>) and the runs that wait for
    /// it: those, oldest first, that the file as read does not hold yet. A run whose transaction
    /// commits while the file is read shows once: its row id, kept from the insert and looked at
    /// once the reading's snapshot is taken, says whether the snapshot holds it.
    /// </summary>
    public (HistoryRows Rows, List<RunEntry> Unwritten) Read(int listed, bool daily = false)
    {
        Waiting[] before;
        lock (gate) before = [.. waiting.Where(w => w.Entry.Daily is not null == daily)];
        if (before.Length == 0) return (database.ReadAll(listed, daily: daily), []);
        var ids = new long?[before.Length];
        var rows = database.ReadAll(listed, () =>
        {
            lock (gate)
                for (var i = 0; i < before.Length; i++) ids[i] = before[i].RowId;
            return [.. ids.OfType<long>()];
        }, daily);
        return (rows, [.. before.Where((_, i) => ids[i] is not { } id || !rows.Seen.Contains(id)).Select(w => w.Entry)]);
    }

    // One thread at a time: Retry starts it only when none is running.
    private void Drain()
    {
        while (true)
        {
            Waiting[] batch;
            lock (gate)
            {
                // After a failure only a new ask tries again: the file is not hammered.
                if (!asked || waiting.Count == 0)
                {
                    asked = running = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                asked = false;
                batch = [.. waiting];
            }
            bool written;
            string? why;
            // Nothing may escape this thread: it would end the process, and the runs with it.
            try { written = database.Add([.. batch.Select(w => w.Entry)], (i, id) => { lock (gate) batch[i].RowId = id; }, out why); }
            catch (Exception e)
            {
                (written, why) = (false, e.Message);
            }
            lock (gate)
            {
                foreach (var w in batch)
                    if (written) waiting.Remove(w);
                    else w.RowId = null;
                unwritten = waiting.Count;
                problem = written ? null : why ?? "unknown";
                if (!written) failures++;
                attempts++;
                Monitor.PulseAll(gate);
            }
        }
    }
}
