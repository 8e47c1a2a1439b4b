using Kestrune.Game.Objects;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>A wolf's health follows its pack: 2 for every other wolf of its template on the board.</summary>
public sealed class Buff_Wolf : BaseBuff
{
    /// <summary>Other wolves counted at the last update.</summary>
    public int exNum;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnPlayerMoveStart, E_BuffTriggerTime.OnRoundStart, E_BuffTriggerTime.OnBuffRemove];

    public Buff_Wolf() => SetAsNew();

    /// <summary>
    /// A wolf's buff as a new one is: <paramref name="kept"/> set back to its starting values, or a
    /// new buff when there is none. Only for a buff that no list holds any more and no one else keeps.
    /// </summary>
    public static Buff_Wolf Renewed(Buff_Wolf? kept)
    {
        if (kept is null) return new Buff_Wolf();
        kept.SetAsNew();
        return kept;
    }

    private void SetAsNew()
    {
        buffName = "Buff_Wolf";
        buffType = E_BuffType.Other;
        triggerTimes = TriggerTimes;
        addType = E_BuffAddType.OverrideBuff;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = 2;
        canBeTranslate = false;
        releaser = null;
        Owner = null;
        disable = false;
        exNum = 0;
    }

    public override void OnPlayerMoveStart() => Follow();
    public override void OnRoundStart() => Follow();

    private void Follow()
    {
        if (Owner?.GetComponent<DO_EnemyScipt>() is not { } wolf) return;
        var c = Pack(wolf);
        wolf.hp = Math.Max(1, wolf.hp + buffValue * (c - exNum - 1));
        wolf.UpdateUI();
        exNum = c - 1;
    }

    public override void OnBuffRemove()
    {
        if (Owner?.GetComponent<DO_EnemyScipt>() is not { } wolf) return;
        var c = Pack(wolf);
        wolf.hp = Math.Clamp(wolf.hp - buffValue * (c - 1), 1, Math.Max(1, wolf.hp));
        wolf.UpdateUI();
    }

    /// <summary>Objects on the board with the wolf's template name, the wolf included.</summary>
    private int Pack(DO_EnemyScipt wolf)
    {
        var board = Game.gameObjectManager.dungenObjList;
        var c = 0;
        for (var i = 0; i < board.Count; i++)
            if (board[i].DO_name == wolf.DO_name) c++;
        return c;
    }

    public override string? DetailLine() => exNum > 0 ? "<color=#7CD67C><b>狼群加成：场上还有" + exNum + "只狼，生命值+" + buffValue * exNum + "</b></color>" : null;
}
