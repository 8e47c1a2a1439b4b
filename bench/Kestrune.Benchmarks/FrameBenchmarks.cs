using BenchmarkDotNet.Attributes;

namespace Kestrune.Benchmarks;

[MemoryDiagnoser]
public class FrameBenchmarks
{
    private BoardSession session = null!;

    [GlobalSetup]
    public void Setup() => session = new BoardSession();

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    /// <summary>One frame of a floor at rest: input, hooks, routines, fixed steps and the draw list.</summary>
    [Benchmark]
    public void SteadyFrame() => session.Host.Frame();

    /// <summary>A tap resolved through the buff dispatcher, and the frame that starts the player's move.</summary>
    [Benchmark]
    public void TapThroughDispatcher() => session.TapAndSettle();
}
