using Raylib_cs;
using Verdanto.Desktop.Hosting;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// The frame's drawing cut to the rows that change (see <see cref="FrameDamage"/>): a scissor over
/// those rows, the full width of the window, for everything drawn into the window; copies into the
/// window cut to them too (a copy under a scissor would go through a program on the software
/// rasteriser, so the scissor is lifted for copies and they are cut by hand). Pictures painted
/// mid-frame lift it while they paint. Off, every call here leaves drawing as it is.
/// </summary>
public static class DamageCut
{
    static bool on, lifted;
    static int from, to, width;

    /// <summary>Whether this frame draws only into some rows.</summary>
    public static bool On => on;

    /// <summary>The rows this frame draws into (GL's, from the bottom), while <see cref="On"/>.</summary>
    public static RowSpan Rows => new(from, to);

    /// <summary>From here, only these rows of a window <paramref name="windowWidth"/> wide are drawn into.</summary>
    public static void Begin(RowSpan rows, int windowWidth)
    {
        Rlgl.DrawRenderBatchActive();
        on = true;
        lifted = false;
        (from, to, width) = (rows.From, rows.To, windowWidth);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, from, width, Math.Max(0, to - from));
    }

    /// <summary>Drawing goes anywhere again.</summary>
    public static void End()
    {
        if (!on) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        on = lifted = false;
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
        var rows = new RowSpan(windowHeight - vp.Y - vp.Height, windowHeight - vp.Y).Within(from, to);
        Rlgl.Scissor(vp.X, rows.From, vp.Width, rows.Rows);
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
        Rlgl.Scissor(0, from, width, Math.Max(0, to - from));
    }

    /// <summary>A picture is painted (or a copy made): nothing is cut until <see cref="Resume"/>.</summary>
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

    /// <summary>
    /// A copy into the window's rows from <paramref name="dy0"/> up to <paramref name="dy1"/>, from
    /// the source's rows <paramref name="sy0"/> to <paramref name="sy1"/> (which may run the other
    /// way), cut to the rows drawn this frame. False when none of its rows are.
    /// </summary>
    public static bool Cut(ref int sy0, ref int sy1, ref int dy0, ref int dy1)
    {
        if (!on) return true;
        int c0 = Math.Max(dy0, from), c1 = Math.Min(dy1, to);
        if (c1 <= c0) return false;
        int way = Math.Sign(sy1 - sy0);
        (sy0, sy1) = (sy0 + way * (c0 - dy0), sy0 + way * (c1 - dy0));
        (dy0, dy1) = (c0, c1);
        return true;
    }
}
