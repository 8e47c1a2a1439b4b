using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Desktop.X11;

/// <summary>What <see cref="XInputReader"/> hands on: window pixels, left button, right button, the game's keys.</summary>
internal interface IXInputSink
{
    void Moved(Vector2 window);
    void Button(Vector2 window, bool down);
    /// <summary>The right button went down.</summary>
    void RightButton(Vector2 window);
    /// <summary>The wheel turned; positive away from the user.</summary>
    void Wheel(float amount);
    void KeyChanged(Key key, bool down);
    /// <summary>The window was uncovered, resized, moved or gained or lost the focus: its picture may need presenting again.</summary>
    void WindowChanged();
}
