using System.Numerics;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// What the quad batch sent in the last frame, send by send: the vertices and indices, the picture
/// and size of each shape, and the matrix each send was drawn under. A frame notes its sends as it
/// goes and can then tell whether it sent exactly the last frame's again; over the same stage, such
/// a frame makes the same pixels. A rehearsal notes sends that are never drawn and keeps none of
/// them, so the last drawn frame stays the one compared with. A part of the frame (the interface)
/// may be compared on its own: its sends are then kept relative to where the part starts in the
/// batch, so it is the same wherever the sends before it left off. Pure CPU; a frame allocates nothing.
/// </summary>
public sealed class SentFrame
{
    /// <summary>Sends a frame may make and still be compared; one more and it counts as new.</summary>
    public const int MaxSends = 32;
    const int MaxShapes = QuadBatch.IndexCapacity / 3 + 1;

    readonly record struct Send(int FirstVertex, int Vertices, int FirstIndex, int Indices, int FirstShape, int Shapes, Matrix4x4 Matrix);

    // The last frame's sends; each lies where it lay in the batch's arrays, less where the part started.
    readonly float[] positions = new float[QuadBatch.Capacity * 3];
    readonly float[] texcoords = new float[QuadBatch.Capacity * 2];
    readonly byte[] colors = new byte[QuadBatch.Capacity * 4];
    readonly ushort[] indices = new ushort[QuadBatch.IndexCapacity];
    readonly uint[] shapeTexture = new uint[MaxShapes];
    readonly int[] shapeCount = new int[MaxShapes];
    readonly Send[] kept = new Send[MaxSends];
    int keptSends = -1;

    // This frame so far, and where its part starts in the batch's arrays.
    int sends, shapes, originVertex, originIndex;
    bool same = true, broken, begun, rehearsing;
    (int Sends, int Shapes, bool Same, bool Broken) beforeRehearsal;

    /// <summary>A new frame: what the one before sent is now the frame to compare with.</summary>
    public void BeginFrame()
    {
        if (rehearsing) EndRehearsal();
        keptSends = begun && !broken ? sends : -1;
        begun = true;
        sends = shapes = 0;
        originVertex = originIndex = 0;
        same = true;
        broken = false;
    }

    /// <summary>The sends from here on are compared as lying from this vertex and index on (set before the first of them).</summary>
    public void StartAt(int vertex, int index)
    {
        originVertex = vertex;
        originIndex = index;
    }

    /// <summary>
    /// One send: the batch's arrays, the stretch it sends and its shapes as gathered (before they
    /// are laid out run by run), and the matrix it is drawn under.
    /// </summary>
    public void Note(float[] p, float[] t, byte[] c, ushort[] i, int firstVertex, int vertexCount, int firstIndex, int indexCount,
        DrawOrder order, in Matrix4x4 matrix)
    {
        if (broken) return;
        if (sends == MaxSends || shapes + order.Shapes > MaxShapes || firstVertex < originVertex || firstIndex < originIndex) { Break(); return; }
        int v = firstVertex - originVertex, x = firstIndex - originIndex;
        var send = new Send(v, vertexCount, x, indexCount, shapes, order.Shapes, matrix);
        bool match = sends < keptSends && kept[sends] == send && ShapesMatch(order)
            && p.AsSpan(firstVertex * 3, vertexCount * 3).SequenceEqual(positions.AsSpan(v * 3, vertexCount * 3))
            && t.AsSpan(firstVertex * 2, vertexCount * 2).SequenceEqual(texcoords.AsSpan(v * 2, vertexCount * 2))
            && c.AsSpan(firstVertex * 4, vertexCount * 4).SequenceEqual(colors.AsSpan(v * 4, vertexCount * 4))
            && SameIndices(i.AsSpan(firstIndex, indexCount), indices.AsSpan(x, indexCount), originVertex);
        if (!match)
        {
            same = false;
            // Earlier sends of this frame lie before this one in the arrays, so keeping it here
            // never overwrites what they kept.
            if (!rehearsing)
            {
                kept[sends] = send;
                for (int s = 0; s < order.Shapes; s++)
                {
                    shapeTexture[shapes + s] = order.ShapeTexture(s);
                    shapeCount[shapes + s] = order.ShapeCount(s);
                }
                p.AsSpan(firstVertex * 3, vertexCount * 3).CopyTo(positions.AsSpan(v * 3));
                t.AsSpan(firstVertex * 2, vertexCount * 2).CopyTo(texcoords.AsSpan(v * 2));
                c.AsSpan(firstVertex * 4, vertexCount * 4).CopyTo(colors.AsSpan(v * 4));
                KeepIndices(i.AsSpan(firstIndex, indexCount), indices.AsSpan(x, indexCount), originVertex);
            }
        }
        sends++;
        shapes += order.Shapes;
    }

    /// <summary>Indices name vertices by their place in the batch: the part's are compared as counted from its start.</summary>
    static bool SameIndices(ReadOnlySpan<ushort> now, ReadOnlySpan<ushort> kept, int shift)
    {
        if (shift == 0) return now.SequenceEqual(kept);
        for (int k = 0; k < now.Length; k++)
            if (now[k] - shift != kept[k]) return false;
        return true;
    }

    static void KeepIndices(ReadOnlySpan<ushort> now, Span<ushort> kept, int shift)
    {
        if (shift == 0) { now.CopyTo(kept); return; }
        for (int k = 0; k < now.Length; k++) kept[k] = (ushort)(now[k] - shift);
    }

    bool ShapesMatch(DrawOrder order)
    {
        for (int s = 0; s < order.Shapes; s++)
            if (order.ShapeTexture(s) != shapeTexture[shapes + s] || order.ShapeCount(s) != shapeCount[shapes + s]) return false;
        return true;
    }

    /// <summary>The batch started its arrays over within the frame: this frame is nothing to compare with.</summary>
    public void Break()
    {
        broken = true;
        same = false;
    }

    /// <summary>Whether this frame has sent exactly what the last frame sent, no more, no less.</summary>
    public bool SameAsLast => !broken && same && sends == keptSends;

    /// <summary>From here sends are compared, not kept: they are never drawn.</summary>
    public void BeginRehearsal()
    {
        if (rehearsing) return;
        beforeRehearsal = (sends, shapes, same, broken);
        rehearsing = true;
    }

    /// <summary>
    /// Whether the rehearsed sends, after the frame's real ones, are exactly the last frame's. If
    /// so, and they may stand, they stand for the frame (it is the last one again, and the next frame
    /// compares with that); if not, the frame goes on as it was before the rehearsal.
    /// </summary>
    public bool EndRehearsal(bool mayStand = true)
    {
        if (!rehearsing) return false;
        bool result = mayStand && SameAsLast;
        if (!result) (sends, shapes, same, broken) = beforeRehearsal;
        rehearsing = false;
        return result;
    }
}
