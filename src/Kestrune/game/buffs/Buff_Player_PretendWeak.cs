using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>
/// Feigned weakness: of every three counterattacks that reach the player, the first two hit half
/// again as hard and the third is cancelled. It drives the blessing state's counterattack modifier.
/// </summary>
public sealed class Buff_Player_PretendWeak : BaseBuff
{
    public int moveNum;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.BeforePlayerTakeCounterattack];

    public Buff_Player_PretendWeak()
    {
        buffName = "Buff_Player_PretendWeak";
        buffType = E_BuffType.Other;
        addType = E_BuffAddType.OverrideBuff;
        triggerTimes = TriggerTimes;
        continueTime = -1;
        continueRoundTime = -1;
    }

    public override void BeforePlayerTakeCounterattack()
    {
        var bless = Game.blessManager;
        moveNum++;
        if (moveNum <= 2)
        {
            bless.exCounterattack = 0.5f;
            return;
        }
        moveNum = 0;
        bless.exCounterattack = -1f;
    }
}
