/*
 * Binds the Xlib and XInput2 functions, constants and struct layouts that XInputReader uses to
 * read input on its own display connection. The reader opens a display, checks the extension and
 * its version, then selects events with a bit mask. After that it polls: XPending, XNextEvent,
 * XGetEventData, and XFreeEventData once the data has been used. Struct fields must keep the order
 * and width of the C declarations, because native code reads and writes this memory directly; C
 * longs and XIDs are therefore nint or nuint.
 */
using System.Runtime.InteropServices;

namespace Kestrune.Desktop.X11;

/// <summary>The few Xlib and XInput2 calls the window makes itself, on connections of its own (raylib's stays raylib's).</summary>
internal static unsafe partial class X11Native
{
    private const string Xlib = "libX11.so.6";
    /// <summary>
    /// A missing library surfaces only at the first call into it, as a DllNotFoundException, so
    /// XInputReader.TryOpen also catches around the XInput2 calls.
    /// </summary>
    private const string Xi = "libXi.so.6";

    public const int GenericEvent = 35;
    /// <summary>
    /// The XI_ numbers serve both as evtype values and as bit positions in the selection mask: 4
    /// sets bit 4 of byte 0, which is 0x10.
    /// </summary>
    public const int XI_KeyPress = 2;
    public const int XI_ButtonPress = 4;
    public const int XI_ButtonRelease = 5;
    public const int XIAllMasterDevices = 1;
    /// <summary>Set in an XI_KeyPress's flags when the press is the keyboard's auto-repeat.</summary>
    public const int XIKeyRepeat = 1 << 16;

    [LibraryImport(Xlib)]
    public static partial nint XOpenDisplay(nint name);

    [LibraryImport(Xlib)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Xlib)]
    public static partial int XDefaultScreen(nint display);

    [LibraryImport(Xlib)]
    public static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport(Xlib)]
    public static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(Xlib)]
    public static partial int XPending(nint display);

    [LibraryImport(Xlib)]
    public static partial int XNextEvent(nint display, XEvent* ev);

    /// <summary>
    /// Returns 0 when the cookie has no data to fetch; after a success, data stays valid until
    /// XFreeEventData is called on the same cookie.
    /// </summary>
    [LibraryImport(Xlib)]
    public static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(Xlib)]
    public static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    /// <summary>
    /// Waits until the server has handled every earlier request, so an error from XISelectEvents
    /// has reached the handler on return. A discard of 0 keeps queued events.
    /// </summary>
    [LibraryImport(Xlib)]
    public static partial int XSync(nint display, int discard);

    [LibraryImport(Xlib)]
    public static partial int XFlush(nint display);

    /// <summary>
    /// The handler is shared by the whole process; the return value is the previous one, which the
    /// caller must put back.
    /// </summary>
    [LibraryImport(Xlib)]
    public static partial nint XSetErrorHandler(nint handler);

    [LibraryImport(Xlib)]
    public static partial nuint XkbKeycodeToKeysym(nint display, byte keycode, int group, int level);

    [LibraryImport(Xi)]
    public static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    public static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    /// <summary>Xlib's event union: 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    public struct XEvent
    {
        /// <summary>
        /// The other bytes are reserved because XNextEvent fills the whole union. For a
        /// GenericEvent, the same buffer is then read as XGenericEventCookie.
        /// </summary>
        public int type;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        /// <summary>
        /// Points to mask_len bytes owned by the caller, which must stay in place during
        /// XISelectEvents.
        /// </summary>
        public byte* mask;
    }

    /// <summary>The head of XIDeviceEvent, up to the fields read here.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIDeviceEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public nuint root;
        public nuint @event;
        public nuint child;
        public double root_x;
        public double root_y;
        public double event_x;
        public double event_y;
        public int flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XErrorEvent
    {
        public int type;
        public nint display;
        public nuint resourceid;
        public nuint serial;
        public byte error_code;
        public byte request_code;
        public byte minor_code;
    }
}
