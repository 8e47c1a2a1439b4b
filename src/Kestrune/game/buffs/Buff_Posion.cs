using Kestrune.Game.Players;
using static Kestrune.Game.Buffs.BuffManager;
using static Kestrune.Game.Presentation.DebugManager;

namespace Kestrune.Game.Buffs;

/// <summary>
/// Poison on the player: it bites at every move, without armour, and lasts across floors until
/// a potion, a blessing or a new poison removes it. The pharmacist shrugs it off and heals instead.
/// </summary>
public sealed class Buff_Posion : BaseBuff
{
    public const string Name = "Buff_Posion";

    /// <summary>Moves to skip before the poison bites.</summary>
    public int lockTime;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnPlayerMoveStart, E_BuffTriggerTime.OnBuffCreate, E_BuffTriggerTime.OnBuffRemove, E_BuffTriggerTime.OnRoundStart];

    // Poisons no list holds any more, kept per thread (each engine runs on one) for the next blow.
    [ThreadStatic] private static Stack<Buff_Posion>? spare;

    public Buff_Posion(int value) => SetAsNew(value);

    /// <summary>
    /// A poison as a new one is: one that has left its list (see <see cref="LeftList"/>) set back to
    /// its starting values, or a new one. An overridden poison stays in the list, disabled, until
    /// the next floor starts, so it is not taken again before then.
    /// </summary>
    public static Buff_Posion Take(int value)
    {
        if (spare is not { Count: > 0 } kept) return new Buff_Posion(value);
        var poison = kept.Pop();
        poison.SetAsNew(value);
        return poison;
    }

    // Poison never moves to another holder and no one else keeps it: once out of the list it is free.
    public override void LeftList() => (spare ??= new Stack<Buff_Posion>()).Push(this);

    private void SetAsNew(int value)
    {
        buffName = Name;
        buffType = E_BuffType.Damage;
        triggerTimes = TriggerTimes;
        addType = E_BuffAddType.OverrideBuff;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = value;
        canBeTranslate = false;
        releaser = null;
        Owner = null;
        disable = false;
        lockTime = 0;
    }

    /// <summary>Whether the player carries a live poison.</summary>
    public static bool IsPoisoned(BasePlayer player)
    {
        var buffs = player.GetBuffList();
        for (var i = 0; i < buffs.Count; i++)
            if (!buffs[i].disable && buffs[i].buffName == Name) return true;
        return false;
    }

    /// <summary>What one bite costs: the blessing's reduction, rounded up, but always at least 1.</summary>
    public static int Bite(int value, float lowPosionDamage) =>
        Math.Clamp(value - (int)MathF.Ceiling(lowPosionDamage * value), 1, Math.Max(1, value));

    private BasePlayer Victim => Owner?.GetComponent<BasePlayer>() ?? throw new InvalidOperationException("poison sits on no player");

    public override void OnBuffCreate()
    {
        var game = Game;
        var buffs = Victim.GetBuffList();
        for (var i = 0; i < buffs.Count; i++)
        {
            var skill = buffs[i];
            if (skill.disable || skill.buffName != "Buff_Pharmacist") continue;
            game.buffManager.RemoveBuff(this);
            if (skill.buffValue != 0) Victim.HealCharcter(skill.buffValue, releaser?.Position ?? Victim.Position);
            game.debugManager.Log(E_DebugLogType.Buff_Trigger, "中毒无效！");
            return;
        }
        game.effectManager.ChangeHPIcon(game.uIManager.icon_HP_Posion);
    }

    public override void OnPlayerMoveStart()
    {
        if (lockTime >= 1)
        {
            lockTime--;
            return;
        }
        Victim.DamageCharcter(Bite(buffValue, Game.blessManager.lowPosionDamage), false, false);
        base.OnPlayerMoveStart();
    }

    public override void OnBuffRemove()
    {
        var game = Game;
        game.effectManager.ChangeHPIcon(game.uIManager.icon_HP_Health);
    }
}
