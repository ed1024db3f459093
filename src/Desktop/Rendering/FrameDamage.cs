using System.Numerics;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// The rows of the window a frame changes, when the window's buffer still holds the last frame:
/// the frame is then drawn into those rows alone (see <see cref="DamageCut"/>), and every other row
/// stands as it was shown. A row's pixels come from what is drawn over it, in order; a row where
/// nothing drawn differs from the last frame's is the same row again. Over a stage laid from its
/// picture (the same picture, in the same view), what differs lies where something is drawn over
/// the picture, in this frame or in the one the window holds, and where the interface's shapes
/// differ, in either frame. Rows count from the window's bottom, as GL counts them. Pure CPU.
/// </summary>
public static class FrameDamage
{
    /// <summary>Rows added above and below a shape's bounds, for the rasteriser's rounding.</summary>
    public const int Margin = 2;

    /// <summary>
    /// The rows where the interfaces of two frames differ, into <paramref name="into"/>: between the
    /// shapes that match from the front and those that match from the back, every shape of either
    /// list, by its bounds (window pixels, y down, in a window <paramref name="windowHeight"/> tall).
    /// Every row when either list overflowed (it is like no other).
    /// </summary>
    public static void Interface(InterfaceShapes now, InterfaceShapes last, int windowHeight, ChangedRows into)
    {
        if (now.Overflow || last.Overflow)
        {
            into.Add(RowSpan.All(windowHeight));
            return;
        }
        var (front, back) = StillShapes.Match(now, last);
        for (int i = front; i < now.Count - back; i++) into.Add(Area(now, i, windowHeight));
        for (int i = front; i < last.Count - back; i++) into.Add(Area(last, i, windowHeight));
    }

    /// <summary>
    /// The rows where what two frames draw over the same stage picture, in the same view, differs,
    /// into <paramref name="into"/>: meshes and the stage's quads are each matched from the front
    /// and from the back, and every one between, in either frame, counts by its rows (a mesh by
    /// the part of the window it was noted with, a quad by its corners in <paramref name="band"/>'s view; one sent
    /// under any other matrix than <paramref name="viewMvp"/>, or lists that overflowed, by every
    /// row of the stage). Outside these rows every pixel is drawn over by the same shapes in the
    /// same order, so it is the same pixel.
    /// </summary>
    public static void Stage(OverPicture now, OverPicture held, DepthBand band, in Matrix4x4 viewMvp, ChangedRows into)
    {
        int n = now.MeshCount, m = held.MeshCount, front = 0, back = 0;
        while (front < n && front < m && now.SameMesh(front, held, front)) front++;
        while (back < n - front && back < m - front && now.SameMesh(n - 1 - back, held, m - 1 - back)) back++;
        for (int i = front; i < n - back; i++) into.Add(now.MeshArea(i));
        for (int i = front; i < m - back; i++) into.Add(held.MeshArea(i));
        if (now.Quads.Overflow || held.Quads.Overflow)
        {
            into.Add(band.AllRows);
            return;
        }
        var (qf, qb) = StillShapes.Match(now.Quads, held.Quads);
        QuadRows(now.Quads, qf, now.Quads.Count - qb, band, viewMvp, into);
        QuadRows(held.Quads, qf, held.Quads.Count - qb, band, viewMvp, into);
    }

    static void QuadRows(InterfaceShapes quads, int from, int to, DepthBand band, in Matrix4x4 viewMvp, ChangedRows into)
    {
        for (int i = from; i < to; i++)
            into.Add(quads.DrawnUnder(i, viewMvp) ? band.AreaOf(quads.Positions(i)) : ScreenArea.Across(band.AllRows));
    }

    /// <summary>The window rows (GL's) and columns shape i covers, grown by the margin.</summary>
    static ScreenArea Area(InterfaceShapes shapes, int i, int windowHeight)
    {
        var (x0, y0, x1, y1) = shapes.Bounds(i);
        if (!float.IsFinite(y0) || !float.IsFinite(y1)) return ScreenArea.Across(RowSpan.All(windowHeight));
        var rows = new RowSpan(windowHeight - (int)MathF.Ceiling(y1) - Margin, windowHeight - (int)MathF.Floor(y0) + Margin).Within(0, windowHeight);
        var cols = float.IsFinite(x0) && float.IsFinite(x1) ? new RowSpan((int)MathF.Floor(x0) - Margin, (int)MathF.Ceiling(x1) + Margin) : ScreenArea.AllColumns;
        return new ScreenArea(rows, cols);
    }
}

/// <summary>
/// The part of the window something covers: its rows (GL's, from the bottom) and its columns (from
/// the left), each a run; columns not known are every column.
/// </summary>
public readonly record struct ScreenArea(RowSpan Rows, RowSpan Columns)
{
    /// <summary>Every column there could be.</summary>
    public static RowSpan AllColumns => new(int.MinValue / 2, int.MaxValue / 2);

    /// <summary>These rows, the whole width of the window.</summary>
    public static ScreenArea Across(RowSpan rows) => new(rows, AllColumns);
}

/// <summary>A run of window rows (or of columns, where it is named so), from <see cref="From"/> up to (not with) <see cref="To"/>; empty when To ≤ From.</summary>
public readonly record struct RowSpan(int From, int To)
{
    public static RowSpan None => new(0, 0);
    public static RowSpan All(int height) => new(0, height);

    public bool IsEmpty => To <= From;
    public int Rows => IsEmpty ? 0 : To - From;

    /// <summary>The least run holding both.</summary>
    public RowSpan With(RowSpan other) =>
        other.IsEmpty ? this : IsEmpty ? other : new(Math.Min(From, other.From), Math.Max(To, other.To));

    /// <summary>This run cut to the rows from <paramref name="low"/> up to <paramref name="high"/>.</summary>
    public RowSpan Within(int low, int high)
    {
        int a = Math.Max(From, low), b = Math.Min(To, high);
        return b > a ? new(a, b) : None;
    }

    /// <summary>Whether the two share a row.</summary>
    public bool Meets(RowSpan other) => !IsEmpty && !other.IsEmpty && From < other.To && other.From < To;

    /// <summary>Whether every row of <paramref name="other"/> is one of these.</summary>
    public bool Holds(RowSpan other) => other.IsEmpty || (!IsEmpty && From <= other.From && other.To <= To);
}
