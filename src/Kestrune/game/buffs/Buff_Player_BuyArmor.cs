namespace Kestrune.Game.Buffs;

/// <summary>Armour bought with coins: every <see cref="BaseBuff.buffValue"/> coins collected add 1 armour.</summary>
public sealed class Buff_Player_BuyArmor : PlayerCoinStepBuff
{
    public Buff_Player_BuyArmor() : this(40) { }
    public Buff_Player_BuyArmor(int collect) : base("Buff_Player_BuyArmor", collect) { }

    protected override void Reward(int steps) => Game.player.ARMOR += steps;
}
