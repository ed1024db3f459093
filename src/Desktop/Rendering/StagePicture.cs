using System.Runtime.InteropServices;
using Raylib_cs;
using Verdanto.Engine;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// The picture of the stage's standing meshes (see <see cref="StillStage"/>), with its depth and
/// stencil, kept in a frame buffer laid out exactly as the window's own: colour, depth and stencil
/// go across to the window in one plain copy that takes the place of the frame's clear, and the
/// moving meshes then draw into it with the depth test as if the whole stage were drawn.
/// The picture is painted upside down and turned back over by the copy: the window's buffer is kept
/// top row first, so only a copy that turns the picture over is a plain row-by-row copy for the
/// driver; any other is drawn through a program the driver first has to build.
/// It needs GL itself (raylib's copy cannot be told where to put it); where GL cannot be reached,
/// or the window's buffer is not laid out like ours, it is never usable and every frame clears.
/// </summary>
public sealed unsafe partial class StagePicture : IDisposable
{
    const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    const uint Texture2D = 0x0DE1, ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A, Complete = 0x8CD5;
    const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400, Nearest = 0x2600;
    const uint Back = 0x0405, Depth = 0x1801, Stencil = 0x1802;
    const uint RedSize = 0x8212, GreenSize = 0x8213, BlueSize = 0x8214, AlphaSize = 0x8215, DepthSize = 0x8216, StencilSize = 0x8217;
    const int Rgba = 0x1908, Depth24Stencil8 = 0x88F0;
    const uint Bgra = 0x80E1, UnsignedByte = 0x1401, MinFilter = 0x2801, MagFilter = 0x2800, TextureNearest = 0x2600;

    const string Gl = "libGL.so.1";
    [LibraryImport(Gl)] private static partial void glGenFramebuffers(int n, uint* ids);
    [LibraryImport(Gl)] private static partial void glDeleteFramebuffers(int n, uint* ids);
    [LibraryImport(Gl)] private static partial void glBindFramebuffer(uint target, uint id);
    [LibraryImport(Gl)] private static partial void glGenTextures(int n, uint* ids);
    [LibraryImport(Gl)] private static partial void glDeleteTextures(int n, uint* ids);
    [LibraryImport(Gl)] private static partial void glBindTexture(uint target, uint id);
    [LibraryImport(Gl)] private static partial void glTexImage2D(uint target, int level, int internalFormat, int w, int h, int border, uint format, uint type, void* data);
    [LibraryImport(Gl)] private static partial void glTexParameteri(uint target, uint name, int value);
    [LibraryImport(Gl)] private static partial void glFramebufferTexture2D(uint target, uint attachment, uint textureTarget, uint texture, int level);
    [LibraryImport(Gl)] private static partial void glGenRenderbuffers(int n, uint* ids);
    [LibraryImport(Gl)] private static partial void glDeleteRenderbuffers(int n, uint* ids);
    [LibraryImport(Gl)] private static partial void glBindRenderbuffer(uint target, uint id);
    [LibraryImport(Gl)] private static partial void glRenderbufferStorage(uint target, int format, int w, int h);
    [LibraryImport(Gl)] private static partial void glFramebufferRenderbuffer(uint target, uint attachment, uint renderbufferTarget, uint renderbuffer);
    [LibraryImport(Gl)] private static partial uint glCheckFramebufferStatus(uint target);
    [LibraryImport(Gl)] private static partial void glGetFramebufferAttachmentParameteriv(uint target, uint attachment, uint name, int* value);
    [LibraryImport(Gl)] private static partial void glBlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter);
    [LibraryImport(Gl)] private static partial uint glGetError();

    uint framebuffer, texture, depthStencil;
    int width, height;
    bool checkedWindow, unusable;

    /// <summary>Whether the picture can be used at all (false once GL or the window's layout said no).</summary>
    public bool Usable => !unusable;

    /// <summary>Goes up whenever what the picture shows may have changed: each paint, each new buffer.</summary>
    public long Version { get; private set; }

    /// <summary>Makes the picture's buffers at this size if they are not; false where no picture can be had.</summary>
    public bool Ready(int w, int h)
    {
        if (unusable || w <= 0 || h <= 0) return false;
        if (framebuffer != 0 && width == w && height == h) return true;
        try
        {
            if (!checkedWindow)
            {
                checkedWindow = true;
                if (!WindowLaidOutLikeUs()) return Give();
            }
            Free();
            return Make(w, h) || Give();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Give();
        }
    }

    /// <summary>Starts painting the picture, cleared to the sky (the caller then sets up the view).</summary>
    public void Begin(Raylib_cs.Color sky)
    {
        Raylib.BeginTextureMode(new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        });
        Version++;
        DamageCut.Lift();
        FrameClear.Clear(sky);
    }

    public void End()
    {
        Raylib.EndTextureMode();
        DamageCut.Resume();
    }

    /// <summary>
    /// Lays the picture over the window at this spot (GL's origin, bottom-left) in place of a clear,
    /// with its depth and stencil when anything is to be drawn against them; without, the copy moves
    /// half the bytes, and the window's depth is left as it was (nothing this frame tests against it).
    /// False if GL refused; the picture is then never used again.
    /// </summary>
    public bool CopyTo(int x, int yFromBottom, bool withDepth) =>
        Blit(framebuffer, 0, 0, height, width, 0, x, yFromBottom, x + width, yFromBottom + height,
             withDepth ? ColorBit | DepthBit | StencilBit : ColorBit,
             "The stage picture could not be copied to the window; every frame draws the whole stage");

    /// <summary>
    /// Lays the picture over the window at this spot, its colour everywhere and its depth and
    /// stencil only in the window's rows from <paramref name="from"/> up to <paramref name="to"/>
    /// (GL's rows, from the bottom): one copy for those rows, one for the colour of each side.
    /// False if GL refused; the picture is then never used again.
    /// </summary>
    public bool CopyWithDepthIn(int x, int yFromBottom, int from, int to) =>
        CopyRows(x, yFromBottom, from, to, ColorBit | DepthBit | StencilBit)
        && (from <= yFromBottom || CopyRows(x, yFromBottom, yFromBottom, from, ColorBit))
        && (to >= yFromBottom + height || CopyRows(x, yFromBottom, to, yFromBottom + height, ColorBit));

    /// <summary>
    /// Lays the picture's colour (not its depth) into the window's rows from <paramref name="from"/>
    /// up to <paramref name="to"/> (GL's rows, from the bottom), the picture standing at this spot
    /// as for <see cref="CopyTo"/>. False if GL refused; the picture is then never used again.
    /// </summary>
    public bool CopyColourRows(int x, int yFromBottom, int from, int to) => from >= to || CopyRows(x, yFromBottom, from, to, ColorBit);


    /// <summary>
    /// Takes the window's rows from <paramref name="from"/> up to <paramref name="to"/> into the
    /// picture, colour only, as <see cref="TakeFromWindow"/> takes the whole. False if GL refused;
    /// the picture is then never used again.
    /// </summary>
    public bool TakeRowsFromWindow(int x, int yFromBottom, int from, int to) =>
        from >= to || Blit(0, framebuffer, x, from, x + width, to, 0, height - (from - yFromBottom), width, height - (to - yFromBottom), ColorBit,
             "The window could not be copied into a picture; every frame is drawn in full");

    /// <summary>
    /// Lays the picture over the window at this spot as <see cref="CopyWithDepthIn"/> does (its
    /// depth in the rows from <paramref name="depthFrom"/> up to <paramref name="depthTo"/>, none
    /// when that is empty), but for the rows in <paramref name="held"/>, which lie outside those
    /// and are left as they are. False if GL refused; the picture is then never used again.
    /// </summary>
    public bool CopyAround(int x, int yFromBottom, int depthFrom, int depthTo, RowRuns held)
    {
        if (held.Count == 0)
            return depthFrom < depthTo ? CopyWithDepthIn(x, yFromBottom, depthFrom, depthTo) : CopyTo(x, yFromBottom, withDepth: false);
        int at = yFromBottom;
        for (int i = 0; i < held.Count; i++)
        {
            var (from, to) = held.Run(i);
            if (!CopyGap(x, yFromBottom, at, from, depthFrom, depthTo)) return false;
            at = Math.Max(at, to);
        }
        return CopyGap(x, yFromBottom, at, yFromBottom + height, depthFrom, depthTo);
    }

    /// <summary>The rows from <paramref name="from"/> up to <paramref name="to"/>: their colour, and their depth where they meet the depth's rows.</summary>
    bool CopyGap(int x, int yFromBottom, int from, int to, int depthFrom, int depthTo)
    {
        if (from >= to) return true;
        int d0 = Math.Clamp(depthFrom, from, to), d1 = Math.Clamp(depthTo, from, to);
        if (d0 >= d1) return CopyRows(x, yFromBottom, from, to, ColorBit);
        return (from >= d0 || CopyRows(x, yFromBottom, from, d0, ColorBit))
            && CopyRows(x, yFromBottom, d0, d1, ColorBit | DepthBit | StencilBit)
            && (d1 >= to || CopyRows(x, yFromBottom, d1, to, ColorBit));
    }

    bool CopyRows(int x, int yFromBottom, int from, int to, uint mask) =>
        Blit(framebuffer, 0, 0, height - (from - yFromBottom), width, height - (to - yFromBottom), x, from, x + width, to,
             mask, "The stage picture could not be copied to the window; every frame draws the whole stage", flushQuads: false);

    /// <summary>
    /// Lays the picture's depth and stencil (not its colour) into the window's rows from
    /// <paramref name="from"/> up to <paramref name="to"/> (GL's rows, from the bottom), the picture
    /// standing at this spot as for <see cref="CopyTo"/>. False if GL refused; the picture is then
    /// never used again.
    /// </summary>
    public bool CopyDepthRows(int x, int yFromBottom, int from, int to) => CopyRows(x, yFromBottom, from, to, DepthBit | StencilBit);

    /// <summary>
    /// Takes the picture from the window at this spot (GL's origin, bottom-left), colour only, turned
    /// over as the picture is kept: laid back with <see cref="CopyTo"/>, it shows the window as it was.
    /// False if GL refused; the picture is then never used again.
    /// </summary>
    public bool TakeFromWindow(int x, int yFromBottom) =>
        Blit(0, framebuffer, x, yFromBottom, x + width, yFromBottom + height, 0, height, width, 0, ColorBit,
             "The window could not be copied into a picture; every frame is drawn in full");

    /// <summary>
    /// One copy between frame buffers, once everything batched before it is sent (but for the quad
    /// batch's own when <paramref name="flushQuads"/> is false: it calls from its flush, before it
    /// sends); on a GL error, says why and gives the picture up.
    /// </summary>
    bool Blit(uint from, uint to, int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, string failure, bool flushQuads = true)
    {
        if (flushQuads) QuadPainter.Flush();
        Rlgl.DrawRenderBatchActive();
        while (glGetError() != 0) { }
        // Into the window, a frame drawn only where it changes copies only into those rows, run by run.
        int pieces = to == 0 ? DamageCut.Pieces : 1;
        DamageCut.Lift();
        glBindFramebuffer(ReadFramebuffer, from);
        glBindFramebuffer(DrawFramebuffer, to);
        for (int piece = 0; piece < pieces; piece++)
        {
            int a0 = sx0, a1 = sx1, s0 = sy0, s1 = sy1, b0 = dx0, b1 = dx1, d0 = dy0, d1 = dy1;
            if (to == 0 && !DamageCut.Cut(piece, ref a0, ref a1, ref s0, ref s1, ref b0, ref b1, ref d0, ref d1)) continue;
            glBlitFramebuffer(a0, s0, a1, s1, b0, d0, b1, d1, mask, Nearest);
        }
        glBindFramebuffer(Framebuffer, 0);
        DamageCut.Resume();
        if (glGetError() == 0) return true;
        Log.Warning(failure);
        Give();
        return false;
    }

    /// <summary>The view turned upside down, as the picture is painted.</summary>
    public static View3D UpsideDown(in View3D view) =>
        new(view.View, Raymath.MatrixMultiply(view.Projection, Raymath.MatrixScale(1, -1, 1)), view.Eye, view.Right, view.Up, view.Forward, view.Orthographic);

    /// <summary>The window's buffer holds 8-bit colour, 24-bit depth and 8-bit stencil, as the picture does: then the copy is a plain one.</summary>
    static bool WindowLaidOutLikeUs()
    {
        glBindFramebuffer(Framebuffer, 0);
        while (glGetError() != 0) { }
        int r = Size(Back, RedSize), g = Size(Back, GreenSize), b = Size(Back, BlueSize), a = Size(Back, AlphaSize);
        int d = Size(Depth, DepthSize), s = Size(Stencil, StencilSize);
        bool fits = glGetError() == 0 && r == 8 && g == 8 && b == 8 && (a == 8 || a == 0) && d == 24 && s == 8;
        if (!fits) Log.Info($"The window's buffer is r{r} g{g} b{b} a{a} depth {d} stencil {s}: every frame draws the whole stage");
        return fits;
    }

    static int Size(uint attachment, uint name)
    {
        int v = -1;
        glGetFramebufferAttachmentParameteriv(Framebuffer, attachment, name, &v);
        return v;
    }

    bool Make(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        while (glGetError() != 0) { }
        uint f, t, d;
        glGenFramebuffers(1, &f);
        glGenTextures(1, &t);
        glGenRenderbuffers(1, &d);
        framebuffer = f; texture = t; depthStencil = d; width = w; height = h;
        Version++;
        glBindTexture(Texture2D, t);
        // Laid out as the window's colour buffer is (blue first), so the copy moves bytes as they are.
        glTexImage2D(Texture2D, 0, Rgba, w, h, 0, Bgra, UnsignedByte, null);
        glTexParameteri(Texture2D, MinFilter, (int)TextureNearest);
        glTexParameteri(Texture2D, MagFilter, (int)TextureNearest);
        glBindTexture(Texture2D, 0);
        glBindRenderbuffer(Renderbuffer, d);
        glRenderbufferStorage(Renderbuffer, Depth24Stencil8, w, h);
        glBindRenderbuffer(Renderbuffer, 0);
        glBindFramebuffer(Framebuffer, f);
        glFramebufferTexture2D(Framebuffer, ColorAttachment0, Texture2D, t, 0);
        glFramebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, d);
        bool complete = glCheckFramebufferStatus(Framebuffer) == Complete;
        glBindFramebuffer(Framebuffer, 0);
        if (complete && glGetError() == 0) return true;
        Log.Info("The stage picture's buffer could not be made: every frame draws the whole stage");
        return false;
    }

    bool Give()
    {
        unusable = true;
        Free();
        return false;
    }

    void Free()
    {
        if (framebuffer == 0) return;
        uint f = framebuffer, t = texture, d = depthStencil;
        glDeleteFramebuffers(1, &f);
        glDeleteTextures(1, &t);
        glDeleteRenderbuffers(1, &d);
        framebuffer = texture = depthStencil = 0;
        width = height = 0;
    }

    public void Dispose()
    {
        try { Free(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
