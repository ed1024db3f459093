using System.Numerics;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// The rows of the window where the stage's depth is wanted in a frame that starts from the stage
/// picture, and those of them already laid down from it. Whatever is drawn over the picture (a
/// lemon being squeezed, juice drops, a knife) first asks for the rows it covers, and only rows not
/// laid yet are copied: the kitchen's depth elsewhere is never tested, so it need not be moved.
/// The rows laid stay one run, so a row is never copied over after something was drawn into it.
/// Rows count from the window's bottom, as GL counts them. Pure CPU.
/// </summary>
public sealed class DepthBand
{
    /// <summary>Rows added above and below what a shape reaches, for the rasteriser's rounding.</summary>
    public const int Margin = 2;

    ViewFrustum frustum;
    int bottom, top, laidLow, laidHigh;
    float low, high;

    /// <summary>
    /// A new frame's stage: a view drawn into the rows from <paramref name="stageY"/> up,
    /// <paramref name="height"/> of them (and the columns from <paramref name="stageX"/> on,
    /// <paramref name="width"/> of them, when given); nothing laid or asked for yet.
    /// </summary>
    public void Begin(in View3D view, int stageY, int height, int stageX = 0, int width = 0)
    {
        left = stageX;
        columns = width;
        frustum = new ViewFrustum(view, height);
        bottom = stageY;
        top = stageY + height;
        laidLow = laidHigh = bottom;
        Clear();
    }

    /// <summary>Whether anything is asked for and not yet taken.</summary>
    public bool Asked => low <= high;

    /// <summary>
    /// A box (a mesh's bounds, least and most corner) carried by a row-vector model matrix is to
    /// be drawn. Seen from ahead of the eye, no point of a box lies higher or lower on the picture
    /// than its highest or lowest corner. Returns the box's own rows.
    /// </summary>
    public RowSpan Ask(in Matrix4x4 model, Vector3 least, Vector3 most)
    {
        var (a, b, _, _) = Spread(model, least, most);
        Widen(a, b);
        return ToRows(a, b);
    }

    /// <summary>How far down, up, left and right the picture a box carried by a model matrix reaches (all the picture when part of it lies at or behind the eye).</summary>
    (float Low, float High, float Left, float Right) Spread(in Matrix4x4 model, Vector3 least, Vector3 most)
    {
        var extent = Extent.Nothing;
        for (int k = 0; k < 8 && extent.Take(frustum, Vector3.Transform(new Vector3((k & 1) == 0 ? least.X : most.X, (k & 2) == 0 ? least.Y : most.Y, (k & 4) == 0 ? least.Z : most.Z), model)); k++) { }
        return extent.Bounds;
    }

    /// <summary>Points (a batch of quads' corners, in the kitchen's world as the view sees it) are to be drawn.</summary>
    public void Ask(ReadOnlySpan<float> xyz)
    {
        var (a, b, _, _) = Spread(xyz);
        if (a <= b) Widen(a, b);
    }

    (float Low, float High, float Left, float Right) Spread(ReadOnlySpan<float> xyz)
    {
        var extent = Extent.Nothing;
        for (int i = 0; i + 2 < xyz.Length && extent.Take(frustum, new Vector3(xyz[i], xyz[i + 1], xyz[i + 2])); i += 3) { }
        return extent.Bounds;
    }

    /// <summary>How far points reach on the picture, taken one by one; once one lies at or behind the eye, the whole picture.</summary>
    struct Extent
    {
        float low, high, left, right;
        bool everywhere;

        public static Extent Nothing => new() { low = float.PositiveInfinity, high = float.NegativeInfinity, left = float.PositiveInfinity, right = float.NegativeInfinity };

        /// <summary>Takes in one more point; false once the extent is the whole picture (nothing more can widen it).</summary>
        public bool Take(in ViewFrustum frustum, Vector3 point)
        {
            var (x, r) = frustum.OnPicture(point);
            if (float.IsNaN(x) || float.IsNaN(r))
            {
                everywhere = true;
                return false;
            }
            low = MathF.Min(low, r); high = MathF.Max(high, r);
            left = MathF.Min(left, x); right = MathF.Max(right, x);
            return true;
        }

        public readonly (float Low, float High, float Left, float Right) Bounds => everywhere
            ? (float.NegativeInfinity, float.PositiveInfinity, float.NegativeInfinity, float.PositiveInfinity)
            : (low, high, left, right);
    }

    /// <summary>The rows points cover (in the kitchen's world as the view sees it), as asking for them would lay them; nothing is asked.</summary>
    public RowSpan RowsOf(ReadOnlySpan<float> xyz)
    {
        var (a, b, _, _) = Spread(xyz);
        return ToRows(a, b);
    }

    /// <summary>The part of the window a box carried by a model matrix covers: its rows, and its columns when the stage's are known.</summary>
    public ScreenArea AreaOf(in Matrix4x4 model, Vector3 least, Vector3 most)
    {
        var (a, b, c, d) = Spread(model, least, most);
        return new ScreenArea(ToRows(a, b), ToColumns(c, d));
    }

    /// <summary>The part of the window points cover (in the kitchen's world as the view sees it).</summary>
    public ScreenArea AreaOf(ReadOnlySpan<float> xyz)
    {
        var (a, b, c, d) = Spread(xyz);
        return new ScreenArea(ToRows(a, b), ToColumns(c, d));
    }

    /// <summary>The stage's columns from <paramref name="c"/> to <paramref name="d"/> across the picture (−1 to 1), grown by the margin; every column when the stage's are not known.</summary>
    RowSpan ToColumns(float c, float d)
    {
        if (columns == 0 || float.IsNaN(c) || float.IsNaN(d)) return ScreenArea.AllColumns;
        if (c > d) return RowSpan.None;
        int from = Math.Clamp((int)MathF.Floor(left + (Math.Max(c, -1f) + 1) * 0.5f * columns) - Margin, left, left + columns);
        int to = Math.Clamp((int)MathF.Ceiling(left + (Math.Min(d, 1f) + 1) * 0.5f * columns) + Margin, left, left + columns);
        return to > from ? new RowSpan(from, to) : RowSpan.None;
    }

    int left, columns;

    /// <summary>Every row of the stage.</summary>
    public RowSpan AllRows => new(bottom, top);

    /// <summary>Something is to be drawn whose place cannot be told: every row.</summary>
    public void AskAll() => Widen(float.NegativeInfinity, float.PositiveInfinity);

    /// <summary>
    /// The rows asked for since the last take that are not laid yet, as at most two runs (below and
    /// above what is laid, which they join); they count as laid from here.
    /// Returns how many runs there are (0 when nothing new is wanted).
    /// </summary>
    public int Take(out (int From, int To) first, out (int From, int To) second)
    {
        first = second = default;
        if (!Asked) return 0;
        var (from, to) = AskedRows;
        Clear();
        if (from >= to) return 0;
        if (laidLow == laidHigh)
        {
            (laidLow, laidHigh) = (from, to);
            first = (from, to);
            return 1;
        }
        int runs = 0;
        if (from < laidLow) { first = (from, laidLow); laidLow = from; runs++; }
        if (to > laidHigh)
        {
            var above = (laidHigh, to);
            if (runs == 0) first = above; else second = above;
            laidHigh = to;
            runs++;
        }
        return runs;
    }

    /// <summary>The rows asked for since the last take, as it would lay them (none when nothing is asked).</summary>
    public RowSpan AskedRows => Asked ? ToRows(low, high) : RowSpan.None;

    /// <summary>The rows from <paramref name="a"/> to <paramref name="b"/> up the picture (−1 to 1), grown by the margin and cut to the stage's.</summary>
    RowSpan ToRows(float a, float b)
    {
        if (float.IsNaN(a) || float.IsNaN(b)) (a, b) = (float.NegativeInfinity, float.PositiveInfinity);
        if (a > b) return RowSpan.None;
        int height = top - bottom;
        int from = Math.Clamp((int)MathF.Floor(bottom + (Math.Max(a, -1f) + 1) * 0.5f * height) - Margin, bottom, top);
        int to = Math.Clamp((int)MathF.Ceiling(bottom + (Math.Min(b, 1f) + 1) * 0.5f * height) + Margin, bottom, top);
        return to > from ? new RowSpan(from, to) : RowSpan.None;
    }

    /// <summary>The rows laid so far this frame (one run).</summary>
    public RowSpan Laid => new(laidLow, laidHigh);

    void Widen(float a, float b)
    {
        if (float.IsNaN(a) || float.IsNaN(b)) (a, b) = (float.NegativeInfinity, float.PositiveInfinity);
        if (a < low) low = a;
        if (b > high) high = b;
    }

    void Clear()
    {
        low = float.PositiveInfinity;
        high = float.NegativeInfinity;
    }
}
