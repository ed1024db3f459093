using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Verdanto.Desktop.Rendering;

namespace Verdanto.Desktop.Tests;

/// <summary>
/// What reaches the window itself (read back from the X server, not from the frame's buffer): each
/// frame as drawn, and after the window's size changes, a frame that fills the new size.
/// </summary>
[Collection("Window")]
public class FramePresentWindowTests
{
    const string Xdotool = "/usr/bin/xdotool";
    readonly WindowFixture window;

    public FramePresentWindowTests(WindowFixture window) => this.window = window;

    [SkippableFact]
    public void Each_frame_reaches_the_window()
    {
        SkipUnlessWindow();
        using var screen = new WindowOnScreen(WindowId());
        var colours = new[] { new Color(200, 40, 40, 255), new Color(30, 160, 60, 255), new Color(20, 60, 200, 255) };
        for (int round = 0; round < 2; round++)
            foreach (var colour in colours)
            {
                Fill(colour);
                var (w, h) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                foreach (var (x, y) in new[] { (1, 1), (w / 2, h / 2), (w - 2, h - 2) })
                    Assert.Equal((colour.R, colour.G, colour.B), screen.Pixel(x, y));
            }
    }

    [SkippableTheory]
    [InlineData(400, 700)] // smaller: the old buffer would leave the window's top rows as they were
    [InlineData(600, 980)] // larger (and still on a 1024-row screen): the window's right and top would show nothing new
    public void After_a_resize_the_frame_fills_the_new_size(int width, int height)
    {
        SkipUnlessWindow();
        using var screen = new WindowOnScreen(WindowId());
        int oldW = Raylib.GetScreenWidth(), oldH = Raylib.GetScreenHeight();
        try
        {
            Fill(new Color(10, 10, 10, 255));
            Raylib.SetWindowSize(width, height);
            var wait = Stopwatch.StartNew();
            while ((Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height) && wait.Elapsed < TimeSpan.FromSeconds(5))
                Fill(new Color(10, 10, 10, 255));
            Assert.Equal((width, height), (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
            // The first frame drawn at the new size already fills it, corner to corner.
            var colour = new Color(240, 200, 30, 255);
            Fill(colour);
            foreach (var (x, y) in new[] { (1, 1), (width - 2, 1), (width / 2, height / 2), (1, height - 2), (width - 2, height - 2) })
                Assert.True(screen.Pixel(x, y) == (colour.R, colour.G, colour.B), $"the window's pixel at {x},{y} is {screen.Pixel(x, y)}");
        }
        finally
        {
            Raylib.SetWindowSize(oldW, oldH);
            var wait = Stopwatch.StartNew();
            while ((Raylib.GetRenderWidth() != oldW || Raylib.GetRenderHeight() != oldH) && wait.Elapsed < TimeSpan.FromSeconds(5))
                Fill(new Color(10, 10, 10, 255));
            Fill(new Color(10, 10, 10, 255));
        }
    }

    void SkipUnlessWindow()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        Skip.IfNot(File.Exists(Xdotool), "xdotool is not installed at /usr/bin/xdotool, so the window cannot be found to read");
    }

    /// <summary>One frame of a single colour over the whole window, put on the window as the game's frames are.</summary>
    static void Fill(Color colour)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        FramePresent.BeforeDrawing(w, h);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(colour);
        FramePresent.Present(w, h);
    }

    static ulong WindowId()
    {
        var psi = new ProcessStartInfo(Xdotool, new[] { "search", "--name", "^Verdanto tests$" }) { UseShellExecute = false, RedirectStandardOutput = true };
        using var p = Process.Start(psi)!;
        string first = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        p.WaitForExit();
        Assert.True(ulong.TryParse(first, out var id), "the test window was not found on the display");
        return id;
    }

    /// <summary>The window's pixels as the X server holds them.</summary>
    sealed class WindowOnScreen : IDisposable
    {
        const string X11 = "libX11.so.6";
        const int ZPixmap = 2;
        [DllImport(X11)] static extern nint XOpenDisplay(nint name);
        [DllImport(X11)] static extern int XCloseDisplay(nint display);
        [DllImport(X11)] static extern nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planes, int format);
        [DllImport(X11)] static extern ulong XGetPixel(nint image, int x, int y);
        [DllImport(X11)] static extern int XDestroyImage(nint image);

        readonly nint display;
        readonly ulong id;

        public WindowOnScreen(ulong id)
        {
            this.id = id;
            display = XOpenDisplay(0);
            Assert.True(display != 0, "the display could not be opened to read the window");
        }

        public (byte R, byte G, byte B) Pixel(int x, int y)
        {
            var image = XGetImage(display, id, x, y, 1, 1, ulong.MaxValue, ZPixmap);
            Assert.True(image != 0, $"the window's pixel at {x},{y} could not be read");
            ulong p = XGetPixel(image, 0, 0);
            XDestroyImage(image);
            return ((byte)(p >> 16), (byte)(p >> 8), (byte)p);
        }

        public void Dispose() => XCloseDisplay(display);
    }
}
