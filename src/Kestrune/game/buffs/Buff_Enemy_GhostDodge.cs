using Kestrune.Game.Objects;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>A ghost's parting gift to the other enemies: the next tap on each misses. It fades after two move starts.</summary>
public sealed class Buff_Enemy_GhostDodge : BaseBuff
{

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnClick, E_BuffTriggerTime.OnPlayerMoveStart];

    public Buff_Enemy_GhostDodge()
    {
        buffName = "Buff_Enemy_GhostDodge";
        buffType = E_BuffType.Damage;
        triggerTimes = TriggerTimes;
        addType = E_BuffAddType.OverrideBuff;
        continueTime = 2;
        continueRoundTime = -1;
        buffValue = 1;
    }

    public override void OnClick()
    {
        if (Owner?.GetComponent<DungenObjScript>() is not { } target) return;
        target.clickSuccess = false;
        Game.effectManager.CreateMissText(target.Position);
    }

    /// <summary>How solid the picture of an enemy under the ghost's gift is drawn, so the coming miss can be seen.</summary>
    public const float Faded = 0.5f;

    public override void OnPlayerMoveStart()
    {
        base.OnPlayerMoveStart();
        if (disable) Owner?.GetComponent<DungenObjScript>()?.SetPictureOpacity(1f);
    }

    public override string? DetailLine() => "<color=#7DBEFF><b>幽灵庇护：会闪避你的下一次点击</b></color>";
}
