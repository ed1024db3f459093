using System.Runtime.InteropServices;
using Raylib_cs;
using Verdanto.Desktop.Hosting;
using Verdanto.Engine;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// The interface's standing shapes drawn once into a picture of their own, and laid over the stage
/// from there in the bands they cover, the shapes that change drawn live over it: while the cook
/// walks and the camera follows, the stage is drawn anew every frame, and the timer's ring sweeps,
/// but the panel, icons and banner then cost one picture sample a pixel where they lie instead of
/// every card, corner and glyph again (see <see cref="StillShapes"/> for which shapes stand).
/// The picture keeps colour premultiplied by coverage: each shape is laid over it as over the
/// stage, and the picture laid over the stage then gives what drawing the shapes there would
/// (to a level of rounding). It is painted with the window's own matrix and pixel places, its
/// viewport moved so the screen area lands on it, so the shapes it holds are exactly those sent.
/// Once painted, the picture is copied into a second texture that is never drawn into, and laid
/// over the stage from that one: on the software rasteriser, a draw reading a texture that was
/// drawn into was seen to wait until every draw sent before it was filled (the whole stage, 0.4 to
/// 0.9 ms of the game's thread), where one reading a texture only ever copied into goes straight on.
/// Where its buffer cannot be made, the interface is always drawn.
/// </summary>
public sealed unsafe partial class InterfacePicture : IDisposable
{
    const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, Add = 0x8006;
    const uint Texture2D = 0x0DE1;

    [LibraryImport("libGL.so.1")] private static partial void glBindTexture(uint target, uint id);
    [LibraryImport("libGL.so.1")] private static partial void glCopyTexSubImage2D(uint target, int level, int x, int y, int left, int bottom, int width, int height);

    uint framebuffer, texture, shown;
    /// <summary>Whether GL could be reached for the copy; else the picture is laid from the texture it was painted into.</summary>
    static bool copies = OperatingSystem.IsLinux();
    int width, height;
    bool unusable, holds;
    long madeAt;
    Viewport paintedIn;
    readonly InterfaceBands bands = new();
    readonly InterfaceShapes painted = new();
    readonly StillShapes still = new();
    bool[] held = new bool[InterfaceShapes.MaxShapes], planned = new bool[InterfaceShapes.MaxShapes];
    readonly bool[] leaveOut = new bool[InterfaceShapes.MaxShapes];

    /// <summary>Goes up whenever what the picture shows may have changed: each paint, each new buffer.</summary>
    public long Version { get; private set; }

    /// <summary>The bands the picture covers, as painted.</summary>
    public InterfaceBands Bands => bands;

    /// <summary>The shapes the gather to come leaves out: the picture's while drawing live over it, the live ones while painting it.</summary>
    public bool[] LeaveOut => leaveOut;

    /// <summary>
    /// Whether the picture, painted in this screen area with no picture made since, still holds
    /// its shapes of the interface <paramref name="now"/>; if so <see cref="LeaveOut"/> marks them,
    /// and the rest are drawn live over it.
    /// </summary>
    public bool Covers(Viewport vp, long madeCount, InterfaceShapes now) =>
        holds && vp == paintedIn && madeCount == madeAt && still.Covers(now, painted, held, leaveOut);

    /// <summary>
    /// Where the shapes laid from the picture begin among the <paramref name="count"/> of the frame:
    /// the live ones before are drawn before the picture, the rest over it.
    /// </summary>
    public int FirstShown(int count)
    {
        int i = 0;
        while (i < count && !leaveOut[i]) i++;
        return i;
    }

    /// <summary>Whether any of the shapes from <paramref name="from"/> up to <paramref name="count"/> is drawn live.</summary>
    public bool AnyLive(int from, int count)
    {
        for (int i = from; i < count; i++)
            if (!leaveOut[i]) return true;
        return false;
    }

    /// <summary>How many shapes the picture showed in the frame it last covered.</summary>
    public int Shown => still.Shown;

    /// <summary>
    /// Plans a new picture of the shapes of <paramref name="now"/> that stand as they stood in
    /// <paramref name="last"/> frame; <see cref="LeaveOut"/> then marks the others, to be left out
    /// of it. Returns how many it would hold.
    /// </summary>
    public int Plan(InterfaceShapes now, InterfaceShapes last)
    {
        int count = still.Split(now, last, planned);
        for (int i = 0; i < now.Count; i++) leaveOut[i] = !planned[i];
        return count;
    }

    /// <summary>The interface was drawn another way: the picture no longer shows what was last sent.</summary>
    public void Drop() => holds = false;

    /// <summary>Makes the picture's buffer at this size if it is not; false where none can be had.</summary>
    public bool Ready(int w, int h)
    {
        if (unusable || w <= 0 || h <= 0) return false;
        if (framebuffer != 0 && width == w && height == h) return true;
        Free();
        Rlgl.DrawRenderBatchActive();
        texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        framebuffer = Rlgl.LoadFramebuffer();
        if (texture != 0 && framebuffer != 0)
        {
            Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(framebuffer))
            {
                width = w;
                height = h;
                if (copies) shown = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
                return true;
            }
        }
        Log.Info("The interface's picture could not be made: the interface is drawn every frame");
        Free();
        unusable = true;
        return false;
    }

    /// <summary>
    /// From here the interface is drawn into the picture, cleared to nothing: the window's screen
    /// area <paramref name="vp"/> lands on it whole. Shapes then mark the bands they cover.
    /// </summary>
    public void BeginPaint(Viewport vp, int fbWidth, int fbHeight)
    {
        QuadPainter.Flush();
        Version++;
        DamageCut.Lift();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(-vp.X, -(fbHeight - vp.Y - vp.Height), fbWidth, fbHeight);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        bands.Clear(vp.X, vp.Y, vp.Width, vp.Height);
        QuadPainter.Covered = bands;
    }

    /// <summary>
    /// For the start's warm-up (see <see cref="DrawStateWarmUp"/>): <paramref name="paint"/> draws into the
    /// picture's buffer in the state a paint draws in, the buffer is copied as a paint copies it, and a
    /// speck of it is laid over the window's corner as a band is laid. The picture holds nothing after.
    /// </summary>
    public void WarmUp(Viewport vp, int fbWidth, int fbHeight, Action paint)
    {
        if (!Ready(vp.Width, vp.Height)) return;
        BeginPaint(vp, fbWidth, fbHeight);
        paint();
        BackToWindow(fbWidth, fbHeight);
        BeginLaying();
        BandQuad(vp, vp.X, vp.Y, vp.X + 1, vp.Y + 1);
        EndLaying();
        bands.Clear(vp.X, vp.Y, vp.Width, vp.Height);
        bands.Finish();
        holds = false;
    }

    /// <summary>
    /// Back to the window; the picture now holds the planned shapes of <paramref name="now"/>, and
    /// <see cref="LeaveOut"/> marks them, for the live ones to be drawn over it.
    /// </summary>
    public void EndPaint(Viewport vp, int fbWidth, int fbHeight, long madeCount, InterfaceShapes now)
    {
        BackToWindow(fbWidth, fbHeight);
        bands.Finish();
        painted.CopyFrom(now);
        (held, planned) = (planned, held);
        held.AsSpan(0, now.Count).CopyTo(leaveOut);
        holds = true;
        paintedIn = vp;
        madeAt = madeCount;
    }

    /// <summary>
    /// Lays the picture over the window in its bands' pieces, one quad each, but for the window's rows in
    /// <paramref name="laid"/> (GL's rows, from the bottom of a window <paramref name="windowHeight"/>
    /// tall), where the picture lies already.
    /// </summary>
    public void Composite(Viewport vp, RowRuns? laid = null, int windowHeight = 0)
    {
        if (bands.Count == 0) return;
        BeginLaying();
        int quads = 0;
        long area = 0;
        // Cut to a few runs of rows, the bands go once per run.
        for (int pass = 0, passes = DamageCut.Passes; pass < passes; pass++)
        {
            if (!DamageCut.Pass(pass, DamageCut.Anywhere)) continue;
            // raylib's batch goes back to its blank picture once it has drawn.
            Rlgl.SetTexture(shown != 0 ? shown : texture);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            quads = 0;
            area = 0;
            for (int i = 0; i < bands.PieceCount; i++)
            {
                var (x0, y0, x1, y1) = bands.Piece(i);
                int top = y0;
                // The runs laid, from the window's top down, cut the piece into the rows still to lay.
                for (int k = laid is null ? -1 : laid.Count - 1; k >= 0 && top < y1; k--)
                {
                    var (from, to) = laid!.Run(k);
                    int a = windowHeight - to, b = windowHeight - from;
                    if (b <= top || a >= y1) continue;
                    if (a > top) { BandQuad(vp, x0, top, x1, a); quads++; area += (long)(x1 - x0) * (a - top); }
                    top = Math.Max(top, b);
                }
                if (top < y1) { BandQuad(vp, x0, top, x1, y1); quads++; area += (long)(x1 - x0) * (y1 - top); }
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
        EndLaying();
        DrawTally.Sent(1, quads * 4);
        DrawTally.Fill(area);
    }

    /// <summary>The paint's buffer copied where it is laid from, and drawing back in the window as it was.</summary>
    void BackToWindow(int fbWidth, int fbHeight)
    {
        QuadPainter.Flush();
        CopyToShown();
        QuadPainter.Covered = null;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
        DamageCut.Resume();
    }

    /// <summary>Quads of the picture follow, laid with its premultiplied colours.</summary>
    void BeginLaying()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
    }

    void EndLaying()
    {
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>One quad of the picture, as it lies in the window's pixels from (x0, y0) to (x1, y1).</summary>
    void BandQuad(Viewport vp, int x0, int y0, int x1, int y1)
    {
        float w = width, h = height;
        // The picture's rows run from the screen's bottom up, as GL keeps them.
        float u0 = (x0 - vp.X) / w, u1 = (x1 - vp.X) / w;
        float v0 = (vp.Y + vp.Height - y0) / h, v1 = (vp.Y + vp.Height - y1) / h;
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
    }

    /// <summary>The painted picture, still bound for drawing, copied into the texture it is laid from.</summary>
    void CopyToShown()
    {
        if (shown == 0) return;
        Rlgl.DrawRenderBatchActive();
        try
        {
            glBindTexture(Texture2D, shown);
            glCopyTexSubImage2D(Texture2D, 0, 0, 0, 0, 0, width, height);
            glBindTexture(Texture2D, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            copies = false;
            Rlgl.UnloadTexture(shown);
            shown = 0;
        }
    }

    void Free()
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (texture != 0) Rlgl.UnloadTexture(texture);
        if (shown != 0) Rlgl.UnloadTexture(shown);
        framebuffer = texture = shown = 0;
        width = height = 0;
        holds = false;
        Version++;
    }

    public void Dispose() => Free();
}
