using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kestrune.Platform;
using static Kestrune.Desktop.X11.X11Native;

namespace Kestrune.Desktop.X11;

/// <summary>
/// Reads the window's button, motion and key events from the X server itself, one by one and
/// in order, on a connection of its own. raylib keeps only the button state it sees once a
/// frame, so a press and release between two frames (a quick click, a touchpad tap) is lost
/// there; here each edge is an event. Selecting these events on the window takes them from
/// raylib's connection, so while this reader runs it is the window's only source of input.
/// </summary>
internal sealed unsafe class XInputReader : IDisposable
{
    private const int XI_KeyRelease = 3;
    private const int XI_Motion = 6;
    private const int LeftButton = 1;
    private const int RightButton = 3;
    private const int WheelAway = 4;
    private const int WheelTowards = 5;

    private nint display;
    private readonly int opcode;

    private XInputReader(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A reader for this process's window, or null (with the reason) where the X input extension cannot be used.</summary>
    public static XInputReader? TryOpen(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            problem = "not an X display";
            return null;
        }
        nint dpy;
        try { dpy = XOpenDisplay(0); }
        catch (DllNotFoundException e)
        {
            problem = e.Message;
            return null;
        }
        if (dpy == 0)
        {
            problem = "a second connection to the display was refused";
            return null;
        }
        // An X error (a window that closed while it was looked at, a refused selection) goes to
        // Xlib's default handler, which ends the process: catch them while the window is found
        // and its events selected (the handler is shared with raylib's connection, which makes no
        // calls meanwhile: both run on this thread).
        var previous = XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int>)&OnError);
        try
        {
            if (XQueryExtension(dpy, "XInputExtension", out var op, out _, out _) == 0)
            {
                problem = "the X server has no input extension";
                XCloseDisplay(dpy);
                return null;
            }
            int major = 2, minor = 0;
            if (XIQueryVersion(dpy, ref major, ref minor) != 0 || major < 2)
            {
                problem = $"the X input extension is version {major}.{minor}, 2.0 is needed";
                XCloseDisplay(dpy);
                return null;
            }
            // raylib hands out GLFW's window, not the X window; the X window carries our process id.
            var window = OwnWindow(dpy, XDefaultRootWindow(dpy), (uint)Environment.ProcessId, XInternAtom(dpy, "_NET_WM_PID", 1), depth: 0);
            if (window == 0)
            {
                problem = "the window was not found on the display";
                XCloseDisplay(dpy);
                return null;
            }
            if (Select(dpy, window) is { } error)
            {
                problem = error;
                XCloseDisplay(dpy);
                return null;
            }
            return new XInputReader(dpy, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message;
            XCloseDisplay(dpy);
            return null;
        }
        finally
        {
            XSetErrorHandler(previous);
        }
    }

    /// <summary>The window marked with this process id, searched a few levels down (a window manager frames top-level windows).</summary>
    private static nuint OwnWindow(nint dpy, nuint parent, uint pid, nuint pidAtom, int depth)
    {
        const nuint Cardinal = 6;
        if (pidAtom == 0 || XQueryTree(dpy, parent, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var w = children[i];
                if (XGetWindowProperty(dpy, w, pidAtom, 0, 1, 0, Cardinal, out _, out var format, out var items, out _, out var data) == 0 && data is not null)
                {
                    var owner = format == 32 && items == 1 ? (uint)*(nuint*)data : 0;
                    XFree(data);
                    if (owner == pid) return w;
                }
            }
            if (depth >= 2) return 0;
            for (var i = 0; i < count; i++)
                if (OwnWindow(dpy, children[i], pid, pidAtom, depth + 1) is var found and not 0) return found;
            return 0;
        }
        finally
        {
            if (children is not null) XFree(children);
        }
    }

    [ThreadStatic] private static int lastError;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, XErrorEvent* error)
    {
        lastError = error->error_code;
        return 0;
    }

    private static string? Select(nint dpy, nuint window)
    {
        var bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        foreach (var type in (ReadOnlySpan<int>)[XI_ButtonPress, XI_ButtonRelease, XI_Motion, XI_KeyPress, XI_KeyRelease])
            bits[type >> 3] |= (byte)(1 << (type & 7));
        var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
        lastError = 0;
        XISelectEvents(dpy, window, &mask, 1);
        // Uncovering and resizing too: while nothing moves the window waits on this connection
        // alone, and those need the picture presented again. (Many clients may select these.)
        XSelectInput(dpy, window, ExposureMask | StructureNotifyMask | FocusChangeMask);
        XSync(dpy, 0);
        return lastError == 0 ? null : $"the window's input events could not be selected (X error {lastError})";
    }

    /// <summary>Everything that arrived since the last call, in order.</summary>
    public void Read(IXInputSink sink)
    {
        if (display == 0) return;
        XEvent ev;
        while (XPending(display) > 0)
        {
            XNextEvent(display, &ev);
            if (ev.type is Expose or ConfigureNotify or FocusIn or FocusOut)
            {
                sink.WindowChanged();
                continue;
            }
            if (ev.type != GenericEvent) continue;
            var cookie = (XGenericEventCookie*)&ev;
            if (cookie->extension != opcode || XGetEventData(display, cookie) == 0) continue;
            try
            {
                var d = (XIDeviceEvent*)cookie->data;
                var at = new Vector2((float)d->event_x, (float)d->event_y);
                switch (cookie->evtype)
                {
                    case XI_Motion:
                        sink.Moved(at);
                        break;
                    case XI_ButtonPress when d->detail == LeftButton:
                        sink.Button(at, true);
                        break;
                    case XI_ButtonRelease when d->detail == LeftButton:
                        sink.Button(at, false);
                        break;
                    case XI_ButtonPress when d->detail == RightButton:
                        sink.RightButton(at);
                        break;
                    // X reports each notch of the wheel as a click of button 4 (away) or 5 (towards).
                    case XI_ButtonPress when d->detail is WheelAway or WheelTowards:
                        sink.Moved(at);
                        sink.Wheel(d->detail == WheelAway ? 1 : -1);
                        break;
                    // The keyboard's own repeats are not new presses.
                    case XI_KeyPress when (d->flags & XIKeyRepeat) == 0:
                        if (KeyOf((byte)d->detail) is { } down) sink.KeyChanged(down, true);
                        break;
                    case XI_KeyRelease:
                        if (KeyOf((byte)d->detail) is { } up) sink.KeyChanged(up, false);
                        break;
                }
            }
            finally
            {
                XFreeEventData(display, cookie);
            }
        }
    }

    /// <summary>
    /// Waits up to <paramref name="seconds"/> for something from the server on this connection;
    /// true when something came (or had come already).
    /// </summary>
    public bool Wait(double seconds)
    {
        if (display == 0) return false;
        if (XPending(display) > 0) return true;
        var fd = new PollFd { fd = XConnectionNumber(display), events = PollIn };
        var ms = (int)Math.Clamp(Math.Ceiling(seconds * 1000), 0, int.MaxValue);
        return poll(&fd, 1, ms) > 0;
    }

    private Key? KeyOf(byte keycode) => XKeys.Map((uint)XkbKeycodeToKeysym(display, keycode, 0, 0));

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }
}
