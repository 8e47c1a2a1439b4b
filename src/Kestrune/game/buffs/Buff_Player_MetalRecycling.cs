namespace Kestrune.Game.Buffs;

/// <summary>Metal recycled from the fallen: each <see cref="BaseBuff.buffValue"/>-th kill adds 1 armour.</summary>
public sealed class Buff_Player_MetalRecycling : PlayerKillStepBuff
{
    public Buff_Player_MetalRecycling() : this(20) { }
    public Buff_Player_MetalRecycling(int killNum) : base("Buff_Player_MetalRecycling", killNum) { }

    protected override void Reward() => Game.player.ARMOR += 1;
}
