using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>
/// A player buff that pays one step of reward for every <see cref="BaseBuff.buffValue"/> coins
/// collected after it was attached; what a pickup leaves over carries to the next one.
/// </summary>
public abstract class PlayerCoinStepBuff : BaseBuff
{
    public int nowCollect;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnCoinCollect, E_BuffTriggerTime.OnBuffCreate];

    protected PlayerCoinStepBuff(string name, int collect)
    {
        buffName = name;
        buffType = E_BuffType.Other;
        addType = E_BuffAddType.OverrideBuff;
        triggerTimes = TriggerTimes;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = collect;
    }

    /// <summary>Coins from before the attachment never count.</summary>
    public override void OnBuffCreate() => nowCollect = Game.dungenCoin;

    public override void OnCoinCollect()
    {
        // A step of 0 or less would never be reached honestly; pay nothing rather than divide by it.
        if (buffValue <= 0) return;
        var n = (Game.dungenCoin - nowCollect) / buffValue;
        nowCollect += buffValue * n;
        if (n >= 1) Reward(n);
    }

    protected abstract void Reward(int steps);
}
