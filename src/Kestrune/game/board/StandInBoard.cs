/*
 * Adds templates to four prefab lists of the manager, each pairing a name with a delegate that
 * builds the object. No board object is made here: each run of a delegate creates a new script, so
 * objects of one template do not share it.
 */
using Kestrune.Game.Objects;
using Kestrune.Platform;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Board;

// Stand-in templates until the content tables arrive: a few kinds so a floor looks like one.
internal static class StandInBoard
{
    /// <summary>
    /// Only adds and clears nothing, so a second call on the same manager would list each template
    /// twice.
    /// </summary>
    public static void Fill(GameObjectManager manager)
    {
        manager.DO_BasePrefabList.Add(Plain("地板", "floor", E_DO_TYPE.BASE, "一块空地板。"));
        manager.DO_PosionPrefabList.Add(Plain("治疗药水", "potion_heal", E_DO_TYPE.HEAL, "恢复生命的药水。"));
        manager.DO_TresurePrefabList.Add(Plain("金币", "coin_pile", E_DO_TYPE.TREASURE, "一堆金币。"));
        manager.DO_EnemyPrefabList.Add(Enemy("哥布林士兵", "goblin_soldier"));
        manager.DO_EnemyPrefabList.Add(Enemy("盗贼", "thief"));
    }

    private static ObjectTemplate Plain(string name, string sprite, E_DO_TYPE type, string detail) =>
        new(name, () => BoardObjectFactory.Build(name, sprite,
            new DungenObjScript { DO_name = name, DO_ShowName = name, DO_detail = detail, e_type = type }, false));

    /// <summary>
    /// Unlike Plain, this sets no e_type.
    /// </summary>
    private static ObjectTemplate Enemy(string name, string sprite) =>
        new(name, () => BoardObjectFactory.Build(name, sprite,
            new DO_EnemyScipt { DO_name = name, DO_ShowName = name, DO_detail = "一个敌人。" }, true));
}
