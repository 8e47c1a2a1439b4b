using Kestrune.Sim;

namespace Kestrune.Benchmarks;

/// <summary>
/// Worker threads that each own one simulated game for their whole life (a game belongs to the
/// thread that plays it) and play a batch of random-policy runs on every call of <see cref="Play"/>.
/// Every batch replays the same seeds, so each one has the same work.
/// </summary>
public sealed class SimCrew : IDisposable
{
    private readonly Thread[] workers;
    private readonly Barrier start;
    private readonly Barrier done;
    private readonly int runsPerThread;
    private readonly long[] taps;
    private volatile bool stopping;

    public SimCrew(int threads, int runsPerThread)
    {
        this.runsPerThread = runsPerThread;
        workers = new Thread[threads];
        taps = new long[threads];
        start = new Barrier(threads + 1);
        done = new Barrier(threads + 1);
        for (var t = 0; t < threads; t++)
        {
            var index = t;
            workers[t] = new Thread(() => Work(index)) { IsBackground = true, Name = "bench-" + t };
            workers[t].Start();
        }
        Play();
    }

    public int Threads => workers.Length;
    public int RunsPerBatch => workers.Length * runsPerThread;
    /// <summary>Taps of the last batch, all threads together.</summary>
    public long Taps => taps.Sum();

    /// <summary>Plays one batch on every thread and waits for all of them.</summary>
    public void Play()
    {
        start.SignalAndWait();
        done.SignalAndWait();
    }

    private void Work(int index)
    {
        var host = new SimHost();
        // Each thread plays its own seeds, as the command hands them out.
        var first = 1 + (ulong)(index * runsPerThread);
        while (true)
        {
            start.SignalAndWait();
            if (stopping) return;
            long n = 0;
            for (var i = 0; i < runsPerThread; i++)
                n += host.Play(new RunSetup(first + (ulong)i, 0, 0, PolicyKind.Random)).Taps;
            taps[index] = n;
            done.SignalAndWait();
        }
    }

    public void Dispose()
    {
        stopping = true;
        start.SignalAndWait();
        foreach (var w in workers) w.Join();
        start.Dispose();
        done.Dispose();
    }
}
