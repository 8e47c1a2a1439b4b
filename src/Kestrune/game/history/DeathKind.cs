namespace Kestrune.Game.History;

/// <summary>What kind of damage took the last health point of a run that ended in a game over.</summary>
public enum DeathKind
{
    /// <summary>The run did not end in a game over.</summary>
    None,
    /// <summary>The tapped enemy struck back.</summary>
    Counterblow,
    /// <summary>An enemy's or an object's own effect: a countdown shot, an explosion, the demon general, a poisoned potion.</summary>
    Skill,
    /// <summary>The poison the player carries, biting at a move start.</summary>
    Poison,
    /// <summary>The vampire's hunger.</summary>
    Hunger,
    /// <summary>Anything else: a cursed offer's price, an effect the player carried that is none of the above.</summary>
    Other,
}
