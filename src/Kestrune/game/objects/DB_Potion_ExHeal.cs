namespace Kestrune.Game.Objects;

/// <summary>A potion that raises the player's maximum health by one, then heals and cures like a healing potion.</summary>
public class DB_Potion_ExHeal : DB_PotionScipt
{
    public override void GetPotionData() => healNum = 1;

    public override void ClickDetail()
    {
        if (KeptByMiss()) return;
        Game.player.AddHpLimit(healNum);
        base.ClickDetail();
    }
}
