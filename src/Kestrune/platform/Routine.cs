namespace Kestrune.Platform;

/// <summary>
/// Handle of a started routine; stopping it ends the routine before its next step. The scheduler
/// reuses the record behind a handle once its routine has ended, so a handle also carries the
/// generation it was given: a handle kept after its routine ended stays done and stops nothing,
/// whatever routine has the record now. The default handle is one of a routine long ended.
/// </summary>
public readonly struct Routine
{
    private readonly RoutineSlot? slot;
    private readonly int generation;

    internal Routine(RoutineSlot slot)
    {
        this.slot = slot;
        generation = slot.Generation;
    }

    public bool IsDone => slot is null || slot.Generation != generation || slot.IsDone;

    public void Stop()
    {
        if (!IsDone) slot!.Stop();
    }
}
