/*
 * Checks which nine objects the game puts on a floor, by the floor's script or, on an open floor,
 * by weighted draws under caps. Some tests start a seeded harness, take its GameObjectManager,
 * narrow the tables where the case needs it, set Game.Round and read the list from
 * GetDungenObjByOrder. Others play on with ClearFloor and look at the board itself. Round counts
 * from 0, so the list drawn at round r is that of floor r + 1.
 */
using Kestrune.Game.Board;
using Kestrune.Platform;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;
using static Kestrune.Game.Board.FloorEntry;
using static Kestrune.Game.Objects.DungenObjScript;
using static Kestrune.Tests.Board.TestTemplates;

namespace Kestrune.Tests.Board;

public class FillTests
{
    private const string Demon = ScriptedFloors.DemonGeneral;

    /// <summary>
    /// Keeps the order of the list, so index i here is entry i of the floor's script. A null, which
    /// stands for no template found, becomes (none) and matches no real name.
    /// </summary>
    private static List<string> Names(IEnumerable<ObjectTemplate?> list) =>
        list.Select(t => t is null ? "(none)" : GameObjectManager.NameOf(t)).ToList();

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    [InlineData(5UL)]
    [InlineData(6UL)]
    public void The_first_floor_holds_three_tiles_three_goblin_soldiers_two_thieves_and_one_random_object(ulong seed)
    {
        using var h = new GameHarness(seed).UntilControl();
        Assert.Equal(9, h.Board.Count);
        var tiles = h.Count("地板");
        var soldiers = h.Count("哥布林士兵");
        var thieves = h.Count("盗贼");
        // The script fixes 3 + 3 + 2 = 8 of the nine objects. The random ninth may be one more of
        // any of the three kinds, hence each range ends one above its fixed count.
        Assert.InRange(tiles, 3, 4);
        Assert.InRange(soldiers, 3, 4);
        Assert.InRange(thieves, 2, 3);
        // At most one of the three counts is raised, by the random entry.
        Assert.InRange(tiles + soldiers + thieves, 8, 9);
        // One object per cell.
        Assert.Equal(9, h.Board.Select(o => (o.ID_X, o.ID_Y)).Distinct().Count());
        foreach (var o in h.Board)
            Assert.Equal(h.Game.GetSpawnPositionData(o.ID_X, o.ID_Y).position, o.Position);
    }

    [Fact]
    public void Every_floor_to_150_fills_all_nine_cells_by_its_script_or_under_the_open_caps()
    {
        using var h = new GameHarness(seed: 41).UntilControl();
        var m = h.Objects();
        for (ulong pass = 0; pass < 4; pass++)
            for (var r = 0; r <= 150; r++)
            {
                h.Game.Round = r;
                var list = m.GetDungenObjByOrder(out var positions);
                Assert.Null(positions);
                Assert.Equal(9, list.Count);
                Assert.All(list, t => Assert.NotNull(t));
                var names = Names(list);
                var script = ScriptedFloors.For(r);
                if (script is not null)
                {
                    for (var i = 0; i < 9; i++)
                        if (script[i].Kind == E_Kind.Named) Assert.Equal(script[i].Name, names[i]);
                    // The limits below hold for open floors alone: the first floor has three tiles
                    // by its script, one above the limit of two.
                    continue;
                }
                // On open floors the demon general is entry 0 when r + 1 divides by five: r = 9
                // fills floor 10 and has one, r = 11 fills floor 12 and has none.
                Assert.Equal((r + 1) % 5 == 0, names[0] == Demon);
                Assert.True(names.Count(n => n is "地板" or "金币") <= 2, $"floor {r + 1}: {string.Join(",", names)}");
                Assert.True(names.Count(ScriptedFloors.PotionNames.Contains) <= 3, $"floor {r + 1}: {string.Join(",", names)}");
                // Counts the whole list, so a random draw that added a second general would fail
                // even with the first in its place.
                Assert.Equal((r + 1) % 5 == 0 ? 1 : 0, names.Count(n => n == Demon));
            }
    }

    [Fact]
    public void Every_name_the_fill_asks_for_or_leaves_out_is_in_its_category()
    {
        using var h = new GameHarness().UntilControl();
        var m = h.Objects();
        var required = ScriptedFloors.RequiredNames().ToList();
        // The fixed count keeps the loop from passing on an empty or shortened list.
        Assert.Equal(20, required.Count);
        foreach (var (type, name) in required)
        {
            var t = m.GetSpecificObj(type, name);
            Assert.NotNull(t);
            Assert.Equal(name, GameObjectManager.NameOf(t));
            Assert.Equal(type, GameObjectManager.TypeOf(t));
        }
    }

    [Fact]
    public void Random_draws_of_a_scripted_floor_leave_out_the_potions_where_the_script_says_so()
    {
        using var h = new GameHarness(seed: 42).UntilControl();
        var m = h.Objects();
        // Potions everywhere: only the entries named R or P can hold one, besides the named healing potion.
        SetCategories(m, (E_DO_TYPE.HEAL, 1000, 0), (E_DO_TYPE.ENEMY, 1, 0));
        var script = ScriptedFloors.For(3)!;
        h.Game.Round = 3;
        // HEAL outweighs ENEMY 1000 to 1, so a draw that did not leave out the potions would
        // almost surely show one within twenty passes.
        for (var pass = 0; pass < 20; pass++)
        {
            var names = Names(m.GetDungenObjByOrder(out _));
            for (var i = 0; i < 9; i++)
                if (script[i].Kind == E_Kind.RandomNoPotion) Assert.DoesNotContain(names[i], ScriptedFloors.PotionNames);
        }
    }

    [Fact]
    public void An_open_floor_whose_first_two_draws_are_plain_draws_no_more_tiles_or_coin_piles()
    {
        using var h = new GameHarness(seed: 43).UntilControl();
        var m = h.Objects();
        // Tiles and treasures together outweigh enemies 2000 to 1, which makes the first two draws
        // plain in practice and lets the test ask for exactly two.
        SetCategories(m, (E_DO_TYPE.BASE, 1000, 0), (E_DO_TYPE.TREASURE, 1000, 0), (E_DO_TYPE.ENEMY, 1, 0));
        Keep(m, E_DO_TYPE.TREASURE, ("金币", 1));
        h.Game.Round = 11; // filling floor 12, an open floor without a demon general
        for (var pass = 0; pass < 10; pass++)
        {
            var names = Names(m.GetDungenObjByOrder(out _));
            Assert.Equal(2, names.Count(n => n is "地板" or "金币"));
            Assert.All(names.Skip(2), n => Assert.Equal(E_DO_TYPE.ENEMY, GameObjectManager.TypeOf(m.GetSpecificObj(E_DO_TYPE.ENEMY, n)!)));
        }
    }

    [Fact]
    public void An_open_floor_with_its_caps_of_potions_and_plain_objects_fills_the_rest_with_enemies()
    {
        using var h = new GameHarness(seed: 44).UntilControl();
        var m = h.Objects();
        var (potions, plain) = (m.maxPotionCount, m.maxBaseOrTresureCount);
        // The expected counts come from the manager's own caps. Both must be above zero and leave
        // room for an enemy, or the counts below would prove nothing; caps of 2 and 2 leave 9 - 2
        // - 2 = 5 enemies.
        Assert.True(potions > 0 && plain > 0 && potions + plain < 9, "the shipped caps leave no room for the case");
        SetCategories(m, (E_DO_TYPE.HEAL, 1000, 0), (E_DO_TYPE.BASE, 1000, 0), (E_DO_TYPE.ENEMY, 1, 0));
        Keep(m, E_DO_TYPE.HEAL, ("治疗药水", 1));
        h.Game.Round = 13; // filling floor 14, open
        var names = Names(m.GetDungenObjByOrder(out _));
        Assert.Equal(potions, names.Count(n => n == "治疗药水"));
        Assert.Equal(plain, names.Count(n => n == "地板"));
        Assert.Equal(9 - potions - plain, names.Count(n => m.GetSpecificObj(E_DO_TYPE.ENEMY, n) is not null));
    }

    [Fact]
    public void The_plain_cap_leaves_out_tiles_and_coin_piles_by_name_only()
    {
        using var h = new GameHarness(seed: 45).UntilControl();
        var m = h.Objects();
        // Cursed offers are treasures too, but the cap names only the tile and the coin pile.
        SetCategories(m, (E_DO_TYPE.TREASURE, 1, 0));
        Keep(m, E_DO_TYPE.TREASURE, ("金币", 1), ("诅咒护甲", 1));
        h.Game.Round = 13;
        for (var pass = 0; pass < 10; pass++)
        {
            var names = Names(m.GetDungenObjByOrder(out _));
            Assert.True(names.Count(n => n == "金币") <= 2);
            // All nine are treasures and at most two are coin piles, so at least seven cursed
            // armours get through, which shows that the cap does not count them.
            Assert.Equal(9, names.Count(n => n is "金币" or "诅咒护甲"));
        }
    }

    [Theory]
    [InlineData(4, 1)]   // floor 5, by script
    [InlineData(9, 1)]   // floor 10, open
    [InlineData(11, 0)]  // floor 12, open
    [InlineData(14, 1)]  // floor 15, by script
    [InlineData(19, 1)]  // floor 20, open
    [InlineData(20, 0)]  // floor 21, the troll's script
    [InlineData(24, 1)]  // floor 25
    [InlineData(26, 0)]
    public void Demon_generals_stand_on_every_fifth_floor_and_nowhere_else(int roundBefore, int generals)
    {
        using var h = new GameHarness(seed: 46).UntilControl().Immortal();
        h.Game.Round = roundBefore;
        // Clearing the floor at round 4 leads to floor 5 and leaves Round at 5, so the row's first
        // number is one below the floor meant.
        h.ClearFloor();
        Assert.Equal(roundBefore + 1, h.Game.Round);
        Assert.Equal(generals, h.Count(Demon));
        Assert.Equal(9, h.Board.Count);
    }

    [Fact]
    public void A_played_open_floor_holds_at_most_two_tiles_or_coin_piles_and_three_named_potions()
    {
        for (ulong seed = 50; seed < 56; seed++)
        {
            using var h = new GameHarness(seed).UntilControl().Immortal();
            h.Game.Round = 11;
            h.ClearFloor();
            Assert.Equal(12, h.Game.Round);
            Assert.True(h.Count("地板") + h.Count("金币") <= 2);
            Assert.True(h.Board.Count(o => ScriptedFloors.PotionNames.Contains(o.DO_name)) <= 3);
            Assert.Equal(0, h.Count(Demon));
        }
    }

    [Fact]
    public void A_scripted_name_missing_from_its_table_gets_a_random_template_instead()
    {
        using var h = new GameHarness(seed: 47).UntilControl();
        var m = h.Objects();
        m.DO_EnemyPrefabList.RemoveAll(t => GameObjectManager.NameOf(t) == "狼");
        h.Game.Round = 3;
        var list = m.GetDungenObjByOrder(out _);
        // Round 3's script asks for the wolf first and second. The list only reports the gap with
        // null; a random template takes its place when the floor is played, and so the board still
        // has nine objects and no wolf.
        Assert.Null(list[0]);
        Assert.Null(list[1]);
        h.Immortal().ClearFloor();
        Assert.Equal(4, h.Game.Round);
        Assert.Equal(9, h.Board.Count);
        Assert.Equal(0, h.Count("狼"));
    }
}
