/*
 * Sends pointer and key events to a headless host and checks what reaches world objects, screen
 * buttons and the input state. WithCamera builds a world in which canvas and world points convert
 * by a simple scale, Tappable adds a tap area that records its calls, and Button adds a screen
 * control. A test sends an event, runs frames so that it is delivered, and then reads the recorded
 * calls or a click counter.
 */
using System.Numerics;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Tests.Platform;

public class InputTests
{
    // A camera at the origin with size 4.8 on the 540 × 960 canvas: 100 canvas pixels per unit.
    private static PlatformFixture WithCamera(Action<World> more) => new(w =>
    {
        var cam = new GameObject("Main Camera");
        // The size is half the visible height: 960 pixels over 2 × 4.8 units gives 100 pixels per
        // unit.
        cam.AddComponent(new Camera { OrthographicSize = 4.8f });
        w.Add(cam);
        more(w);
    });

    /// <summary>
    /// The area is one unit square, or 100 canvas pixels. The tag puts the name before each
    /// recorded call, as in "A:Down", so tests can tell the objects apart.
    /// </summary>
    private static Recorder Tappable(World w, string name, Vector2 at)
    {
        var go = new GameObject(name) { LocalPosition = at };
        go.AddComponent(new BoxCollider2D { Size = new Vector2(1) });
        var r = go.AddComponent(new Recorder { Tag = name + ":" });
        w.Add(go);
        return r;
    }

    /// <summary>A button of 200 × 80 on a canvas at a canvas point, counting its clicks.</summary>
    private static UiButton Button(World w, Vector2 at, Action clicked)
    {
        // The button is placed in canvas pixels, not world units, because it hangs under a Canvas
        // object. It is attached before the canvas joins the world.
        var canvas = new GameObject("UI");
        canvas.AddComponent(new Canvas());
        var b = new GameObject("Button") { LocalPosition = at };
        var button = b.AddComponent(new UiButton { Size = new Vector2(200, 80), OnClick = clicked });
        canvas.AddChild(b);
        w.Add(canvas);
        return button;
    }

    /// <summary>
    /// The canvas centre (270, 480) is the world origin, and y is flipped. For (370, 380): (370 -
    /// 270) / 100 = 1 and (480 - 380) / 100 = 1.
    /// </summary>
    [Theory]
    [InlineData(270, 480, 0, 0)]
    [InlineData(370, 380, 1, 1)]
    [InlineData(0, 960, -2.7f, -4.8f)]
    public void Canvas_points_convert_to_world_points_through_the_camera(float sx, float sy, float wx, float wy)
    {
        using var f = WithCamera(_ => { });
        var world = f.Engine.ScreenToWorld(new Vector2(sx, sy));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        var back = f.Engine.WorldToScreen(world);
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
    }

    [Fact]
    public void Press_rest_and_release_reach_the_pressed_object_and_the_release_follows_it_elsewhere()
    {
        // Both are assigned inside the callback that fills the world, so they are null until the
        // fixture is built.
        Recorder? a = null, b = null;
        using var f = WithCamera(w =>
        {
            a = Tappable(w, "A", new Vector2(0, 0));
            b = Tappable(w, "B", new Vector2(2, 0));
        });
        f.Host.PointerDown(new Vector2(270, 480));
        f.Host.Frame();
        // Canvas (470, 480) is world (2, 0), the middle of B.
        f.Host.PointerMove(new Vector2(470, 480));
        f.Host.Frame();
        f.Host.PointerUp(new Vector2(470, 480));
        f.Host.Frame();
        // Lifecycle calls are filtered out. A gets one "Over" from the first frame only, as the
        // second frame finds the pointer on B, yet the release still goes to A, where the press
        // began.
        Assert.Equal(["A:Down", "A:Over", "A:Up"], a!.Calls.Where(c => !c.EndsWith("Awake") && !c.EndsWith("Start") && !c.EndsWith("Update")));
        // B only felt the pointer resting over it.
        Assert.Contains("B:Over", b!.Calls);
        Assert.DoesNotContain("B:Down", b.Calls);
        Assert.DoesNotContain("B:Up", b.Calls);
    }

    /// <summary>
    /// "Over" needs both a held press and the pointer on the area: five hovering frames give none,
    /// and three held frames give three.
    /// </summary>
    [Fact]
    public void A_pointer_that_only_hovers_rests_on_nothing_and_a_held_press_rests_every_frame()
    {
        Recorder? a = null;
        using var f = WithCamera(w => a = Tappable(w, "A", new Vector2(0, 0)));
        f.Host.PointerMove(new Vector2(270, 480));
        f.Host.Frames(5);
        Assert.DoesNotContain("A:Over", a!.Calls);

        f.Host.PointerDown(new Vector2(270, 480));
        f.Host.Frames(3);
        Assert.Equal(3, a.Calls.Count(c => c == "A:Over"));
        f.Host.PointerUp(new Vector2(270, 480));
        f.Host.Frames(3);
        // The count stays at three, so the frame that delivers the release adds no further "Over".
        Assert.Equal(3, a.Calls.Count(c => c == "A:Over"));
    }

    [Fact]
    public void Hit_test_finds_the_topmost_live_tap_area_and_skips_disabled_ones()
    {
        Recorder? low = null, high = null;
        using var f = WithCamera(w =>
        {
            // Both areas lie at the same spot, and the one added later counts as the topmost.
            low = Tappable(w, "Low", Vector2.Zero);
            high = Tappable(w, "High", Vector2.Zero);
        });
        Assert.Same(high!.GameObject, Physics2D.OverlapPoint(f.World, Vector2.Zero)!.GameObject);
        // Only the collider is switched off, not its object; that is enough to let the hit test
        // reach the area below.
        high.GameObject.GetComponent<BoxCollider2D>()!.Enabled = false;
        Assert.Same(low!.GameObject, Physics2D.OverlapPoint(f.World, Vector2.Zero)!.GameObject);
        Assert.Null(Physics2D.OverlapPoint(f.World, new Vector2(3, 3)));
    }

    [Fact]
    public void A_tap_area_scaled_to_zero_cannot_be_hit()
    {
        Recorder? r = null;
        using var f = WithCamera(w => r = Tappable(w, "A", Vector2.Zero));
        r!.GameObject.LocalScale = Vector2.Zero;
        // The point lies within the area at its normal scale, where it reaches 0.5 from the
        // centre, so only the zero scale can make it miss.
        Assert.Null(Physics2D.OverlapPoint(f.World, new Vector2(0.1f, 0.1f)));
    }

    [Fact]
    public void Screen_controls_take_the_pointer_before_the_world_and_only_interactable_buttons_fire()
    {
        Recorder? world = null;
        var clicks = 0;
        UiButton? button = null;
        using var f = WithCamera(w =>
        {
            world = Tappable(w, "W", Vector2.Zero);
            // Canvas (270, 480) is the world origin, so the button covers the tap area and one
            // click could reach either.
            button = Button(w, new Vector2(270, 480), () => clicks++);
        });
        f.Host.Click(new Vector2(270, 480));
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("W:Down", world!.Calls);
        button!.Interactable = false;
        f.Host.Click(new Vector2(270, 480));
        Assert.Equal(1, clicks);
        // Released off the button: no click.
        button.Interactable = true;
        f.Host.PointerDown(new Vector2(270, 480));
        f.Host.Frame();
        // A click needs press and release on the same button; this release is far outside its 200
        // × 80 area.
        f.Host.PointerUp(new Vector2(10, 10));
        f.Host.Frame();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The first column is matched word for word in the test to choose the setup, so a label
    /// changed here must be changed there too. A label the switch doesn't know is sent to the
    /// button's position.
    /// </summary>
    public static TheoryData<string, string?> RightClicks => new()
    {
        // where, what is asked about ("button" for the control's own details)
        { "a tap area", "W" },
        { "a button with details", "button" },
        { "a button without details", null },
        { "a button that cannot be used", null },
        { "nothing", null },
        { "during a press", null },
    };

    [Theory]
    [MemberData(nameof(RightClicks))]
    public void A_right_click_asks_about_what_is_under_it_and_presses_nothing(string where, string? asked)
    {
        Recorder? world = null;
        var clicks = 0;
        UiButton? button = null;
        var questions = new List<string>();
        using var f = WithCamera(w =>
        {
            world = Tappable(w, "W", Vector2.Zero);
            // The button sits well away from the tap area at the origin, so each point has just
            // one thing under it.
            button = Button(w, new Vector2(270, 100), () => clicks++);
        });
        // World objects are asked about through this callback, by name, whereas a button answers
        // through its own OnDetails. Both write to one list, which shows who was asked and how
        // often.
        f.Engine.Input.Details = go => questions.Add(go.Name);
        var at = where switch
        {
            "a tap area" or "during a press" => new Vector2(270, 480),
            "nothing" => new Vector2(270, 800),
            _ => new Vector2(270, 100),
        };
        // Details are set even for clicks that should ask nothing, so a question sent to the
        // button by mistake would appear in the list.
        if (where != "a button without details") button!.OnDetails = () => questions.Add("button");
        if (where == "a button that cannot be used") button!.Interactable = false;
        // No frame runs between this press and the right click, so both are delivered together.
        if (where == "during a press") f.Host.PointerDown(at);
        f.Host.RightClick(at);
        f.Host.Frames(3);

        // The whole list is compared, so being asked twice fails as surely as not being asked.
        Assert.Equal(asked is null ? [] : [asked], questions);
        Assert.Equal(0, clicks);
        if (where == "during a press")
        {
            // The press goes on undisturbed and ends as a press does.
            f.Host.PointerUp(at);
            f.Host.Frame();
            Assert.Equal(["W:Down", "W:Up"], world!.Calls.Where(c => c is "W:Down" or "W:Up"));
        }
        else Assert.DoesNotContain(world!.Calls, c => c is "W:Down" or "W:Over" or "W:Up");
        // The pointer is where the click was, and a press after it is an ordinary one.
        Assert.Equal(at, f.Engine.Input.PointerPosition);
    }

    [Fact]
    public void A_right_click_hides_the_keyboard_ring_as_a_press_does()
    {
        using var f = WithCamera(w => Tappable(w, "W", Vector2.Zero));
        f.Engine.Input.Focus.FocusOn(f.World.Find("W")!.GetComponent<BoxCollider2D>()!);
        // The ring has to be there first; otherwise its absence after the right click would prove
        // nothing.
        Assert.NotNull(f.Engine.Input.Focus.Ring);
        f.Host.RightClick(new Vector2(270, 480));
        f.Host.Frame();
        Assert.Null(f.Engine.Input.Focus.Ring);
    }

    /// <summary>
    /// The pressed state lasts one frame: the second frame, with no new event, must clear it. Key.B
    /// is checked to show that one key doesn't mark another.
    /// </summary>
    [Fact]
    public void Keys_count_as_pressed_for_the_frame_they_arrive_in_only()
    {
        using var f = new PlatformFixture();
        f.Host.PressKey(Key.A);
        f.Host.Frame();
        Assert.True(f.Engine.Input.GetKeyDown(Key.A));
        Assert.False(f.Engine.Input.GetKeyDown(Key.B));
        f.Host.Frame();
        Assert.False(f.Engine.Input.GetKeyDown(Key.A));
    }

    /// <summary>
    /// The mover goes from x = 0 to 2 in steps of 0.1, past a target at x = 1. Both areas are 0.2
    /// wide, so they overlap for several frames in a row, and a report for each of those frames
    /// would fail the test.
    /// </summary>
    [Theory]
    [InlineData("built as a trigger")]
    [InlineData("made one after it joined the world")]
    [InlineData("made one after its object was destroyed and rebuilt")]
    public void Trigger_areas_report_a_contact_once_when_it_begins(string how)
    {
        Recorder? mover = null;
        BoxCollider2D? area = null;
        using var f = new PlatformFixture(w =>
        {
            var target = new GameObject("Target") { LocalPosition = new Vector2(1, 0) };
            target.AddComponent(new BoxCollider2D { Size = new Vector2(0.2f) });
            w.Add(target);
            // The text of the case selects the setup, here and in the IsTrigger comparison below,
            // so the wording of the InlineData rows matters.
            if (how.Contains("destroyed"))
            {
                // A destroyed trigger area leaves the world's list; a new one must still be found.
                var gone = new GameObject("Gone");
                gone.AddComponent(new BoxCollider2D { Size = new Vector2(0.2f), IsTrigger = true });
                w.Add(gone);
                w.Destroy(gone);
            }
            var go = new GameObject("Mover");
            area = go.AddComponent(new BoxCollider2D { Size = new Vector2(0.2f), IsTrigger = how == "built as a trigger" });
            mover = go.AddComponent(new Recorder());
            w.Add(go);
        }, frameSeconds: 0.02f);
        // These frames run before the switch, so in the last two cases the area becomes a trigger
        // in a world that is already running.
        f.Host.Frames(2);
        // Changes nothing in the first case, where the area was built as a trigger.
        area!.IsTrigger = true;
        for (var i = 0; i < 20; i++)
        {
            mover!.GameObject.LocalPosition += new Vector2(0.1f, 0);
            f.Host.Frame();
        }
        Assert.Single(mover!.Calls, c => c == "Trigger:Target");
    }
}
