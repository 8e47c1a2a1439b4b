/*
 * Plays character 4 with a chosen number of upgrades and checks the brews, which are buffs that
 * potions on the board receive during a move. A potion therefore has to be placed first and a move
 * made before its brew can be tested. The effects are then set off by tapping the potion, or by
 * firing the click trigger on its buffs alone.
 */
using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Players;
using Kestrune.Tests.Run;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Tests.Buffs;

public class PharmacistBuffTests
{
    /// <summary>
    /// The order matters: entry i is compared with entry i of the expected flags in the theory
    /// below.
    /// </summary>
    private static readonly string[] Brews = [Buff_Pharmacis1.Name, Buff_Pharmacist2.Name, Buff_Pharmacist3.Name];

    /// <summary>
    /// The cases with three upgrades differ only in the potion: the first two brews reach both, the
    /// third only one of them.
    /// </summary>
    [Theory]
    // upgrades bought, potion, brews it carries after a move
    [InlineData(0, "治疗药水", new bool[] { false, false, false })]
    [InlineData(1, "治疗药水", new[] { true, false, false })]
    [InlineData(2, "圣水", new[] { true, true, false })]
    [InlineData(3, "治疗药水", new[] { true, true, true })]
    [InlineData(3, "净化药剂", new[] { true, true, false })]
    public void Potions_joining_the_board_are_brewed_at_the_next_move_once_each(int bought, string potion, bool[] brewed)
    {
        using var h = CharacterBoard.Start(4, bought).Bare();
        var p = h.Place<DungenObjScript>(DungenObjScript.E_DO_TYPE.HEAL, potion, 0, 0);
        Assert.Empty(p.GetBuffList());

        h.TapAndMove(h.At(2, 2));
        // The second move would show a brew being added again; the total count below also catches
        // any unexpected buff.
        h.TapAndMove(h.At(2, 1));

        for (var i = 0; i < Brews.Length; i++) Assert.Equal(brewed[i] ? 1 : 0, p.Live(Brews[i]));
        Assert.Equal(brewed.Count(b => b), p.GetBuffList().Count);
    }

    [Fact]
    public void The_healing_herb_makes_a_potion_heal_one_more()
    {
        using var h = CharacterBoard.Start(4, 1).Bare();
        var potion = h.Potion<DB_PotionScipt>("治疗药水", 0, 0);
        h.TapAndMove(h.At(2, 2));
        // Lowered after the brewing move, which leaves room for the whole heal below the health
        // cap.
        h.Game.player.HP = 1;

        h.Tap(potion);

        Assert.Equal(1 + potion.healNum + 1, h.Game.player.HP);
    }

    [Theory]
    [InlineData("治疗药水", 3)]
    [InlineData("圣水", 0)]
    public void Holy_spring_water_lowers_every_enemy_by_one_but_not_below_one(string potion, int holyEffects)
    {
        using var h = CharacterBoard.Start(4, 2).Bare();
        var p = h.Place<DB_PotionScipt>(DungenObjScript.E_DO_TYPE.HEAL, potion, 0, 0);
        h.TapAndMove(h.At(2, 2));
        var enemies = new[] { h.Enemy(1, 0, 3), h.Enemy(2, 0, 1), h.Enemy(1, 1, 3) };
        // The effect count is compared as a difference, so effects shown earlier do not matter.
        var before = h.EffectsNamed("HolyEffect");

        // The brew alone: holy water's own tap would weaken the enemies again.
        h.Game.buffManager.CallBuff(p.GetBuffList(), E_BuffTriggerTime.OnClick);

        // The enemy at 1 stays at 1, while the others go from 3 to 2.
        Assert.Equal([2, 1, 2], enemies.Select(e => e.hp));
        Assert.Equal(["2", "1", "2"], enemies.Select(e => e.Number()));
        // One holy light flies to each enemy (its burst and target marker are parts of the same effect).
        Assert.Equal(holyEffects, h.EffectsNamed("HolyEffect") - before);
        // A change of health, not a blow: nothing died, nothing struck back.
        Assert.All(enemies, e => Assert.Contains(e, h.Board));
    }

    /// <summary>
    /// The potion's strength is set to 3 and the comparison is strict: 4 and 5 become 3 and 4, so
    /// none turns, while 3 and 4 become 2 and 3, so one does.
    /// </summary>
    [Theory]
    // enemies' health, how many turn into coins; the holy spring water brewed before lowers them by 1 first
    [InlineData(new[] { 1, 5 }, 1)]
    [InlineData(new[] { 2, 2 }, 1)]
    [InlineData(new[] { 3, 4 }, 1)]
    [InlineData(new[] { 4, 5 }, 0)]
    public void Alchemy_turns_one_enemy_weaker_than_the_potion_into_coins(int[] hps, int turned)
    {
        // Several seeds, because the outcome must hold whichever enemy is picked when both
        // qualify, as with healths 2 and 2.
        for (ulong seed = 1; seed <= 6; seed++)
        {
            using var h = CharacterBoard.Start(4, 3, seed).Bare();
            var potion = h.Potion<DB_PotionScipt>("治疗药水", 0, 0);
            h.TapAndMove(h.At(2, 2));
            potion.healNum = 3;
            for (var i = 0; i < hps.Length; i++) h.Enemy(i, 1, hps[i]);

            h.TapAndMove(potion);

            var coins = h.Board.OfType<DO_Coin>().ToList();
            Assert.Equal(turned, coins.Count);
            foreach (var c in coins)
            {
                Assert.InRange(c.coinNum, 1, 3);
                Assert.Equal(c.coinNum.ToString(), c.Number());
                // The enemies stood in row 1, so coins found there took an enemy's place.
                Assert.Equal(1, c.ID_Y);
            }
            Assert.Equal(hps.Length - turned, h.Board.OfType<DO_EnemyScipt>().Count());
        }
    }
}
