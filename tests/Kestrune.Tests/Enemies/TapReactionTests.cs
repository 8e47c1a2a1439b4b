using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Platform;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Enemies;

/// <summary>The small reactions that player buffs put on floor tiles, potions and coins, each fired by a tap on its object.</summary>
public class TapReactionTests
{
    private static T Attach<T>(GameHarness h, DungenObjScript o, T buff) where T : BaseBuff
    {
        h.Game.buffManager.AddBuff(buff, h.Game.player.GameObject, o.GameObject);
        return buff;
    }

    [Theory]
    // enemy health, health after the knife, turned into a floor tile
    [InlineData(1, 0, true)]
    [InlineData(3, 2, false)]
    public void A_knife_from_a_tapped_tile_hurts_an_enemy_by_one_and_a_kill_pays_nothing(int hp, int after, bool floored)
    {
        using var h = Arena.Open();
        var game = h.Game;
        var enemy = h.Enemy<DO_EnemyScipt>("哥布林士兵", 2, 2, hp);
        enemy.coinNum = 50;
        enemy.crystalNum = 50;
        var tile = h.At(0, 0);
        Attach(h, tile, new Buff_Enemy_Blade());
        var (coins, crystals) = (game.dungenCoin, game.player.CRYSTAL);
        h.TapThrough(tile);

        Assert.Equal(floored, !h.Board.Contains(enemy));
        if (!floored) Assert.Equal(after, enemy.hp);
        else Assert.Equal(Arena.Floor, h.At(2, 2).DO_name);
        // The tile itself may drop a coin; the enemy's fifty never come.
        Assert.InRange(game.dungenCoin - coins, 0, 1);
        Assert.Equal(crystals, game.player.CRYSTAL);
        Assert.Contains(h.Engine.World.FindAllWithTag("Effect"), e => e.GetComponent<TextMesh>()?.Text == Buff_Enemy_Blade.Text);
    }

    [Fact]
    public void A_knife_with_no_enemy_on_the_board_does_nothing()
    {
        using var h = Arena.Open();
        var tile = h.At(0, 0);
        Attach(h, tile, new Buff_Enemy_Blade());
        h.TapThrough(tile);
        Assert.All(h.Board, o => Assert.Equal(E_DO_TYPE.BASE, o.e_type));
        Assert.Equal(1, h.Game.NowRoundClickNum);
    }

    [Theory]
    // health, cap, cap after the potion
    [InlineData(10, 10, 11)]
    [InlineData(9, 10, 10)]
    public void A_healing_potion_drunk_at_full_health_raises_the_cap_first(int hp, int cap, int capAfter)
    {
        using var h = Arena.Open();
        var player = h.Game.player;
        Assert.Equal(cap, player.MAXHP);
        player.HP = hp;
        var potion = h.Place<DB_PotionScipt>(E_DO_TYPE.HEAL, "治疗药水", 1, 1);
        Attach(h, potion, new Buff_Enemy_BreakLimit());
        h.TapThrough(potion);
        Assert.Equal(capAfter, player.MAXHP);
        Assert.Equal(capAfter, player.HP);
    }

    [Theory]
    // taps the floor needs, taps already counted, tile stays after its first tap, count after it
    [InlineData(5, 0, true, 1)]
    [InlineData(6, 3, true, 4)]
    [InlineData(5, 4, false, 6)]
    public void The_first_tap_on_a_fake_move_tile_counts_but_leaves_the_tile_unless_it_reaches_the_goal(int goal, int counted, bool stays, int after)
    {
        using var h = Arena.Open();
        var game = h.Game;
        game.nextRoundNeedNum = goal;
        game.NowRoundClickNum = counted;
        var tile = h.At(1, 1);
        var fake = Attach(h, tile, new Buff_Enemy_FakeMove());
        var round = game.Round;
        h.Tap(tile);
        if (stays)
        {
            h.UntilSettled();
            Assert.Equal((true, after), (h.Board.Contains(tile), game.NowRoundClickNum));
            // A later tap is an ordinary one.
            h.TapThrough(tile);
            Assert.Equal((false, after + 1, 2), (h.Board.Contains(tile), game.NowRoundClickNum, fake.clickCount));
        }
        else
        {
            Assert.Equal(after, game.NowRoundClickNum);
            h.UntilSettled();
            Assert.Equal(round + 1, game.Round);
        }
    }

    [Theory]
    // health, cap, health after tapping a rally tile
    [InlineData(5, 10, 7)]
    [InlineData(9, 10, 10)]
    [InlineData(10, 10, 10)]
    public void A_rally_tile_heals_two_up_to_the_cap(int hp, int cap, int after)
    {
        using var h = Arena.Open();
        var player = h.Game.player;
        Assert.Equal(cap, player.MAXHP);
        player.HP = hp;
        var tile = h.At(2, 0);
        Attach(h, tile, new Buff_Enemy_Rally());
        h.TapThrough(tile);
        Assert.Equal(after, player.HP);
        Assert.DoesNotContain(tile, h.Board);
    }
}
