/*
 * Checks the life of game objects in a world: the order of behaviour hooks, scene loading, cloning
 * from templates, parent and child transforms, hiding and shutdown. Most tests hand a build
 * callback to PlatformFixture, which has built the scene by the time its constructor returns, then
 * step frames with f.Host and inspect f.World or what a Recorder noted. Scene changes take effect
 * at the end of a frame, so a test that loads a scene must run a frame before it looks for the
 * result.
 */
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Tests.Platform;

public class SceneTests
{
    [Fact]
    public void Hooks_run_awake_then_start_then_update_and_fixed_steps_every_two_hundredths()
    {
        Recorder? r = null;
        using var f = new PlatformFixture(w =>
        {
            var go = new GameObject("R");
            r = go.AddComponent(new Recorder());
            w.Add(go);
        }, frameSeconds: 0.01f);
        // The scene was built at the end of the first frame: awake only.
        Assert.Equal(["Awake"], r!.Calls);
        f.Host.Frames(100); // one second of game time
        // Calls holds "Update" once even after 100 frames; the repeats are counted in Updates.
        Assert.Equal(["Awake", "Start", "Update"], r.Calls);
        Assert.Equal(100, r.Updates);
        // One second holds 50 steps of 0.02, but the summed frame times may fall just short of the
        // last one, so 49 is accepted too.
        Assert.InRange(r.FixedUpdates, 49, 50);
    }

    /// <summary>
    /// Overrides Start alone, so an object with just this class must show up among the starts and
    /// nowhere else.
    /// </summary>
    private class Logged(List<string> log, string name) : Behaviour
    {
        /// <summary>
        /// Inside the derived classes' hooks an inherited field is found before a constructor
        /// parameter of the same name, so they use these fields and capture no second copy.
        /// </summary>
        protected readonly List<string> log = log;
        protected readonly string name = name;
        public override void Start() => log.Add(name + ":Start");
    }

    private class Updating(List<string> log, string name) : Logged(log, name)
    {
        public override void Update() => log.Add(name + ":Update");
    }

    /// <summary>Overrides nothing itself: its Update comes from the class above.</summary>
    private sealed class InheritsUpdate(List<string> log, string name) : Updating(log, name);

    private sealed class FixedOnly(List<string> log, string name) : Logged(log, name)
    {
        public override void FixedUpdate() => log.Add(name + ":Fixed");
    }

    [Fact]
    public void Every_behaviour_starts_and_only_the_hooks_a_class_has_run_in_the_order_the_objects_were_added()
    {
        var log = new List<string>();
        using var f = new PlatformFixture(w =>
        {
            // Classes with and without Update are mixed, so the expected log shows that skipping
            // some of them does not disturb the order of the rest.
            Behaviour[] all = [new Updating(log, "a"), new Logged(log, "b"), new FixedOnly(log, "c"), new InheritsUpdate(log, "d"), new Updating(log, "e")];
            foreach (var b in all)
            {
                var go = new GameObject("o");
                go.AddComponent(b);
                w.Add(go);
            }
        }, frameSeconds: 0.02f);
        f.Host.Frame();
        // A frame of 0.02 seconds holds one fixed step. The log is grouped by hook, not by object:
        // the starts, then the updates, then the fixed step, which is why "c:Fixed" comes last
        // although c was added third.
        Assert.Equal(["a:Start", "b:Start", "c:Start", "d:Start", "e:Start", "a:Update", "d:Update", "e:Update", "c:Fixed"], log);

        log.Clear();
        // Index 3 is the object of "d". Its update must drop out, while the others keep their
        // order and do not start again.
        f.World.Destroy(f.World.Roots[3]);
        f.Host.Frame();
        Assert.Equal(["a:Update", "e:Update", "c:Fixed"], log);
    }

    [Fact]
    public void Loading_a_scene_replaces_every_object_but_the_survivors()
    {
        using var f = new PlatformFixture(w =>
        {
            w.Add(new GameObject("Plain"));
            w.Add(new GameObject("Keeper") { SurvivesSceneLoad = true });
        });
        // The reference is kept because the world can no longer find the object after the load,
        // yet IsDestroyed is still to be checked on it.
        var plain = f.World.Find("Plain")!;
        var destroyed = new List<string>();
        // Registering has to come first, as LoadScene throws for a name it does not know.
        f.Engine.Scenes.Register("Other", w => w.Add(new GameObject("New")));
        f.Engine.Scenes.LoadScene("Other");
        Assert.NotNull(f.World.Find("Plain")); // the change waits for the end of the frame
        f.Host.Frame();
        Assert.True(plain.IsDestroyed);
        Assert.Null(f.World.Find("Plain"));
        Assert.NotNull(f.World.Find("Keeper"));
        Assert.NotNull(f.World.Find("New"));
        Assert.Equal("Other", f.Engine.Scenes.ActiveScene);
    }

    [Fact]
    public void Reloading_the_active_scene_builds_it_afresh()
    {
        var builds = 0;
        using var f = new PlatformFixture(w => { builds++; w.Add(new GameObject("Thing")); });
        var first = f.World.Find("Thing");
        f.Engine.Scenes.ReloadActiveScene();
        f.Host.Frame();
        // One build from the fixture and one from the reload.
        Assert.Equal(2, builds);
        Assert.NotSame(first, f.World.Find("Thing"));
    }

    [Fact]
    public void A_scene_that_sends_the_game_elsewhere_while_building_never_starts()
    {
        Recorder? guarded = null;
        using var f = new PlatformFixture();
        f.Engine.Scenes.Register("Start", w => w.Add(new GameObject("StartThing")));
        f.Engine.Scenes.Register("Guarded", w =>
        {
            var go = new GameObject("G");
            guarded = go.AddComponent(new Recorder());
            w.Add(go);
            // Asks for another scene while this one is still being built, so G is already in the
            // world and must be gone before its Start hook would run.
            w.Engine.Scenes.LoadScene("Start");
        });
        f.Engine.Scenes.LoadScene("Guarded");
        // Guarded is built at the end of the first frame; the scene it asks for must be in place
        // by the end of the second.
        f.Host.Frames(2);
        Assert.Equal("Start", f.Engine.Scenes.ActiveScene);
        // "Start" is the name of the hook here, not of the scene.
        Assert.DoesNotContain("Start", guarded!.Calls);
        Assert.NotNull(f.World.Find("StartThing"));
    }

    [Fact]
    public void Unknown_scene_names_are_refused()
    {
        using var f = new PlatformFixture();
        // The exception comes from the call itself; no frame is run.
        Assert.Throws<ArgumentException>(() => f.Engine.Scenes.LoadScene("Nowhere"));
    }

    [Fact]
    public void Cloning_a_template_builds_a_fresh_tree_with_fresh_behaviours_at_the_position()
    {
        var builds = 0;
        var template = new ObjectTemplate("Thing", () =>
        {
            builds++;
            var root = new GameObject("Thing");
            root.AddComponent(new Recorder());
            var child = new GameObject("ButtomData");
            child.AddChild(new GameObject("ValueText"));
            root.AddChild(child);
            return root;
        });
        using var f = new PlatformFixture();
        var a = f.World.Instantiate(template, new Vector2(1, 2));
        var b = f.World.Instantiate(template, new Vector2(-3, 0));
        Assert.Equal(new Vector2(1, 2), a.Position);
        Assert.NotSame(a.GetComponent<Recorder>(), b.GetComponent<Recorder>());
        // Find takes a path of child names below the object, parted by slashes, and gives null
        // when a part is missing.
        Assert.NotSame(a.Find("ButtomData/ValueText"), b.Find("ButtomData/ValueText"));
        Assert.Equal("ValueText", a.Find("ButtomData/ValueText")!.Name);
        Assert.Null(a.Find("ButtomData/Missing"));
        // Instantiate wakes the clone at once: no frame has run, so Awake is there and Start is
        // not.
        Assert.Equal(["Awake"], a.GetComponent<Recorder>()!.Calls);
        // Reading a template's fields builds one prototype, kept out of the world.
        Assert.NotNull(template.GetComponent<Recorder>());
        // Two clones and one prototype make three, so each clone comes from its own run of the
        // factory.
        Assert.Equal(3, builds);
        Assert.Null(template.Prototype.World);
    }

    [Fact]
    public void Children_follow_their_parent_position_and_scale()
    {
        var parent = new GameObject("P") { LocalPosition = new Vector2(2, 1), LocalScale = new Vector2(0.5f) };
        var child = new GameObject("C") { LocalPosition = new Vector2(1, -2) };
        parent.AddChild(child);
        // Parent position plus parent scale times local position: 2 + 0.5 * 1 = 2.5 and 1 + 0.5 *
        // -2 = 0.
        Assert.Equal(new Vector2(2.5f, 0), child.Position);
        Assert.Equal(new Vector2(0.5f), child.WorldScale);
        child.Position = new Vector2(3, 3);
        // Setting the world position solves the same sum backwards: (3 - 2) / 0.5 = 2 and (3 - 1)
        // / 0.5 = 4.
        Assert.Equal(new Vector2(2, 4), child.LocalPosition);
    }

    [Fact]
    public void Hidden_objects_get_no_frame_hooks_and_are_not_found()
    {
        Recorder? r = null;
        using var f = new PlatformFixture(w =>
        {
            var go = new GameObject("R") { Tag = "Effect" };
            r = go.AddComponent(new Recorder());
            w.Add(go);
        });
        f.Host.Frame();
        var before = r!.Updates;
        r.GameObject.SetActive(false);
        f.Host.Frames(5);
        Assert.Equal(before, r.Updates);
        Assert.Null(f.World.Find("R"));
        Assert.Empty(f.World.FindAllWithTag("Effect"));
        // The object can be found again as soon as it is shown, without a frame in between.
        r.GameObject.SetActive(true);
        Assert.Single(f.World.FindAllWithTag("Effect"));
    }

    [Fact]
    public void An_object_added_inactive_wakes_when_first_shown()
    {
        using var f = new PlatformFixture();
        var go = new GameObject("Late");
        var r = go.AddComponent(new Recorder());
        // Hidden before it is added, so Add must not wake it; Awake then runs inside the later
        // SetActive(true), with no frame needed.
        go.SetActive(false);
        f.World.Add(go);
        Assert.Empty(r.Calls);
        go.SetActive(true);
        Assert.Equal(["Awake"], r.Calls);
    }

    [Fact]
    public void Shutdown_tells_every_live_behaviour()
    {
        Recorder? r = null;
        using var f = new PlatformFixture(w =>
        {
            var go = new GameObject("R");
            r = go.AddComponent(new Recorder());
            w.Add(go);
        });
        // No frame is run after the build, so the behaviour is awake but not started, and it must
        // still be told.
        f.Engine.Shutdown();
        Assert.Contains("Quit", r!.Calls);
    }
}
