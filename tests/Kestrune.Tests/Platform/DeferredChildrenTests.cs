/*
 * Tests DeferChildren, which stores a build function on an inactive object and runs it when the
 * children are first needed. Panel supplies such an object with a build counter, the Triggers
 * table lists needs that must run it, and Recorder components log the lifecycle calls of what was
 * built. The last test covers the order of joining and waking for an ordinary tree added while the
 * world runs.
 */
using Kestrune.Platform;

namespace Kestrune.Tests.Platform;

/// <summary>Children built when first needed: nothing is built early, and nothing differs once built.</summary>
public class DeferredChildrenTests
{
    /// <summary>A panel under a root, with two children deferred; counts its builds.</summary>
    public sealed class Panel
    {
        public int Builds;
        public readonly GameObject Root = new("Root");
        public readonly GameObject Node = new("Panel");
        public Recorder? Inner;

        public Panel()
        {
            Root.AddChild(Node);
            // The node is made inactive before it defers, since DeferChildren throws on an active
            // object.
            Node.SetActive(false);
            Node.DeferChildren(n =>
            {
                Builds++;
                var first = new GameObject("First");
                Inner = first.AddComponent(new Recorder { Tag = "inner:" });
                n.AddChild(first);
                var second = new GameObject("Second");
                second.AddChild(new GameObject("Leaf"));
                n.AddChild(second);
            });
        }
    }

    /// <summary>
    /// Each action must cause the build by itself; the name only labels the case in test output and
    /// in a failure message.
    /// </summary>
    public static TheoryData<string, Action<Panel>> Triggers => new()
    {
        { "activation", p => p.Node.SetActive(true) },
        { "asking for its children", p => _ = p.Node.Children.Count },
        { "a path below it", p => Assert.NotNull(p.Node.Find("Second/Leaf")) },
        { "a path from its parent", p => Assert.NotNull(p.Root.Find("Panel/First")) },
        { "a component search", p => Assert.NotNull(p.Node.GetComponentInChildren<Recorder>()) },
        { "a child added later", p => p.Node.AddChild(new GameObject("Third")) },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void The_children_are_built_once_on_first_need_and_in_their_order(string trigger, Action<Panel> need)
    {
        var p = new Panel();
        using var f = new PlatformFixture(w => w.Add(p.Root));
        // Walks that skip inactive objects, and leaving it alone, build nothing.
        Assert.Null(f.World.Find("First"));
        Assert.DoesNotContain(f.World.FindAllWithTag("Untagged"), o => o.Name == "First");
        f.Host.Frames(3);
        Assert.True(p.Node.ChildrenDeferred, trigger);
        Assert.Equal(0, p.Builds);

        need(p);
        // A second request after the trigger would raise the count to 2 if the builder were kept
        // after its first run.
        _ = p.Node.Children;
        Assert.Equal(1, p.Builds);
        Assert.False(p.Node.ChildrenDeferred);
        // The last trigger adds Third, so only the first two are compared; they must still come
        // first, which means the build runs before the new child is attached.
        Assert.Equal(["First", "Second"], p.Node.Children.Take(2).Select(c => c.Name));
        Assert.Same(f.World, p.Node.Children[0].World);
    }

    [Fact]
    public void Built_children_wake_when_the_panel_opens_and_not_before()
    {
        var p = new Panel();
        using var f = new PlatformFixture(w => w.Add(p.Root));
        _ = p.Node.Children; // built while the panel is closed
        f.Host.Frame();
        // Awake is held back because the parent is inactive, though the children now exist.
        Assert.Empty(p.Inner!.Calls);

        p.Node.SetActive(true);
        // Awake runs inside SetActive, before any frame; Start and Update wait for the next one.
        Assert.Equal(["inner:Awake"], p.Inner.Calls);
        f.Host.Frame();
        Assert.Equal(["inner:Awake", "inner:Start", "inner:Update"], p.Inner.Calls);
    }

    [Fact]
    public void An_unbuilt_panel_is_destroyed_without_being_built()
    {
        var p = new Panel();
        using var f = new PlatformFixture(w => w.Add(p.Root));
        f.World.Destroy(p.Root);
        f.Host.Frame();
        Assert.True(p.Node.IsDestroyed);
        Assert.Equal(0, p.Builds);
    }

    [Fact]
    public void Only_an_inactive_childless_object_defers_its_children()
    {
        // Three refusals: an active object, one that already has a child, and one whose children
        // are already deferred.
        var active = new GameObject("Active");
        Assert.Throws<InvalidOperationException>(() => active.DeferChildren(_ => { }));
        var parent = new GameObject("Parent");
        parent.AddChild(new GameObject("Child"));
        parent.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => parent.DeferChildren(_ => { }));
        var twice = new GameObject("Twice");
        twice.SetActive(false);
        twice.DeferChildren(_ => { });
        Assert.Throws<InvalidOperationException>(() => twice.DeferChildren(_ => { }));
    }

    /// <summary>Looks for its sibling in the world while it wakes.</summary>
    private sealed class SeesSibling : Behaviour
    {
        public bool SawSibling;
        public override void Awake() => SawSibling = World.FindBehaviour<Recorder>() is not null;
    }

    [Fact]
    public void A_tree_added_during_play_is_whole_in_the_world_before_any_of_it_wakes()
    {
        using var f = new PlatformFixture();
        // SeesSibling sits on the root and the Recorder on its child, so the root can find it only
        // if the whole tree is registered before the first Awake.
        var root = new GameObject("Tree");
        var first = root.AddComponent(new SeesSibling());
        var child = new GameObject("Child");
        var recorder = child.AddComponent(new Recorder());
        root.AddChild(child);
        f.World.Add(root);
        Assert.True(first.SawSibling);
        Assert.Equal(["Awake"], recorder.Calls);
    }
}
