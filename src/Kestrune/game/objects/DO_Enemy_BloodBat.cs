using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The bloodthirsty bat "嗜血蝙蝠": grows whenever the player loses health, except to its own blow.</summary>
public class DO_Enemy_BloodBat : DO_EnemyScipt
{
    /// <summary>Set while a tap's exchange with this bat runs, so its drain ignores the bat's own counterattack.</summary>
    public bool playerAttack;

    public override void GetEnemyData()
    {
        if (!disableSkill) Game.buffManager.AddBuff(new Buff_Player_BlootBat(), GameObject, Game.player.GameObject);
    }

    // The flag is raised for the whole exchange, not only when the player's blow lands: a tap
    // that misses still brings the bat's counterattack, and that loss must not feed the bat.
    public override void ClickDetail()
    {
        if (!disableSkill) playerAttack = true;
        base.ClickDetail();
        playerAttack = false;
    }
}
