/*
 * Tests the base player's arithmetic for damage, healing, armour, crystals and blows by calling
 * its methods and setters directly in a started game. Run supplies the harness and the player, and
 * each test disposes of the harness. Cases that depend on chance first set the blessing value and
 * then call SeedDraw just before the call under test, because a draw in between would use up the
 * chosen value. CountingBuff counts the events the player raises, and ToughEnemy stands in for an
 * enemy that outlives a blow.
 */
using System.Numerics;
using Kestrune.Game.Objects;
using Kestrune.Game.Players;
using Kestrune.Platform;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Players;

/// <summary>The player base in a running game: the adventurer of a new save (health 10, armour cap 3).</summary>
public class PlayerDamageTests
{
    /// <summary>
    /// The starting health is asserted because the expected values, such as 10 - loss, rest on it.
    /// The caller owns the returned harness and must dispose of it.
    /// </summary>
    private static GameHarness Run(out BasePlayer player)
    {
        var h = new GameHarness().UntilControl();
        player = h.Game.player;
        Assert.Equal(10, player.HP);
        return h;
    }

    /// <summary>
    /// The cap goes up first because the ARMOR setter clamps to it: armour 5 under the starting cap
    /// of 3 would be stored as 3. Math.Max keeps a small value from lowering the cap.
    /// </summary>
    private static void SetArmour(BasePlayer p, int armour)
    {
        p.MAXARMOR = Math.Max(p.MAXARMOR, armour);
        p.ARMOR = armour;
    }

    /// <summary>
    /// Pass kind to use a subclass such as ToughEnemy; its health is overwritten with hp either
    /// way.
    /// </summary>
    private static DO_EnemyScipt Enemy(int hp, DO_EnemyScipt? kind = null)
    {
        var enemy = kind ?? new DO_EnemyScipt();
        enemy.hp = hp;
        new GameObject("TestEnemy") { LocalPosition = new Vector2(0, 1.9f) }.AddComponent(enemy);
        return enemy;
    }

    /// <summary>Seeds the next draw: "zero" exactly 0, "at-or-below" in (0, limit], "above" above the limit.</summary>
    private static void SeedDraw(GameRandom random, string draw, float limit)
    {
        switch (draw)
        {
            case "zero": NextDraw.Zero(random); break;
            // Zero is left out so that this case stays distinct from "zero". With a limit of 0 no
            // draw can fit, and NextDraw.Where throws.
            case "at-or-below": NextDraw.Where(random, r => r > 0 && r <= limit); break;
            case "above": NextDraw.Where(random, r => r > limit); break;
            default: throw new ArgumentException(draw);
        }
    }

    /// <summary>
    /// The bonus is a share of the damage, rounded up: 3 × 0.2 = 0.6 becomes 1, and 3 + 1 - 1
    /// armour = 3. A negative share also rounds up: 5 × -0.5 = -2.5 becomes -2, leaving 3. When the
    /// bonus cancels the damage altogether, the floor of one does not bring it back.
    /// </summary>
    [Theory]
    // damage, armour, exDamage, armour counts, health lost
    [InlineData(3, 1, 0f, true, 2)]
    [InlineData(3, 3, 0f, true, 1)]
    [InlineData(3, 5, 0f, true, 1)]
    [InlineData(1, 0, 0f, true, 1)]
    [InlineData(3, 1, 0.2f, true, 3)]
    [InlineData(3, 0, 0.2f, true, 4)]
    // 0.2f × 5 is exactly 1 in single precision (in double it is a hair above, and would round up to 2).
    [InlineData(5, 0, 0.2f, true, 6)]
    [InlineData(2, 5, 0f, false, 2)]
    [InlineData(4, 1, 0.5f, false, 6)]
    [InlineData(5, 0, -0.5f, true, 3)]
    [InlineData(2, 0, -1f, true, 0)]
    [InlineData(2, 3, -1f, false, 0)]
    public void Damage_adds_the_blessing_bonus_then_armour_lowers_it_to_no_less_than_one(
        int damage, int armour, float exDamage, bool armorEffect, int loss)
    {
        using var h = Run(out var p);
        SetArmour(p, armour);
        h.Game.blessManager.exDamage = exDamage;

        p.DamageCharcter(damage, false, armorEffect);

        Assert.Equal(10 - loss, p.HP);
        // Armour lowers the damage without being used up.
        Assert.Equal(armour, p.ARMOR);
        Assert.False(h.Game.b_gameover);
        Assert.Equal($"{10 - loss}/10", h.Game.uIManager.text_playerHP.Text);
    }

    /// <summary>
    /// Armour 3 against a strike of 3 still costs 1, but a strike of 0 or less costs nothing and
    /// does not count as landed.
    /// </summary>
    [Theory]
    // counterattack, armour, health lost, the strike landed
    [InlineData(3, 1, 2, true)]
    [InlineData(3, 3, 1, true)]
    [InlineData(3, 5, 1, true)]
    [InlineData(1, 0, 1, true)]
    [InlineData(0, 2, 0, false)]
    [InlineData(-2, 0, 0, false)]
    public void A_counterattack_is_lowered_by_armour_to_at_least_one_and_nothing_comes_of_zero(
        int counterattack, int armour, int loss, bool landed)
    {
        using var h = Run(out var p);
        SetArmour(p, armour);
        // The enemy keeps at least 1 health in the rows with 0 and -2; the strike itself is passed
        // separately below.
        var enemy = Enemy(Math.Max(counterattack, 1));
        var before = h.Engine.Random.State;

        p.DamageCharcter(counterattack, enemy);

        Assert.Equal(10 - loss, p.HP);
        Assert.Equal(landed, enemy.attackPlayerSuccess);
        // The exemption draw is made before any test, so replays stay in step.
        Assert.NotEqual(before, h.Engine.Random.State);
    }

    [Fact]
    public void A_counterattack_that_takes_the_last_health_ends_the_run()
    {
        using var h = Run(out var p);
        // A strike of 3 against 2 health would give -1; it is stored as 0 and the run ends.
        p.HP = 2;

        p.DamageCharcter(3, Enemy(3));

        Assert.Equal(0, p.HP);
        Assert.True(h.Game.b_gameover);
    }

    [Fact]
    public void Writing_zero_health_alone_clamps_but_does_not_end_the_run()
    {
        using var h = Run(out var p);
        // The setter only clamps. Ending the run belongs to the damage path, as the test above
        // shows, so code that writes HP directly must not count on it.
        p.HP = -3;
        Assert.Equal(0, p.HP);
        Assert.False(h.Game.b_gameover);
    }

    /// <summary>
    /// The first row pairs a chance of 0 with a draw of exactly 0. A bare "draw &lt;= chance" test
    /// would dodge there, so the chance must also be checked to be set.
    /// </summary>
    [Theory]
    [InlineData(0f, "zero", false)]
    [InlineData(0.3f, "at-or-below", true)]
    [InlineData(0.3f, "above", false)]
    [InlineData(1f, "at-or-below", true)]
    public void The_exemption_chance_dodges_a_counterattack_only_when_it_is_set_and_the_draw_is_within_it(
        float chance, string draw, bool exempted)
    {
        using var h = Run(out var p);
        h.Game.blessManager.exemptCounterattackChance = chance;
        var enemy = Enemy(4);
        SeedDraw(h.Engine.Random, draw, chance);

        p.DamageCharcter(4, enemy);

        Assert.Equal(exempted ? 10 : 6, p.HP);
        Assert.Equal(!exempted, enemy.attackPlayerSuccess);
    }

    /// <summary>
    /// The bonus is one crystal whatever the amount: 5 becomes 6 and 7 becomes 8. It needs a
    /// written value above zero, so 0 stays 0 even at a chance of 1, and -2 is stored without
    /// clamping.
    /// </summary>
    [Theory]
    // chance, value written, draw, value stored
    [InlineData(0.3f, 5, "at-or-below", 6)]
    [InlineData(0.3f, 5, "above", 5)]
    [InlineData(0f, 5, "zero", 5)]
    [InlineData(1f, 0, "at-or-below", 0)]
    [InlineData(1f, -2, "at-or-below", -2)]
    [InlineData(1f, 7, "at-or-below", 8)]
    public void Writing_crystals_may_add_one_bonus_crystal_and_always_draws(float chance, int value, string draw, int stored)
    {
        using var h = Run(out var p);
        h.Game.blessManager.exCrystalChance = chance;
        SeedDraw(h.Engine.Random, draw, chance);
        var before = h.Engine.Random.State;

        p.CRYSTAL = value;

        Assert.Equal(stored, p.CRYSTAL);
        Assert.NotEqual(before, h.Engine.Random.State);
        Assert.Equal(stored.ToString(), h.Game.uIManager.text_crystalNum.Text);
    }

    [Fact]
    public void Health_is_kept_between_zero_and_the_cap_and_every_write_is_heard_by_the_buffs()
    {
        using var h = Run(out var p);
        var buff = new CountingBuff();
        p.GetBuffList().Add(buff);

        p.HP = 50;
        Assert.Equal(10, p.HP);
        p.HP = 4;
        p.HealCharcter(3);
        Assert.Equal(7, p.HP);
        p.HealCharcter(9, new Vector2(0, 1.9f));
        Assert.Equal(10, p.HP);

        // The four writes are 50, 4 and the two heals. The first counts although health was
        // already 10 and stayed there, so a buff is told of writes and not only of real changes.
        Assert.Equal(4, buff.hpChanges);
        Assert.Equal("10/10", h.Game.uIManager.text_playerHP.Text);
    }

    [Fact]
    public void Without_a_health_cap_health_is_stored_as_written_and_shown_without_one()
    {
        using var h = Run(out var p);
        // With the cap switched off the text also drops its "/cap" part.
        p.hasMaxHp = false;

        p.HP = 50;

        Assert.Equal(50, p.HP);
        Assert.Equal("50", h.Game.uIManager.text_playerHP.Text);
    }

    [Fact]
    public void Raising_the_health_cap_heals_nothing_and_refreshes_nothing()
    {
        using var h = Run(out var p);
        p.HP = 6;

        p.AddHpLimit(5);

        Assert.Equal(15, p.MAXHP);
        Assert.Equal(6, p.HP);
        // The text still shows the old cap of 10, because raising the cap does not redraw it. The
        // heal below then stops at the new cap, 10 + 5 = 15.
        Assert.Equal("6/10", h.Game.uIManager.text_playerHP.Text);
        p.HealCharcter(20);
        Assert.Equal(15, p.HP);
    }

    [Fact]
    public void Armour_is_kept_within_its_cap_and_lowering_the_cap_leaves_it()
    {
        using var h = Run(out var p);
        p.ARMOR = 9;
        Assert.Equal(3, p.ARMOR);
        p.ARMOR = -1;
        Assert.Equal(0, p.ARMOR);
        p.ARMOR = 3;

        // Lowering the cap redraws the text but does not clamp the stored armour, so "3/1" can be
        // shown.
        p.MAXARMOR = 1;

        Assert.Equal(3, p.ARMOR);
        Assert.Equal("3/1", h.Game.uIManager.text_armorNum.Text);
        p.hasMaxArmor = false;
        p.ARMOR = 9;
        Assert.Equal(9, p.ARMOR);
    }

    [Fact]
    public void The_blow_is_the_player_health_and_only_a_kill_is_heard_as_one()
    {
        using var h = Run(out var p);
        var buff = new CountingBuff();
        p.GetBuffList().Add(buff);

        var ordinary = Enemy(4);
        // The blow is the full health of 10 against 4, and the enemy ends at 0 rather than -6.
        p.DamageEnemy(ordinary);
        Assert.Equal(0, ordinary.hp);
        Assert.Equal(1, buff.kills);

        // Moving health away from the starting 10 shows that the blow follows current health.
        p.HP = 7;
        var tough = (ToughEnemy)Enemy(4, new ToughEnemy());
        p.DamageEnemy(tough);
        Assert.Equal(7, tough.received);
        // The field starts out true, so false here proves that the blow passed the value in.
        Assert.False(tough.receivedNotClick);
        Assert.Equal(3, tough.hp);
        // The tough enemy went from 4 to 3 and lives, so the count stays at the one kill from
        // before.
        Assert.Equal(1, buff.kills);
    }
}
