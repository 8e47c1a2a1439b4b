namespace Kestrune.Game.Objects;

/// <summary>The venomous spider "剧毒蜘蛛": a blow that lands poisons the player. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Enemy_Spider : DO_EnemyScipt
{
}
