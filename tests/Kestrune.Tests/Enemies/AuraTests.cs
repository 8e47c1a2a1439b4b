/*
 * Checks auras on a cleared 3x3 board by comparing exact health, drawn numbers and buff values
 * before and after their source goes. A typical test places enemies with fixed health through
 * Arena, calls FloorStart so the auras take hold, then taps, moves or removes a source and reads
 * the board again. FloorStart has to come after the placements it should cover, because something
 * placed later is only picked up at a following move start. Health is set by hand where the lower
 * limit of one is under test.
 */
using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Run;
using static Kestrune.Game.Buffs.BuffManager;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Enemies;

/// <summary>Captains, warlocks and wolves: what they hold on the board while they stand.</summary>
public class AuraTests
{
    /// <summary>
    /// Fires the round-start trigger on the buffs of the objects now on the board, without starting
    /// a real new floor, which would replace what the test placed. It walks a copy of the board, so
    /// a trigger that changes the board cannot break the loop.
    /// </summary>
    private static void FloorStart(Support.GameHarness h)
    {
        foreach (var o in h.Board.ToList()) h.Game.buffManager.CallBuff(o.GetBuffList(), E_BuffTriggerTime.OnRoundStart);
    }

    [Fact]
    public void A_corner_captain_raises_both_neighbours_shows_it_and_takes_it_back_never_below_one()
    {
        // The captain in the corner has just two side neighbours, and the soldier at (2, 2) is the
        // control. The bonus is 2, so 1 becomes 3, 2 becomes 4, and the far soldier stays at 1.
        using var h = Arena.Open().Immortal();
        var captain = h.Enemy<DO_Enemy_GoblinCaptain>("哥布林队长", 0, 0, hp: 1);
        var right = h.Enemy<DO_EnemyScipt>("哥布林士兵", 1, 0, hp: 1);
        var below = h.Enemy<DO_EnemyScipt>("哥布林士兵", 0, 1, hp: 2);
        var far = h.Enemy<DO_EnemyScipt>("哥布林士兵", 2, 2, hp: 1);
        FloorStart(h);
        Assert.Equal([3, 4, 1], new[] { right.hp, below.hp, far.hp });
        Assert.Equal(["3", "4"], new[] { right.Number(), below.Number() });
        Assert.Equal(DO_EnemyScipt.BonusColor, right.GameObject.Find("ButtomData/ValueText")!.GetComponent<Kestrune.Platform.TextMesh>()!.Color);
        Assert.Contains("队长加成", right.DetailText());
        static string? Bonus(DungenObjScript o) => o.GameObject.Find("ButtomData/BonusText") is { ActiveSelf: true } b ? b.GetComponent<Kestrune.Platform.TextMesh>()!.Text : null;
        Assert.Equal(["+2", "+2", null], new[] { Bonus(right), Bonus(below), Bonus(far) });
        Assert.NotNull(captain.Live<Buff_GoblinCaptain>()!.effect);

        // Move starts add nothing more from the same captain.
        h.Moves(2);
        Assert.Equal((3, 4), (right.hp, below.hp));

        // Health is pushed below the bonus before the captain falls. Taking 2 from 1 would give
        // -1, so this soldier shows the limit of one, while the right one simply goes from 3 back
        // to 1.
        below.hp = 1;
        h.TapThrough(captain);
        Assert.Equal((1, 1), (right.hp, below.hp));
        Assert.Equal(Kestrune.Platform.Rgba.White, right.GameObject.Find("ButtomData/ValueText")!.GetComponent<Kestrune.Platform.TextMesh>()!.Color);
        Assert.Null(Bonus(right));
        Assert.Null(captain.Live<Buff_GoblinCaptain>()!.effect);
    }

    [Fact]
    public void An_enemy_of_one_next_to_a_captain_strikes_back_for_three()
    {
        // The bonus counts in the blow as well as in the number shown: a soldier placed with 1
        // strikes back for 1 + 2 = 3, out of the player's 10.
        using var h = Arena.Open();
        h.Enemy<DO_Enemy_GoblinCaptain>("哥布林队长", 1, 1, hp: 1);
        var soldier = h.Enemy<DO_EnemyScipt>("哥布林士兵", 1, 0, hp: 1);
        FloorStart(h);
        h.Tap(soldier);
        Assert.Equal(10 - 3, h.Game.player.HP);
    }

    [Fact]
    public void Two_captains_give_two_bonuses_and_a_newcomer_gets_one_at_the_next_move()
    {
        // The middle soldier touches both captains and gets 1 + 2 + 2 = 5, with one label showing
        // the sum, +4. The late soldier at (0, 1) touches only the left captain and missed the
        // round start, so the move start brings it from 1 to 3.
        using var h = Arena.Open().Immortal();
        h.Enemy<DO_Enemy_GoblinCaptain>("哥布林队长", 0, 0, hp: 1);
        h.Enemy<DO_Enemy_GoblinCaptain>("哥布林队长", 2, 0, hp: 1);
        var middle = h.Enemy<DO_EnemyScipt>("哥布林士兵", 1, 0, hp: 1);
        FloorStart(h);
        Assert.Equal(5, middle.hp);
        Assert.Equal("+4", middle.GameObject.Find("ButtomData/BonusText")!.GetComponent<Kestrune.Platform.TextMesh>()!.Text);
        var late = h.Enemy<DO_EnemyScipt>("哥布林士兵", 0, 1, hp: 1);
        h.Moves();
        Assert.Equal(3, late.hp);
    }

    [Fact]
    public void Potions_poisoned_by_two_warlocks_stay_poisoned_until_both_leave_and_hurt_when_tapped()
    {
        // The buff's value counts the warlocks standing, and it is also the damage a tap on the
        // potion does. It goes 2, 1, then the buff is gone, while the coin shows that treasure is
        // left alone.
        using var h = Arena.Open();
        var game = h.Game;
        var first = h.Enemy<DO_PoisonWarlock>("毒药术士", 0, 0, hp: 1);
        var second = h.Enemy<DO_PoisonWarlock>("毒药术士", 2, 0, hp: 1);
        var heal = h.Place<DB_PotionScipt>(E_DO_TYPE.HEAL, "治疗药水", 0, 2);
        var holy = h.Place<DungenObjScript>(E_DO_TYPE.HEAL, "圣水", 2, 2);
        var coin = h.Place<DungenObjScript>(E_DO_TYPE.TREASURE, "金币", 1, 2);
        FloorStart(h);
        Assert.Equal((2, 2), (heal.Live<Buff_PoisonWarlock_Posion>()!.buffValue, holy.Live<Buff_PoisonWarlock_Posion>()!.buffValue));
        Assert.Null(coin.Live<Buff_PoisonWarlock_Posion>());
        Assert.Contains("已被下毒", heal.DetailText());
        // The number says what a tap on it does now.
        Assert.Equal(("-2", "-2"), (heal.Number(), holy.Number()));
        // The strength is read from the field because the drawn number is -2 while the poison
        // lasts. It is compared with that number again once both warlocks are gone.
        var holyStrength = ((DB_PotionScipt)holy).healNum.ToString();

        h.TapThrough(first);
        Assert.Equal(1, heal.Live<Buff_PoisonWarlock_Posion>()!.buffValue);
        // Health is read after the first warlock has struck back, so the loss below belongs to the
        // potion alone. Armour of 3 would swallow a loss of 1 if it counted here, so the test also
        // shows that it does not.
        var hp = game.player.HP;
        h.Armour(3);
        h.TapThrough(heal);
        Assert.Equal(hp - 1, game.player.HP);
        Assert.DoesNotContain(heal, h.Board);

        h.TapThrough(second);
        Assert.Null(holy.Live<Buff_PoisonWarlock_Posion>());
        Assert.False(holy.ingoreDetail);
        Assert.Equal(holyStrength, holy.Number());
        Assert.Equal(Kestrune.Platform.Rgba.White, holy.GameObject.Find("ButtomData/ValueText")!.GetComponent<Kestrune.Platform.TextMesh>()!.Color);
    }

    [Fact]
    public void A_poisoned_healing_potion_gives_nothing_and_costs_two()
    {
        // The player is already poisoned, so a working potion would have something to act on, yet
        // the poison stays and 2 health is lost. Only Tap is used: a move start would let the
        // poison bite and blur the figure. The tap still counts towards the floor.
        using var h = Arena.Open();
        var game = h.Game;
        h.Enemy<DO_PoisonWarlock>("毒药术士", 0, 0, hp: 1);
        var potion = h.Place<DB_PotionScipt>(E_DO_TYPE.HEAL, "治疗药水", 2, 2);
        FloorStart(h);
        game.buffManager.AddBuff(new Buff_Posion(1), null, game.player.GameObject);
        h.Tap(potion);
        Assert.Equal(10 - 2, game.player.HP);
        Assert.True(h.Poisoned());
        Assert.Equal(1, game.NowRoundClickNum);
    }

    [Fact]
    public void A_pack_of_three_wolves_gains_four_each_and_the_two_left_lose_two_after_one_dies()
    {
        // A wolf gains 2 for each other wolf. With three wolves that is 4 each, so 1, 2, 1 become
        // 5, 6, 5, and further moves must not add it again. When the middle one dies the others
        // fall from 5 to 3.
        using var h = Arena.Open().Immortal();
        var wolves = new[] { h.Enemy<DO_Enemy_Wolf>("狼", 0, 0, hp: 1), h.Enemy<DO_Enemy_Wolf>("狼", 1, 0, hp: 2), h.Enemy<DO_Enemy_Wolf>("狼", 2, 0, hp: 1) };
        FloorStart(h);
        Assert.Equal([5, 6, 5], wolves.Select(w => w.hp));
        Assert.Contains("狼群加成：场上还有2只狼，生命值+4", wolves[0].DetailText());
        h.Moves();
        Assert.Equal([5, 6, 5], wolves.Select(w => w.hp));

        h.TapThrough(wolves[1]);
        Assert.Equal([3, 3], new[] { wolves[0].hp, wolves[2].hp });
        Assert.Equal("3", wolves[0].Number());
    }

    [Fact]
    public void A_wolf_never_drops_below_one_and_a_purified_wolf_gives_its_pack_bonus_back()
    {
        // The bonus is 2 here, as each wolf has one other. Setting a to 1 before b turns into
        // floor makes the loss of 2 stop at one. The new wolf c then lifts both to 3, and removing
        // a's buff directly hands back the same 2.
        using var h = Arena.Open().Immortal();
        var a = h.Enemy<DO_Enemy_Wolf>("狼", 0, 0, hp: 1);
        var b = h.Enemy<DO_Enemy_Wolf>("狼", 2, 2, hp: 1);
        FloorStart(h);
        Assert.Equal((3, 3), (a.hp, b.hp));
        a.hp = 1;
        h.Game.gameObjectManager.ChangeObjToOther(b, E_DO_TYPE.BASE, Arena.Floor);
        h.Moves();
        Assert.Equal(1, a.hp);

        var c = h.Enemy<DO_Enemy_Wolf>("狼", 1, 1, hp: 1);
        h.Moves();
        Assert.Equal((3, 3), (a.hp, c.hp));
        h.Game.buffManager.RemoveBuff(a.Live<Buff_Wolf>()!);
        Assert.Equal(1, a.hp);
    }
}
