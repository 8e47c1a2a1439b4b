using System.Collections;
using System.Globalization;
using System.Reflection;
using Kestrune.Platform;

namespace Kestrune.Sim.Tests;

/// <summary>
/// The whole state of an engine's world as lines of text, so two worlds can be compared line by
/// line: every object in tree order (name, tag, activation, transform) and every field of every
/// component, private ones and those of base classes included. A reference to an object or a
/// component is written as its path in the tree, a collection as its elements, a delegate as its
/// method and target, any other object of the game as its own fields. Deferred children are
/// built first: when a panel is built is not part of what a world is.
/// </summary>
public static class WorldSnapshot
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const int MaxDepth = 10;

    // The world's lists whose order decides what runs first; the others are compared as sets.
    private static readonly string[] OrderedLists = ["updaters", "fixedUpdaters", "colliders", "triggers"];
    private static readonly string[] UnorderedLists = ["behaviours", "toAwake", "toStart"];

    public static List<string> Take(Engine engine)
    {
        var world = engine.World;
        for (var i = 0; i < world.Roots.Count; i++) BuildDeferred(world.Roots[i]);
        var s = new Writer(world, engine.Data.Root);
        s.Line("engine", $"frame={engine.Time.FrameCount} now={engine.Time.Now.ToString("R", CultureInfo.InvariantCulture)} random={engine.Random.State} scene={engine.Scenes.ActiveScene} loads={engine.Scenes.LoadCount} added={world.Added}");
        s.Line("camera", s.Describe(world.MainCamera, "camera", 0));
        // A stopped routine leaves the list at the next routine phase and never runs again: only the live ones count.
        var live = ((IEnumerable)FieldOf(engine.Routines, "running")!).Cast<object>().Where(r => !IsDone(r)).ToList();
        s.Line("routines", s.Describe(live, "routines", 0));
        s.Line("sound", s.Describe(engine.Sound, "sound", MaxDepth - 2));
        foreach (var name in OrderedLists) s.Line("world." + name, s.Describe(FieldOf(world, name), "world." + name, 0));
        foreach (var name in UnorderedLists)
        {
            var items = ((IEnumerable)FieldOf(world, name)!).Cast<object>().Select(o => s.Describe(o, name, 0)).Order(StringComparer.Ordinal);
            s.Line("world." + name, string.Join(", ", items));
        }
        for (var i = 0; i < world.Roots.Count; i++) s.Tree(world.Roots[i], i);
        return s.Lines;
    }

    /// <summary>Asserts two snapshots are equal, naming the first line (object path and field) that differs.</summary>
    public static void AssertEqual(List<string> expected, List<string> actual, string when)
    {
        var n = Math.Min(expected.Count, actual.Count);
        for (var i = 0; i < n; i++)
        {
            if (expected[i] == actual[i]) continue;
            Assert.Fail($"{when}: the worlds differ at line {i}\n reloaded:  {Clip(expected[i])}\n in place:  {Clip(actual[i])}");
        }
        if (expected.Count != actual.Count)
        {
            var longer = expected.Count > actual.Count ? expected : actual;
            Assert.Fail($"{when}: one world has {longer.Count - n} more lines, from: {Clip(longer[n])} (reloaded {expected.Count}, in place {actual.Count})");
        }
    }

    private static string Clip(string s) => s.Length <= 600 ? s : s[..600] + "…";

    private static void BuildDeferred(GameObject go)
    {
        foreach (var child in go.Children) BuildDeferred(child);
    }

    private static bool IsDone(object routine) =>
        (bool)routine.GetType().GetProperty(nameof(Routine.IsDone), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.GetValue(routine)!;

    private static object? FieldOf(object o, string name)
    {
        for (var t = o.GetType(); t is not null; t = t.BaseType)
            if (t.GetField(name, Fields) is { } f) return f.GetValue(o);
        throw new InvalidOperationException($"{o.GetType().Name} has no field {name}");
    }

    public static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var p = go; p is not null; p = p.Parent)
        {
            var index = p.Parent is { } parent ? IndexIn(parent.Children, p) : p.World is { } w ? IndexIn(w.Roots, p) : -1;
            parts.Add($"{p.Name}[{index}]");
        }
        parts.Reverse();
        return string.Join("/", parts);
    }

    private static int IndexIn(IReadOnlyList<GameObject> list, GameObject go)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], go)) return i;
        return -1;
    }

    // Each host has a data folder of its own: its path is written as "<data>".
    private sealed class Writer(World world, string dataRoot)
    {
        public readonly List<string> Lines = new();
        // Objects of the game other than objects and components: written in full once, then by where they were first seen.
        private readonly Dictionary<object, string> seen = new(ReferenceEqualityComparer.Instance);

        public void Line(string where, string what) => Lines.Add(where + ": " + what);

        public void Tree(GameObject go, int index)
        {
            var path = PathOf(go);
            Line(path, $"tag={go.Tag} active={go.ActiveSelf} survives={go.SurvivesSceneLoad} destroyed={go.IsDestroyed} pos={V(go.LocalPosition)} scale={V(go.LocalScale)} rot={F(go.Rotation)} components={go.Components.Count} children={go.Children.Count}");
            for (var c = 0; c < go.Components.Count; c++)
            {
                var comp = go.Components[c];
                var where = $"{path}#{c} {comp.GetType().Name}";
                for (var t = comp.GetType(); t is not null && t != typeof(object); t = t.BaseType)
                    foreach (var f in t.GetFields(Fields).OrderBy(f => f.MetadataToken))
                        Line($"{where}.{t.Name}.{f.Name}", ThreadBound(f) ? "(this thread's)" : Describe(f.GetValue(comp), $"{where}.{f.Name}", 0));
            }
            for (var i = 0; i < go.Children.Count; i++) Tree(go.Children[i], i);
        }

        public string Describe(object? v, string where, int depth)
        {
            switch (v)
            {
                case null: return "null";
                case string s: return "\"" + s.Replace(dataRoot, "<data>", StringComparison.Ordinal) + "\"";
                case float f: return F(f);
                case double d: return d.ToString("R", CultureInfo.InvariantCulture);
                case IFormattable when v.GetType().IsPrimitive || v.GetType().IsEnum || v is decimal: return Convert.ToString(v, CultureInfo.InvariantCulture)!;
                case bool b: return b ? "true" : "false";
                case char ch: return "'" + ch + "'";
                case GameObject go: return Ref(go);
                case Component comp: return comp.IsAttachedForSnapshot() ? Ref(comp.GameObject) + "#" + IndexOf(comp) + " " + comp.GetType().Name : "unattached " + comp.GetType().Name;
                case ObjectTemplate t: return "template " + t.Name;
                case Delegate del: return "delegate " + del.Method.DeclaringType?.Name + "." + del.Method.Name + " on " + Describe(del.Target, where + ".target", depth + 1);
                case Type type: return "type " + type.Name;
            }
            var vt = v.GetType();
            if (depth >= MaxDepth) return "… " + vt.Name;
            if (v is IEnumerable items)
            {
                var parts = new List<string>();
                var i = 0;
                foreach (var item in items) parts.Add(Describe(item, $"{where}[{i++}]", depth + 1));
                return vt.Name + " [" + string.Join(", ", parts) + "]";
            }
            if (Opaque(vt)) return "opaque " + vt.Name;
            if (!vt.IsValueType)
            {
                if (seen.TryGetValue(v, out var first)) return "same as " + first;
                seen[v] = where;
            }
            var fields = new List<string>();
            for (var t = vt; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
                foreach (var f in t.GetFields(Fields).OrderBy(f => f.MetadataToken))
                    fields.Add(f.Name + "=" + Describe(f.GetValue(v), where + "." + f.Name, depth + 1));
            return vt.Name + " {" + string.Join(", ", fields) + "}";
        }

        // The engine's services and the runtime's own objects are the same in both worlds or not part of them.
        private static bool Opaque(Type t) =>
            t == typeof(Engine) || t == typeof(World) || t == typeof(GameTime) || t == typeof(InputState) || t == typeof(RoutineScheduler)
            || t == typeof(SceneManager) || t == typeof(EngineLog) || t.Namespace == "Kestrune.Platform.Storage"
            || (t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false) && !t.IsValueType;

        private string Ref(GameObject go)
        {
            if (go.IsDestroyed) return "destroyed '" + go.Name + "'";
            if (go.World != world) return "outside '" + go.Name + "'";
            return "@" + PathOf(go);
        }

        private static int IndexOf(Component c)
        {
            var comps = c.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (ReferenceEquals(comps[i], c)) return i;
            return -1;
        }
    }

    private static bool IsAttachedForSnapshot(this Component c)
    {
        try { _ = c.GameObject; return true; }
        catch (InvalidOperationException) { return false; }
    }

    // Which thread a behaviour was made on: each host plays on its own.
    private static bool ThreadBound(FieldInfo f) => f.Name.EndsWith("ThreadId", StringComparison.Ordinal);

    private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);
    private static string V(System.Numerics.Vector2 v) => "(" + F(v.X) + "," + F(v.Y) + ")";
}
