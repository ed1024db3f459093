using System.Runtime.InteropServices;

namespace Verdanto.Desktop.Hosting;

/// <summary>
/// The mouse buttons as the X server saw them, every press and release in order. The window library
/// only keeps a button's state at each poll, so a press and release that both arrive between two
/// polls (a touchpad's tap-to-click, a fast mouse) would never show; the X input extension's raw
/// button events, read on a connection of our own, still count them. Absent on other systems.
/// </summary>
public sealed class X11RawButtons : IDisposable
{
    const int GenericEvent = 35;
    const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
    const int XIAllMasterDevices = 1;
    const int LeftButton = 1;

    IntPtr display;
    readonly int opcode;
    readonly IntPtr eventBuffer = Marshal.AllocHGlobal(256);

    X11RawButtons(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A listener on the X display the window is on, or null where there is none.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            if (!XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) || !Announce(d) || !Select(d))
            {
                XCloseDisplay(d);
                return null;
            }
            return new X11RawButtons(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    static bool Announce(IntPtr d)
    {
        int major = 2, minor = 2;
        return XIQueryVersion(d, ref major, ref minor) == 0 && (major > 2 || major == 2 && minor >= 1);
    }

    static unsafe bool Select(IntPtr d)
    {
        byte* bits = stackalloc byte[4];
        for (int i = 0; i < 4; i++) bits[i] = 0;
        bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        bool ok = XISelectEvents(d, XDefaultRootWindow(d), ref mask, 1) == 0;
        XFlush(d);
        return ok;
    }

    /// <summary>Calls <paramref name="onLeftButton"/> with true for each press and false for each release since the last call, in order.</summary>
    public unsafe void Drain(Action<bool> onLeftButton)
    {
        if (display == IntPtr.Zero) return;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            var cookie = (XGenericEventCookie*)eventBuffer;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode) continue;
            if (!XGetEventData(display, eventBuffer)) continue;
            try
            {
                var raw = (XIRawEvent*)cookie->Data;
                if (raw->Detail == LeftButton && cookie->EvType is XI_RawButtonPress or XI_RawButtonRelease)
                    onLeftButton(cookie->EvType == XI_RawButtonPress);
            }
            finally { XFreeEventData(display, eventBuffer); }
        }
    }

    /// <summary>
    /// Where the pointer is now on the screen (pixels from its top left), asked of the X server
    /// itself: a tap on a touch screen jumps the pointer and presses at once, and the press may be
    /// read here before the window library has taken in the jump. False when the pointer is on
    /// another screen.
    /// </summary>
    public bool PointerOnScreen(out int x, out int y)
    {
        x = y = 0;
        if (display == IntPtr.Zero) return false;
        return XQueryPointer(display, XDefaultRootWindow(display), out _, out _, out x, out y, out _, out _, out _);
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    unsafe struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public IntPtr Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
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

    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern bool XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11, CharSet = CharSet.Ansi)]
    static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, nuint window, ref XIEventMask masks, int count);
}
