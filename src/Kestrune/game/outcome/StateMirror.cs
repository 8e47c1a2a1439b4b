using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Kestrune.Game.Blessings;
using Kestrune.Game.Buffs;
using Kestrune.Game.Meta;
using Kestrune.Game.Presentation;
using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Game.Outcome;

/// <summary>
/// Copies a run's state field by field from the objects of one world into their counterparts in
/// another. Which fields a class has, and what each holds, is read from the class itself, once:
/// a new field of a buff, a board object or a character is copied without anyone listing it, and
/// a field of a kind the copy does not know stops it with the class and field named.
/// <para>
/// What a field refers to is carried over: an object of the run, a part of one or a component on
/// one becomes its counterpart; a buff becomes a copy of that buff (one copy per buff, the copies
/// kept for the next time); an effect becomes a stand-in that is alive or gone as the effect is.
/// A list is copied element by element into the counterpart's own list. Arrays, templates and
/// text are shared: the game never writes into them.
/// </para>
/// </summary>
internal sealed class StateMirror
{
    private delegate void Copier(object from, object to, StateMirror mirror);

    // Per class, for every thread: a copier is built once and never changes.
    private static readonly Dictionary<Type, Copier> copiers = new();
    private static readonly Lock copiersLock = new();

    /// <summary>Objects of which the counterpart's own instance takes the copy.</summary>
    private static readonly HashSet<Type> Owned = [typeof(BlessManager), typeof(BuffManager), typeof(AltarblessData)];

    /// <summary>The fields a class keeps of its original's, where not all are the run's state.</summary>
    private static readonly Dictionary<Type, Func<FieldInfo, bool>> Kept = new()
    {
        // The save's and the catalogue's fields are the same in both games; the run reads these.
        [typeof(WorldData)] = static f => f.Name is "coin" or "nowPickCharcterID" or "nowPickCharcter" or "altarblessData"
            or "unlockCharcterIDs" or "charcterHighLevel" or "charcterUpgrads",
        // The rest is display: the copy's own.
        [typeof(UIManager)] = static f => f.Name is "do_activeAltarPage" or "altarOffers",
        // Whether the controller was sent to the start screen, who watches it and the taps waiting
        // for input to open are each game's own: a copy is asked only when none waits.
        [typeof(GameManager)] = static f => f.Name is not ("sentToStart" or "tapWatch" or "waitingTaps"),
    };

    private const int MaxDepth = 16;

    private readonly Dictionary<Type, Copier> own = new();
    private readonly Dictionary<object, object?> map = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, ClonePool> clones = new();
    private readonly HashSet<BaseBuff> allClones = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> standIns = new();
    private int standInsUsed;
    // An effect that has ended: every reference to one is to this.
    private readonly GameObject gone = new("EndedEffect") { IsDestroyed = true };

    private sealed class ClonePool
    {
        public readonly List<BaseBuff> Items = new();
        public int Used;
    }

    /// <summary>Starts a new copy: no counterparts are known, every buff copy and stand-in is free again.</summary>
    public void Clear()
    {
        map.Clear();
        foreach (var pool in clones.Values) pool.Used = 0;
        for (var i = 0; i < standInsUsed; i++) standIns[i].IsDestroyed = false;
        standInsUsed = 0;
    }

    /// <summary>Makes <paramref name="to"/> the counterpart of <paramref name="from"/> (and of its parts, when they are objects).</summary>
    public void Pair(object from, object to) => map[from] = to;

    /// <summary>Whether the buff is one of this copy's own (which the game must never hand on to its pools).</summary>
    public bool IsCopy(BaseBuff buff) => allClones.Contains(buff);

    /// <summary>Copies every field of <paramref name="from"/> that is the run's state into <paramref name="to"/>, of the same class.</summary>
    public void Copy(object from, object to)
    {
        var type = from.GetType();
        if (to.GetType() != type) throw new ArgumentException($"a {type.Name} cannot take the state of a {to.GetType().Name}", nameof(to));
        CopierOf(type)(from, to, this);
    }

    /// <summary>The counterpart of an object or a component, a stand-in for an effect, the copy of a buff, or null.</summary>
    public object? Ref(object? from)
    {
        if (from is null) return null;
        if (from is BaseBuff buff) return Buff(buff);
        if (map.TryGetValue(from, out var to)) return to;
        to = from switch
        {
            GameObject go => Counterpart(go),
            Component c => CounterpartOf(c),
            _ => throw new NotSupportedException($"a {from.GetType().Name} has no counterpart"),
        };
        map[from] = to;
        return to;
    }

    /// <summary>The copy of a buff: made (or taken up again) and filled the first time it is met.</summary>
    public BaseBuff? Buff(BaseBuff? from)
    {
        if (from is null) return null;
        if (map.TryGetValue(from, out var known)) return (BaseBuff)known!;
        var type = from.GetType();
        if (!clones.TryGetValue(type, out var pool)) clones[type] = pool = new ClonePool();
        BaseBuff clone;
        if (pool.Used < pool.Items.Count) clone = pool.Items[pool.Used];
        else
        {
            // Filled by the copy, field by field: the class's constructor would attach or draw nothing useful here.
            clone = (BaseBuff)RuntimeHelpers.GetUninitializedObject(type);
            pool.Items.Add(clone);
            allClones.Add(clone);
        }
        pool.Used++;
        map[from] = clone;
        CopierOf(type)(from, clone, this);
        return clone;
    }

    /// <summary>An object the counterpart owns takes the original's fields.</summary>
    public void Own(object? from, object? to)
    {
        if (from is null) return;
        if (to is null) throw new InvalidOperationException($"the copy holds no {from.GetType().Name} to copy into");
        if (!map.TryAdd(from, to)) return;
        Copy(from, to);
    }

    public List<T>? Plain<T>(List<T>? from, List<T>? to)
    {
        if (from is null) return null;
        if (ReferenceEquals(from, to)) return to;
        to ??= new List<T>(from.Count);
        to.Clear();
        to.AddRange(from);
        return to;
    }

    public List<T>? Refs<T>(List<T>? from, List<T>? to) where T : class
    {
        if (from is null) return null;
        to ??= new List<T>(from.Count);
        to.Clear();
        for (var i = 0; i < from.Count; i++) to.Add((T)Ref(from[i])!);
        return to;
    }

    // The nearest ancestor with a counterpart, then the same way down from that counterpart.
    private GameObject Counterpart(GameObject go)
    {
        Span<int> path = stackalloc int[MaxDepth];
        var depth = 0;
        for (var node = go; ;)
        {
            if (map.TryGetValue(node, out var found) && found is GameObject root)
            {
                var at = root;
                for (var i = depth - 1; i >= 0; i--) at = at.Children[path[i]];
                return at;
            }
            if (node.Parent is not { } parent || depth == MaxDepth) break;
            path[depth++] = IndexIn(parent.BuiltChildren, node);
            node = parent;
        }
        return StandIn(go);
    }

    private static int IndexIn(ChildList list, GameObject go)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], go)) return i;
        throw new InvalidOperationException($"'{go.Name}' is not among its parent's children");
    }

    private GameObject StandIn(GameObject effect)
    {
        if (effect.IsDestroyed) return gone;
        if (standInsUsed == standIns.Count) standIns.Add(new GameObject("EffectStandIn"));
        return standIns[standInsUsed++];
    }

    private Component? CounterpartOf(Component c)
    {
        // A component on an effect has none: the stand-in carries nothing.
        if (Ref(c.GameObject) is not GameObject { World: not null } go) return null;
        var from = c.GameObject;
        for (var i = 0; i < from.ComponentCount; i++)
        {
            if (!ReferenceEquals(from.ComponentAt(i), c)) continue;
            var to = i < go.ComponentCount ? go.ComponentAt(i) : null;
            if (to?.GetType() != c.GetType()) throw new InvalidOperationException($"'{go.Name}' holds no {c.GetType().Name} where its original does");
            return to;
        }
        throw new InvalidOperationException($"a {c.GetType().Name} is not on its own object");
    }

    private Copier CopierOf(Type type)
    {
        // Each copy keeps the copiers it has used: the shared table's lock is then taken once per class, not per object.
        if (own.TryGetValue(type, out var known)) return known;
        return own[type] = SharedCopierOf(type);
    }

    private static Copier SharedCopierOf(Type type)
    {
        lock (copiersLock)
        {
            if (copiers.TryGetValue(type, out var copier)) return copier;
            copier = Build(type);
            copiers[type] = copier;
            return copier;
        }
    }

    /// <summary>Builds the copier of a class, so that the copy of a run reads no field by reflection and allocates nothing.</summary>
    internal static void Prepare(Type type) => SharedCopierOf(type);

    private static Copier Build(Type type)
    {
        if (type.IsValueType) throw new NotSupportedException($"{type.Name}: only classes are copied");
        var method = new DynamicMethod("Mirror_" + type.Name, null, [typeof(object), typeof(object), typeof(StateMirror)], typeof(StateMirror).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var from = il.DeclareLocal(type);
        var to = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, to);
        // A behaviour's own bookkeeping (awake, started, its object) is each world's.
        var stop = typeof(Behaviour).IsAssignableFrom(type) ? typeof(Behaviour) : typeof(object);
        for (var t = type; t is not null && t != stop && t != typeof(object); t = t.BaseType)
        {
            var kept = Kept.GetValueOrDefault(t);
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (kept is not null && !kept(f)) continue;
                Emit(il, f, from, to);
            }
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Copier>();
    }

    private static void Emit(ILGenerator il, FieldInfo f, LocalBuilder from, LocalBuilder to)
    {
        var t = f.FieldType;
        if (typeof(Delegate).IsAssignableFrom(t)) return;
        if (t == typeof(Routine))
        {
            // A routine of the original's world is not the copy's: the copy's starts with none running.
            il.Emit(OpCodes.Ldloc, to);
            il.Emit(OpCodes.Ldflda, f);
            il.Emit(OpCodes.Initobj, t);
            return;
        }
        if (IsShared(t))
        {
            il.Emit(OpCodes.Ldloc, to);
            il.Emit(OpCodes.Ldloc, from);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
            return;
        }
        MethodInfo helper;
        if (Owned.Contains(t)) helper = Helper(nameof(OwnInto));
        else if (IsReferenced(t) || typeof(BaseBuff).IsAssignableFrom(t)) helper = Helper(nameof(RefInto));
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = t.GetGenericArguments()[0];
            var name = IsShared(element) ? nameof(Plain)
                : IsReferenced(element) || typeof(BaseBuff).IsAssignableFrom(element) ? nameof(Refs)
                : throw Unknown(f);
            helper = Helper(name).MakeGenericMethod(element);
        }
        else throw Unknown(f);
        // to.f = helper(from.f, to.f): each helper is given what the copy holds and returns what it is to hold.
        il.Emit(OpCodes.Ldloc, to);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Ldloc, from);
        il.Emit(OpCodes.Ldfld, f);
        il.Emit(OpCodes.Ldloc, to);
        il.Emit(OpCodes.Ldfld, f);
        il.Emit(OpCodes.Call, helper);
        if (helper.ReturnType != t) il.Emit(OpCodes.Castclass, t);
        il.Emit(OpCodes.Stfld, f);
    }

    private static MethodInfo Helper(string name) =>
        typeof(StateMirror).GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!;

    private object? RefInto(object? from, object? held) => Ref(from);

    private object? OwnInto(object? from, object? held)
    {
        Own(from, held);
        return held;
    }

    private static NotSupportedException Unknown(FieldInfo f) =>
        new($"{f.DeclaringType?.Name}.{f.Name}: the copy of a run does not know what a {f.FieldType.Name} holds");

    private static bool IsReferenced(Type t) => t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t);

    /// <summary>Copied as it is: numbers, text, templates, arrays of those, and structs of nothing else.</summary>
    private static bool IsShared(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(ObjectTemplate)) return true;
        if (t.IsArray) return IsShared(t.GetElementType()!);
        if (!t.IsValueType) return false;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!IsShared(f.FieldType)) return false;
        return true;
    }
}
