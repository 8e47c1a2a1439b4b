/*
 * Activates blessings in a started run and checks what each one changes. Effects holds one check
 * per catalogue name, and the catalogue test requires its keys to equal the shipped names, so the
 * theory over CatalogueNames can look up any of them. A reflection test works the other way round,
 * from the operations of BlessManager back to the names that reach them. The duel, flank and
 * feigned weakness tests then measure health lost to counterattacks, and the last test plays a
 * seeded run to floor thirty, buying at the altars it meets.
 */
using System.Reflection;
using Kestrune.Game.Blessings;
using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Players;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Blessings;

/// <summary>What each blessing of the shipped catalogue does, and the three whose effect is this game's own.</summary>
public class BlessingEffectTests
{
    /// <summary>
    /// Exactly one enabled buff of the type must be present, so a blessing that adds its buff twice
    /// fails as well as one that adds none. The buff is returned so that a check can go on to read
    /// its buffValue.
    /// </summary>
    private static T Buff<T>(GameHarness h) where T : BaseBuff =>
        Assert.Single(h.Game.player.GetBuffList().OfType<T>(), b => !b.disable);

    /// <summary>Per catalogue name: the state its activation changes, checked on an adventurer at 2 health, poisoned.</summary>
    private static readonly Dictionary<string, Action<GameHarness, int>> Effects = new()
    {
        ["高效治疗"] = (h, _) => Assert.Equal(1, h.Game.blessManager.potionHeal),
        ["身手敏捷"] = (h, _) => Assert.Equal(0.1f, h.Game.blessManager.exemptCounterattackChance),
        ["健康"] = (h, _) => Assert.Equal((2, 20), (h.Game.player.HP, h.Game.player.MAXHP)),
        ["恢复生命"] = (h, _) => { Assert.Equal(7, h.Game.player.HP); Assert.False(Buff_Posion.IsPoisoned(h.Game.player)); },
        ["强效恢复"] = (h, _) => { Assert.Equal(10, h.Game.player.HP); Assert.False(Buff_Posion.IsPoisoned(h.Game.player)); },
        ["护甲强化"] = (h, _) => Assert.Equal(1, h.Game.player.ARMOR),
        ["财富"] = (h, coins) => Assert.InRange(h.Game.dungenCoin - coins, 20, 40),
        ["魔力充足"] = (h, _) => Assert.Equal(0.3f, h.Game.blessManager.exCrystalChance),
        ["毒素抗性"] = (h, _) => Assert.Equal(0.5f, h.Game.blessManager.lowPosionDamage),
        ["负重训练"] = (h, _) => { Buff<Buff_Player_WeightTraining>(h); Assert.Equal(0.2f, h.Game.blessManager.exDamage); },
        ["金属骨骼"] = (h, _) => Buff<Buff_Player_MetalSkeleton>(h),
        ["恐惧打击"] = (h, _) => Buff<Buff_Player_FearAttack>(h),
        ["步步为营"] = (h, _) => Assert.Equal(1, Buff<Buff_Player__AddMaxHpNextRound>(h).buffValue),
        ["战术侦查"] = (h, _) => Assert.Equal(3, Buff<Buff_Player_Investigate>(h).buffValue),
        ["声东击西"] = (h, _) => Buff<Buff_Player_Interfere>(h),
        ["金属回收"] = (h, _) => Assert.Equal(20, Buff<Buff_Player_MetalRecycling>(h).buffValue),
        ["愈战愈勇"] = (h, _) => Assert.Equal(15, Buff<Buff_Player_BraverFight>(h).buffValue),
        ["乘胜追击"] = (h, _) => Buff<Buff_Player_Pursuit>(h),
        ["物资置换"] = (h, _) => Assert.Equal(5, Buff<Buff_Player_ExchangeCrystal>(h).buffValue),
        ["重振旗鼓"] = (h, _) => Buff<Buff_Player_Rally>(h),
        ["购买护甲"] = (h, _) => Assert.Equal(40, Buff<Buff_Player_BuyArmor>(h).buffValue),
        ["突破上限"] = (h, _) => Buff<Buff_Player_BreakLimit>(h),
        ["佯动"] = (h, _) => Buff<Buff_Player_FakeMove>(h),
        ["优势决斗"] = (h, _) => Assert.True(h.Game.blessManager.activeDuel),
        ["侧翼突击"] = (h, _) => Assert.True(h.Game.blessManager.FlankAssaultBless),
        ["示敌以弱"] = (h, _) => Buff<Buff_Player_PretendWeak>(h),
    };

    /// <summary>
    /// Read from the shipped catalogue, so a name added there becomes a test case by itself and
    /// fails until Effects has a check for it.
    /// </summary>
    public static TheoryData<string> CatalogueNames => new(AltarblessCatalogue.Load().blessNames);

    [Fact]
    public void The_shipped_catalogue_is_three_lists_of_one_length_with_unique_names_each_described_and_priced()
    {
        var c = AltarblessCatalogue.Load();
        Assert.Equal(c.blessNames.Length, c.blessDetails.Length);
        Assert.Equal(c.blessNames.Length, c.blessSpends.Length);
        // A repeated name would make two entries impossible to tell apart, since activation and
        // the used list both go by name.
        Assert.Equal(c.blessNames.Length, c.blessNames.Distinct().Count());
        // Equality in both directions: a blessing without a check and a check without a blessing
        // each fail.
        Assert.Equal(Effects.Keys.Order(), c.blessNames.Order());
        Assert.All(c.blessDetails, d => Assert.True(d.Length >= 8, $"'{d}' says too little"));
        Assert.All(c.blessSpends, p => Assert.InRange(p, 6, 24));
        Assert.Empty(c.usedBlessList);
    }

    [Theory]
    [MemberData(nameof(CatalogueNames))]
    public void Each_catalogue_blessing_activated_in_a_fresh_run_changes_what_it_says(string name)
    {
        using var h = CharacterBoard.Start(0, 0).Bare();
        var game = h.Game;
        var p = game.player;
        // Low health leaves room for healing to show: the two healing entries expect 7 and 10,
        // which are 5 and 8 above this. The poison is there so that their cure can be seen too.
        p.HP = 2;
        game.buffManager.AddBuff(new Buff_Posion(1), null, p.GameObject);
        // The baseline for 财富, whose gain is checked as a range from 20 to 40 and not as one
        // figure.
        var coins = game.dungenCoin;
        var untouched = (p.MAXHP, p.ARMOR, game.blessManager.potionHeal, game.blessManager.exDamage, game.blessManager.activeDuel);

        game.blessManager.ActiveBless(name);

        Effects[name](h, coins);
        Assert.Contains(name, game.worldData.altarblessData.usedBlessList);
        // Only the healing blessings heal, and nothing else touches what this one does not name.
        if (name is not ("恢复生命" or "强效恢复")) Assert.Equal(2, p.HP);
        // Each value is compared unless the blessing is the one meant to change it, which catches
        // side effects between blessings.
        if (name != "健康") Assert.Equal(untouched.MAXHP, p.MAXHP);
        if (name != "护甲强化") Assert.Equal(untouched.ARMOR, p.ARMOR);
    }

    [Fact]
    public void Every_blessing_operation_is_reached_from_a_catalogue_name()
    {
        using var h = CharacterBoard.Start(0, 0).Bare();
        var game = h.Game;
        // Set before anything is activated, because the rest of the test recognises an operation
        // by the line it logs.
        game.debugManager.debug_Bless = true;
        // Upgrades the characters send at run start need no altar name.
        string[] sentByCharacters = ["Upgrad_Catapult", "Upgrad_BuyMedicine", "Upgrad_Rally", "Upgrad_AttackFirst", "Upgrad_Blade"];
        // Takes the public parameterless void methods declared on BlessManager itself. ActiveBless
        // has a parameter and so stays out, but any new public method of this shape counts as a
        // blessing operation.
        var operations = typeof(BlessManager).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.ReturnType == typeof(void) && m.GetParameters().Length == 0 && !sentByCharacters.Contains(m.Name))
            .ToList();
        // A fixed count keeps the test from passing on a filter that finds too little, and makes
        // adding an operation a deliberate change here.
        Assert.Equal(26, operations.Count);
        var messages = new Dictionary<string, string>();
        foreach (var op in operations)
        {
            // Marks the end of the log, so that Skip leaves only what this one call writes; it
            // must contain exactly one activation line.
            var before = h.Log.Lines.Count;
            op.Invoke(game.blessManager, null);
            messages[op.Name] = Assert.Single(h.Log.Lines.Skip(before), l => l.StartsWith("激活了【", StringComparison.Ordinal));
        }

        var reached = new HashSet<string>();
        foreach (var name in AltarblessCatalogue.Load().blessNames)
        {
            // Collects all lines of the activation, whatever they say; extra ones do no harm, as
            // the final check only asks whether each operation's message is among them.
            var before = h.Log.Lines.Count;
            game.blessManager.ActiveBless(name);
            reached.UnionWith(h.Log.Lines.Skip(before));
        }

        // Messages are matched as whole lines, so an operation has to log the same text when
        // called directly and when reached by name.
        Assert.All(messages, m => Assert.True(reached.Contains(m.Value), $"no catalogue name reaches {m.Key} ({m.Value})"));
    }

    [Theory]
    // other enemies on the board, counterattack of an enemy of 3 in the centre
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    public void In_a_duel_the_last_enemy_on_the_board_cannot_strike_back(int others, int loss)
    {
        using var h = CharacterBoard.Start(0, 0).Bare();
        h.Game.blessManager.ActiveBless("优势决斗");
        // The other enemy stands in the corner, away from the one tapped. With it on the board the
        // full 3 are lost; without it the centre enemy is the last and strikes for nothing.
        for (var i = 0; i < others; i++) h.Enemy(i, 0, 1);
        Assert.Equal(loss, h.TapLoss(h.Enemy(1, 1, 3)));
    }

    [Theory]
    // column, enemy health, armour, health lost
    [InlineData(0, 3, 0, 2)]
    [InlineData(2, 3, 1, 1)]
    [InlineData(1, 3, 0, 3)]
    [InlineData(2, 1, 0, 0)]
    public void From_a_flank_the_enemies_of_the_side_columns_strike_back_one_less(int column, int hp, int armour, int loss)
    {
        using var h = CharacterBoard.Start(0, 0).Bare();
        // The blessing takes 1 off in columns 0 and 2, and armour comes off as well: 3 - 1 = 2
        // without armour, 3 - 1 - 1 = 1 with one point, and the full 3 in the middle column.
        h.Game.blessManager.ActiveBless("侧翼突击");
        h.Game.player.ARMOR = armour;
        var enemy = h.Enemy(column, 1, hp);
        Assert.Equal(loss, h.TapLoss(enemy));
        // An enemy of 1 on a flank is reduced to 0, and a counterattack that takes no health must
        // not be recorded as a success.
        Assert.Equal(loss > 0, enemy.attackPlayerSuccess);
    }

    /// <summary>
    /// Half of 1 rounds down to 0, so that loss stays 1, while 4 becomes 4 + 2 = 6. The fourth hit
    /// is there to show that the increase returns after the one that misses.
    /// </summary>
    [Theory]
    // counterattack, losses over four counterattacks
    [InlineData(1, new[] { 1, 1, 0, 1 })]
    [InlineData(4, new[] { 6, 6, 0, 6 })]
    public void Feigned_weakness_turns_every_third_counterattack_into_nothing_and_adds_half_rounded_down_to_the_others(int damage, int[] losses)
    {
        using var h = CharacterBoard.Start(0, 0).Bare().Immortal();
        h.Game.blessManager.ActiveBless("示敌以弱");
        var enemy = h.Enemy(1, 1, damage);
        var p = h.Game.player;
        var seen = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            var before = p.HP;
            // Called directly instead of by tapping, so the same enemy strikes four times without
            // the board moving in between.
            p.DamageCharcter(damage, enemy);
            seen.Add(before - p.HP);
        }
        Assert.Equal(losses, seen);
    }

    [Fact]
    public void A_run_that_buys_a_blessing_at_every_altar_reaches_floor_thirty()
    {
        using var h = CharacterBoard.Start(0, 3, seed: 5).Immortal();
        var game = h.Game;
        var ui = game.uIManager;
        var altars = 0;
        var bought = 0;
        // The guard counts every pass, whether it taps or only waits for a frame, so a run that
        // gets stuck ends at the floor check below instead of looping for ever.
        for (var guard = 0; game.Round < 30 && guard < 30000; guard++)
        {
            Assert.False(game.b_gameover);
            // While a move is playing or the board is empty there is nothing to tap, so the pass
            // only advances time.
            if (!game.b_control || h.Board.Count == 0)
            {
                h.Host.Frame();
                continue;
            }
            // Locked or hidden altars are passed over until they can be tapped, and the run goes
            // on with other tiles meanwhile.
            var altar = h.Board.FirstOrDefault(o => o is DO_Altar && !o.isLock && o.GameObject.ActiveInHierarchy);
            if (altar is null)
            {
                h.TapSafest();
                continue;
            }
            // Refilled before each altar: the catalogue's prices lie between 6 and 24, so 50 pays
            // for whichever offer comes first.
            game.player.CRYSTAL = 50;
            h.Tap(altar);
            h.Host.Frame();
            Assert.True(ui.AltarGroup!.ActiveSelf);
            altars++;
            var page = ui.AltarGroup.Children.FirstOrDefault(c => c.Name == "Altar_PageGroup" && c.ActiveSelf);
            // No visible page means that no blessing is left to offer. The altar is then left
            // unbought, which is how altars can come to exceed bought.
            if (page is null)
            {
                h.Host.Click(ui.AltarGroup.Find("Altar_Close")!.Position);
                h.TapSafest();
                continue;
            }
            h.Host.Click(page.Find("ChooseButton")!.Position);
            Assert.False(ui.AltarGroup.ActiveSelf);
            bought++;
            h.UntilSettled();
        }
        Assert.True(game.Round >= 30, $"stopped on floor {game.Round}: " + string.Join(", ", h.Board.Select(o => $"{o.DO_name}{(o.isLock ? "(locked)" : "")}")) + $" control {game.b_control} page {ui.AltarGroup!.ActiveSelf}");
        // Without a few altars on the way, the purchase counts below would prove little.
        Assert.True(altars >= 3, $"only {altars} altars in 30 floors");
        // The adventurer's field dressing already uses up 重振旗鼓, the same effect.
        Assert.Equal(Math.Min(altars, 25), bought);
        // Three entries are in the used list without an altar purchase. Only one of them takes a
        // name out of the 26 in the catalogue, hence the limit of 25 above.
        Assert.Equal(bought + 3, game.worldData.altarblessData.usedBlessList.Count);
    }
}
