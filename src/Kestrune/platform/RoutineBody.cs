using System.Collections;

namespace Kestrune.Platform;

/// <summary>
/// The body of a routine that runs on every tap or floor, written so that it can run again once
/// it has ended: an iterator method builds a new state machine at every call, this one is made
/// once and taken up again. <see cref="Next"/> is the routine's steps, one call per step:
/// it switches on <see cref="Step"/> (0 at the start), does that step's work and returns what to
/// wait for before the next one, or null to end, as an iterator's <c>yield return</c> and
/// <c>yield break</c> would. A body runs one routine at a time: <see cref="Take"/> hands out an
/// idle one of its kind, or a new one when all are running, and an ended body goes back to be
/// taken again. Idle bodies are kept per thread, as each engine runs on one thread; they hold
/// nothing of the routine they ran (<see cref="LetGo"/>), so any engine there may take them up.
/// </summary>
public abstract class RoutineBody<TSelf> : IEnumerator<Wait> where TSelf : RoutineBody<TSelf>, new()
{
    [ThreadStatic] private static Stack<TSelf>? idle;

    private bool stepping;

    /// <summary>The step the next call of <see cref="Next"/> runs.</summary>
    protected int Step;

    /// <summary>From <see cref="Take"/> to the end of the routine, whether by its last step or by being stopped.</summary>
    public bool IsRunning { get; private set; }

    public Wait Current { get; private set; }
    object IEnumerator.Current => Current;

    /// <summary>An idle body of this kind, readied for a new routine from its first step.</summary>
    protected static TSelf Take()
    {
        var body = idle is { Count: > 0 } stack ? stack.Pop() : new TSelf();
        if (body.IsRunning || body.stepping) throw new InvalidOperationException($"{typeof(TSelf).Name} already runs a routine");
        body.IsRunning = true;
        body.Step = 0;
        return body;
    }

    /// <summary>Runs the current step; returns the wait before the next one, or null when the routine is over.</summary>
    protected abstract Wait? Next();

    /// <summary>For the default of the step switch: a step number no step has.</summary>
    protected Wait? NoSuchStep() => throw new InvalidOperationException($"{GetType().Name} has no step {Step}");

    /// <summary>The routine is over (ended or stopped): drop what it held before the body waits to be taken again.</summary>
    protected abstract void LetGo();

    public bool MoveNext()
    {
        if (!IsRunning) return false;
        Wait? wait;
        stepping = true;
        try { wait = Next(); }
        finally { stepping = false; }
        if (wait is { } w && IsRunning)
        {
            Current = w;
            return true;
        }
        End();
        return false;
    }

    /// <summary>
    /// Stopping the routine. A step that stops its own routine finishes first: the body becomes
    /// idle only after it, so no other routine can take it up while the step still runs.
    /// </summary>
    public void Dispose()
    {
        if (!IsRunning) return;
        if (stepping)
        {
            IsRunning = false;
            return;
        }
        End();
    }

    private void End()
    {
        IsRunning = false;
        Current = default;
        LetGo();
        (idle ??= new Stack<TSelf>()).Push((TSelf)this);
    }

    void IEnumerator.Reset() => throw new NotSupportedException();
}
