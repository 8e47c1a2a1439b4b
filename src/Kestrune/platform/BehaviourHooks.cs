using System.Collections.Concurrent;
using System.Reflection;

namespace Kestrune.Platform;

/// <summary>
/// Which per-frame hooks a behaviour's class overrides. The frame loop walks only the
/// behaviours that have something to do: most objects never override Update or FixedUpdate,
/// and calling their empty hooks every frame (and every fixed step) was most of a frame's cost.
/// </summary>
internal static class BehaviourHooks
{
    [Flags]
    public enum Hook { None = 0, Update = 1, FixedUpdate = 2 }

    // Shared by every engine of the process; a class's answer never changes.
    private static readonly ConcurrentDictionary<Type, Hook> byType = new();

    public static Hook Of(Behaviour b) => byType.GetOrAdd(b.GetType(), static t =>
        (Overrides(t, nameof(Behaviour.Update)) ? Hook.Update : Hook.None)
        | (Overrides(t, nameof(Behaviour.FixedUpdate)) ? Hook.FixedUpdate : Hook.None));

    private static bool Overrides(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
