/*
 * Checks how a GameObjectManager picks random and named templates, mostly by rewriting its spawn
 * tables and counting what many draws return. Run starts a seeded game and hands back the harness
 * with its manager; a test then sets tables, gates or the round, and Draw repeats one pick and
 * tallies it by template name. Harness and manager share one game, so a table or Round set on
 * either stays in force for later draws in that test. Weights are checked as ranges around the
 * expected share, gates and exclusions as presence or absence.
 */
using Kestrune.Game.Board;
using Kestrune.Platform;
using Kestrune.Tests.Support;
using static Kestrune.Game.Objects.DungenObjScript;
using static Kestrune.Tests.Board.TestTemplates;

namespace Kestrune.Tests.Board;

public class SpawnTableTests
{
    private static readonly string[] None = [];

    /// <summary>
    /// The caller owns the harness. A deconstructed tuple cannot be declared with using, hence the
    /// separate disposal line in each test.
    /// </summary>
    private static (GameHarness H, GameObjectManager M) Run(ulong seed = 31)
    {
        var h = new GameHarness(seed).UntilControl();
        return (h, h.Game.gameObjectManager);
    }

    /// <summary>
    /// A null pick is tallied as "(none)". A name that never came up has no key, so tests for
    /// absence ask ContainsKey, while indexing such a name throws.
    /// </summary>
    private static Dictionary<string, int> Draw(Func<ObjectTemplate?> pick, int times)
    {
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < times; i++)
        {
            var name = pick() is { } t ? GameObjectManager.NameOf(t) : "(none)";
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        return counts;
    }

    [Fact]
    public void Categories_are_drawn_by_their_weight()
    {
        var (h, m) = Run();
        using var _ = h;
        SetCategories(m, (E_DO_TYPE.BASE, 7, 0), (E_DO_TYPE.ENEMY, 3, 0));
        SetTable(m, E_DO_TYPE.BASE, (Make("砖", E_DO_TYPE.BASE), 1, 0));
        SetTable(m, E_DO_TYPE.ENEMY, (Make("怪", E_DO_TYPE.ENEMY), 1, 0));
        var counts = Draw(() => m.GetRandomDungenObj(None), 5000);
        Assert.InRange(counts["砖"], 3350, 3650); // 70 % ± 3
        // The two names add up to all draws, so neither "(none)" nor a template from another
        // category came up.
        Assert.Equal(5000, counts["砖"] + counts["怪"]);
    }

    [Fact]
    public void Templates_are_drawn_in_the_ratio_of_their_weights()
    {
        var (h, m) = Run();
        using var _ = h;
        SetTable(m, E_DO_TYPE.ENEMY, (Make("一", E_DO_TYPE.ENEMY), 1, 0), (Make("三", E_DO_TYPE.ENEMY), 3, 0), (Make("零", E_DO_TYPE.ENEMY), 0, 0));
        var counts = Draw(() => m.GetRandomEnemyObj(None), 4000);
        // Weights 1, 3 and 0 give 3/4 of 4000, or 3000, with 150 either way allowed.
        Assert.InRange(counts["三"], 2850, 3150);
        Assert.False(counts.ContainsKey("零"));
    }

    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(true, 4, false)]
    [InlineData(true, 5, true)]
    [InlineData(true, 40, true)]
    [InlineData(false, 0, true)]
    public void A_template_gated_at_five_appears_from_the_sixth_floor_unless_gates_are_off(bool gated, int round, bool appears)
    {
        var (h, m) = Run();
        using var _ = h;
        m.spawnBaseRound = gated;
        SetTable(m, E_DO_TYPE.ENEMY, (Make("早", E_DO_TYPE.ENEMY), 1, 0), (Make("晚", E_DO_TYPE.ENEMY), 1, 5));
        h.Game.Round = round;
        // Both rows weigh the same once the gate is open, so 200 draws missing one by chance is
        // out of the question. The gate is inclusive: round 5 passes gate 5, round 4 does not.
        Assert.Equal(appears, Draw(() => m.GetRandomEnemyObj(None), 200).ContainsKey("晚"));
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void A_gated_category_is_left_out_of_the_pool_until_its_floor(int round, bool appears)
    {
        var (h, m) = Run();
        using var _ = h;
        SetCategories(m, (E_DO_TYPE.ENEMY, 1, 0), (E_DO_TYPE.SPECIAL, 5, 5));
        SetTable(m, E_DO_TYPE.SPECIAL, (Make("坛", E_DO_TYPE.SPECIAL), 1, 0));
        h.Game.Round = round;
        Assert.Equal(appears, Draw(() => m.GetRandomDungenObj(None), 200).ContainsKey("坛"));
    }

    [Fact]
    public void Excluding_the_three_potions_empties_the_potion_table_and_the_draw_goes_to_another_category()
    {
        var (h, m) = Run();
        using var _ = h;
        Keep(m, E_DO_TYPE.HEAL, ("治疗药水", 1), ("圣水", 1), ("净化药剂", 1));
        // With 1000 against 1, nearly every category pick lands on the emptied potion table, so
        // the 300 draws really exercise the move to another category.
        SetCategories(m, (E_DO_TYPE.HEAL, 1000, 0), (E_DO_TYPE.ENEMY, 1, 0));
        Assert.Null(m.GetRandomPosionObj(ScriptedFloors.PotionNames));
        var counts = Draw(() => m.GetRandomDungenObj(ScriptedFloors.PotionNames), 300);
        Assert.DoesNotContain(counts.Keys, ScriptedFloors.PotionNames.Contains);
        Assert.All(counts.Keys, name => Assert.Equal(E_DO_TYPE.ENEMY, GameObjectManager.TypeOf(m.GetSpecificObj(E_DO_TYPE.ENEMY, name)!)));
    }

    [Fact]
    public void A_draw_in_which_no_category_can_yield_ends_instead_of_redrawing_forever()
    {
        var (h, m) = Run();
        using var _ = h;
        SetCategories(m, (E_DO_TYPE.BASE, 1, 0));
        SetTable(m, E_DO_TYPE.BASE, (Make("砖", E_DO_TYPE.BASE), 1, 0));
        // The only template of the only category is excluded, yet a template must still come back.
        // Which one is left open.
        Assert.NotNull(m.GetRandomDungenObj(["砖"]));
    }

    [Fact]
    public void A_named_template_is_found_in_its_category_whatever_its_gate_or_weight()
    {
        var (h, m) = Run();
        using var _ = h;
        // On the first floor the wolf's gate keeps it out of random draws, but not out of reach by name.
        Assert.Equal(1, h.Game.Round);
        Assert.False(Draw(() => m.GetRandomEnemyObj(None), 300).ContainsKey("狼"));
        var wolf = m.GetSpecificObj(E_DO_TYPE.ENEMY, "狼");
        Assert.Equal("狼", GameObjectManager.NameOf(wolf!));
        Assert.NotNull(m.GetSpecificObj(E_DO_TYPE.ENEMY, "恶魔将军")); // weight 0
        Assert.Null(m.GetSpecificObj(E_DO_TYPE.BASE, "狼"));
        Assert.Null(m.GetSpecificObj(E_DO_TYPE.ENEMY, "狼王"));
        // A wrong category, an unknown name and a bare number cast to a category each give null
        // instead of throwing.
        Assert.Null(m.GetSpecificObj((E_DO_TYPE)9, "狼"));
    }

    [Fact]
    public void The_shipped_tables_make_enemies_more_common_and_potions_and_coins_scarcer_with_depth()
    {
        var (h, m) = Run();
        using var _ = h;
        // Sets Round and leaves it set, so each call names its own round and the calls do not
        // depend on their order.
        double Share(int round, E_DO_TYPE type)
        {
            h.Game.Round = round;
            var hits = 0;
            for (var i = 0; i < 4000; i++)
                if (GameObjectManager.TypeOf(m.GetRandomDungenObj(None)) == type) hits++;
            return hits / 4000.0;
        }
        var enemyShallow = Share(2, E_DO_TYPE.ENEMY);
        var enemyDeep = Share(90, E_DO_TYPE.ENEMY);
        Assert.InRange(enemyShallow, 0.40, 0.55);
        Assert.InRange(enemyDeep, 0.82, 0.92);
        Assert.True(Share(90, E_DO_TYPE.HEAL) < Share(2, E_DO_TYPE.HEAL) / 1.8);
        Assert.True(Share(90, E_DO_TYPE.TREASURE) < Share(2, E_DO_TYPE.TREASURE) / 1.8);
        Assert.Equal(0, Share(4, E_DO_TYPE.SPECIAL));
        Assert.True(Share(5, E_DO_TYPE.SPECIAL) > 0);
    }
}
