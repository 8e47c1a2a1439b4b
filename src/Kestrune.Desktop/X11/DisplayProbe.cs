namespace Kestrune.Desktop.X11;

/// <summary>
/// Looks for a usable display before the window is opened: raylib's GLFW only logs a missing
/// or unreachable display and then crashes in the first call that needs the window.
/// </summary>
internal static class DisplayProbe
{
    public const string XvfbHint = "run the game on a desktop, or without one under Xvfb: xvfb-run -a -s \"-screen 0 1280x1024x24\" followed by the same command";

    /// <summary>Why no window can be opened (null when one can), and the screen's size in pixels when known.</summary>
    public static (string? Problem, int ScreenWidth, int ScreenHeight) Probe()
    {
        // Other systems open their windows without X; raylib reports those failures itself.
        if (!OperatingSystem.IsLinux()) return (null, 0, 0);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // This raylib build draws through X11 only.
            var wayland = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "" : " (under Wayland the game needs XWayland, which sets it)";
            return ($"DISPLAY is not set{wayland}", 0, 0);
        }
        nint dpy;
        try { dpy = X11Native.XOpenDisplay(0); }
        catch (DllNotFoundException) { return ("the X11 client library (libX11.so.6) is not installed", 0, 0); }
        if (dpy == 0) return ($"the X display '{display}' cannot be opened", 0, 0);
        try
        {
            var screen = X11Native.XDefaultScreen(dpy);
            return (null, X11Native.XDisplayWidth(dpy, screen), X11Native.XDisplayHeight(dpy, screen));
        }
        finally
        {
            X11Native.XCloseDisplay(dpy);
        }
    }
}
