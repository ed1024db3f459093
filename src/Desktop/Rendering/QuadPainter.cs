using System.Numerics;
using Raylib_cs;
using EColor = Verdanto.Engine.Color;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Emits textured quads and triangles into the interface's own batch (<see cref="QuadBatch"/>).
/// Geometry is given in a flat local space (x right, y up) and carried by <see cref="Transform"/>
/// to the target: window pixels for the interface, raylib's world for canvases and text standing
/// in the scene. Texture coordinates follow raylib: v = 0 is the top row of the picture.
/// </summary>
public sealed class QuadPainter
{
    public Matrix4x4 Transform = Matrix4x4.Identity;
    public uint WhiteTexture { get; private set; }

    /// <summary>
    /// Whether <see cref="Transform"/> lands in window pixels: what is drawn then counts as interface
    /// fill, and the batch may draw a shape with an earlier run of its picture that nothing since
    /// overlaps. What was batched before the change is sent first.
    /// </summary>
    public bool OnScreen
    {
        get => onScreen;
        set
        {
            if (value == onScreen) return;
            Flush();
            onScreen = value;
            if (batch is not null) batch.Reorder = value;
        }
    }
    bool onScreen;

    /// <summary>One window and one GL context per process, so one batch, shared with the world's billboards.</summary>
    static QuadBatch? batch;

    readonly Vector2[] triangle = new Vector2[3];
    int triangleCorner;
    uint triangleTexture;

    /// <summary>Sends what is batched so far (before a change of state that the batch does not carry): raylib's own batch, then ours.</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        batch?.Flush();
        DrawTally.Flushed();
    }

    public void Init()
    {
        WhiteTexture = Rlgl.GetTextureIdDefault();
        if (batch is not null) return;
        batch = new QuadBatch();
        batch.Load();
    }

    /// <summary>Where the stage's quads take the depth of their rows from before they are sent (none: the window holds it).</summary>
    public static StageDepth? DepthFirst
    {
        set { if (batch is not null) batch.DepthFirst = value; }
    }

    /// <summary>Where the stage's quads are noted shape by shape as they are gathered (none: not noted).</summary>
    public static InterfaceShapes? StageNoted
    {
        set { if (batch is not null) batch.StageNoted = value; }
    }

    /// <summary>A new frame: the batch's arrays fill from the start again.</summary>
    public static void BeginFrame() => batch?.BeginFrame();

    /// <summary>See <see cref="QuadBatch.SentSameAsLastFrame"/>, <see cref="QuadBatch.BeginDryRun"/>, <see cref="QuadBatch.EndDryRun"/>.</summary>
    public static bool SentSameAsLastFrame => batch is not null && batch.SentSameAsLastFrame;
    public static void BeginDryRun() => batch?.BeginDryRun();
    public static bool EndDryRun() => batch is not null && batch.EndDryRun();
    /// <summary>See <see cref="QuadBatch.EndStageDryRun"/>, <see cref="QuadBatch.StageSentSameAsLastFrame"/>.</summary>
    public static bool EndStageDryRun() => batch is not null && batch.EndStageDryRun();
    public static void ForgetDryRun() => batch?.ForgetDryRun();
    public static bool StageSentSameAsLastFrame => batch is not null && batch.StageSentSameAsLastFrame;
    /// <summary>See <see cref="QuadBatch.BeginInterface"/>, <see cref="QuadBatch.EndInterface"/>, <see cref="QuadBatch.InterfaceNow"/>, <see cref="QuadBatch.Covered"/>.</summary>
    public static void BeginInterfaceQuads(bool note = true)
    {
        Rlgl.DrawRenderBatchActive();
        batch?.BeginInterface(note);
    }

    /// <summary>Whether a noted interface can be sent again as it is: every shape of it was drawn under the matrix in use now.</summary>
    public static bool CanReplay(InterfaceShapes list) =>
        batch is not null && list.AllUnder(Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));

    /// <summary>See <see cref="QuadBatch.Replay"/>.</summary>
    public static void ReplayInterface(InterfaceShapes list, bool[]? leaveOut) => batch?.Replay(list, leaveOut);
    public static void ReplayInterface(InterfaceShapes list, bool[]? leaveOut, int from, int to) => batch?.Replay(list, leaveOut, from, to);
    public static void EndInterfaceQuads()
    {
        Rlgl.DrawRenderBatchActive();
        batch?.EndInterface();
        DrawTally.Flushed();
    }
    public static InterfaceShapes? InterfaceNow => batch?.InterfaceNow;
    public static InterfaceShapes? InterfaceLast => batch?.InterfaceLast;
    public static bool InterfaceNotedLastFrame => batch is not null && batch.InterfaceNotedLastFrame;
    public static InterfaceBands? Covered { set { if (batch is not null) batch.Covered = value; } }

    /// <summary>Lets go of the batch's GPU buffers (the window is closing).</summary>
    public static void Unload()
    {
        batch?.Dispose();
        batch = null;
    }

    public static Matrix4x4 From2D(in Matrix3x2 m) => new(
        m.M11, m.M12, 0, 0,
        m.M21, m.M22, 0, 0,
        0, 0, 1, 0,
        m.M31, m.M32, 0, 1);

    /// <summary>An axis-aligned quad from (x0, y0) bottom-left to (x1, y1) top-right, with its picture rectangle.</summary>
    public void Quad(uint texture, float x0, float y0, float x1, float y1, float u0, float vTop, float u1, float vBottom, in EColor color)
    {
        if (x1 <= x0 || y1 <= y0 || color.a <= 0.002f || batch is null) return;
        int first = batch.Reserve(texture, 4, 6);
        if (OnScreen) Filled((x1 - x0) * (y1 - y0) * MathF.Abs(Transform.M11 * Transform.M22 - Transform.M12 * Transform.M21));
        Rgba(color);
        batch.Vertex(Place(x0, y1), u0, vTop);
        batch.Vertex(Place(x0, y0), u0, vBottom);
        batch.Vertex(Place(x1, y0), u1, vBottom);
        batch.Vertex(Place(x1, y1), u1, vTop);
        batch.QuadIndices(first);
    }

    /// <summary>The same quad cut to a clipping rectangle, its picture cut to match.</summary>
    public void QuadClipped(uint texture, float x0, float y0, float x1, float y1, float u0, float vTop, float u1, float vBottom,
        float cx0, float cy0, float cx1, float cy1, in EColor color)
    {
        float nx0 = MathF.Max(x0, cx0), nx1 = MathF.Min(x1, cx1), ny0 = MathF.Max(y0, cy0), ny1 = MathF.Min(y1, cy1);
        if (nx1 <= nx0 || ny1 <= ny0) return;
        float w = x1 - x0, h = y1 - y0;
        float a0 = u0 + (u1 - u0) * (nx0 - x0) / w, a1 = u0 + (u1 - u0) * (nx1 - x0) / w;
        float b0 = vBottom + (vTop - vBottom) * (ny0 - y0) / h, b1 = vBottom + (vTop - vBottom) * (ny1 - y0) / h;
        Quad(texture, nx0, ny0, nx1, ny1, a0, b1, a1, b0, color);
    }

    /// <summary>Starts triangles (three corners each, in turn) drawn with a picture and a colour.</summary>
    public void BeginTriangles(uint texture, in EColor color)
    {
        triangleCorner = 0;
        triangleTexture = texture;
        Rgba(color);
    }

    public void TriangleVertex(float x, float y, float u, float v)
    {
        if (batch is null) return;
        // A triangle's corners stay together: room for all three is made at its first.
        if (triangleCorner == 0) batch.TriangleIndices(batch.Reserve(triangleTexture, 3, 3));
        var p = Place(x, y);
        batch.Vertex(p, u, v);
        triangle[triangleCorner++] = new Vector2(p.X, p.Y);
        if (triangleCorner < 3) return;
        triangleCorner = 0;
        if (!OnScreen) return;
        var a = triangle[1] - triangle[0];
        var b = triangle[2] - triangle[0];
        Filled(MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f);
    }

    /// <summary>A triangle corner with its own colour (fans that fade towards their rim).</summary>
    public void TriangleVertex(float x, float y, in EColor color)
    {
        Rgba(color);
        TriangleVertex(x, y, 0.5f, 0.5f);
    }

    public void EndTriangles() => triangleCorner = 0;

    /// <summary>A quad in raylib's world given by its centre and two half-axes (billboards and particles).</summary>
    public static void WorldQuad(uint texture, Vector3 centre, Vector3 halfRight, Vector3 halfUp, in EColor color, bool flipX = false)
    {
        if (color.a <= 0.002f || batch is null) return;
        float ul = flipX ? 1 : 0, ur = flipX ? 0 : 1;
        int first = batch.Reserve(texture, 4, 6);
        Rgba(color);
        batch.Vertex(centre - halfRight + halfUp, ul, 0);
        batch.Vertex(centre - halfRight - halfUp, ul, 1);
        batch.Vertex(centre + halfRight - halfUp, ur, 1);
        batch.Vertex(centre + halfRight + halfUp, ur, 0);
        batch.QuadIndices(first);
    }

    /// <summary>A quad in the flat local space given by its centre and two half-axes (turning particles on the interface).</summary>
    public void FlatQuad(uint texture, Vector2 centre, Vector2 halfRight, Vector2 halfUp, in EColor color)
    {
        // The local space is an affine map, so the quad's centre and half-axes map across whole.
        var c = Vector3.Transform(new Vector3(centre, 0), Transform);
        var r = Vector3.TransformNormal(new Vector3(halfRight, 0), Transform);
        var u = Vector3.TransformNormal(new Vector3(halfUp, 0), Transform);
        WorldQuad(texture, c, r, u, color);
        if (OnScreen && color.a > 0.002f && batch is not null) Filled(4 * MathF.Abs(r.X * u.Y - r.Y * u.X));
    }

    /// <summary>The shape just laid out fills these screen pixels: counted for the frame and noted with the shape.</summary>
    static void Filled(float pixels)
    {
        DrawTally.Fill(pixels);
        batch!.Filled(pixels);
    }

    Vector3 Place(float x, float y) => Vector3.Transform(new Vector3(x, y, 0), Transform);

    static void Rgba(in EColor c) => batch?.Color(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public static Raylib_cs.Color ToRaylib(in EColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
}
