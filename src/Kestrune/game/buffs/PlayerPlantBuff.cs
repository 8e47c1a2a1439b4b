using Kestrune.Game.Objects;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>
/// A player buff that works through the board: before every tap it gives each matching object
/// its companion reaction, unless the object already carries a live one. Planting comes before
/// the tapped object's own reactions, so a tile that gets its companion now reacts to this tap.
/// </summary>
public abstract class PlayerPlantBuff : BaseBuff
{
    private readonly string companionName;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.BeforePlayerClickDungenObj];

    protected PlayerPlantBuff(string name, string companionName)
    {
        buffName = name;
        buffType = E_BuffType.Other;
        addType = E_BuffAddType.OverrideBuff;
        triggerTimes = TriggerTimes;
        continueTime = -1;
        continueRoundTime = -1;
        this.companionName = companionName;
    }

    protected abstract bool Takes(DungenObjScript obj);

    protected abstract BaseBuff NewCompanion();

    public override void BeforePlayerClickDungenObj()
    {
        var game = Game;
        var board = game.gameObjectManager.dungenObjList;
        for (var i = 0; i < board.Count; i++)
        {
            var obj = board[i];
            if (!Takes(obj) || BuffLookup.HasLive(obj, companionName)) continue;
            game.buffManager.AddBuff(NewCompanion(), Owner, obj.GameObject);
        }
    }
}
