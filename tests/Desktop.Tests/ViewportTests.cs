using System.Numerics;
using Verdanto.Desktop.Hosting;

namespace Verdanto.Desktop.Tests;

public class ViewportTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exactly portrait
    [InlineData(1280, 960, 370, 0, 540, 960)]   // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // tall: bars above and below
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1000, 1000, 219, 0, 562, 1000)]
    [InlineData(1, 1, 0, 0, 1, 1)]              // never a zero-sized screen, never larger than the window
    public void Fits_the_largest_9_by_16_area_centred(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new Viewport(x, y, vw, vh), Viewport.Fit(w, h));
    }

    [Theory]
    [InlineData(370, 960, 0, 0)]      // bottom-left corner of the game
    [InlineData(370, 0, 0, 960)]      // top-left
    [InlineData(910, 0, 540, 960)]    // top-right
    [InlineData(640, 480, 270, 480)]  // centre
    [InlineData(0, 480, -370, 480)]   // over the left bar: outside the game
    public void Maps_the_mouse_to_game_pixels_from_the_bottom_left(float mx, float my, float gx, float gy)
    {
        var vp = Viewport.Fit(1280, 960);
        Assert.Equal(new Vector2(gx, gy), vp.ToGame(new Vector2(mx, my)));
        Assert.Equal(new Vector2(mx, my), vp.ToWindow(new Vector2(gx, gy)));
    }
}
