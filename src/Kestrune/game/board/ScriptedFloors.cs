using static Kestrune.Game.Board.FloorEntry;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Board;

/// <summary>
/// The thirteen early floors that introduce the dungeon's characteristic enemies one by one,
/// each with a healing potion. Keyed by the floor counter of the floor being left, so key 0
/// is the first floor. Every other floor is filled openly.
/// </summary>
public static class ScriptedFloors
{
    public const string Floor = "地板";
    public const string Coin = "金币";
    public const string HealPotion = "治疗药水";
    public const string HolyWater = "圣水";
    public const string PurifyPotion = "净化药剂";
    public const string GoblinSoldier = "哥布林士兵";
    public const string DemonGeneral = "恶魔将军";

    /// <summary>Names left out of draws once a floor holds its share of potions.</summary>
    public static readonly string[] PotionNames = [HealPotion, HolyWater, PurifyPotion];
    /// <summary>Names left out of draws once a floor holds its share of plain tiles and coin piles.</summary>
    public static readonly string[] PlainNames = [Floor, Coin];

    private static readonly FloorEntry F = Base(Floor);
    private static readonly FloorEntry H = Heal(HealPotion);

    private static readonly Dictionary<int, FloorEntry[]> floors = new()
    {
        [0] = [F, F, F, Enemy(GoblinSoldier), Enemy(GoblinSoldier), Enemy(GoblinSoldier), R, Enemy("盗贼"), Enemy("盗贼")],
        [1] = [Enemy("剧毒蜘蛛"), Enemy("剧毒蜘蛛"), H, R, Rp, Rp, Enemy(GoblinSoldier), Rp, R],
        [3] = [Enemy("狼"), Enemy("狼"), Rp, Rp, Rp, Rp, H, R, R],
        [4] = [Enemy("剧毒蜘蛛"), Rp, Enemy("瘟疫蝙蝠"), Enemy(DemonGeneral), Rp, Rp, H, R, R],
        [6] = [Enemy("骷髅弓箭手"), Enemy("骷髅弓箭手"), R, Rp, Rp, Rp, H, R, R],
        [7] = [Rp, Enemy("嗜血蝙蝠"), R, Rp, Rp, Rp, H, R, R],
        [8] = [Enemy("哥布林侦察兵"), R, Rp, Rp, Rp, Rp, H, R, R],
        [10] = [Enemy("毒药术士"), Rp, H, P, R, Rp, Rp, Rp, R],
        [12] = [Enemy("扫荡者"), P, T, Rp, Rp, H, R, R, R],
        [14] = [Enemy("哥布林萨满"), Rp, Rp, Enemy(DemonGeneral), Rp, H, R, R, R],
        [16] = [Enemy("拦路强盗"), Rp, Rp, Rp, Rp, Rp, H, R, R],
        [18] = [Enemy("哥布林队长"), Rp, Rp, Rp, Rp, Rp, H, R, R],
        [20] = [Enemy("巨魔"), Rp, Rp, Rp, R, Rp, H, R, R],
    };

    /// <summary>The script for the floor after floor counter <paramref name="round"/>, or null for an open floor.</summary>
    public static FloorEntry[]? For(int round) => floors.TryGetValue(round, out var list) ? list : null;

    public static IEnumerable<int> Rounds => floors.Keys;

    /// <summary>Every template the fill asks for by name or leaves out by name, with its category.</summary>
    public static IEnumerable<(E_DO_TYPE Type, string Name)> RequiredNames()
    {
        var seen = new HashSet<(E_DO_TYPE, string)>();
        foreach (var list in floors.Values)
            foreach (var e in list)
                if (e.Kind == E_Kind.Named && seen.Add((e.Type, e.Name!))) yield return (e.Type, e.Name!);
        (E_DO_TYPE, string)[] more =
        [
            (E_DO_TYPE.ENEMY, DemonGeneral),
            (E_DO_TYPE.BASE, Floor),
            (E_DO_TYPE.TREASURE, Coin),
            (E_DO_TYPE.HEAL, HealPotion),
            (E_DO_TYPE.HEAL, HolyWater),
            (E_DO_TYPE.HEAL, PurifyPotion),
        ];
        foreach (var m in more)
            if (seen.Add(m)) yield return m;
    }
}
