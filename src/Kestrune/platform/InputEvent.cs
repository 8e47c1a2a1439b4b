using System.Numerics;

namespace Kestrune.Platform;

public enum InputEventKind
{
    PointerDown,
    PointerUp,
    PointerMove,
    KeyDown,
    KeyUp,
    /// <summary>The mouse wheel turned; Position.Y is the amount, positive away from the user.</summary>
    Wheel,
    /// <summary>The other (right) button went down: show what is there, as a long press does; it presses nothing.</summary>
    PointerDetails,
    /// <summary>A character was typed (with whatever keyboard layout the system has); Position.X is its code point.</summary>
    Text,
}

/// <summary>One event from the host: pointer positions are canvas pixels (y down).</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key = default)
{
    public static InputEvent Down(Vector2 p) => new(InputEventKind.PointerDown, p);
    public static InputEvent Up(Vector2 p) => new(InputEventKind.PointerUp, p);
    public static InputEvent Move(Vector2 p) => new(InputEventKind.PointerMove, p);
    public static InputEvent KeyPress(Key k) => new(InputEventKind.KeyDown, default, k);
    public static InputEvent KeyRelease(Key k) => new(InputEventKind.KeyUp, default, k);
    public static InputEvent Wheel(float amount) => new(InputEventKind.Wheel, new Vector2(0, amount));
    public static InputEvent Details(Vector2 p) => new(InputEventKind.PointerDetails, p);
    public static InputEvent Typed(int codePoint) => new(InputEventKind.Text, new Vector2(codePoint, 0));
}
