using Kestrune.Game.Run;
using static Kestrune.Game.Presentation.DebugManager;

namespace Kestrune.Game.Blessings;

/// <summary>The numbers that blessings and character upgrades change during one run.</summary>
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

    /// <summary>Activates a blessing or an upgrade by name and marks it used for this run.</summary>
    public void ActiveBless(string blessName)
    {
        var game = GameManager.gameManager;
        game?.debugManager.Log(E_DebugLogType.Bless, "激活祝福:" + blessName);
        game?.worldData.altarblessData.MarkBlessUsed(blessName);
    }
}
