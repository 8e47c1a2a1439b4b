using System.Globalization;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game;
using Kestrune.Game.Meta;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// A run started with the heavy knight, picked in the save, in the real window: its portrait and
/// its own numbers (8 health, 3 of 5 armour) on the HUD, set against the same moment of a run of
/// the adventurer. A headless replay of each save learns the keys and what the HUD reads.
/// </summary>
// The headless replays run whole games in this process, and the run controller is static.
[Collection(nameof(CharacterHudWindowTests))]
[CollectionDefinition(nameof(CharacterHudWindowTests), DisableParallelization = true)]
public sealed class CharacterHudWindowTests : IDisposable
{
    private const ulong Seed = 11;
    private const int PressEvery = 20;
    private const int FramesOnBoard = 90;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private sealed record Plan(List<string> Keys, int Frames, string Hp, string Armour, string Portrait,
        Rect PortraitRect, Rect HpRect, Rect ArmourRect);

    private static string Save(int pick) =>
        "{\"coin\":0,\"nowPickCharcterID\":" + pick + ",\"unlockCharcterIDs\":[0," + pick + "],"
        + "\"charcterHighLevel\":[0,0,0,0,0,0,0,0],\"charcterUpgrads\":[0,0,0,0,0,0,0,0],\"saveDataVersion\":0}";

    private Plan Replay(string name, int pick)
    {
        GameManager.gameManager = null;
        GameManager.StartInStartScene = false;
        PlayerSceneManager.playerSceneManager = null;
        var data = folder.File(name + "-replay");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "SaveData.txt"), Save(pick));
        var host = new HeadlessHost(new DataFolder(data), Seed);
        try
        {
            KestruneGame.Install(host.Engine);
            var keys = new List<string>();
            var frame = 0;
            var lastPress = 0;
            var board = 0;
            while (board == 0 || frame < board + FramesOnBoard)
            {
                frame++;
                Assert.True(frame < 1200, $"the dungeon never opened (stuck on {host.Engine.Scenes.ActiveScene})");
                if (board == 0 && frame - lastPress >= PressEvery)
                {
                    host.PressKey(Key.Enter);
                    keys.Add(string.Create(CultureInfo.InvariantCulture, $"{frame} key Enter"));
                    lastPress = frame;
                }
                host.Frame();
                if (board == 0 && host.Engine.Scenes.ActiveScene == GameScene.Name) board = frame + 1;
            }
            var ui = GameManager.gameManager!.uIManager;
            Assert.Equal(pick, GameManager.gameManager.worldData.nowPickCharcterID);
            static Rect Of(GameObject go, System.Numerics.Vector2 size) => Rect.Around(go.Position.X, go.Position.Y, size.X, size.Y);
            return new Plan(keys, frame, ui.text_playerHP.Text, ui.text_armorNum.Text, ui.playerImage.Sprite ?? "",
                Of(ui.playerImage.GameObject, ui.playerImage.Size), Of(ui.text_playerHP.GameObject, ui.text_playerHP.Size),
                Of(ui.text_armorNum.GameObject, ui.text_armorNum.Size));
        }
        finally
        {
            GameManager.gameManager = null;
            GameManager.StartInStartScene = false;
            PlayerSceneManager.playerSceneManager = null;
        }
    }

    private Picture Shot(string name, int pick, Plan plan)
    {
        var data = folder.File(name + "-data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "SaveData.txt"), Save(pick));
        var input = folder.File(name + "-input.txt");
        File.WriteAllLines(input, plan.Keys);
        var (picture, run) = Screenshots.Take(folder, name, "--seed", $"{Seed}", "--frames", $"{plan.Frames}", "--input", input);
        var problems = Screenshots.Problems(run);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        return picture;
    }

    /// <summary>
    /// The average colour of the opaque pixels of a picture file of the game, leaving out its dark
    /// outline: that is what stands out from the dark panel, as the drawn ink is measured.
    /// </summary>
    private static Color SpriteColour(string sprite)
    {
        var file = Picture.Load(Path.Combine(RepoPaths.Root, "assets", "sprites", sprite + ".png"));
        return file.AverageWhere(new Rect(0, 0, file.Width, file.Height), c => c.A > 200 && Picture.Luminance(c) > 60);
    }

    [Fact]
    public void A_run_of_the_heavy_knight_shows_its_portrait_and_its_numbers_on_the_HUD()
    {
        Display.Require();
        var knight = Replay("knight", 7);
        var adventurer = Replay("adventurer", 0);

        // What the run says: the knight's health and armour cap from the catalogue, armour 3 from its setup.
        Assert.Equal(("6/6", "3/5", "heavy_knight"), (knight.Hp, knight.Armour, knight.Portrait));
        Assert.Equal(("10/10", "0/3", "adventurer"), (adventurer.Hp, adventurer.Armour, adventurer.Portrait));
        Assert.Equal(knight.PortraitRect, adventurer.PortraitRect);

        var k = Shot("knight", 7, knight);
        var a = Shot("adventurer", 0, adventurer);

        // What the window shows: the portrait's colours are the knight's picture, not the adventurer's.
        var panel = a[knight.PortraitRect.X + 2, knight.PortraitRect.Y + 2];
        bool Ink(Color c) => Picture.Distance(c, panel) > 60;
        var knightColour = SpriteColour("heavy_knight");
        var adventurerColour = SpriteColour("adventurer");
        var drawnKnight = k.AverageWhere(knight.PortraitRect, Ink);
        var drawnAdventurer = a.AverageWhere(knight.PortraitRect, Ink);
        Assert.True(Picture.Distance(knightColour, adventurerColour) > 90, "the two pictures are too alike to tell apart");
        Assert.True(Picture.Distance(drawnKnight, knightColour) < Picture.Distance(drawnKnight, adventurerColour),
            $"the portrait drawn ({drawnKnight}) is nearer the adventurer's colours ({adventurerColour}) than the knight's ({knightColour})");
        Assert.True(Picture.Distance(drawnAdventurer, adventurerColour) < Picture.Distance(drawnAdventurer, knightColour),
            "the adventurer's own portrait does not read as the adventurer's: the measure tells nothing");
        Assert.True(k.Count(knight.PortraitRect, Ink) > knight.PortraitRect.Width * knight.PortraitRect.Height / 4, "hardly any portrait is drawn");

        // The numbers are drawn, and drawn differently from the adventurer's.
        foreach (var (what, rect) in new[] { ("health", knight.HpRect), ("armour", knight.ArmourRect) })
        {
            Assert.True(k.Count(rect, c => Picture.Luminance(c) > 200) > 40, $"no light strokes of the {what} number");
            Assert.True(Differing(k, a, rect) > 40, $"the knight's {what} number looks like the adventurer's");
        }
    }

    private static int Differing(Picture a, Picture b, Rect r)
    {
        var n = 0;
        for (var y = Math.Max(0, r.Y); y <= Math.Min(a.Height - 1, r.Bottom); y++)
        for (var x = Math.Max(0, r.X); x <= Math.Min(a.Width - 1, r.Right); x++)
            if (!a[x, y].Equals(b[x, y])) n++;
        return n;
    }
}
