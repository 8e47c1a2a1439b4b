using BenchmarkDotNet.Attributes;

namespace Kestrune.Benchmarks;

/// <summary>
/// Whole random-policy runs through the real game, one game per thread, T threads at once.
/// One operation is one run of each thread, so the mean is the time per run of one thread:
/// with perfect scaling it stays the same for every T. The columns of <see cref="SimConfig"/>
/// turn it into runs and taps per second and bytes per tap.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(SimConfig))]
public class SimBenchmarks
{
    public const int RunsPerThread = 400;
    private SimCrew crew = null!;

    [Params(1, 4, 8, 15)]
    public int Threads { get; set; }

    [GlobalSetup]
    public void Setup() => crew = new SimCrew(Threads, RunsPerThread);

    [GlobalCleanup]
    public void Cleanup() => crew.Dispose();

    [Benchmark(OperationsPerInvoke = RunsPerThread)]
    public void RandomRuns() => crew.Play();
}
