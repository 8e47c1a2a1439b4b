/*
 * Checks how much health each character loses when a tapped enemy strikes back. Most cases start a
 * run, strip the board with Bare(), place enemies at chosen cells and compare TapLoss(enemy) with
 * the expected loss, where a negative loss means the tap healed. Tests that measure two taps call
 * UntilSettled between them. The heavy knight's test calls the player's damage method directly,
 * after seeding the random source so that the dodge is decided in advance.
 */
using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Game.Players;
using Kestrune.Tests.Run;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Players;

/// <summary>How each character takes the counterattack of a tapped enemy, on a board laid out for the case.</summary>
public class CounterattackRuleTests
{
    /// <summary>
    /// An enemy of health 3 costs 0 in row 0, 3 in row 1 and 3 + 1 = 4 in row 2. One upgrade
    /// removes the extra point in row 2 and leaves the other rows as they were.
    /// </summary>
    [Theory]
    // row, upgrades bought, health lost to an enemy of health 3
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 3)]
    [InlineData(2, 0, 4)]
    [InlineData(0, 1, 0)]
    [InlineData(1, 1, 3)]
    [InlineData(2, 1, 3)]
    public void The_archer_is_safe_from_the_top_row_and_hit_harder_from_the_bottom_unless_it_has_its_dagger(int row, int bought, int loss)
    {
        using var h = CharacterBoard.Start(1, bought).Bare();
        var enemy = h.Enemy(1, row, 3);

        Assert.Equal(loss, h.TapLoss(enemy));
        // The flag follows the strike and not the tap: it stays false when nothing was lost.
        Assert.Equal(loss > 0, enemy.attackPlayerSuccess);
    }

    /// <summary>
    /// One upgrade cuts the loss to 1 at full health only. Three upgrades also cut it to 1 for an
    /// enemy in the centre cell (1, 1); those rows run below full health so that the first upgrade
    /// cannot explain the result.
    /// </summary>
    public static TheoryData<string, (int X, int Y), (int X, int Y)[], int, bool, int> AssassinCases => new()
    {
        // case, enemy cell, other enemies, upgrades bought, at full health, health lost to an enemy of health 5
        { "alone", (0, 0), [], 0, true, 0 },
        { "only a diagonal neighbour", (1, 1), [(0, 0), (2, 2)], 0, true, 0 },
        { "a neighbour below", (1, 0), [(1, 1)], 0, true, 5 },
        { "a neighbour beside", (2, 2), [(1, 2)], 0, true, 5 },
        { "nimble at full health", (0, 1), [(0, 2)], 1, true, 1 },
        { "nimble below full health", (0, 1), [(0, 2)], 1, false, 5 },
        { "shadow strike in the centre", (1, 1), [(1, 0)], 3, false, 1 },
        { "shadow strike off the centre", (1, 0), [(1, 1)], 3, false, 5 },
        { "shadow strike not bought", (1, 1), [(1, 0)], 2, false, 5 },
    };

    [Theory]
    [MemberData(nameof(AssassinCases))]
    public void The_assassin_takes_nothing_from_a_lone_enemy_and_its_upgrades_cap_the_rest_at_one(
        string _, (int X, int Y) at, (int X, int Y)[] others, int bought, bool full, int loss)
    {
        using var h = CharacterBoard.Start(2, bought).Bare();
        foreach (var o in others) h.Enemy(o.X, o.Y, 2);
        var enemy = h.Enemy(at.X, at.Y, 5);
        var p = h.Game.player;
        // One point below the cap is enough to switch off the full-health rule.
        if (!full) p.HP = p.MAXHP - 1;

        // Alone means no other enemy at a distance of exactly one step along a row or column. From
        // (1, 1), the cell (0, 0) is 1 + 1 = 2 steps away and does not count, while (1, 0) is one
        // step away and does.
        Assert.Equal(((Player_Assassin)p).CheckEnemyAlone(enemy), others.All(o => Math.Abs(o.X - at.X) + Math.Abs(o.Y - at.Y) != 1));
        Assert.Equal(loss, h.TapLoss(enemy));
    }

    [Fact]
    public void Only_enemies_standing_on_the_board_keep_the_assassin_from_striking_unanswered()
    {
        using var h = CharacterBoard.Start(2, 0).Bare();
        var enemy = h.Enemy(1, 1, 4);
        // The potion lies directly beside the enemy at (1, 1), so it would break the result if any
        // neighbouring object counted.
        h.Potion<DB_PotionScipt>("治疗药水", 1, 0);
        // A replacement that has not joined the board yet does not count either.
        h.Game.gameObjectManager.ChangeObjToOther(h.At(0, 1), E_DO_TYPE.ENEMY, CharacterBoard.PlainEnemy);

        Assert.True(((Player_Assassin)h.Game.player).CheckEnemyAlone(enemy));
        Assert.Equal(0, h.TapLoss(enemy));
    }

    /// <summary>
    /// The cap of four comes before armour: health 7 against armour 1 gives 4 - 1 = 3, whereas
    /// taking armour off first would give 6 and then 4.
    /// </summary>
    [Theory]
    // enemy health, armour, upgrades bought, health lost
    [InlineData(7, 0, 0, 4)]
    [InlineData(7, 1, 0, 3)]
    [InlineData(4, 0, 0, 4)]
    [InlineData(3, 1, 0, 2)]
    [InlineData(2, 0, 0, 2)]
    [InlineData(2, 0, 1, 0)]
    [InlineData(3, 0, 1, 3)]
    public void The_paladin_never_takes_more_than_four_and_with_protection_nothing_from_an_enemy_of_two(
        int enemyHp, int armour, int bought, int loss)
    {
        using var h = CharacterBoard.Start(5, bought).Bare();
        var p = h.Game.player;
        p.ARMOR = armour;
        // Health 6 survives the largest loss of 4 and leaves room for a heal of 2 to show.
        p.HP = 6;
        var enemy = h.Enemy(1, 1, enemyHp);

        // The loss column holds the strike alone. With protection, an enemy of health 2 costs
        // nothing and gives 2 back, so the measured loss is 0 - 2 = -2.
        var healed = bought >= 1 && enemyHp == 2 ? 2 : 0;
        Assert.Equal(loss - healed, h.TapLoss(enemy));
    }

    [Fact]
    public void A_marked_enemy_cannot_strike_the_hunter_and_an_unmarked_one_can()
    {
        using var h = CharacterBoard.Start(3, 0).Bare();
        var marked = h.Enemy(0, 0, 3);
        var plain = h.Enemy(2, 0, 3);
        // Both enemies have the same health and stand in the same row, so the mark alone accounts
        // for the different losses.
        h.Game.buffManager.AddBuff(new Buff_HunterMark(), h.Game.player.GameObject, marked.GameObject);

        Assert.Equal(0, h.TapLoss(marked));
        Assert.False(marked.attackPlayerSuccess);
        // The first tap has to play out before the second one is measured.
        h.UntilSettled();
        Assert.Equal(3, h.TapLoss(plain));
    }

    /// <summary>
    /// Equal health means no strike: the change is 0 without upgrades and +1 with one. With three
    /// upgrades it is +6 from health 3 or 4, but only +1 from health 5. At 6 against 3 the enemy is
    /// weaker, so its strike of 3 lands.
    /// </summary>
    [Theory]
    // vampire health, enemy health, upgrades bought, health change of the tap
    [InlineData(3, 3, 0, 0)]
    [InlineData(3, 3, 1, 1)]
    [InlineData(3, 3, 3, 6)]
    [InlineData(5, 5, 3, 1)]
    [InlineData(4, 4, 3, 6)]
    [InlineData(6, 3, 1, -3)]
    public void The_vampire_is_not_struck_by_an_enemy_as_strong_as_itself_and_drinks_from_it_with_blood_conversion(
        int hp, int enemyHp, int bought, int change)
    {
        using var h = CharacterBoard.Start(6, bought).Bare();
        var p = (Player_Vampire)h.Game.player;
        // Shadow form would spare the first tap of the floor; use it up on a floor tile.
        h.TapAndMove(h.At(2, 2));
        // Health is written after the floor tap, so the measured tap starts from exactly the row's
        // value.
        p.HP = hp;
        var enemy = h.Enemy(1, 1, enemyHp);

        // The row gives the change in health and TapLoss gives the loss, hence the sign: a change
        // of +6 is a loss of -6.
        Assert.Equal(-change, h.TapLoss(enemy));
        Assert.True(p.killEnemy);
    }

    [Fact]
    public void Shadow_form_spares_the_vampire_the_first_counterattack_of_a_floor_only()
    {
        using var h = CharacterBoard.Start(6, 2).Bare();
        var first = h.Enemy(0, 0, 2);
        var second = h.Enemy(2, 0, 2);

        Assert.Equal(0, h.TapLoss(first));
        h.UntilSettled();
        Assert.Equal(2, h.TapLoss(second));

        h.UntilSettled();
        // The flag is spent by the moves on this floor and set again once the floor is cleared,
        // which is what limits the sparing to one strike per floor.
        Assert.False(((Player_Vampire)h.Game.player).firstMove);
        h.ClearFloor();
        Assert.True(((Player_Vampire)h.Game.player).firstMove);
    }

    [Fact]
    public void Without_shadow_form_the_first_counterattack_of_a_floor_lands()
    {
        using var h = CharacterBoard.Start(6, 1).Bare();
        // The enemy has the same health as in the test above but there is one upgrade fewer, so
        // losing 2 ties the sparing to the second upgrade.
        Assert.Equal(2, h.TapLoss(h.Enemy(0, 0, 2)));
    }

    /// <summary>
    /// A blow of 4 against armour 3 costs 1 unless it is dodged. The first row has no upgrades, and
    /// a draw of zero does not help the knight there.
    /// </summary>
    [Theory]
    // upgrades bought, draw, health lost to an enemy of health 4 (armour 3 from setup)
    [InlineData(0, "zero", 1)]
    [InlineData(2, "at-or-below", 0)]
    [InlineData(2, "above", 1)]
    public void The_heavy_knight_shrugs_off_a_blow_three_times_in_ten_once_it_can_dodge(int bought, string draw, int loss)
    {
        using var h = CharacterBoard.Start(7, bought).Bare();
        var enemy = h.Enemy(1, 1, 4);
        // The counterattack draws for the blessing dodge first; the knight's own draw is the next one.
        var random = h.Engine.Random;
        var seeded = draw switch
        {
            "zero" => () => NextDraw.Zero(random),
            "at-or-below" => (Action)(() => SeedSecondDraw(random, r => r <= Player_HeavyKnight.DodgeChance)),
            _ => () => SeedSecondDraw(random, r => r > Player_HeavyKnight.DodgeChance),
        };
        seeded();
        var before = h.Game.player.HP;
        // Calling the player directly keeps the seeded draws for this blow; a tap could spend some
        // of them on the way.
        h.Game.player.DamageCharcter(4, enemy);

        Assert.Equal(loss, before - h.Game.player.HP);
    }

    /// <summary>
    /// Tries seeds on a throwaway generator until the second value fits, then gives that seed to
    /// the real one. This relies on equal seeds giving equal sequences, and the caller must make no
    /// other draw before the blow. NextDraw.Where does the same for the first value.
    /// </summary>
    private static void SeedSecondDraw(Kestrune.Platform.GameRandom random, Func<float, bool> wanted)
    {
        for (ulong seed = 1; seed < 100_000; seed++)
        {
            var probe = new Kestrune.Platform.GameRandom(seed);
            // Discards the value that the blessing dodge will take, so the next one is the
            // knight's.
            probe.Value();
            if (!wanted(probe.Value())) continue;
            random.Seed(seed);
            return;
        }
        // Failing here is better than going on with an unseeded source, which would make the
        // result depend on chance.
        throw new InvalidOperationException("no seed gives such a draw");
    }
}
