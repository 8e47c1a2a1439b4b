namespace Kestrune.Platform;

/// <summary>
/// Steps routines once per frame. A routine runs its first step at once when started; later
/// steps run in the routine phase of the frame loop when their wait is over. Routines started
/// during the phase wait for the next frame, so one frame never runs a step twice. The records
/// of ended routines are kept for later ones, so starting a routine allocates no handle.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<RoutineSlot> running = new();
    private readonly Stack<RoutineSlot> idle = new();
    private readonly GameTime time;

    internal RoutineScheduler(GameTime time) => this.time = time;

    public int Count => running.Count;

    public Routine Start(Behaviour owner, IEnumerator<Wait> body)
    {
        var slot = idle.Count > 0 ? idle.Pop() : new RoutineSlot();
        slot.Begin(owner, body);
        var routine = new Routine(slot);
        Step(slot);
        if (slot.IsDone) Release(slot);
        else running.Add(slot);
        return routine;
    }

    public void StopAll(Behaviour owner)
    {
        for (var i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) running[i].Stop();
    }

    /// <summary>Stops every routine and lets their records go at once, as the next routine phase would.</summary>
    internal void StopEverything()
    {
        for (var i = 0; i < running.Count; i++) running[i].Stop();
        for (var i = 0; i < running.Count; i++) Release(running[i]);
        running.Clear();
    }

    internal void StopAllOf(GameObject root)
    {
        for (var i = 0; i < running.Count; i++)
        {
            var owner = running[i].Owner.GameObject;
            if (IsInside(owner, root)) running[i].Stop();
        }
    }

    private static bool IsInside(GameObject o, GameObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>
    /// The earliest game time at which a routine wakes, or null when one waits for the next frame
    /// or none waits for a time. A routine waiting for a condition sets no time: only another event can make it true.
    /// </summary>
    public double? NextWakeTime()
    {
        double? next = null;
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone || r.Until is not null) continue;
            if (r.WakeFrame > 0) return null;
            if (next is null || r.WakeTime < next) next = r.WakeTime;
        }
        return next;
    }

    /// <summary>
    /// <see cref="NextWakeTime"/> as one number: negative infinity when a routine waits for the
    /// next frame, positive infinity when none waits for a time.
    /// </summary>
    public double WakeTime()
    {
        var next = double.PositiveInfinity;
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone || r.Until is not null) continue;
            if (r.WakeFrame > 0) return double.NegativeInfinity;
            if (r.WakeTime < next) next = r.WakeTime;
        }
        return next;
    }

    internal void Tick()
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (r.WakeFrame > 0 ? time.FrameCount < r.WakeFrame : time.Now < r.WakeTime) continue;
            if (r.Until is { } until)
            {
                if (!until()) continue;
                r.Until = null;
            }
            Step(r);
        }
        // Ended routines leave in order; their records wait for later routines.
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone) Release(r);
            else running[kept++] = r;
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    private void Release(RoutineSlot slot)
    {
        slot.Release();
        idle.Push(slot);
    }

    /// <summary>How many routine steps ever ran: a frame that ran none had no timed game event.</summary>
    public long Steps { get; private set; }

    private void Step(RoutineSlot r)
    {
        Steps++;
        if (!r.Body.MoveNext()) { r.Finish(); return; }
        var wait = r.Body.Current;
        r.Until = wait.Condition;
        if (wait.Seconds < 0)
        {
            r.WakeFrame = time.FrameCount + 1;
            r.WakeTime = 0;
        }
        else
        {
            r.WakeFrame = 0;
            r.WakeTime = time.Now + wait.Seconds;
        }
    }
}
