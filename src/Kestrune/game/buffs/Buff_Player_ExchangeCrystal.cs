namespace Kestrune.Game.Buffs;

/// <summary>Coins traded for crystals: every <see cref="BaseBuff.buffValue"/> coins collected add 1 crystal.</summary>
public sealed class Buff_Player_ExchangeCrystal : PlayerCoinStepBuff
{
    public Buff_Player_ExchangeCrystal() : this(5) { }
    public Buff_Player_ExchangeCrystal(int collect) : base("Buff_Player_ExchangeCrystal", collect) { }

    protected override void Reward(int steps) => Game.player.CRYSTAL += steps;
}
