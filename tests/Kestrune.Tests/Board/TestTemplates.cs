/*
 * Builds board-object templates and rewrites a manager's spawn tables in place, so that a test
 * knows the odds of a draw. A table is three parallel collections, templates, weights and gate
 * rounds, in which one index describes one row. SetTable and SetCategories therefore write all
 * three together, and Rows joins them again into tuples. Keep reads the current table and writes a
 * reduced one through SetTable.
 */
using Kestrune.Game.Board;
using Kestrune.Game.Objects;
using Kestrune.Platform;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Board;

/// <summary>Small hand-made templates and tables, for picks whose odds a test must control.</summary>
public static class TestTemplates
{
    /// <summary>
    /// The object is built inside the lambda, not when Make runs. Enemies need their own script
    /// class; other types share the general one and carry their category in e_type.
    /// </summary>
    public static ObjectTemplate Make(string name, E_DO_TYPE type) =>
        new(name, () => BoardObjectFactory.Build(name, "floor",
            type == E_DO_TYPE.ENEMY
                ? new DO_EnemyScipt { DO_name = name }
                : new DungenObjScript { DO_name = name, e_type = type }, type == E_DO_TYPE.ENEMY));

    /// <summary>Replaces one category's table.</summary>
    public static void SetTable(GameObjectManager m, E_DO_TYPE type, params (ObjectTemplate Template, int Weight, int Gate)[] rows)
    {
        var list = rows.Select(r => r.Template).ToList();
        var weights = rows.Select(r => r.Weight).ToArray();
        var gates = rows.Select(r => r.Gate).ToArray();
        // A type outside these five leaves the manager unchanged.
        switch (type)
        {
            case E_DO_TYPE.BASE: (m.DO_BasePrefabList, m.DO_BasePrefabChance, m.DO_BasePrefabSpawnRound) = (list, weights, gates); break;
            case E_DO_TYPE.ENEMY: (m.DO_EnemyPrefabList, m.DO_EnemyPrefabChance, m.DO_EnemyPrefabSpawnRound) = (list, weights, gates); break;
            case E_DO_TYPE.HEAL: (m.DO_PosionPrefabList, m.DO_PosionPrefabChancee, m.DO_PosionPrefabSpawnRound) = (list, weights, gates); break;
            case E_DO_TYPE.TREASURE: (m.DO_TresurePrefabList, m.DO_TresurePrefabChancee, m.DO_TresurePrefabSpawnRound) = (list, weights, gates); break;
            case E_DO_TYPE.SPECIAL: (m.DO_SpecialPrefabList, m.DO_SpecialPrefabChancee, m.DO_SpecialPrefabSpawnRound) = (list, weights, gates); break;
        }
    }

    /// <summary>One category's table as the population holds it: each template with its weight and gate.</summary>
    public static (ObjectTemplate Template, int Weight, int Gate)[] Rows(GameObjectManager m, E_DO_TYPE type)
    {
        var (weights, gates) = type switch
        {
            E_DO_TYPE.BASE => (m.DO_BasePrefabChance, m.DO_BasePrefabSpawnRound),
            E_DO_TYPE.ENEMY => (m.DO_EnemyPrefabChance, m.DO_EnemyPrefabSpawnRound),
            E_DO_TYPE.HEAL => (m.DO_PosionPrefabChancee, m.DO_PosionPrefabSpawnRound),
            E_DO_TYPE.TREASURE => (m.DO_TresurePrefabChancee, m.DO_TresurePrefabSpawnRound),
            _ => (m.DO_SpecialPrefabChancee, m.DO_SpecialPrefabSpawnRound),
        };
        var list = m.TableOf(type)!;
        // Checked before indexing: a longer array would otherwise go unnoticed and a shorter one
        // would throw without saying why.
        Assert.Equal(list.Count, weights.Length);
        Assert.Equal(list.Count, gates.Length);
        return list.Select((t, i) => (t, weights[i], gates[i])).ToArray();
    }

    /// <summary>
    /// Replaces the whole category list. A category left out drops from the list, but its template
    /// table stays, so GetSpecificObj can still be asked for it.
    /// </summary>
    public static void SetCategories(GameObjectManager m, params (E_DO_TYPE Type, int Weight, int Gate)[] rows)
    {
        m.e_DO_TYPEs = rows.Select(r => r.Type).ToList();
        m.dungenTypeChance = rows.Select(r => r.Weight).ToArray();
        m.dungenTypeSpawnRound = rows.Select(r => r.Gate).ToArray();
    }

    /// <summary>Keeps only these rows of a category's table (by name), with new weights; the others are dropped.</summary>
    public static void Keep(GameObjectManager m, E_DO_TYPE type, params (string Name, int Weight)[] rows)
    {
        // SetTable assigns a new list, so this old one stays intact while rows are looked up in
        // it. A name that is missing makes First throw, and kept rows get gate 0 whatever gate
        // they had.
        var table = m.TableOf(type)!;
        SetTable(m, type, rows.Select(r => (table.First(t => GameObjectManager.NameOf(t) == r.Name), r.Weight, 0)).ToArray());
    }
}
