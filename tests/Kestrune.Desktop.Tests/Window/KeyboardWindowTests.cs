using System.Globalization;
using System.Numerics;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game;
using Kestrune.Game.Meta;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// The first floor played in the real window with keys only, from an input script: Enter through
/// the two screens, then arrows and Enter on the board. A headless replay of the same script on
/// the same seed plans the keys and says where the ring is and what the HUD reads; the
/// screenshots show the ring there and the floor number changed.
/// </summary>
[Collection(nameof(FirstFloorWindowTests))]
public sealed class KeyboardWindowTests : IDisposable
{
    private const ulong Seed = 23;
    private const int KeyEvery = 12;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private sealed record Plan(List<string> Script, int RingFrame, Rect Ring, int EndFrame, Rect Round, string RoundBefore, string RoundAfter, int Taps);

    private Plan Replay()
    {
        using var plan = new PlannedGame(folder.File("replay-data"), Seed);
        var host = plan.Host;
        var script = plan.Script;
        void Step()
        {
            plan.Step();
            Assert.True(plan.Frame < 4000, $"the keyboard replay got stuck on {host.Engine.Scenes.ActiveScene}");
        }
        void Key(Key key)
        {
            script.Add(string.Create(CultureInfo.InvariantCulture, $"{plan.Frame + 1} key {key}"));
            for (var i = 0; i < KeyEvery; i++) Step();
        }
        while (GameManager.gameManager is not { b_control: true })
        {
            if (host.Engine.Scenes.ActiveScene == GameScene.Name) Step();
            else Key(Platform.Key.Enter);
        }
        var game = GameManager.gameManager!;
        var focus = host.Engine.Input.Focus;
        var round = game.uIManager.text_dungenRound;
        var roundRect = Rect.Around(round.GameObject.Position.X, round.GameObject.Position.Y, round.Size.X, round.Size.Y);
        var roundBefore = round.Text;

        // The first arrow shows the ring on the middle cell.
        Key(Platform.Key.Up);
        var ring = focus.Ring!.Value;
        var ringFrame = plan.Frame;
        var ringRect = Rect.Around(ring.Center.X, ring.Center.Y, ring.Size.X + 2 * DrawList.RingMargin, ring.Size.Y + 2 * DrawList.RingMargin);
        Assert.Same(game.gameObjectManager.dungenObjList.First(o => o.ID_X == 1 && o.ID_Y == 1).GameObject, ring.Target.GameObject);

        var taps = 0;
        for (var guard = 0; guard < 40 && game.Round == 1; guard++)
        {
            if (!game.b_control || game.gameObjectManager.dungenObjList.Count == 0)
            {
                Step();
                continue;
            }
            var target = Careful(game);
            var area = target.GameObject.GetComponent<BoxCollider2D>()!;
            var seen = new Dictionary<Vector2, int>();
            for (var walk = 0; walk < 12 && focus.FocusedArea != area; walk++)
            {
                // The tapped object has left its cell: the ring is there again once a new one stands in it.
                if (focus.Ring is null)
                {
                    Key(Platform.Key.Up);
                    continue;
                }
                Key(Toward(focus.Ring.Value.Center, host.WorldToCanvas(target.Position), seen));
            }
            Assert.Same(area, focus.FocusedArea);
            Key(Platform.Key.Enter);
            taps++;
            while (!game.b_control && !game.b_gameover && game.Round == 1) Step();
        }
        Assert.False(game.b_gameover, "the careful keyboard player lost on the first floor");
        while (!game.b_control || game.Round == 1) Step();
        for (var i = 0; i < 60; i++) Step();
        return new Plan(script, ringFrame, ringRect, plan.Frame, roundRect, roundBefore, round.Text, taps);
    }

    /// <summary>The arrow along the longer way to go; back where it was before (an empty cell between), the other way round.</summary>
    private static Key Toward(Vector2 from, Vector2 to, Dictionary<Vector2, int> seen)
    {
        var d = to - from;
        seen[from] = seen.GetValueOrDefault(from) + 1;
        var horizontal = MathF.Abs(d.X) >= MathF.Abs(d.Y);
        if (seen[from] > 1 && MathF.Abs(d.X) >= 1 && MathF.Abs(d.Y) >= 1) horizontal = !horizontal;
        return horizontal ? (d.X > 0 ? Platform.Key.Right : Platform.Key.Left) : (d.Y > 0 ? Platform.Key.Down : Platform.Key.Up);
    }

    /// <summary>Anything harmless first, then the weakest enemy; never an altar.</summary>
    private static DungenObjScript Careful(GameManager game) =>
        game.gameObjectManager.dungenObjList
            .Where(o => o is not DO_Altar && o.GameObject.ActiveInHierarchy && !o.isLock)
            .OrderBy(o => o is DO_EnemyScipt e ? 10 + e.hp : 0)
            .First();

    private Picture Shot(Plan plan, string name, int frames)
    {
        var path = folder.File("keys.txt");
        File.WriteAllLines(path, plan.Script);
        var (picture, run) = Screenshots.Take(folder, name, "--seed", $"{Seed}", "--frames", $"{frames}", "--input", path);
        var problems = Screenshots.Problems(run);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        return picture;
    }

    private static bool RingColour(Color c) => c.R > 220 && c.G > 180 && c.G < 240 && c.B < 120;

    /// <summary>Ring-coloured pixels on the four edges of the box (a band a few pixels wide on each).</summary>
    private static int OnEdges(Picture p, Rect box)
    {
        const int Band = 3;
        return p.Count(new Rect(box.X - Band, box.Y - Band, box.Width + 2 * Band, 2 * Band), RingColour)
             + p.Count(new Rect(box.X - Band, box.Bottom - Band, box.Width + 2 * Band, 2 * Band), RingColour)
             + p.Count(new Rect(box.X - Band, box.Y + Band, 2 * Band, box.Height - 2 * Band), RingColour)
             + p.Count(new Rect(box.Right - Band, box.Y + Band, 2 * Band, box.Height - 2 * Band), RingColour);
    }

    [Fact]
    public void The_first_floor_played_with_keys_shows_the_ring_on_its_cell_and_moves_the_HUD_to_floor_two()
    {
        Display.Require();
        var plan = Replay();
        Assert.True(plan.Taps >= 5, $"only {plan.Taps} key taps cleared the floor");
        Assert.Equal("1", plan.RoundBefore);
        Assert.Equal("2", plan.RoundAfter);

        var before = Shot(plan, "before-ring", plan.RingFrame - KeyEvery);
        var ring = Shot(plan, "ring", plan.RingFrame);
        var end = Shot(plan, "end", plan.EndFrame);

        var perimeter = 2 * (plan.Ring.Width + plan.Ring.Height);
        Assert.True(OnEdges(ring, plan.Ring) > perimeter, $"the ring is not drawn around the middle cell ({OnEdges(ring, plan.Ring)} ring pixels)");
        Assert.True(OnEdges(before, plan.Ring) < perimeter / 4, "ring-coloured pixels around the middle cell before any arrow key");

        var changed = 0;
        for (var y = plan.Round.Y; y <= plan.Round.Bottom; y++)
            for (var x = plan.Round.X; x <= plan.Round.Right; x++)
                if (Picture.Distance(ring[x, y], end[x, y]) > 60) changed++;
        Assert.True(changed > 20, "the floor number on the HUD looks the same after the floor was cleared with keys");
    }
}
