/*
 * Sets up the simulator benchmarks' job and turns BenchmarkDotNet's mean into throughput, scaling
 * and allocation columns. Each column is a Figure holding a formula over the thread count, the
 * mean and the whole summary; its GetValue supplies these and formats the result. The mean is
 * nanoseconds per run of one thread, because SimBenchmarks declares RunsPerThread operations per
 * invoke. Tap counts come from TapsPerThread, which plays a separate batch and caches its count.
 */
using System.Collections.Concurrent;
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Kestrune.Sim;

namespace Kestrune.Benchmarks;

/// <summary>The simulator's own figures beside BenchmarkDotNet's: runs/s, taps/s per thread, scaling, bytes per tap.</summary>
public sealed class SimConfig : ManualConfig
{
    public SimConfig()
    {
        // The simulator's own collector settings (one heap per core, see its project file).
        AddJob(Job.Default
            .WithGcServer(true)
            .WithEnvironmentVariables(new EnvironmentVariable("DOTNET_GCDynamicAdaptationMode", "0")));
        // T threads finish T runs in each mean, so 4 threads at 2,000,000 ns give 4 * 1e9 /
        // 2,000,000 = 2,000 runs/s.
        AddColumn(
            new Figure("runs/s", "all threads together", (t, mean, _) => t * 1e9 / mean),
            new Figure("taps/s/thread", "taps each thread plays per second", (t, mean, _) => TapsPerThread(t) / (mean * SimBenchmarks.RunsPerThread / 1e9)),
            new Figure("scaling", "runs/s over T times the one-thread runs/s", (_, mean, summary) =>
            {
                var one = summary.Reports.FirstOrDefault(r => ThreadsOf(r.BenchmarkCase) == 1)?.ResultStatistics?.Mean;
                // The thread count cancels out of the ratio, leaving one mean over the other. With
                // no one-thread case there is no base, and NaN prints as a dash.
                return one is null ? double.NaN : one.Value / mean;
            }),
            new Figure("bytes/tap", "managed bytes allocated per tap, all threads", (t, _, summary) =>
            {
                var report = summary.Reports.First(r => ThreadsOf(r.BenchmarkCase) == t);
                var perOp = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? 0;
                // The figure per operation is scaled back to a whole batch, then divided by the
                // taps of all t threads.
                return perOp * SimBenchmarks.RunsPerThread / (double)(TapsPerThread(t) * t);
            }));
    }

    /// <summary>
    /// The key must match the name of the Threads property in SimBenchmarks.
    /// </summary>
    private static int ThreadsOf(BenchmarkCase c) => (int)c.Parameters["Threads"];

    private static readonly ConcurrentDictionary<int, double> taps = new();

    /// <summary>The taps one thread of a T-thread crew plays per batch, averaged over the threads (the runs are deterministic).</summary>
    private static double TapsPerThread(int threads) => taps.GetOrAdd(threads, t =>
    {
        // The crew's constructor has already played one batch, so Taps is filled without calling
        // Play.
        using var crew = new SimCrew(t, SimBenchmarks.RunsPerThread);
        return crew.Taps / (double)t;
    });

    private sealed class Figure(string name, string legend, Func<int, double, Summary, double> value) : IColumn
    {
        public string Id => "Sim." + name;
        public string ColumnName => name;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => legend;
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
            if (mean is null) return "-";
            var v = value(ThreadsOf(benchmarkCase), mean.Value, summary);
            // 1234.6 prints as 1,235 and 3.14159 as 3.14.
            return double.IsNaN(v) ? "-" : v.ToString(v >= 100 ? "N0" : "N2", CultureInfo.InvariantCulture);
        }
    }
}
