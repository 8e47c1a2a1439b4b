/*
 * Starts seeded runs in a GameHarness and checks that the widgets held by UIManager show the state
 * of the run: counters, tap icons, the portrait, the detail panels, the next-floor bar and the end
 * panel. A test changes the state by tapping, by setting fields on the player or the game, or by
 * calling UIManager directly, and then compares texts, sprites and active flags. Most tests first
 * wait in UntilControl; the one on the floor bar samples frames earlier. The layout tests turn
 * world positions into canvas pixels, where Y grows downwards.
 */
using Kestrune.Game.Objects;
using Kestrune.Game.Presentation;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Tests.Presentation;

public class HudTests
{
    /// <summary>
    /// Sprites come in child order, so entry 0 belongs to the first tap of the floor and the array
    /// can be compared whole.
    /// </summary>
    private static string[] Icons(UIManager ui) =>
        ui.moveIconGrouup.Children.Select(c => c.GetComponent<UiImage>()!.Sprite!).ToArray();

    /// <summary>
    /// Looks the child up by name below the panel; a missing child, or one without a UiText, throws
    /// and so fails the test.
    /// </summary>
    private static string Text(GameObject panel, string child) => panel.Find(child)!.GetComponent<UiText>()!.Text;

    [Fact]
    public void The_numbers_change_after_taps()
    {
        using var h = new GameHarness(seed: 131).UntilControl();
        var game = h.Game;
        var ui = game.uIManager;
        var p = game.player;
        // MAXHP stands on both sides of the slash, so this also requires that the run starts at
        // full health.
        Assert.Equal($"{p.MAXHP}/{p.MAXHP}", ui.text_playerHP.Text);
        Assert.Equal($"0/{p.MAXARMOR}", ui.text_armorNum.Text);
        Assert.Equal("0", ui.text_crystalNum.Text);
        Assert.Equal("0", ui.text_CollectCoin.Text);
        Assert.Equal("1", ui.text_dungenRound.Text);
        Assert.All(Icons(ui), s => Assert.Equal(ui.moveIcon1, s));

        var enemy = h.Board.OfType<DO_EnemyScipt>().First();
        // With 2 health left, this enemy costs the player exactly 2 and pays out its crystals and
        // coins on the same tap. Both counters began at 0, so the texts can be compared with the
        // enemy's own amounts.
        enemy.hp = 2;
        h.Tap(enemy);
        Assert.Equal($"{p.MAXHP - 2}/{p.MAXHP}", ui.text_playerHP.Text);
        Assert.Equal(enemy.crystalNum.ToString(), ui.text_crystalNum.Text);
        Assert.Equal(enemy.coinNum.ToString(), ui.text_CollectCoin.Text);
        Assert.Equal([ui.moveIcon2, ui.moveIcon1, ui.moveIcon1, ui.moveIcon1, ui.moveIcon1], Icons(ui));

        // The first tap's move has to finish before the next tap. Which object TapSafest picks
        // doesn't matter here, only that it counts as the second tap.
        h.UntilSettled();
        h.TapSafest();
        Assert.Equal([ui.moveIcon2, ui.moveIcon2, ui.moveIcon1, ui.moveIcon1, ui.moveIcon1], Icons(ui));

        // Two icons are spent at this point, so the check after the new floor proves that they are
        // reset and not merely still unused.
        h.Immortal().ClearFloor();
        Assert.Equal("2", ui.text_dungenRound.Text);
        Assert.All(Icons(ui), s => Assert.Equal(ui.moveIcon1, s));
    }

    [Theory]
    [InlineData(true, true, "7/10", "1/3")]
    [InlineData(false, true, "7", "1/3")]
    [InlineData(true, false, "7/10", "1")]
    public void Health_and_armour_show_their_maximum_only_when_they_have_one(bool hasMaxHp, bool hasMaxArmor, string hp, string armour)
    {
        using var h = new GameHarness(seed: 132).UntilControl();
        var p = h.Game.player;
        p.MAXARMOR = 3;
        p.ARMOR = 1;
        p.HP = 7;
        p.hasMaxHp = hasMaxHp;
        p.hasMaxArmor = hasMaxArmor;
        // Called once all five values are in place, so that the texts are written from the
        // complete combination of this row.
        h.Game.UpdatePlayerData();
        // MAXHP is not set by the test, yet the expected "7/10" relies on it; this check separates
        // a changed starting maximum from a wrong text.
        Assert.Equal(10, p.MAXHP);
        Assert.Equal(hp, h.Game.uIManager.text_playerHP.Text);
        Assert.Equal(armour, h.Game.uIManager.text_armorNum.Text);
    }

    [Fact]
    public void There_is_one_tap_icon_per_counted_tap_of_a_floor_numbered_from_one()
    {
        using var h = new GameHarness(seed: 133).UntilControl();
        var icons = h.Game.uIManager.moveIconGrouup.Children;
        // Icon count and taps needed per floor must agree, or the row would fill too early or
        // never.
        Assert.Equal(h.Game.nextRoundNeedNum, icons.Count);
        // IDs start at 1 and follow child order: five icons must read 1, 2, 3, 4, 5.
        Assert.Equal(Enumerable.Range(1, icons.Count), icons.Select(i => i.GetComponent<MoveIcon>()!.ID));
        // In one row, left to right, inside the canvas.
        Assert.True(icons.Zip(icons.Skip(1)).All(pair => pair.First.Position.X < pair.Second.Position.X));
        // On a canvas 540 wide this leaves 20 pixels free on each side of the icon centres.
        Assert.All(icons, i => Assert.InRange(i.Position.X, 20, 520));
    }

    [Fact]
    public void The_portrait_is_the_picked_character_and_tapping_it_opens_the_character_panel_with_the_bought_upgrades()
    {
        using var h = new GameHarness(seed: 134).UntilControl();
        var game = h.Game;
        var ui = game.uIManager;
        var world = game.worldData;
        var id = world.nowPickCharcterID;
        var catalogue = world.charcterData;
        Assert.Equal(catalogue.charcterImages[id], ui.playerImage.Sprite);
        // Set before the panel is opened, because the text is read from the opened panel; 2 bought
        // upgrades must list ups[0] and ups[1], parted by a blank line.
        world.charcterUpgrads[id] = 2;
        var buff = new HookBuff("测试状态");
        game.buffManager.AddBuff(buff, null, game.player.GameObject);
        // Has to be on before the click: opening the panel then logs the player's buffs, and the
        // log line checked below must name the HookBuff added above.
        game.debugManager.debug_Buff_Trigger = true;

        h.Host.Click(ui.playerImage.GameObject.Position);

        Assert.True(game.b_uiActive);
        Assert.True(ui.PlayerDataGroup.ActiveSelf);
        Assert.True(ui.textBackground_Black.ActiveSelf);
        Assert.Equal(catalogue.charcterNames[id], Text(ui.PlayerDataGroup, "PlayerName"));
        Assert.Equal(catalogue.charcterDetails[id], Text(ui.PlayerDataGroup, "PlayerDetail"));
        var ups = catalogue.charcterUpgrads[id];
        Assert.Equal(
            $"<color=#006D3C><b>{ups[0].upgradName}:</b></color>{ups[0].upgradDetail}\n\n<color=#006D3C><b>{ups[1].upgradName}:</b></color>{ups[1].upgradDetail}",
            Text(ui.PlayerDataGroup, "PlayerUpgrad"));
        Assert.Contains("玩家的buff:测试状态(激活)   ", h.Log.Lines);

        // Taps on the board are refused while it is open; the backdrop closes it.
        var obj = h.Board[0];
        h.Tap(obj);
        Assert.Equal(0, game.NowRoundClickNum);
        // Panel, backdrop and b_uiActive must go together; a flag left set would say that a panel
        // is still open.
        h.Host.Click(new System.Numerics.Vector2(270, 900));
        Assert.False(ui.PlayerDataGroup.ActiveSelf);
        Assert.False(ui.textBackground_Black.ActiveSelf);
        Assert.False(game.b_uiActive);
    }

    [Fact]
    public void A_character_without_upgrades_has_an_empty_upgrade_text()
    {
        using var h = new GameHarness(seed: 135).UntilControl();
        var ui = h.Game.uIManager;
        ui.ShowPlayerDetail();
        Assert.Equal("", Text(ui.PlayerDataGroup, "PlayerUpgrad"));
    }

    [Fact]
    public void A_long_press_opens_the_object_panel_and_closes_the_character_panel()
    {
        // Frames of 0.1 s turn the five rest frames below into a press of half a second, which
        // opens the details instead of tapping the object.
        using var h = new GameHarness(seed: 136, frameSeconds: 0.1f).UntilControl();
        var game = h.Game;
        var ui = game.uIManager;
        // Opening and closing the character panel first makes the long press start from a panel
        // that has been used, not from a fresh one.
        ui.ShowPlayerDetail();
        ui.HidePlayerDetail();
        var obj = h.Board.OfType<DO_EnemyScipt>().First();
        h.Host.TapWorld(obj.Position, restFrames: 5);
        Assert.True(game.b_uiActive);
        Assert.True(ui.textBackground.ActiveSelf);
        Assert.Equal(obj.DO_ShowName, ui.textBackgroundNameText.Text);
        // The object's own text, then what a tap on it would do.
        Assert.StartsWith(obj.DO_detail + "\n", ui.textBackgroundText.Text);
        Assert.Contains("点击后：", ui.textBackgroundText.Text);
        // Still on the board, so the long press was not also taken as a tap.
        Assert.Contains(obj, h.Board);

        // The two panels replace each other, and both directions are checked. b_uiActive must
        // survive the swap, as one of them is still open.
        ui.ShowPlayerDetail();
        Assert.False(ui.textBackground.ActiveSelf);
        Assert.False(ui.textBackgroundText.GameObject.ActiveSelf);
        Assert.True(ui.PlayerDataGroup.ActiveSelf);
        ui.ShowDungenObjDetail("说明", "名字", []);
        Assert.False(ui.PlayerDataGroup.ActiveSelf);
        Assert.True(game.b_uiActive);
    }

    [Fact]
    public void The_next_floor_bar_sweeps_in_half_a_second_when_a_floor_is_filled_and_snaps_back()
    {
        using var h = new GameHarness(seed: 137);
        // Stops as soon as the floor has objects instead of waiting for control, so that sampling
        // begins together with the sweep.
        Assert.True(h.Host.RunUntil(() => Kestrune.Game.Run.GameManager.gameManager is { } g && g.gameObjectManager.dungenObjList.Count > 0));
        var slider = h.Game.uIManager.NextRoundSlider;
        var values = new List<float>();
        for (var i = 0; i < 45; i++)
        {
            // Read before the frame is run, so index i holds the value after i frames and
            // FindIndex below gives a frame count.
            values.Add(slider.Value);
            h.Host.Frame();
        }
        Assert.True(values.Max() > 0.9f);
        var full = values.FindIndex(v => v > 0.95f);
        // Half a second is 30 frames at 60 a second. A steady sweep passes 0.95 a little earlier,
        // at about 28.5, and the range leaves room on both sides.
        Assert.InRange(full, 26, 32);
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void The_end_panel_of_a_record_run_appends_the_record_mark()
    {
        using var h = new GameHarness(seed: 138).UntilControl();
        var game = h.Game;
        // The panel shows one less than Round, so 12 must read as 11; newHighLevel adds the mark
        // behind it.
        game.Round = 12;
        game.newHighLevel = true;
        game.CollectCoin(17, false, default);
        game.uIManager.ShowGameOverUI();
        var panel = game.uIManager.GameOverUIGroup;
        Assert.True(panel.ActiveSelf);
        Assert.Equal("11(新纪录！)", Text(panel, "roundText"));
        Assert.Equal("17", Text(panel, "coinText"));
    }

    [Fact]
    public void Numbers_on_enemies_are_drawn_large_enough_to_read_at_540_by_960()
    {
        using var h = new GameHarness(seed: 139).UntilControl();
        h.Host.Frame();
        foreach (var enemy in h.Board.OfType<DO_EnemyScipt>())
        {
            var text = enemy.GameObject.Find("ButtomData/ValueText")!.GetComponent<TextMesh>()!;
            // Single fails both when the text is not drawn and when it is drawn twice.
            var cmd = h.Host.DrawList.Commands.Single(c => c.Source == text);
            Assert.Equal(enemy.hp.ToString(), cmd.Text);
            Assert.True(cmd.FontSize >= 36, $"{cmd.FontSize} px");
            Assert.True(cmd.Color2.A > 0, "no outline");
            // Inside the object's own cell.
            var centre = h.Host.WorldToCanvas(enemy.Position);
            // Offsets from 0 to 75 put the number in the lower right quarter of a cell that
            // reaches 75 pixels from its centre.
            Assert.InRange(cmd.Center.X - centre.X, 0, 75);
            Assert.InRange(cmd.Center.Y - centre.Y, 0, 75);
        }
    }

    [Fact]
    public void The_HUD_panels_sit_inside_the_canvas_and_clear_of_the_board()
    {
        using var h = new GameHarness(seed: 140).UntilControl();
        var game = h.Game;
        var ui = game.uIManager;
        // The smallest Y is the top row; half a cell, 75 pixels, leads from its centre to the
        // board's upper edge, and likewise to the lower edge below.
        var top = h.Board.Min(o => h.Host.WorldToCanvas(o.Position).Y) - 75;
        var bottom = h.Board.Max(o => h.Host.WorldToCanvas(o.Position).Y) + 75;
        Assert.True(ui.NextRoundSlider.GameObject.Position.Y + 10 < top);
        Assert.True(ui.moveIconGrouup.Position.Y + 21 < top);
        Assert.True(ui.text_playerHP.GameObject.Position.Y - 24 > bottom);
        Assert.True(ui.playerImage.GameObject.Position.Y - 66 > bottom);
        // Centres from 75 to 465 keep whole cells on the canvas: 75 - 75 = 0 and 465 + 75 = 540.
        Assert.All(h.Board, o => Assert.InRange(h.Host.WorldToCanvas(o.Position).X, 75, 465));
    }
}
