/*
 * Opens the character screen on a chosen save and compares its labels, buttons and upgrade rows
 * with the tables in charcterData. ScreenDriver.Save builds the save, and OnCharacterScreen opens
 * the screen, optionally after a change to the world data such as disabling characters. Tests then
 * click the arrows or call the manager, and read the result from s.Screen for what is shown and
 * from s.World for the pick behind it. Characters have the ids 0 to 7, which also index the save's
 * lists and the tables.
 */
using System.Numerics;
using Kestrune.Game.Meta;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Tests.Screens;

/// <summary>What the character screen shows for a character, and how the arrows step through them.</summary>
public class CharacterScreenTests
{
    /// <summary>
    /// Stands in a row whose upgrade is not revealed. It is compared whole, so the number of marks
    /// matters.
    /// </summary>
    private const string Hidden = "????????????????";

    [Fact]
    public void A_new_save_opens_on_the_first_character_unlocked_at_the_beginner_level()
    {
        using var s = new ScreenDriver().OnCharacterScreen();
        var m = s.Screen;
        var c = s.World.charcterData;

        Assert.Equal(0, s.World.nowPickCharcterID);
        Assert.Same(c.charcterPrefabs[0], s.World.nowPickCharcter);
        Assert.Equal(c.charcterNames[0], m.CharcterName.Text);
        Assert.Equal(c.charcterDetails[0], m.CharcterDetailText.Text);
        Assert.Equal(c.charcterImages[0], m.charcterImage.Sprite);
        Assert.Equal(c.charcterHps[0].ToString(), m.CharcterHpText.Text);
        Assert.Equal(c.charcterMaxArmors[0].ToString(), m.armorText.Text);
        Assert.Equal("初级", m.upgradLevelText.Text);
        // The save counts floors cleared and the label the floor reached, so 0 cleared reads as 1.
        Assert.Equal("最高到达层数:1", m.HighLevelText.Text);
        Assert.Equal("0", m.coinText.Text);
        // The first character has nothing to its left, so that arrow is hidden, not just disabled.
        Assert.False(s.Shown(m.leftButton));
        Assert.True(s.Usable(m.rightButton));
        Assert.False(s.Shown(m.UnlockButton));
        Assert.True(s.Usable(m.GameStartButton));
        Assert.False(m.HelpUIGroup.ActiveSelf);
        Assert.False(m.adGrounp.ActiveSelf);
        Assert.False(m.lockIcon!.ActiveSelf);

        var first = s.UpgradRow(0);
        var u = c.charcterUpgrads[0][0];
        Assert.True(first.Shown);
        Assert.Equal(u.upgradName + "：", first.Title);
        Assert.Equal(u.upgradDetail, first.Detail);
        Assert.Equal("x" + u.coinCost, first.Cost);
        Assert.True(first.CostShown);
        Assert.Equal("解锁", first.ButtonText);
        // No coins yet, so the next upgrade is offered but cannot be bought.
        Assert.False(first.Button.Interactable);
        // Only the next upgrade in line is revealed. The rows behind it keep title, detail and
        // price hidden until the one before is bought.
        for (var i = 1; i < 3; i++)
        {
            var row = s.UpgradRow(i);
            Assert.True(row.Shown);
            Assert.Equal("???", row.Title);
            Assert.Equal(Hidden, row.Detail);
            Assert.Equal("???", row.ButtonText);
            Assert.False(row.Button.Interactable);
            Assert.False(row.CostShown);
        }
    }

    [Fact]
    public void The_screen_object_is_named_for_the_ad_controller_and_the_manager_registers_itself()
    {
        using var s = new ScreenDriver().OnCharacterScreen();
        // Found by this exact spelling, so renaming the object breaks whoever looks it up by name.
        var found = s.Engine.World.Find("PlayerScneManager")?.GetComponent<PlayerSceneManager>();
        Assert.NotNull(found);
        // The static field and the object in the world have to be the same manager, since callers
        // reach it either way.
        Assert.Same(found, PlayerSceneManager.playerSceneManager);
        Assert.Same(s.World, found.worldData);
        Assert.NotNull(found.adGrounp.Find("adDetailText"));
    }

    [Fact]
    public void The_rewarded_video_button_has_its_place_to_itself()
    {
        using var s = new ScreenDriver().OnCharacterScreen();
        // Centre and size of the place, in the order Overlap expects.
        var slot = (PlayerScene.AdButtonCenter, PlayerScene.AdButtonSize);
        var button = s.Engine.World.Find("AdButton")!;
        Assert.Equal(PlayerScene.AdButtonCenter, button.Position);
        var inTheWay = new List<string>();
        foreach (var element in Elements(s.Engine.World.Find("UI")!))
        {
            // The button and its direct children naturally lie in the slot, so they are left out.
            if (element.GameObject == button || element.GameObject.Parent == button) continue;
            // Names are collected instead of failing at the first hit, so the failure lists each
            // element in the way.
            if (Overlap((element.GameObject.Position, element.Size), slot)) inTheWay.Add(element.GameObject.Name);
        }
        Assert.Empty(inTheWay);
    }

    /// <summary>
    /// Two boxes overlap when, on both axes, twice the distance between centres is less than the
    /// sum of the sizes. With widths 10 and 20, centres 14 apart overlap (28 &lt; 30), while 15
    /// apart only touch (30 &lt; 30 is false).
    /// </summary>
    private static bool Overlap((Vector2 c, Vector2 size) a, (Vector2 c, Vector2 size) b) =>
        MathF.Abs(a.c.X - b.c.X) * 2 < a.size.X + b.size.X && MathF.Abs(a.c.Y - b.c.Y) * 2 < a.size.Y + b.size.Y;

    /// <summary>Every element drawn on the screen as it stands (panels that are closed left out).</summary>
    private static IEnumerable<UiElement> Elements(GameObject go)
    {
        // Stops the whole branch, so the children of a closed panel are not visited either.
        if (!go.ActiveInHierarchy) yield break;
        // A text element with no characters draws nothing and so cannot be in the way.
        foreach (var c in go.Components)
            if (c is UiElement e && e is not UiText { Text.Length: 0 }) yield return e;
        // Goes down depth first, giving a parent's own elements before those of its children.
        foreach (var child in go.Children)
            foreach (var e in Elements(child))
                yield return e;
    }

    /// <summary>
    /// The price is 100: 99 coins fall one short and exactly 100 are enough. Even 5000 do not open
    /// the second row, as order counts and not only money.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(5000, true)]
    public void The_next_upgrade_can_be_bought_exactly_when_the_coins_reach_its_price(int coins, bool usable)
    {
        using var s = new ScreenDriver(ScreenDriver.Save(coin: coins)).OnCharacterScreen();
        Assert.Equal(usable, s.UpgradRow(0).Button.Interactable);
        Assert.True(s.UpgradRow(0).CostShown);
        Assert.False(s.UpgradRow(1).Button.Interactable);
    }

    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void A_locked_character_offers_its_price_and_cannot_start_a_run(int coins, bool affordable)
    {
        using var s = new ScreenDriver(ScreenDriver.Save(coin: coins)).OnCharacterScreen();
        var m = s.Screen;
        var price = s.World.charcterData.unlockCoins[1];
        // Pins the price the two rows are built around, so a change in the data fails here and not
        // in a puzzling way further down.
        Assert.Equal(500, price);

        // Browsing to a locked character is allowed and makes it the pick. What the lock stops is
        // starting a run.
        s.Click(m.rightButton);

        Assert.Equal(1, s.World.nowPickCharcterID);
        Assert.Equal(s.World.charcterData.charcterNames[1], s.ShownName);
        Assert.True(s.Shown(m.UnlockButton));
        // The label is the button's first child, so the order of its children matters here.
        Assert.Equal("解锁：" + price + "金币", m.UnlockButton.GameObject.Children[0].GetComponent<UiText>()!.Text);
        Assert.Equal(affordable, m.UnlockButton.Interactable);
        // The start button stays in view but cannot be pressed, unlike the arrows, which
        // disappear.
        Assert.True(s.Shown(m.GameStartButton));
        Assert.False(m.GameStartButton.Interactable);
        Assert.Equal("未解锁", m.upgradLevelText.Text);
        Assert.True(m.lockIcon!.ActiveSelf);
        // A locked character hides all three rows, also the first, which an unlocked one at the
        // beginner level would reveal.
        for (var i = 0; i < 3; i++)
        {
            var row = s.UpgradRow(i);
            Assert.Equal("???", row.Title);
            Assert.Equal(Hidden, row.Detail);
            Assert.Equal("???", row.ButtonText);
            Assert.False(row.Button.Interactable);
            Assert.False(row.CostShown);
        }
    }

    /// <summary>
    /// Upgrades bought, level name and the three button texts. With 1 bought, row 0 reads as owned,
    /// row 1 is on offer and row 2 stays hidden.
    /// </summary>
    public static TheoryData<int, string, string[]> Levels() => new()
    {
        { 0, "初级", ["解锁", "???", "???"] },
        { 1, "中级", ["已解锁", "解锁", "???"] },
        { 2, "高级", ["已解锁", "已解锁", "解锁"] },
        { 3, "大师", ["已解锁", "已解锁", "已解锁"] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_names_the_upgrades_bought_and_only_the_next_one_is_offered(int bought, string level, string[] buttons)
    {
        // The count sits at index 3 of the list, the character's id. That id must also be among
        // the unlocked ones, or the rows would be hidden as for a locked character.
        using var s = new ScreenDriver(ScreenDriver.Save(coin: 10000, pick: 3, unlocked: [0, 3], upgrads: [0, 0, 0, bought, 0, 0, 0, 0]))
            .OnCharacterScreen();
        Assert.Equal(3, s.World.nowPickCharcterID);
        Assert.Equal(level, s.Screen.upgradLevelText.Text);
        var table = s.World.charcterData.charcterUpgrads[3];
        for (var i = 0; i < 3; i++)
        {
            var row = s.UpgradRow(i);
            Assert.Equal(buttons[i], row.ButtonText);
            // Rich enough for anything: only the next in line is clickable, and only it shows a cost.
            Assert.Equal(i == bought, row.Button.Interactable);
            Assert.Equal(i == bought, row.CostShown);
            // Titles show for bought rows and for the next one: with 1 bought, rows 0 and 1 are
            // named and row 2 is not.
            Assert.Equal(i <= bought ? table[i].upgradName + "：" : "???", row.Title);
        }
    }

    [Fact]
    public void The_last_character_has_no_upgrades_and_shows_no_rows()
    {
        using var s = new ScreenDriver(ScreenDriver.Save(pick: 7, unlocked: [0, 7])).OnCharacterScreen();
        Assert.Equal(7, s.World.nowPickCharcterID);
        for (var i = 0; i < 3; i++) Assert.False(s.UpgradRow(i).Shown);
        // Having no upgrades does not keep an unlocked character from starting a run.
        Assert.True(s.Usable(s.Screen.GameStartButton));
        Assert.False(s.Shown(s.Screen.rightButton));

        // Stepping back to a character with upgrades brings the rows back.
        s.Click(s.Screen.leftButton);
        // Character 6 is locked in this save, yet its rows are shown, with their contents hidden.
        // Only a character without upgrades loses the rows themselves.
        Assert.Equal(6, s.World.nowPickCharcterID);
        for (var i = 0; i < 3; i++) Assert.True(s.UpgradRow(i).Shown);
    }

    [Fact]
    public void The_saved_pick_opens_with_its_own_best_floor()
    {
        // Index 5 holds 17 cleared floors, shown as 18. The 3 at index 0 would read as 4, so a
        // label taken from the wrong character is noticed.
        using var s = new ScreenDriver(ScreenDriver.Save(pick: 5, unlocked: [0, 5], best: [3, 0, 0, 0, 0, 17, 0, 0])).OnCharacterScreen();
        Assert.Equal(s.World.charcterData.charcterNames[5], s.ShownName);
        Assert.Equal("最高到达层数:18", s.Screen.HighLevelText.Text);
        Assert.True(s.Shown(s.Screen.leftButton));
        Assert.True(s.Shown(s.Screen.rightButton));
    }

    [Fact]
    public void A_saved_pick_that_is_now_disabled_falls_back_to_the_first_usable_character_and_is_skipped_when_stepping()
    {
        // The save picks an unlocked character, and disabling it overrides both the pick and the
        // unlock.
        using var s = new ScreenDriver(ScreenDriver.Save(pick: 3, unlocked: [0, 3])).OnCharacterScreen(w => w.charcterData.disableCharcterIds = [3]);
        var m = s.Screen;
        Assert.Equal([0, 1, 2, 4, 5, 6, 7], m.useableCharcterIDs);
        Assert.Equal(0, s.World.nowPickCharcterID);
        Assert.Equal(s.World.charcterData.charcterNames[0], s.ShownName);

        s.Click(m.rightButton);
        s.Click(m.rightButton);
        Assert.Equal(2, s.World.nowPickCharcterID);
        // The step moves along the list of usable ids, where 4 follows 2, and does not simply add
        // one to the id.
        s.Click(m.rightButton);
        Assert.Equal(4, s.World.nowPickCharcterID);
    }

    [Fact]
    public void With_one_usable_character_both_arrows_are_hidden()
    {
        // Only id 0 remains, which is both the first and the last of the list.
        using var s = new ScreenDriver().OnCharacterScreen(w => w.charcterData.disableCharcterIds = [1, 2, 3, 4, 5, 6, 7]);
        Assert.False(s.Shown(s.Screen.leftButton));
        Assert.False(s.Shown(s.Screen.rightButton));
    }

    [Fact]
    public void The_arrows_step_through_every_character_and_hide_at_the_ends()
    {
        using var s = new ScreenDriver().OnCharacterScreen();
        var m = s.Screen;
        var names = s.World.charcterData.charcterNames;
        var seen = new List<string> { s.ShownName };
        while (s.Shown(m.rightButton))
        {
            s.Click(m.rightButton);
            seen.Add(s.ShownName);
            // After one step to the right there is a character to go back to, so the left arrow
            // must be there at each stop.
            Assert.True(s.Shown(m.leftButton));
        }
        // Compares the names in order, so a character skipped, repeated or out of place fails.
        Assert.Equal(names, seen);
        Assert.Equal(7, s.World.nowPickCharcterID);

        // A click where the hidden arrow was does nothing.
        s.Click(m.rightButton);
        Assert.Equal(7, s.World.nowPickCharcterID);
        while (s.Shown(m.leftButton)) s.Click(m.leftButton);
        Assert.Equal(0, s.World.nowPickCharcterID);
    }

    [Fact]
    public void Choosing_only_changes_the_pick_in_memory_the_save_keeps_it_until_a_run_starts()
    {
        using var s = new ScreenDriver().OnCharacterScreen();
        var before = s.SaveText();
        s.Click(s.Screen.rightButton);
        s.Click(s.Screen.rightButton);
        Assert.Equal(2, s.World.nowPickCharcterID);
        // The two steps changed the pick in memory while the save text stayed as it was.
        Assert.Equal(before, s.SaveText());
    }

    /// <summary>
    /// The first id past the end, as the last is 7, and the first below the start.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void Choosing_a_character_that_does_not_exist_is_logged_and_changes_nothing(int id)
    {
        using var s = new ScreenDriver().OnCharacterScreen();
        // Moves to character 1 first. From character 0, a refused choice would look the same as a
        // fallback to the first one.
        s.Click(s.Screen.rightButton);
        var name = s.ShownName;

        s.Screen.ChooseCharcter(id);

        Assert.Contains("没有该编号的角色,无法选择该角色:" + id, s.Harness.Log.Lines);
        Assert.Equal(1, s.World.nowPickCharcterID);
        Assert.Same(s.World.charcterData.charcterPrefabs[1], s.World.nowPickCharcter);
        Assert.Equal(name, s.ShownName);
    }

    /// <summary>
    /// The steps lead to -1, 8 and 8, each outside 0 to 7. The last row shows that a long step is
    /// refused whole and not cut short at the end of the list.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(7, 1)]
    [InlineData(3, 5)]
    public void A_step_past_either_end_of_the_list_does_nothing(int from, int step)
    {
        // Keeps id 0 from appearing twice in the unlocked list when the starting character is 0
        // itself.
        using var s = new ScreenDriver(ScreenDriver.Save(pick: from, unlocked: from == 0 ? [0] : [0, from])).OnCharacterScreen();
        // Calls the manager directly, because at either end the arrow for such a step is hidden
        // and cannot be clicked.
        s.Screen.nextCharcter(step);
        Assert.Equal(from, s.World.nowPickCharcterID);
    }
}
