using Kestrune.Game.Objects;
using Kestrune.Platform;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>
/// A poisoned potion: tapping it hurts instead of helping. Its value counts the warlocks
/// holding the poison; the potion is clean again when the last one leaves.
/// </summary>
public sealed class Buff_PoisonWarlock_Posion : BaseBuff
{
    public const string Name = "Buff_PoisonWarlock_Posion";
    public const int Damage = 2;
    /// <summary>The number of a poisoned potion.</summary>
    public static readonly Rgba PoisonColor = new(200, 120, 255);

    /// <summary>The poison mark drawn on the potion, or none.</summary>
    public GameObject? effect;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnClick, E_BuffTriggerTime.OnBuffRemove, E_BuffTriggerTime.OnBuffCreate, E_BuffTriggerTime.OnDODestory];

    public Buff_PoisonWarlock_Posion()
    {
        buffName = Name;
        buffType = E_BuffType.Other;
        triggerTimes = TriggerTimes;
        addType = E_BuffAddType.OverrideBuff;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = 1;
    }

    private DungenObjScript? Potion => Owner?.GetComponent<DungenObjScript>();

    public override void OnBuffCreate()
    {
        if (Potion is not { } potion) return;
        effect = Game.effectManager.CreatePosionPotionEffect(potion.Position);
        potion.SetValueColor(PoisonColor);
        potion.UpdateUI();
    }

    public override void OnClick()
    {
        if (Potion is not { } potion) return;
        var game = Game;
        potion.ingoreDetail = true;
        game.player.DamageCharcter(Damage, false, true);
    }

    public override void OnBuffRemove() => Clean();
    public override void OnDODestory() => Clean();

    private void Clean()
    {
        if (Potion is not { } potion) return;
        potion.ingoreDetail = false;
        potion.SetValueColor(Rgba.White);
        // Still live while this runs: mark it first so the potion shows its own strength again.
        var wasDisabled = disable;
        disable = true;
        potion.UpdateUI();
        disable = wasDisabled;
        // Cleaned by the last warlock and then cleared with the floor: the mark goes once.
        if (effect is not null)
        {
            if (!effect.IsDestroyed) Game.effectManager.DestoryPosionPotionEffect(effect);
            effect = null;
        }
    }

    public override string? DetailLine() => "<color=#C792FF><b>已被下毒：点击会受到" + Damage + "点伤害（护甲可以减轻），没有药效</b></color>";
}
