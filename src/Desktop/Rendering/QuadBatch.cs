using System.Numerics;
using Raylib_cs;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// The interface's vertices (quads and triangles, in window pixels or raylib's world) gathered in
/// arrays made once, and sent as one draw per run of one picture. raylib's own batch takes every
/// vertex attribute through a call of its own, a dozen calls a quad; here a flush is four buffer
/// updates and a draw per run. On the screen a shape joins an earlier run of its picture that
/// nothing drawn since overlaps (<see cref="DrawOrder"/>), so a list of cards costs a draw per
/// picture rather than one per picture per card. Vertices only pile up within a frame, so a flush never rewrites
/// what an earlier flush of the frame is still drawing from. Drawn with raylib's default shader,
/// the matrices and the GL state current at the flush, as raylib's batch is.
/// </summary>
public sealed unsafe class QuadBatch : IDisposable
{
    /// <summary>Vertices a frame gathers before the batch starts over (16-bit indices).</summary>
    public const int Capacity = 16384;
    public const int IndexCapacity = Capacity / 4 * 6;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    readonly float[] positions = new float[Capacity * 3];
    readonly float[] texcoords = new float[Capacity * 2];
    readonly byte[] colors = new byte[Capacity * 4];
    readonly ushort[] indices = new ushort[IndexCapacity];
    readonly ushort[] scratch = new ushort[IndexCapacity];
    readonly DrawOrder order = new();

    int vertices, indexCount;
    // The shape being gathered: its picture, where its indices start and its bounds.
    bool shapeOpen;
    uint shapeTexture;
    int shapeFirst;
    float x0, y0, x1, y1;
    /// <summary>Where the part of the arrays not yet on the GPU starts.</summary>
    int sentVertices, sentIndices;
    byte r = 255, g = 255, b = 255, a = 255;

    uint vao, positionBuffer, texcoordBuffer, colorBuffer, indexBuffer;

    /// <summary>Vertices gathered this frame (sent or waiting).</summary>
    public int VertexCount => vertices;

    /// <summary>Runs waiting for the next flush.</summary>
    public int PendingRuns => order.Runs;

    public void Load()
    {
        var locs = Rlgl.GetShaderLocsDefault();
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        positionBuffer = Rlgl.LoadVertexBuffer(null, Capacity * 3 * sizeof(float), true);
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 3, GlFloat, false);
        texcoordBuffer = Rlgl.LoadVertexBuffer(null, Capacity * 2 * sizeof(float), true);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false);
        colorBuffer = Rlgl.LoadVertexBuffer(null, Capacity * 4, true);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true);
        indexBuffer = Rlgl.LoadVertexBufferElement(null, IndexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
    }

    static void Attribute(int location, int size, int type, bool normalized)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>A new frame: the arrays fill from the start again (the last frame's draws are done with them).</summary>
    public void BeginFrame()
    {
        CloseShape();
        if (dry) EndDryRun();
        stageSent.BeginFrame();
        (now, last) = (last, now);
        InterfaceNotedLastFrame = notedNow;
        notedNow = false;
        now.Clear();
        inInterface = recording = false;
        ClearOrder();
        vertices = indexCount = 0;
        sentVertices = sentIndices = 0;
    }

    public void Color(byte red, byte green, byte blue, byte alpha)
    {
        r = red; g = green; b = blue; a = alpha;
    }

    /// <summary>
    /// Whether shapes from here on lie in window pixels and may join an earlier run of their
    /// picture that nothing since overlaps (see <see cref="DrawOrder"/>). What was gathered under
    /// the other setting is sent first.
    /// </summary>
    public bool Reorder
    {
        get => order.Reorder;
        set
        {
            if (value == order.Reorder) return;
            Flush();
            order.Reorder = value;
        }
    }

    /// <summary>
    /// Makes room for a shape of this many vertices and indices drawn with a picture, everything
    /// sent first when the arrays are full. Returns the first vertex's number.
    /// </summary>
    public int Reserve(uint texture, int vertexCount, int indexCountNeeded)
    {
        CloseShape();
        if (vertices + vertexCount > Capacity || indexCount + indexCountNeeded > IndexCapacity)
        {
            // Full: what the frame gathered goes out, and the arrays start over under it.
            Flush();
            vertices = indexCount = sentVertices = sentIndices = 0;
            if (!inInterface) stageSent.Break();
            DrawTally.Flushed();
        }
        else if (order.Full)
        {
            Flush();
            DrawTally.Flushed();
        }
        shapeOpen = true;
        shapeTexture = texture;
        shapeFirst = indexCount;
        shapeFirstVertex = vertices;
        shapeFill = 0;
        x0 = y0 = float.MaxValue;
        x1 = y1 = float.MinValue;
        return vertices;
    }

    /// <summary>The shape being gathered is complete: it takes its place in the draw order.</summary>
    void CloseShape()
    {
        if (!shapeOpen) return;
        shapeOpen = false;
        if (indexCount <= shapeFirst) return;
        if (recording)
        {
            now.Add(shapeTexture, positions, texcoords, colors, shapeFirstVertex, vertices - shapeFirstVertex, indices, shapeFirst, indexCount - shapeFirst, x0, y0, x1, y1);
            now.AddFill(shapeFill);
        }
        else if (!inInterface) StageNoted?.Add(shapeTexture, positions, texcoords, colors, shapeFirstVertex, vertices - shapeFirstVertex, indices, shapeFirst, indexCount - shapeFirst, x0, y0, x1, y1);
        order.Add(shapeTexture, shapeFirst - sentIndices, indexCount - shapeFirst, x0, y0, x1, y1);
        if (y0 < flushY0) flushY0 = y0;
        if (y1 > flushY1) flushY1 = y1;
        Covered?.Mark(x0, y0, x1, y1);
    }

    /// <summary>When set, the stage's quads ask it for the depth of the rows they cover before they are sent.</summary>
    public StageDepth? DepthFirst;

    /// <summary>When set, the stage's quads are noted here shape by shape as they are gathered, each stamped with the matrix it is sent under.</summary>
    public InterfaceShapes? StageNoted;

    /// <summary>When set, every shape gathered marks the rows it covers here.</summary>
    public InterfaceBands? Covered;

    public void Vertex(Vector3 p, float u, float v)
    {
        int i = vertices++;
        if (p.X < x0) x0 = p.X;
        if (p.X > x1) x1 = p.X;
        if (p.Y < y0) y0 = p.Y;
        if (p.Y > y1) y1 = p.Y;
        positions[i * 3] = p.X; positions[i * 3 + 1] = p.Y; positions[i * 3 + 2] = p.Z;
        texcoords[i * 2] = u; texcoords[i * 2 + 1] = v;
        colors[i * 4] = r; colors[i * 4 + 1] = g; colors[i * 4 + 2] = b; colors[i * 4 + 3] = a;
    }

    /// <summary>Two triangles over four corners given in turn round the quad (as raylib's batch splits a quad).</summary>
    public void QuadIndices(int first)
    {
        var at = indexCount;
        indices[at] = (ushort)first; indices[at + 1] = (ushort)(first + 1); indices[at + 2] = (ushort)(first + 2);
        indices[at + 3] = (ushort)first; indices[at + 4] = (ushort)(first + 2); indices[at + 5] = (ushort)(first + 3);
        indexCount += 6;
    }

    public void TriangleIndices(int first)
    {
        var at = indexCount;
        indices[at] = (ushort)first; indices[at + 1] = (ushort)(first + 1); indices[at + 2] = (ushort)(first + 2);
        indexCount += 3;
    }

    // What the last frame sent, to tell whether this one sends exactly the same again: the stage's
    // quads send by send, the interface shape by shape, so it can stand in part while the rest moves.
    readonly SentFrame stageSent = new();
    InterfaceShapes now = new(), last = new();
    bool dry, inInterface, recording;
    int dryVertices, dryIndices, shapeFirstVertex;
    float shapeFill;

    /// <summary>Whether this frame has so far sent exactly what the last frame sent (see <see cref="SentFrame"/>).</summary>
    public bool SentSameAsLastFrame => stageSent.SameAsLast && now.SameAs(last);

    /// <summary>This frame's interface as gathered in full (by a dry run or a gather that left nothing out), and the last frame's.</summary>
    public InterfaceShapes InterfaceNow => now;
    public InterfaceShapes InterfaceLast => last;

    /// <summary>Whether the last frame noted its interface in full (else <see cref="InterfaceLast"/> tells nothing of it).</summary>
    public bool InterfaceNotedLastFrame { get; private set; }
    bool notedNow;

    /// <summary>
    /// What is gathered from here on is the interface (what came before is sent first): noted shape
    /// by shape as this frame's, or, when <paramref name="note"/> is false, sent from a list noted before.
    /// </summary>
    public void BeginInterface(bool note = true)
    {
        Flush();
        inInterface = true;
        recording = note;
        if (recording) now.Clear();
    }

    /// <summary>The screen pixels the shape being gathered fills, counted as it is laid out.</summary>
    public void Filled(float pixels) => shapeFill += pixels;

    /// <summary>
    /// Sends the shapes of a noted interface again, all of them or those not marked in
    /// <paramref name="leaveOut"/>, in their order, as they were gathered: no walk of the screens.
    /// </summary>
    public void Replay(InterfaceShapes list, bool[]? leaveOut) => Replay(list, leaveOut, 0, list.Count);

    /// <summary>The same for the shapes from <paramref name="from"/> up to (not with) <paramref name="to"/>.</summary>
    public void Replay(InterfaceShapes list, bool[]? leaveOut, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            if (leaveOut is not null && leaveOut[i]) continue;
            int vc = list.VertexCount(i), ic = list.IndexCount(i);
            int first = Reserve(list.Texture(i), vc, ic);
            list.CopyShape(i, positions, texcoords, colors, first, indices, indexCount);
            vertices += vc;
            indexCount += ic;
            (x0, y0, x1, y1) = list.Bounds(i);
            DrawTally.Fill(list.Fill(i));
        }
        CloseShape();
    }

    /// <summary>The interface is gathered: it is sent, and what follows is the stage's again.</summary>
    public void EndInterface()
    {
        Flush();
        if (recording && !now.Overflow) notedNow = true;
        inInterface = recording = false;
    }

    /// <summary>
    /// From here the batch gathers and "flushes" as usual but sends nothing: each flush is only
    /// compared with what the last frame sent, until <see cref="EndDryRun"/>.
    /// </summary>
    public void BeginDryRun()
    {
        if (dry) return;
        Flush();
        dry = true;
        dryVertices = vertices;
        dryIndices = indexCount;
        stageSent.BeginRehearsal();
    }

    /// <summary>
    /// Whether the dry run, with what the frame sent before it, came to exactly what the last frame
    /// sent. What it gathered is forgotten, as if it had never been, but for the interface it noted
    /// (see <see cref="InterfaceNow"/>).
    /// </summary>
    public bool EndDryRun()
    {
        if (!dry) return false;
        Flush();
        bool same = stageSent.SameAsLast && now.SameAs(last);
        stageSent.EndRehearsal(same);
        Forget();
        return same;
    }

    /// <summary>
    /// Whether the stage's quads of a dry run of the stage alone, with what the frame sent before it,
    /// came to exactly what the last frame sent for its stage. If so they stand for this frame's (the
    /// next frame compares with them, though they were never sent again); either way, what the dry
    /// run gathered is forgotten.
    /// </summary>
    public bool EndStageDryRun()
    {
        if (!dry) return false;
        Flush();
        bool same = stageSent.EndRehearsal(mayStand: true);
        Forget();
        return same;
    }

    /// <summary>Ends a dry run and forgets all it gathered: the frame goes on as it was before it.</summary>
    public void ForgetDryRun()
    {
        if (!dry) return;
        Flush();
        stageSent.EndRehearsal(mayStand: false);
        Forget();
    }

    void Forget()
    {
        dry = false;
        ClearOrder();
        vertices = sentVertices = dryVertices;
        indexCount = sentIndices = dryIndices;
    }

    /// <summary>Whether the stage's quads sent so far this frame are exactly the last frame's, no more, no less.</summary>
    public bool StageSentSameAsLastFrame => stageSent.SameAsLast;

    /// <summary>The window's rows (GL's) the shapes waiting for this flush reach, in window pixels as they are on the screen.</summary>
    RowSpan ScreenReach()
    {
        int height = Raylib.GetRenderHeight();
        return new RowSpan(height - (int)MathF.Ceiling(flushY1) - FrameDamage.Margin, height - (int)MathF.Floor(flushY0) + FrameDamage.Margin);
    }

    float flushY0 = float.MaxValue, flushY1 = float.MinValue;

    /// <summary>Nothing waits for the next flush.</summary>
    void ClearOrder()
    {
        order.Clear();
        flushY0 = float.MaxValue;
        flushY1 = float.MinValue;
    }

    /// <summary>Sends what was gathered since the last flush: the new part of the arrays, then one draw per run.</summary>
    public void Flush()
    {
        CloseShape();
        if (order.Shapes == 0) return;
        int nv = vertices - sentVertices, ni = indexCount - sentIndices;
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        if (!inInterface)
        {
            stageSent.Note(positions, texcoords, colors, indices, sentVertices, nv, sentIndices, ni, order, mvp);
            StageNoted?.Stamp(mvp);
        }
        else if (recording) now.Stamp(mvp);
        if (dry)
        {
            if (!inInterface) DepthFirst?.Ask(positions.AsSpan(sentVertices * 3, nv * 3), mvp);
            ClearOrder();
            sentVertices = vertices;
            sentIndices = indexCount;
            return;
        }
        if (!inInterface) DepthFirst?.BeforeQuads(positions.AsSpan(sentVertices * 3, nv * 3), mvp);
        order.Order(indices.AsSpan(sentIndices, ni), scratch);
        // The index buffer is bound through the vertex array: update it with ours bound.
        Rlgl.EnableVertexArray(vao);
        if (nv > 0)
        {
            fixed (float* p = &positions[sentVertices * 3]) Rlgl.UpdateVertexBuffer(positionBuffer, p, nv * 3 * sizeof(float), sentVertices * 3 * sizeof(float));
            fixed (float* t = &texcoords[sentVertices * 2]) Rlgl.UpdateVertexBuffer(texcoordBuffer, t, nv * 2 * sizeof(float), sentVertices * 2 * sizeof(float));
            fixed (byte* c = &colors[sentVertices * 4]) Rlgl.UpdateVertexBuffer(colorBuffer, c, nv * 4, sentVertices * 4);
        }
        if (ni > 0)
            fixed (ushort* ip = &indices[sentIndices]) Rlgl.UpdateVertexBufferElements(indexBuffer, ip, ni * sizeof(ushort), sentIndices * sizeof(ushort));

        uint shader = Rlgl.GetShaderIdDefault();
        var locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        // Cut to a few runs of rows, the draws go once per run they reach.
        var reach = DamageCut.Passes == 1 ? DamageCut.Anywhere : inInterface || order.Reorder ? ScreenReach() : DepthFirst?.Reach(positions.AsSpan(sentVertices * 3, nv * 3), mvp) ?? DamageCut.Anywhere;
        for (int pass = 0, passes = DamageCut.Passes; pass < passes; pass++)
        {
            if (!DamageCut.Pass(pass, reach)) continue;
            for (int i = 0; i < order.Runs; i++)
            {
                Rlgl.EnableTexture(order.RunTexture(i));
                Rlgl.DrawVertexArrayElements(sentIndices + order.RunFirst(i), order.RunCount(i), null);
            }
        }
        DrawTally.Sent(order.Runs, nv);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        ClearOrder();
        sentVertices = vertices;
        sentIndices = indexCount;
    }

    public void Dispose()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(positionBuffer);
        Rlgl.UnloadVertexBuffer(texcoordBuffer);
        Rlgl.UnloadVertexBuffer(colorBuffer);
        Rlgl.UnloadVertexBuffer(indexBuffer);
        vao = 0;
    }
}
