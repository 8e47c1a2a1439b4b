/*
 * Heals from OnClick, the one hook it listens to, with no count or time limit of its own.
 */
using Kestrune.Game.Objects;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>Tapping the floor tile heals the player by 2, shown at the tile.</summary>
public sealed class Buff_Enemy_Rally : BaseBuff
{

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnClick];

    public Buff_Enemy_Rally()
    {
        buffName = "Buff_Enemy_Rally";
        buffType = E_BuffType.Other;
        triggerTimes = TriggerTimes;
        addType = E_BuffAddType.OverrideBuff;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = 2;
    }

    public override void OnClick()
    {
        // The heal needs the tile's position, so without an owner carrying a DungenObjScript the
        // tap heals nothing.
        if (Owner?.GetComponent<DungenObjScript>() is not { } tile) return;
        Game.player.HealCharcter(buffValue, tile.Position);
    }
}
