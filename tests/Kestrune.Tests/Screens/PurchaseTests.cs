/*
 * Plays purchases in a headless game started from a prepared save, then compares the world data,
 * the labels and buttons on screen, and the JSON in the save file. Most tests go through the
 * buttons, with Buy also confirming the question; two call the screen's purchase methods directly
 * to reach cases its buttons do not offer. SavesWritten counts log lines, so tests note it once
 * the screen is open and compare it after acting. The last two tests cover refused clicks and the
 * notice shown when coins are short.
 */
using System.Text.Json;
using Kestrune.Game.Presentation;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Tests.Screens;

/// <summary>Unlocking characters and buying upgrades: what is spent, what the screen shows after, and what the file holds.</summary>
public class PurchaseTests
{
    /// <summary>
    /// Reads the file afresh on each call, so call it after the purchase under test. Text that is
    /// not valid JSON throws and fails the test.
    /// </summary>
    private static JsonElement Saved(ScreenDriver s) => JsonDocument.Parse(s.SaveText()).RootElement;

    private static int[] Ints(JsonElement list) => list.EnumerateArray().Select(e => e.GetInt32()).ToArray();

    [Fact]
    public void Buying_the_first_upgrade_marks_it_bought_offers_the_second_and_writes_the_save_at_once()
    {
        using var s = new ScreenDriver(ScreenDriver.Save(coin: 650)).OnCharacterScreen();
        var saves = s.SavesWritten;

        s.Buy(s.UpgradRow(0).Button);

        // 650 less the first price of 100 leaves 550, which still covers the second upgrade at
        // 500; that is why its button is expected to be usable below.
        Assert.Equal(550, s.World.coin);
        Assert.Equal(1, s.World.charcterUpgrads[0]);
        Assert.Equal("550", s.Screen.coinText.Text);
        Assert.Equal("中级", s.Screen.upgradLevelText.Text);
        var first = s.UpgradRow(0);
        Assert.Equal("已解锁", first.ButtonText);
        Assert.False(first.Button.Interactable);
        Assert.False(first.CostShown);
        var second = s.UpgradRow(1);
        var u = s.World.charcterData.charcterUpgrads[0][1];
        Assert.Equal(u.upgradName + "：", second.Title);
        Assert.Equal(u.upgradDetail, second.Detail);
        Assert.Equal("解锁", second.ButtonText);
        Assert.Equal("x500", second.Cost);
        Assert.True(second.CostShown);
        Assert.True(second.Button.Interactable);
        // With one upgrade bought, the third is not yet next in line, so its title stays masked.
        Assert.Equal("???", s.UpgradRow(2).Title);

        // Written by the purchase itself, before anything else happens.
        Assert.Equal(saves + 1, s.SavesWritten);
        var file = Saved(s);
        Assert.Equal(550, file.GetProperty("coin").GetInt32());
        Assert.Equal([1, 0, 0, 0, 0, 0, 0, 0], Ints(file.GetProperty("charcterUpgrads")));
    }

    [Fact]
    public void The_three_upgrades_are_bought_in_order_up_to_master()
    {
        // The prices are 100, 500 and 1000, so 1600 ends at exactly zero and the last purchase is
        // made with coins equal to its price.
        using var s = new ScreenDriver(ScreenDriver.Save(coin: 1600)).OnCharacterScreen();
        // The order matters, because a row's button only becomes usable once the row before it is
        // bought.
        for (var i = 0; i < 3; i++) s.Buy(s.UpgradRow(i).Button);
        Assert.Equal(0, s.World.coin);
        Assert.Equal("大师", s.Screen.upgradLevelText.Text);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal("已解锁", s.UpgradRow(i).ButtonText));
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(s.UpgradRow(i).Button.Interactable));
        Assert.Equal(3, Ints(Saved(s).GetProperty("charcterUpgrads"))[0]);
    }

    [Fact]
    public void A_purchase_past_master_spends_nothing_and_keeps_the_save_readable()
    {
        // Character 0 already has all three upgrades, and 5000 coins rule out a refusal for lack
        // of money.
        using var s = new ScreenDriver(ScreenDriver.Save(coin: 5000, upgrads: [3, 0, 0, 0, 0, 0, 0, 0])).OnCharacterScreen();
        var before = s.SaveText();
        // Called directly because the button of a bought row is disabled and a click would never
        // get this far.
        s.Screen.UnlockCharcterUpgrad(0, 2, 1000);
        Assert.Equal(3, s.World.charcterUpgrads[0]);
        Assert.Equal(5000, s.World.coin);
        Assert.Equal(before, s.SaveText());
    }

    [Fact]
    public void A_row_button_carries_the_upgrade_it_offers()
    {
        // Character 5 has one upgrade, so row 1 is the next in line. Its prices differ from
        // character 0's, which shows that the rows follow the character on show.
        using var s = new ScreenDriver(ScreenDriver.Save(coin: 5000, pick: 5, unlocked: [0, 5], upgrads: [0, 0, 0, 0, 0, 1, 0, 0]))
            .OnCharacterScreen();
        var unlock = s.UpgradRow(1).Unlock;
        // Upgrade ids count from 0, so the second row carries 1.
        Assert.Equal((1, 5, 1500), (unlock.upgradeID, unlock.playerID, unlock.costCoin));
        Assert.Equal(550, s.UpgradRow(0).Unlock.costCoin);
    }

    [Fact]
    public void Unlocking_a_character_spends_its_price_opens_it_for_a_run_and_writes_the_save_at_once()
    {
        using var s = new ScreenDriver(ScreenDriver.Save(coin: 900)).OnCharacterScreen();
        var m = s.Screen;
        s.Click(m.rightButton);

        s.Buy(m.UnlockButton);

        // 900 less the unlock price of 500.
        Assert.Equal(400, s.World.coin);
        Assert.Equal([0, 1], s.World.unlockCharcterIDs);
        Assert.Equal("400", m.coinText.Text);
        Assert.False(s.Shown(m.UnlockButton));
        Assert.True(s.Usable(m.GameStartButton));
        Assert.Equal("初级", m.upgradLevelText.Text);
        Assert.False(m.lockIcon!.ActiveSelf);
        // Its first upgrade is now next in line, but 400 coins do not reach its price.
        Assert.Equal("解锁", s.UpgradRow(0).ButtonText);
        Assert.True(s.UpgradRow(0).CostShown);
        Assert.False(s.UpgradRow(0).Button.Interactable);
        var file = Saved(s);
        Assert.Equal(400, file.GetProperty("coin").GetInt32());
        Assert.Equal([0, 1], Ints(file.GetProperty("unlockCharcterIDs")));
    }

    [Fact]
    public void Unlocking_a_character_that_is_already_unlocked_is_logged_and_changes_nothing()
    {
        using var s = new ScreenDriver(ScreenDriver.Save(coin: 5000)).OnCharacterScreen();
        var file = s.SaveText();
        var saves = s.SavesWritten;

        // The character on show is 0, which the save already unlocks. The screen hides the unlock
        // button in that state, so the method is called directly.
        s.Screen.UnlockPickCharcter();

        Assert.Contains("该角色已经解锁，无需再次解锁", s.Harness.Log.Lines);
        Assert.Equal(5000, s.World.coin);
        Assert.Equal([0], s.World.unlockCharcterIDs);
        // The count catches a rewrite with identical content, which the text comparison after it
        // would miss.
        Assert.Equal(saves, s.SavesWritten);
        Assert.Equal(file, s.SaveText());
    }

    /// <summary>
    /// The short amounts sit one coin below the prices, 499 against 500 and 99 against 100. The
    /// notice is expected only when coins are the one thing in the way.
    /// </summary>
    public static TheoryData<string, int, int, bool> DisabledButtons() => new()
    {
        // what is clicked, the coins held, the character shown, whether "金币不足" is the answer
        { "unlock, too few coins", 499, 1, true },
        { "first upgrade, too few coins", 99, 0, true },
        { "second upgrade, not next in line", 5000, 0, false },
        { "upgrade of a locked character", 5000, 1, false },
        // Coins are short here too, but buying the character comes first.
        { "upgrade of a locked character, too few coins", 0, 1, false },
    };

    [Theory]
    [MemberData(nameof(DisabledButtons))]
    public void A_greyed_button_spends_nothing_and_writes_nothing_and_says_when_coins_are_short(string what, int coins, int shown, bool coinsShort)
    {
        using var s = new ScreenDriver(ScreenDriver.Save(coin: coins)).OnCharacterScreen();
        if (shown == 1) s.Click(s.Screen.rightButton);
        // The last arm serves both locked-character cases, which click the same first row and
        // differ only in the coins held.
        UiButton button = what switch
        {
            "unlock, too few coins" => s.Screen.UnlockButton,
            "first upgrade, too few coins" => s.UpgradRow(0).Button,
            "second upgrade, not next in line" => s.UpgradRow(1).Button,
            _ => s.UpgradRow(0).Button,
        };
        // The button has to be visible yet greyed; a hidden one would make the clicks below prove
        // nothing about greying.
        Assert.True(s.Shown(button), what);
        Assert.False(button.Interactable, what);
        var file = s.SaveText();
        var saves = s.SavesWritten;

        s.Click(button);
        s.Click(button);

        Assert.Equal(coins, s.World.coin);
        Assert.Equal([0], s.World.unlockCharcterIDs);
        Assert.All(s.World.charcterUpgrads, n => Assert.Equal(0, n));
        Assert.Equal(saves, s.SavesWritten);
        Assert.Equal(file, s.SaveText());
        Assert.Equal(coins.ToString(), s.Screen.coinText.Text);
        var notice = s.Screen.coinShortNotice!;
        Assert.Equal(coinsShort, notice.Showing);
        if (!coinsShort) return;
        Assert.Equal("金币不足", notice.Text);
        // Just above the button that was clicked, on the canvas.
        var offset = notice.GameObject.Position - button.GameObject.Position;
        // Y grows downwards, so a negative offset means above the button: at least 20 units up and
        // at most Above, with one unit of tolerance.
        Assert.InRange(offset.Y, -ShortNotice.Above - 1, -20);
        Assert.InRange(MathF.Abs(offset.X), 0, 80);
        Assert.Contains(s.Host.DrawList.Commands, c => c.Kind == DrawKind.Text && c.Text == "金币不足" && c.Color.A > 0.9f);
    }

    [Fact]
    public void The_coin_notice_fades_away_and_goes_with_the_character_it_was_about()
    {
        using var s = new ScreenDriver(ScreenDriver.Save(coin: 99)).OnCharacterScreen();
        var notice = s.Screen.coinShortNotice!;
        s.Click(s.UpgradRow(0).Button);
        Assert.True(notice.Showing);
        // Running for the whole hold time brings the notice to the start of its fade, where its
        // alpha is taken as the reference.
        s.Host.Run(ShortNotice.Hold);
        Assert.True(notice.Showing);
        // Single also checks that the text is drawn exactly once; none or two would throw.
        var fading = s.Host.DrawList.Commands.Single(c => c.Text == "金币不足").Color.A;
        s.Host.Run(ShortNotice.Fade / 2);
        Assert.True(s.Host.DrawList.Commands.Single(c => c.Text == "金币不足").Color.A < fading, "the notice fades");
        // Together with the half already run, this makes one and a half fade times, well past the
        // end.
        s.Host.Run(ShortNotice.Fade);
        Assert.False(notice.Showing);
        Assert.DoesNotContain(s.Host.DrawList.Commands, c => c.Text == "金币不足");

        // The notice must come up again after fading out. This time no time is run before the step
        // to another character, so the step itself has to hide it.
        s.Click(s.UpgradRow(0).Button);
        Assert.True(notice.Showing);
        s.Click(s.Screen.rightButton);
        Assert.False(notice.Showing);
    }
}
