using Kestrune.Game.Meta;
using Kestrune.Game.Outcome;
using Kestrune.Game.Presentation;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Benchmarks;

/// <summary>
/// Counts the exact bytes a thousand steady frames allocate after a warm-up, on a floor at rest
/// and on one full of effects and on the assassin's board with its marks and both rings, a
/// hundred taps with their move starts, and what each cell's tap would do, asked a hundred times
/// over; the target is none.
/// Starting an effect (cloning its template) allocates, and is reported, not judged.
/// </summary>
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

        // What each cell's tap would do, asked as the expert player and the preview ask it.
        var board = session.Game.gameObjectManager.dungenObjList;
        var outcome = new TapOutcome();
        void AskAll()
        {
            for (var c = 0; c < board.Count; c++) TapOutcomes.Predict(session.Game, board[c], ref outcome);
        }
        for (var i = 0; i < 20; i++) AskAll();
        var asked = 0;
        before = GC.GetAllocatedBytesForCurrentThread();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < 100; i++)
        {
            AskAll();
            asked += board.Count;
        }
        var askSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        var askBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"tap outcomes: {askBytes} bytes allocated over {asked} predictions ({string.Join(", ", board.Select(o => o.DO_name))}), {askSeconds / Math.Max(1, asked) * 1e6:F1} µs each");

        // The same floor full of effects: markers on every cell, and short effects flying and bursting.
        EffectLoad.MarkEveryCell(session.Game);
        EffectLoad.Volley(session.Game);
        for (var i = 0; i < 300; i++) session.Host.Frame();
        var markers = EffectLoad.Running(session.Host.World);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) session.Host.Frame();
        var markerBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"steady frames with {markers} effects standing: {markerBytes} bytes allocated over 1000 frames");

        // Effects started, then frames while they run: only their start may cost anything. The
        // first volleys on top of the markers set new highs of live objects, so lists grow then.
        for (var volley = 0; volley < 2; volley++)
        {
            EffectLoad.Volley(session.Game);
            for (var i = 0; i < 150; i++) session.Host.Frame();
        }
        var startBytes = 0L;
        var runBytes = 0L;
        var most = 0;
        for (var volley = 0; volley < 10; volley++)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            EffectLoad.Volley(session.Game);
            startBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            most = Math.Max(most, EffectLoad.Running(session.Host.World));
            before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 150; i++) session.Host.Frame();
            runBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Console.WriteLine($"effects running (up to {most} at once): {runBytes} bytes allocated over 1500 frames; starting a volley of {EffectLoad.VolleySize} effects: {startBytes / 10} bytes");

        var assassinBytes = AssassinFrames(out var marked);
        Console.WriteLine($"steady frames of the assassin with {marked} enemies marked and the keyboard's ring beside the pointer's: {assassinBytes} bytes allocated over 1000 frames");

        var saveBytes = MemorySaves();
        Console.WriteLine($"the save of every floor in a memory folder: {saveBytes} bytes allocated over 1000 saves");
        return bytes == 0 && tapBytes == 0 && askBytes == 0 && markerBytes == 0 && runBytes == 0 && assassinBytes == 0 && marked > 0 && saveBytes == 0 ? 0 : 1;
    }

    /// <summary>The assassin's board, whose lone enemies are marked every frame, with the keyboard's ring on another cell than the pointer's.</summary>
    private static long AssassinFrames(out int marked)
    {
        using var session = new BoardSession(character: 2, seed: 9);
        var board = session.Game.gameObjectManager.dungenObjList;
        var ringed = board.First(o => o != session.Target).GameObject.GetComponent<BoxCollider2D>()!;
        session.Host.Engine.Input.Focus.FocusOn(ringed);
        for (var i = 0; i < 300; i++) session.Host.Frame();
        var marks = session.Host.World.Find(AloneMarks.ObjectName)!.GetComponent<AloneMarks>()!;
        marked = marks.Marked.Count();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) session.Host.Frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>The simulator's save at every floor: coins and a best floor that change, and the backup kept each time.</summary>
    private static long MemorySaves()
    {
        var host = new HeadlessHost(new MemoryDataFolder());
        host.Engine.Log.RemoveSink(host.Log);
        var world = StartScene.CreateWorldData(host.World);
        if (!world.InitSaveData()) throw new InvalidOperationException("the memory save could not be made");
        void Floor(int i)
        {
            world.AddCoin(i % 7 == 0 ? 1000 : 3);
            world.UpdateHighLevel(i % 8, i / 8);
            world.SaveData();
        }
        for (var i = 0; i < 100; i++) Floor(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 100; i < 1100; i++) Floor(i);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
