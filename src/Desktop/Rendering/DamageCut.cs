using Raylib_cs;
using Verdanto.Desktop.Hosting;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// The frame's drawing cut to the rows that change (see <see cref="FrameDamage"/>), a few runs of
/// them, each as wide as its changes: every draw into the window goes once per run it reaches,
/// under a scissor over that run's part of the window (see <see cref="Passes"/> and
/// <see cref="Pass"/>), so pixels outside the runs keep the last frame's. Copies into the window are cut to the runs by hand (a copy
/// under a scissor would go through a program on the software rasteriser, so the scissor is lifted
/// for copies). Pictures painted mid-frame lift it while they paint. Off, every call here leaves
/// drawing as it is, and every draw goes once.
/// </summary>
public static class DamageCut
{
    /// <summary>Runs a frame is cut to at most, and the fewest rows kept apart between two: a draw more per run costs more than a few rows.</summary>
    public const int MostRuns = 3, JoinGap = 48;

    static readonly RowSpan[] runs = new RowSpan[MostRuns], columns = new RowSpan[MostRuns];
    static int count, width;
    static bool on, lifted, inArea;
    static int areaX, areaWidth;
    static RowSpan areaRows;

    /// <summary>Whether this frame draws only into some rows.</summary>
    public static bool On => on;

    /// <summary>Rows this frame draws into, in all, while <see cref="On"/>.</summary>
    public static int RowsCut
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++) n += runs[i].Rows;
            return n;
        }
    }

    /// <summary>From here, only these rows of a window <paramref name="windowWidth"/> wide are drawn into (joined into a few runs first).</summary>
    public static void Begin(ChangedRows rows, int windowWidth)
    {
        rows.Settle(MostRuns, JoinGap);
        count = rows.Count;
        for (int i = 0; i < count; i++) (runs[i], columns[i]) = (rows.Run(i), rows.Columns(i));
        Start(windowWidth);
    }

    /// <summary>From here, only these rows are drawn into.</summary>
    public static void Begin(RowSpan rows, int windowWidth)
    {
        count = rows.IsEmpty ? 0 : 1;
        (runs[0], columns[0]) = (rows, ScreenArea.AllColumns);
        Start(windowWidth);
    }

    static void Start(int windowWidth)
    {
        Rlgl.DrawRenderBatchActive();
        on = true;
        lifted = inArea = false;
        width = windowWidth;
        Rlgl.EnableScissorTest();
        Select(0);
    }

    /// <summary>Drawing goes anywhere again.</summary>
    public static void End()
    {
        if (!on) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        on = lifted = inArea = false;
    }

    /// <summary>The runs this frame draws into (none when it is not cut), into <paramref name="into"/>.</summary>
    public static void CopyRuns(ChangedRows into)
    {
        into.Clear();
        if (!on) return;
        for (int i = 0; i < count; i++) into.Add(new ScreenArea(runs[i], columns[i]));
    }

    /// <summary>How many times a draw goes out: once per run while cut, else once.</summary>
    public static int Passes => on && !lifted ? count : 1;

    /// <summary>
    /// The scissor over run <paramref name="pass"/> (within the screen's area while the interface is
    /// drawn), for a draw that reaches the rows <paramref name="reach"/>. False when it reaches none
    /// of them: that pass is left out. Uncut, always true and nothing changes.
    /// </summary>
    public static bool Pass(int pass, RowSpan reach)
    {
        if (!on || lifted) return true;
        var rows = Select(pass);
        return !rows.IsEmpty && rows.Meets(reach);
    }

    /// <summary>Every row a draw can reach.</summary>
    public static RowSpan Anywhere => new(int.MinValue / 2, int.MaxValue / 2);

    static RowSpan Select(int pass)
    {
        var rows = pass < count ? runs[pass] : RowSpan.None;
        var cols = pass < count ? columns[pass].Within(0, width) : RowSpan.None;
        if (inArea)
        {
            rows = rows.Within(areaRows.From, areaRows.To);
            cols = cols.Within(areaX, areaX + areaWidth);
        }
        if (cols.IsEmpty) rows = RowSpan.None;
        Rlgl.Scissor(cols.From, rows.From, Math.Max(0, cols.Rows), Math.Max(0, rows.Rows));
        return rows;
    }

    /// <summary>The interface's cut: the screen area <paramref name="vp"/> of a window <paramref name="windowHeight"/> tall, within the rows when on.</summary>
    public static void BeginArea(Viewport vp, int windowHeight)
    {
        if (!on)
        {
            Raylib.BeginScissorMode(vp.X, vp.Y, vp.Width, vp.Height);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        inArea = true;
        (areaX, areaWidth) = (vp.X, vp.Width);
        areaRows = new RowSpan(windowHeight - vp.Y - vp.Height, windowHeight - vp.Y);
        Select(0);
    }

    /// <summary>Back from the interface's cut: to the rows when on, else no cut.</summary>
    public static void EndArea()
    {
        if (!on)
        {
            Raylib.EndScissorMode();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        inArea = false;
        Select(0);
    }

    /// <summary>A picture is painted (or a copy made): nothing is cut, and draws go once, until <see cref="Resume"/>.</summary>
    public static void Lift()
    {
        if (!on || lifted) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        lifted = true;
    }

    public static void Resume()
    {
        if (!on || !lifted) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        lifted = false;
    }

    /// <summary>How many pieces a copy into the window is cut into: one per run while cut, else one.</summary>
    public static int Pieces => on ? count : 1;

    /// <summary>
    /// A copy into the window's part from (<paramref name="dx0"/>, <paramref name="dy0"/>) up to
    /// (<paramref name="dx1"/>, <paramref name="dy1"/>), from the source's part from
    /// (<paramref name="sx0"/>, <paramref name="sy0"/>) to (<paramref name="sx1"/>, <paramref name="sy1"/>)
    /// (whose rows may run the other way), cut to run <paramref name="piece"/> of the part drawn
    /// this frame. False when none of it is in that run.
    /// </summary>
    public static bool Cut(int piece, ref int sx0, ref int sx1, ref int sy0, ref int sy1, ref int dx0, ref int dx1, ref int dy0, ref int dy1)
    {
        if (!on) return true;
        return Within(runs[piece], ref sy0, ref sy1, ref dy0, ref dy1) && Within(columns[piece], ref sx0, ref sx1, ref dx0, ref dx1);
    }

    /// <summary>A copy's span into the window cut to <paramref name="keep"/>, its source's span cut to match.</summary>
    static bool Within(RowSpan keep, ref int s0, ref int s1, ref int d0, ref int d1)
    {
        int c0 = Math.Max(d0, keep.From), c1 = Math.Min(d1, keep.To);
        if (c1 <= c0) return false;
        int way = Math.Sign(s1 - s0);
        (s0, s1) = (s0 + way * (c0 - d0), s0 + way * (c1 - d0));
        (d0, d1) = (c0, c1);
        return true;
    }
}
