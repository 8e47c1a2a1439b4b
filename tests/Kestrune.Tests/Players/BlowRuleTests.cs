/*
 * Checks what a kill does besides removing the enemy, for characters 3 and 5 with a chosen number
 * of upgrades. CharacterBoard.Start enters a run, Bare clears the board to floor tiles, and the
 * test then places enemies whose health it picks, so each change in coins or health can be traced
 * to one tap.
 */
using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Tests.Run;

namespace Kestrune.Tests.Players;

/// <summary>What each character's blow does beyond killing: the hunter's bounty, the paladin's splash.</summary>
public class BlowRuleTests
{
    [Theory]
    // marked, upgrades bought, extra coins, health gained
    [InlineData(true, 0, 2, 0)]
    [InlineData(true, 1, 2, 1)]
    [InlineData(false, 1, 0, 0)]
    public void Killing_a_marked_enemy_pays_the_hunter_two_coins_and_with_its_first_upgrade_one_health(
        bool marked, int bought, int extraCoins, int healed)
    {
        using var h = CharacterBoard.Start(3, bought).Bare();
        var game = h.Game;
        var enemy = h.Enemy(1, 1, 1);
        if (marked) game.buffManager.AddBuff(new Buff_HunterMark(), game.player.GameObject, enemy.GameObject);
        game.player.HP = 5;
        var coins = game.dungenCoin;
        var saved = game.worldData.coin;

        var loss = h.TapLoss(enemy);

        Assert.Equal(enemy.coinNum + extraCoins, game.dungenCoin - coins);
        Assert.Equal(enemy.coinNum + extraCoins, game.worldData.coin - saved);
        // Loss is health before minus after, so a heal of 1 reads as -1. Unmarked, the enemy of 1
        // health strikes back for 1.
        Assert.Equal(marked ? -healed : 1, loss);
    }

    /// <summary>
    /// With two upgrades a kill of 4 takes one from each other enemy; with three, a kill of 6 takes
    /// two, so [1, 2, 5] becomes [0, 0, 3]. The last three rows must not splash: one upgrade only,
    /// a 6 with just two, and a 5.
    /// </summary>
    public static TheoryData<int, int, int, int[], int[]> Splashes => new()
    {
        // upgrades bought, health of the enemy killed, armour, others' health before, after (0: now a floor tile)
        { 2, 4, 0, [1, 3, 5], [0, 2, 4] },
        { 3, 6, 0, [1, 2, 5], [0, 0, 3] },
        { 3, 4, 0, [2], [1] },
        { 1, 4, 0, [2, 3], [2, 3] },
        { 2, 6, 0, [2, 3], [2, 3] },
        { 3, 5, 0, [2, 3], [2, 3] },
    };

    [Theory]
    [MemberData(nameof(Splashes))]
    public void The_paladin_s_kills_of_an_enemy_of_four_or_six_splash_every_other_enemy(
        int bought, int killedHp, int armour, int[] before, int[] after)
    {
        using var h = CharacterBoard.Start(5, bought).Bare();
        h.Game.player.ARMOR = armour;
        // The others stand in the corners and the killed one in the centre, so a row of Splashes
        // can list at most four others.
        var cells = new[] { (0, 0), (2, 0), (0, 2), (2, 2) };
        var others = before.Select((hp, i) => h.Enemy(cells[i].Item1, cells[i].Item2, hp)).ToArray();
        var killed = h.Enemy(1, 1, killedHp);

        h.TapAndMove(killed);

        for (var i = 0; i < others.Length; i++)
        {
            var (x, y) = cells[i];
            // Read from the board by cell, because an enemy killed by the splash has been replaced
            // by a floor tile.
            var now = h.At(x, y);
            if (after[i] == 0)
                Assert.Equal(CharacterBoard.Floor, now.DO_name);
            else
                Assert.Equal(after[i], Assert.IsAssignableFrom<DO_EnemyScipt>(now).hp);
        }
        // Splash is no blow of the player's: nothing it kills pays coins.
        Assert.Equal(killed.coinNum, h.Game.dungenCoin);
    }

    [Fact]
    public void The_paladin_s_protection_heals_two_for_a_kill_of_an_enemy_of_two()
    {
        using var h = CharacterBoard.Start(5, 3).Bare();
        var p = h.Game.player;
        p.HP = 5;
        var other = h.Enemy(0, 0, 3);

        h.Tap(h.Enemy(1, 1, 2));

        Assert.Equal(7, p.HP);
        // A kill of 2 heals but does not splash, so the other enemy keeps its 3.
        Assert.Equal(3, other.hp);
    }
}
