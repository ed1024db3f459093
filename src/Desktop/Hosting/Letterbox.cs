using System.Numerics;

namespace Verdanto.Desktop.Hosting;

/// <summary>The 9:16 game screen inside the window, in window pixels (origin top-left, y down).</summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    /// <summary>The largest 9:16 rectangle centred in a window; the rest are bars.</summary>
    public static Viewport Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if (windowWidth * 16L > windowHeight * 9L)
        {
            h = windowHeight;
            w = Math.Max(1, (int)Math.Round(h * 9.0 / 16.0));
        }
        else
        {
            w = windowWidth;
            h = Math.Max(1, (int)Math.Round(w * 16.0 / 9.0));
        }
        return new Viewport((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point (y down) as game-screen pixels with the origin at the bottom-left.</summary>
    public Vector2 ToGame(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    /// <summary>A game-screen point (origin bottom-left, y up) as a window point (y down).</summary>
    public Vector2 ToWindow(Vector2 game) => new(X + game.X, Y + Height - game.Y);
}
