namespace Kestrune.Game.Buffs;

/// <summary>Braver with every fight: each <see cref="BaseBuff.buffValue"/>-th kill raises the health cap by 1.</summary>
public sealed class Buff_Player_BraverFight : PlayerKillStepBuff
{
    public Buff_Player_BraverFight() : this(15) { }
    public Buff_Player_BraverFight(int killNum) : base("Buff_Player_BraverFight", killNum) { }

    protected override void Reward()
    {
        var game = Game;
        game.player.AddHpLimit(1);
        game.UpdatePlayerData();
    }
}
