/*
 * Attaches a buff to the player of a running game, provokes it and checks the health, armour,
 * coins or board that result. A trigger comes from Fire, which calls the player's buffs directly,
 * from real play such as TapAndMove and ClearFloor, or from changing the player's health. Setup
 * comes before the trigger, and whether it precedes Attach can matter, since a buff may take its
 * starting mark when attached. For buffs that depend on chance, Seed arranges the next random draw
 * and so stands right before the trigger.
 */
using System.Numerics;
using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Game.Players;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Players;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Tests.Buffs;

/// <summary>The player's passive buffs in a running game, on a board laid out for each case (the adventurer, health 10, armour cap 3).</summary>
public class PlayerBuffTests
{
    private static GameHarness Run() => CharacterBoard.Start(0, 0).Bare();

    /// <summary>
    /// Returns the buff with its own type, so that a test can read counters such as nowKill
    /// afterwards. The player's object is passed twice because the player both carries and releases
    /// the buff.
    /// </summary>
    private static T Attach<T>(GameHarness h, T buff) where T : BaseBuff
    {
        var p = h.Game.player.GameObject;
        h.Game.buffManager.AddBuff(buff, p, p);
        return buff;
    }

    /// <summary>
    /// Runs the buffs for one trigger time without playing the event itself, so a "kill" fired here
    /// needs no enemy on the board.
    /// </summary>
    private static void Fire(GameHarness h, E_BuffTriggerTime time) =>
        h.Game.buffManager.CallBuff(h.Game.player.GetBuffList(), time);

    private static void Coins(GameHarness h, int n) => h.Game.CollectCoin(n, false, Vector2.Zero);

    [Fact]
    public void Medicine_heals_two_for_every_five_coins_and_carries_the_rest_but_never_counts_coins_from_before()
    {
        using var h = Run();
        var p = h.Game.player;
        p.HP = 1;
        Coins(h, 4);
        var medicine = Attach(h, new Buff_Player_BuyMedicine(5));

        // Twelve coins hold two full fives: 1 + 2 × 2 = 5 health, with 2 coins carried. Had the 4
        // earlier coins counted, 16 would have paid three times and given 7.
        Coins(h, 12);
        Assert.Equal(5, p.HP);
        Assert.Equal(2, h.Game.dungenCoin - medicine.nowCollect);
        // Two steps paid by one pickup show the effect once.
        Assert.Equal(1, h.Effects("fx_medicine"));

        // The 2 carried coins and these 3 complete another five; the 4 after that fall one short.
        Coins(h, 3);
        Assert.Equal(7, p.HP);
        Coins(h, 4);
        Assert.Equal(7, p.HP);
    }

    /// <summary>
    /// Armour costs 40 coins a step and a crystal 5. Pickups add up across calls: 30 + 30 + 25 = 85
    /// gives two armour with 5 over, and 4 + 1 gives one crystal.
    /// </summary>
    public static TheoryData<string, int[], int> CoinSteps => new()
    {
        // buff, pickups after attachment, steps rewarded
        { "armour", [39], 0 },
        { "armour", [30, 30, 25], 2 },
        { "crystal", [12], 2 },
        { "crystal", [4, 1], 1 },
    };

    [Theory]
    [MemberData(nameof(CoinSteps))]
    public void Armour_and_crystals_bought_with_coins_pay_one_per_step(string kind, int[] pickups, int steps)
    {
        using var h = Run();
        var p = h.Game.player;
        p.MAXARMOR = 10;
        if (kind == "armour") Attach(h, new Buff_Player_BuyArmor(40));
        else Attach(h, new Buff_Player_ExchangeCrystal(5));

        foreach (var n in pickups) Coins(h, n);

        Assert.Equal(kind == "armour" ? steps : 0, p.ARMOR);
        Assert.Equal(kind == "crystal" ? steps : 0, p.CRYSTAL);
    }

    [Fact]
    public void The_fifteenth_kill_raises_the_health_cap_and_the_twentieth_adds_armour_then_both_count_again()
    {
        using var h = Run();
        var p = h.Game.player;
        var braver = Attach(h, new Buff_Player_BraverFight(15));
        Attach(h, new Buff_Player_MetalRecycling(20));

        for (var kill = 1; kill <= 14; kill++) Fire(h, E_BuffTriggerTime.OnPlayerKillEnemyByAttack);
        Assert.Equal(10, p.MAXHP);
        Fire(h, E_BuffTriggerTime.OnPlayerKillEnemyByAttack);
        Assert.Equal(11, p.MAXHP);
        Assert.Equal(0, braver.nowKill);
        // Only the cap rises, health stays at 10, and the displayed text must already show the new
        // cap.
        Assert.Equal("10/11", h.Game.uIManager.text_playerHP.Text);

        for (var kill = 16; kill <= 20; kill++) Fire(h, E_BuffTriggerTime.OnPlayerKillEnemyByAttack);
        Assert.Equal(1, p.ARMOR);
        // The health counter restarted after kill 15, so kill 30 is its second fifteenth.
        for (var kill = 21; kill <= 30; kill++) Fire(h, E_BuffTriggerTime.OnPlayerKillEnemyByAttack);
        Assert.Equal(12, p.MAXHP);
    }

    [Fact]
    public void The_ricochet_arrow_hits_a_living_enemy_for_one_and_its_kill_is_not_the_player_s()
    {
        using var h = Run();
        var braver = Attach(h, new Buff_Player_BraverFight(15));
        Attach(h, new Buff_Player_Catapult());
        var struck = h.Enemy(0, 0, 1);
        var before = h.Game.dungenCoin;
        var tapped = h.Enemy(2, 2, 1);

        h.TapAndMove(tapped);

        Assert.Equal(CharacterBoard.Floor, h.At(0, 0).DO_name);
        Assert.DoesNotContain(struck, h.Board);
        // Two enemies died but only the tapped one counts as a player kill, and the coins gained
        // below are its alone.
        Assert.Equal(1, braver.nowKill);
        Assert.Equal(1, h.Texts("弹射箭"));
        Assert.Equal(tapped.coinNum, h.Game.dungenCoin - before);
    }

    [Fact]
    public void The_ricochet_arrow_after_the_last_enemy_falls_does_nothing()
    {
        using var h = Run();
        Attach(h, new Buff_Player_Catapult());
        h.TapAndMove(h.Enemy(1, 1, 1));
        // The kill that sets off the arrow removes its only possible target, so not even its text
        // appears.
        Assert.Equal(0, h.Texts("弹射箭"));
    }

    [Theory]
    [InlineData(5, 3)]
    [InlineData(4, 2)]
    [InlineData(1, 1)]
    public void The_stun_arrow_halves_one_enemy_s_health_rounding_up_at_each_floor_start(int hp, int after)
    {
        using var h = Run();
        Attach(h, new Buff_Player_AttackFirst());
        var enemy = h.Enemy(1, 1, hp);

        Fire(h, E_BuffTriggerTime.OnRoundStart);

        // Half is rounded up: 5 leaves 3 and 1 stays 1, so the arrow cannot kill.
        Assert.Equal(after, enemy.hp);
        Assert.Equal(after.ToString(), enemy.Number());
        Assert.Equal(1, h.Texts("眩晕箭"));
    }

    [Theory]
    [InlineData("at-or-below", new[] { 1, 2, 5, 6, 10 }, new[] { 1, 1, 4, 4, 8 })]
    [InlineData("above", new[] { 1, 2, 5, 6, 10 }, new[] { 1, 2, 5, 6, 10 })]
    public void Fear_after_a_kill_takes_a_fifth_of_every_enemy_s_health_three_times_in_ten(string draw, int[] before, int[] after)
    {
        using var h = Run();
        Attach(h, new Buff_Player_FearAttack());
        var enemies = before.Select((hp, i) => h.Enemy(i % 3, i / 3, hp)).ToArray();
        Seed(h, draw, Buff_Player_FearAttack.Chance);

        Fire(h, E_BuffTriggerTime.OnPlayerKillEnemyByAttack);

        // The loss is a fifth rounded up, but health stops at 1: 6 loses 2 and leaves 4, 2 loses
        // 1, and 1 stays as it is.
        Assert.Equal(after, enemies.Select(e => e.hp));
    }

    [Theory]
    [InlineData("at-or-below", 1)]
    [InlineData("above", 0)]
    public void Pursuit_after_a_kill_brings_one_living_enemy_to_one_health_one_time_in_ten(string draw, int pursued)
    {
        using var h = Run();
        Attach(h, new Buff_Player_Pursuit());
        // The third enemy has no health left but still lies on the board, so it must not be
        // chosen.
        var enemies = new[] { h.Enemy(0, 0, 5), h.Enemy(1, 0, 6), h.Enemy(2, 0, 0) };
        Seed(h, draw, Buff_Player_Pursuit.Chance);

        Fire(h, E_BuffTriggerTime.OnPlayerKillEnemyByAttack);

        // Either living enemy may be picked, so the test counts those at 1 instead of naming one.
        Assert.Equal(pursued, enemies.Take(2).Count(e => e.hp == 1));
        Assert.Equal(0, enemies[2].hp);
    }

    [Theory]
    [InlineData("at-or-below", 2, 1)]
    [InlineData("above", 2, 0)]
    [InlineData("at-or-below", 0, 0)]
    public void A_feint_at_a_floor_start_turns_one_enemy_into_a_floor_tile_one_time_in_ten(string draw, int enemies, int turned)
    {
        using var h = Run();
        Attach(h, new Buff_Player_Interfere());
        for (var i = 0; i < enemies; i++) h.Enemy(i, 0, 3);
        Seed(h, draw, Buff_Player_Interfere.Chance);

        Fire(h, E_BuffTriggerTime.OnRoundStart);
        // The board is counted only after the delayed objects have been moved. It must still hold
        // nine, since the enemy is replaced, not just removed.
        h.Game.gameObjectManager.MoveDelayDungenObj();

        Assert.Equal(enemies - turned, h.Board.Count(o => o is DO_EnemyScipt));
        Assert.Equal(9, h.Board.Count);
    }

    [Theory]
    // armour, enemies on the board, armour after the floor start
    [InlineData(2, 4, 0)]
    [InlineData(2, 5, 3)]
    [InlineData(0, 5, 3)]
    [InlineData(6, 0, 3)]
    public void Scouting_takes_three_armour_at_each_floor_start_and_gives_it_back_only_against_five_enemies(int armour, int enemies, int after)
    {
        using var h = Run();
        var p = h.Game.player;
        p.MAXARMOR = 10;
        p.ARMOR = armour;
        Attach(h, new Buff_Player_Investigate(3));
        for (var i = 0; i < enemies; i++) h.Enemy(i % 3, i / 3, 2);

        // Armour is taken first and stops at 0, then a full 3 is given: 2 against five enemies
        // becomes 0, then 3. With fewer enemies nothing returns, so 6 ends at 3.
        Fire(h, E_BuffTriggerTime.OnRoundStart);

        Assert.Equal(after, p.ARMOR);
    }

    [Fact]
    public void The_metal_skeleton_grants_five_armour_once_at_half_health_and_takes_it_back_above()
    {
        using var h = Run();
        var p = h.Game.player;
        // A cap of 9 puts half at 4.5, so 5 health is still above it and 4 is the first value that
        // earns the grant.
        p.AddHpLimit(-1);
        p.MAXARMOR = 10;
        p.ARMOR = 1;
        var skeleton = Attach(h, new Buff_Player_MetalSkeleton());

        p.HP = 5;
        Assert.Equal(1, p.ARMOR);
        p.HP = 4;
        Assert.Equal(6, p.ARMOR);
        Assert.True(skeleton.exArmor);
        // Falling further while the grant is active must not add another five.
        p.HP = 2;
        Assert.Equal(6, p.ARMOR);
        p.HealCharcter(3);
        Assert.Equal(1, p.ARMOR);
        Assert.False(skeleton.exArmor);
    }

    [Theory]
    // armour cap, armour before, armour at half health, armour once healed
    [InlineData(10, 1, 6, 1)]
    [InlineData(3, 2, 3, 2)]
    [InlineData(3, 0, 3, 0)]
    [InlineData(3, 3, 3, 3)]
    public void The_metal_skeleton_takes_back_only_the_armour_its_grant_added_under_the_cap(int cap, int armour, int granted, int after)
    {
        using var h = Run();
        var p = h.Game.player;
        p.MAXARMOR = cap;
        p.ARMOR = armour;
        Attach(h, new Buff_Player_MetalSkeleton());

        // Under cap 3, armour 2 gains only 1 of the five, so healing takes back 1 and leaves 2.
        // Taking back a flat five would eat armour the player already had.
        p.HP = 5;
        Assert.Equal(granted, p.ARMOR);
        p.HP = 6;
        Assert.Equal(after, p.ARMOR);
    }

    [Fact]
    public void Weight_training_from_floor_three_makes_hits_harder_until_floor_eight_then_raises_the_cap_by_ten()
    {
        using var h = Run().Immortal();
        var p = h.Game.player;
        while (h.Game.Round < 3) h.ClearFloor();
        var training = Attach(h, new Buff_Player_WeightTraining());
        Assert.Equal(0.2f, h.Game.blessManager.exDamage);
        var cap = p.MAXHP;

        // Floor counter 3 is in play; each floor start counts the training on.
        for (var floor = 4; floor <= 7; floor++)
        {
            h.ClearFloor();
            // The count is 2 at floor 4 and 5 at floor 7; the next floor start ends the training.
            Assert.Equal(floor - 2, training.buffValue);
            Assert.False(training.disable);
            Assert.Equal(0.2f, h.Game.blessManager.exDamage);
            var before = p.HP;
            // The extra 0.2 turns 5 damage into 5 × 1.2 = 6.
            p.DamageCharcter(5, false, false);
            Assert.Equal(6, before - p.HP);
        }
        h.ClearFloor();
        Assert.True(training.disable);
        // The bonus sits in the blessManager, outside the buff, so ending the training has to take
        // it out again.
        Assert.Equal(0f, h.Game.blessManager.exDamage);
        Assert.Equal(cap + 10, p.MAXHP);
    }

    [Fact]
    public void Step_by_step_raises_cap_and_health_by_one_from_the_second_floor_start()
    {
        using var h = Run();
        var p = h.Game.player;
        p.HP = 5;
        Attach(h, new Buff_Player__AddMaxHpNextRound(1));
        // Round is set by hand: a floor start at 0 gives nothing, and the one at 1 raises health
        // and cap together.
        h.Game.Round = 0;
        Fire(h, E_BuffTriggerTime.OnRoundStart);
        Assert.Equal((5, 10), (p.HP, p.MAXHP));
        h.Game.Round = 1;
        Fire(h, E_BuffTriggerTime.OnRoundStart);
        Assert.Equal((6, 11), (p.HP, p.MAXHP));
    }

    [Fact]
    public void Rest_between_floors_heals_two_at_each_floor_start()
    {
        using var h = Run();
        var p = h.Game.player;
        p.HP = 3;
        Attach(h, new Buff_Player_HealHpNextRound());
        Fire(h, E_BuffTriggerTime.OnRoundStart);
        Fire(h, E_BuffTriggerTime.OnRoundStart);
        Assert.Equal(7, p.HP);
    }

    [Fact]
    public void Feigned_weakness_takes_two_counterattacks_half_again_as_hard_rounded_down_then_cancels_the_third()
    {
        using var h = Run();
        var p = h.Game.player;
        // The high cap leaves room for four hits, so no loss is cut short by health running out.
        p.AddHpLimit(100);
        p.HP = 100;
        Attach(h, new Buff_Player_PretendWeak());
        var enemy = h.Enemy(1, 1, 3);

        var losses = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            var before = p.HP;
            p.DamageCharcter(3, enemy);
            losses.Add(before - p.HP);
        }

        // 3 × 1.5 = 4.5 is cut to 4 for two hits, the third costs nothing, and the fourth shows
        // the cycle starting over.
        Assert.Equal([4, 4, 0, 4], losses);
    }

    [Fact]
    public void Without_feigned_weakness_counterattacks_are_as_they_were()
    {
        using var h = Run();
        var p = h.Game.player;
        p.DamageCharcter(3, h.Enemy(1, 1, 3));
        Assert.Equal(7, p.HP);
        Assert.Equal(0f, h.Game.blessManager.exCounterattack);
    }

    [Theory]
    // armour, tapped, health lost over the tap and its move
    [InlineData(0, "floor", 1)]
    [InlineData(3, "floor", 1)]
    [InlineData(0, "kill", 2)]
    public void The_vampire_s_hunger_costs_one_for_every_move_that_kills_nothing(int armour, string tapped, int loss)
    {
        using var h = CharacterBoard.Start(6, 0).Bare();
        var p = (Player_Vampire)h.Game.player;
        p.ARMOR = armour;
        var target = tapped == "floor" ? h.At(0, 0) : h.Enemy(0, 0, 2);
        var before = p.HP;

        h.TapAndMove(target);

        // Armour 3 does not absorb the hunger's 1. In the kill case the loss equals the enemy's
        // health of 2, with nothing added for hunger.
        Assert.Equal(loss, before - p.HP);
        Assert.False(p.killEnemy);
        Assert.False(p.firstMove);
        // A floor start sets firstMove again after the move has cleared it.
        Fire(h, E_BuffTriggerTime.OnRoundStart);
        Assert.True(p.firstMove);
    }

    [Fact]
    public void The_vampire_s_hunger_does_nothing_on_another_character()
    {
        using var h = Run();
        Attach(h, new Buff_Player_Vampire());
        h.TapAndMove(h.At(0, 0));
        Assert.Equal(10, h.Game.player.HP);
    }

    /// <summary>
    /// A draw equal to the chance counts as a success, so "at-or-below" includes the boundary and
    /// "above" excludes it. The chance comes from the buff's own constant, so the cases follow it
    /// if it changes.
    /// </summary>
    private static void Seed(GameHarness h, string draw, float chance)
    {
        if (draw == "at-or-below") NextDraw.Where(h.Engine.Random, r => r <= chance);
        else NextDraw.Where(h.Engine.Random, r => r > chance);
    }
}
