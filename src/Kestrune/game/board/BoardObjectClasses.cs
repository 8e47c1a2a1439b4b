using Kestrune.Game.Objects;

namespace Kestrune.Game.Board;

/// <summary>
/// The board object classes a template may name in the content, each with whether its
/// template carries a visible number badge.
/// </summary>
public static class BoardObjectClasses
{
    private readonly record struct Kind(Func<DungenObjScript> Create, bool ShowsNumber);

    private static readonly Dictionary<string, Kind> kinds = new(StringComparer.Ordinal)
    {
        [nameof(DO_BaseFloor)] = new(static () => new DO_BaseFloor(), false),
        [nameof(DO_Coin)] = new(static () => new DO_Coin(), true),
        [nameof(DO_CurseArmor)] = new(static () => new DO_CurseArmor(), true),
        [nameof(DO_CurseCoin)] = new(static () => new DO_CurseCoin(), true),
        [nameof(DO_Altar)] = new(static () => new DO_Altar(), false),
        [nameof(DB_PotionScipt)] = new(static () => new DB_PotionScipt(), true),
        [nameof(DB_Potion_ExHeal)] = new(static () => new DB_Potion_ExHeal(), true),
        [nameof(DB_Potion_Holy)] = new(static () => new DB_Potion_Holy(), true),
        [nameof(DB_potion_Purify)] = new(static () => new DB_potion_Purify(), false),
        [nameof(DO_EnemyScipt)] = new(static () => new DO_EnemyScipt(), true),
        [nameof(DO_Blocker)] = new(static () => new DO_Blocker(), true),
        [nameof(DO_Cult_Light)] = new(static () => new DO_Cult_Light(), true),
        [nameof(DO_Enemy_CultDark)] = new(static () => new DO_Enemy_CultDark(), true),
        [nameof(DO_Ememy_Thief)] = new(static () => new DO_Ememy_Thief(), true),
        [nameof(DO_Enemy_ArmorBokerGoblin)] = new(static () => new DO_Enemy_ArmorBokerGoblin(), true),
        [nameof(DO_Enemy_Arrow)] = new(static () => new DO_Enemy_Arrow(), true),
        [nameof(DO_Enemy_ArrowPosion)] = new(static () => new DO_Enemy_ArrowPosion(), true),
        [nameof(DO_Enemy_BlightBat)] = new(static () => new DO_Enemy_BlightBat(), true),
        [nameof(DO_Enemy_BloodBat)] = new(static () => new DO_Enemy_BloodBat(), true),
        [nameof(DO_Enemy_BloodGoblin)] = new(static () => new DO_Enemy_BloodGoblin(), true),
        [nameof(DO_Enemy_DemonGeneral)] = new(static () => new DO_Enemy_DemonGeneral(), true),
        [nameof(DO_Enemy_ExplosionGoblin)] = new(static () => new DO_Enemy_ExplosionGoblin(), true),
        [nameof(DO_Enemy_GoblinCaptain)] = new(static () => new DO_Enemy_GoblinCaptain(), true),
        [nameof(DO_Enemy_GoblinScout)] = new(static () => new DO_Enemy_GoblinScout(), true),
        [nameof(DO_Enemy_GoblinShaman)] = new(static () => new DO_Enemy_GoblinShaman(), true),
        [nameof(DO_Enemy_ShieldGoblin)] = new(static () => new DO_Enemy_ShieldGoblin(), true),
        [nameof(DO_Enemy_Spider)] = new(static () => new DO_Enemy_Spider(), true),
        [nameof(DO_Enemy_Sweeper)] = new(static () => new DO_Enemy_Sweeper(), true),
        [nameof(DO_Enemy_TreasureGoblin)] = new(static () => new DO_Enemy_TreasureGoblin(), true),
        [nameof(DO_Enemy_Troll)] = new(static () => new DO_Enemy_Troll(), true),
        [nameof(DO_Enemy_Wolf)] = new(static () => new DO_Enemy_Wolf(), true),
        [nameof(DO_PoisonWarlock)] = new(static () => new DO_PoisonWarlock(), true),
        [nameof(DP_Enemy_DivisionSlim)] = new(static () => new DP_Enemy_DivisionSlim(), true),
        [nameof(DP_Enemy_Ghost)] = new(static () => new DP_Enemy_Ghost(), true),
    };

    public static IEnumerable<string> Names => kinds.Keys;

    public static bool Exists(string className) => kinds.ContainsKey(className);

    /// <summary>A fresh behaviour of the class; the name must exist.</summary>
    public static DungenObjScript Create(string className) => kinds[className].Create();

    public static bool ShowsNumber(string className) => kinds[className].ShowsNumber;

    /// <summary>Whether the class is an enemy kind (and so belongs to the ENEMY category).</summary>
    public static bool IsEnemy(string className) => Create(className) is DO_EnemyScipt;
}
