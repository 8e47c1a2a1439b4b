using Kestrune.Game.Players;

namespace Kestrune.Game.Objects;

/// <summary>
/// A cursed offer: it asks <see cref="crystalCost"/> crystals for its reward, and a player who
/// cannot pay takes its <see cref="damage"/> with armour instead. Either way the offer is gone.
/// </summary>
public abstract class DO_CurseOffer : DungenObjScript
{
    public int crystalCost;
    public int damage;

    public override void InitData()
    {
        base.InitData();
        UpdateUI();
    }

    public override void UpdateUI() => SetValueText(NumberTexts.Of(crystalCost));

    public override void ClickDetail()
    {
        if (KeptByMiss()) return;
        var player = Game.player;
        if (player.CRYSTAL < crystalCost)
        {
            player.DamageCharcter(damage, false, true);
            return;
        }
        player.CRYSTAL -= crystalCost;
        GiveReward(player);
    }

    protected abstract void GiveReward(BasePlayer player);
}
