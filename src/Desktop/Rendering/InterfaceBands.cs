namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Where on the screen the interface lies, as bands of rows with how far across each reaches: a
/// top bar, a banner at the bottom and a button in a corner make three bands and leave the stage
/// between them alone. Shapes mark the strips of rows their bounds cross; runs of marked strips
/// make the bands. Within the bands, the pieces: each strip's marked columns, in cells, with the
/// wide gaps between them left out (an icon at either end of a row of the screen makes two pieces,
/// not one band across), strips whose pieces reach the same columns run together. The picture is
/// laid piece by piece: every pixel laid costs a picture sample and a blend, even where the picture
/// holds nothing. Window pixels, rows counted from the top.
/// </summary>
public sealed class InterfaceBands
{
    /// <summary>Rows a strip spans: a band's edges are at most this much coarser than what it holds.</summary>
    public const int Strip = 8;

    /// <summary>
    /// Columns a cell spans, and the fewest empty cells between two pieces of a strip: a gap
    /// narrower than that is laid with them (a quad more costs more than a few pixels).
    /// </summary>
    public const int Cell = 16, Gap = 3;

    /// <summary>Pieces a strip is cut into at most; the last takes in whatever lies beyond.</summary>
    public const int MostAcross = 4;

    int left, top, width, height, strips, words;
    int[] from = [], to = [];
    int[] bandX0 = [], bandY0 = [], bandX1 = [], bandY1 = [];
    ulong[] cells = [];
    int[] pieceX0 = [], pieceY0 = [], pieceX1 = [], pieceY1 = [];
    // Open pieces: those going on from the strip above, and at most as many again opened in the strip at hand.
    readonly int[] openX0 = new int[2 * MostAcross], openX1 = new int[2 * MostAcross], openY0 = new int[2 * MostAcross];
    readonly int[] groupX0 = new int[MostAcross], groupX1 = new int[MostAcross];
    readonly bool[] kept = new bool[2 * MostAcross];

    /// <summary>Made with room for a screen this many rows tall and columns wide, so no frame allocates on the way.</summary>
    public InterfaceBands(int rows = 4096, int columns = 4096) => Room((rows + Strip - 1) / Strip, WordsFor(columns));

    static int WordsFor(int columns) => Math.Max(1, ((columns + Cell - 1) / Cell + 63) / 64);

    void Room(int count, int wordsEach)
    {
        from = new int[count]; to = new int[count];
        bandX0 = new int[count]; bandY0 = new int[count]; bandX1 = new int[count]; bandY1 = new int[count];
        cells = new ulong[count * wordsEach];
        words = wordsEach;
        int pieces = count * MostAcross;
        pieceX0 = new int[pieces]; pieceY0 = new int[pieces]; pieceX1 = new int[pieces]; pieceY1 = new int[pieces];
    }

    /// <summary>The bands found by the last <see cref="Finish"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Pixels the bands cover.</summary>
    public long Area { get; private set; }

    /// <summary>The pieces found by the last <see cref="Finish"/>.</summary>
    public int PieceCount { get; private set; }

    /// <summary>Pixels the pieces cover.</summary>
    public long PieceArea { get; private set; }

    /// <summary>Starts over for a screen area of the window, nothing marked.</summary>
    public void Clear(int x, int y, int w, int h)
    {
        left = x; top = y; width = Math.Max(0, w); height = Math.Max(0, h);
        strips = (height + Strip - 1) / Strip;
        int need = WordsFor(width);
        if (from.Length < strips || need > words) Room(Math.Max(strips, from.Length), Math.Max(need, words));
        for (int s = 0; s < strips; s++) { from[s] = int.MaxValue; to[s] = int.MinValue; }
        Array.Clear(cells, 0, strips * words);
        Count = 0;
        Area = 0;
        PieceCount = 0;
        PieceArea = 0;
    }

    /// <summary>A shape's bounds in window pixels; what lies off the screen area is left out.</summary>
    public void Mark(float x0, float y0, float x1, float y1)
    {
        // A pixel is drawn when its centre lies inside: its whole square lies inside the bounds grown by one.
        int a = Math.Max(left, (int)MathF.Floor(x0) - 1), b = Math.Min(left + width, (int)MathF.Ceiling(x1) + 1);
        int r0 = Math.Max(top, (int)MathF.Floor(y0) - 1), r1 = Math.Min(top + height, (int)MathF.Ceiling(y1) + 1);
        if (a >= b || r0 >= r1) return;
        int s0 = (r0 - top) / Strip, s1 = (r1 - 1 - top) / Strip;
        int c0 = (a - left) / Cell, c1 = (b - 1 - left) / Cell;
        for (int s = s0; s <= s1; s++)
        {
            if (a < from[s]) from[s] = a;
            if (b > to[s]) to[s] = b;
            var row = cells.AsSpan(s * words, words);
            for (int c = c0; c <= c1; c++) row[c >> 6] |= 1UL << (c & 63);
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
        FindPieces();
    }

    /// <summary>
    /// Each strip's groups of marked cells become pieces; a piece open from the strips above goes on
    /// down while the next strip has a group over exactly its columns, and ends where it has not.
    /// So no two pieces share a pixel, and every marked pixel lies in one.
    /// </summary>
    void FindPieces()
    {
        int open = 0;
        for (int s = 0; s <= strips; s++)
        {
            int groups = s < strips ? Groups(s) : 0, y = Math.Min(top + height, top + s * Strip);
            for (int k = 0; k < open; k++) kept[k] = false;
            for (int g = 0; g < groups; g++)
            {
                int k = 0;
                while (k < open && (kept[k] || openX0[k] != groupX0[g] || openX1[k] != groupX1[g])) k++;
                if (k < open) { kept[k] = true; continue; }
                // Opened here, after the ones still open; the ones that end are taken out below.
                openX0[open] = groupX0[g]; openX1[open] = groupX1[g]; openY0[open] = y; kept[open] = true;
                open++;
            }
            int n = 0;
            for (int k = 0; k < open; k++)
            {
                if (!kept[k])
                {
                    AddPiece(openX0[k], openY0[k], openX1[k], y);
                    continue;
                }
                openX0[n] = openX0[k]; openX1[n] = openX1[k]; openY0[n] = openY0[k];
                n++;
            }
            open = n;
        }
    }

    /// <summary>Strip s's runs of marked cells, joined across gaps narrower than <see cref="Gap"/>, into the group arrays, in window columns cut to the screen area; how many.</summary>
    int Groups(int s)
    {
        if (from[s] == int.MaxValue) return 0;
        var row = cells.AsSpan(s * words, words);
        int count = 0, end = -1, last = (to[s] - 1 - left) / Cell;
        for (int c = (from[s] - left) / Cell; c <= last; c++)
        {
            if ((row[c >> 6] & (1UL << (c & 63))) == 0) continue;
            if (count > 0 && (c - end < Gap || count == MostAcross)) groupX1[count - 1] = Math.Min(left + width, left + (c + 1) * Cell);
            else
            {
                groupX0[count] = left + c * Cell;
                groupX1[count] = Math.Min(left + width, left + (c + 1) * Cell);
                count++;
            }
            end = c + 1;
        }
        return count;
    }

    void AddPiece(int x0, int y0, int x1, int y1)
    {
        pieceX0[PieceCount] = x0; pieceY0[PieceCount] = y0; pieceX1[PieceCount] = x1; pieceY1[PieceCount] = y1;
        PieceCount++;
        PieceArea += (long)(x1 - x0) * (y1 - y0);
    }

    /// <summary>Piece i: its left, top, right and bottom edges in window pixels (right and bottom outside it).</summary>
    public (int X0, int Y0, int X1, int Y1) Piece(int i) => (pieceX0[i], pieceY0[i], pieceX1[i], pieceY1[i]);

    /// <summary>Band i: its left, top, right and bottom edges in window pixels (right and bottom outside it).</summary>
    public (int X0, int Y0, int X1, int Y1) Band(int i) => (bandX0[i], bandY0[i], bandX1[i], bandY1[i]);
}
