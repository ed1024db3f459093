using System.Numerics;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// What the quad batch sent in the last frame, send by send: the vertices and indices, the picture
/// and size of each shape, and the matrix each send was drawn under. A frame notes its sends as it
/// goes and can then tell whether it sent exactly the last frame's again; over the same stage, such
/// a frame makes the same pixels. A rehearsal notes sends that are never drawn and keeps none of
/// them, so the last drawn frame stays the one compared with. Pure CPU; a frame allocates nothing.
/// </summary>
public sealed class SentFrame
{
    /// <summary>Sends a frame may make and still be compared; one more and it counts as new.</summary>
    public const int MaxSends = 32;
    const int MaxShapes = QuadBatch.IndexCapacity / 3 + 1;

    readonly record struct Send(int FirstVertex, int Vertices, int FirstIndex, int Indices, int FirstShape, int Shapes, Matrix4x4 Matrix);

    // The last frame's sends; each lies at the same place in these arrays as it lay in the batch's.
    readonly float[] positions = new float[QuadBatch.Capacity * 3];
    readonly float[] texcoords = new float[QuadBatch.Capacity * 2];
    readonly byte[] colors = new byte[QuadBatch.Capacity * 4];
    readonly ushort[] indices = new ushort[QuadBatch.IndexCapacity];
    readonly uint[] shapeTexture = new uint[MaxShapes];
    readonly int[] shapeCount = new int[MaxShapes];
    readonly Send[] kept = new Send[MaxSends];
    int keptSends = -1;

    // This frame so far.
    int sends, shapes;
    bool same = true, broken, begun, rehearsing;
    (int Sends, int Shapes, bool Same, bool Broken) beforeRehearsal;

    /// <summary>A new frame: what the one before sent is now the frame to compare with.</summary>
    public void BeginFrame()
    {
        if (rehearsing) EndRehearsal();
        keptSends = begun && !broken ? sends : -1;
        begun = true;
        sends = shapes = 0;
        same = true;
        broken = false;
    }

    /// <summary>
    /// One send: the batch's arrays, the stretch it sends and its shapes as gathered (before they
    /// are laid out run by run), and the matrix it is drawn under.
    /// </summary>
    public void Note(float[] p, float[] t, byte[] c, ushort[] i, int firstVertex, int vertexCount, int firstIndex, int indexCount,
        DrawOrder order, in Matrix4x4 matrix)
    {
        if (broken) return;
        if (sends == MaxSends || shapes + order.Shapes > MaxShapes) { Break(); return; }
        var send = new Send(firstVertex, vertexCount, firstIndex, indexCount, shapes, order.Shapes, matrix);
        bool match = sends < keptSends && kept[sends] == send && ShapesMatch(order)
            && p.AsSpan(firstVertex * 3, vertexCount * 3).SequenceEqual(positions.AsSpan(firstVertex * 3, vertexCount * 3))
            && t.AsSpan(firstVertex * 2, vertexCount * 2).SequenceEqual(texcoords.AsSpan(firstVertex * 2, vertexCount * 2))
            && c.AsSpan(firstVertex * 4, vertexCount * 4).SequenceEqual(colors.AsSpan(firstVertex * 4, vertexCount * 4))
            && i.AsSpan(firstIndex, indexCount).SequenceEqual(indices.AsSpan(firstIndex, indexCount));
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
                p.AsSpan(firstVertex * 3, vertexCount * 3).CopyTo(positions.AsSpan(firstVertex * 3));
                t.AsSpan(firstVertex * 2, vertexCount * 2).CopyTo(texcoords.AsSpan(firstVertex * 2));
                c.AsSpan(firstVertex * 4, vertexCount * 4).CopyTo(colors.AsSpan(firstVertex * 4));
                i.AsSpan(firstIndex, indexCount).CopyTo(indices.AsSpan(firstIndex));
            }
        }
        sends++;
        shapes += order.Shapes;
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
    /// so, and they may stand (nothing else of the frame differs), they stand for the frame (it is
    /// the last one again, and the next frame compares with that); if not, the frame goes on as it
    /// was before the rehearsal.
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
