using System.Globalization;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// Three quick clicks a tenth of a second apart, at the normal animation speed, on three objects
/// of the first floor: the second and third land while the first object is still shrinking away,
/// and all three objects are gone from the real window a second later.
/// </summary>
public class WaitingTapWindowTests(GameShot game) : IClassFixture<GameShot>
{
    /// <summary>A tenth of a second at the window's 60 frames a second.</summary>
    private const int ClickGapFrames = 6;
    private const int SettleFrames = 60;

    /// <summary>Objects a tap removes at once: not an enemy that might survive, not an altar's page, not a cursed offer's price.</summary>
    private static bool Harmless(DungenObjScript o) =>
        o.GameObject.ActiveInHierarchy && !o.isLock && Harmless(o.GetType());

    private static bool Harmless(Type kind) =>
        typeof(DO_BaseFloor).IsAssignableFrom(kind) || typeof(DO_Coin).IsAssignableFrom(kind) || typeof(DB_PotionScipt).IsAssignableFrom(kind);

    private static int Differing(Picture a, Picture b, Rect r)
    {
        var n = 0;
        for (var y = r.Y; y < r.Y + r.Height; y++)
        for (var x = r.X; x < r.X + r.Width; x++)
        {
            var (p, q) = (a[x, y], b[x, y]);
            if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 90) n++;
        }
        return n;
    }

    [Fact]
    public void Three_quick_clicks_at_normal_speed_tap_three_objects()
    {
        Display.Require();
        var replica = game.Replica;
        var run = replica.World.FindBehaviour<GameManager>()!;
        Assert.Equal(1f, replica.Engine.Time.AnimationSpeed);
        var targets = run.gameObjectManager.dungenObjList.Where(Harmless).Take(3).ToList();
        Assert.True(targets.Count == 3, "the first floor of the shared run has fewer than three harmless objects to tap");
        var cells = targets.Select(o => replica.WorldToCanvas(o.Position)).ToList();

        // Each click is a press and its release a frame later; the clicks start a tenth of a second apart.
        var first = game.ShotFrame + 1;
        var script = new List<string>();
        for (var i = 0; i < cells.Count; i++)
        {
            var xy = string.Create(CultureInfo.InvariantCulture, $"{cells[i].X} {cells[i].Y}");
            var at = first + i * ClickGapFrames;
            script.Add(string.Create(CultureInfo.InvariantCulture, $"{at} down {xy}"));
            script.Add(string.Create(CultureInfo.InvariantCulture, $"{at + 1} up {xy}"));
        }
        var end = first + cells.Count * ClickGapFrames + SettleFrames;

        // The same clicks headless on the run the window plays: the second lands while input is closed.
        var closedAtSecond = false;
        Assert.True(replica.FrameCount < first, "the replica has run past the first click");
        while (replica.FrameCount < end)
        {
            var at = (int)replica.FrameCount + 1;
            if (at == first + ClickGapFrames + 1) closedAtSecond = !run.b_control;
            for (var i = 0; i < cells.Count; i++)
            {
                if (at == first + i * ClickGapFrames) replica.PointerDown(cells[i]);
                if (at == first + i * ClickGapFrames + 1) replica.PointerUp(cells[i]);
            }
            replica.Frame();
        }
        Assert.True(closedAtSecond, "the second click should come while the first object is still shrinking: the test would tell nothing");
        Assert.Equal(3, run.NowRoundClickNum);
        foreach (var t in targets) Assert.DoesNotContain(t, run.gameObjectManager.dungenObjList);

        using var folder = new TempFolder();
        var (clicked, shot) = Screenshots.Take(folder, "clicked", game.Args(folder, end, script));
        var (control, _) = Screenshots.Take(folder, "control", game.Args(folder, end));
        Assert.Empty(Screenshots.Problems(shot));
        for (var i = 0; i < cells.Count; i++)
        {
            var changed = Differing(clicked, control, Rect.Around(cells[i].X, cells[i].Y, 100, 100));
            Assert.True(changed > 1500, $"click {i + 1} did not take its object off the board: only {changed} pixels of its cell differ from the run without clicks");
        }
    }

    private static bool CrossRed(Raylib_cs.Color c) => c.R > 180 && c.G < 90 && c.B < 90;

    [Fact]
    public void A_fourth_click_while_two_taps_wait_is_dropped_and_its_cell_flashes_a_red_cross()
    {
        Display.Require();
        // The board as the shot shows it: the other test of this class plays the shared replica on.
        var board = game.BoardAtShot;
        var targets = board.Where(o => o.Active && !o.Locked && Harmless(o.Kind)).Take(3).ToList();
        var last = board.Where(o => !targets.Contains(o) && o.Active && o.Kind != typeof(DO_Altar)).ToList();
        Assert.True(targets.Count == 3 && last.Count > 0, "the first floor of the shared run lacks the objects this test clicks");
        var cells = targets.Append(last[0]).Select(o => o.Canvas).ToList();

        // Four clicks two frames apart: the first taps, two wait, the fourth finds the line full.
        var first = game.ShotFrame + 1;
        var script = new List<string>();
        for (var i = 0; i < cells.Count; i++)
        {
            var xy = string.Create(CultureInfo.InvariantCulture, $"{cells[i].X} {cells[i].Y}");
            script.Add(string.Create(CultureInfo.InvariantCulture, $"{first + 2 * i} down {xy}"));
            script.Add(string.Create(CultureInfo.InvariantCulture, $"{first + 2 * i + 1} up {xy}"));
        }
        var shotAt = first + 2 * cells.Count + 3;
        using var folder = new TempFolder();
        var (clicked, shot) = Screenshots.Take(folder, "dropped", game.Args(folder, shotAt, script));
        var (control, _) = Screenshots.Take(folder, "control", game.Args(folder, shotAt));
        Assert.Empty(Screenshots.Problems(shot));

        var cell = Rect.Around(cells[3].X, cells[3].Y, 110, 110);
        var red = clicked.Count(cell, CrossRed) - control.Count(cell, CrossRed);
        Assert.True(red > 300, $"the dropped click's cell shows no red cross ({red} more red pixels than without the clicks)");
    }
}
