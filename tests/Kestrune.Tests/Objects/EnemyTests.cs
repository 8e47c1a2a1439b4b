/*
 * Covers enemies on the board: the health they roll on each floor, the exchange of blows when they
 * are tapped, and damage or healing from elsewhere. The range is checked first as plain arithmetic
 * through HpRange and then as actual rolls through GetEnemyHP. The exchange tests fix the enemy's
 * health, tap it and compare the player's health, crystals, coins and click count. A kill by tap
 * pays and counts, whereas a kill through DamageCharcter does neither and leaves a floor tile to
 * join later.
 */
using Kestrune.Game.Objects;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Objects;

public class EnemyTests
{
    /// <summary>
    /// The rows sit on both sides of each step. The top grows by 2 ex at floor 15, 3 ex at 30 and 4
    /// ex at 60, and the bottom by 1 ex from 45; floor 500 equals 60. For 3 to 5 with ex 2 at floor
    /// 60 that is 3 + 2 = 5 and 5 + 8 = 13. An ex of 0 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2, 1, 1, 2)]
    [InlineData(14, 1, 2, 1, 1, 2)]
    [InlineData(15, 1, 2, 1, 1, 4)]
    [InlineData(29, 1, 2, 1, 1, 4)]
    [InlineData(30, 1, 2, 1, 1, 5)]
    [InlineData(44, 1, 2, 1, 1, 5)]
    [InlineData(45, 1, 2, 1, 2, 5)]
    [InlineData(59, 1, 2, 1, 2, 5)]
    [InlineData(60, 1, 2, 1, 2, 6)]
    [InlineData(500, 1, 2, 1, 2, 6)]
    [InlineData(15, 3, 5, 2, 3, 9)]
    [InlineData(60, 3, 5, 2, 5, 13)]
    [InlineData(60, 1, 4, 0, 1, 4)]
    public void The_health_range_widens_with_the_floor(int round, int minHp, int maxHp, int ex, int low, int high)
    {
        Assert.Equal((low, high), DO_EnemyScipt.HpRange(round, minHp, maxHp, ex));
    }

    /// <summary>
    /// These rows fit a template of 1 to 2 with ex 2: at floor 60 the bottom is 1 + 2 = 3 and the
    /// top 2 + 8 = 10.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(15, 1, 6)]
    [InlineData(60, 3, 10)]
    public void Rolls_cover_the_whole_range_and_nothing_outside_it(int round, int low, int high)
    {
        using var h = new GameHarness(seed: 101).UntilControl();
        // First throws if the board lacks this kind, so the test depends on seed 101 dealing one.
        var enemy = h.Board.OfType<DO_EnemyScipt>().First(e => e.DO_name == "哥布林士兵");
        h.Game.Round = round;
        var seen = new HashSet<int>();
        // At most 8 values are possible, so 400 rolls leave practically no chance of missing one.
        for (var i = 0; i < 400; i++)
        {
            enemy.GetEnemyHP();
            seen.Add(enemy.hp);
        }
        Assert.Equal(Enumerable.Range(low, high - low + 1), seen.Order());
    }

    /// <summary>
    /// Five seeds give five different deals. On the opening floor the range has not widened yet, so
    /// the template's own limits hold, and no enemy may start with the silenced mark showing.
    /// </summary>
    [Fact]
    public void The_first_floor_rolls_every_enemy_from_its_template_range()
    {
        for (ulong seed = 1; seed <= 5; seed++)
        {
            using var h = new GameHarness(seed).UntilControl();
            foreach (var e in h.Board.OfType<DO_EnemyScipt>())
            {
                Assert.InRange(e.hp, e.minHp, e.maxHp);
                Assert.Equal(e.hp.ToString(), e.Number());
                Assert.False(e.disableSkillIcon!.ActiveSelf);
            }
        }
    }

    [Fact]
    public void A_tap_kills_the_enemy_which_strikes_back_with_its_health_and_pays_on_leaving()
    {
        using var h = new GameHarness(seed: 102).UntilControl();
        var game = h.Game;
        var enemy = h.Board.OfType<DO_EnemyScipt>().First();
        // A known health of 3 fixes the blow at 3, which the player survives.
        enemy.hp = 3;
        var hp = game.player.HP;
        var coins = game.worldData.coin;

        h.Tap(enemy);

        Assert.Equal(hp - 3, game.player.HP);
        Assert.Equal(0, enemy.hp);
        Assert.True(enemy.attackPlayerSuccess);
        Assert.Equal(enemy.crystalNum, game.player.CRYSTAL);
        Assert.Equal(enemy.coinNum, game.dungenCoin);
        // The coins go to two places, the run's own count and the total in the world data, and
        // both must rise by the same amount.
        Assert.Equal(coins + enemy.coinNum, game.worldData.coin);
        Assert.Equal(1, game.NowRoundClickNum);
        h.UntilSettled();
        Assert.DoesNotContain(enemy, h.Board);
    }

    /// <summary>
    /// Health 3 with damage 1 leaves 2. Damage of 3 or 7 kills, and the label then still reads 3,
    /// because the dying enemy is not redrawn.
    /// </summary>
    [Theory]
    [InlineData(3, 1, false, "2")]
    [InlineData(3, 3, true, "3")]
    [InlineData(3, 7, true, "3")]
    public void Other_damage_lowers_health_and_at_zero_turns_the_enemy_into_a_tile_without_reward(int hp, int damage, bool turns, string shown)
    {
        using var h = new GameHarness(seed: 103).UntilControl();
        var game = h.Game;
        var enemy = h.Board.OfType<DO_EnemyScipt>().First();
        enemy.hp = hp;
        enemy.UpdateUI();
        var cell = (enemy.ID_X, enemy.ID_Y);

        enemy.DamageCharcter(damage, true, true);

        Assert.Equal(shown, enemy.Number());
        Assert.Equal(turns, !h.Board.Contains(enemy));
        Assert.Equal(turns, !enemy.GameObject.ActiveSelf);
        // The replacing floor tile waits in the delayed list with the enemy's cell, and is not on
        // the board yet.
        var delayed = game.gameObjectManager.delayJoinDungenObjList;
        if (turns) Assert.Equal(("地板", cell), (delayed.Single().DO_name, (delayed[0].ID_X, delayed[0].ID_Y)));
        else Assert.Empty(delayed);
        Assert.Equal(0, game.player.CRYSTAL);
        Assert.Equal(0, game.dungenCoin);
        Assert.Equal(0, game.NowRoundClickNum);
    }

    /// <summary>
    /// The enemy's 5 exceeds the player's 3, so the run ends during the exchange. Reward, removal
    /// and click count come after that point and must not happen.
    /// </summary>
    [Fact]
    public void A_counterattack_that_ends_the_run_keeps_the_enemy_and_pays_nothing()
    {
        using var h = new GameHarness(seed: 104).UntilControl();
        var game = h.Game;
        var enemy = h.Board.OfType<DO_EnemyScipt>().First();
        enemy.hp = 5;
        game.player.HP = 3;
        h.Tap(enemy);
        Assert.True(game.b_gameover);
        Assert.Contains(enemy, h.Board);
        Assert.True(enemy.GameObject.ActiveSelf);
        Assert.Equal(0, game.player.CRYSTAL);
        Assert.Equal(0, game.dungenCoin);
        Assert.Equal(0, game.NowRoundClickNum);
    }

    /// <summary>
    /// 2 + 50 + 3 = 55, through the call with one argument and the one with two.
    /// </summary>
    [Fact]
    public void Healing_an_enemy_has_no_cap_and_shows_the_new_number()
    {
        using var h = new GameHarness(seed: 105).UntilControl();
        var enemy = h.Board.OfType<DO_EnemyScipt>().First();
        enemy.hp = 2;
        enemy.HealCharcter(50);
        enemy.HealCharcter(3, default);
        Assert.Equal(55, enemy.GetHP());
        Assert.Equal("55", enemy.Number());
    }

    /// <summary>Kinds whose own tests cover a changed exchange: parity, no blow, a shield, immunity, dodges.</summary>
    private static readonly HashSet<string> OwnExchange = ["光明教徒", "黑暗教徒", "爆破哥布林", "盾牌哥布林", "分裂史莱姆", "盗贼"];

    /// <summary>
    /// Built from the content tables, so a new enemy kind is tested without touching this class.
    /// One whose exchange differs has to be added to OwnExchange, or its row fails.
    /// </summary>
    public static TheoryData<string> EnemyNames()
    {
        var data = new TheoryData<string>();
        foreach (var o in Kestrune.Game.Board.BoardContent.Load().Objects)
            if (o.Category == "ENEMY" && !OwnExchange.Contains(o.Name!)) data.Add(o.Name!);
        return data;
    }

    [Theory]
    [MemberData(nameof(EnemyNames))]
    public void Every_other_enemy_kind_trades_the_plain_blows_on_a_tap(string name)
    {
        using var h = new GameHarness(seed: 106).UntilControl();
        var game = h.Game;
        var enemy = h.Place<DO_EnemyScipt>(E_DO_TYPE.ENEMY, name, 1, 1);
        // Health 2 replaces the roll, so the same blow is expected of each kind.
        enemy.hp = 2;
        var hp = game.player.HP;
        h.Tap(enemy);
        Assert.Equal(hp - 2, game.player.HP);
        Assert.Equal(1, game.NowRoundClickNum);
        Assert.Equal(enemy.crystalNum, game.player.CRYSTAL);
        h.UntilSettled();
        Assert.DoesNotContain(enemy, h.Board);
    }
}
