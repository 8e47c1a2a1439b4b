namespace Kestrune.Game.Players;

/// <summary>
/// Character 7, the heavy knight: starts every run in armour. It has no upgrades to buy; a save
/// that holds a count for it still gets their effects (more armour, a chance to shrug off a hit).
/// </summary>
public class Player_HeavyKnight : BasePlayer
{
    public const float DodgeChance = 0.3f;
    public const string DodgeRoll = "抵挡伤害";

    public override void InitPlayerData()
    {
        base.InitPlayerData();
        ARMOR = activeUpgrad1 ? 5 : 3;
    }

    /// <summary>Every kind of damage, counterattacks included, since the base counterattack lands here.</summary>
    public override void DamageCharcter(int damage, bool escapeClick, bool armorEffect)
    {
        if (activeUpgrad2 && Random.Chance(DodgeChance, DodgeRoll)) return;
        base.DamageCharcter(damage, false, armorEffect);
    }
}
