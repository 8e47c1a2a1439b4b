namespace Kestrune.Game.Buffs;

/// <summary>Medicine bought with coins: every <see cref="BaseBuff.buffValue"/> coins collected heal 2.</summary>
public sealed class Buff_Player_BuyMedicine : PlayerCoinStepBuff
{
    public Buff_Player_BuyMedicine() : this(5) { }
    public Buff_Player_BuyMedicine(int collect) : base("Buff_Player_BuyMedicine", collect) { }

    protected override void Reward(int steps)
    {
        var game = Game;
        game.player.HealCharcter(2 * steps);
        game.effectManager.CreateBuyMedicineEffect(game.effectManager.PlayerPosition);
    }
}
