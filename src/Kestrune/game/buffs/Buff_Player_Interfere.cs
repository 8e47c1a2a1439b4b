using static Kestrune.Game.Buffs.BuffManager;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Buffs;

/// <summary>A feint at each floor start: with chance 0.1 one random enemy is replaced by a floor tile.</summary>
public sealed class Buff_Player_Interfere : BaseBuff
{
    /// <summary>What the roll is called where its chance is shown.</summary>
    public const string RollName = "声东击西";
    public const float Chance = 0.1f;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnRoundStart];

    public Buff_Player_Interfere()
    {
        buffName = "Buff_Player_Interfere";
        buffType = E_BuffType.Other;
        addType = E_BuffAddType.OverrideBuff;
        triggerTimes = TriggerTimes;
        continueTime = -1;
        continueRoundTime = -1;
    }

    public override void OnRoundStart()
    {
        var game = Game;
        if (!game.Random.Chance(Chance, RollName)) return;
        if (EnemyPick.Random(game, null) is not { } enemy) return;
        game.gameObjectManager.ChangeObjToOther(enemy, E_DO_TYPE.BASE, "地板");
    }
}
