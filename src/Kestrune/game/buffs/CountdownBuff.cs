using Kestrune.Game.Objects;
using Kestrune.Platform;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>
/// The skeleton an enemy's timed action shares: count the move starts since the buff last
/// fired, act when due, and show how many moves are left on the owner's "Icon_Timer".
/// </summary>
public abstract class CountdownBuff : BaseBuff
{
    /// <summary>The owner's "Icon_Timer/TimerText", or none when its template has no timer.</summary>
    public TextMesh? timerText;
    /// <summary>Move starts counted since the buff was attached or last fired.</summary>
    public int nowTime;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnPlayerMoveStart, E_BuffTriggerTime.OnBuffCreate];

    protected CountdownBuff(string name, int interval, E_BuffType type = E_BuffType.Other)
    {
        buffName = name;
        buffType = type;
        triggerTimes = TriggerTimes;
        addType = E_BuffAddType.OverrideBuff;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = interval;
    }

    /// <summary>Moves left before the action, as the timer shows it.</summary>
    public int Remaining => buffValue - nowTime;

    public override string? DetailLine() => "<color=#E8B84A><b>倒计时：再过" + Remaining + "次行动" + ActionText + "</b></color>";

    /// <summary>What happens when the countdown runs out, as the detail panel words it.</summary>
    protected abstract string ActionText { get; }

    /// <summary>The owner's board object.</summary>
    protected DungenObjScript Self => Owner?.GetComponent<DungenObjScript>()
        ?? throw new InvalidOperationException(buffName + " sits on no board object");

    protected DO_EnemyScipt SelfEnemy => Self as DO_EnemyScipt
        ?? throw new InvalidOperationException(buffName + " sits on no enemy");

    public override void OnBuffCreate()
    {
        var timer = Owner?.Find("Icon_Timer");
        if (timer is null) return;
        timer.SetActive(true);
        timerText = timer.Find("TimerText")?.GetComponent<TextMesh>();
        ShowRemaining();
    }

    public override void OnPlayerMoveStart()
    {
        nowTime++;
        if (Due())
        {
            Act();
            if (RepeatsAfterFiring) nowTime = 0;
        }
        ShowRemaining();
    }

    /// <summary>Whether the action runs at this move start; most members fire once the interval is reached.</summary>
    protected virtual bool Due() => nowTime >= buffValue;

    protected abstract void Act();

    /// <summary>False for the members whose action takes the owner off the board.</summary>
    protected virtual bool RepeatsAfterFiring => true;

    protected void ShowRemaining()
    {
        if (timerText is not null) timerText.Text = NumberTexts.Of(Remaining);
    }
}
