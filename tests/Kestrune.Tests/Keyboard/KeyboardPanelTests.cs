using Kestrune.Game.Meta;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Players;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;
using static Kestrune.Game.Objects.DungenObjScript;
using static Kestrune.Tests.Keyboard.KeyboardPlayTests;

namespace Kestrune.Tests.Keyboard;

/// <summary>
/// The run's panels with keys only: the character panel from the portrait, the altar page's
/// buttons and the end panel after a victory. No pointer event anywhere, so each path fails
/// when the ring cannot reach a control or Enter does not press it.
/// </summary>
public class KeyboardPanelTests
{
    /// <summary>Walks the ring with arrow keys onto the button (or clickable backdrop) of the object.</summary>
    private static void WalkToButton(GameHarness h, GameObject target)
    {
        var seen = new Dictionary<System.Numerics.Vector2, int>();
        for (var guard = 0; guard < 16 && Focus(h).FocusedElement?.GameObject != target; guard++)
        {
            if (Focus(h).Ring is not { } ring)
            {
                Stroke(h, Key.Up);
                continue;
            }
            Stroke(h, Toward(ring.Center, target.Position, seen));
        }
        Assert.True(Focus(h).FocusedElement?.GameObject == target,
            $"the ring should be on {target.Name}, is on {Focus(h).Ring?.Target.GameObject.Name} at {Focus(h).Ring?.Center}");
    }

    /// <summary>A cell's object tapped by walking the ring to it and pressing Enter.</summary>
    private static void KeyTap(GameHarness h, DungenObjScript obj)
    {
        WalkTo(h, obj);
        Stroke(h, Key.Enter);
    }

    public static TheoryData<Key> CloseKeys => new() { Key.Enter, Key.Space, Key.Escape };

    [Theory]
    [MemberData(nameof(CloseKeys))]
    public void The_portrait_opens_the_character_panel_and_a_key_closes_it(Key close)
    {
        using var h = new GameHarness(seed: 5, debug: false).UntilControl();
        var ui = h.Game.uIManager;
        WalkToButton(h, ui.playerImage.GameObject);
        Stroke(h, Key.Enter);
        Assert.True(ui.PlayerDataGroup.ActiveSelf);
        Assert.Equal(h.Game.worldData.charcterData.charcterNames[h.Game.worldData.nowPickCharcterID],
            ui.PlayerDataGroup.Find("PlayerName")!.GetComponent<UiText>()!.Text);

        Stroke(h, close);
        Assert.False(ui.PlayerDataGroup.ActiveSelf);
        Assert.False(ui.textBackground_Black.ActiveSelf);
        // The panel's opening and closing cost no tap, and the ring is back on the portrait.
        Assert.Equal(0, h.Game.NowRoundClickNum);
        Assert.Same(ui.playerImage.GameObject, Focus(h).FocusedElement?.GameObject);
    }

    /// <summary>The adventurer on a bare board, with an altar at the middle opened by keys.</summary>
    private static GameHarness AtAltar(string[] names, int[] prices, int crystals)
    {
        var h = CharacterBoard.Start(0, 0).Bare();
        // As a player runs it: with --debug some letters are the developer's.
        h.Engine.DebugMode = false;
        var catalogue = h.Game.worldData.altarblessData;
        catalogue.blessNames = names;
        catalogue.blessDetails = names.Select(n => n + "的说明").ToArray();
        catalogue.blessSpends = prices;
        h.Game.player.CRYSTAL = crystals;
        var altar = h.Place<DO_Altar>(E_DO_TYPE.SPECIAL, "祭坛", 1, 1);
        KeyTap(h, altar);
        h.Host.Frame();
        Assert.True(h.Game.uIManager.AltarGroup!.ActiveSelf);
        return h;
    }

    private static GameObject Offer(GameHarness h, string name) =>
        h.Game.uIManager.AltarGroup!.Children.Single(p => p.Name == "Altar_PageGroup" && p.ActiveSelf
            && p.Find("Title")!.GetComponent<UiText>()!.Text == name + ":").Find("ChooseButton")!;

    [Theory]
    // the offer bought, its price; the others cost more than is left
    [InlineData("护甲强化", 3)]
    [InlineData("财富", 2)]
    public void Enter_on_an_offers_button_buys_it_and_closes_the_page(string name, int price)
    {
        using var h = AtAltar(["护甲强化", "健康", "财富"], [3, 9, 2], crystals: 3);
        var game = h.Game;
        // The greyed offer can be focused, but Enter on it buys nothing.
        WalkToButton(h, Offer(h, "健康"));
        Stroke(h, Key.Enter);
        Assert.True(game.uIManager.AltarGroup!.ActiveSelf);
        Assert.Equal(3, game.player.CRYSTAL);

        WalkToButton(h, Offer(h, name));
        Assert.Equal("接受祝福", Offer(h, name).Find("Text")!.GetComponent<UiText>()!.Text);
        Stroke(h, Key.Enter);

        Assert.Equal(3 - price, game.player.CRYSTAL);
        Assert.False(game.uIManager.AltarGroup.ActiveSelf);
        Assert.Equal([name], game.worldData.altarblessData.usedBlessList);
        Assert.Equal(1, game.NowRoundClickNum);
        h.UntilSettled();
        Assert.DoesNotContain(h.Board, o => o is DO_Altar);
    }

    [Fact]
    public void Enter_on_leave_closes_the_page_at_no_crystal_uses_the_altar_up_and_keys_play_on()
    {
        using var h = AtAltar(["护甲强化", "健康", "财富"], [1, 1, 1], crystals: 3);
        var game = h.Game;
        var close = game.uIManager.AltarGroup!.Find("Altar_Close")!;
        Assert.Equal("离开祭坛", close.Find("Text")!.GetComponent<UiText>()!.Text);
        WalkToButton(h, close);
        Stroke(h, Key.Enter);

        Assert.False(game.uIManager.AltarGroup.ActiveSelf);
        Assert.Equal(3, game.player.CRYSTAL);
        Assert.Empty(game.worldData.altarblessData.usedBlessList);
        Assert.Equal(1, game.NowRoundClickNum);
        h.UntilSettled();
        // The altar is gone, and the ring walks the board again.
        Assert.DoesNotContain(h.Board, o => o is DO_Altar);
        WalkTo(h, h.At(0, 0));
        WalkTo(h, h.At(2, 2));
    }

    /// <summary>Floor 100 played to its end with keys: the end panel of a victory.</summary>
    private static GameHarness Victory(ulong seed)
    {
        var h = new GameHarness(seed: seed, debug: false).UntilControl().Immortal();
        var game = h.Game;
        game.Round = 100;
        for (var guard = 0; guard < 40 && !game.b_gameover; guard++)
        {
            if (!game.b_control || h.Board.Count == 0)
            {
                h.Host.Frame();
                continue;
            }
            KeyTap(h, h.Safest());
            h.UntilSettled();
        }
        Assert.True(game.b_gameover);
        Assert.True(game.uIManager.GameOverUIGroup.ActiveSelf);
        return h;
    }

    [Theory]
    [InlineData("RestartButton", "再来一局")]
    [InlineData("ExitButton", "返回")]
    public void The_victory_panels_buttons_are_reached_and_pressed_by_keys(string button, string label)
    {
        using var h = Victory(seed: 94);
        var old = h.Game;
        var target = old.uIManager.GameOverUIGroup.Find(button)!;
        Assert.Equal(label, target.Find("Text")!.GetComponent<UiText>()!.Text);
        // Only the panel's buttons are in reach: not the portrait or the HUD's exit under its backdrop.
        WalkToButton(h, target);
        foreach (var key in new[] { Key.Left, Key.Right, Key.Up, Key.Down })
        {
            Stroke(h, key);
            Assert.Equal(old.uIManager.GameOverUIGroup, Focus(h).FocusedElement?.GameObject.Parent);
        }
        WalkToButton(h, target);
        Stroke(h, Key.Enter);

        if (button == "RestartButton")
        {
            Assert.Equal(GameScene.Name, h.Engine.Scenes.ActiveScene);
            Assert.Equal(1, h.Engine.Scenes.RestartCount);
            Assert.False(old.b_gameover);
            h.UntilControl();
            Assert.Equal(1, h.Game.Round);
        }
        else
        {
            Assert.Equal(PlayerScene.Name, h.Engine.Scenes.ActiveScene);
            Assert.Null(GameManager.gameManager);
        }
    }
}
