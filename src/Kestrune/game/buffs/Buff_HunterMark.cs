using Kestrune.Game.Objects;
using Kestrune.Platform;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>
/// The hunter's mark on an enemy, for a number of player moves. It changes nothing by itself:
/// the hunter reads it (no counterattack from a marked enemy, coins for killing one).
/// </summary>
public sealed class Buff_HunterMark : BaseBuff
{
    public const string Name = "Buff_HunterMark";

    public GameObject? hunterMarkEffect;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnBuffCreate, E_BuffTriggerTime.OnBuffRemove, E_BuffTriggerTime.OnDODestory, E_BuffTriggerTime.OnPlayerMoveStart];

    public Buff_HunterMark(int time = 1)
    {
        buffName = Name;
        buffType = E_BuffType.Damage;
        addType = E_BuffAddType.OverrideBuff;
        triggerTimes = TriggerTimes;
        continueTime = time;
        continueRoundTime = -1;
    }

    public static bool IsMarked(DungenObjScript obj) => BuffLookup.HasLive(obj, Name);

    public override void OnBuffCreate() => hunterMarkEffect = Game.effectManager.CreateHunterMarkEffect(Owner!.Position);

    public override void OnBuffRemove() => DropEffect();

    /// <summary>The enemy leaves the board: only the picture goes, the buff is cleared with the object.</summary>
    public override void OnDODestory() => DropEffect();

    private void DropEffect()
    {
        if (hunterMarkEffect is { IsDestroyed: false }) Game.effectManager.DestoryHunterMarkEffect(hunterMarkEffect);
        hunterMarkEffect = null;
    }
}
