using Verdanto.Desktop.Rendering;

namespace Verdanto.Desktop.Tests;

/// <summary>The interface's shapes come down to the bands of the screen they cover, and the pieces the picture is laid in.</summary>
public class InterfaceBandsTests
{
    static InterfaceBands Marked(string shapes, int left = 10, int top = 20, int width = 540, int height = 960)
    {
        var b = new InterfaceBands();
        b.Clear(left, top, width, height);
        foreach (var s in shapes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var v = s.Split(',').Select(float.Parse).ToArray();
            b.Mark(v[0], v[1], v[2], v[3]);
        }
        b.Finish();
        return b;
    }

    static string Listed(int count, Func<int, (int X0, int Y0, int X1, int Y1)> at) =>
        string.Join(' ', Enumerable.Range(0, count).Select(at).Select(x => $"{x.X0},{x.Y0},{x.X1},{x.Y1}"));

    /// <summary>On a screen area from (10, 20), 540 by 960: shapes as "x0,y0,x1,y1" separated by spaces; bands and pieces the same way.</summary>
    [Theory]
    [InlineData("", "", "")]
    [InlineData("40,40,500,180", "39,36,501,188", "26,36,506,188")]                                     // grown by a pixel, rows to whole strips, columns to whole cells
    [InlineData("40,40,500,180 10,900,550,980", "39,36,501,188 10,892,550,980", "26,36,506,188 10,892,550,980")] // a top panel and a banner, cut to the screen
    [InlineData("40,40,100,60 400,50,500,70", "39,36,501,76", "26,36,106,68 394,44,506,76")]          // side by side: one band, a piece each
    [InlineData("40,40,100,60 60,58,90,100", "39,36,101,108", "26,36,106,68 58,68,106,108")]          // touching strips run together; a narrower shape below, a piece of its own
    [InlineData("40,40,100,60 140,40,200,60", "39,36,201,68", "26,36,202,68")]                        // two empty cells between: laid with them
    [InlineData("40,40,100,60 160,40,200,60", "39,36,201,68", "26,36,106,68 154,36,202,68")]          // three: apart
    [InlineData("10,40,20,60 110,40,120,60 210,40,220,60 310,40,320,60 410,40,420,60 480,40,490,60",
                "10,36,491,68", "10,36,26,68 106,36,122,68 202,36,234,68 298,36,506,68")]                 // at most four across, the last taking in the rest
    [InlineData("-50,-50,0,0 600,500,700,600", "", "")]                                                  // off the screen area
    public void Shapes_make_bands_of_whole_strips_and_pieces_of_whole_cells(string shapes, string bands, string pieces)
    {
        var b = Marked(shapes);
        Assert.Equal(bands, Listed(b.Count, b.Band));
        Assert.Equal(pieces, Listed(b.PieceCount, b.Piece));
        Assert.Equal(Enumerable.Range(0, b.Count).Select(b.Band).Sum(x => (long)(x.X1 - x.X0) * (x.Y1 - x.Y0)), b.Area);
        Assert.Equal(Enumerable.Range(0, b.PieceCount).Select(b.Piece).Sum(x => (long)(x.X1 - x.X0) * (x.Y1 - x.Y0)), b.PieceArea);
    }

    /// <summary>
    /// Laid piece by piece, a premultiplied picture must reach every pixel a shape may colour and
    /// none twice (a pixel blended twice shows darker): random shapes on a small screen area, with
    /// one reused set of bands, as a frame after frame reuses it.
    /// </summary>
    [Fact]
    public void Pieces_cover_every_shape_once_and_stay_on_the_screen()
    {
        const int left = 7, top = 5, width = 301, height = 203;
        var rng = new Random(8);
        var b = new InterfaceBands(rows: 64, columns: 64);
        for (int round = 0; round < 300; round++)
        {
            b.Clear(left, top, width, height);
            var shapes = new List<(float X0, float Y0, float X1, float Y1)>();
            for (int n = rng.Next(0, 12); n > 0; n--)
            {
                float x = rng.Next(-20, width + 20) + left, y = rng.Next(-20, height + 20) + top;
                var s = (x, y, x + rng.Next(1, 120) + 0.5f, y + rng.Next(1, 60) + 0.25f);
                shapes.Add(s);
                b.Mark(s.Item1, s.Item2, s.Item3, s.Item4);
            }
            b.Finish();
            var laid = new int[width, height];
            for (int i = 0; i < b.PieceCount; i++)
            {
                var (x0, y0, x1, y1) = b.Piece(i);
                Assert.True(x0 >= left && y0 >= top && x1 <= left + width && y1 <= top + height && x0 < x1 && y0 < y1, $"piece {i} off the screen area");
                for (int x = x0; x < x1; x++)
                    for (int y = y0; y < y1; y++)
                        laid[x - left, y - top]++;
            }
            Assert.All(laid.Cast<int>(), n => Assert.True(n <= 1, "a pixel laid twice"));
            foreach (var (x0, y0, x1, y1) in shapes)
            {
                // What a shape may colour: the pixels its bounds, grown by one, reach.
                int a = Math.Max(left, (int)MathF.Floor(x0) - 1), c = Math.Min(left + width, (int)MathF.Ceiling(x1) + 1);
                int r0 = Math.Max(top, (int)MathF.Floor(y0) - 1), r1 = Math.Min(top + height, (int)MathF.Ceiling(y1) + 1);
                for (int x = a; x < c; x++)
                    for (int y = r0; y < r1; y++)
                        Assert.True(laid[x - left, y - top] == 1, $"shape pixel ({x}, {y}) not laid");
            }
        }
    }
}
