/*
 * Checks enemies that alter a single exchange of blows: whether the counterattack lands, what it
 * does to armour, and how far a blow can lower the enemy. Each test fixes the health or armour
 * that the rule reads, makes one tap or deals damage directly, and compares both sides afterwards.
 * Tap is enough where only the exchange matters; TapThrough is used where the enemy stays and may
 * be tapped again.
 */
using Kestrune.Game.Objects;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Run;

namespace Kestrune.Tests.Enemies;

/// <summary>The kinds that change the exchange of blows itself.</summary>
public class ExchangeTests
{
    /// <summary>
    /// The light cultist holds back when the player's health is even and the dark one when it is
    /// odd, so 8 and 7 give opposite results. With the skill off both strike for their full 3.
    /// </summary>
    [Theory]
    // kind, player health, enemy health, skill disabled, health lost
    [InlineData("光明教徒", 8, 3, false, 0)]
    [InlineData("光明教徒", 7, 3, false, 3)]
    [InlineData("光明教徒", 8, 3, true, 3)]
    [InlineData("黑暗教徒", 8, 3, false, 3)]
    [InlineData("黑暗教徒", 7, 3, false, 0)]
    [InlineData("黑暗教徒", 7, 3, true, 3)]
    public void Cultists_hold_back_their_blow_by_the_parity_of_the_players_health(string kind, int playerHp, int enemyHp, bool disabled, int lost)
    {
        using var h = Arena.Open();
        var player = h.Game.player;
        player.HP = playerHp;
        var cultist = h.Enemy<DO_EnemyScipt>(kind, 1, 1, enemyHp);
        cultist.disableSkill = disabled;
        h.Tap(cultist);
        Assert.Equal(playerHp - lost, player.HP);
        Assert.Equal(lost > 0, cultist.attackPlayerSuccess);
    }

    /// <summary>
    /// Armour first absorbs the blow and then loses its point: 3 against armour 2 costs 1 health,
    /// the same as with the skill off, and leaves armour 1. An exempted blow still costs the point,
    /// and armour of 0 stays at 0.
    /// </summary>
    [Theory]
    // armour, blow exempted, skill disabled, armour after, health lost
    [InlineData(2, false, false, 1, 1)]
    [InlineData(2, true, false, 1, 0)]
    [InlineData(0, false, false, 0, 3)]
    [InlineData(2, false, true, 2, 1)]
    public void The_armour_breaker_takes_a_point_of_armour_with_every_blow_landed_or_not(int armour, bool exempt, bool disabled, int armourAfter, int lost)
    {
        using var h = Arena.Open();
        var game = h.Game;
        h.Armour(armour);
        // A chance of 1 makes the exemption certain, so no roll has to be arranged.
        if (exempt) game.blessManager.exemptCounterattackChance = 1;
        var breaker = h.Enemy<DO_Enemy_ArmorBokerGoblin>("破甲哥布林", 1, 1, hp: 3);
        breaker.disableSkill = disabled;
        h.Tap(breaker);
        Assert.Equal((armourAfter, 10 - lost), (game.player.ARMOR, game.player.HP));
    }

    /// <summary>
    /// A blow takes the player's health off the goblin but stops at one: 5 - 10 gives 1, while 5 -
    /// 2 gives 3. The counterattack uses the goblin's health from before the blow, 5, and the
    /// player's loss stops at 0.
    /// </summary>
    [Theory]
    // shield goblin health, player health, health after the tap, health lost
    [InlineData(5, 10, 1, 5)]
    [InlineData(5, 2, 3, 5)]
    [InlineData(2, 9, 1, 2)]
    public void The_shield_goblin_is_only_beaten_down_to_one_by_a_blow(int goblinHp, int playerHp, int after, int lost)
    {
        using var h = Arena.Open().Immortal();
        var player = h.Game.player;
        player.HP = playerHp + lost;
        var goblin = h.Enemy<DO_Enemy_ShieldGoblin>("盾牌哥布林", 1, 1, goblinHp);
        // The blow is the player's health at the tap; the counterattack then lowers it.
        player.HP = playerHp;
        h.TapThrough(goblin);
        Assert.Equal((after, after.ToString()), (goblin.hp, goblin.Number()));
        Assert.Contains(goblin, h.Board);
        Assert.Equal(Math.Max(0, playerHp - lost), player.HP);
        // The goblin was not defeated, so the tap does not count towards the floor.
        Assert.Equal(0, h.Game.NowRoundClickNum);
    }

    [Fact]
    public void A_shield_goblin_beaten_to_one_dies_to_the_next_tap_for_a_blow_of_one()
    {
        // The limit protects only a goblin above one. The first tap brings it to 1, and the second
        // costs the player just 1, kills it, counts and pays its coins.
        using var h = Arena.Open().Immortal();
        var player = h.Game.player;
        var goblin = h.Enemy<DO_Enemy_ShieldGoblin>("盾牌哥布林", 1, 1, hp: 5);
        h.TapThrough(goblin);
        var hp = player.HP;
        h.TapThrough(goblin);
        Assert.Equal(hp - 1, player.HP);
        Assert.DoesNotContain(goblin, h.Board);
        Assert.Equal((1, goblin.coinNum), (h.Game.NowRoundClickNum, h.Game.dungenCoin));
    }

    [Fact]
    public void Other_damage_to_a_shield_goblin_also_leaves_it_at_one()
    {
        // Damage of 10 to a goblin with 3 leaves 1, and a further 1 then kills it and leaves
        // floor, so the limit holds without a tap too.
        using var h = Arena.Open();
        var goblin = h.Enemy<DO_Enemy_ShieldGoblin>("盾牌哥布林", 1, 1, hp: 3);
        goblin.DamageCharcter(10, true, true);
        Assert.Equal(1, goblin.hp);
        goblin.DamageCharcter(1, true, true);
        Assert.DoesNotContain(goblin, h.Board);
        Assert.Equal(Arena.Floor, h.Cell(1, 1).DO_name);
    }
}
