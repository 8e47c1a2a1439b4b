/*
 * Opens the altar page in a running game and uses its buttons and keys, checking offers, prices,
 * redraws and leaving. Run swaps in a small catalogue and sets the crystals, which has to happen
 * before OpenAltar places and taps an altar, as the offers are drawn then. The other helpers look
 * the page up by object name on each call, so they see its state after a redraw or a purchase.
 * Spending shows in the player's CRYSTAL, purchases in usedBlessList, and the redraw price in
 * blessReselecCost, which lasts from one altar to the next. A test that opens a second altar first
 * waits with UntilSettled.
 */
using Kestrune.Game.Blessings;
using Kestrune.Game.Objects;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Players;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Blessings;

/// <summary>The altar page in a running game: offers, prices, buttons, redraws and leaving, clicked as a player does.</summary>
public class AltarPageTests
{
    /// <summary>A run of the adventurer on a bare board whose catalogue is the given blessings (all activate something harmless to check).</summary>
    private static GameHarness Run(string[] names, int[] prices, int crystals)
    {
        // Names, details and prices are parallel arrays read by the same index, so a test must
        // pass as many prices as names. Each detail is built from its name, which lets a test
        // check that a page shows the text belonging to its title.
        var h = CharacterBoard.Start(0, 0).Bare();
        var catalogue = h.Game.worldData.altarblessData;
        catalogue.blessNames = names;
        catalogue.blessDetails = names.Select(n => n + "的说明").ToArray();
        catalogue.blessSpends = prices;
        h.Game.player.CRYSTAL = crystals;
        return h;
    }

    private static DO_Altar OpenAltar(GameHarness h, int x = 1, int y = 1)
    {
        // The tap opens the page and the frame lets it update; the assertion then stops a test
        // here, rather than at some later lookup, if the page did not open.
        var altar = h.Place<DO_Altar>(E_DO_TYPE.SPECIAL, "祭坛", x, y);
        h.Tap(altar);
        h.Host.Frame();
        Assert.True(h.Game.uIManager.AltarGroup!.ActiveSelf);
        return altar;
    }

    private static GameObject Group(GameHarness h) => h.Game.uIManager.AltarGroup!;

    /// <summary>
    /// Returns hidden pages as well, in child order. With fewer than three offers some of them are
    /// inactive, so callers after the visible ones filter on ActiveSelf.
    /// </summary>
    private static List<GameObject> Pages(GameHarness h) => Group(h).Children.Where(c => c.Name == "Altar_PageGroup").ToList();

    /// <summary>
    /// The path may go down several levels, as in "ChooseButton/Text". A missing object or text
    /// ends the test with a null reference.
    /// </summary>
    private static string TextOf(GameObject parent, string path) => parent.Find(path)!.GetComponent<UiText>()!.Text;

    private static UiButton Choose(GameObject page) => page.Find("ChooseButton")!.GetComponent<UiButton>()!;

    private static UiButton Reselect(GameHarness h) => Group(h).Find("Altar_Reselect")!.GetComponent<UiButton>()!;

    /// <summary>The names shown on the page, read from the titles of the visible pages.</summary>
    private static List<string> Shown(GameHarness h) =>
        Pages(h).Where(p => p.ActiveSelf).Select(p => TextOf(p, "Title").TrimEnd(':')).ToList();

    /// <summary>
    /// Single makes this fail when the blessing is not offered and also when it is offered twice.
    /// Titles end in a colon, which Shown strips and this adds back.
    /// </summary>
    private static GameObject PageOf(GameHarness h, string name) => Pages(h).Single(p => p.ActiveSelf && TextOf(p, "Title") == name + ":");

    private static readonly string[] Five = ["健康", "护甲强化", "财富", "魔力充足", "毒素抗性"];

    [Fact]
    public void A_catalogue_of_five_with_two_used_offers_the_other_three_and_a_redraw_the_same_three()
    {
        // Free blessings leave the two crystals for the redraw alone, whose first price is 2.
        using var h = Run(Five, [0, 0, 0, 0, 0], crystals: 2);
        var catalogue = h.Game.worldData.altarblessData;
        catalogue.MarkBlessUsed("健康");
        catalogue.MarkBlessUsed("财富");

        OpenAltar(h);
        string[] rest = ["护甲强化", "魔力充足", "毒素抗性"];
        // Both sides are sorted because the order of the offers is not fixed; the next line
        // compares unsorted, since the manager's list must match the pages position by position.
        Assert.Equal(rest.Order(), Shown(h).Order());
        Assert.Equal(Shown(h), h.Game.uIManager.AltarOffers);

        h.Host.Click(Reselect(h).GameObject.Position);
        Assert.Equal(rest.Order(), Shown(h).Order());
        // With only three names left a redraw cannot change the set, so the spent crystals are the
        // proof that it took place.
        Assert.Equal(0, h.Game.player.CRYSTAL);
    }

    [Fact]
    public void With_three_crystals_and_prices_two_five_three_the_buttons_say_which_can_be_paid_and_the_redraw_is_enabled()
    {
        // Exactly as many names as pages, so all three are on show whatever the draw.
        using var h = Run(["健康", "护甲强化", "财富"], [2, 5, 3], crystals: 3);
        OpenAltar(h);

        // Price 3 against 3 crystals is the edge case: an exact match can be paid, and only 5 is
        // too much.
        foreach (var (name, price, label, usable) in new[] { ("健康", 2, "接受祝福", true), ("护甲强化", 5, "水晶不足", false), ("财富", 3, "接受祝福", true) })
        {
            var page = PageOf(h, name);
            Assert.Equal(" x " + price, TextOf(page, "CrystalNum"));
            Assert.Equal(name + "的说明", TextOf(page, "Detail"));
            Assert.Equal(label, TextOf(page, "ChooseButton/Text"));
            Assert.Equal(usable, Choose(page).Interactable);
        }
        Assert.Equal("重新选择 水晶: 2", TextOf(Group(h), "Altar_Reselect/Text"));
        Assert.True(Reselect(h).Interactable);
        Assert.Equal("你的水晶: 3", TextOf(Group(h), "Altar_Crystal"));
    }

    /// <summary>
    /// A page laid out with the redraw button after <paramref name="pagesBefore"/> of the three
    /// offers, its price and state stale, so only a refresh can make them right.
    /// </summary>
    private static GameObject PageWithRedrawAfter(int pagesBefore, bool staleInteractable)
    {
        var group = new GameObject("AltarGroup");
        // Four passes for three pages, so the button can also come after the last one; the break
        // ends the final pass before a fourth page is made. With pagesBefore 1 the children are
        // page, button, page, page.
        for (var i = 0; i <= 3; i++)
        {
            if (i == pagesBefore)
            {
                var reselect = new GameObject("Altar_Reselect");
                reselect.AddComponent(new UiButton { Interactable = staleInteractable });
                reselect.AddChild(Labelled("Text", "重新选择 水晶: 99"));
                group.AddChild(reselect);
            }
            if (i == 3) break;
            var page = new GameObject("Altar_PageGroup");
            foreach (var part in new[] { "Title", "Detail", "CrystalNum" }) page.AddChild(Labelled(part, ""));
            var choose = new GameObject("ChooseButton");
            choose.AddComponent(new UiButton());
            choose.AddComponent(new ActiveAltarButton());
            choose.AddChild(Labelled("Text", ""));
            page.AddChild(choose);
            group.AddChild(page);
        }
        return group;
    }

    private static GameObject Labelled(string name, string text)
    {
        var go = new GameObject(name);
        go.AddComponent(new UiText { Text = text });
        return go;
    }

    [Theory]
    // offers filled before the redraw button, crystals: 2 pays the first redraw, 1 does not
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(3, 1)]
    public void The_redraw_button_shows_its_price_and_whether_it_can_be_paid_wherever_it_stands_on_the_page(int pagesBefore, int crystals)
    {
        // At 9 each the offers are all too dear, so only the redraw depends on the crystals given.
        using var h = Run(["健康", "护甲强化", "财富", "魔力充足"], [9, 9, 9, 9], crystals);
        var ui = h.Game.uIManager;
        var canPay = crystals >= 2;
        // The hand-built page must be in place before the altar is tapped, as opening fills
        // whichever group is set. The button starts in the opposite state to the expected one, so
        // a skipped refresh cannot pass by luck.
        ui.AltarGroup = PageWithRedrawAfter(pagesBefore, staleInteractable: !canPay);
        OpenAltar(h);
        Assert.Equal("重新选择 水晶: 2", TextOf(Group(h), "Altar_Reselect/Text"));
        Assert.Equal(canPay, Reselect(h).Interactable);
        Assert.Equal(3, Shown(h).Count);
        if (!canPay) return;

        // A redraw refreshes it too: the next one costs 4, more than is left.
        ui.ReselectBless();
        // The first redraw took 2 of the 2 crystals, so nothing is left towards 4.
        Assert.Equal("重新选择 水晶: 4", TextOf(Group(h), "Altar_Reselect/Text"));
        Assert.False(Reselect(h).Interactable);
    }

    [Fact]
    public void Accepting_a_price_three_offer_with_three_crystals_pays_runs_it_closes_the_page_and_takes_the_altar_as_a_counted_tap()
    {
        // Three crystals match the first price exactly and fall short of 9, so just one button can
        // be pressed.
        using var h = Run(["护甲强化", "健康", "财富"], [3, 9, 9], crystals: 3);
        var game = h.Game;
        var altar = OpenAltar(h);
        // Read after the altar is open, so the single extra move start checked below belongs to
        // the purchase.
        var moves = h.MoveStarts();
        // Clicking the greyed offer does nothing at all.
        h.Host.Click(PageOf(h, "健康").Find("ChooseButton")!.Position);
        Assert.True(Group(h).ActiveSelf);
        Assert.Equal(3, game.player.CRYSTAL);

        h.Host.Click(PageOf(h, "护甲强化").Find("ChooseButton")!.Position);

        Assert.Equal(0, game.player.CRYSTAL);
        Assert.Equal(1, game.player.ARMOR);
        Assert.Equal("0", game.uIManager.text_crystalNum.Text);
        Assert.False(Group(h).ActiveSelf);
        Assert.Equal(1, game.NowRoundClickNum);
        h.UntilSettled();
        // The altar is looked for only after settling, because it leaves the board in the course
        // of the move and not at the click.
        Assert.DoesNotContain(altar, h.Board);
        h.Host.Frame();
        Assert.Equal(moves + 1, h.MoveStarts());
        Assert.Equal(["护甲强化"], game.worldData.altarblessData.usedBlessList);
    }

    [Fact]
    public void The_character_panel_lists_the_blessings_bought_at_altars_after_the_upgrades()
    {
        // Free blessings with no crystals: every offer can be taken, and neither altar needs
        // paying for.
        using var h = Run(["护甲强化", "健康", "财富"], [0, 0, 0], crystals: 0);
        var ui = h.Game.uIManager;
        ui.ShowPlayerDetail();
        // An empty text before any purchase shows that the line checked at the end comes from the
        // blessings alone.
        Assert.Equal("", TextOf(ui.PlayerDataGroup, "PlayerUpgrad"));
        ui.HidePlayerDetail();

        OpenAltar(h, 0, 0);
        // Read before the click, because the draw decides which name stands first and the choice
        // closes the page.
        var first = Shown(h)[0];
        h.Host.Click(Pages(h)[0].Find("ChooseButton")!.Position);
        h.UntilSettled();
        OpenAltar(h, 2, 2);
        var second = Shown(h)[0];
        h.Host.Click(Pages(h)[0].Find("ChooseButton")!.Position);
        h.UntilSettled();

        ui.ShowPlayerDetail();
        // The names appear in the order of purchase, joined by the list comma.
        Assert.Equal("<color=#C9A254><b>祝福:</b></color>" + first + "、" + second, TextOf(ui.PlayerDataGroup, "PlayerUpgrad"));
    }

    [Fact]
    public void Redraws_cost_two_then_four_and_the_next_altar_of_the_run_starts_at_eight()
    {
        // Ten crystals pay exactly two redraws: 10 - 2 = 8, then 8 - 4 = 4, and the third would
        // cost 8.
        using var h = Run(Five, [0, 0, 0, 0, 0], crystals: 10);
        var game = h.Game;
        OpenAltar(h, 0, 0);

        h.Host.Click(Reselect(h).GameObject.Position);
        Assert.Equal(8, game.player.CRYSTAL);
        Assert.Equal("重新选择 水晶: 4", TextOf(Group(h), "Altar_Reselect/Text"));
        h.Host.Click(Reselect(h).GameObject.Position);
        Assert.Equal(4, game.player.CRYSTAL);
        Assert.Equal("重新选择 水晶: 8", TextOf(Group(h), "Altar_Reselect/Text"));
        // Eight is more than the four left: the redraw cannot be pressed, and a click spends nothing.
        Assert.False(Reselect(h).Interactable);
        h.Host.Click(Reselect(h).GameObject.Position);
        Assert.Equal(4, game.player.CRYSTAL);

        h.Host.Click(Pages(h)[0].Find("ChooseButton")!.Position);
        h.UntilSettled();
        OpenAltar(h, 2, 2);
        // The price is kept by the blessing manager and not by the page, so a new altar carries on
        // from 8 instead of going back to 2.
        Assert.Equal("重新选择 水晶: 8", TextOf(Group(h), "Altar_Reselect/Text"));
        Assert.Equal(8, game.blessManager.blessReselecCost);
    }

    [Fact]
    public void A_blessing_once_taken_is_not_offered_again_in_the_run()
    {
        // Four names less the one taken leave just enough for a full page, so the second altar
        // must show three without falling back on the used one.
        using var h = Run(["健康", "护甲强化", "财富", "魔力充足"], [0, 0, 0, 0], crystals: 0);
        OpenAltar(h, 0, 0);
        var taken = Shown(h)[1];
        h.Host.Click(Pages(h)[1].Find("ChooseButton")!.Position);
        h.UntilSettled();

        OpenAltar(h, 2, 2);
        Assert.DoesNotContain(taken, Shown(h));
        Assert.Equal(3, Shown(h).Count);
    }

    [Theory]
    // blessings left unused, pages shown
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void With_fewer_than_three_blessings_left_the_page_shows_what_there_is(int left, int shown)
    {
        using var h = Run(Five, [0, 0, 0, 0, 0], crystals: 5);
        // Uses up everything after the first names: with left at 2, the last three are marked and
        // 健康 and 护甲强化 remain.
        foreach (var name in Five.Skip(left)) h.Game.worldData.altarblessData.MarkBlessUsed(name);

        OpenAltar(h);

        Assert.Equal(shown, Shown(h).Count);
        Assert.Equal(Five.Take(left).Order(), Shown(h).Order());
        // The notice for an empty offer appears at zero only; a page with one blessing left does
        // not show it.
        Assert.Equal(left == 0, Group(h).Find("Altar_Empty")!.ActiveSelf);
        // The page can still be left, as a counted tap.
        h.Host.Click(Group(h).Find("Altar_Close")!.Position);
        h.UntilSettled();
        Assert.True(h.Game.b_control);
        Assert.Equal(1, h.Game.NowRoundClickNum);
    }

    [Fact]
    public void With_no_crystals_nothing_can_be_bought_or_redrawn_and_leaving_uses_the_altar_up_at_no_cost()
    {
        using var h = Run(["健康", "护甲强化", "财富"], [2, 5, 3], crystals: 0);
        var altar = OpenAltar(h);
        // The cheapest price is 2, so with nothing to spend all three buttons carry the refusal
        // text.
        Assert.All(Pages(h), p => Assert.Equal("水晶不足", TextOf(p, "ChooseButton/Text")));
        Assert.False(Reselect(h).Interactable);

        h.Host.Click(Group(h).Find("Altar_Close")!.Position);

        Assert.False(Group(h).ActiveSelf);
        Assert.Equal(1, h.Game.NowRoundClickNum);
        // Leaving uses up the altar but no blessing, so the offers stay available for later
        // altars.
        Assert.Empty(h.Game.worldData.altarblessData.usedBlessList);
        h.UntilSettled();
        Assert.DoesNotContain(altar, h.Board);
        // The board takes taps again.
        h.TapAndMove(h.At(0, 0));
        // One for leaving the page and one for this tap; opening the altar adds no count of its
        // own.
        Assert.Equal(2, h.Game.NowRoundClickNum);
    }

    [Theory]
    // key, crystals (prices 2, 5, 3), blessings used afterwards, redraw cost afterwards, page still open
    [InlineData("One", 9, 1, 2, false)]
    [InlineData("Three", 9, 1, 2, false)]
    [InlineData("Two", 1, 0, 2, true)]
    [InlineData("R", 2, 0, 4, true)]
    [InlineData("R", 1, 0, 2, true)]
    [InlineData("Escape", 9, 0, 2, false)]
    public void Keys_one_two_three_and_R_press_the_page_s_buttons_and_Escape_leaves(string key, int crystals, int used, int cost, bool open)
    {
        // Nine crystals pay for any of the three offers and one crystal for none, so the rows hold
        // in whatever order the offers are drawn. For the redraw, 2 is just enough and moves the
        // price to 4, while 1 leaves it at 2.
        using var h = Run(["健康", "护甲强化", "财富"], [2, 5, 3], crystals);
        OpenAltar(h);
        var pressed = key switch { "One" => 0, "Three" => 2, _ => -1 };
        // The name under the pressed number is noted before the key, since the page closes on a
        // purchase. Rows that buy nothing have no expected name and check the counts alone.
        var expected = pressed >= 0 ? Shown(h)[pressed] : null;

        h.Host.PressKey(Enum.Parse<Key>(key));
        h.Host.Frame();

        Assert.Equal(used, h.Game.worldData.altarblessData.usedBlessList.Count);
        if (expected is not null) Assert.Equal([expected], h.Game.worldData.altarblessData.usedBlessList);
        Assert.Equal(cost, h.Game.blessManager.blessReselecCost);
        Assert.Equal(open, Group(h).ActiveSelf);
    }
}
