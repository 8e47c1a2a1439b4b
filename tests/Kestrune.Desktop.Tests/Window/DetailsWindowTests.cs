/*
 * Each case runs the same key script twice over: headless replays supply the expected name and its
 * position, then screenshots of the real window are searched for them. For the board cell an extra
 * replay comes first, because the click position depends on where that cell is drawn. The replays
 * hand their findings back through captured locals, so they must run before the shots that use
 * them.
 */
using System.Numerics;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game.Presentation;
using Kestrune.Game.Run;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>A right click in the real window opens the details a long press opens: an object's, or the character's on the portrait.</summary>
[Collection(nameof(ScreensWindowTests))]
public sealed class DetailsWindowTests : IDisposable
{
    private const ulong Seed = 5;
    private const int ShotFrame = 240;
    private readonly TempFolder folder = new();
    private readonly ScriptedGame game;

    public DetailsWindowTests() => game = new ScriptedGame(folder, Seed, ShotFrame);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Compares against gold at full alpha, with a tolerance of 70 so that blended letter edges
    /// still count.
    /// </summary>
    private static bool GoldInk(Color c) => Picture.Distance(c, new Color(UiFactory.Gold.R, UiFactory.Gold.G, UiFactory.Gold.B, (byte)255)) < 70;

    public static TheoryData<string> Targets => new() { "the middle cell", "the portrait" };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_right_click_opens_the_details_of_what_is_under_it_and_taps_nothing(string target)
    {
        Display.Require();
        var keys = new List<string> { "20 key Enter", "60 key Enter" };
        // The portrait's position is fixed, so only the cell case overwrites this; the portrait's
        // name is read later, once its panel is open.
        var at = EffectManager.PortraitCanvasPosition;
        var name = "";
        if (target == "the middle cell")
            game.Replay(keys, host =>
            {
                var g = GameManager.gameManager!;
                at = host.WorldToCanvas(g.GetSpawnPositionData(1, 1).position) + new Vector2(20, 10);
                // Single also fails the test if the middle cell holds no object or more than one.
                name = g.gameObjectManager.dungenObjList.Single(o => o.ID_X == 1 && o.ID_Y == 1).DO_ShowName;
            });
        // Frame 200 of 240, which leaves the panel 40 frames to appear before the shot.
        var script = new List<string>(keys) { $"{ShotFrame - 40} details {ScriptedGame.At(at)}" };
        var nameAt = Vector2.Zero;
        game.Replay(script, host =>
        {
            var g = GameManager.gameManager!;
            Assert.True(g.b_uiActive);
            // Still zero, so the right click was not counted as a tap on the board.
            Assert.Equal(0, g.NowRoundClickNum);
            var ui = g.uIManager;
            if (target == "the portrait")
            {
                Assert.True(ui.PlayerDataGroup.ActiveInHierarchy);
                var shown = ui.PlayerDataGroup.Find("PlayerName")!;
                nameAt = shown.Position;
                name = shown.GetComponent<Kestrune.Platform.Ui.UiText>()!.Text;
            }
            else
            {
                Assert.True(ui.textBackground.ActiveSelf);
                Assert.Equal(name, ui.textBackgroundNameText.Text);
                nameAt = ui.textBackgroundNameText.GameObject.Position;
            }
        });

        // Same seed and keys without the details event, so the click alone separates the two
        // pictures.
        var before = game.Shoot("before-" + target.Replace(' ', '-'), keys);
        var after = game.Shoot("details-" + target.Replace(' ', '-'), script);
        // The name in gold on the panel, where the board or the HUD showed before.
        var box = Rect.Around(nameAt.X, nameAt.Y, 30 * name.Length + 20, 44);
        // The box and the threshold grow with the name: three characters give a box 110 wide that
        // needs more than 75 gold pixels.
        Assert.True(after.Count(box, GoldInk) > 25 * name.Length, $"no gold name '{name}' at {nameAt} ({after.Count(box, GoldInk)} pixels)");
        // The backdrop dims what is left of the board below the panel's corner.
        var corner = Rect.Around(30, 500, 20, 20);
        Assert.True(Picture.Luminance(after.Average(corner)) < Picture.Luminance(before.Average(corner)) - 8,
            $"the board is not dimmed ({before.Average(corner)} before, {after.Average(corner)} after)");
    }
}
