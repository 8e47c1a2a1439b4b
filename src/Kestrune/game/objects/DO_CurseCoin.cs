namespace Kestrune.Game.Objects;

/// <summary>A cursed offer: crystals for a handful of coins, or its damage when the player cannot pay.</summary>
public class DO_CurseCoin : DungenObjScript
{
    public int crystalCost;
    public int coin;
    public int damage;

    public override void InitData()
    {
        base.InitData();
        UpdateUI();
    }

    public override void UpdateUI() => SetValueText(crystalCost.ToString());

    public override void ClickDetail()
    {
        if (!clickSuccess)
        {
            removeDungenObj = false;
            return;
        }
        var game = Game;
        var player = game.player;
        if (player.CRYSTAL < crystalCost)
        {
            player.DamageCharcter(damage, false, true);
            return;
        }
        player.CRYSTAL -= crystalCost;
        game.CollectCoin(coin, true, Position);
    }
}
