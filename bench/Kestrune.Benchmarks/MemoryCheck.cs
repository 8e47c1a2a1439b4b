using System.Diagnostics.Tracing;
using System.Globalization;
using System.Runtime;
using Kestrune.Sim;

namespace Kestrune.Benchmarks;

/// <summary>
/// One game plays 100,000 random-policy runs in a row; its managed heap after a full compacting
/// collection must stay within 1 % either way between 10,000 runs and 100,000: nothing may pile
/// up from run to run, and a figure that falls is as suspect as one that rises.
/// The heap is read after the same probe run each time, so the game stands in the same state
/// (a run's own board, pool and effects differ from seed to seed and would blur the figure).
/// </summary>
/// <remarks>
/// The runtime's shared array pool is left out of the figure. It keeps the arrays start-up rented
/// (reading the content files) and lets them go by its own clock, once they have gone unused for
/// about 30 s: some 38 KB, 4 to 5 % of this heap, at a moment set by the machine's speed and not by
/// the runs. What the pool holds is counted from its own events, and both figures are printed.
/// The check's own first line of output sets up the console and number formatting (some 19 KB
/// for good), so it is printed before the first reading.
/// </remarks>
public static class MemoryCheck
{
    public const int Warm = 10_000;
    public const int Total = 100_000;
    public const int Step = 10_000;
    public const double Tolerance = 0.01;

    public static int Run()
    {
        // Before anything rents: the ledger must see every array the pool takes on or lets go.
        using var pool = new SharedPoolLedger();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Total:N0} runs on one game, the heap read every {Step:N0}"));
        var host = new SimHost();
        long atWarm = 0;
        for (var i = 0; i < Total; i++)
        {
            host.Play(new RunSetup(1 + (ulong)i, i % 8, i % 4, PolicyKind.Random));
            if ((i + 1) % Step != 0) continue;
            var (heap, pooled) = Probe(host, pool);
            if (i + 1 == Warm) atWarm = heap - pooled;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{i + 1,7} runs: {heap - pooled,10:N0} bytes of managed heap ({heap:N0} with the {pooled:N0} bytes the shared array pool holds)"));
        }
        var (endHeap, endPooled) = Probe(host, pool);
        var atEnd = endHeap - endPooled;
        var change = (atEnd - atWarm) / (double)atWarm;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"heap after {Warm:N0} runs {atWarm:N0} bytes, after {Total:N0} runs {atEnd:N0} bytes: {change:+0.00%;-0.00%} (limit {Tolerance:0%} either way)"));
        GC.KeepAlive(host);
        return Math.Abs(change) <= Tolerance ? 0 : 1;
    }

    private static (long Heap, long Pooled) Probe(SimHost host, SharedPoolLedger pool)
    {
        host.Play(new RunSetup(0, 0, 0, PolicyKind.Careful));
        var heap = Heap();
        return (heap, pool.Held);
    }

    /// <summary>Live bytes after full, blocking, compacting collections (the large-object heap compacted too).</summary>
    private static long Heap()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        return info.HeapSizeBytes - info.FragmentedBytes;
    }
}

/// <summary>
/// The bytes of the arrays the shared array pools hold (kept for reuse or rented out), from the
/// pools' own events: each array they make adds its size, each they trim or drop takes it away.
/// Arrays made before the ledger started are not in its sum but are not taken away either, so
/// the difference between two readings is exact.
/// </summary>
public sealed class SharedPoolLedger : EventListener
{
    private const string SourceName = "System.Buffers.ArrayPoolEventSource";
    private long held;

    public long Held => Interlocked.Read(ref held);

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Informational leaves out the rent and return events, which come by the thousand per run.
        if (source.Name == SourceName) EnableEvents(source, EventLevel.Informational);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        var sign = e.EventName switch
        {
            "BufferAllocated" => 1,
            "BufferTrimmed" or "BufferDropped" => -1,
            _ => 0,
        };
        if (sign == 0 || e.Payload is null || e.PayloadNames is null) return;
        var at = e.PayloadNames.IndexOf("bufferSize");
        if (at < 0 || e.Payload[at] is not int bytes) return;
        Interlocked.Add(ref held, sign * ArrayObjectBytes(bytes));
    }

    /// <summary>An array's place on a 64-bit heap: its header and length, then its elements, to 8 bytes.</summary>
    private static long ArrayObjectBytes(int elementBytes) => 24 + ((elementBytes + 7L) & ~7L);
}
