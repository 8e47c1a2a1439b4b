using Kestrune.Platform;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Board;

// The spawn tables and the weighted picks: first a category by weight, then a template of
// that category, each gated by the floor from which it may appear.
public sealed partial class GameObjectManager
{
    /// <summary>When true every spawn gate applies; when false none does.</summary>
    public bool spawnBaseRound;
    /// <summary>Open fill: most potions drawn freely per floor.</summary>
    public int maxPotionCount = 3;
    /// <summary>Open fill: most floor tiles plus treasures drawn freely per floor.</summary>
    public int maxBaseOrTresureCount = 2;

    public List<E_DO_TYPE> e_DO_TYPEs = [E_DO_TYPE.BASE, E_DO_TYPE.ENEMY];
    public int[] dungenTypeChance = [7, 3];
    public int[] dungenTypeSpawnRound = [0, 0];

    public List<ObjectTemplate> DO_BasePrefabList = new();
    public int[] DO_BasePrefabChance = [];
    public int[] DO_BasePrefabSpawnRound = [];
    public List<ObjectTemplate> DO_EnemyPrefabList = new();
    public int[] DO_EnemyPrefabChance = [];
    public int[] DO_EnemyPrefabSpawnRound = [];
    public List<ObjectTemplate> DO_PosionPrefabList = new();
    public int[] DO_PosionPrefabChancee = [];
    public int[] DO_PosionPrefabSpawnRound = [];
    public List<ObjectTemplate> DO_TresurePrefabList = new();
    public int[] DO_TresurePrefabChancee = [];
    public int[] DO_TresurePrefabSpawnRound = [];
    public List<ObjectTemplate> DO_SpecialPrefabList = new();
    public int[] DO_SpecialPrefabChancee = [];
    public int[] DO_SpecialPrefabSpawnRound = [];

    /// <summary>A weighted category, then a weighted template of it; a category that yields nothing is drawn again.</summary>
    public ObjectTemplate GetRandomDungenObj(string[] ingoreObjs)
    {
        var round = Game.Round;
        var count = Math.Min(dungenTypeChance.Length, Math.Min(e_DO_TYPEs.Count, dungenTypeSpawnRound.Length));
        var total = 0;
        for (var i = 0; i < count; i++)
            if (CategoryOpen(i, round)) total += Math.Max(0, dungenTypeChance[i]);
        // Categories that came up empty for this exclusion list; once all of the pool's have,
        // redrawing could never end.
        var failed = 0;
        var inPool = 0;
        for (var i = 0; i < count; i++)
            if (CategoryOpen(i, round) && dungenTypeChance[i] > 0) inPool |= 1 << (int)e_DO_TYPEs[i];
        while (total > 0 && (failed & inPool) != inPool)
        {
            var type = CategoryAt(Random.Range(0, total), count, round);
            var picked = GetRandomObj(type, ingoreObjs, round);
            if (picked is not null) return picked;
            failed |= 1 << (int)type;
        }
        // The content check guarantees an enemy on every floor, so this is only reached with
        // hand-made tables: an enemy is the least surprising thing to place.
        return GetRandomEnemyObj([]) ?? FirstTemplate()
            ?? throw new InvalidOperationException("the spawn tables hold no template at all");
    }

    private bool CategoryOpen(int i, int round) => !spawnBaseRound || round >= dungenTypeSpawnRound[i];

    /// <summary>The category at a position of the pool in which each entry appears as often as its weight.</summary>
    private E_DO_TYPE CategoryAt(int position, int count, int round)
    {
        for (var i = 0; i < count; i++)
        {
            if (!CategoryOpen(i, round)) continue;
            var w = Math.Max(0, dungenTypeChance[i]);
            if (position < w) return e_DO_TYPEs[i];
            position -= w;
        }
        return e_DO_TYPEs[count - 1];
    }

    private ObjectTemplate? FirstTemplate()
    {
        foreach (var list in new[] { DO_EnemyPrefabList, DO_BasePrefabList, DO_PosionPrefabList, DO_TresurePrefabList, DO_SpecialPrefabList })
            if (list.Count > 0) return list[0];
        return null;
    }

    public ObjectTemplate? GetRandomBaseDungenObj(string[] ingoreObjs) => GetRandomObj(E_DO_TYPE.BASE, ingoreObjs, Game.Round);

    public ObjectTemplate? GetRandomEnemyObj(string[] ingoreObjs) => GetRandomObj(E_DO_TYPE.ENEMY, ingoreObjs, Game.Round);

    public ObjectTemplate? GetRandomPosionObj(string[] ingoreObjs) => GetRandomObj(E_DO_TYPE.HEAL, ingoreObjs, Game.Round);

    public ObjectTemplate? GetRandomTresureObj(string[] ingoreObjs) => GetRandomObj(E_DO_TYPE.TREASURE, ingoreObjs, Game.Round);

    public ObjectTemplate? GetRandomSpecialObj(string[] ingoreObjs) => GetRandomObj(E_DO_TYPE.SPECIAL, ingoreObjs, Game.Round);

    private ObjectTemplate? GetRandomObj(E_DO_TYPE type, string[] ingoreObjs, int round) => type switch
    {
        E_DO_TYPE.BASE => Pick(DO_BasePrefabList, DO_BasePrefabChance, DO_BasePrefabSpawnRound, ingoreObjs, round),
        E_DO_TYPE.ENEMY => Pick(DO_EnemyPrefabList, DO_EnemyPrefabChance, DO_EnemyPrefabSpawnRound, ingoreObjs, round),
        E_DO_TYPE.HEAL => Pick(DO_PosionPrefabList, DO_PosionPrefabChancee, DO_PosionPrefabSpawnRound, ingoreObjs, round),
        E_DO_TYPE.TREASURE => Pick(DO_TresurePrefabList, DO_TresurePrefabChancee, DO_TresurePrefabSpawnRound, ingoreObjs, round),
        E_DO_TYPE.SPECIAL => Pick(DO_SpecialPrefabList, DO_SpecialPrefabChancee, DO_SpecialPrefabSpawnRound, ingoreObjs, round),
        _ => null,
    };

    /// <summary>
    /// A template drawn with the chance weight ÷ total weight of the eligible ones (the same
    /// draw as a list in which each appears weight times); null when none is eligible.
    /// </summary>
    private ObjectTemplate? Pick(List<ObjectTemplate> list, int[] weights, int[] gates, string[] ingoreObjs, int round)
    {
        // Which entries may be drawn, found once for both passes (the exclusion list compares names).
        var count = list.Count;
        Span<bool> eligible = count <= 128 ? stackalloc bool[count] : new bool[count];
        var total = 0;
        for (var i = 0; i < count; i++)
        {
            eligible[i] = Eligible(list, weights, gates, i, round, ingoreObjs);
            if (eligible[i]) total += weights[i];
        }
        if (total == 0) return null;
        var position = Random.Range(0, total);
        for (var i = 0; i < count; i++)
        {
            if (!eligible[i]) continue;
            if (position < weights[i]) return list[i];
            position -= weights[i];
        }
        return null;
    }

    private bool Eligible(List<ObjectTemplate> list, int[] weights, int[] gates, int i, int round, string[] ingoreObjs)
    {
        if (i >= weights.Length || i >= gates.Length || weights[i] <= 0) return false;
        if (spawnBaseRound && round < gates[i]) return false;
        return ingoreObjs.Length == 0 || Array.IndexOf(ingoreObjs, InfoOf(list[i]).Name) < 0;
    }

    /// <summary>The template of that category with that name, whatever its gate and weight; null when there is none.</summary>
    public ObjectTemplate? GetSpecificObj(E_DO_TYPE objType, string objName)
    {
        var table = TableOf(objType);
        if (table is null) return null;
        for (var i = 0; i < table.Count; i++)
            if (InfoOf(table[i]).Name == objName) return table[i];
        return null;
    }

    public List<ObjectTemplate>? TableOf(E_DO_TYPE type) => type switch
    {
        E_DO_TYPE.BASE => DO_BasePrefabList,
        E_DO_TYPE.ENEMY => DO_EnemyPrefabList,
        E_DO_TYPE.HEAL => DO_PosionPrefabList,
        E_DO_TYPE.TREASURE => DO_TresurePrefabList,
        E_DO_TYPE.SPECIAL => DO_SpecialPrefabList,
        _ => null,
    };
}
