namespace Kestrune.Platform;

/// <summary>Handle of a running routine; stopping it ends the routine before its next step.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    internal Behaviour Owner { get; }
    internal IEnumerator<Wait> Body { get; }
    internal double WakeTime;
    internal long WakeFrame;
    /// <summary>While set, the routine goes on at the first frame from <see cref="WakeFrame"/> on that finds it true.</summary>
    internal Func<bool>? Until;

    public bool IsDone { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Body.Dispose();
    }

    internal void Finish() => IsDone = true;
}
