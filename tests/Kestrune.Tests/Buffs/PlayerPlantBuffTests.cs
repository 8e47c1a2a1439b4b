using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Players;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Buffs;

/// <summary>
/// The player buffs that give board objects a reaction before every tap: knives, the cap raise,
/// feigned steps and field dressing (the adventurer, health 10, on a board laid out for each case).
/// </summary>
public class PlayerPlantBuffTests
{
    private static GameHarness Run() => CharacterBoard.Start(0, 0).Bare();

    private static void Attach(GameHarness h, BaseBuff buff)
    {
        var p = h.Game.player.GameObject;
        h.Game.buffManager.AddBuff(buff, p, p);
    }

    /// <summary>A board of every kind the buffs choose among: floor tiles, a healing potion, holy water, coins, an enemy and an altar.</summary>
    private static Dictionary<string, DungenObjScript> Mixed(GameHarness h) => new()
    {
        ["floor"] = h.At(0, 0),
        ["potion"] = h.Potion<DB_PotionScipt>("治疗药水", 1, 0),
        ["holy"] = h.Potion<DB_Potion_Holy>("圣水", 2, 0),
        ["coins"] = h.Place<DO_Coin>(E_DO_TYPE.TREASURE, "金币", 0, 1),
        ["enemy"] = h.Enemy(1, 1, 9),
        ["altar"] = h.Place<DO_Altar>(E_DO_TYPE.SPECIAL, "祭坛", 2, 1),
    };

    public static TheoryData<string, string, string[]> Plantings => new()
    {
        // player buff, companion, kinds of object that carry the companion after one tap
        { "blade", "Buff_Enemy_Blade", ["floor", "potion", "holy", "coins"] },
        { "breakLimit", "Buff_Enemy_BreakLimit", ["potion"] },
        { "fakeMove", "Buff_Enemy_FakeMove", ["floor"] },
        { "rally", "Buff_Enemy_Rally", ["floor"] },
    };

    private static BaseBuff New(string kind) => kind switch
    {
        "blade" => new Buff_Player_Blade(),
        "breakLimit" => new Buff_Player_BreakLimit(),
        "fakeMove" => new Buff_Player_FakeMove(),
        _ => new Buff_Player_Rally(),
    };

    [Theory]
    [MemberData(nameof(Plantings))]
    public void Before_a_tap_each_matching_object_gets_one_companion_and_nothing_else_gets_any(string kind, string companion, string[] carriers)
    {
        using var h = Run();
        var board = Mixed(h);
        Attach(h, New(kind));

        // A tap on a tile away from the laid-out objects; planting does not depend on what is tapped.
        h.TapAndMove(h.At(2, 2));
        h.UntilSettled();
        h.TapAndMove(h.At(0, 2));
        h.UntilSettled();

        foreach (var (name, obj) in board)
            Assert.Equal(carriers.Contains(name) ? 1 : 0, obj.Live(companion));
        Assert.All(h.Board.Where(o => o.GetBuffList().Any(b => b.buffName == companion)),
            o => Assert.Same(h.Game.player.GameObject, o.GetBuffList().First(b => b.buffName == companion).releaser));
    }

    [Fact]
    public void A_tile_given_its_dressing_by_this_very_tap_heals_two_at_once_and_every_later_tile_too()
    {
        using var h = Run();
        var p = h.Game.player;
        p.HP = 3;
        Attach(h, new Buff_Player_Rally());

        h.TapAndMove(h.At(0, 0));
        Assert.Equal(5, p.HP);
        h.UntilSettled();
        h.TapAndMove(h.At(1, 0));
        Assert.Equal(7, p.HP);
    }

    [Theory]
    // enemy health, what stands in its cell after the knife
    [InlineData(1, "地板")]
    [InlineData(3, "哥布林士兵")]
    public void A_knife_from_a_tapped_tile_deals_one_to_the_only_enemy_and_a_kill_by_it_pays_nothing(int hp, string after)
    {
        using var h = Run();
        var enemy = h.Enemy(1, 1, hp);
        Attach(h, new Buff_Player_Blade());
        var crystals = h.Game.player.CRYSTAL;

        h.Tap(h.At(0, 0));
        h.UntilSettled();
        h.Game.gameObjectManager.MoveDelayDungenObj();

        Assert.Equal(after, h.At(1, 1).DO_name);
        if (hp > 1) Assert.Equal(hp - 1, enemy.hp);
        Assert.Equal(1, h.Texts("飞刀投掷"));
        // A kill by the blow would pay the enemy's crystal; the knife's pays none.
        Assert.Equal(crystals, h.Game.player.CRYSTAL);
    }

    [Theory]
    // health below the cap, cap after drinking a healing potion
    [InlineData(0, 11)]
    [InlineData(1, 10)]
    public void A_healing_potion_drunk_at_full_health_first_raises_the_cap(int below, int cap)
    {
        using var h = Run();
        var p = h.Game.player;
        p.HP = p.MAXHP - below;
        var potion = h.Potion<DB_PotionScipt>("治疗药水", 1, 1);
        Attach(h, new Buff_Player_BreakLimit());

        h.Tap(potion);
        h.UntilSettled();

        Assert.Equal(cap, p.MAXHP);
        Assert.Equal(cap, p.HP);
    }

    [Theory]
    // taps still needed on the floor, whether the tile stays after its first tap
    [InlineData(3, true)]
    [InlineData(1, false)]
    public void The_first_tap_on_a_feigned_tile_counts_but_leaves_it_unless_it_ends_the_floor(int needed, bool stays)
    {
        using var h = Run();
        var game = h.Game;
        game.NowRoundClickNum = game.nextRoundNeedNum - needed;
        var before = game.NowRoundClickNum;
        var tile = h.At(1, 1);
        var round = game.Round;
        Attach(h, new Buff_Player_FakeMove());

        h.Tap(tile);
        h.UntilSettled();

        if (stays)
        {
            Assert.Contains(tile, h.Board);
            Assert.Equal(before + 1, game.NowRoundClickNum);
            // The second tap is an ordinary one: the tile goes and the tap counts.
            h.Tap(tile);
            h.UntilSettled();
            Assert.DoesNotContain(tile, h.Board);
            Assert.Equal(before + 2, game.NowRoundClickNum);
        }
        else
        {
            // The tap that reaches the goal removes the tile and ends the floor.
            h.UntilControl();
            Assert.Equal(1, game.Round - round);
        }
    }
}
