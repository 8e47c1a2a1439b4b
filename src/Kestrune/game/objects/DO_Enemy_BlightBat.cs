using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The plague bat "瘟疫蝙蝠": strikes 3 harder at a poisoned player.</summary>
public class DO_Enemy_BlightBat : DO_EnemyScipt
{
    public const int PoisonBonus = 3;

    public override void DamagerPlayer(int damage)
    {
        if (!disableSkill && Buff_Posion.IsPoisoned(Game.player)) damage += PoisonBonus;
        base.DamagerPlayer(damage);
    }
}
