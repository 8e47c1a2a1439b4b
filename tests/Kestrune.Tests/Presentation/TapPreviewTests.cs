/*
 * Compares three things for one tap: what TapOutcomes predicts, what TapPreview shows, and what
 * the run looks like afterwards. Lay sets up a board for each named case, Hover points at the
 * object and runs a frame, and Cell and Hud fetch the texts beside the object and in the HUD. The
 * other tests cover the choice between pointer and ring, when a preview is worked out again, when
 * it is hidden, and the same numbers in the detail panel.
 */
using System.Numerics;
using Kestrune.Game.Buffs;
using Kestrune.Game.Meta;
using Kestrune.Game.Objects;
using Kestrune.Game.Outcome;
using Kestrune.Game.Presentation;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Players;
using Kestrune.Tests.Support;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Presentation;

/// <summary>
/// The preview of a tap: what it shows is what the game predicts, and then what the tap does;
/// it follows the pointer and the ring; the setting hides it.
/// </summary>
public class TapPreviewTests
{
    private static TapPreview Preview(GameHarness h) => h.Engine.World.Find(TapPreview.ObjectName)!.GetComponent<TapPreview>()!;

    private static UiText Cell(GameHarness h, string part) => h.Engine.World.Find(TapPreview.ObjectName)!.Find("PreviewPill/" + part)!.GetComponent<UiText>()!;

    private static UiText Hud(GameHarness h, string line) => h.Engine.World.Find("UI")!.Find(line)!.GetComponent<UiText>()!;

    /// <summary>
    /// Visibility is asked of the object and its parents and not of the text, since a hidden line
    /// may still hold an old one.
    /// </summary>
    private static bool Shown(UiText text) => text.GameObject.ActiveInHierarchy;

    /// <summary>
    /// The preview is read only after a frame has followed the pointer's move.
    /// </summary>
    private static void Hover(GameHarness h, DungenObjScript obj)
    {
        h.Host.PointerMove(h.CanvasOf(obj));
        h.Host.Frame();
    }

    /// <summary>
    /// Each name must have a case in Lay, which throws on an unknown one, and a case in the test's
    /// switch, which would pass over it in silence.
    /// </summary>
    public static TheoryData<string> Fixtures => ["an enemy's blow", "a lethal tap", "a dodge", "poison at the move start", "coins"];

    /// <summary>Lays out the board for the case and returns the object to tap.</summary>
    private static DungenObjScript Lay(GameHarness h, string fixture)
    {
        h.Bare();
        var player = h.Game.player;
        switch (fixture)
        {
            case "an enemy's blow":
                return h.Enemy(0, 0, 3);
            case "a lethal tap":
                // 2 health against an enemy of 5 makes the end of the run certain.
                player.HP = 2;
                return h.Enemy(1, 1, 5);
            case "a dodge":
                return h.Place<DungenObjScript>(E_DO_TYPE.ENEMY, "盗贼", 2, 0);
            case "poison at the move start":
                // Taking a coin does no harm by itself, so the loss of health in this case comes
                // from the poison alone.
                h.Game.buffManager.AddBuff(Buff_Posion.Take(2), player.GameObject, player.GameObject);
                return h.Place<DO_Coin>(E_DO_TYPE.TREASURE, "金币", 1, 2);
            case "coins":
                return h.Place<DO_Coin>(E_DO_TYPE.TREASURE, "金币", 0, 1);
            default:
                throw new ArgumentException(fixture);
        }
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void The_preview_shows_what_the_game_predicts_and_the_tap_then_does(string fixture)
    {
        using var h = CharacterBoard.Start(0, 0);
        var target = Lay(h, fixture);
        h.Host.Frame();
        var player = h.Game.player;
        // Noted before the tap, because the coins are compared as a gain and the poison case needs
        // the health it started from.
        var (hp, coins) = (player.HP, h.Game.dungenCoin);
        // Predicted apart from the preview and ahead of it, so that the preview is measured
        // against the game's own answer.
        var predicted = TapPreviewSummary.Of(TapOutcomes.Predict(h.Game, target), hp, player.CRYSTAL);
        Assert.True(predicted.Accepted);

        Hover(h, target);
        var preview = Preview(h);
        Assert.Same(target, preview.Target);
        Assert.Equal(predicted, preview.Summary);
        Assert.True(Shown(Hud(h, TapPreview.HpLine)));
        Assert.Equal(PreviewTexts.After(predicted.HealthAfter), Hud(h, TapPreview.HpLine).Text);
        Assert.Equal(PreviewTexts.After(predicted.ArmorAfter), Hud(h, TapPreview.ArmorLine).Text);
        var health = Cell(h, "Health");
        switch (fixture)
        {
            case "an enemy's blow":
                Assert.Equal("-3", health.Text);
                Assert.Equal(TapPreview.Loss, health.Color);
                // The player starts with 10 health: 10 - 3 = 7.
                Assert.Equal("→ 7", Hud(h, TapPreview.HpLine).Text);
                Assert.False(Shown(Cell(h, "Chances")));
                break;
            case "a lethal tap":
                Assert.Equal(PreviewTexts.Lethal, health.Text);
                Assert.Equal(TapPreview.Loss, health.Color);
                Assert.Equal(100, predicted.EndPercent);
                break;
            case "a dodge":
                Assert.Equal("闪避 30%", Cell(h, "Chances").Text);
                Assert.True(Shown(Cell(h, "Chances")));
                // A dodge splits the tap into several outcomes, so health or coins must be a range
                // and not one sure number.
                Assert.False(predicted.Health.Single && predicted.Coins.Single, "a dodge that changes nothing of the tap");
                break;
            case "poison at the move start":
                Assert.Equal("行动开始：中毒 -2", Hud(h, TapPreview.MoveLine).Text);
                Assert.True(Shown(Hud(h, TapPreview.MoveLine)));
                Assert.Equal(TapPreview.Loss, Hud(h, TapPreview.MoveLine).Color);
                // A bite of 2 from 10 health leaves 8. The HUD includes the loss at the move
                // start, while the cells at the object tell only what the tap itself does.
                Assert.Equal($"→ {hp - 2}", Hud(h, TapPreview.HpLine).Text);
                Assert.True(Shown(Cell(h, "Coins")));
                Assert.False(Shown(health), "an unchanged health beside the coins");
                break;
            case "coins":
                Assert.Equal(PreviewTexts.Signed(predicted.Coins), Cell(h, "Coins").Text);
                Assert.True(predicted.Coins.Min > 0);
                Assert.False(Shown(Hud(h, TapPreview.MoveLine)), "a move start that does nothing is not told");
                break;
        }

        h.TapAndMove(target);
        // Waits for either end: the run is over, or control is back and the move check is done.
        // Without the first, the lethal case would wait for control that does not return.
        h.Host.RunUntil(() => h.Game.b_gameover || h.Game.b_control && h.Game.c_checkPlayerMove.IsDone);
        // Holds both ways: a certain end must end the run, and any lower chance in these cases
        // must leave it going.
        Assert.Equal(predicted.EndPercent == 100, h.Game.b_gameover);
        if (h.Game.b_gameover) return;
        // Compared as ranges, because the dodge is left to chance and either result is correct.
        Assert.InRange(player.HP, predicted.HealthAfter.Min, predicted.HealthAfter.Max);
        Assert.InRange(player.ARMOR, predicted.ArmorAfter.Min, predicted.ArmorAfter.Max);
        Assert.InRange(h.Game.dungenCoin - coins, predicted.Coins.Min, predicted.Coins.Max);
    }

    [Fact]
    public void The_ring_shows_its_cell_and_whichever_moved_last_the_pointer_or_the_ring_is_previewed()
    {
        using var h = CharacterBoard.Start(0, 0);
        h.Bare();
        var left = h.Enemy(0, 1, 2);
        var right = h.Enemy(2, 1, 4);
        // A point off the board, so nothing is previewed until the ring or the pointer picks an
        // object.
        h.Host.PointerMove(new Vector2(300, 880));
        h.Host.Frame();
        Assert.Null(Preview(h).Target);

        // The pointer stays where it is; the ring alone must bring up the preview.
        h.Engine.Input.Focus.FocusOn(left.GameObject.GetComponent<BoxCollider2D>()!);
        h.Host.Frame();
        Assert.Same(left, Preview(h).Target);
        Assert.Equal("-2", Cell(h, "Health").Text);

        Hover(h, right);
        Assert.Same(right, Preview(h).Target);
        Assert.Equal("-4", Cell(h, "Health").Text);

        // The pointer still rests on the right enemy, but the ring has moved last and takes the
        // preview over.
        h.Host.PressKey(Key.Right);
        h.Host.Frame();
        Assert.NotSame(left, h.Engine.Input.Focus.FocusedArea?.GameObject.GetComponent<DungenObjScript>());
        // The ring's new place is read from the focus and not assumed, so the test holds wherever
        // the key leads.
        Assert.Same(h.Engine.Input.Focus.FocusedArea!.GameObject.GetComponent<DungenObjScript>(), Preview(h).Target);
    }

    [Fact]
    public void A_preview_at_rest_is_asked_once_and_asked_again_when_the_run_changes()
    {
        using var h = CharacterBoard.Start(0, 0);
        h.Bare();
        var enemy = h.Enemy(0, 0, 3);
        Hover(h, enemy);
        var first = Preview(h).Summary;
        var hud = Hud(h, TapPreview.HpLine).Text;
        for (var i = 0; i < 30; i++) h.Host.Frame();
        // Compares the string instance, not its content: a text put together again would read the
        // same but be another object, so this shows that 30 idle frames did not rebuild it.
        Assert.Same(hud, Hud(h, TapPreview.HpLine).Text);

        // The run changes under a pointer that does not move: the preview follows it.
        enemy.hp = 5;
        h.Game.player.HP = 8;
        h.Host.Frame();
        Assert.NotEqual(first, Preview(h).Summary);
        Assert.Equal("-5", Cell(h, "Health").Text);
        // Both changes count: 8 health less the enemy's 5 leaves 3.
        Assert.Equal("→ 3", Hud(h, TapPreview.HpLine).Text);
    }

    [Fact]
    public void Nothing_is_previewed_over_an_open_panel_while_input_is_closed_or_with_the_setting_off()
    {
        using var h = CharacterBoard.Start(0, 0);
        h.Bare();
        var enemy = h.Enemy(1, 0, 3);
        Hover(h, enemy);
        // Confirms a working preview first, so that its absence below can be put down to the
        // closed input or the setting.
        Assert.True(Preview(h).Summary.Accepted);

        h.Game.b_control = false;
        h.Host.Frame();
        Assert.False(Preview(h).Summary.Accepted);
        Assert.False(Shown(Cell(h, "Health")));
        // The preview must come back by itself, with no new move of the pointer.
        h.Game.b_control = true;
        h.Host.Frame();
        Assert.True(Preview(h).Summary.Accepted);

        // The setting is read while the run goes on, so one frame is enough to hide the preview.
        // It also removes the tap lines from the detail panel, which is why DetailLines gives
        // null.
        GameSettings.SetPreviewTaps(h.Engine.Prefs, false);
        h.Host.Frame();
        Assert.False(Preview(h).Summary.Accepted);
        Assert.False(Shown(Cell(h, "Health")));
        Assert.False(Shown(Hud(h, TapPreview.HpLine)));
        Assert.Null(TapPreview.DetailLines(h.Game, enemy));
        // Opens the details directly, without a long press, as only the text matters here.
        enemy.ShowDungenObjData();
        Assert.DoesNotContain("点击后", h.Game.uIManager.textBackgroundText.Text);
    }

    [Fact]
    public void The_detail_panel_shows_the_same_numbers_under_the_objects_own_text()
    {
        using var h = CharacterBoard.Start(0, 0);
        h.Bare();
        var player = h.Game.player;
        // Poison of 1 gives the panel a move start to tell, next to the thief's own chance to
        // dodge.
        h.Game.buffManager.AddBuff(Buff_Posion.Take(1), player.GameObject, player.GameObject);
        var thief = h.Place<DungenObjScript>(E_DO_TYPE.ENEMY, "盗贼", 1, 1);
        h.Host.Frame();
        // A long press on it, as a player opens the details.
        h.Host.PointerDown(h.CanvasOf(thief));
        // Half a second between press and release makes it a long press, so the thief is not
        // attacked.
        h.Host.Run(0.5f);
        h.Host.PointerUp(h.CanvasOf(thief));
        h.Host.Frame();

        var text = h.Game.uIManager.textBackgroundText.Text;
        Assert.True(h.Game.b_uiActive);
        // The object's own text has to come first, with the lines about the tap after it.
        Assert.StartsWith(thief.DetailText(), text);
        Assert.Contains("点击后：", text);
        Assert.Contains("闪避 30%", text);
        Assert.Contains("行动开始：中毒 -1", text);
        // The panel takes the taps now: the board's own preview stands down.
        Assert.False(Preview(h).Summary.Accepted);
    }
}
