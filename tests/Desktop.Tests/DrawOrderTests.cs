using Verdanto.Desktop.Rendering;

namespace Verdanto.Desktop.Tests;

/// <summary>
/// Shapes join an earlier run of their picture only past runs that nothing of them overlaps, and
/// the indices come out run by run with each run's shapes in the order given.
/// </summary>
public class DrawOrderTests
{
    /// <summary>A shape: its picture and its box on the screen.</summary>
    public readonly record struct Shape(uint Texture, float X0, float Y0, float X1, float Y1);

    static Shape At(uint texture, float x0, float y0, float x1, float y1) => new(texture, x0, y0, x1, y1);

    /// <summary>Each shape is one quad's six indices, numbered by the shape (0..5 for the first, 6..11 for the next...).</summary>
    static (DrawOrder order, ushort[] indices) Plan(bool reorder, Shape[] shapes)
    {
        var order = new DrawOrder { Reorder = reorder };
        var indices = new ushort[shapes.Length * 6];
        for (int s = 0; s < shapes.Length; s++)
        {
            for (int k = 0; k < 6; k++) indices[s * 6 + k] = (ushort)(s * 6 + k);
            var sh = shapes[s];
            order.Add(sh.Texture, s * 6, 6, sh.X0, sh.Y0, sh.X1, sh.Y1);
        }
        order.Order(indices, new ushort[indices.Length]);
        return (order, indices);
    }

    /// <summary>Which shape each drawn quad came from, in the order the runs draw them, with the runs' pictures.</summary>
    static (int[] shapes, uint[] runs) Drawn(DrawOrder order, ushort[] indices)
    {
        var shapes = new List<int>();
        var runs = new List<uint>();
        int at = 0;
        for (int r = 0; r < order.Runs; r++)
        {
            Assert.Equal(at, order.RunFirst(r));
            runs.Add(order.RunTexture(r));
            for (int i = 0; i < order.RunCount(r); i += 6)
            {
                // A quad's six indices stay together and in their order.
                for (int k = 0; k < 6; k++) Assert.Equal(indices[order.RunFirst(r) + i] + k, indices[order.RunFirst(r) + i + k]);
                shapes.Add(indices[order.RunFirst(r) + i] / 6);
            }
            at += order.RunCount(r);
        }
        Assert.Equal(indices.Length, at);
        return (shapes.ToArray(), runs.ToArray());
    }

    public static TheoryData<string, bool, Shape[], int[], uint[]> Cases => new()
    {
        // Two cards side by side, each a panel (1) under a label (2): the panels go together, then the labels.
        { "cards", true, new[] { At(1, 0, 0, 10, 10), At(2, 2, 2, 8, 4), At(1, 20, 0, 30, 10), At(2, 22, 2, 28, 4) }, new[] { 0, 2, 1, 3 }, new uint[] { 1, 2 } },
        // A picture over a panel, then the panel's picture again over that: nothing may jump back.
        { "stacked", true, new[] { At(1, 0, 0, 10, 10), At(2, 0, 0, 10, 10), At(1, 2, 2, 5, 5) }, new[] { 0, 1, 2 }, new uint[] { 1, 2, 1 } },
        // The third overlaps only the second, drawn elsewhere: it must still come after the second.
        { "over the one between", true, new[] { At(1, 0, 0, 10, 10), At(2, 20, 0, 30, 10), At(1, 25, 5, 35, 15) }, new[] { 0, 1, 2 }, new uint[] { 1, 2, 1 } },
        // Past runs it overlaps nothing of, a shape lands in the earliest run of its picture.
        { "earliest run of the picture", true, new[] { At(1, 0, 0, 10, 10), At(2, 0, 0, 10, 10), At(1, 0, 0, 10, 10), At(3, 50, 50, 60, 60), At(1, 20, 20, 30, 30) }, new[] { 0, 4, 1, 2, 3 }, new uint[] { 1, 2, 1, 3 } },
        // Overlapping its own run is no bar: it draws after what is already there.
        { "own run", true, new[] { At(1, 0, 0, 10, 10), At(1, 5, 5, 15, 15), At(2, 40, 40, 50, 50), At(1, 8, 8, 12, 12) }, new[] { 0, 1, 3, 2 }, new uint[] { 1, 2 } },
        // Boxes that only touch share no pixel.
        { "touching", true, new[] { At(1, 0, 0, 10, 10), At(2, 10, 0, 20, 10), At(1, 20, 0, 30, 10) }, new[] { 0, 2, 1 }, new uint[] { 1, 2 } },
        // A run reaches over every shape in it: what overlaps its second shape alone still keeps behind it.
        { "reach of a run", true, new[] { At(1, 0, 0, 10, 10), At(2, 50, 0, 60, 10), At(2, 100, 0, 110, 10), At(1, 105, 5, 115, 15) }, new[] { 0, 1, 2, 3 }, new uint[] { 1, 2, 1 } },
        // Not on the screen: runs are stretches of one picture in the given order.
        { "in the world", false, new[] { At(1, 0, 0, 10, 10), At(2, 20, 0, 30, 10), At(1, 40, 0, 50, 10), At(1, 60, 0, 70, 10) }, new[] { 0, 1, 2, 3 }, new uint[] { 1, 2, 1 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_draw_in_runs_that_show_what_the_given_order_shows(string name, bool reorder, Shape[] shapes, int[] drawn, uint[] runs)
    {
        var (order, indices) = Plan(reorder, shapes);
        var (gotShapes, gotRuns) = Drawn(order, indices);
        Assert.True(drawn.SequenceEqual(gotShapes), $"{name}: drawn {string.Join(",", gotShapes)}");
        Assert.True(runs.SequenceEqual(gotRuns), $"{name}: runs {string.Join(",", gotRuns)}");
    }

    [Fact]
    public void Shapes_of_other_sizes_keep_their_own_indices_and_a_cleared_order_starts_afresh()
    {
        var order = new DrawOrder { Reorder = true };
        // A triangle (3), a quad (6), a fan of two triangles (6), numbered as they lie.
        var indices = new ushort[] { 0, 1, 2, 10, 11, 12, 10, 12, 13, 20, 21, 22, 20, 22, 23 };
        order.Add(7, 0, 3, 0, 0, 5, 5);
        order.Add(8, 3, 6, 1, 1, 4, 4);
        order.Add(7, 9, 6, 30, 30, 40, 40);
        order.Order(indices, new ushort[indices.Length]);
        Assert.Equal(new ushort[] { 0, 1, 2, 20, 21, 22, 20, 22, 23, 10, 11, 12, 10, 12, 13 }, indices);
        Assert.Equal(2, order.Runs);
        Assert.Equal((9, 6), (order.RunFirst(1), order.RunCount(1)));

        order.Clear();
        Assert.Equal((0, 0), (order.Runs, order.Shapes));
        order.Add(8, 0, 3, 0, 0, 1, 1);
        Assert.Equal(8u, order.RunTexture(0));
    }
}
