using Kestrune.Game.Run;
using Kestrune.Platform;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Board;

// Stand-in fill until the spawn tables and the scripted floors arrive: every cell gets a
// uniformly drawn template of the lists below.
public sealed partial class GameObjectManager
{
    public List<ObjectTemplate> DO_BasePrefabList = new();
    public List<ObjectTemplate> DO_EnemyPrefabList = new();
    public List<ObjectTemplate> DO_PosionPrefabList = new();
    public List<ObjectTemplate> DO_TresurePrefabList = new();
    public List<ObjectTemplate> DO_SpecialPrefabList = new();

    public List<ObjectTemplate> GetDungenObjByOrder(out List<GameManager.SpawnPositionData>? positions)
    {
        positions = null;
        var game = Game;
        var list = new List<ObjectTemplate>();
        while (list.Count < game.dungenRowNum * game.dungenColNum) list.Add(GetRandomDungenObj([]));
        return list;
    }

    public ObjectTemplate GetRandomDungenObj(string[] ingoreObjs)
    {
        var all = new List<ObjectTemplate>();
        foreach (var table in new[] { DO_BasePrefabList, DO_EnemyPrefabList, DO_PosionPrefabList, DO_TresurePrefabList, DO_SpecialPrefabList })
            foreach (var t in table)
                if (Array.IndexOf(ingoreObjs, NameOf(t)) < 0) all.Add(t);
        return all[Random.Range(0, all.Count)];
    }

    public ObjectTemplate? GetSpecificObj(E_DO_TYPE objType, string objName)
    {
        var table = objType switch
        {
            E_DO_TYPE.BASE => DO_BasePrefabList,
            E_DO_TYPE.ENEMY => DO_EnemyPrefabList,
            E_DO_TYPE.HEAL => DO_PosionPrefabList,
            E_DO_TYPE.TREASURE => DO_TresurePrefabList,
            E_DO_TYPE.SPECIAL => DO_SpecialPrefabList,
            _ => null,
        };
        if (table is null) return null;
        foreach (var t in table)
            if (NameOf(t) == objName) return t;
        return null;
    }
}
