/*
 * Drives the buy-or-cancel question on the character screen in a headless game and checks coins,
 * ownership and the save file around it. Open prepares the screen and returns the button to press
 * with the price and name the question should show; Reply answers by mouse or keyboard, and Bought
 * reads the world data for the outcome. The theory asks twice in one session, cancelling first and
 * accepting second, so the cancel must leave the offer usable. The other tests cover keyboard
 * focus while the question is open and the text for a character without upgrades.
 */
using Kestrune.Game.Meta;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Tests.Screens;

/// <summary>
/// Unlocking a character or buying an upgrade asks first: what it costs and the coins left after
/// it. 确定 (or Enter) buys, 取消 (or Escape) leaves everything as it was.
/// </summary>
public class PurchaseQuestionTests
{
    /// <summary>The two offers: character 1's unlock (800 coins) and character 0's first upgrade (100 coins).</summary>
    public enum Offer { Unlock, Upgrad }

    /// <summary>How the question is answered.</summary>
    public enum Answer { Click, Key }

    /// <summary>
    /// The caller owns the returned driver and must dispose it. The save picks character 0, so the
    /// upgrade is already on show, while the unlock needs one step right to character 1.
    /// </summary>
    private static (ScreenDriver S, UiButton Button, int Cost, string What) Open(Offer offer, int coin)
    {
        var s = new ScreenDriver(ScreenDriver.Save(coin: coin)).OnCharacterScreen();
        var data = s.World.charcterData;
        if (offer == Offer.Upgrad) return (s, s.UpgradRow(0).Button, data.charcterUpgrads[0][0].coinCost, data.charcterUpgrads[0][0].upgradName);
        s.Click(s.Screen.rightButton);
        return (s, s.Screen.UnlockButton, data.unlockCoins[1], data.charcterNames[1]);
    }

    private static bool Bought(ScreenDriver s, Offer offer) =>
        offer == Offer.Unlock ? s.World.unlockCharcterIDs.Contains(1) : s.World.charcterUpgrads[0] == 1;

    private static void Reply(ScreenDriver s, bool yes, Answer how)
    {
        if (how == Answer.Key) s.Press(yes ? Key.Enter : Key.Escape);
        else s.Click(yes ? s.Screen.purchaseOk : s.Screen.purchaseCancel);
    }

    [Theory]
    [InlineData(Offer.Unlock, Answer.Click)]
    [InlineData(Offer.Unlock, Answer.Key)]
    [InlineData(Offer.Upgrad, Answer.Click)]
    [InlineData(Offer.Upgrad, Answer.Key)]
    public void The_question_names_the_price_and_what_is_left_cancel_keeps_the_coins_and_ok_buys(Offer offer, Answer how)
    {
        const int coin = 1000;
        var (s, button, cost, what) = Open(offer, coin);
        using var _ = s;
        var m = s.Screen;
        // Taken once the screen is open, so anything written while opening it is not mistaken for
        // an effect of the question.
        var file = s.SaveText();

        s.Click(button);
        Assert.True(m.PurchaseAsked);
        Assert.Equal(offer == Offer.Unlock ? PlayerSceneManager.UnlockQuestion : PlayerSceneManager.UpgradQuestion, m.purchaseTitle.Text);
        Assert.Equal(what, m.purchaseWhat.Text);
        Assert.Equal($"花费 {cost} 金币", m.purchaseCost.Text);
        Assert.Equal($"购买后剩余 {coin - cost} 金币", m.purchaseLeft.Text);
        // Asking spends nothing.
        Assert.Equal(coin, s.World.coin);
        Assert.False(Bought(s, offer));

        Reply(s, yes: false, how);
        Assert.False(m.PurchaseAsked);
        Assert.Equal(coin, s.World.coin);
        Assert.Equal(coin.ToString(), m.coinText.Text);
        Assert.False(Bought(s, offer));
        // Compares the whole text, so a change to any saved field would fail here, not just a
        // change to the coins.
        Assert.Equal(file, s.SaveText());

        s.Click(button);
        Reply(s, yes: true, how);
        Assert.False(m.PurchaseAsked);
        Assert.Equal(coin - cost, s.World.coin);
        Assert.True(Bought(s, offer));
        Assert.Contains($"\"coin\":{coin - cost}", s.SaveText());
    }

    [Fact]
    public void While_the_question_is_open_the_screens_keys_do_nothing_else_and_the_ring_reaches_its_two_buttons()
    {
        var (s, button, _, _) = Open(Offer.Upgrad, 1000);
        using var _ = s;
        var m = s.Screen;
        s.Click(button);
        var shown = m.CharcterName.Text;

        // A key that leaked past the question would show up as another character's name or another
        // active scene.
        s.Press(Key.Right);
        s.Press(Key.S);
        Assert.Equal(shown, m.CharcterName.Text);
        Assert.Equal(PlayerScene.Name, s.ActiveScene);

        // A set, so repeated visits count once: both buttons must be reached, and focus landing on
        // anything else fails the comparison.
        var reached = new HashSet<UiElement>();
        foreach (var key in new[] { Key.Left, Key.Right, Key.Left, Key.Down, Key.Up, Key.Right })
        {
            s.Press(key);
            if (s.Engine.Input.Focus.FocusedElement is { } e) reached.Add(e);
        }
        Assert.Equal(new HashSet<UiElement> { m.purchaseOk, m.purchaseCancel }, reached);

        // Enter on the ring's button presses that button: 取消 here, so nothing is bought.
        while (s.Engine.Input.Focus.FocusedElement != m.purchaseCancel) s.Press(Key.Right);
        s.Press(Key.Enter);
        s.Host.Frame();
        Assert.False(m.PurchaseAsked);
        Assert.Equal(1000, s.World.coin);
    }

    [Fact]
    public void A_character_without_upgrades_says_so_where_the_rows_stand()
    {
        using var s = new ScreenDriver(ScreenDriver.Save(coin: 0)).OnCharacterScreen();
        var m = s.Screen;
        var table = s.World.charcterData.charcterUpgrads;
        Assert.False(m.noUpgradGroup!.ActiveInHierarchy);
        // Step to the first usable character whose catalogue entry sells no upgrade (the heavy knight).
        while (m.rightButton.GameObject.ActiveSelf && s.World.nowPickCharcterID < table.Count && table[s.World.nowPickCharcterID].Length > 0)
            s.Click(m.rightButton);
        // The loop also stops when there is nothing further to the right, so the next check
        // rejects that case. An id past the end of the table counts as having no upgrades.
        var id = s.World.nowPickCharcterID;
        Assert.True(id >= table.Count || table[id].Length == 0, "no usable character without upgrades");

        Assert.All(Enumerable.Range(0, 3), i => Assert.False(s.UpgradRow(i).Shown));
        Assert.True(m.noUpgradGroup.ActiveInHierarchy);
        Assert.Contains(s.Host.DrawList.Commands, c => c.Kind == DrawKind.Text && c.Text == PlayerScene.NoUpgradText);

        // The loop only steps past characters that do sell upgrades, so one step back lands on
        // such a character and the message must go.
        s.Click(m.leftButton);
        Assert.False(m.noUpgradGroup.ActiveInHierarchy);
    }
}
