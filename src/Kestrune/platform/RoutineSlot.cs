namespace Kestrune.Platform;

/// <summary>
/// The scheduler's record of one routine. Records are reused: <see cref="Generation"/> counts the
/// routines a record has carried, so the handles of earlier ones see them ended.
/// </summary>
internal sealed class RoutineSlot
{
    internal Behaviour Owner = null!;
    internal IEnumerator<Wait> Body = null!;
    internal double WakeTime;
    internal long WakeFrame;
    /// <summary>While set, the routine goes on at the first frame from <see cref="WakeFrame"/> on that finds it true.</summary>
    internal Func<bool>? Until;
    internal int Generation;

    internal bool IsDone { get; private set; }

    internal void Begin(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
        WakeTime = 0;
        WakeFrame = 0;
        Until = null;
        IsDone = false;
    }

    internal void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Body.Dispose();
    }

    internal void Finish() => IsDone = true;

    /// <summary>Lets go of the ended routine: its handles now see a later generation.</summary>
    internal void Release()
    {
        Generation++;
        Owner = null!;
        Body = null!;
        Until = null;
    }
}
