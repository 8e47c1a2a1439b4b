using System.Numerics;
using Kestrune.Desktop.X11;
using Kestrune.Platform;
using Raylib_cs;

namespace Kestrune.Desktop.Input;

/// <summary>
/// Hands the window's mouse and keyboard to the engine as canvas-pixel events, in the order
/// they happened: the left button is the pointer, the right one asks what is under it, and the
/// keys the game knows are reported when pressed and when released. Under X the events come one
/// by one from the server, so a press and release between two frames are both seen; elsewhere
/// raylib is asked once a frame.
/// </summary>
internal sealed class WindowInput : IXInputSink, IDisposable
{
    private static readonly (KeyboardKey Raylib, Key Game)[] KeyMap =
    [
        (KeyboardKey.A, Key.A),
        (KeyboardKey.B, Key.B),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.H, Key.H),
        (KeyboardKey.I, Key.I),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Kp1, Key.Keypad1),
        (KeyboardKey.Kp2, Key.Keypad2),
        (KeyboardKey.Kp3, Key.Keypad3),
        (KeyboardKey.Kp4, Key.Keypad4),
        (KeyboardKey.Kp5, Key.Keypad5),
        (KeyboardKey.Kp6, Key.Keypad6),
        (KeyboardKey.Kp7, Key.Keypad7),
        (KeyboardKey.Kp8, Key.Keypad8),
        (KeyboardKey.Kp9, Key.Keypad9),
        (KeyboardKey.O, Key.O),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.One, Key.One),
        (KeyboardKey.Two, Key.Two),
        (KeyboardKey.Three, Key.Three),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.Backspace, Key.Backspace),
    ];

    private readonly bool[] held = new bool[Enum.GetValues<Key>().Length];
    private XInputReader? events;
    private InputState? input;
    private Letterbox box;
    private Vector2 last = new(float.NaN);
    private bool pointerDown;

    /// <summary>Where the input comes from, for the log.</summary>
    public string Source { get; private set; } = "raylib, once a frame";

    /// <summary>Takes the window's events from the X server when it can; call once the window is open.</summary>
    public void Attach()
    {
        events = XInputReader.TryOpen(out var problem);
        Source = events is not null
            ? "X input events, each press and release in order"
            : $"raylib, once a frame ({problem}; a press and release between two frames may be missed)";
    }

    public void Poll(Letterbox letterbox, InputState state)
    {
        box = letterbox;
        input = state;
        if (events is not null) events.Read(this);
        else PollRaylib();
        // Typed characters come through raylib either way: it knows the keyboard's layout.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) state.Enqueue(InputEvent.Typed(c));
        // A key let go while another window had the keyboard sends no release here.
        if (!Raylib.IsWindowFocused()) ReleaseAllKeys();
        if (!pointerDown && !Raylib.IsCursorOnScreen()) state.PointerInside = false;
    }

    public void Moved(Vector2 window)
    {
        var p = box.ToCanvas(window);
        if (!box.Contains(p))
        {
            // Over the bars or outside the window nothing is hovered; a held press still ends below.
            if (!pointerDown) input!.PointerInside = false;
            return;
        }
        if (p == last) return;
        last = p;
        input!.Enqueue(InputEvent.Move(p));
    }

    public void Button(Vector2 window, bool down)
    {
        var p = box.ToCanvas(window);
        if (down)
        {
            if (pointerDown || !box.Contains(p)) return;
            pointerDown = true;
            last = p;
            input!.Enqueue(InputEvent.Down(p));
        }
        else if (pointerDown)
        {
            pointerDown = false;
            last = p;
            input!.Enqueue(InputEvent.Up(p));
        }
    }

    public void RightButton(Vector2 window)
    {
        var p = box.ToCanvas(window);
        if (!box.Contains(p)) return;
        last = p;
        input!.Enqueue(InputEvent.Details(p));
    }

    public void Wheel(float amount)
    {
        // Only over the canvas, where the list it scrolls is.
        if (!box.Contains(last) || !Raylib.IsCursorOnScreen()) return;
        input!.Enqueue(InputEvent.Wheel(amount));
    }

    public void WindowChanged() => WindowNeedsPresenting = true;

    /// <summary>The window was uncovered, resized or refocused since the host last presented a frame.</summary>
    public bool WindowNeedsPresenting { get; set; }

    /// <summary>Whether the window's events come one by one from the server, so that a wait can end when one arrives.</summary>
    public bool CanWait => events is not null;

    /// <summary>Waits up to <paramref name="seconds"/> for an event from the window; true when one came.</summary>
    public bool Wait(double seconds) => events?.Wait(seconds) ?? false;

    public void KeyChanged(Key key, bool down)
    {
        if (held[(int)key] == down) return;
        held[(int)key] = down;
        input!.Enqueue(down ? InputEvent.KeyPress(key) : InputEvent.KeyRelease(key));
    }

    private void ReleaseAllKeys()
    {
        for (var k = 0; k < held.Length; k++)
            if (held[k]) KeyChanged((Key)k, false);
    }

    private void PollRaylib()
    {
        var window = Raylib.GetMousePosition();
        if (Raylib.IsCursorOnScreen()) Moved(window);
        if (!pointerDown && Raylib.IsMouseButtonPressed(MouseButton.Left)) Button(window, true);
        // A release can happen outside the window, or be lost with the focus: end the press either way.
        if (pointerDown && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left))) Button(window, false);
        if (Raylib.IsMouseButtonPressed(MouseButton.Right)) RightButton(window);

        // raylib queues key presses, so several in one frame keep their order.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (GameKey((KeyboardKey)code) is { } k) KeyChanged(k, true);

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Wheel(wheel);
        for (var i = 0; i < KeyMap.Length; i++)
            if (held[(int)KeyMap[i].Game] && !Raylib.IsKeyDown(KeyMap[i].Raylib) && !OtherKeyHolds(i)) KeyChanged(KeyMap[i].Game, false);
    }

    private static Key? GameKey(KeyboardKey key)
    {
        for (var i = 0; i < KeyMap.Length; i++)
            if (KeyMap[i].Raylib == key) return KeyMap[i].Game;
        return null;
    }

    /// <summary>Two keys (Enter and the pad's Enter) make one game key: it is up when both are.</summary>
    private static bool OtherKeyHolds(int index)
    {
        for (var i = 0; i < KeyMap.Length; i++)
            if (i != index && KeyMap[i].Game == KeyMap[index].Game && Raylib.IsKeyDown(KeyMap[i].Raylib)) return true;
        return false;
    }

    public void Dispose()
    {
        events?.Dispose();
        events = null;
    }
}
