using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>
/// The demon general's blow: 99 damage with armour every sixth move. Harmful to its holder in
/// name only, so the purifying potion, which strips enemies of everything else, leaves it.
/// </summary>
public sealed class Buff_Enemy_DemonGeneral : CountdownBuff
{
    public const int Damage = 99;

    public Buff_Enemy_DemonGeneral() : base("Buff_Enemy_DemonGeneral", 6, E_BuffType.Damage) { }

    protected override void Act()
    {
        var game = Game;
        game.player.DamageCharcter(Damage, false, true);
        game.effectManager.CreateDemonAttackEffect(Self.Position);
    }

    protected override string ActionText => "，对你造成" + Damage + "点伤害";
}
