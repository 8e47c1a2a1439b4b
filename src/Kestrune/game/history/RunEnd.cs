namespace Kestrune.Game.History;

/// <summary>How a run ended. The names are stored in the history file: never rename one.</summary>
public enum RunEnd
{
    /// <summary>The player's health reached 0; the entry's cause says what took the last point.</summary>
    GameOver,
    Victory,
    /// <summary>Left for the character screen, restarted, or the window closed while it was going on.</summary>
    Left,
}
