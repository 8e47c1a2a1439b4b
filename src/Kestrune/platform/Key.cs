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
    W,
    O,
    F11,
    S,
    D,
    I,
    R,
    // The digits above the letters.
    One,
    Two,
    Three,
    // The number pad, by the digit printed on each key (7 8 9 are its top row).
    Keypad1,
    Keypad2,
    Keypad3,
    Keypad4,
    Keypad5,
    Keypad6,
    Keypad7,
    Keypad8,
    Keypad9,
    /// <summary>Mutes and unmutes the sound.</summary>
    M,
    /// <summary>Takes back the last character typed into a field.</summary>
    Backspace,
}
