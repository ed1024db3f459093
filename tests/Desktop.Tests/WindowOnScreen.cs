using System.Diagnostics;
using System.Runtime.InteropServices;
using Verdanto.Desktop.Capture;

namespace Verdanto.Desktop.Tests;

/// <summary>The test window's pixels as the X server holds them (what the player sees), not the frame's buffer.</summary>
sealed unsafe class WindowOnScreen : IDisposable
{
    public const string Xdotool = "/usr/bin/xdotool";
    const string X11 = "libX11.so.6";
    const int ZPixmap = 2;
    [DllImport(X11)] static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport(X11)] static extern ulong XGetPixel(nint image, int x, int y);
    [DllImport(X11)] static extern int XDestroyImage(nint image);

    readonly nint display;

    public ulong Id { get; }

    public WindowOnScreen()
    {
        Id = FindId();
        display = XOpenDisplay(0);
        Xunit.Assert.True(display != 0, "the display could not be opened to read the window");
    }

    /// <summary>The display connection the window is read through (for tests that also lay windows over it).</summary>
    public nint Display => display;

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var image = XGetImage(display, Id, x, y, 1, 1, ulong.MaxValue, ZPixmap);
        Xunit.Assert.True(image != 0, $"the window's pixel at {x},{y} could not be read");
        ulong p = XGetPixel(image, 0, 0);
        XDestroyImage(image);
        return ((byte)(p >> 16), (byte)(p >> 8), (byte)p);
    }

    /// <summary>The window's pixels, rows from the top, as a frame read from the buffer is laid out (opaque).</summary>
    public Frame Read(int width, int height)
    {
        var image = XGetImage(display, Id, 0, 0, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
        Xunit.Assert.True(image != 0, "the window could not be read");
        try
        {
            // The image's data, its stride and its pixel size, as Xlib lays out its image record.
            byte* data = *(byte**)(image + 16);
            int stride = *(int*)(image + 44), bits = *(int*)(image + 48);
            Xunit.Assert.Equal(32, bits);
            var rgba = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
            {
                byte* row = data + (long)y * stride;
                for (int x = 0; x < width; x++)
                {
                    int o = (y * width + x) * 4;
                    rgba[o] = row[x * 4 + 2];
                    rgba[o + 1] = row[x * 4 + 1];
                    rgba[o + 2] = row[x * 4];
                    rgba[o + 3] = 255;
                }
            }
            return new Frame { Width = width, Height = height, Rgba = rgba };
        }
        finally { XDestroyImage(image); }
    }

    static ulong FindId()
    {
        var psi = new ProcessStartInfo(Xdotool, new[] { "search", "--name", "^Verdanto tests$" }) { UseShellExecute = false, RedirectStandardOutput = true };
        using var p = Process.Start(psi)!;
        string first = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        p.WaitForExit();
        Xunit.Assert.True(ulong.TryParse(first, out var id), "the test window was not found on the display");
        return id;
    }

    public void Dispose() => XCloseDisplay(display);
}
