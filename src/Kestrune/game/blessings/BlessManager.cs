using Kestrune.Game.Buffs;
using Kestrune.Game.Run;
using static Kestrune.Game.Buffs.BuffManager;
using static Kestrune.Game.Presentation.DebugManager;

namespace Kestrune.Game.Blessings;

/// <summary>
/// The numbers that blessings and character upgrades change during one run, and one operation
/// per blessing or upgrade. Both reach theirs by name through <see cref="ActiveBless"/>: the
/// altar's accept button with a catalogue name, a character's upgrade at run start with its own.
/// </summary>
public sealed class BlessManager
{
    public int blessReselecCost;
    public int potionHeal;
    public float exCrystalChance;
    public float lowPosionDamage;
    public float exDamage;
    public float exemptCounterattackChance;
    public float exCounterattack;
    public bool activeDuel;
    public bool FlankAssaultBless;

    /// <summary>The blessings bought at altars in this run, in order, for the character panel.</summary>
    public readonly List<string> takenAtAltar = new();

    public BlessManager() => Clear();

    /// <summary>Nothing blessed yet: a new run's state, for a new manager and for a restarted run's.</summary>
    internal void Clear()
    {
        blessReselecCost = 2;
        potionHeal = 0;
        exCrystalChance = 0;
        lowPosionDamage = 0;
        exDamage = 0;
        exemptCounterattackChance = 0;
        exCounterattack = 0;
        activeDuel = false;
        FlankAssaultBless = false;
        takenAtAltar.Clear();
    }

    /// <summary>
    /// Which name selects which operation. The seven upgrade names are the ones characters send;
    /// the others are the catalogue's display names, each the name its operation's message gives.
    /// </summary>
    private static readonly Dictionary<string, Action<BlessManager>> Routes = new()
    {
        ["升级_高效治疗"] = static b => b.Upgrad_EfficientTreatment(),
        ["升级_弹射"] = static b => b.Upgrad_Catapult(),
        ["升级_药物补给"] = static b => b.Upgrad_BuyMedicine(),
        ["升级_临时包扎"] = static b => b.Upgrad_Rally(),
        ["升级_飞刀投掷"] = static b => b.Upgrad_Blade(),
        ["升级_身手敏捷"] = static b => b.Upgrad_Sensitive(),
        ["升级_先发制人"] = static b => b.Upgrad_AttackFirst(),
        // No character sends these two upgrades, so the altar offers them by their plain names.
        ["高效治疗"] = static b => b.Upgrad_EfficientTreatment(),
        ["身手敏捷"] = static b => b.Upgrad_Sensitive(),
        ["健康"] = static b => b.Heath(),
        ["恢复生命"] = static b => b.HealHp(),
        ["强效恢复"] = static b => b.Reborn(),
        ["护甲强化"] = static b => b.ExArmor(),
        ["财富"] = static b => b.Wealth(),
        ["魔力充足"] = static b => b.FullMagic(),
        ["毒素抗性"] = static b => b.ToxinResistance(),
        ["负重训练"] = static b => b.WeightTraining(),
        ["金属骨骼"] = static b => b.MetalSkeleton(),
        ["恐惧打击"] = static b => b.FearAttack(),
        ["步步为营"] = static b => b.StepByStep(),
        ["战术侦查"] = static b => b.Investigate(),
        ["声东击西"] = static b => b.Interfere(),
        ["金属回收"] = static b => b.MetalRecycling(),
        ["愈战愈勇"] = static b => b.BraverFight(),
        ["乘胜追击"] = static b => b.Pursuit(),
        ["物资置换"] = static b => b.ExchangeCrystal(),
        ["重振旗鼓"] = static b => b.Rally(),
        ["购买护甲"] = static b => b.BuyArmor(),
        ["突破上限"] = static b => b.BreakLimit(),
        // The message of this operation names it "家侗族欧", which reads as nothing in Chinese.
        ["佯动"] = static b => b.FakeMove(),
        ["优势决斗"] = static b => b.Duel(),
        ["侧翼突击"] = static b => b.FlankAssault(),
        ["示敌以弱"] = static b => b.PretendWeak(),
    };

    /// <summary>Names whose effect is the same as another's: taking one uses up the other too.</summary>
    private static readonly Dictionary<string, string> SameEffect = new()
    {
        ["升级_临时包扎"] = "重振旗鼓",
        ["重振旗鼓"] = "升级_临时包扎",
        ["升级_高效治疗"] = "高效治疗",
        ["高效治疗"] = "升级_高效治疗",
        ["升级_身手敏捷"] = "身手敏捷",
        ["身手敏捷"] = "升级_身手敏捷",
    };

    /// <summary>Whether <see cref="ActiveBless"/> runs an operation for this name; a catalogue must hold only such names.</summary>
    public static bool IsRouted(string blessName) => Routes.ContainsKey(blessName);

    public static IEnumerable<string> RoutedNames => Routes.Keys;

    private static GameManager Game => GameManager.gameManager ?? throw new InvalidOperationException("no run is in progress");

    /// <summary>Runs the operation the name selects, if any, and marks the name used for this run either way.</summary>
    public void ActiveBless(string blessName)
    {
        var game = Game;
        // The line is built only when it is written.
        if (game.debugManager.Writes(E_DebugLogType.Bless)) game.debugManager.Log(E_DebugLogType.Bless, "祝福是:" + blessName);
        if (Routes.TryGetValue(blessName, out var operation)) operation(this);
        var catalogue = game.worldData.altarblessData;
        catalogue.MarkBlessUsed(blessName);
        // An altar should not sell again what the player already has under another name.
        if (SameEffect.TryGetValue(blessName, out var twin) && Array.IndexOf(catalogue.blessNames, twin) >= 0)
            catalogue.MarkBlessUsed(twin);
    }

    public void Upgrad_EfficientTreatment()
    {
        Log("激活了【高效治疗】 升级");
        potionHeal = 1;
    }

    public void Upgrad_Rally()
    {
        Log("【临时包扎】 升级");
        Attach(new Buff_Player_Rally());
    }

    public void Upgrad_AttackFirst()
    {
        Log("【先发制人】 升级");
        Attach(new Buff_Player_AttackFirst());
    }

    public void Upgrad_Sensitive()
    {
        Log("激活了【身手敏捷】 祝福");
        exemptCounterattackChance = 0.1f;
    }

    public void Upgrad_BuyMedicine()
    {
        Log("激活了【升级_药物补给】 祝福");
        Attach(new Buff_Player_BuyMedicine(5));
    }

    public void Upgrad_Catapult()
    {
        Log("激活了【升级_弹射】 祝福");
        Attach(new Buff_Player_Catapult());
    }

    public void Upgrad_Blade()
    {
        Log("【飞刀投掷】 升级");
        Attach(new Buff_Player_Blade());
    }

    public void Heath()
    {
        Log("激活了【健康】 祝福");
        var game = Game;
        game.player.AddHpLimit(10);
        game.UpdatePlayerData();
    }

    public void HealHp()
    {
        Log("激活了【恢复生命】 祝福");
        var player = Game.player;
        player.HealCharcter(player.MAXHP / 2);
        CureDamageBuffs();
    }

    public void Reborn()
    {
        Log("激活了【强效恢复】 祝福");
        var player = Game.player;
        player.HealCharcter(player.MAXHP);
        CureDamageBuffs();
    }

    public void ExArmor()
    {
        Log("激活了【护甲强化】 祝福");
        Game.player.ARMOR += 1;
    }

    public void Wealth()
    {
        Log("激活了【财富】 祝福");
        var game = Game;
        game.CollectCoin(game.Random.Range(20, 41), false, System.Numerics.Vector2.Zero);
    }

    public void FullMagic()
    {
        Log("激活了【魔力充足】 祝福");
        exCrystalChance = 0.3f;
    }

    public void ToxinResistance()
    {
        Log("激活了【毒素抗性】 祝福");
        lowPosionDamage = 0.5f;
    }

    public void WeightTraining()
    {
        Log("激活了【负重训练】 祝福");
        Attach(new Buff_Player_WeightTraining());
    }

    public void MetalSkeleton()
    {
        Log("激活了【金属骨骼】 祝福");
        Attach(new Buff_Player_MetalSkeleton());
    }

    public void FearAttack()
    {
        Log("激活了【恐惧打击】 祝福");
        Attach(new Buff_Player_FearAttack());
    }

    public void StepByStep()
    {
        Log("激活了【步步为营】 祝福");
        Attach(new Buff_Player__AddMaxHpNextRound(1));
    }

    public void Investigate()
    {
        Log("激活了【战术侦查】 祝福");
        Attach(new Buff_Player_Investigate(3));
    }

    public void Interfere()
    {
        Log("激活了【声东击西】 祝福");
        Attach(new Buff_Player_Interfere());
    }

    public void MetalRecycling()
    {
        Log("激活了【金属回收】 祝福");
        Attach(new Buff_Player_MetalRecycling(20));
    }

    public void BraverFight()
    {
        Log("激活了【愈战愈勇】 祝福");
        Attach(new Buff_Player_BraverFight(15));
    }

    public void Pursuit()
    {
        Log("激活了【乘胜追击】 祝福");
        Attach(new Buff_Player_Pursuit());
    }

    public void ExchangeCrystal()
    {
        Log("激活了【物资置换】 祝福");
        Attach(new Buff_Player_ExchangeCrystal(5));
    }

    public void Rally()
    {
        Log("激活了【重振旗鼓】 祝福");
        Attach(new Buff_Player_Rally());
    }

    public void BuyArmor()
    {
        Log("激活了【购买护甲】 祝福");
        Attach(new Buff_Player_BuyArmor(40));
    }

    public void BreakLimit()
    {
        Log("激活了【突破上限】 祝福");
        Attach(new Buff_Player_BreakLimit());
    }

    public void FakeMove()
    {
        Log("激活了【家侗族欧】 祝福");
        Attach(new Buff_Player_FakeMove());
    }

    /// <summary>One on one: the last enemy standing on the board cannot strike back (read by the player's counterattack).</summary>
    public void Duel()
    {
        Log("激活了【优势决斗】 祝福");
        activeDuel = true;
    }

    /// <summary>From the side: enemies in the left and right columns strike back 1 less (read by the player's counterattack).</summary>
    public void FlankAssault()
    {
        Log("激活了【侧翼突击】 祝福");
        FlankAssaultBless = true;
    }

    public void PretendWeak()
    {
        Log("激活了【示敌以弱】 祝福");
        Attach(new Buff_Player_PretendWeak());
    }

    /// <summary>Removes every live buff of type Damage from the player (poison and the like).</summary>
    private static void CureDamageBuffs()
    {
        var game = Game;
        var buffs = game.player.GetBuffList();
        for (var i = 0; i < buffs.Count; i++)
            if (!buffs[i].disable && buffs[i].buffType == E_BuffType.Damage) game.buffManager.RemoveBuff(buffs[i]);
    }

    /// <summary>A player buff released by and attached to the player.</summary>
    private static void Attach(BaseBuff buff)
    {
        var game = Game;
        var player = game.player.GameObject;
        game.buffManager.AddBuff(buff, player, player);
    }

    private static void Log(string line) => Game.debugManager.Log(E_DebugLogType.Bless, line);
}
