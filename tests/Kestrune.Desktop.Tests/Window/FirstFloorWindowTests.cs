using System.Globalization;
using System.Numerics;
using Kestrune.Desktop.Input;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Kestrune.Platform.Ui;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// The first floor played in the real window by clicking cells from an input script, checked
/// from screenshots: the HUD numbers change where and when the run says they do. The same
/// script replayed headless on the same seed tells which cells to click and what the HUD reads.
/// </summary>
// The headless replay runs a whole game in this process, and the run controller is static.
[Collection(nameof(FirstFloorWindowTests))]
[CollectionDefinition(nameof(FirstFloorWindowTests), DisableParallelization = true)]
public sealed class FirstFloorWindowTests : IDisposable
{
    private const ulong Seed = 23;
    private const int PressEvery = 20;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private sealed record Hud(string Hp, string Armour, string Crystals, string Coins, string Round, string[] Icons);

    private sealed record Plan(List<string> Script, int Before, int Middle, int End, Dictionary<int, Hud> Hud,
        Dictionary<string, Rect> Texts, List<Vector2> Icons, string Used, string Unused, int Lost);

    /// <summary>Replays the run headless: waits for the first floor, picks two goblin soldiers and three tiles, and notes the HUD at the shot frames.</summary>
    private Plan Replay()
    {
        GameManager.gameManager = null;
        GameManager.StartInStartScene = false;
        var data = folder.File("replay-data");
        Directory.CreateDirectory(data);
        var host = new HeadlessHost(new DataFolder(data), Seed);
        try
        {
            KestruneGame.Install(host.Engine);
            // The player's way in: Enter on the start screen and on the character screen, until the dungeon opens.
            var script = new List<string>();
            var frame = 0;
            var lastPress = 0;
            while (GameManager.gameManager is not { b_control: true })
            {
                frame++;
                Assert.True(frame < 1200, $"the first floor never opened (stuck on {host.Engine.Scenes.ActiveScene})");
                if (host.Engine.Scenes.ActiveScene != GameScene.Name && frame - lastPress >= PressEvery)
                {
                    host.PressKey(Key.Enter);
                    script.Add(string.Create(CultureInfo.InvariantCulture, $"{frame} key Enter"));
                    lastPress = frame;
                }
                host.Frame();
            }
            var game = GameManager.gameManager!;
            var board = game.gameObjectManager.dungenObjList;
            // Plain goblins and tiles: a tap on each is always counted, so five of them end the floor.
            var soldiers = board.OfType<DO_EnemyScipt>().Where(e => e.DO_name == "哥布林士兵").Take(2).ToList();
            var tiles = board.Where(o => o.DO_name == "地板").Take(3).ToList();
            var picks = soldiers.Cast<DungenObjScript>().Concat(tiles).ToList();
            Assert.Equal(5, picks.Count);
            var lost = soldiers.Sum(s => s.hp);

            // The run's start pulses the HUD icons for a second; the first shot waits for that to end.
            var first = frame + 40;
            for (var k = 0; k < picks.Count; k++)
            {
                var at = host.WorldToCanvas(picks[k].Position);
                var xy = string.Create(CultureInfo.InvariantCulture, $"{at.X} {at.Y}");
                script.Add($"{first + 30 * k} down {xy}");
                script.Add($"{first + 30 * k + 2} up {xy}");
            }
            var plan = new Plan(script, frame + 30, first + 30 + 26, first + 30 * 4 + 160, new(),
                new(), new(), game.uIManager.moveIcon2, game.uIManager.moveIcon1, lost);

            var ui = game.uIManager;
            foreach (var (name, text) in new[] { ("hp", ui.text_playerHP), ("armour", ui.text_armorNum), ("crystals", ui.text_crystalNum), ("coins", ui.text_CollectCoin), ("round", ui.text_dungenRound) })
                plan.Texts[name] = Rect.Around(text.GameObject.Position.X, text.GameObject.Position.Y, text.Size.X, text.Size.Y);
            foreach (var icon in ui.moveIconGrouup.Children) plan.Icons.Add(icon.Position);

            var events = InputScript.Parse(script).Events;
            // The key strokes already went in; the board's presses come after them.
            var next = events.Count(e => e.Frame <= frame);
            while (frame < plan.End)
            {
                frame++;
                while (next < events.Count && events[next].Frame == frame) host.Engine.Input.Enqueue(events[next++].Event);
                host.Frame();
                if (frame == plan.Before || frame == plan.Middle || frame == plan.End) plan.Hud[frame] = Read(GameManager.gameManager!);
            }
            return plan;
        }
        finally
        {
            GameManager.gameManager = null;
            GameManager.StartInStartScene = false;
        }
    }

    private static Hud Read(GameManager game)
    {
        var ui = game.uIManager;
        return new Hud(ui.text_playerHP.Text, ui.text_armorNum.Text, ui.text_crystalNum.Text, ui.text_CollectCoin.Text,
            ui.text_dungenRound.Text, ui.moveIconGrouup.Children.Select(c => c.GetComponent<UiImage>()!.Sprite!).ToArray());
    }

    private Picture Shot(Plan plan, string name, int frames)
    {
        var script = folder.File("taps.txt");
        File.WriteAllLines(script, plan.Script);
        var (picture, run) = Screenshots.Take(folder, name, "--seed", $"{Seed}", "--frames", $"{frames}", "--input", script);
        var problems = Screenshots.Problems(run);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        return picture;
    }

    private static int Differing(Picture a, Picture b, Rect r)
    {
        var n = 0;
        for (var y = Math.Max(0, r.Y); y <= Math.Min(a.Height - 1, r.Bottom); y++)
        for (var x = Math.Max(0, r.X); x <= Math.Min(a.Width - 1, r.Right); x++)
            if (!a[x, y].Equals(b[x, y])) n++;
        return n;
    }

    /// <summary>The tap icons are a white disc while unused and a yellow one once used.</summary>
    private static bool LooksUsed(Picture p, Vector2 centre)
    {
        var c = p.Average(Rect.Around(centre.X, centre.Y, 14, 14));
        return c.R > 180 && c.G > 140 && c.B < 120;
    }

    private static bool LooksUnused(Picture p, Vector2 centre)
    {
        var c = p.Average(Rect.Around(centre.X, centre.Y, 14, 14));
        return c.R > 200 && c.G > 200 && c.B > 200;
    }

    [Fact]
    public void Clicking_through_the_first_floor_changes_the_HUD_numbers_on_screen()
    {
        Display.Require();
        var plan = Replay();
        var start = plan.Hud[plan.Before];
        var middle = plan.Hud[plan.Middle];
        var end = plan.Hud[plan.End];

        // What the run says: two kills paid, health lost, five taps used, then the second floor.
        Assert.Equal(("10/10", "0", "0", "1"), (start.Hp, start.Crystals, start.Coins, start.Round));
        Assert.Equal([plan.Used, plan.Used, plan.Unused, plan.Unused, plan.Unused], middle.Icons);
        Assert.Equal($"{10 - plan.Lost}/10", end.Hp);
        Assert.Equal("2", end.Crystals);
        Assert.True(int.Parse(end.Coins, CultureInfo.InvariantCulture) >= 2);
        Assert.Equal("2", end.Round);
        Assert.Equal(start.Armour, end.Armour);
        Assert.All(end.Icons, s => Assert.Equal(plan.Unused, s));

        var before = Shot(plan, "before", plan.Before);
        var during = Shot(plan, "during", plan.Middle);
        var after = Shot(plan, "after", plan.End);

        // What the window shows: every number that changed is drawn differently, the one that did not is not.
        foreach (var name in new[] { "hp", "crystals", "coins", "round" })
            Assert.True(Differing(before, after, plan.Texts[name]) > 20, $"the {name} number looks the same after the floor");
        Assert.Equal(0, Differing(before, after, plan.Texts["armour"]));

        Assert.All(plan.Icons, c => Assert.True(LooksUnused(before, c), $"icon at {c} is not white before the first tap"));
        for (var i = 0; i < plan.Icons.Count; i++)
        {
            var used = i < 2;
            Assert.True(used ? LooksUsed(during, plan.Icons[i]) : LooksUnused(during, plan.Icons[i]),
                $"icon {i + 1} should look {(used ? "used" : "unused")} after two taps");
        }
        Assert.All(plan.Icons, c => Assert.True(LooksUnused(after, c), $"icon at {c} is not white on the new floor"));
    }
}
