using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Buffs;

/// <summary>The explosion goblin's fuse: at the third move it deals the health it was placed with, then is gone.</summary>
public sealed class Buff_Enemy_Explosion : CountdownBuff
{
    /// <summary>Fixed at placement: healing the goblin later does not make the blast stronger.</summary>
    public int enemyDamage;

    public Buff_Enemy_Explosion(int damage) : base("Buff_Enemy_Explosion", 3) => enemyDamage = damage;

    protected override bool RepeatsAfterFiring => false;

    protected override void Act()
    {
        var game = Game;
        var self = Self;
        game.effectManager.CreateExplosionEffect(self.Position);
        game.player.DamageCharcter(enemyDamage, false, true);
        game.gameObjectManager.ChangeObjToOther(self, E_DO_TYPE.BASE, "地板");
    }

    protected override string ActionText => "，爆炸对你造成" + enemyDamage + "点伤害";
}
