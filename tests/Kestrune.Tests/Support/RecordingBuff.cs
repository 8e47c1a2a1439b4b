/*
 * Each hook appends the buff's name and the hook's name to a list the caller owns, so several
 * buffs given the same list leave one ordered record of who ran first. The trigger times passed in
 * are stored for the buff manager.
 */
using Kestrune.Game.Buffs;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Tests.Support;

/// <summary>A buff for tests: notes each hook it runs into a shared list and can act on a tap.</summary>
public sealed class RecordingBuff : BaseBuff
{
    private readonly List<string> log;

    public RecordingBuff(string name, List<string> log, params E_BuffTriggerTime[] times)
    {
        buffName = name;
        triggerTimes = times;
        addType = E_BuffAddType.NewBuff;
        this.log = log;
    }

    /// <summary>
    /// Runs after OnClick is logged, so the entry stands even if the action throws.
    /// </summary>
    public Action? Clicked { get; init; }

    public override void BeforePlayerClickDungenObj() => log.Add(buffName + ".BeforePlayerClickDungenObj");
    public override void OnClick()
    {
        log.Add(buffName + ".OnClick");
        Clicked?.Invoke();
    }
    public override void OnCoinCollect() => log.Add(buffName + ".OnCoinCollect");
    public override void OnPlayerMoveStart()
    {
        log.Add(buffName + ".OnPlayerMoveStart");
        base.OnPlayerMoveStart();
    }
    public override void OnDODestory() => log.Add(buffName + ".OnDODestory");
}
