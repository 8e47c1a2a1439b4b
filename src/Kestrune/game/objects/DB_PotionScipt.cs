using Kestrune.Platform;
using Kestrune.Game.Buffs;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Objects;

/// <summary>The healing potion "治疗药水": heals its strength plus the blessing bonus and cures harmful buffs.</summary>
public class DB_PotionScipt : DungenObjScript
{
    public int healNum;

    public override void InitData()
    {
        base.InitData();
        GetPotionData();
        UpdateUI();
    }

    private static readonly string PoisonedText = "-" + Buff_PoisonWarlock_Posion.Damage;

    /// <summary>The potion's strength, or, while a warlock's poison holds it, the damage a tap would do instead.</summary>
    public override void UpdateUI()
    {
        var poisoned = Adjacency.LiveBuff(GetBuffList(), Buff_PoisonWarlock_Posion.Name) is not null;
        SetValueText(poisoned ? PoisonedText : NumberTexts.Of(healNum));
        SetValueColor(poisoned ? Buff_PoisonWarlock_Posion.PoisonColor : Rgba.White);
    }

    /// <summary>Rolls the potion's strength on every placement.</summary>
    public virtual void GetPotionData() => healNum = Random.Range(2, 5);

    public override void ClickDetail()
    {
        if (KeptByMiss()) return;
        var game = Game;
        var player = game.player;
        player.HealCharcter(healNum + game.blessManager.potionHeal);
        // Curing poison and the like: every live harmful buff goes, in list order.
        var buffs = player.GetBuffList();
        for (var i = 0; i < buffs.Count; i++)
        {
            var buff = buffs[i];
            if (!buff.disable && buff.buffType == E_BuffType.Damage) game.buffManager.RemoveBuff(buff);
        }
        game.effectManager.CreateCollectHPEffect(Position);
    }
}
