using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>The troll heals 1 at every move.</summary>
public sealed class Buff_Regeneration : CountdownBuff
{
    /// <summary>The troll's health when the buff was made.</summary>
    public int initHp;

    public Buff_Regeneration() : base("Buff_Regeneration", 1, E_BuffType.Heal) { }

    public override void OnBuffCreate()
    {
        initHp = SelfEnemy.GetHP();
        base.OnBuffCreate();
    }

    protected override void Act() => SelfEnemy.HealCharcter(1);

    public override void OnPlayerMoveStart()
    {
        base.OnPlayerMoveStart();
        Game.effectManager.CreateTrollAddHpEffect(Self.Position);
    }

    protected override string ActionText => "，恢复1点生命";
}
