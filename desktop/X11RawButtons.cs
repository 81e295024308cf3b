using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Hears every mouse-button press the X server delivers, through a connection of its own that listens to the raw
/// button events on the root window. The window's own input only says whether a button is down when it polls, so a
/// press and release inside one poll leave no trace there; these events do. Main thread only; read it once a poll.
/// </summary>
/// <remarks>
/// Raw events come from every pointer on the display whatever window is under it, so the caller counts a press only
/// while its window has the focus and the pointer. Without an X server or its input extension (another platform, a
/// display too old) <see cref="TryOpen"/> gives none and the window's own input is all there is.
/// </remarks>
internal sealed unsafe partial class X11RawButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;

    /// <summary>The buttons counted: 1 the primary, 2 the middle, 3 the secondary (X's numbering; 4 to 7 are the wheel).</summary>
    public const int ButtonCount = 3;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly bool[] _pressed = new bool[ButtonCount + 1];

    private X11RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Connects to the display of DISPLAY and listens to its raw button presses; none where that cannot be.</summary>
    public static X11RawButtons? TryOpen()
    {
        try
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || !Select(display))
            {
                XCloseDisplay(display);
                return null;
            }
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool Select(IntPtr display)
    {
        int major = 2, minor = 0;
        if (XIQueryVersion(display, ref major, ref minor) != 0) return false;
        byte* bits = stackalloc byte[3];
        bits[0] = bits[1] = bits[2] = 0;
        bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0) return false;
        XFlush(display);
        return true;
    }

    /// <summary>Reads what came since the last call; afterwards <see cref="WasPressed"/> tells which buttons were pressed.</summary>
    public void Poll()
    {
        Array.Clear(_pressed);
        XEvent e;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &e);
            if (e.Type != GenericEvent || e.Cookie.Extension != _opcode) continue;
            if (XGetEventData(_display, &e.Cookie) == 0) continue;
            if (e.Cookie.EvType == XIRawButtonPress && e.Cookie.Data != null)
            {
                int button = ((XIRawEvent*)e.Cookie.Data)->Detail;
                if (button >= 1 && button <= ButtonCount) _pressed[button] = true;
            }
            XFreeEventData(_display, &e.Cookie);
        }
    }

    /// <summary>Whether X button <paramref name="button"/> (1 to 3) was pressed before the last <see cref="Poll"/>, since the one before.</summary>
    public bool WasPressed(int button) => button >= 1 && button <= ButtonCount && _pressed[button];

    public void Dispose() => XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint CookieId;
        public void* Data;
    }

    // Xlib's event union: 24 longs, the generic-event cookie laid over its start.
    [StructLayout(LayoutKind.Explicit, Size = 24 * 8)]
    private struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(0)] public XGenericEventCookie Cookie;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, XEvent* e);

    [LibraryImport(X11)]
    private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
