/*
 * Binds Xlib, XInput2 and libc's poll for direct calls, with the constants and struct layouts they
 * need. It keeps no state and checks no result: the pointer from XOpenDisplay goes into the other
 * X calls until XCloseDisplay ends it. An XInput2 event arrives through XNextEvent as an XEvent of
 * type GenericEvent, is read as an XGenericEventCookie, and gets its data from XGetEventData until
 * XFreeEventData. Field order and widths must match the C headers, with nint and nuint standing
 * for C's long on 64-bit Linux.
 */
using System.Runtime.InteropServices;

namespace Kestrune.Desktop.X11;

/// <summary>The few Xlib and XInput2 calls the window makes itself, on connections of its own (raylib's stays raylib's).</summary>
internal static unsafe partial class X11Native
{
    private const string Xlib = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    public const int GenericEvent = 35;
    public const int XI_KeyPress = 2;
    public const int XI_ButtonPress = 4;
    public const int XI_ButtonRelease = 5;
    public const int XIAllMasterDevices = 1;
    /// <summary>Set in an XI_KeyPress's flags when the press is the keyboard's auto-repeat.</summary>
    public const int XIKeyRepeat = 1 << 16;

    /// <summary>
    /// A name of 0 makes Xlib read DISPLAY; the result is 0 when the connection fails.
    /// </summary>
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

    /// <summary>
    /// Also moves arrived events into Xlib's queue. Check it before polling the socket, which stays
    /// quiet for events already queued.
    /// </summary>
    [LibraryImport(Xlib)]
    public static partial int XPending(nint display);

    [LibraryImport(Xlib)]
    public static partial int XConnectionNumber(nint display);

    [LibraryImport(Xlib)]
    public static partial int XSelectInput(nint display, nuint window, nint mask);

    public const int Expose = 12;
    public const int ConfigureNotify = 22;
    public const nint ExposureMask = 1 << 15;
    public const nint StructureNotifyMask = 1 << 17;
    public const nint FocusChangeMask = 1 << 21;
    public const int FocusIn = 9;
    public const int FocusOut = 10;

    /// <summary>
    /// Blocks while the queue is empty, and may fill the whole union, so ev needs all 192 bytes.
    /// </summary>
    [LibraryImport(Xlib)]
    public static partial int XNextEvent(nint display, XEvent* ev);

    /// <summary>
    /// Nonzero only when data was fetched; that data must then go back through XFreeEventData.
    /// </summary>
    [LibraryImport(Xlib)]
    public static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(Xlib)]
    public static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(Xlib)]
    public static partial int XSync(nint display, int discard);

    [LibraryImport(Xlib)]
    public static partial int XFlush(nint display);

    /// <summary>
    /// The handler is process-wide, so it also replaces the one for raylib's connection. The
    /// previous handler is returned, for restoring.
    /// </summary>
    [LibraryImport(Xlib)]
    public static partial nint XSetErrorHandler(nint handler);

    [LibraryImport(Xlib)]
    public static partial nuint XkbKeycodeToKeysym(nint display, byte keycode, int group, int level);

    [LibraryImport(Xlib)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Xlib)]
    public static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    /// <summary>
    /// Offset and length count 32-bit units, but items of format 32 come back as C longs: 4 items
    /// fill 32 bytes on 64-bit Linux. Free data with XFree.
    /// </summary>
    [LibraryImport(Xlib)]
    public static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport(Xlib)]
    public static partial int XFree(void* data);

    public const short PollIn = 1;

    [StructLayout(LayoutKind.Sequential)]
    public struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    /// <summary>
    /// Returns 0 on timeout and -1 on failure, with errno kept for Marshal.GetLastPInvokeError; a
    /// negative timeout waits without limit.
    /// </summary>
    [LibraryImport("libc", SetLastError = true)]
    public static partial int poll(PollFd* fds, nuint count, int timeoutMs);

    [LibraryImport(Xi)]
    public static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    public static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    /// <summary>Xlib's event union: 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    public struct XEvent
    {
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
        /// Event n is bit n &amp; 7 of byte n &gt;&gt; 3: key press 2, button press 4 and release 5
        /// give 4 + 16 + 32 = 52 in byte 0.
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
        /// <summary>
        /// The keycode for a key event, the button number for a button event.
        /// </summary>
        public int detail;
        public nuint root;
        public nuint @event;
        public nuint child;
        public double root_x;
        public double root_y;
        /// <summary>
        /// Relative to the event window, while root_x and root_y are relative to the root window.
        /// </summary>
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
