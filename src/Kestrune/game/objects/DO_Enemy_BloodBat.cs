namespace Kestrune.Game.Objects;

/// <summary>The bloodthirsty bat "嗜血蝙蝠": grows whenever the player bleeds. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Enemy_BloodBat : DO_EnemyScipt
{
}
