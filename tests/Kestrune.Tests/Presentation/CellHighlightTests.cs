/*
 * Checks the hover ring by moving a simulated pointer, running a frame and then reading two
 * results: the cell that the highlight component holds in Over, and the commands in the frame's
 * draw list. Every test starts its own seeded run and brings it to the point where the player has
 * control. Over and the drawn ring are checked separately because a cell can be under the pointer
 * while its own ring is held back in favour of the keyboard's. A frame has to run between an input
 * change and the assertions, since both results are read as that frame left them.
 */
using System.Numerics;
using Kestrune.Game.Presentation;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Presentation;

/// <summary>The ring over the board cell under the pointer: where it shows, where it must not, and beside the keyboard's.</summary>
public class CellHighlightTests
{
    /// <summary>
    /// A canvas point that opens the player data panel when clicked; the open-panel case asserts
    /// this, so a moved portrait fails there first.
    /// </summary>
    private static readonly Vector2 PortraitCenter = new(86, 858);

    /// <summary>
    /// Looks the object up by name on each call. The null-forgiving operators mean that a missing
    /// highlight ends the test with a null reference instead of a failed assertion.
    /// </summary>
    private static CellHighlight Highlight(GameHarness h) =>
        h.Engine.World.Find(CellHighlight.ObjectName)!.GetComponent<CellHighlight>()!;

    /// <summary>The hover's ring in this frame's draw list (the keyboard's ring has no canvas element).</summary>
    private static bool Drawn(GameHarness h, out DrawCommand ring)
    {
        // With no match this gives a default command, whose null Source is what the next line
        // reads as "not drawn".
        ring = h.Host.DrawList.Commands.FirstOrDefault(c => c.Source is UiRing);
        return ring.Source is not null;
    }

    /// <summary>How many frames are drawn centred on a canvas point: rings, and any part of the hover's own canvas.</summary>
    private static int FramesAround(GameHarness h, Vector2 at) =>
        h.Host.DrawList.Commands.Count(c => (c.Kind == DrawKind.Ring || Root(c.Source.GameObject).Name == CellHighlight.ObjectName)
            && Vector2.Distance(c.Center, at) < 2);

    /// <summary>
    /// Climbs to the topmost parent, so that a part nested at any depth in the highlight's canvas
    /// is counted; an object without a parent is its own root.
    /// </summary>
    private static GameObject Root(GameObject go)
    {
        while (go.Parent is not null) go = go.Parent;
        return go;
    }

    /// <summary>
    /// The middle cell and three corners, given as x and y.
    /// </summary>
    public static TheoryData<int, int> Cells => new() { { 0, 0 }, { 1, 1 }, { 2, 0 }, { 0, 2 } };

    [Theory]
    [MemberData(nameof(Cells))]
    public void The_cell_under_the_pointer_is_ringed_over_its_tile_and_below_the_hud(int x, int y)
    {
        using var h = new GameHarness(seed: 41).UntilControl();
        var obj = h.At(x, y);
        // Off the cell's centre but inside it: the whole cell counts.
        h.Host.PointerMove(h.CanvasOf(obj) + new Vector2(30, -25));
        h.Host.Frame();

        Assert.Same(obj, Highlight(h).Over);
        Assert.True(Drawn(h, out var ring), "no ring drawn");
        Assert.Equal(DrawKind.Ring, ring.Kind);
        Assert.Equal(h.CanvasOf(obj).X, ring.Center.X, 1);
        Assert.Equal(h.CanvasOf(obj).Y, ring.Center.Y, 1);
        // The position in this list stands for the drawing order, so the ring must come after its
        // tile and before the bottom bar.
        var commands = h.Host.DrawList.Commands.ToList();
        var frame = commands.IndexOf(ring);
        var tile = commands.FindIndex(c => c.Sprite == "tile" && Vector2.Distance(c.Center, ring.Center) < 1);
        var hud = commands.FindIndex(c => c.Source.GameObject.Name == "BottomBar");
        // The range is inclusive, so the ring lies strictly between the two. A bar that was not
        // found has index -1, which makes the upper bound -2 and fails the check.
        Assert.InRange(frame, tile + 1, hud - 1);
        // Just outside the tile, all round.
        Assert.Equal(commands[tile].Size.X + 2 * DrawList.RingMargin, ring.Size.X, 1);
        Assert.Equal(commands[tile].Size.Y + 2 * DrawList.RingMargin, ring.Size.Y, 1);
    }

    [Fact]
    public void The_pointer_and_the_keyboard_ring_one_cell_apart_look_alike()
    {
        using var h = new GameHarness(seed: 41).UntilControl();
        var focus = h.Engine.Input.Focus;
        // Focus is set directly, without a key press, so the test does not depend on where the
        // arrows lead.
        focus.FocusOn(h.At(1, 1).GameObject.GetComponent<BoxCollider2D>()!);
        h.Host.PointerMove(h.CanvasOf(h.At(0, 1)));
        h.Host.Frame();

        var rings = h.Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Ring).ToList();
        Assert.Equal(2, rings.Count);
        var hover = Assert.Single(rings, c => c.Source is UiRing);
        var keys = Assert.Single(rings, c => c.Source is not UiRing);
        // The final 1 is a whole number and means one decimal place; the 0.5f used for the sizes
        // below is a tolerance.
        Assert.Equal(h.CanvasOf(h.At(0, 1)).X, hover.Center.X, 1);
        Assert.Equal(h.CanvasOf(h.At(1, 1)).X, keys.Center.X, 1);
        // One look: colour, corner, size; only the place differs.
        Assert.Equal(keys.Color, hover.Color);
        Assert.Equal(keys.Value, hover.Value);
        Assert.Equal(keys.Size.X, hover.Size.X, 0.5f);
        Assert.Equal(keys.Size.Y, hover.Size.Y, 0.5f);
    }

    public static TheoryData<string> Coinciding => new() { "the ring came first", "the pointer came first", "the ring is on another cell" };

    /// <summary>
    /// Runs the same meeting of pointer and keyboard focus in three orders. Over must name the
    /// middle cell each time, but the highlight's own ring is expected only when the keyboard's is
    /// elsewhere.
    /// </summary>
    [Theory]
    [MemberData(nameof(Coinciding))]
    public void Where_the_pointer_rests_on_the_keyboard_rings_cell_one_ring_is_drawn(string how)
    {
        using var h = new GameHarness(seed: 41).UntilControl();
        var centre = h.At(1, 1);
        var focus = h.Engine.Input.Focus;
        if (how == "the pointer came first")
        {
            h.Host.PointerMove(h.CanvasOf(centre));
            h.Host.Frame();
        }
        // The first arrow shows the ring on the middle cell.
        h.Host.PressKey(Key.Down);
        h.Host.Frame();
        Assert.Same(centre.GameObject.GetComponent<BoxCollider2D>(), focus.FocusedArea);
        if (how == "the ring is on another cell")
        {
            // Focus goes from (1, 1) to (1, 0), leaving the middle cell free for the pointer's
            // ring.
            h.Host.PressKey(Key.Up);
            h.Host.Frame();
            Assert.Same(h.At(1, 0).GameObject.GetComponent<BoxCollider2D>(), focus.FocusedArea);
        }
        // Off the centre, so the pointer still moves within the cell in the case where it was
        // already resting there.
        h.Host.PointerMove(h.CanvasOf(centre) + new Vector2(20, 20));
        h.Host.Frame();

        // The cell is still the one under the pointer; only its ring is not drawn twice.
        Assert.Same(centre, Highlight(h).Over);
        Assert.Equal(1, FramesAround(h, h.CanvasOf(centre)));
        Assert.Equal(how == "the ring is on another cell", Highlight(h).Framed);
    }

    public static TheoryData<string> NothingToTap => new() { "bottom bar", "between the board and the HUD", "an open panel", "outside the window", "a run that ended" };

    [Theory]
    [MemberData(nameof(NothingToTap))]
    public void Nothing_glows_where_a_tap_would_not_reach_a_cell(string where)
    {
        using var h = new GameHarness(seed: 41).UntilControl();
        var cell = h.CanvasOf(h.At(1, 1));
        h.Host.PointerMove(cell);
        h.Host.Frame();
        // Proves that the highlight was on beforehand; without this the null check at the end
        // could pass on a highlight that never worked.
        Assert.NotNull(Highlight(h).Over);

        switch (where)
        {
            case "bottom bar": h.Host.PointerMove(new Vector2(300, 880)); break;
            case "between the board and the HUD": h.Host.PointerMove(new Vector2(270, 170)); break;
            case "an open panel":
                // The click takes the pointer to the portrait, so it is moved back afterwards: the
                // cell is then under the pointer again, but with the panel open.
                h.Host.Click(PortraitCenter);
                Assert.True(h.Game.uIManager.PlayerDataGroup.ActiveInHierarchy);
                h.Host.PointerMove(cell);
                break;
            // Only the flag changes here, and the pointer's last position is still over the cell;
            // the same holds for the ended run below.
            case "outside the window": h.Engine.Input.PointerInside = false; break;
            case "a run that ended": h.Game.b_gameover = true; break;
        }
        h.Host.Frame();

        Assert.Null(Highlight(h).Over);
        Assert.False(Drawn(h, out _), $"a glow is drawn over {where}");
    }

    [Fact]
    public void The_glow_follows_the_pointer_from_cell_to_cell_and_changes_nothing_in_the_run()
    {
        using var h = new GameHarness(seed: 41).UntilControl();
        var taps = h.Game.NowRoundClickNum;
        // A copy, so that the final comparison sees any object replaced or reordered while the
        // pointer moved.
        var board = h.Board.ToList();
        foreach (var obj in board)
        {
            h.Host.PointerMove(h.CanvasOf(obj));
            h.Host.Frame();
            Assert.Same(obj, Highlight(h).Over);
        }
        Assert.Equal(taps, h.Game.NowRoundClickNum);
        Assert.Equal(board, h.Board);
    }
}
