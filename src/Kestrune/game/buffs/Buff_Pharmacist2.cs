using Kestrune.Game.Objects;
using static Kestrune.Game.Buffs.BuffManager;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Buffs;

/// <summary>
/// The holy spring water brewed into a potion: tapping it takes 1 health from every enemy, never
/// below 1. A direct change of health, not damage: nothing dies and nothing strikes back.
/// </summary>
public sealed class Buff_Pharmacist2 : BaseBuff
{
    public const string Name = "Buff_Pharmacist2";

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnClick];

    public Buff_Pharmacist2()
    {
        buffName = Name;
        buffType = E_BuffType.Other;
        addType = E_BuffAddType.OverrideBuff;
        triggerTimes = TriggerTimes;
        continueTime = -1;
        continueRoundTime = -1;
    }

    public override void OnClick()
    {
        var game = Game;
        var potion = Owner!;
        // Holy water shows its own light; a second one on top would only blur it.
        var holyWater = potion.GetComponent<DungenObjScript>()?.DO_name == "圣水";
        var board = game.gameObjectManager.dungenObjList;
        for (var i = 0; i < board.Count; i++)
        {
            if (board[i].e_type != E_DO_TYPE.ENEMY || board[i] is not DO_EnemyScipt enemy) continue;
            enemy.hp = Math.Max(enemy.hp - 1, 1);
            enemy.UpdateUI();
            if (!holyWater) game.effectManager.CreateHolyEffect(potion.Position, enemy.Position);
        }
    }
}
