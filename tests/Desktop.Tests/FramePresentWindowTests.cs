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
    readonly WindowFixture window;

    public FramePresentWindowTests(WindowFixture window) => this.window = window;

    [SkippableFact]
    public void Each_frame_reaches_the_window()
    {
        SkipUnlessWindow();
        using var screen = new WindowOnScreen();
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
        using var screen = new WindowOnScreen();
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

    [SkippableFact]
    public void A_frame_drawn_in_part_puts_only_its_rows_on_the_window()
    {
        SkipUnlessWindow();
        Skip.IfNot(FramePresent.Copies, "frames are swapped on this display, so each one goes to the window whole");
        using var screen = new WindowOnScreen();
        var (w, h) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Color before = new(30, 160, 60, 255), after = new(200, 40, 40, 255);
        Settle(before);
        // Rows 100 to 200 from the bottom (GL's) are drawn and said to be; the top rows are drawn but not said to be.
        FramePresent.BeforeDrawing(w, h);
        Raylib.BeginDrawing();
        Raylib.DrawRectangle(0, h - 200, w, 100, after);
        Raylib.DrawRectangle(0, 0, w, 50, after);
        var rows = new ChangedRows();
        rows.Add(new RowSpan(100, 200));
        FramePresent.Present(w, h, rows);
        Assert.Equal((after.R, after.G, after.B), screen.Pixel(w / 2, h - 150));
        Assert.Equal((before.R, before.G, before.B), screen.Pixel(w / 2, h - 210));
        Assert.Equal((before.R, before.G, before.B), screen.Pixel(w / 2, 25));
        Assert.Equal((before.R, before.G, before.B), screen.Pixel(w / 2, h / 2));
        Fill(before);
    }

    [SkippableFact]
    public void A_window_uncovered_gets_its_whole_frame_back_though_nothing_changed()
    {
        SkipUnlessWindow();
        Skip.IfNot(FramePresent.Copies, "frames are swapped on this display, so each one goes to the window whole");
        using var screen = new WindowOnScreen();
        var (w, h) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var colour = new Color(20, 60, 200, 255);
        Settle(colour);
        // Another window laid over the game's and taken away again: the X server keeps nothing of what lay under it.
        Cover.Over(screen, w / 4, h / 4, w / 2, h / 2);
        Skip.If(screen.Pixel(w / 2, h / 2) == (colour.R, colour.G, colour.B), "this X server kept the covered pixels itself");
        var nothing = new ChangedRows();
        var wait = Stopwatch.StartNew();
        while (screen.Pixel(w / 2, h / 2) != (colour.R, colour.G, colour.B) && wait.Elapsed < TimeSpan.FromSeconds(2))
        {
            // Frames that change no row.
            FramePresent.BeforeDrawing(w, h);
            Raylib.BeginDrawing();
            FramePresent.Present(w, h, nothing);
            Thread.Sleep(10);
        }
        Assert.Equal((colour.R, colour.G, colour.B), screen.Pixel(w / 2, h / 2));
        Assert.Equal((colour.R, colour.G, colour.B), screen.Pixel(w / 4 + 2, h / 4 + 2));
    }

    /// <summary>A plain window of another client laid over the test window for a moment.</summary>
    static class Cover
    {
        const string X11 = "libX11.so.6";
        [DllImport(X11)] static extern ulong XDefaultRootWindow(nint display);
        [DllImport(X11)] static extern ulong XCreateSimpleWindow(nint display, ulong parent, int x, int y, uint width, uint height, uint border, ulong borderPixel, ulong background);
        [DllImport(X11)] static extern int XMapRaised(nint display, ulong window);
        [DllImport(X11)] static extern int XDestroyWindow(nint display, ulong window);
        [DllImport(X11)] static extern int XSync(nint display, int discard);
        [DllImport(X11)] static extern int XTranslateCoordinates(nint display, ulong from, ulong to, int x, int y, out int toX, out int toY, out ulong child);

        public static void Over(WindowOnScreen screen, int x, int y, int width, int height)
        {
            var root = XDefaultRootWindow(screen.Display);
            XTranslateCoordinates(screen.Display, screen.Id, root, x, y, out int rx, out int ry, out _);
            var cover = XCreateSimpleWindow(screen.Display, root, rx, ry, (uint)width, (uint)height, 0, 0, 0xFFFF00);
            XMapRaised(screen.Display, cover);
            XSync(screen.Display, 0);
            Thread.Sleep(50);
            XDestroyWindow(screen.Display, cover);
            XSync(screen.Display, 0);
            Thread.Sleep(50);
        }
    }

    void SkipUnlessWindow()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        Skip.IfNot(File.Exists(WindowOnScreen.Xdotool), "xdotool is not installed at /usr/bin/xdotool, so the window cannot be found to read");
    }

    /// <summary>Frames of one colour until they go to the window by a copy (the first after a change of size are swapped), and one more.</summary>
    static void Settle(Color colour)
    {
        for (int i = 0; i < 10 && !FramePresent.Kept; i++) Fill(colour);
        Fill(colour);
        Assert.True(FramePresent.Kept, "frames never went to the window by a copy");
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
}
