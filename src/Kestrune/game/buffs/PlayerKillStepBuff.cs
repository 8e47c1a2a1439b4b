using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>
/// A player buff that pays a reward at every <see cref="BaseBuff.buffValue"/>-th kill by the
/// player's own blow, counted from its attachment. Kills by arrows, knives or splash do not count.
/// </summary>
public abstract class PlayerKillStepBuff : BaseBuff
{
    public int nowKill;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnPlayerKillEnemyByAttack, E_BuffTriggerTime.OnBuffCreate];

    protected PlayerKillStepBuff(string name, int killNum)
    {
        buffName = name;
        buffType = E_BuffType.Other;
        addType = E_BuffAddType.OverrideBuff;
        triggerTimes = TriggerTimes;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = killNum;
    }

    public override void OnBuffCreate() => nowKill = 0;

    public override void OnPlayerKillEnemyByAttack()
    {
        nowKill++;
        if (nowKill < buffValue) return;
        nowKill = 0;
        Reward();
    }

    protected abstract void Reward();
}
