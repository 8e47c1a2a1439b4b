using System.Globalization;
using Kestrune.Sim;

namespace Kestrune.Benchmarks;

/// <summary>
/// One game plays 100,000 random-policy runs in a row; its managed heap after a full compacting
/// collection must not grow by more than 1 % between 10,000 runs and 100,000: nothing may pile up
/// from run to run. (It wanders by a few tens of kilobytes either way with what the last runs
/// left in the pools; 1 % of this heap is a single 8 KB allocation quantum.)
/// The heap is read after the same probe run each time, so the game stands in the same state
/// (a run's own board, pool and effects differ from seed to seed and would blur the figure).
/// </summary>
public static class MemoryCheck
{
    public const int Warm = 10_000;
    public const int Total = 100_000;

    public static int Run()
    {
        var host = new SimHost();
        long atWarm = 0;
        for (var i = 0; i < Total; i++)
        {
            host.Play(new RunSetup(1 + (ulong)i, i % 8, i % 4, PolicyKind.Random));
            if ((i + 1) % 10_000 != 0) continue;
            var heap = Probe(host);
            if (i + 1 == Warm) atWarm = heap;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1,7} runs: {heap,12:N0} bytes of managed heap"));
        }
        var atEnd = Probe(host);
        var change = (atEnd - atWarm) / (double)atWarm;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"heap after {Warm:N0} runs {atWarm:N0} bytes, after {Total:N0} runs {atEnd:N0} bytes: {change:+0.00%;-0.00%}"));
        GC.KeepAlive(host);
        return change <= 0.01 ? 0 : 1;
    }

    private static long Probe(SimHost host)
    {
        host.Play(new RunSetup(0, 0, 0, PolicyKind.Careful));
        return Heap();
    }

    private static long Heap()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        return info.HeapSizeBytes - info.FragmentedBytes;
    }
}
