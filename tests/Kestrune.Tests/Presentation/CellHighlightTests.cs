/*
 * Moves a simulated pointer over the board, runs one frame and checks where the cell glow appears.
 * Each check looks at two sides: the object that CellHighlight reports in Over, and the image
 * named Frame in that frame's draw list, so logic and drawing must agree. A frame has to run after
 * each pointer move or state change before either side is read. Each test builds its own harness
 * with seed 41 and waits for player control first.
 */
using System.Numerics;
using Kestrune.Game.Presentation;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Presentation;

/// <summary>The glow behind the board cell under the pointer: where it shows, where it must not.</summary>
public class CellHighlightTests
{
    private static readonly Vector2 PortraitCenter = new(86, 858);

    private static CellHighlight Highlight(GameHarness h) =>
        h.Engine.World.Find(CellHighlight.ObjectName)!.GetComponent<CellHighlight>()!;

    /// <summary>
    /// With no match, FirstOrDefault leaves a default command whose Source is null, and that null
    /// is what the result reports as "not drawn".
    /// </summary>
    private static bool Drawn(GameHarness h, out DrawCommand glow)
    {
        glow = h.Host.DrawList.Commands.FirstOrDefault(c => c.Source is UiImage { GameObject.Name: "Frame" });
        return glow.Source is not null;
    }

    public static TheoryData<int, int> Cells => new() { { 0, 0 }, { 1, 1 }, { 2, 0 }, { 0, 2 } };

    [Theory]
    [MemberData(nameof(Cells))]
    public void The_cell_under_the_pointer_is_framed_over_its_tile_and_below_the_hud(int x, int y)
    {
        using var h = new GameHarness(seed: 41).UntilControl();
        var obj = h.At(x, y);
        // Off the cell's centre but inside it: the whole cell counts.
        h.Host.PointerMove(h.CanvasOf(obj) + new Vector2(30, -25));
        h.Host.Frame();

        Assert.Same(obj, Highlight(h).Over);
        Assert.True(Drawn(h, out var glow), "no glow drawn");
        Assert.Equal(h.CanvasOf(obj).X, glow.Center.X, 1);
        Assert.Equal(h.CanvasOf(obj).Y, glow.Center.Y, 1);
        var commands = h.Host.DrawList.Commands.ToList();
        // Positions in the command list stand for paint order, so a later command covers an
        // earlier one.
        var frame = commands.IndexOf(glow);
        var tile = commands.FindIndex(c => c.Sprite == "tile" && Vector2.Distance(c.Center, glow.Center) < 1);
        var hud = commands.FindIndex(c => c.Source.GameObject.Name == "BottomBar");
        // Both bounds are inclusive, so the glow must lie strictly between the two: with the tile
        // at 10 and the bar at 40, 11 to 39 passes.
        Assert.InRange(frame, tile + 1, hud - 1);
        // A light wash that lets the cell show through, ringed just outside the tile by solid bars.
        Assert.InRange(glow.Color.A, 0.05f, 0.4f);
        // The difference covers two sides, so 2 to 30 means roughly 1 to 15 units of overhang on
        // each.
        Assert.InRange(glow.Size.X - commands[tile].Size.X, 2, 30);
        var rim = commands.Where(c => c.Source is UiImage { GameObject.Parent.Name: "Frame" }).ToList();
        Assert.Equal(4, rim.Count);
        Assert.All(rim, r => Assert.Equal(1f, r.Color.A));
        var left = glow.Center.X - glow.Size.X / 2;
        var top = glow.Center.Y - glow.Size.Y / 2;
        // The outermost edges of the four bars together must match the wash's own box, each edge
        // being centre minus or plus half the size.
        Assert.Equal(left, rim.Min(r => r.Center.X - r.Size.X / 2), 1);
        Assert.Equal(top, rim.Min(r => r.Center.Y - r.Size.Y / 2), 1);
        Assert.Equal(glow.Center.X + glow.Size.X / 2, rim.Max(r => r.Center.X + r.Size.X / 2), 1);
        Assert.Equal(glow.Center.Y + glow.Size.Y / 2, rim.Max(r => r.Center.Y + r.Size.Y / 2), 1);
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
        // Proves the glow was on first, so its absence below comes from the case under test.
        Assert.NotNull(Highlight(h).Over);

        switch (where)
        {
            case "bottom bar": h.Host.PointerMove(new Vector2(300, 880)); break;
            case "between the board and the HUD": h.Host.PointerMove(new Vector2(270, 170)); break;
            case "an open panel":
                h.Host.Click(PortraitCenter);
                Assert.True(h.Game.uIManager.PlayerDataGroup.ActiveInHierarchy);
                // The click left the pointer on the portrait; back over the cell, only the open
                // panel can keep the glow away.
                h.Host.PointerMove(cell);
                break;
            // The pointer's position stays on the cell here and in the next case; only a flag
            // changes.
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
        // ToList takes a copy, so a replaced or reordered object shows up in the final comparison.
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
