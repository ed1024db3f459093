using System.Numerics;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// The CPU half of the mesh batch: shapes carried into raylib's world with their colour on every
/// vertex, indexed, in arrays made once. No GPU is involved, so it can be measured on its own.
/// Seen from a known eye, the triangles facing away from it are left out here, as the back-face cull
/// would leave them out: a software rasteriser carries each triangle it culls through its setup on
/// the drawing thread, and a closed shape turns about half of its triangles away. Seen in a known
/// view, the triangles lying wholly beyond one side of its picture are left out too: the floor and
/// the counters run on past the picture's edges, and the rasteriser carries those triangles through
/// its setup as well before it finds they cover nothing.
/// </summary>
public sealed class BatchVertices
{
    /// <summary>Vertices one draw can index with 16-bit indices.</summary>
    public const int Capacity = ushort.MaxValue;
    public const int IndexCapacity = Capacity * 3;

    public readonly float[] Positions = new float[Capacity * 3];
    public readonly float[] Normals = new float[Capacity * 3];
    public readonly byte[] Colors = new byte[Capacity * 4];
    public readonly ushort[] Indices = new ushort[IndexCapacity];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>
    /// How far past edge-on a triangle must turn before it is left out (the square of the cosine
    /// between its face and the way to the eye): one barely turned away may still cover a pixel
    /// where the rasteriser rounds, so it is kept and the cull decides.
    /// </summary>
    const float FacingAway = 1e-8f;

    enum Seen : byte { Anywhere, FromPoint, Along }
    Seen seen;
    Vector3 eye, forward;

    /// <summary>
    /// How far past the picture's sides a triangle must lie before it is left out, as a share of the
    /// picture's half-width and half-height: a few pixels, so one that only grazes an edge where the
    /// rasteriser rounds is still drawn.
    /// </summary>
    const float SideSlack = 0.02f;

    // The picture's four sides as planes (a point beyond one when Dot(point, normal) > offset), once a view is known.
    readonly Vector3[] sideNormal = new Vector3[4];
    readonly float[] sideOffset = new float[4];
    bool sides;
    readonly byte[] beyond = new byte[Capacity];

    /// <summary>Triangles that follow are seen from this point (a perspective view), in raylib's world.</summary>
    public void SeenFrom(Vector3 point)
    {
        seen = Seen.FromPoint;
        eye = point;
        sides = false;
    }

    /// <summary>Triangles that follow are seen looking along this way everywhere (a view without perspective).</summary>
    public void SeenAlong(Vector3 way)
    {
        seen = way == Vector3.Zero ? Seen.Anywhere : Seen.Along;
        forward = way;
        sides = false;
    }

    /// <summary>
    /// Triangles that follow are seen in this view: those facing away from it are left out, and so are
    /// those lying wholly beyond one side of its picture.
    /// </summary>
    public void SeenIn(in View3D view)
    {
        var right = view.Right;
        var up = view.Up;
        var ahead = Vector3.Cross(up, right);
        if (view.Orthographic) SeenAlong(view.Forward);
        else SeenFrom(view.Eye);
        // The projection's diagonal scales the picture's half-width and half-height to 1 (turned over
        // for a picture painted upside down, hence the sizes alone).
        float sx = MathF.Abs(view.Projection.M11), sy = MathF.Abs(view.Projection.M22);
        if (sx <= 0 || sy <= 0 || !float.IsFinite(sx) || !float.IsFinite(sy) || right.LengthSquared() < 1e-12f || up.LengthSquared() < 1e-12f) return;
        float halfX = (1 + SideSlack) / sx, halfY = (1 + SideSlack) / sy;
        if (view.Orthographic)
        {
            // Sides standing square to the picture, half its width and height from the eye's line.
            Side(0, right, Vector3.Dot(view.Eye, right) + halfX);
            Side(1, -right, -Vector3.Dot(view.Eye, right) + halfX);
            Side(2, up, Vector3.Dot(view.Eye, up) + halfY);
            Side(3, -up, -Vector3.Dot(view.Eye, up) + halfY);
        }
        else
        {
            // Sides through the eye: beyond the right one where a point lies further right than its depth allows.
            var eyeAt = view.Eye;
            Side(0, right - ahead * halfX, eyeAt);
            Side(1, -right - ahead * halfX, eyeAt);
            Side(2, up - ahead * halfY, eyeAt);
            Side(3, -up - ahead * halfY, eyeAt);
        }
        sides = true;
    }

    void Side(int k, Vector3 normal, float offset)
    {
        sideNormal[k] = normal;
        sideOffset[k] = offset;
    }

    void Side(int k, Vector3 normal, Vector3 through) => Side(k, normal, Vector3.Dot(through, normal));

    /// <summary>Triangles that follow may be seen from anywhere: every one goes in.</summary>
    public void SeenFromAnywhere()
    {
        seen = Seen.Anywhere;
        sides = false;
    }

    /// <summary>Which of the picture's sides a point lies beyond, one bit each.</summary>
    byte Beyond(Vector3 p)
    {
        int bits = 0;
        for (int k = 0; k < 4; k++)
            if (Vector3.Dot(p, sideNormal[k]) > sideOffset[k]) bits |= 1 << k;
        return (byte)bits;
    }

    /// <summary>Whether a shape of this size still fits.</summary>
    public bool Fits(MeshGeometry shape) => VertexCount + shape.VertexCount <= Capacity && IndexCount + shape.Indices.Length <= IndexCapacity;

    /// <summary>
    /// Adds a shape's triangles carried by a model matrix (raylib's space, row-vector) in one colour.
    /// A shape squashed flat (no inverse) shows nothing and is left out.
    /// </summary>
    public void Add(MeshGeometry shape, in Matrix4x4 model, byte r, byte g, byte b, byte a)
    {
        if (!Fits(shape) || !Matrix4x4.Invert(model, out var inverse)) return;
        // Normals go by the inverse transpose, so squashed shapes keep their faces' true slopes;
        // the shader normalises them.
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var p = shape.Positions;
        var nn = shape.Normals;
        int n = shape.VertexCount;
        int v = VertexCount * 3, c = VertexCount * 4;
        for (int i = 0; i < n * 3; i += 3, v += 3, c += 4)
        {
            var at = Vector3.Transform(new Vector3(p[i], p[i + 1], p[i + 2]), model);
            var normal = Vector3.TransformNormal(new Vector3(nn[i], nn[i + 1], nn[i + 2]), normalMatrix);
            Positions[v] = at.X; Positions[v + 1] = at.Y; Positions[v + 2] = at.Z;
            Normals[v] = normal.X; Normals[v + 1] = normal.Y; Normals[v + 2] = normal.Z;
            Colors[c] = r; Colors[c + 1] = g; Colors[c + 2] = b; Colors[c + 3] = a;
            if (sides) beyond[v / 3] = Beyond(at);
        }
        var source = shape.Indices;
        ushort first = (ushort)VertexCount;
        int at0 = IndexCount;
        VertexCount += n;
        if (seen == Seen.Anywhere && !sides)
        {
            for (int i = 0; i < source.Length; i++) Indices[at0 + i] = (ushort)(source[i] + first);
            IndexCount += source.Length;
            return;
        }
        int kept = at0;
        for (int i = 0; i + 2 < source.Length; i += 3)
        {
            int i0 = source[i] + first, i1 = source[i + 1] + first, i2 = source[i + 2] + first;
            if (sides && (beyond[i0] & beyond[i1] & beyond[i2]) != 0) continue;
            if (seen != Seen.Anywhere && FacesAway(i0, i1, i2)) continue;
            Indices[kept] = (ushort)i0;
            Indices[kept + 1] = (ushort)i1;
            Indices[kept + 2] = (ushort)i2;
            kept += 3;
        }
        IndexCount = kept;
    }

    /// <summary>Whether the triangle a, b, c (counter-clockwise is its front, as GL takes it) clearly turns its back to the eye.</summary>
    bool FacesAway(int a, int b, int c)
    {
        var pa = At(a);
        var face = Vector3.Cross(At(b) - pa, At(c) - pa);
        var toEye = seen == Seen.FromPoint ? eye - pa : -forward;
        float d = Vector3.Dot(face, toEye);
        return d < 0 && d * d > FacingAway * face.LengthSquared() * toEye.LengthSquared();
    }

    Vector3 At(int vertex) => new(Positions[vertex * 3], Positions[vertex * 3 + 1], Positions[vertex * 3 + 2]);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }
}
