using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The venomous spider "剧毒蜘蛛": a blow that lands poisons the player.</summary>
public class DO_Enemy_Spider : DO_EnemyScipt
{
    public override void DamagerPlayer(int damage)
    {
        base.DamagerPlayer(damage);
        var game = Game;
        if (disableSkill || game.player.HP <= 0 || !attackPlayerSuccess) return;
        game.buffManager.AddBuff(Buff_Posion.Take(1), GameObject, game.player.GameObject);
    }
}
