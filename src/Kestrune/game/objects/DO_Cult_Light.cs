using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The light cultist: holds back its blow while the player's health is even.</summary>
public class DO_Cult_Light : DO_EnemyScipt
{
    // Parity is read at the counterattack, after the player's blow.
    public override void DamagerPlayer(int damage)
    {
        if (!disableSkill && Game.player.HP % 2 == 0) damage = 0;
        base.DamagerPlayer(damage);
    }
}
