namespace Kestrune.Platform.Audio;

/// <summary>The game's sound effects; each is one file in assets/sounds named by <see cref="SoundService.FileName"/>.</summary>
public enum SoundId
{
    /// <summary>A tap on a board object that is not an enemy.</summary>
    Tap,
    /// <summary>A click on a button.</summary>
    Button,
    /// <summary>The player's blow lands on an enemy that survives it.</summary>
    Hit,
    /// <summary>The player loses health.</summary>
    Hurt,
    /// <summary>The player's blow kills an enemy.</summary>
    Kill,
    /// <summary>A tap that was dodged.</summary>
    Miss,
    Coin,
    /// <summary>The player gains health.</summary>
    Heal,
    /// <summary>An arrow is loosed at the player.</summary>
    Arrow,
    /// <summary>An explosion, or the demon general's blow landing.</summary>
    Explosion,
    /// <summary>An object is locked.</summary>
    Lock,
    LevelClear,
    GameOver,
    Victory,
}
