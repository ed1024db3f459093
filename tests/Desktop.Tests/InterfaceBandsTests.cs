using Verdanto.Desktop.Rendering;

namespace Verdanto.Desktop.Tests;

/// <summary>The interface's shapes come down to the bands of the screen they cover.</summary>
public class InterfaceBandsTests
{
    /// <summary>On a screen area from (10, 20), 540 by 960: shapes as "x0,y0,x1,y1" separated by spaces; bands the same way.</summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("40,40,500,180", "39,36,501,188")]                           // grown by a pixel, rows to whole strips
    [InlineData("40,40,500,180 10,900,550,980", "39,36,501,188 10,892,550,980")] // a top panel and a banner: two bands, the banner cut to the screen
    [InlineData("40,40,100,60 400,50,500,70", "39,36,501,76")]               // side by side: one band as wide as both
    [InlineData("40,40,100,60 60,58,90,100", "39,36,101,108")]               // touching strips run together
    [InlineData("-50,-50,0,0 600,500,700,600", "")]                          // off the screen area
    public void Shapes_make_bands_of_whole_strips_cut_to_the_screen(string shapes, string bands)
    {
        var b = new InterfaceBands();
        b.Clear(10, 20, 540, 960);
        foreach (var s in shapes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var v = s.Split(',').Select(float.Parse).ToArray();
            b.Mark(v[0], v[1], v[2], v[3]);
        }
        b.Finish();
        var found = Enumerable.Range(0, b.Count).Select(i => b.Band(i)).Select(x => $"{x.X0},{x.Y0},{x.X1},{x.Y1}");
        Assert.Equal(bands, string.Join(' ', found));
        long area = Enumerable.Range(0, b.Count).Select(i => b.Band(i)).Sum(x => (long)(x.X1 - x.X0) * (x.Y1 - x.Y0));
        Assert.Equal(area, b.Area);
    }
}
