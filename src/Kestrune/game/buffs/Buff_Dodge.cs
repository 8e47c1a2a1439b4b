using Kestrune.Game.Objects;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>The thief dodges a tap with a chance in percent, at most twice in its life; a dodged tap still costs its blow.</summary>
public sealed class Buff_Dodge : BaseBuff
{
    public const int MaxDodges = 2;
    public const string RollName = "闪避";

    /// <summary>Dodges made so far.</summary>
    public int dogeNum;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnClick];

    public Buff_Dodge() => SetAsNew();

    /// <summary>
    /// A dodge as a new one is: <paramref name="kept"/> set back to its starting values, or a new
    /// buff when there is none. Only for a buff that no list holds any more and no one else keeps.
    /// </summary>
    public static Buff_Dodge Renewed(Buff_Dodge? kept)
    {
        if (kept is null) return new Buff_Dodge();
        kept.SetAsNew();
        return kept;
    }

    private void SetAsNew()
    {
        buffName = "Buff_Dodges";
        buffType = E_BuffType.Other;
        triggerTimes = TriggerTimes;
        addType = E_BuffAddType.OverrideBuff;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = 30;
        canBeTranslate = false;
        releaser = null;
        Owner = null;
        disable = false;
        dogeNum = 0;
    }

    public override void OnClick()
    {
        var game = Game;
        if (Owner?.GetComponent<DungenObjScript>() is not { } thief) return;
        var r = game.Random.Range(1, 101);
        if (dogeNum >= MaxDodges || !game.Random.Decide(r <= buffValue, buffValue / 100f, RollName)) return;
        thief.clickSuccess = false;
        dogeNum++;
        game.effectManager.CreateMissText(thief.Position);
    }

    public override string? DetailLine() => "<color=#7DBEFF><b>还能闪避" + (MaxDodges - dogeNum) + "次</b></color>";
}
