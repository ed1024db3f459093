using System.Numerics;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// The CPU half of the mesh batch: shapes carried into raylib's world with their colour on every
/// vertex, indexed, in arrays made once. No GPU is involved, so it can be measured on its own.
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
        }
        var source = shape.Indices;
        ushort first = (ushort)VertexCount;
        int at0 = IndexCount;
        for (int i = 0; i < source.Length; i++) Indices[at0 + i] = (ushort)(source[i] + first);
        VertexCount += n;
        IndexCount += source.Length;
    }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }
}
