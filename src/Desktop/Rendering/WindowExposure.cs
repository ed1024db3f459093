using System.Runtime.InteropServices;
using Verdanto.Engine;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Tells when the X server lost some of the game window's pixels (another window lay over it, it
/// was moved, mapped again or shown on another desktop): a frame that puts only its changed rows on
/// the window must then put the whole frame there once, or what was lost stays lost until it
/// changes. Listens on a connection of its own for the exposures of the process's windows (found
/// by the process id the window carries), so the window's own event handling is left as it is.
/// When the windows cannot be found or watched, <see cref="Watching"/> stays false and every frame
/// goes to the window whole. Reads on the main thread only.
/// </summary>
public sealed unsafe partial class WindowExposure : IDisposable
{
    const string X11 = "libX11.so.6";
    const long ExposureMask = 1L << 15, StructureNotifyMask = 1L << 17;
    const int Expose = 12, MapNotify = 19, ConfigureNotify = 22, XaCardinal = 6, Success = 0;
    const int MostWindows = 8, Depth = 4;

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [LibraryImport(X11)] private static partial int XSelectInput(nint display, nuint window, nint mask);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, byte* eventReturn);
    [LibraryImport(X11)] private static partial int XFree(void* data);
    [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] private static partial nint XSetErrorHandler(nint handler);

    /// <summary>A window that goes away while it is looked at answers with an error; Xlib's own handler would end the process.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static int IgnoreError(nint display, nint error) => 0;

    nint display;
    nuint pidAtom;
    readonly nuint[] watched = new nuint[MostWindows];
    int watchedCount;
    bool lost = true;

    /// <summary>Whether the process's windows are watched, so a frame may go to the window in part.</summary>
    public bool Watching => watchedCount > 0;

    /// <summary>Opens a connection to the display the game draws on and watches every window of this process found there.</summary>
    public static WindowExposure Open()
    {
        var watch = new WindowExposure();
        try
        {
            watch.display = XOpenDisplay(0);
            if (watch.display == 0) return watch;
            watch.pidAtom = XInternAtom(watch.display, "_NET_WM_PID", 1);
            if (watch.pidAtom != 0)
            {
                // Errors while the windows are searched (one gone meanwhile) are ours to ignore; the
                // handler goes back before anything else talks to the display.
                var before = XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&IgnoreError);
                try
                {
                    watch.Find(XDefaultRootWindow(watch.display), 0);
                    XSync(watch.display, 0);
                }
                finally { XSetErrorHandler(before); }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            watch.display = 0;
            watch.watchedCount = 0;
        }
        if (watch.Watching) Log.Info("The game window's exposures are watched: a frame drawn in part goes to the window in part");
        else Log.Info("The game window's exposures cannot be watched: every frame goes to the window whole");
        return watch;
    }

    /// <summary>Looks for this process's windows under <paramref name="window"/> (a window manager's frame holds the game's inside it).</summary>
    void Find(nuint window, int depth)
    {
        if (watchedCount == MostWindows) return;
        if (depth > 0 && IsOurs(window))
        {
            XSelectInput(display, window, (nint)(ExposureMask | StructureNotifyMask));
            watched[watchedCount++] = window;
            return;
        }
        if (depth == Depth || XQueryTree(display, window, out _, out _, out var children, out uint count) == 0) return;
        for (uint i = 0; i < count && watchedCount < MostWindows; i++) Find(children[i], depth + 1);
        if (children != null) XFree(children);
    }

    bool IsOurs(nuint window)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XaCardinal, out _, out int format, out nuint items, out _, out byte* data) != Success)
            return false;
        // A 32-bit property comes as a C long per item.
        bool ours = data != null && format == 32 && items == 1 && *(nint*)data == Environment.ProcessId;
        if (data != null) XFree(data);
        return ours;
    }

    /// <summary>
    /// Whether the window may have lost pixels since the last time this said no: an exposure, a
    /// mapping or a change of place or size came in (or nothing could ever be watched). Reads every
    /// event waiting, without blocking.
    /// </summary>
    public bool LostSinceLastLook()
    {
        if (!Watching) return true;
        byte* e = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            XNextEvent(display, e);
            int type = *(int*)e;
            if (type is Expose or MapNotify or ConfigureNotify) lost = true;
        }
        bool was = lost;
        lost = false;
        return was;
    }

    public void Dispose()
    {
        if (display == 0) return;
        try { XCloseDisplay(display); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        display = 0;
        watchedCount = 0;
    }
}
