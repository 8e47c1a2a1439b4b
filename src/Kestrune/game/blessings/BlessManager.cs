using Kestrune.Game.Buffs;
using Kestrune.Game.Run;
using static Kestrune.Game.Presentation.DebugManager;

namespace Kestrune.Game.Blessings;

/// <summary>
/// The numbers that blessings and character upgrades change during one run, and one operation
/// per blessing or upgrade. Upgrades reach theirs by name through <see cref="ActiveBless"/>.
/// </summary>
public sealed class BlessManager
{
    public int blessReselecCost = 2;
    public int potionHeal;
    public float exCrystalChance;
    public float lowPosionDamage;
    public float exDamage;
    public float exemptCounterattackChance;
    public float exCounterattack;
    public bool activeDuel;
    public bool FlankAssaultBless;

    private static GameManager Game => GameManager.gameManager ?? throw new InvalidOperationException("no run is in progress");

    /// <summary>Runs the operation the name selects, if any, and marks the name used for this run either way.</summary>
    public void ActiveBless(string blessName)
    {
        var game = Game;
        game.debugManager.Log(E_DebugLogType.Bless, "祝福是:" + blessName);
        switch (blessName)
        {
            case "升级_高效治疗": Upgrad_EfficientTreatment(); break;
            case "升级_弹射": Upgrad_Catapult(); break;
            case "升级_药物补给": Upgrad_BuyMedicine(); break;
            case "升级_临时包扎": Upgrad_Rally(); break;
            case "升级_飞刀投掷": Upgrad_Blade(); break;
            case "升级_身手敏捷": Upgrad_Sensitive(); break;
            case "升级_先发制人": Upgrad_AttackFirst(); break;
        }
        game.worldData.altarblessData.MarkBlessUsed(blessName);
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

    /// <summary>A player buff released by and attached to the player.</summary>
    private static void Attach(BaseBuff buff)
    {
        var game = Game;
        var player = game.player.GameObject;
        game.buffManager.AddBuff(buff, player, player);
    }

    private static void Log(string line) => Game.debugManager.Log(E_DebugLogType.Bless, line);
}
