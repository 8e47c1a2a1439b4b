/*
 * Checks what survives when the active scene restarts in place and when the restart turns into a
 * full reload. Most tests load a small scene, change its objects as a run would, ask for a
 * restart, step a frame and compare the objects with what Build made. Scene counts builds and
 * restarts, which tells the two ways apart: a reload raises Builds, a restart in place raises
 * Restarts. Maker covers trees made while the scene wakes and kept for the next run. The last test
 * uses reflection to check Remember and Restore on the platform's own components.
 */
using System.Numerics;
using System.Reflection;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Tests.Platform;

/// <summary>
/// A scene registered with a restart starts again in place: its own objects come back as the
/// build left them, wake and start again; everything else goes as in a reload.
/// </summary>
public class RestartInPlaceTests
{
    /// <summary>Counts its runs; a restart puts the count back to what the build set.</summary>
    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Left out of ResetToBuilt, so the log runs on across a restart and shows both lives of
        /// the object.
        /// </summary>
        public readonly List<string> Calls = new();
        public int Runs;
        public int Taps;

        /// <summary>
        /// Shares the reset with a restart, so a new counter and a restarted one begin from the
        /// same value.
        /// </summary>
        public Counter() => ResetToBuilt();
        protected internal override void ResetToBuilt() => Taps = 0;
        public override void Awake() => Calls.Add("Awake");
        public override void Start() => Calls.Add("Start");
        public override void OnDestroy() => Calls.Add("Destroy");
    }

    private sealed class Scene
    {
        public GameObject Root = null!;
        public GameObject Panel = null!;
        public Counter Counter = null!;
        public int Builds;
        public int Restarts;
        public readonly List<string> Order = new();

        /// <summary>
        /// Replaces Root, Panel and Counter on each call, so a test can tell a rebuilt scene from a
        /// kept one by comparing references.
        /// </summary>
        public void Build(World w)
        {
            Builds++;
            Root = new GameObject("Root") { LocalPosition = new Vector2(1, 2) };
            Counter = Root.AddComponent(new Counter { Runs = 5 });
            var label = new GameObject("Label");
            label.AddComponent(new UiText { Text = "0", Color = Rgba.White });
            Root.AddChild(label);
            Panel = new GameObject("Panel");
            Root.AddChild(Panel);
            // Closed at build time; opening it during a run is what gets the deferred child below
            // built.
            Panel.SetActive(false);
            Panel.DeferChildren(p => p.AddChild(new GameObject("Inside") { LocalScale = new Vector2(2) }));
            w.Add(Root);
            w.Add(new GameObject("Second"));
        }

        public void Restart(World w) => Restarts++;
    }

    /// <summary>
    /// The caller owns the fixture and must dispose it. With restartable false the scene is
    /// registered without a restart callback, which rules out a restart in place.
    /// </summary>
    private static (PlatformFixture F, Scene S) Fixture(bool restartable = true)
    {
        var s = new Scene();
        var f = new PlatformFixture();
        if (restartable) f.Engine.Scenes.Register("Game", s.Build, s.Restart);
        else f.Engine.Scenes.Register("Game", s.Build);
        f.Engine.Scenes.LoadScene("Game");
        // Built at the end of one frame, started in the next.
        f.Host.Frames(2);
        return (f, s);
    }

    [Fact]
    public void The_scenes_objects_stay_and_come_back_as_built_waking_again()
    {
        var (f, s) = Fixture();
        using var _ = f;
        var root = s.Root;
        var counter = s.Counter;
        // A run changes the objects: moved, retitled, a panel opened and moved, something added.
        root.LocalPosition = new Vector2(9, 9);
        root.Find("Label")!.GetComponent<UiText>()!.Text = "42";
        s.Panel.SetActive(true);
        s.Panel.Find("Inside")!.LocalScale = Vector2.One;
        counter.Taps = 3;
        counter.Enabled = false;
        var late = new GameObject("Late");
        root.AddChild(late);
        // A root that the build did not make, so the restart must destroy it, like the child added
        // above.
        var other = f.World.Add(new GameObject("RunThing"));

        f.Engine.Scenes.RestartActiveScene();
        // The restart happens within this frame: objects are put back and woken, but their Start
        // waits for the next frame.
        f.Host.Frame();

        Assert.Equal((1, 1), (s.Builds, s.Restarts));
        Assert.Same(root, f.World.Roots[0]);
        // The scene's roots keep their order, and RunThing is gone from the list.
        Assert.Equal(["Root", "Second"], f.World.Roots.Select(r => r.Name));
        Assert.Equal(new Vector2(1, 2), root.LocalPosition);
        Assert.Equal("0", root.Find("Label")!.GetComponent<UiText>()!.Text);
        Assert.False(s.Panel.ActiveSelf);
        // A panel built during the run stays built, as it was when built.
        Assert.Equal(new Vector2(2), s.Panel.Find("Inside")!.LocalScale);
        Assert.True(late.IsDestroyed);
        Assert.True(other.IsDestroyed);
        Assert.Null(root.Find("Late"));
        // Taps is back at 0 through ResetToBuilt, Runs still has the 5 given by the build, and the
        // counter is enabled again.
        Assert.Equal((0, 5, true), (counter.Taps, counter.Runs, counter.Enabled));
        // Left as a destroyed object would be, then woken as a new one.
        Assert.Equal(["Awake", "Start", "Destroy", "Awake"], counter.Calls);
        f.Host.Frame();
        Assert.Equal(["Awake", "Start", "Destroy", "Awake", "Start"], counter.Calls);
        // The fixture's own scene, "Game" and the restart: a restart in place counts as a load
        // too.
        Assert.Equal(3, f.Engine.Scenes.LoadCount);
        Assert.Equal(1, f.Engine.Scenes.RestartCount);
    }

    /// <summary>
    /// Either reason alone is enough: the first case has no restart callback, the second has one
    /// but RestartsInPlace is off.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_a_restart_or_when_switched_off_a_restart_is_a_reload(bool restartable, bool inPlace)
    {
        var (f, s) = Fixture(restartable);
        using var _ = f;
        f.Engine.Scenes.RestartsInPlace = inPlace;
        var root = s.Root;
        f.Engine.Scenes.RestartActiveScene();
        f.Host.Frame();
        Assert.True(root.IsDestroyed);
        Assert.NotSame(root, s.Root);
        // One build from the load and one from the reload; the restart callback is not called.
        Assert.Equal((2, 0), (s.Builds, s.Restarts));
        Assert.Equal(0, f.Engine.Scenes.RestartCount);
    }

    [Fact]
    public void A_reload_or_another_scene_asked_for_in_the_same_frame_wins_over_a_restart()
    {
        var (f, s) = Fixture();
        using var _ = f;
        var root = s.Root;
        f.Engine.Scenes.RestartActiveScene();
        // Both requests are pending when the frame runs, and the reload is the one carried out.
        f.Engine.Scenes.ReloadActiveScene();
        f.Host.Frame();
        Assert.True(root.IsDestroyed);
        Assert.Equal(2, s.Builds);
        // After a reload the new objects are the ones that restart in place.
        root = s.Root;
        f.Engine.Scenes.RestartActiveScene();
        f.Host.Frame();
        // Build would have put a new object in s.Root, so the same reference shows that it did not
        // run again.
        Assert.Same(root, s.Root);
        Assert.False(root.IsDestroyed);
        Assert.Equal(1, s.Restarts);
    }

    /// <summary>Makes a tree of the wanted name while it wakes, as a run controller makes its player, taking back a kept one of that name.</summary>
    private sealed class Maker : Behaviour
    {
        /// <summary>
        /// Keeps its value through a restart in place, where the Maker itself stays; a reload
        /// builds a new Maker that wants "A" again.
        /// </summary>
        public string Wanted = "A";
        public GameObject Made = null!;

        /// <summary>
        /// Looks through the waiting trees for the wanted name and takes back the first match. With
        /// no match it makes a new tree and marks it to be kept with the scene, so that the next
        /// run can find it.
        /// </summary>
        public override void Awake()
        {
            var waiting = Engine.Scenes.WaitingTrees;
            for (var i = 0; i < waiting.Count; i++)
            {
                if (waiting[i].Name != Wanted) continue;
                Made = Engine.Scenes.TakeBack(waiting[i]);
                return;
            }
            var tree = new GameObject(Wanted) { LocalPosition = new Vector2(3, 4) };
            tree.AddComponent(new Counter { Runs = 1 });
            Made = World.Add(tree);
            Engine.Scenes.KeepWithScene(Made);
        }
    }

    /// <summary>
    /// The first row meets all the conditions for getting the same tree back; each other row
    /// changes just one of them: the name, the kind of restart, or the restart callback.
    /// </summary>
    public static TheoryData<string, bool, string, bool> KeptTrees => new()
    {
        // restart kind, restartable scene, wanted by the next run, same tree back
        { "in place", true, "A", true },
        { "in place", true, "B", false },
        { "reload", true, "A", false },
        { "in place", false, "A", false },
    };

    [Theory]
    [MemberData(nameof(KeptTrees))]
    public void A_tree_made_while_the_scene_wakes_and_kept_with_it_comes_back_as_made_when_taken_back(
        string restart, bool restartable, string wanted, bool sameBack)
    {
        Maker maker = null!;
        using var f = new PlatformFixture();
        void Build(World w)
        {
            var root = new GameObject("Controller");
            // Assigned on each build, so after a reload the variable points to the new Maker and
            // the checks below read that one.
            maker = root.AddComponent(new Maker());
            w.Add(root);
        }
        if (restartable) f.Engine.Scenes.Register("Made", Build, _ => { });
        else f.Engine.Scenes.Register("Made", Build);
        f.Engine.Scenes.LoadScene("Made");
        f.Host.Frames(2);
        var first = maker.Made;
        var counter = first.GetComponent<Counter>()!;
        // Changes to undo: a tree taken back must show the position and taps it was made with,
        // just as a new one does.
        first.LocalPosition = new Vector2(8, 8);
        counter.Taps = 5;

        maker.Wanted = wanted;
        if (restart == "reload") f.Engine.Scenes.ReloadActiveScene();
        else f.Engine.Scenes.RestartActiveScene();
        // One frame for the restart and the waking, one more for Start.
        f.Host.Frames(2);

        Assert.Equal(sameBack, ReferenceEquals(first, maker.Made));
        // Holds in each case: a tree that the new run did not ask for is not left waiting either.
        Assert.Empty(f.Engine.Scenes.WaitingTrees);
        Assert.Equal(wanted, maker.Made.Name);
        Assert.Same(f.World, maker.Made.World);
        Assert.Equal(new Vector2(3, 4), maker.Made.LocalPosition);
        Assert.Equal(0, maker.Made.GetComponent<Counter>()!.Taps);
        if (sameBack)
        {
            // Taken out as destroyed trees go, then woken and started again as a new one.
            Assert.Equal(["Awake", "Start", "Destroy", "Awake", "Start"], counter.Calls);
            return;
        }
        // Not taken back: destroyed by a reload, or let go out of the world after a restart in place.
        Assert.True(first.IsDestroyed || first.World is null);
        Assert.DoesNotContain(first, f.World.Roots);
        // One life only: the old tree was ended and not woken again.
        Assert.Equal(["Awake", "Start", "Destroy"], counter.Calls);
    }

    [Fact]
    public void A_scene_object_destroyed_during_the_run_makes_the_restart_a_reload()
    {
        var (f, s) = Fixture();
        using var _ = f;
        // Removes "Second", which the build made. With a scene object gone the scene can't come
        // back as built, so the restart builds it afresh.
        f.World.Destroy(f.World.Roots[1]);
        f.Host.Frame();
        f.Engine.Scenes.RestartActiveScene();
        f.Host.Frame();
        Assert.Equal((2, 0), (s.Builds, s.Restarts));
    }

    [Fact]
    public void A_press_that_began_on_a_scene_object_ends_on_nothing_after_the_restart()
    {
        var clicks = 0;
        var s = new Scene();
        using var f = new PlatformFixture();
        UiButton? button = null;
        f.Engine.Scenes.Register("Game", w =>
        {
            s.Build(w);
            var canvas = new GameObject("Canvas");
            canvas.AddComponent(new Canvas());
            var b = new GameObject("Button") { LocalPosition = new Vector2(100, 100) };
            button = b.AddComponent(new UiButton { Size = new Vector2(50), OnClick = () => clicks++ });
            canvas.AddChild(b);
            w.Add(canvas);
        }, s.Restart);
        f.Engine.Scenes.LoadScene("Game");
        f.Host.Frame();
        f.Host.PointerDown(new Vector2(100, 100));
        f.Host.Frame();
        // Makes sure that the press was taken; without it, zero clicks below would prove nothing.
        Assert.Same(button, f.Engine.Input.PressedElement);
        f.Engine.Scenes.RestartActiveScene();
        f.Host.Frame();
        // Released at the same spot, where the button stands again, so only the forgotten press
        // keeps this from being a click.
        f.Host.PointerUp(new Vector2(100, 100));
        f.Host.Frame();
        Assert.Equal(0, clicks);
        // The button itself is back and works.
        f.Host.PointerDown(new Vector2(100, 100));
        f.Host.PointerUp(new Vector2(100, 100));
        f.Host.Frame();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Found by reflection, so a new platform component is tested without being listed here.
    /// Abstract types and behaviours are left out, and sorting by name keeps the order of cases
    /// stable.
    /// </summary>
    public static TheoryData<Type> PlatformComponents => new(typeof(Component).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && !t.IsSubclassOf(typeof(Behaviour)) && t.Namespace!.StartsWith("Kestrune.Platform"))
        .OrderBy(t => t.Name));

    /// <summary>Every setting a component exposes is put back: one added to a class but not to its Restore fails here.</summary>
    [Theory]
    [MemberData(nameof(PlatformComponents))]
    public void Restore_puts_back_every_setting_of_each_platform_component(Type type)
    {
        // Needs a public constructor without parameters; a component lacking one fails here.
        var c = (Component)Activator.CreateInstance(type)!;
        new GameObject("o").AddComponent(c);
        var settings = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0).ToList();
        Assert.NotEmpty(settings);
        // Read before Remember and before any change, as the measure for the last check.
        var built = settings.ToDictionary(p => p.Name, p => p.GetValue(c));
        c.Remember();
        foreach (var p in settings) p.SetValue(c, Other(p.PropertyType, p.GetValue(c)));
        // A separate loop, run once all settings are changed: a setter that ignored its value, or
        // one undone by a later setter, would otherwise pass the restore check for nothing.
        foreach (var p in settings) Assert.False(Equals(built[p.Name], p.GetValue(c)), $"{type.Name}.{p.Name} could not be changed by the test");
        c.Restore();
        foreach (var p in settings) Assert.True(Equals(built[p.Name], p.GetValue(c)), $"{type.Name}.{p.Name} is not put back");
    }

    /// <summary>
    /// Gives a value of type t that differs from v, so that a setting left unrestored shows up.
    /// </summary>
    private static object? Other(Type t, object? v)
    {
        if (t == typeof(bool)) return !(bool)v!;
        if (t == typeof(int)) return (int)v! + 3;
        // Both values lie between 0 and 1; a setting already at 0.5 gets 0.25.
        if (t == typeof(float)) return (float)v! == 0.5f ? 0.25f : 0.5f;
        // A null string counts as empty when joined, so it becomes "x".
        if (t == typeof(string)) return (string?)v + "x";
        if (t == typeof(Vector2)) return (Vector2)v! + new Vector2(3, 4);
        if (t == typeof(Rgba)) return (Rgba)v! == new Rgba(1, 2, 3) ? new Rgba(4, 5, 6) : new Rgba(1, 2, 3);
        if (t.IsEnum) return Enum.GetValues(t).Cast<object>().First(e => !e.Equals(v));
        if (t == typeof(Action)) return new Action(() => { });
        // A setting of a new type fails here until a case is added for it.
        throw new InvalidOperationException($"no other value for {t.Name}");
    }
}
