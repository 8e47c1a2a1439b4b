using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Platform;

namespace Kestrune.Tests.Shell;

/// <summary>Who gets the keys, and what Escape closes, with panels of every layer open at once.</summary>
public class PanelStackTests
{
    /// <summary>A screen that counts the Escapes it was given.</summary>
    private sealed class Screen : Behaviour
    {
        public int Escapes;

        public override void Update()
        {
            if (Engine.Panels.ScreenHasKeys && Input.GetKeyDown(Key.Escape)) Escapes++;
        }
    }

    private static (PlatformFixture Fixture, Screen Screen, Dictionary<string, GameObject> Panels) Open(params (string Name, PanelLayer Layer, bool Closes)[] panels)
    {
        Screen? screen = null;
        var made = new Dictionary<string, GameObject>();
        var f = new PlatformFixture(w =>
        {
            var s = new GameObject("Screen");
            screen = s.AddComponent(new Screen());
            w.Add(s);
            foreach (var (name, layer, closes) in panels)
            {
                var go = new GameObject(name);
                w.Add(go);
                made[name] = go;
                w.Engine.Panels.Register(go, layer, closes ? () => go.SetActive(false) : null);
            }
        });
        return (f, screen!, made);
    }

    private static void Escape(PlatformFixture f)
    {
        f.Host.PressKey(Key.Escape);
        f.Host.Frame();
    }

    [Fact]
    public void Escape_closes_the_settings_then_the_video_then_the_panels_top_first_then_reaches_the_screen()
    {
        // Registered out of layer order: the layer decides first, then the order within it.
        var (f, screen, panels) = Open(("settings", PanelLayer.Settings, true), ("help", PanelLayer.Panel, true),
            ("video", PanelLayer.Video, true), ("question", PanelLayer.Panel, true));
        using var _ = f;
        f.Host.Frame();
        foreach (var expected in new[] { "settings", "video", "question", "help" })
        {
            Assert.Same(panels[expected], f.Host.Engine.Panels.Top);
            Escape(f);
            Assert.False(panels[expected].ActiveSelf, expected + " was not the one closed");
            Assert.Equal(0, screen.Escapes);
        }
        // The frame whose Escape closed the last panel was still that panel's.
        Assert.False(f.Host.Engine.Panels.ScreenHasKeys);
        f.Host.Frame();
        Assert.True(f.Host.Engine.Panels.ScreenHasKeys);
        Escape(f);
        Assert.Equal(1, screen.Escapes);
    }

    [Fact]
    public void A_modal_panel_keeps_Escape_from_the_screen_and_the_panels_below()
    {
        var (f, screen, panels) = Open(("below", PanelLayer.Panel, true), ("prompt", PanelLayer.Panel, false));
        using var _ = f;
        f.Host.Frame();
        Escape(f);
        Escape(f);
        Assert.True(panels["prompt"].ActiveSelf);
        Assert.True(panels["below"].ActiveSelf);
        Assert.Equal(0, screen.Escapes);
        panels["prompt"].SetActive(false);
        f.Host.Frame();
        Escape(f);
        Assert.False(panels["below"].ActiveSelf);
        Assert.Equal(0, screen.Escapes);
    }

    [Fact]
    public void The_keys_of_a_frame_belong_to_the_panel_on_top_when_they_came_even_if_a_click_closed_it_meanwhile()
    {
        var (f, screen, panels) = Open(("panel", PanelLayer.Panel, true));
        using var _ = f;
        // The panel is a full-screen button that closes it, as a backdrop is.
        var panel = panels["panel"];
        panel.AddComponent(new Canvas());
        panel.AddComponent(new UiButton { Size = new System.Numerics.Vector2(540, 960), OnClick = () => panel.SetActive(false) });
        panel.LocalPosition = new System.Numerics.Vector2(270, 480);
        f.Host.Frame();
        var stack = f.Host.Engine.Panels;
        var input = f.Host.Engine.Input;
        // A click that closes the panel and an Escape in the same frame: the Escape was meant for the panel.
        input.Enqueue(InputEvent.Down(new System.Numerics.Vector2(100, 100)));
        input.Enqueue(InputEvent.Up(new System.Numerics.Vector2(100, 100)));
        input.Enqueue(InputEvent.KeyPress(Key.Escape));
        f.Host.Frame();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0, screen.Escapes);
        Escape(f);
        Assert.Equal(1, screen.Escapes);
        // A panel opened while the screen had the keys takes them from the next frame on.
        panel.SetActive(true);
        Assert.False(stack.ScreenHasKeys);
        f.Host.Frame();
        Assert.True(stack.HasKeys(panel));
    }

    [Fact]
    public void A_destroyed_panel_leaves_the_stack()
    {
        var (f, _, panels) = Open(("panel", PanelLayer.Panel, true));
        using var __ = f;
        f.Host.Frame();
        f.Host.World.Destroy(panels["panel"]);
        f.Host.Frames(2);
        Assert.Null(f.Host.Engine.Panels.Top);
        Assert.True(f.Host.Engine.Panels.ScreenHasKeys);
    }
}
