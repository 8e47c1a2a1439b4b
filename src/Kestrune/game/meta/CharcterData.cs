using Kestrune.Platform;

namespace Kestrune.Game.Meta;

/// <summary>
/// The catalogue of playable characters; index k of every array describes character k (its ID).
/// The arrays come from content (see <see cref="CharcterCatalogue"/>); the upgrade table is fixed
/// here because the character classes implement exactly these upgrades, in this order.
/// </summary>
public sealed class CharcterData
{
    public readonly struct CharcterUpgradStruct
    {
        public readonly string upgradName;
        public readonly string upgradDetail;
        public readonly int coinCost;

        public CharcterUpgradStruct(string name, string detail, int coin)
        {
            upgradName = name;
            upgradDetail = detail;
            coinCost = coin;
        }
    }

    public string[] charcterNames = [];
    public int[] unlockCoins = [];
    /// <summary>Sprite keys of the characters' pictures.</summary>
    public string[] charcterImages = [];
    public int[] charcterHps = [];
    public int[] charcterMaxArmors = [];
    public string[] charcterDetails = [];
    public ObjectTemplate[] charcterPrefabs = [];
    public int[] disableCharcterIds = [];
    /// <summary>Element k: the upgrades of character k in purchase order. Characters at or beyond its count have none.</summary>
    public List<CharcterUpgradStruct[]> charcterUpgrads = new();

    public CharcterData()
    {
        // Player_Adventurer
        charcterUpgrads.Add([
            new("体质强化", "生命+3", 100),
            new("药物补给", "每收集5枚【金币】，恢复2点生命", 500),
            new("临时包扎", "【地板】恢复2点生命", 1000),
        ]);
        // Player_Arrow
        charcterUpgrads.Add([
            new("防身匕首", "近距离敌人不再造成额外的反击伤害", 500),
            new("眩晕箭", "每次进入新一层时，使随机一名敌人的生命减半", 1500),
            new("弹射箭", "击杀敌人后，对随机敌人造成1点伤害", 3000),
        ]);
        // Player_Assassin
        charcterUpgrads.Add([
            new("身手敏捷", "满生命时，最多只受到1点反击伤害", 500),
            new("飞刀投掷", "与【地板】、【药水】、【金币】交互时，对随机敌人造成1点伤害", 1500),
            new("影袭", "位于中间的敌人造成的反击伤害最多1点", 3000),
        ]);
        // Player_Hunter
        charcterUpgrads.Add([
            new("恢复标记", "击杀被标记目标恢复1点生命", 500),
            new("持续标记", "标记的持续时间延长至两回合", 1500),
            new("额外标记", "每收集10枚【金币】，标记一名敌人", 3000),
        ]);
        // Player_Pharmacist
        charcterUpgrads.Add([
            new("添加材料-治疗药草", "所有类型的【药水】都会额外恢复1点生命", 500),
            new("添加材料-神圣泉水", "所有类型的【药水】都会额外减少敌人1点生命（不低于1）", 1500),
            new("点金术", "拾取【治疗药水】时，将随机一名生命低于【治疗药水】数值的敌人转换为【金币】", 3000),
        ]);
        // Player_Paladin: its first upgrade is dearer than the others' on purpose.
        charcterUpgrads.Add([
            new("防护", "击杀生命为2的敌人不受反击伤害，并恢复2点生命", 550),
            new("净化", "击杀生命为4的敌人，对所有敌人造成1点伤害", 1500),
            new("审判", "击杀生命为6的敌人，对所有敌人造成2点伤害", 3000),
        ]);
        // Player_Vampire
        charcterUpgrads.Add([
            new("血液转化", "击杀与自身生命一致的敌人后，恢复1点生命", 500),
            new("阴影形态", "进入新一层后，第一次行动如果是攻击敌人，不受到反击伤害。", 1500),
            new("嗜血", "生命低于5时，【血液转化】会回复6点生命", 3000),
        ]);
        // Player_HeavyKnight has no upgrades to buy.
    }

    /// <summary>
    /// A catalogue with arrays and upgrade table of its own and the same texts and templates
    /// (which nothing changes: strings, and templates that build a fresh player each time).
    /// </summary>
    public CharcterData Copy()
    {
        var copy = (CharcterData)MemberwiseClone();
        copy.charcterNames = (string[])charcterNames.Clone();
        copy.unlockCoins = (int[])unlockCoins.Clone();
        copy.charcterImages = (string[])charcterImages.Clone();
        copy.charcterHps = (int[])charcterHps.Clone();
        copy.charcterMaxArmors = (int[])charcterMaxArmors.Clone();
        copy.charcterDetails = (string[])charcterDetails.Clone();
        copy.charcterPrefabs = (ObjectTemplate[])charcterPrefabs.Clone();
        copy.disableCharcterIds = (int[])disableCharcterIds.Clone();
        copy.charcterUpgrads = new List<CharcterUpgradStruct[]>(charcterUpgrads.Count);
        foreach (var table in charcterUpgrads) copy.charcterUpgrads.Add((CharcterUpgradStruct[])table.Clone());
        return copy;
    }

    /// <summary>Every character ID in ascending order, except the disabled ones.</summary>
    public List<int> GetUsebleCharcterID()
    {
        var ids = new List<int>();
        for (var i = 0; i < charcterNames.Length; i++)
            if (disableCharcterIds.Length == 0 || Array.IndexOf(disableCharcterIds, i) < 0) ids.Add(i);
        return ids;
    }
}
