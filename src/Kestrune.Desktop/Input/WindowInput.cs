using System.Numerics;
using Kestrune.Platform;
using Raylib_cs;

namespace Kestrune.Desktop.Input;

/// <summary>
/// Reads the mouse and the keyboard once a frame and hands them to the engine as canvas-pixel
/// events: the left button is the pointer, and the keys the game knows are reported when pressed.
/// </summary>
internal sealed class WindowInput
{
    private static readonly (KeyboardKey Raylib, Key Game)[] KeyMap =
    [
        (KeyboardKey.A, Key.A),
        (KeyboardKey.B, Key.B),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.H, Key.H),
        (KeyboardKey.O, Key.O),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.One, Key.One),
        (KeyboardKey.Kp1, Key.One),
        (KeyboardKey.Two, Key.Two),
        (KeyboardKey.Kp2, Key.Two),
        (KeyboardKey.Three, Key.Three),
        (KeyboardKey.Kp3, Key.Three),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.M, Key.M),
    ];

    private Vector2 last = new(float.NaN);
    private bool pointerDown;

    public void Poll(Letterbox box, InputState input)
    {
        var p = box.ToCanvas(Raylib.GetMousePosition());
        var inside = box.Contains(p) && Raylib.IsCursorOnScreen();
        if (inside && p != last) input.Enqueue(InputEvent.Move(p));
        last = p;
        // Over the bars or outside the window nothing is hovered; a held press still ends below.
        if (!inside && !pointerDown) input.PointerInside = false;

        if (!pointerDown && inside && Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.Enqueue(InputEvent.Down(p));
            pointerDown = true;
        }
        // A release can happen outside the window, or be lost with the focus: end the press either way.
        if (pointerDown && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            input.Enqueue(InputEvent.Up(p));
            pointerDown = false;
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (inside && wheel != 0) input.Enqueue(InputEvent.Wheel(wheel));

        // raylib queues every key press as it arrives; comparing key states once a frame would
        // miss a key pressed and released inside one frame (a quick tap, a busy machine).
        for (var pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
            for (var i = 0; i < KeyMap.Length; i++)
                if ((int)KeyMap[i].Raylib == pressed)
                {
                    input.Enqueue(InputEvent.KeyPress(KeyMap[i].Game));
                    break;
                }
    }
}
