using Raylib_cs;
using Verdanto.Desktop.Hosting;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// The rows of the window where neither the stage nor the interface changes: the floor under the
/// lemon's HOLD button and the banner, the wall under the bar at the top, while the lemon is
/// squeezed between them. Once the stage's picture and the interface's picture have stood together
/// for two frames, those rows are taken from the window just after the interface's picture was laid
/// over them (nothing else drawn there), into one picture of both; while both pictures stand as
/// they were taken, the rows are then laid from it with the rest of the stage's picture, before
/// anything is drawn, and the interface's picture is not laid over them again: one plain copy where
/// there were a copy and a blend. The copy goes with the frame's first: on the software rasteriser,
/// a copy into the window once anything was drawn waits until all of it is filled.
/// Rows count from the window's bottom, as GL counts them.
/// </summary>
/// <remarks>
/// A frame goes: <see cref="Prepare"/> when the stage is laid from its picture; <see cref="Hold"/>
/// with the rows its depth is laid in, which tells the rows to lay from the picture of both, and
/// <see cref="LayStage"/>; then, before anything is drawn into such a row, <see cref="Release"/>
/// (the stage's colour goes there after all) or, where the interface's picture is laid,
/// <see cref="Confirm"/>. <see cref="EndFrame"/> releases the rows if nothing confirmed them.
/// </remarks>
public sealed class StillRows : IDisposable
{
    readonly StagePicture both = new();
    readonly RowRuns taken = new(), held = new(), candidates = new(), scratch = new();
    long takenStage = -1, takenInterface = -1, seenStage = -1, seenInterface = -1, laidNow = -1, laidLast = -1;
    Viewport takenIn;
    StagePicture? stage;
    Viewport vp;
    int stageY, depthFrom, depthTo;
    bool laidBoth;

    /// <summary>The rows laid from the picture of both this frame (or, before <see cref="LayStage"/>, to be laid from it).</summary>
    public RowRuns Held => held;

    /// <summary>Whether rows show the interface's picture before it was confirmed: they are released before anything else is drawn into them.</summary>
    public bool Holding => !laidBoth && held.Count > 0;

    /// <summary>Whether this frame's rows from the picture of both were confirmed: the interface's picture is not laid over them again.</summary>
    public bool LaidBoth => laidBoth;

    /// <summary>Rows the last frame laid from the picture of both.</summary>
    public int RowsLaidLastFrame { get; private set; }

    /// <summary>A new frame; nothing is held.</summary>
    public void BeginFrame()
    {
        laidLast = laidNow;
        laidNow = -1;
        stage = null;
        held.Clear();
        laidBoth = false;
        depthFrom = depthTo = 0;
    }

    /// <summary>This frame's stage is laid from <paramref name="picture"/> in the screen area <paramref name="area"/>, its bottom row at <paramref name="yFromBottom"/>.</summary>
    public void Prepare(StagePicture picture, Viewport area, int yFromBottom)
    {
        stage = picture;
        vp = area;
        stageY = yFromBottom;
    }

    /// <summary>
    /// The stage's depth is laid in the rows from <paramref name="from"/> up to <paramref name="to"/>,
    /// the interface's picture standing at <paramref name="interfacePicture"/>'s version: the rows
    /// taken that lie outside them are to be laid from the picture of both (see <see cref="Held"/>),
    /// when both pictures are those they were taken with and the last frame laid the interface's
    /// from its picture too (an interface on the move is drawn live, over the stage's own colour).
    /// </summary>
    public void Hold(int from, int to, long interfacePicture)
    {
        held.Clear();
        DepthLaid(from, to);
        if (stage is null || taken.Count == 0 || stage.Version != takenStage || interfacePicture != takenInterface || interfacePicture != laidLast || vp != takenIn) return;
        taken.Without(from, to, held);
    }

    /// <summary>The stage's depth now lies in the rows from <paramref name="from"/> up to <paramref name="to"/> (one run, grown as draws ask).</summary>
    public void DepthLaid(int from, int to)
    {
        if (from >= to) return;
        if (depthFrom >= depthTo) (depthFrom, depthTo) = (from, to);
        else (depthFrom, depthTo) = (Math.Min(depthFrom, from), Math.Max(depthTo, to));
    }

    /// <summary>
    /// Lays the stage's picture into the window: its colour everywhere but in the rows held, which
    /// come from the picture of both; its depth in the rows from <paramref name="depthFrom"/> up to
    /// <paramref name="depthTo"/> (held rows lie outside them). False if GL refused the stage's
    /// picture; should only the picture of both fail, its rows get the stage's colour.
    /// </summary>
    public bool LayStage(int depthFrom, int depthTo)
    {
        if (stage is null) return false;
        if (!stage.CopyAround(vp.X, stageY, depthFrom, depthTo, held)) return false;
        for (int i = 0; i < held.Count; i++)
        {
            var (from, to) = held.Run(i);
            if (!both.CopyColourRows(vp.X, stageY, from, to))
            {
                // Rows the failed copy reached may hold anything now: the stage's colour goes over all of them.
                return Release();
            }
        }
        return true;
    }

    /// <summary>
    /// Lays the stage's colour into the rows laid from the picture of both, unless confirmed: from
    /// here nothing is held, and the rows are taken anew before they are laid from it again (a copy
    /// into the window after something was drawn waits for it: it is not to happen frame after
    /// frame). False if GL refused.
    /// </summary>
    public bool Release()
    {
        if (!Holding || stage is null) return true;
        Forget();
        bool laid = true;
        for (int i = 0; i < held.Count && laid; i++)
        {
            var (from, to) = held.Run(i);
            laid = stage.CopyColourRows(vp.X, stageY, from, to);
        }
        held.Clear();
        return laid;
    }

    /// <summary>
    /// The interface's picture laid now is at <paramref name="interfacePicture"/>'s version: when
    /// that is the one the rows held were taken with, they stand as laid, and true. Otherwise they
    /// are released, and false.
    /// </summary>
    public bool Confirm(long interfacePicture)
    {
        if (!Holding) return false;
        if (interfacePicture != takenInterface) { Release(); return false; }
        laidBoth = true;
        return true;
    }

    /// <summary>
    /// The interface's picture at <paramref name="interfaceVersion"/> was just laid over the stage
    /// in these bands (window rows from the top of a window <paramref name="windowHeight"/> tall),
    /// after the first <paramref name="liveUnder"/> shapes of <paramref name="shapes"/> were drawn
    /// live under it: once both pictures stood so for two frames, the rows of the bands where
    /// nothing else was drawn over the stage's picture (its depth lies nowhere there, no live
    /// shape reaches them) are taken from the window.
    /// </summary>
    public void Take(InterfaceBands bands, int windowHeight, long interfaceVersion, InterfaceShapes shapes, int liveUnder)
    {
        laidNow = interfaceVersion;
        if (stage is null || laidBoth) return;
        bool stood = stage.Version == seenStage && interfaceVersion == seenInterface;
        seenStage = stage.Version;
        seenInterface = interfaceVersion;
        if (!stood) return;
        scratch.Clear();
        for (int i = bands.Count - 1; i >= 0; i--)
        {
            var (_, y0, _, y1) = bands.Band(i);
            if (!scratch.Add(windowHeight - y1, windowHeight - y0)) break;
        }
        scratch.Without(depthFrom, depthTo, candidates);
        if (candidates.Count == 0 || AnyMeets(shapes, liveUnder, candidates, windowHeight)) return;
        if (stage.Version == takenStage && interfaceVersion == takenInterface && vp == takenIn && candidates.SameAs(taken)) return;
        // Drawn only where it changes, the window's other rows still show the last frame whole (the live shapes over the picture too).
        if (DamageCut.On) return;
        Forget();
        if (!both.Ready(vp.Width, vp.Height)) return;
        for (int i = 0; i < candidates.Count; i++)
        {
            var (from, to) = candidates.Run(i);
            if (!both.TakeRowsFromWindow(vp.X, stageY, from, to)) return;
        }
        taken.CopyFrom(candidates);
        takenStage = stage.Version;
        takenInterface = interfaceVersion;
        takenIn = vp;
    }

    /// <summary>Whether any of the first <paramref name="count"/> shapes, grown by a pixel, reaches a row of <paramref name="rows"/> in a window <paramref name="windowHeight"/> tall.</summary>
    public static bool AnyMeets(InterfaceShapes shapes, int count, RowRuns rows, int windowHeight)
    {
        for (int i = 0; i < count; i++)
        {
            var (_, y0, _, y1) = shapes.Bounds(i);
            int from = windowHeight - (int)MathF.Ceiling(y1) - 1, to = windowHeight - (int)MathF.Floor(y0) + 1;
            if (rows.Meets(from, to)) return true;
        }
        return false;
    }

    /// <summary>Lays whatever is still held (the frame drew nothing there) and closes the frame.</summary>
    public void EndFrame()
    {
        Release();
        RowsLaidLastFrame = laidBoth ? held.Rows : 0;
    }

    /// <summary>The picture of both no longer shows anything to be laid.</summary>
    public void Forget()
    {
        taken.Clear();
        takenStage = takenInterface = -1;
    }

    public void Dispose() => both.Dispose();
}
