using System.Diagnostics;

namespace Kestrune.Sim;

/// <summary>
/// Plays a batch of runs on several threads, one game per thread. Each run depends only on its
/// setup, so which thread plays it, and after which other run, changes nothing in its record.
/// A run that stalls leaves its game stuck, so its thread goes on with a new game.
/// </summary>
/// <param name="newHost">Makes each thread's game, and the one that replaces a stuck game; a plain <see cref="SimHost"/> by default.</param>
public sealed class Simulation(RunSetup[] setups, int threads, Func<SimHost>? newHost = null)
{
    private readonly Func<SimHost> newHost = newHost ?? (() => new SimHost());
    private int next = -1;
    private int done;
    private long taps;
    private long frames;
    private long bytes;

    public int Total => setups.Length;
    public int Done => Volatile.Read(ref done);
    public long Taps => Interlocked.Read(ref taps);
    /// <summary>Frames the hosts ran for the runs, all threads together.</summary>
    public long Frames => Interlocked.Read(ref frames);
    /// <summary>Managed bytes the workers allocated while playing, all threads together.</summary>
    public long AllocatedBytes => Interlocked.Read(ref bytes);
    public RunRecord[] Records { get; } = new RunRecord[setups.Length];
    public TimeSpan Elapsed { get; private set; }

    /// <summary>The runs that made no progress, in batch order: each is a fault of the game.</summary>
    public RunRecord[] Stalled => Records.Where(r => r.EndedBy == RunRecord.Stalled).ToArray();

    /// <summary>Plays every run; <paramref name="whileRunning"/> is called on the calling thread until all have finished.</summary>
    public void Run(Action<Simulation>? whileRunning = null)
    {
        var workers = new Thread[Math.Max(1, threads)];
        Exception? failure = null;
        var clock = Stopwatch.StartNew();
        for (var t = 0; t < workers.Length; t++)
        {
            workers[t] = new Thread(() =>
            {
                try { Work(); }
                catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); Interlocked.Exchange(ref next, setups.Length); }
            }) { IsBackground = true, Name = "sim-" + t };
            workers[t].Start();
        }
        while (!workers.All(w => w.Join(100))) whileRunning?.Invoke(this);
        Elapsed = clock.Elapsed;
        whileRunning?.Invoke(this);
        if (failure is not null) throw new InvalidOperationException("a simulated run failed: " + failure.Message, failure);
    }

    private void Work()
    {
        var host = newHost();
        var startFrames = host.Frames;
        var startBytes = GC.GetAllocatedBytesForCurrentThread();
        int k;
        while ((k = Interlocked.Increment(ref next)) < setups.Length)
        {
            var record = host.Play(setups[k]);
            Records[k] = record;
            Interlocked.Add(ref taps, record.Taps);
            Interlocked.Increment(ref done);
            if (!host.Stuck) continue;
            Interlocked.Add(ref frames, host.Frames - startFrames);
            host = newHost();
            startFrames = host.Frames;
        }
        Interlocked.Add(ref frames, host.Frames - startFrames);
        Interlocked.Add(ref bytes, GC.GetAllocatedBytesForCurrentThread() - startBytes);
    }
}
