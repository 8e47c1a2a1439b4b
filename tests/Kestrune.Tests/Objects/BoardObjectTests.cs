/*
 * Plays single board objects (floor tiles, coin piles, cursed treasures, potions, altars) in a
 * seeded game and checks what a tap does to the player, the board and the run's counters. A test
 * waits until the player has control, swaps a named template into a cell with Place, overwrites
 * the rolled numbers it depends on, and then calls Tap. Health, coins and the click count are read
 * straight after the tap, while removal from the board is checked only after UntilSettled. The
 * altar tests also click on the opened page, because an altar is used up by leaving that page and
 * not by the tap that opens it.
 */
using Kestrune.Game.Objects;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;
using static Kestrune.Game.Buffs.BuffManager;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Objects;

public class BoardObjectTests
{
    /// <summary>
    /// The Damage type is what the potions go by: a healing potion removes such a buff from the
    /// player, and the purifying potion leaves it on an enemy. Subscribing to OnBuffRemove lets a
    /// test read from Heard that the removal was announced.
    /// </summary>
    private static HookBuff Harmful(string name) => new(name, E_BuffTriggerTime.OnBuffRemove) { buffType = E_BuffType.Damage };
    /// <summary>
    /// The counterpart with type Other: it survives a healing potion, and the purifying potion
    /// strips it from an enemy.
    /// </summary>
    private static HookBuff Helpful(string name) => new(name, E_BuffTriggerTime.OnBuffRemove) { buffType = E_BuffType.Other };

    [Fact]
    public void A_floor_tile_gives_one_coin_in_about_three_taps_of_ten()
    {
        // The range for the hits follows from 3000 taps at 30 %, which gives 900 on average with a
        // standard deviation of about 25. The allowed 90 either way is more than three deviations,
        // so a changed chance of, say, 35 % (about 1050 hits) fails clearly.
        using var h = new GameHarness(seed: 111).UntilControl();
        var tile = h.Board.OfType<DO_BaseFloor>().First();
        var game = h.Game;
        var hits = 0;
        for (var i = 0; i < 3000; i++)
        {
            // ClickDetail is called directly instead of through Tap, so the same tile can be used
            // 3000 times without leaving the board. The two flags must be set again for each pass,
            // since they stand for a tap that hit and an object due to go.
            var before = game.dungenCoin;
            tile.clickSuccess = true;
            tile.removeDungenObj = true;
            tile.ClickDetail();
            // The tile is used up whether or not it paid a coin, so the flag has to survive both
            // outcomes.
            Assert.True(tile.removeDungenObj);
            var gained = game.dungenCoin - before;
            Assert.InRange(gained, 0, 1);
            hits += gained;
        }
        Assert.InRange(hits, 810, 990); // 30 % ± 3
    }

    /// <summary>
    /// Rolls one pile 300 times to see the full range, then taps it once to see that the number
    /// shown is the number paid.
    /// </summary>
    [Fact]
    public void A_coin_pile_shows_and_gives_two_to_five_coins()
    {
        using var h = new GameHarness(seed: 112).UntilControl();
        var pile = h.Place<DO_Coin>(E_DO_TYPE.TREASURE, "金币", 0, 0);
        var seen = new HashSet<int>();
        for (var i = 0; i < 300; i++)
        {
            // InitData rolls and redraws in one call: the label is compared with no UpdateUI in
            // between.
            pile.InitData();
            seen.Add(pile.coinNum);
            Assert.Equal(pile.coinNum.ToString(), pile.Number());
        }
        // Equality with the full list checks both ends at once: a 1 or a 6 would fail, and so
        // would a value that never came up.
        Assert.Equal([2, 3, 4, 5], seen.Order());
        var coins = h.Game.dungenCoin;
        // The pile still holds the last roll of the loop, and that is the amount the tap must pay.
        h.Tap(pile);
        Assert.Equal(coins + pile.coinNum, h.Game.dungenCoin);
        Assert.Equal(1, h.Game.NowRoundClickNum);
    }

    /// <summary>
    /// The first three columns are crystals, armour and the armour cap before the tap; the last
    /// three are crystals, armour and health after it. The price is 2 and the curse 3, against a
    /// starting health of 10. In the second row 1 crystal is too few, so armour 1 cuts the curse to
    /// 2 and health ends at 8, with crystal and armour both kept. In the last row 5 - 2 = 3
    /// crystals remain while armour stays at its cap of 3.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 3, 1, 0, 7)]  // short: pays 3 in health
    [InlineData(1, 1, 3, 1, 1, 8)]  // armour takes 1 off the curse
    [InlineData(2, 0, 3, 0, 1, 10)] // pays: crystals for armour
    [InlineData(5, 3, 3, 3, 3, 10)] // at the armour cap the crystals still go
    public void Cursed_armour_trades_crystals_for_armour_or_hurts(int crystals, int armour, int maxArmour, int crystalsAfter, int armourAfter, int hpAfter)
    {
        using var h = new GameHarness(seed: 113).UntilControl();
        var p = h.Game.player;
        p.MAXARMOR = maxArmour;
        p.ARMOR = armour;
        p.CRYSTAL = crystals;
        var curse = h.Place<DO_CurseArmor>(E_DO_TYPE.TREASURE, "诅咒护甲", 2, 2);
        // Cost and damage are set to different numbers, so the label check below can tell which of
        // them is shown. UpdateUI is needed because assigning the fields does not go through a
        // roll that redraws.
        curse.crystalCost = 2;
        curse.damage = 3;
        curse.UpdateUI();
        Assert.Equal("2", curse.Number());
        h.Tap(curse);
        Assert.Equal((crystalsAfter, armourAfter, hpAfter), (p.CRYSTAL, p.ARMOR, p.HP));
        Assert.Equal(1, h.Game.NowRoundClickNum);
        // A cursed object is used up in both outcomes, paid or not, but it is gone from the board
        // only once the move after the tap has finished.
        h.UntilSettled();
        Assert.DoesNotContain(curse, h.Board);
    }

    /// <summary>
    /// Columns are crystals before, crystals after, coins gained and health after. One crystal is
    /// below the cost of 2, so it is kept, no coins come and health drops from 10 to 8. With four
    /// crystals 2 remain and the 6 coins are the same as with two: the trade runs once per tap.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 8)]
    [InlineData(2, 0, 6, 10)]
    [InlineData(4, 2, 6, 10)]
    public void Cursed_coins_trade_crystals_for_coins_or_hurt(int crystals, int crystalsAfter, int coinsGained, int hpAfter)
    {
        using var h = new GameHarness(seed: 114).UntilControl();
        var p = h.Game.player;
        p.CRYSTAL = crystals;
        var curse = h.Place<DO_CurseCoin>(E_DO_TYPE.TREASURE, "诅咒金币", 2, 2);
        // The template's own cost, coins and damage are used here, and the rows are worked out
        // from them. Checking them first makes a changed table fail at this line rather than as a
        // puzzling result further down.
        Assert.Equal((2, 6, 2), (curse.crystalCost, curse.coin, curse.damage));
        var coins = h.Game.dungenCoin;
        h.Tap(curse);
        Assert.Equal((crystalsAfter, coinsGained, hpAfter), (p.CRYSTAL, h.Game.dungenCoin - coins, p.HP));
    }

    /// <summary>
    /// Health goes 3 + 3 + 1 = 7: the potion's number plus the potionHeal of the blessings.
    /// Starting at 3 keeps the sum below the starting 10, so a cap at the maximum cannot hide a
    /// wrong amount.
    /// </summary>
    [Fact]
    public void A_healing_potion_heals_its_number_plus_the_blessing_and_cures_only_harmful_buffs()
    {
        using var h = new GameHarness(seed: 115).UntilControl();
        var game = h.Game;
        var p = game.player;
        p.HP = 3;
        game.blessManager.potionHeal = 1;
        var poison = Harmful("测试中毒");
        var shield = Helpful("测试护盾");
        game.buffManager.AddBuff(poison, null, p.GameObject);
        game.buffManager.AddBuff(shield, null, p.GameObject);
        var potion = h.Place<DB_PotionScipt>(E_DO_TYPE.HEAL, "治疗药水", 0, 1);
        // Replaces the rolled number, which could be anything from 2 to 4.
        potion.healNum = 3;
        h.Tap(potion);
        Assert.Equal(7, p.HP);
        Assert.True(poison.disable);
        // Exactly one entry: the buff hears of its removal once, not merely at least once.
        Assert.Equal([E_BuffTriggerTime.OnBuffRemove], poison.Heard);
        Assert.False(shield.disable);
    }

    /// <summary>
    /// Places all four kinds side by side and rolls them 200 times. The healing potion covers 2 to
    /// 4 and the holy water 2 to 3, while the other two have labels that do not vary: a fixed 1 and
    /// an empty text.
    /// </summary>
    [Fact]
    public void Healing_potions_roll_two_to_four_and_show_it()
    {
        using var h = new GameHarness(seed: 116).UntilControl();
        var potion = h.Place<DB_PotionScipt>(E_DO_TYPE.HEAL, "治疗药水", 0, 1);
        var holy = h.Place<DB_Potion_Holy>(E_DO_TYPE.HEAL, "圣水", 1, 1);
        var ex = h.Place<DB_Potion_ExHeal>(E_DO_TYPE.HEAL, "活力药水", 2, 1);
        var purify = h.Place<DB_potion_Purify>(E_DO_TYPE.HEAL, "净化药剂", 0, 2);
        var (heal, holyRolls) = (new HashSet<int>(), new HashSet<int>());
        for (var i = 0; i < 200; i++)
        {
            potion.InitData();
            holy.InitData();
            ex.InitData();
            purify.InitData();
            heal.Add(potion.healNum);
            holyRolls.Add(holy.healNum);
            Assert.Equal(potion.healNum.ToString(), potion.Number());
            Assert.Equal(holy.healNum.ToString(), holy.Number());
            Assert.Equal("1", ex.Number());
            Assert.Equal("", purify.Number());
        }
        Assert.Equal([2, 3, 4], heal.Order());
        Assert.Equal([2, 3], holyRolls.Order());
    }

    /// <summary>
    /// Covers the full-health case only, in which the potion lifts the maximum and current health
    /// together. It also cures a harmful buff and must refresh the health text on screen.
    /// </summary>
    [Fact]
    public void The_vitality_potion_at_full_health_raises_the_maximum_by_one_and_fills_it()
    {
        using var h = new GameHarness(seed: 117).UntilControl();
        var game = h.Game;
        var p = game.player;
        var poison = Harmful("测试中毒");
        game.buffManager.AddBuff(poison, null, p.GameObject);
        var max = p.MAXHP;
        // A precondition of the test: the run starts at full health, otherwise the tap would not
        // exercise the raised maximum.
        Assert.Equal(max, p.HP);
        var potion = h.Place<DB_Potion_ExHeal>(E_DO_TYPE.HEAL, "活力药水", 1, 2);
        h.Tap(potion);
        Assert.Equal(max + 1, p.MAXHP);
        Assert.Equal(max + 1, p.HP);
        Assert.True(poison.disable);
        Assert.Equal($"{max + 1}/{max + 1}", game.uIManager.text_playerHP.Text);
    }

    /// <summary>
    /// Enemies lose the potion's number but stop at 1: with 3, an enemy at 5 ends at 2 and one at 2
    /// ends at 1 instead of -1. The player starts below full health and with a harmful buff, so an
    /// unwanted heal or cure would show.
    /// </summary>
    [Fact]
    public void Holy_water_weakens_every_enemy_to_no_less_than_one_and_leaves_the_player_alone()
    {
        using var h = new GameHarness(seed: 118).UntilControl();
        var game = h.Game;
        var p = game.player;
        p.HP = 4;
        var poison = Harmful("测试中毒");
        game.buffManager.AddBuff(poison, null, p.GameObject);
        var a = h.Place<DO_EnemyScipt>(E_DO_TYPE.ENEMY, "哥布林士兵", 0, 0);
        var b = h.Place<DO_EnemyScipt>(E_DO_TYPE.ENEMY, "盗贼", 1, 0);
        a.hp = 5;
        b.hp = 2;
        // Enemies dealt by the seed are hit as well, so their health is recorded before the tap.
        // Both ToList calls matter: a lazy query would read the health only at the assertion,
        // after it had already dropped.
        var others = h.Board.OfType<DO_EnemyScipt>().Where(e => e != a && e != b).ToList();
        var otherHp = others.Select(e => e.hp).ToList();
        var holy = h.Place<DB_Potion_Holy>(E_DO_TYPE.HEAL, "圣水", 2, 2);
        holy.healNum = 3;
        h.Tap(holy);
        Assert.Equal((2, 1), (a.hp, b.hp));
        Assert.Equal(("2", "1"), (a.Number(), b.Number()));
        Assert.Equal(otherHp.Select(v => Math.Max(1, v - 3)), others.Select(e => e.hp));
        Assert.Equal(4, p.HP);
        Assert.False(poison.disable);
    }

    /// <summary>
    /// The buff rule is the reverse of the healing potion's: on an enemy the Damage type stays and
    /// the other goes. Silencing reaches further than stripping, for the floor tile is silenced too
    /// but keeps its buff.
    /// </summary>
    [Fact]
    public void The_purifying_potion_silences_every_enemy_shows_the_mark_and_strips_all_but_harmful_buffs()
    {
        using var h = new GameHarness(seed: 119).UntilControl();
        var game = h.Game;
        var p = game.player;
        p.HP = 5;
        var enemy = h.Place<DO_EnemyScipt>(E_DO_TYPE.ENEMY, "哥布林队长", 0, 0);
        var countdown = Harmful("测试倒计时");
        var aura = Helpful("测试光环");
        game.buffManager.AddBuff(countdown, enemy.GameObject, enemy.GameObject);
        game.buffManager.AddBuff(aura, enemy.GameObject, enemy.GameObject);
        // The seeded board may hold no floor tile, in which case one is placed in a cell that
        // neither the enemy nor the potion uses.
        var tile = h.Board.OfType<DO_BaseFloor>().FirstOrDefault() ?? h.Place<DO_BaseFloor>(E_DO_TYPE.BASE, "地板", 1, 0);
        var tileBuff = Helpful("地板上的");
        game.buffManager.AddBuff(tileBuff, null, tile.GameObject);
        var purify = h.Place<DB_potion_Purify>(E_DO_TYPE.HEAL, "净化药剂", 2, 2);

        h.Tap(purify);

        Assert.All(h.Board.OfType<DO_EnemyScipt>(), e =>
        {
            Assert.True(e.disableSkill);
            Assert.True(e.disableSkillIcon!.ActiveSelf);
        });
        Assert.True(tile.disableSkill);
        Assert.True(aura.disable);
        Assert.Equal([E_BuffTriggerTime.OnBuffRemove], aura.Heard);
        Assert.False(countdown.disable);
        Assert.False(tileBuff.disable); // only enemies lose their buffs
        // Health was set to 5, below full, so that this line proves the potion does not heal.
        Assert.Equal(5, p.HP);
    }

    /// <summary>
    /// One row for each object kind tested here. A dodge buff on the object turns the tap into a
    /// miss, and none of the effects from the other tests may then happen.
    /// </summary>
    [Theory]
    [InlineData(E_DO_TYPE.BASE, "地板")]
    [InlineData(E_DO_TYPE.TREASURE, "金币")]
    [InlineData(E_DO_TYPE.TREASURE, "诅咒护甲")]
    [InlineData(E_DO_TYPE.TREASURE, "诅咒金币")]
    [InlineData(E_DO_TYPE.HEAL, "治疗药水")]
    [InlineData(E_DO_TYPE.HEAL, "圣水")]
    [InlineData(E_DO_TYPE.HEAL, "净化药剂")]
    [InlineData(E_DO_TYPE.HEAL, "活力药水")]
    [InlineData(E_DO_TYPE.SPECIAL, "祭坛")]
    public void A_missed_tap_keeps_the_object_and_does_nothing_else(E_DO_TYPE type, string name)
    {
        using var h = new GameHarness(seed: 120).UntilControl();
        var game = h.Game;
        var p = game.player;
        p.HP = 5;
        var obj = h.Place<DungenObjScript>(type, name, 1, 1);
        game.buffManager.AddBuff(HookBuff.Dodge(obj), null, obj.GameObject);
        var enemies = h.Board.OfType<DO_EnemyScipt>().Select(e => e.hp).ToList();
        // A tuple copies the five numbers before the tap, so one comparison afterwards covers them
        // together.
        var state = (p.HP, p.MAXHP, p.CRYSTAL, p.ARMOR, game.dungenCoin);

        h.Tap(obj);

        Assert.Equal(state, (p.HP, p.MAXHP, p.CRYSTAL, p.ARMOR, game.dungenCoin));
        Assert.Equal(enemies, h.Board.OfType<DO_EnemyScipt>().Select(e => e.hp));
        Assert.All(h.Board.OfType<DO_EnemyScipt>(), e => Assert.False(e.disableSkill));
        Assert.Contains(obj, h.Board);
        // A miss is not a counted tap, and control stays with the player so the next tap can
        // follow at once.
        Assert.Equal(0, game.NowRoundClickNum);
        Assert.True(game.b_control);
        Assert.False(game.uIManager.AltarGroup!.ActiveSelf);
    }

    /// <summary>
    /// Follows an altar through its two stages. The tap only opens the page: no count, no move, and
    /// control is withheld. Closing the page then counts the tap, starts one move and removes the
    /// altar.
    /// </summary>
    [Fact]
    public void The_altar_opens_its_page_and_stays_and_leaving_the_page_uses_it_up_as_a_counted_tap_with_its_move()
    {
        using var h = new GameHarness(seed: 121).UntilControl();
        var game = h.Game;
        var ui = game.uIManager;
        var altar = h.Place<DO_Altar>(E_DO_TYPE.SPECIAL, "祭坛", 1, 1);
        Assert.False(altar.active);
        // Board moves started so far; comparing with this number later shows that the opening
        // starts none and the closing exactly one.
        var moves = h.MoveStarts();
        var crystals = game.player.CRYSTAL;

        h.Tap(altar);
        h.Host.Run(1);

        Assert.True(ui.AltarGroup!.ActiveSelf);
        Assert.Same(altar, ui.do_activeAltarPage);
        Assert.True(altar.active);
        Assert.Contains(altar, h.Board);
        Assert.Equal(0, game.NowRoundClickNum);
        Assert.False(game.b_control);
        Assert.Equal(moves, h.MoveStarts());
        Assert.Equal("祭坛的祝福", ui.AltarGroup.Find("AltarTitle")!.GetComponent<Kestrune.Platform.Ui.UiText>()!.Text);
        Assert.Equal("离开也会消耗祭坛，并计入本层步数", ui.AltarGroup.Find("AltarHint")!.GetComponent<Kestrune.Platform.Ui.UiText>()!.Text);

        // Closes the page through its own button at its position on screen, so the click takes the
        // path a player's click would.
        h.Host.Click(ui.AltarGroup.Find("Altar_Close")!.Position);

        // Left without a blessing: the altar is used up as its detail says, the tap counts and the move runs once.
        Assert.False(ui.AltarGroup.ActiveSelf);
        Assert.Null(ui.do_activeAltarPage);
        Assert.Equal(1, game.NowRoundClickNum);
        h.UntilSettled();
        h.Host.Frame();
        Assert.DoesNotContain(altar, h.Board);
        Assert.Equal(moves + 1, h.MoveStarts());
        // Leaving costs no crystals and records no blessing as used; the altar itself and the tap
        // are the whole price.
        Assert.Equal(crystals, game.player.CRYSTAL);
        Assert.Empty(game.worldData.altarblessData.usedBlessList);
        Assert.Contains("这次点击计入本层步数", altar.DO_detail);
    }

    /// <summary>
    /// Guards against a run that gets stuck when altars are all there is to tap and no blessing can
    /// be bought. Leaving pages alone must be enough to reach the next floor.
    /// </summary>
    [Fact]
    public void A_floor_whose_last_objects_are_altars_the_player_cannot_afford_ends_when_they_are_left()
    {
        using var h = new GameHarness(seed: 123).UntilControl().Immortal();
        var game = h.Game;
        // With no crystals, closing the page is the way out of each altar, and Immortal keeps the
        // moves in between from ending the run.
        game.player.CRYSTAL = 0;
        var floor = game.Round;
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++)
                h.Place<DO_Altar>(E_DO_TYPE.SPECIAL, "祭坛", x, y);

        // Without crystals a page can only be left; five leavings are the floor's five taps.
        for (var left = 0; left < game.nextRoundNeedNum; left++)
        {
            // Checked at the top of each pass, so it also proves that the floor does not end
            // before the last required tap.
            Assert.Equal(floor, game.Round);
            // Altars on the list whose object is not active are passed over, since a tap needs one
            // that is really shown.
            h.Tap(h.Board.OfType<DO_Altar>().First(a => a.GameObject.ActiveInHierarchy));
            h.Host.Frame();
            Assert.True(game.uIManager.AltarGroup!.ActiveSelf);
            h.Host.Click(game.uIManager.AltarGroup.Find("Altar_Close")!.Position);
            // Waits out the move that follows the closing; without it the next tap would come
            // while the player has no control.
            h.UntilControl();
        }

        Assert.Equal(floor + 1, game.Round);
    }

    /// <summary>
    /// The first tap opens the page and takes control away. The second must neither use up the
    /// other object nor count, so the click count is still 0 after both.
    /// </summary>
    [Fact]
    public void While_the_altar_page_is_open_the_board_takes_no_tap()
    {
        using var h = new GameHarness(seed: 122).UntilControl();
        var game = h.Game;
        var altar = h.Place<DO_Altar>(E_DO_TYPE.SPECIAL, "祭坛", 1, 1);
        h.Tap(altar);
        var other = h.Board.First(o => o != altar);
        h.Tap(other);
        Assert.Contains(other, h.Board);
        Assert.Equal(0, game.NowRoundClickNum);
    }
}
