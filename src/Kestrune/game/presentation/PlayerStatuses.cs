using System.Text;
using Kestrune.Game.Buffs;
using Kestrune.Game.Run;

namespace Kestrune.Game.Presentation;

/// <summary>What kind of thing a status is, which decides where its explanation comes from.</summary>
public enum StatusKind
{
    Poison,
    Hunger,
    Drain,
    Upgrade,
    Blessing,
}

/// <summary>
/// One thing on the player: a poison, the vampire's hunger, a blood bat's drain, an upgrade
/// bought for the character or a blessing taken in this run. <see cref="Count"/> is the number
/// its icon shows (0 shows none); <see cref="Index"/> is the upgrade's row or the blessing's
/// place in the catalogue.
/// </summary>
public readonly record struct PlayerStatus(StatusKind Kind, int Count, int Index, string Title, string Sprite);

/// <summary>
/// The player's statuses, read from the run as it stands: the buffs the player carries, the
/// upgrades bought and the blessings taken. Gathered every frame into a list the caller keeps,
/// so that reading them allocates nothing; the explanation is written only when one is shown.
/// </summary>
public static class PlayerStatuses
{
    public const string PoisonSprite = "fx_poison", HungerSprite = "fx_drain", DrainSprite = "blood_bat",
        UpgradeSprite = "fx_aura", BlessingSprite = "fx_holy";

    /// <summary>Fills <paramref name="into"/> (cleared first) with what is on the player now, the harmful first.</summary>
    public static void Gather(GameManager game, List<PlayerStatus> into)
    {
        into.Clear();
        var player = game.player;
        if (player is null) return;
        var buffs = player.GetBuffList();
        var drains = 0;
        for (var i = 0; i < buffs.Count; i++)
        {
            var b = buffs[i];
            if (b.disable) continue;
            switch (b)
            {
                case Buff_Posion poison:
                    into.Add(new PlayerStatus(StatusKind.Poison, Buff_Posion.Bite(poison.buffValue, game.blessManager.lowPosionDamage), 0, "中毒", PoisonSprite));
                    break;
                case Buff_Player_Vampire when player is Players.Player_Vampire:
                    into.Add(new PlayerStatus(StatusKind.Hunger, 1, 0, "饥饿", HungerSprite));
                    break;
                case Buff_Player_BlootBat:
                    drains++;
                    break;
            }
        }
        if (drains > 0) into.Add(new PlayerStatus(StatusKind.Drain, drains, 0, "吸血", DrainSprite));
        var world = game.worldData;
        if (world is null) return;
        var id = world.nowPickCharcterID;
        var table = world.charcterData.charcterUpgrads;
        var bought = id >= 0 && id < world.charcterUpgrads.Count ? world.charcterUpgrads[id] : 0;
        if (id >= 0 && id < table.Count)
            for (var j = 0; j < bought && j < table[id].Length; j++)
                into.Add(new PlayerStatus(StatusKind.Upgrade, 0, j, table[id][j].upgradName, UpgradeSprite));
        var taken = game.blessManager.takenAtAltar;
        var names = world.altarblessData.blessNames;
        for (var i = 0; i < taken.Count; i++)
        {
            var k = Array.IndexOf(names, taken[i]);
            if (k < 0) continue;
            into.Add(new PlayerStatus(StatusKind.Blessing, BlessingCount(game, names[k]), k, names[k], BlessingSprite));
        }
    }

    /// <summary>What a blessing's icon counts: floors, kills or coins still to go, where it counts any.</summary>
    private static int BlessingCount(GameManager game, string name) => name switch
    {
        "负重训练" => Find<Buff_Player_WeightTraining>(game) is { } w ? Buff_Player_WeightTraining.Floors - w.buffValue + 1 : 0,
        "愈战愈勇" => Find<Buff_Player_BraverFight>(game) is { } k ? k.buffValue - k.nowKill : 0,
        "金属回收" => Find<Buff_Player_MetalRecycling>(game) is { } k ? k.buffValue - k.nowKill : 0,
        "购买护甲" => Find<Buff_Player_BuyArmor>(game) is { } c ? CoinsToGo(game, c) : 0,
        "物资置换" => Find<Buff_Player_ExchangeCrystal>(game) is { } c ? CoinsToGo(game, c) : 0,
        _ => 0,
    };

    private static int CoinsToGo(GameManager game, PlayerCoinStepBuff buff) => buff.buffValue - (game.dungenCoin - buff.nowCollect);

    private static T? Find<T>(GameManager game) where T : BaseBuff
    {
        var buffs = game.player.GetBuffList();
        for (var i = 0; i < buffs.Count; i++)
            if (!buffs[i].disable && buffs[i] is T found) return found;
        return null;
    }

    /// <summary>What the status does, how much, for how long and how it ends, in the player's words.</summary>
    public static string Explain(GameManager game, in PlayerStatus s)
    {
        var text = new StringBuilder();
        switch (s.Kind)
        {
            case StatusKind.Poison:
                text.Append("每次行动开始时失去").Append(s.Count).Append("点生命，护甲挡不住。");
                if (Find<Buff_Posion>(game) is { lockTime: > 0 } held) text.Append("还有").Append(held.lockTime).Append("次行动才会发作。");
                text.Append("中毒不会随着进入下一层而消失，直到喝下治疗药水或活力药水，或领受【恢复生命】、【强效恢复】祝福。");
                break;
            case StatusKind.Hunger:
                text.Append("吸血鬼渴血难耐：每次行动开始时，如果这次点击没有击杀敌人，就失去1点生命，护甲挡不住。")
                    .Append("这是吸血鬼的天性，整局都在；每次点击都击杀敌人就不会失血。");
                break;
            case StatusKind.Drain:
                text.Append("嗜血蝙蝠在吸你的血：你每失去一次生命，放出它的蝙蝠就回复1点生命（它自己的反击除外）。")
                    .Append("身上有").Append(s.Count).Append("只蝙蝠的吸血，每只在它出现后的第二层开始时结束；击杀那只蝙蝠，它就再也回复不了。");
                break;
            case StatusKind.Upgrade:
            {
                var world = game.worldData;
                text.Append(world.charcterData.charcterUpgrads[world.nowPickCharcterID][s.Index].upgradDetail)
                    .Append("\n已购买的角色升级，每局都会生效。");
                break;
            }
            case StatusKind.Blessing:
                text.Append(game.worldData.altarblessData.blessDetails[s.Index]);
                if (s.Count > 0) text.Append('\n').Append(CountLine(s.Title, s.Count));
                text.Append("\n本局在祭坛领受的祝福，持续到本局结束。");
                break;
        }
        return text.ToString();
    }

    private static string CountLine(string name, int count) => name switch
    {
        "负重训练" => "还要负重" + count + "层。",
        "愈战愈勇" or "金属回收" => "再击杀" + count + "个敌人就会生效。",
        _ => "再收集" + count + "枚金币就会生效。",
    };
}
