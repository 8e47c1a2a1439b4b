using BenchmarkDotNet.Attributes;

namespace Kestrune.Benchmarks;

/// <summary>Frames of a floor full of effects: the markers that stay, and volleys of short effects.</summary>
[MemoryDiagnoser]
public class EffectBenchmarks
{
    private BoardSession session = null!;

    [GlobalSetup]
    public void Setup()
    {
        session = new BoardSession();
        EffectLoad.MarkEveryCell(session.Game);
        for (var i = 0; i < 3; i++)
        {
            EffectLoad.Volley(session.Game);
            for (var f = 0; f < 150; f++) session.Host.Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    /// <summary>One frame with a lock, a mark, a poison cloud and an aura on each of the nine cells.</summary>
    [Benchmark]
    public void FrameWithMarkers() => session.Host.Frame();

    /// <summary>Starting one of each short effect on every cell, then the 150 frames in which they fly, burst and end.</summary>
    [Benchmark(OperationsPerInvoke = 150)]
    public void FrameWithVolley()
    {
        EffectLoad.Volley(session.Game);
        for (var f = 0; f < 150; f++) session.Host.Frame();
    }
}
