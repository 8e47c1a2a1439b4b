namespace Kestrune.Game.Objects;

/// <summary>A cursed offer: crystals for one point of armour, or its damage when the player cannot pay.</summary>
public class DO_CurseArmor : DungenObjScript
{
    public int crystalCost;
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
        var player = Game.player;
        if (player.CRYSTAL < crystalCost)
        {
            player.DamageCharcter(damage, false, true);
            return;
        }
        player.CRYSTAL -= crystalCost;
        player.ARMOR += 1;
    }
}
