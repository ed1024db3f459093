namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Sorts the shapes of one flush into runs of one picture each, drawn one run after another. In
/// the given order a card's picture, its label, its price tag and its coin each start a run of
/// their own, card after card; here a shape may join an earlier run of its picture when nothing
/// drawn since that run overlaps it on the screen, so the frame shows exactly what drawing in the
/// given order shows, in a few draws. Only shapes placed in window pixels may move (see
/// <see cref="Reorder"/>); elsewhere a run is a stretch of one picture in the given order.
/// Pure CPU work on index ranges: no GPU is involved.
/// </summary>
public sealed class DrawOrder
{
    public const int MaxRuns = 1024;
    /// <summary>Shapes one flush holds: triangles of the batch's arrays, at most.</summary>
    public const int MaxShapes = QuadBatch.Capacity / 3 + 1;

    readonly int[] shapeRun = new int[MaxShapes];
    readonly int[] shapeFirst = new int[MaxShapes];
    readonly int[] shapeCount = new int[MaxShapes];
    readonly uint[] runTexture = new uint[MaxRuns];
    readonly int[] runFirst = new int[MaxRuns];
    readonly int[] runCount = new int[MaxRuns];
    readonly int[] runNext = new int[MaxRuns];
    // Each run's extent on the screen: every shape in it lies inside.
    readonly float[] runX0 = new float[MaxRuns], runY0 = new float[MaxRuns], runX1 = new float[MaxRuns], runY1 = new float[MaxRuns];

    /// <summary>Whether shapes may move to an earlier run of their picture (their bounds are window pixels).</summary>
    public bool Reorder;

    public int Runs { get; private set; }
    public int Shapes { get; private set; }

    /// <summary>No room for one more shape in a run of its own: the batch flushes first.</summary>
    public bool Full => Runs == MaxRuns || Shapes == MaxShapes;

    public uint RunTexture(int run) => runTexture[run];

    /// <summary>The picture and the number of indices of a shape, in the order shapes were added.</summary>
    public uint ShapeTexture(int shape) => runTexture[shapeRun[shape]];
    public int ShapeCount(int shape) => shapeCount[shape];
    /// <summary>Where a run's indices start, counted from the start of the flushed stretch (after <see cref="Order"/>).</summary>
    public int RunFirst(int run) => runFirst[run];
    public int RunCount(int run) => runCount[run];

    public void Clear() => Runs = Shapes = 0;

    /// <summary>
    /// A shape drawn with a picture: its indices (from the start of the flushed stretch) and its
    /// bounds. Returns the run it joins.
    /// </summary>
    public int Add(uint texture, int firstIndex, int indexCount, float x0, float y0, float x1, float y1)
    {
        if (Shapes == MaxShapes) throw new InvalidOperationException("the draw order is full: flush first");
        int join = -1;
        if (Runs > 0)
        {
            if (!Reorder) { if (runTexture[Runs - 1] == texture) join = Runs - 1; }
            else
            {
                // Back through the runs until one that overlaps the shape: it must come after that one,
                // and joins the earliest run of its picture from there on, which leaves the later runs
                // small for the shapes still to come.
                for (int r = Runs - 1; r >= 0; r--)
                {
                    if (runTexture[r] == texture) join = r;
                    if (x0 < runX1[r] && runX0[r] < x1 && y0 < runY1[r] && runY0[r] < y1) break;
                }
            }
        }
        if (join < 0)
        {
            if (Runs == MaxRuns) throw new InvalidOperationException("the draw order is full: flush first");
            join = Runs++;
            runTexture[join] = texture;
            runCount[join] = 0;
            runX0[join] = x0; runY0[join] = y0; runX1[join] = x1; runY1[join] = y1;
        }
        else
        {
            runX0[join] = MathF.Min(runX0[join], x0); runY0[join] = MathF.Min(runY0[join], y0);
            runX1[join] = MathF.Max(runX1[join], x1); runY1[join] = MathF.Max(runY1[join], y1);
        }
        runCount[join] += indexCount;
        shapeRun[Shapes] = join;
        shapeFirst[Shapes] = firstIndex;
        shapeCount[Shapes] = indexCount;
        Shapes++;
        return join;
    }

    /// <summary>
    /// Lays the flushed stretch of indices out run by run, each run's shapes in the order they came;
    /// <paramref name="scratch"/> is as long as the stretch at least.
    /// </summary>
    public void Order(Span<ushort> indices, Span<ushort> scratch)
    {
        int at = 0;
        for (int r = 0; r < Runs; r++) { runFirst[r] = at; at += runCount[r]; }
        // Nothing moved: the stretch is in run order already.
        if (InGivenOrder()) return;
        indices[..at].CopyTo(scratch);
        var next = runNext;
        for (int r = 0; r < Runs; r++) next[r] = runFirst[r];
        for (int s = 0; s < Shapes; s++)
        {
            int r = shapeRun[s], n = shapeCount[s];
            scratch.Slice(shapeFirst[s], n).CopyTo(indices.Slice(next[r], n));
            next[r] += n;
        }
    }

    bool InGivenOrder()
    {
        for (int s = 1; s < Shapes; s++)
            if (shapeRun[s] < shapeRun[s - 1]) return false;
        return true;
    }
}
