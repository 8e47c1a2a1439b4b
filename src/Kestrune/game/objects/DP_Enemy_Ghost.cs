using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The ghost: killed by a tap, it makes every other enemy dodge its next tap.</summary>
public class DP_Enemy_Ghost : DO_EnemyScipt
{
    public override void DamageCharcter(int damage, bool notClick, bool armorEffect)
    {
        base.DamageCharcter(damage, notClick, armorEffect);
        if (disableSkill || notClick || hp > 0) return;
        var game = Game;
        // Only the enemies standing on the board; replacements still waiting to join are left out.
        var board = game.gameObjectManager.dungenObjList;
        for (var i = 0; i < board.Count; i++)
        {
            var other = board[i];
            if (other == this || other.e_type != E_DO_TYPE.ENEMY) continue;
            game.buffManager.AddBuff(new Buff_Enemy_GhostDodge(), GameObject, other.GameObject);
            other.SetPictureOpacity(Buff_Enemy_GhostDodge.Faded);
        }
    }
}
