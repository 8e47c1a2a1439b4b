namespace Kestrune.Platform;

/// <summary>The keys the game listens to.</summary>
public enum Key
{
    A,
    B,
    Left,
    Right,
    Up,
    Down,
    Enter,
    Escape,
    Space,
    H,
    O,
    F11,
    S,
    One,
    Two,
    Three,
    R,
    /// <summary>Mutes and unmutes the sound.</summary>
    M,
}
