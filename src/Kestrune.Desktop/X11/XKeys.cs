using Kestrune.Platform;

namespace Kestrune.Desktop.X11;

/// <summary>X key symbols (of a key's first level, as no modifier is held) to the game's keys.</summary>
internal static class XKeys
{
    public static Key? Map(uint keysym) => keysym switch
    {
        'a' => Key.A,
        'b' => Key.B,
        'd' => Key.D,
        'h' => Key.H,
        'i' => Key.I,
        's' => Key.S,
        'w' => Key.W,
        'r' => Key.R,
        'm' => Key.M,
        'o' => Key.O,
        0xffc8 => Key.F11,
        '1' => Key.One,
        '2' => Key.Two,
        '3' => Key.Three,
        ' ' => Key.Space,
        0xff0d or 0xff8d => Key.Enter,   // Return, KP_Enter
        0xff1b => Key.Escape,
        0xff08 => Key.Backspace,
        0xff51 => Key.Left,
        0xff52 => Key.Up,
        0xff53 => Key.Right,
        0xff54 => Key.Down,
        // The number pad without Num Lock (KP_End ... KP_Prior) and with it (KP_1 ... KP_9).
        0xff9c or 0xffb1 => Key.Keypad1,
        0xff99 or 0xffb2 => Key.Keypad2,
        0xff9b or 0xffb3 => Key.Keypad3,
        0xff96 or 0xffb4 => Key.Keypad4,
        0xff9d or 0xffb5 => Key.Keypad5,
        0xff98 or 0xffb6 => Key.Keypad6,
        0xff95 or 0xffb7 => Key.Keypad7,
        0xff97 or 0xffb8 => Key.Keypad8,
        0xff9a or 0xffb9 => Key.Keypad9,
        _ => null,
    };
}
