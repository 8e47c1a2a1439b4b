/*
 * Builds small scenes in a PlatformFixture and reads the commands held by the host's draw list.
 * World sprites pass through a camera and are placed in canvas pixels, while controls under a
 * Canvas already use those pixels. The tests check draw order, placement, greying, opacity and
 * slider values, finding commands by their sprite key or kind where one is singled out.
 */
using System.Numerics;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Tests.Platform;

public class DrawListTests
{
    [Fact]
    public void World_items_sort_by_layer_then_order_and_every_canvas_draws_above_the_world()
    {
        using var f = new PlatformFixture(w =>
        {
            var cam = new GameObject("Cam");
            cam.AddComponent(new Camera());
            w.Add(cam);
            var canvas = new GameObject("UI");
            canvas.AddComponent(new Canvas());
            var label = new GameObject("Label") { LocalPosition = new Vector2(270, 100) };
            label.AddComponent(new UiText { Text = "层数" });
            canvas.AddChild(label);
            w.Add(canvas);
            // The sprites join in an order unlike the expected one, and after the canvas, so the
            // result cannot come from the order of adding.
            Sprite(w, "fx", DrawLayer.Effect, 0, Vector2.Zero);
            Sprite(w, "top", DrawLayer.Object, 5, Vector2.Zero);
            Sprite(w, "under", DrawLayer.Object, 1, new Vector2(1, 1));
            // Its order of 9 would put it above top, but an inactive object gives no command.
            Sprite(w, "hidden", DrawLayer.Object, 9, Vector2.Zero).SetActive(false);
        });
        var names = f.Host.DrawList.Commands.Select(c => c.Sprite ?? c.Text).ToList();
        Assert.Equal(["under", "top", "fx", "层数"], names);
        var under = f.Host.DrawList.Commands.First(c => c.Sprite == "under");
        // At 100 pixels per unit with the origin at (270, 480), the point (1, 1) lands at 270 +
        // 100 = 370 and 480 - 100 = 380, since canvas Y grows downwards; the 1.5 unit size gives
        // 150.
        Assert.Equal(370, under.Center.X, 2);
        Assert.Equal(380, under.Center.Y, 2);
        Assert.Equal(150, under.Size.X, 2);
        Assert.Equal(150, under.Size.Y, 2);
    }

    /// <summary>
    /// The key serves as object name and sprite key alike, so a test can find the command of the
    /// object it made.
    /// </summary>
    private static GameObject Sprite(World w, string key, string layer, int order, Vector2 at)
    {
        var go = new GameObject(key) { LocalPosition = at };
        go.AddComponent(new SpriteRenderer { Sprite = key, Layer = layer, Order = order, Size = new Vector2(1.5f) });
        w.Add(go);
        return go;
    }

    [Fact]
    public void A_button_that_cannot_be_used_is_drawn_greyed_with_its_label()
    {
        UiButton? button = null;
        using var f = new PlatformFixture(w =>
        {
            var canvas = new GameObject("UI");
            canvas.AddComponent(new Canvas());
            var b = new GameObject("Buy") { LocalPosition = new Vector2(100, 100) };
            b.AddComponent(new UiImage { Color = Rgba.White });
            button = b.AddComponent(new UiButton());
            var t = new GameObject("Text");
            t.AddComponent(new UiText { Text = "解锁", Color = Rgba.White });
            b.AddChild(t);
            canvas.AddChild(b);
            w.Add(canvas);
        });
        Assert.All(f.Host.DrawList.Commands, c => Assert.Equal(Rgba.White, c.Color));
        button!.Interactable = false;
        f.Host.Frame();
        // Both the button's image and the label on its child object must change, although neither
        // colour was set again.
        Assert.All(f.Host.DrawList.Commands, c => Assert.True(c.Color.R < 255 && c.Color.A < 1));
    }

    [Fact]
    public void Opacity_and_slider_fill_reach_the_draw_list_and_invisible_things_are_skipped()
    {
        SpriteRenderer? faded = null, gone = null;
        UiSlider? slider = null;
        using var f = new PlatformFixture(w =>
        {
            var cam = new GameObject("Cam");
            cam.AddComponent(new Camera());
            w.Add(cam);
            faded = Sprite(w, "faded", DrawLayer.Object, 0, Vector2.Zero).GetComponent<SpriteRenderer>();
            gone = Sprite(w, "gone", DrawLayer.Object, 0, Vector2.Zero).GetComponent<SpriteRenderer>();
            var canvas = new GameObject("UI");
            canvas.AddComponent(new Canvas());
            var bar = new GameObject("Bar") { LocalPosition = new Vector2(270, 150) };
            slider = bar.AddComponent(new UiSlider { Size = new Vector2(400, 10) });
            canvas.AddChild(bar);
            w.Add(canvas);
        });
        faded!.Opacity = 0.5f;
        gone!.Opacity = 0;
        // A value above the range is held at the top: 1.7 is drawn as 1.
        slider!.Value = 1.7f;
        f.Host.Frame();
        var commands = f.Host.DrawList.Commands;
        Assert.Equal(0.5f, commands.Single(c => c.Sprite == "faded").Color.A);
        Assert.DoesNotContain(commands, c => c.Sprite == "gone");
        var drawn = commands.Single(c => c.Kind == DrawKind.Slider);
        Assert.Equal(1f, drawn.Value);
        Assert.Equal(new Vector2(400, 10), drawn.Size);
    }
}
