using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The explosion goblin: never strikes back, but explodes at the third move for the health it was placed with.</summary>
public class DO_Enemy_ExplosionGoblin : DO_EnemyScipt
{
    public override void GetEnemyData() => AttachOwnBuff(new Buff_Enemy_Explosion(hp));

    // It never strikes back, with or without its skill.
    public override void DamagerPlayer(int damage) { }
}
