using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Tests.Run;

/// <summary>A buff for tests: notes every hook it runs and can act on a tap or a move start.</summary>
public sealed class HookBuff : BaseBuff
{
    public HookBuff(string name, params E_BuffTriggerTime[] times)
    {
        buffName = name;
        triggerTimes = times;
        addType = E_BuffAddType.NewBuff;
    }

    public List<E_BuffTriggerTime> Heard { get; } = new();
    public Action? BeforeClick { get; init; }
    public Action? Clicked { get; init; }
    public Action? MoveStarted { get; init; }

    /// <summary>A buff on an object that makes every tap on it miss, as a dodge does.</summary>
    public static HookBuff Dodge(DungenObjScript target) =>
        new("测试闪避", E_BuffTriggerTime.OnClick) { Clicked = () => target.clickSuccess = false };

    public int Count(E_BuffTriggerTime time) => Heard.Count(t => t == time);

    public override void BeforePlayerClickDungenObj()
    {
        Heard.Add(E_BuffTriggerTime.BeforePlayerClickDungenObj);
        BeforeClick?.Invoke();
    }

    public override void OnClick()
    {
        Heard.Add(E_BuffTriggerTime.OnClick);
        Clicked?.Invoke();
    }

    public override void OnPlayerMoveStart()
    {
        Heard.Add(E_BuffTriggerTime.OnPlayerMoveStart);
        MoveStarted?.Invoke();
    }

    public override void OnRoundStart() => Heard.Add(E_BuffTriggerTime.OnRoundStart);
    public override void OnDODestory() => Heard.Add(E_BuffTriggerTime.OnDODestory);
    public override void OnBuffRemove() => Heard.Add(E_BuffTriggerTime.OnBuffRemove);
    public override void OnBuffTranlate() => Heard.Add(E_BuffTriggerTime.OnBuffTranlate);
    public override void OnCoinCollect() => Heard.Add(E_BuffTriggerTime.OnCoinCollect);
}
