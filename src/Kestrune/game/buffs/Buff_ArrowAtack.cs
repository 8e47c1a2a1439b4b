namespace Kestrune.Game.Buffs;

/// <summary>The skeleton archer's shot: 1 damage with armour every second move.</summary>
public sealed class Buff_ArrowAtack : CountdownBuff
{
    public Buff_ArrowAtack() : base("Buff_ArrowAtack", 2) { }

    protected override void Act()
    {
        var game = Game;
        game.player.DamageCharcter(1, false, true);
        game.effectManager.CreateArrowAttackEffect(Self.Position);
    }

    protected override string ActionText => "，向你射出一箭（1点伤害）";
}
