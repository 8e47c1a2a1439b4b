using System.Numerics;
using Kestrune.Game.Objects;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Keyboard;

/// <summary>
/// The board played with keys only: the focus ring, Enter and Space, I, a held Enter and the
/// number pad. Without --debug, as a player runs it (with it, A is also the key that freezes the board).
/// </summary>
public class KeyboardPlayTests
{
    internal static KeyboardFocus Focus(GameHarness h) => h.Engine.Input.Focus;

    internal static BoxCollider2D Area(DungenObjScript o) => o.GameObject.GetComponent<BoxCollider2D>()!;

    internal static void Stroke(GameHarness h, Key key)
    {
        h.Host.PressKey(key);
        h.Host.Frame();
    }

    /// <summary>Walks the ring to the object with arrow keys, as a player would, looking where the ring went after each key.</summary>
    internal static void WalkTo(GameHarness h, DungenObjScript target)
    {
        var seen = new Dictionary<Vector2, int>();
        for (var guard = 0; guard < 16 && Focus(h).FocusedArea != Area(target); guard++)
        {
            // No ring yet, or its cell was emptied by the last tap: a key shows it again.
            if (Focus(h).Ring is not { } ring)
            {
                Stroke(h, Key.Up);
                continue;
            }
            Stroke(h, Toward(ring.Center, h.CanvasOf(target), seen));
        }
        Assert.Same(Area(target), Focus(h).FocusedArea);
    }

    /// <summary>The arrow along the longer way to go; back where it was before (an empty cell between), the other way round.</summary>
    internal static Key Toward(Vector2 from, Vector2 to, Dictionary<Vector2, int> seen)
    {
        var d = to - from;
        seen[from] = seen.GetValueOrDefault(from) + 1;
        var horizontal = MathF.Abs(d.X) >= MathF.Abs(d.Y);
        if (seen[from] > 1 && MathF.Abs(d.X) >= 1 && MathF.Abs(d.Y) >= 1) horizontal = !horizontal;
        return horizontal ? (d.X > 0 ? Key.Right : Key.Left) : (d.Y > 0 ? Key.Down : Key.Up);
    }

    [Fact]
    public void The_first_arrow_shows_the_ring_on_the_middle_cell_and_the_next_ones_walk_the_grid()
    {
        using var h = new GameHarness(seed: 5, debug: false).UntilControl();
        Assert.Null(Focus(h).Ring);
        Assert.DoesNotContain(h.Host.DrawList.Commands, c => c.Kind == DrawKind.Ring);
        Stroke(h, Key.Right);
        Assert.Same(Area(h.At(1, 1)), Focus(h).FocusedArea);
        var ring = Assert.Single(h.Host.DrawList.Commands, c => c.Kind == DrawKind.Ring);
        Assert.Equal(h.CanvasOf(h.At(1, 1)).X, ring.Center.X, 1);
        // The ring is drawn last, over everything.
        Assert.Equal(DrawKind.Ring, h.Host.DrawList.Commands[^1].Kind);

        (Key Key, int X, int Y)[] walk = [(Key.Left, 0, 1), (Key.W, 0, 0), (Key.D, 1, 0), (Key.Right, 2, 0), (Key.S, 2, 1), (Key.Down, 2, 2), (Key.A, 1, 2), (Key.Up, 1, 1)];
        foreach (var (key, x, y) in walk)
        {
            Stroke(h, key);
            Assert.True(Focus(h).FocusedArea == Area(h.At(x, y)), $"after {key} the ring should be on cell ({x},{y}), is on {Focus(h).FocusedArea?.GameObject.Name} {Focus(h).Ring?.Center} {Focus(h).FocusedElement?.GameObject.Name}");
        }
        // A press of the mouse hides the ring; the board itself is untouched by all this walking.
        h.Host.Click(new Vector2(5, 5));
        Assert.Null(Focus(h).Ring);
        Assert.Equal(0, h.Game.NowRoundClickNum);
    }

    public static TheoryData<Key> TapKeys => new() { Key.Enter, Key.Space };

    [Theory]
    [MemberData(nameof(TapKeys))]
    public void Keys_alone_clear_the_first_floor(Key tap)
    {
        using var h = new GameHarness(seed: 11, debug: false).UntilControl().Immortal();
        var game = h.Game;
        for (var guard = 0; guard < 40 && game.Round == 1; guard++)
        {
            if (!game.b_control || h.Board.Count == 0)
            {
                h.Host.Frame();
                continue;
            }
            var target = h.Safest();
            var before = game.NowRoundClickNum;
            WalkTo(h, target);
            Stroke(h, tap);
            h.UntilSettled();
            Assert.True(game.NowRoundClickNum > before || game.Round > 1 || !h.Board.Contains(target) || target.isLock,
                $"{tap} on {target.DO_name} did nothing");
        }
        h.UntilControl();
        Assert.Equal(2, game.Round);
        // The ring stays on the board for the next floor.
        Assert.NotNull(Focus(h).FocusedArea);
    }

    [Fact]
    public void I_and_a_held_Enter_open_the_details_and_neither_taps()
    {
        using var h = new GameHarness(seed: 5, debug: false).UntilControl();
        var game = h.Game;
        var obj = h.At(2, 0);
        WalkTo(h, obj);
        Stroke(h, Key.I);
        Assert.True(game.b_uiActive);
        Assert.Equal(obj.DO_ShowName, game.uIManager.textBackgroundNameText.Text);
        Stroke(h, Key.Escape);
        Assert.False(game.b_uiActive);

        // Held longer than a long press: the details again, and the release taps nothing.
        h.Host.KeyDown(Key.Enter);
        h.Host.Run(DungenObjScript.LongPressSeconds + 0.1f);
        Assert.True(game.b_uiActive);
        h.Host.KeyUp(Key.Enter);
        h.Host.Frame();
        Assert.Equal(0, game.NowRoundClickNum);
        Assert.Contains(obj, h.Board);
        // Enter on the open panel closes it, as a tap on its backdrop does; the next one taps the cell again.
        Assert.NotNull(Focus(h).FocusedElement);
        Stroke(h, Key.Enter);
        Assert.False(game.b_uiActive);
        Assert.Equal(0, game.NowRoundClickNum);
        Assert.Same(Area(obj), Focus(h).FocusedArea);
    }

    [Theory]
    [InlineData(Key.Keypad7, 0, 0)]
    [InlineData(Key.Keypad9, 2, 0)]
    [InlineData(Key.Keypad5, 1, 1)]
    [InlineData(Key.Keypad1, 0, 2)]
    [InlineData(Key.Keypad3, 2, 2)]
    public void The_number_pad_taps_its_cell_as_the_keys_lie(Key key, int x, int y)
    {
        using var h = new GameHarness(seed: 5, debug: false).UntilControl().Immortal();
        var order = new List<DungenObjScript>();
        foreach (var o in h.Board)
        {
            var seen = o;
            h.Game.buffManager.AddBuff(new HookBuff("看", Game.Buffs.BuffManager.E_BuffTriggerTime.OnClick) { Clicked = () => order.Add(seen) }, o.GameObject, o.GameObject);
        }
        Stroke(h, key);
        Assert.Equal([h.At(x, y)], order);
        Assert.True(Focus(h).Visible);
    }

    [Fact]
    public void Two_key_taps_bunched_in_one_frame_resolve_in_order_each_after_the_last_ones_move()
    {
        using var h = new GameHarness(seed: 5, debug: false).UntilControl().Immortal();
        var game = h.Game;
        var order = new List<string>();
        game.buffManager.AddBuff(new HookBuff("观察", Game.Buffs.BuffManager.E_BuffTriggerTime.BeforePlayerClickDungenObj, Game.Buffs.BuffManager.E_BuffTriggerTime.OnPlayerMoveStart)
        {
            BeforeClick = () => order.Add("tap"),
            MoveStarted = () => order.Add("move"),
        }, null, game.player.GameObject);
        var a = h.At(0, 0);
        var b = h.At(2, 0);
        foreach (var o in new[] { a, b }) game.buffManager.AddBuff(HookBuff.Dodge(o), o.GameObject, o.GameObject);
        h.Host.PressKey(Key.Keypad7);
        h.Host.PressKey(Key.Keypad9);
        h.Host.Frame();
        h.Host.Frame();
        Assert.Equal(["tap", "move", "tap", "move"], order);
    }
}
