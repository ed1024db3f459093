namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Where on the screen the interface lies, as bands of rows with how far across each reaches: a
/// top bar, a banner at the bottom and a button in a corner make three bands and leave the stage
/// between them alone. Shapes mark the strips of rows their bounds cross; runs of marked strips
/// make the bands. Window pixels, rows counted from the top.
/// </summary>
public sealed class InterfaceBands
{
    /// <summary>Rows a strip spans: a band's edges are at most this much coarser than what it holds.</summary>
    public const int Strip = 8;

    int left, top, width, height, strips;
    int[] from = [], to = [];
    int[] bandX0 = [], bandY0 = [], bandX1 = [], bandY1 = [];

    /// <summary>Made with room for a screen this many rows tall, so no frame allocates on the way.</summary>
    public InterfaceBands(int rows = 4096) => Room((rows + Strip - 1) / Strip);

    void Room(int count)
    {
        from = new int[count]; to = new int[count];
        bandX0 = new int[count]; bandY0 = new int[count]; bandX1 = new int[count]; bandY1 = new int[count];
    }

    /// <summary>The bands found by the last <see cref="Finish"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Pixels the bands cover.</summary>
    public long Area { get; private set; }

    /// <summary>Starts over for a screen area of the window, nothing marked.</summary>
    public void Clear(int x, int y, int w, int h)
    {
        left = x; top = y; width = Math.Max(0, w); height = Math.Max(0, h);
        strips = (height + Strip - 1) / Strip;
        if (from.Length < strips) Room(strips);
        for (int s = 0; s < strips; s++) { from[s] = int.MaxValue; to[s] = int.MinValue; }
        Count = 0;
        Area = 0;
    }

    /// <summary>A shape's bounds in window pixels; what lies off the screen area is left out.</summary>
    public void Mark(float x0, float y0, float x1, float y1)
    {
        // A pixel is drawn when its centre lies inside: its whole square lies inside the bounds grown by one.
        int a = Math.Max(left, (int)MathF.Floor(x0) - 1), b = Math.Min(left + width, (int)MathF.Ceiling(x1) + 1);
        int r0 = Math.Max(top, (int)MathF.Floor(y0) - 1), r1 = Math.Min(top + height, (int)MathF.Ceiling(y1) + 1);
        if (a >= b || r0 >= r1) return;
        int s0 = (r0 - top) / Strip, s1 = (r1 - 1 - top) / Strip;
        for (int s = s0; s <= s1; s++)
        {
            if (a < from[s]) from[s] = a;
            if (b > to[s]) to[s] = b;
        }
    }

    /// <summary>Runs of marked strips become bands as wide as the widest strip in them.</summary>
    public void Finish()
    {
        Count = 0;
        Area = 0;
        for (int s = 0; s < strips;)
        {
            if (from[s] == int.MaxValue) { s++; continue; }
            int x0 = from[s], x1 = to[s], first = s;
            for (s++; s < strips && from[s] != int.MaxValue; s++)
            {
                x0 = Math.Min(x0, from[s]);
                x1 = Math.Max(x1, to[s]);
            }
            int y0 = top + first * Strip, y1 = Math.Min(top + height, top + s * Strip);
            bandX0[Count] = x0; bandY0[Count] = y0; bandX1[Count] = x1; bandY1[Count] = y1;
            Count++;
            Area += (long)(x1 - x0) * (y1 - y0);
        }
    }

    /// <summary>Band i: its left, top, right and bottom edges in window pixels (right and bottom outside it).</summary>
    public (int X0, int Y0, int X1, int Y1) Band(int i) => (bandX0[i], bandY0[i], bandX1[i], bandY1[i]);
}
