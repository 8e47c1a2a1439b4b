namespace Kestrune.Game.Buffs;

/// <summary>The poison archer's shot every fourth move: 1 damage with armour, and poison unless the player is poisoned already.</summary>
public sealed class Buff_ArrowAttackPosion : CountdownBuff
{
    public Buff_ArrowAttackPosion() : base("Buff_ArrowAttackPosion", 4) { }

    protected override void Act()
    {
        var game = Game;
        var self = Self;
        game.player.DamageCharcter(1, false, true);
        game.effectManager.CreateArrowAttackEffect(self.Position);
        if (!Buff_Posion.IsPoisoned(game.player)) game.buffManager.AddBuff(Buff_Posion.Take(1), self.GameObject, game.player.GameObject);
    }

    protected override string ActionText => "，向你射出毒箭（1点伤害并中毒）";
}
