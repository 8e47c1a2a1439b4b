/*
 * Covers the harm that outlasts a single blow: poison on the player, the spider and plague bat
 * that work with it, and the drain by which a blood bat grows when the player loses health. Poison
 * and drain are both buffs on the player, and an ended one is marked with disable before it leaves
 * the list, so the tests filter on that flag. Tests that need exact losses start from 10 health,
 * while the others mostly use an immortal player and compare differences. The health icon is
 * checked along with the poison because it has to follow it.
 */
using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Run;
using static Kestrune.Game.Buffs.BuffManager;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Enemies;

public class PoisonAndDrainTests
{
    /// <summary>Stands in for the pharmacist's skill, which is looked up by name.</summary>
    private sealed class PharmacistSkill : BaseBuff
    {
        public PharmacistSkill(int value)
        {
            buffName = "Buff_Pharmacist";
            buffValue = value;
            // With no trigger times the buff never fires by itself; it only has to be present
            // under its name, with its value to be read.
            triggerTimes = [];
        }
    }

    /// <summary>
    /// The reduction is strength times the fraction, rounded up. Strength 4 at 0.3 gives 1.2, so 2
    /// comes off and 2 remains; at 1 all 4 come off and the floor of one applies.
    /// </summary>
    [Theory]
    // strength, blessing reduction, bite
    [InlineData(1, 0f, 1)]
    [InlineData(1, 0.5f, 1)]
    [InlineData(3, 0f, 3)]
    [InlineData(4, 0.3f, 2)]
    [InlineData(4, 0.5f, 2)]
    [InlineData(4, 1f, 1)]
    public void A_bite_is_the_strength_less_the_rounded_up_reduction_but_at_least_one(int value, float low, int bite)
    {
        Assert.Equal(bite, Buff_Posion.Bite(value, low));
    }

    [Fact]
    public void Poison_bites_every_move_through_armour_lasts_across_floors_and_a_healing_potion_cures_it()
    {
        using var h = Arena.Open().Immortal();
        h.Armour(3);
        var game = h.Game;
        var player = game.player;
        // Half of strength 1 rounds up to 1 and would leave nothing, so the minimum of one
        // applies: two moves cost exactly 2, and the armour takes none of it.
        game.blessManager.lowPosionDamage = 0.5f;
        game.buffManager.AddBuff(new Buff_Posion(1), null, player.GameObject);
        Assert.Equal(game.uIManager.icon_HP_Posion, game.effectManager.hpImage.Sprite);
        var start = player.HP;
        h.Moves(2);
        Assert.Equal(start - 2, player.HP);

        // Through a floor start it stays.
        h.ClearFloor();
        Assert.True(h.Poisoned());

        var potion = h.Place<DungenObjScript>(E_DO_TYPE.HEAL, "治疗药水", 1, 1);
        h.TapThrough(potion);
        Assert.False(h.Poisoned());
        Assert.Equal(game.uIManager.icon_HP_Health, game.effectManager.hpImage.Sprite);
    }

    /// <summary>
    /// Both are HEAL objects like the healing potion, so the cure has to depend on which potion it
    /// is and not on its type.
    /// </summary>
    [Theory]
    [InlineData("圣水")]
    [InlineData("净化药剂")]
    public void Holy_water_and_the_purifying_potion_leave_the_poison(string potionName)
    {
        using var h = Arena.Open().Immortal();
        var game = h.Game;
        game.buffManager.AddBuff(new Buff_Posion(1), null, game.player.GameObject);
        h.TapThrough(h.Place<DungenObjScript>(E_DO_TYPE.HEAL, potionName, 1, 1));
        Assert.True(h.Poisoned());
        Assert.Equal(game.uIManager.icon_HP_Posion, game.effectManager.hpImage.Sprite);
    }

    [Fact]
    public void A_new_poison_replaces_the_old_and_the_icon_stays_poisoned()
    {
        using var h = Arena.Open().Immortal();
        var game = h.Game;
        var first = new Buff_Posion(1);
        game.buffManager.AddBuff(first, null, game.player.GameObject);
        game.buffManager.AddBuff(new Buff_Posion(1), null, game.player.GameObject);
        Assert.True(first.disable);
        // The filter is needed because a replaced poison can still be in the list, disabled.
        Assert.Single(game.player.GetBuffList().OfType<Buff_Posion>(), b => !b.disable);
        // Ending the old poison must not switch the icon back to healthy while the new one is
        // active.
        Assert.Equal(game.uIManager.icon_HP_Posion, game.effectManager.hpImage.Sprite);
    }

    /// <summary>
    /// Take may hand out a used instance again. That is only sound once no buff list holds it and
    /// its state is back to that of a new one, and the test checks both conditions in turn.
    /// </summary>
    [Fact]
    public void A_poison_is_taken_again_only_once_its_list_let_it_go_and_then_exactly_as_a_new_one()
    {
        using var h = Arena.Open().Immortal();
        var game = h.Game;
        var player = game.player;
        var first = Buff_Posion.Take(1);
        game.buffManager.AddBuff(first, h.Board[0].GameObject, player.GameObject);
        var second = Buff_Posion.Take(1);
        game.buffManager.AddBuff(second, h.Board[0].GameObject, player.GameObject);
        // Overridden, the first stays in the list until the floor starts: no blow may take it up before.
        Assert.True(first.disable);
        var meanwhile = Buff_Posion.Take(1);
        Assert.NotSame(first, meanwhile);
        Assert.NotSame(second, meanwhile);

        // Changed in every field a run can change, then let go at the floor start.
        (first.lockTime, first.continueTime, first.continueRoundTime, first.buffValue, first.canBeTranslate) = (2, 3, 4, 9, true);
        // Called directly in place of a floor start; dropping the disabled buff from the list is
        // what makes it available to Take.
        game.buffManager.RemoveDisableBuff(player.GetBuffList());
        Assert.DoesNotContain(first, player.GetBuffList());
        Assert.Contains(second, player.GetBuffList());
        var again = Buff_Posion.Take(2);
        Assert.Same(first, again);
        // Built with the same strength as the reused one, so any field that differs is a leftover
        // from the earlier use.
        var fresh = new Buff_Posion(2);
        // Reflection covers fields added later too, so a new one that is not reset on reuse fails
        // here. BaseBuff is searched separately because a derived type does not report the private
        // fields of its base. Fields holding objects without their own Equals match only when both
        // buffs refer to the same object or to null.
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var f in typeof(Buff_Posion).GetFields(all).Concat(typeof(BaseBuff).GetFields(all)))
            Assert.True(Equals(f.GetValue(fresh), f.GetValue(again)), f.Name + ": " + f.GetValue(again));
    }

    [Fact]
    public void The_pharmacist_shrugs_off_a_spider_bite_and_heals_instead()
    {
        using var h = Arena.Open();
        var game = h.Game;
        var player = game.player;
        game.debugManager.debug_Buff_Trigger = true;
        game.buffManager.AddBuff(new PharmacistSkill(2), player.GameObject, player.GameObject);
        var spider = h.Enemy<DO_Enemy_Spider>("剧毒蜘蛛", 1, 1, hp: 3);
        h.TapThrough(spider);
        // The spider strikes with its own health of 3 and the skill heals its value of 2, so 10
        // ends at 9.
        Assert.Equal(10 - 3 + 2, player.HP);
        Assert.False(h.Poisoned());
        Assert.Equal(game.uIManager.icon_HP_Health, game.effectManager.hpImage.Sprite);
        Assert.Contains("中毒无效！", h.Log.Lines);
    }

    /// <summary>
    /// In the last row the blow of 3 takes all 3 health, so no poison is put on a dead player; in
    /// the first row 10 - 2 leaves 8 and the poison lands.
    /// </summary>
    [Theory]
    // spider health, player health, blow exempted, skill disabled, poisoned afterwards
    [InlineData(2, 10, false, false, true)]
    [InlineData(2, 10, true, false, false)]
    [InlineData(2, 10, false, true, false)]
    [InlineData(3, 3, false, false, false)]
    public void The_spider_poisons_only_when_its_blow_lands_on_a_player_who_survives(int spiderHp, int playerHp, bool exempt, bool disabled, bool poisoned)
    {
        using var h = Arena.Open();
        var game = h.Game;
        game.player.HP = playerHp;
        // A chance of 1 makes the exemption certain, so the row does not depend on luck.
        if (exempt) game.blessManager.exemptCounterattackChance = 1;
        var spider = h.Enemy<DO_Enemy_Spider>("剧毒蜘蛛", 1, 1, spiderHp);
        spider.disableSkill = disabled;
        h.Tap(spider);
        Assert.Equal(poisoned, h.Poisoned());
    }

    /// <summary>
    /// The bat hits with its health of 2, plus 3 against a poisoned player, which makes 5. The last
    /// row loses only 2 although poisoned, so the poison's own bite is not part of these numbers.
    /// </summary>
    [Theory]
    // player poisoned, skill disabled, health lost to a plague bat of 2
    [InlineData(true, false, 5)]
    [InlineData(false, false, 2)]
    [InlineData(true, true, 2)]
    public void The_plague_bat_strikes_three_harder_at_a_poisoned_player(bool poisoned, bool disabled, int lost)
    {
        using var h = Arena.Open();
        var game = h.Game;
        var bat = h.Enemy<DO_Enemy_BlightBat>("瘟疫蝙蝠", 1, 1, hp: 2);
        bat.disableSkill = disabled;
        if (poisoned) game.buffManager.AddBuff(new Buff_Posion(1), null, game.player.GameObject);
        h.Tap(bat);
        Assert.Equal(10 - lost, game.player.HP);
    }

    /// <summary>
    /// Growth is one per loss, however large the loss. From 2 and 2, one point of damage gives 3
    /// and 3; the blow of bat a for 3 lifts only b to 4; the blow of b for 4 lifts only a to 4.
    /// </summary>
    [Fact]
    public void Two_blood_bats_each_grow_on_any_other_loss_and_on_the_other_bats_blow_but_not_their_own()
    {
        using var h = Arena.Open().Immortal();
        var game = h.Game;
        var a = h.Enemy<DO_Enemy_BloodBat>("嗜血蝙蝠", 0, 0, hp: 2);
        var b = h.Enemy<DO_Enemy_BloodBat>("嗜血蝙蝠", 2, 0, hp: 2);
        // Each bat puts its own drain on the player, so two bats must not replace each other's.
        Assert.Equal(2, game.player.GetBuffList().OfType<Buff_Player_BlootBat>().Count(d => !d.disable));

        game.player.DamageCharcter(1, false, true);
        // Number is compared as text and hp as a value below, so the shown figure and the real
        // health have to agree.
        Assert.Equal(("3", "3"), (a.Number(), b.Number()));
        game.player.HealCharcter(1);
        Assert.Equal((3, 3), (a.hp, b.hp));

        // A ghost-style miss on bat a: its blow lands, it stays, and only b grows from it.
        game.buffManager.AddBuff(HookBuff.Dodge(a), null, a.GameObject);
        h.TapThrough(a);
        Assert.Equal((3, 4), (a.hp, b.hp));
        Assert.False(a.playerAttack);

        h.TapThrough(b);
        Assert.DoesNotContain(b, h.Board);
        Assert.Equal(4, a.hp);
    }

    [Fact]
    public void A_blood_bat_does_not_grow_once_gone_or_purified_and_its_drain_ends_at_the_second_floor_start()
    {
        using var h = Arena.Open().Immortal();
        var game = h.Game;
        var bat = h.Enemy<DO_Enemy_BloodBat>("嗜血蝙蝠", 1, 1, hp: 2);
        var drain = game.player.GetBuffList().OfType<Buff_Player_BlootBat>().Single();
        bat.disableSkill = true;
        game.player.DamageCharcter(1, false, true);
        Assert.Equal(2, bat.hp);
        // Switched on again so that the rest measures how long the drain lasts with the skill
        // active.
        bat.disableSkill = false;

        h.ClearFloor();
        Assert.False(drain.disable);
        // One floor start leaves a count of 1 and the drain alive; the next one ends it.
        Assert.Equal(1, drain.continueRoundTime);
        h.ClearFloor();
        Assert.True(drain.disable);
    }

    [Fact]
    public void A_bat_placed_with_a_floor_drains_through_that_floor_and_is_released_at_the_next()
    {
        using var h = Arena.Open().Immortal();
        var game = h.Game;
        // The next floor holds a blood bat from the fill on.
        Board.TestTemplates.Keep(game.gameObjectManager, E_DO_TYPE.ENEMY, ("嗜血蝙蝠", 1));
        Board.TestTemplates.SetCategories(game.gameObjectManager, (E_DO_TYPE.ENEMY, 1, 0));
        h.ClearFloor();
        var bats = h.Board.OfType<DO_Enemy_BloodBat>().ToList();
        // How many bats the fill places is left open, but with none the comparisons below would
        // pass without checking anything.
        Assert.NotEmpty(bats);
        var drains = game.player.GetBuffList().OfType<Buff_Player_BlootBat>().Where(d => !d.disable).ToList();
        Assert.Equal(bats.Count, drains.Count);
        // A bat from the fill already stands at 1 here, the count a bat placed by hand reaches
        // after its first floor start, so the following start ends its drain.
        Assert.All(drains, d => Assert.Equal(1, d.continueRoundTime));
    }
}
