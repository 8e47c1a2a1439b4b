namespace Kestrune.Benchmarks;

/// <summary>Counts the exact bytes a thousand steady frames allocate after a warm-up; the target is none.</summary>
public static class AllocationCheck
{
    public static int Run()
    {
        using var session = new BoardSession();
        for (var i = 0; i < 300; i++) session.Host.Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) session.Host.Frame();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"steady frames: {bytes} bytes allocated over 1000 frames");

        for (var i = 0; i < 20; i++) session.TapAndSettle();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) session.TapAndSettle();
        var tapBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"tap and settle: {tapBytes / 100} bytes allocated per tap");
        return bytes == 0 ? 0 : 1;
    }
}
