using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Gathers the frame's opaque lit meshes into one vertex buffer, already in raylib's world with
/// their colours on the vertices, and draws them in one call. A software rasteriser pays a good
/// part of a millisecond per hundred draw calls; carrying a few thousand vertices across on the CPU
/// costs far less. Meshes go in in the order given (nearest first), so the depth test still spares
/// hidden pixels. The buffers are made once: a steady frame allocates nothing.
/// </summary>
public sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>Vertices one draw can index with 16-bit indices.</summary>
    public const int Capacity = ushort.MaxValue;
    const int IndexCapacity = Capacity * 3;

    readonly float[] positions = new float[Capacity * 3];
    readonly float[] normals = new float[Capacity * 3];
    readonly byte[] colors = new byte[Capacity * 4];
    readonly ushort[] indices = new ushort[IndexCapacity];
    RMesh mesh;
    Material material;
    int vertexCount, indexCount;

    public MeshBatch(Shader lit)
    {
        mesh = new RMesh { VertexCount = Capacity, TriangleCount = IndexCapacity / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(Capacity * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(Capacity * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(Capacity * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(IndexCapacity * sizeof(ushort)));
        Raylib.UploadMesh(ref mesh, true);
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit;
    }

    /// <summary>Vertices waiting to be drawn.</summary>
    public int Pending => vertexCount;

    /// <summary>Adds a shape's triangles carried by a model matrix (raylib's, row-vector) in one colour.</summary>
    public void Add(MeshGeometry shape, in Matrix4x4 model, Raylib_cs.Color color, Shader lit)
    {
        int n = shape.VertexCount;
        if (n > Capacity) return;
        if (vertexCount + n > Capacity || indexCount + shape.Indices.Length > IndexCapacity) Draw(lit);
        // Normals go by the inverse transpose, so squashed shapes keep their faces' true slopes;
        // the shader normalises them.
        if (!Matrix4x4.Invert(model, out var inverse)) return;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var p = shape.Positions;
        var nn = shape.Normals;
        int v = vertexCount * 3, c = vertexCount * 4;
        for (int i = 0; i < n * 3; i += 3, v += 3, c += 4)
        {
            var at = Vector3.Transform(new Vector3(p[i], p[i + 1], p[i + 2]), model);
            var normal = Vector3.TransformNormal(new Vector3(nn[i], nn[i + 1], nn[i + 2]), normalMatrix);
            positions[v] = at.X; positions[v + 1] = at.Y; positions[v + 2] = at.Z;
            normals[v] = normal.X; normals[v + 1] = normal.Y; normals[v + 2] = normal.Z;
            colors[c] = color.R; colors[c + 1] = color.G; colors[c + 2] = color.B; colors[c + 3] = color.A;
        }
        var source = shape.Indices;
        ushort first = (ushort)vertexCount;
        for (int i = 0; i < source.Length; i++) indices[indexCount + i] = (ushort)(source[i] + first);
        vertexCount += n;
        indexCount += source.Length;
    }

    /// <summary>Sends what was gathered in one draw and starts afresh.</summary>
    public void Draw(Shader lit)
    {
        if (indexCount == 0) return;
        fixed (float* pp = positions) Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexVertices, pp, vertexCount * 3 * sizeof(float), 0);
        fixed (float* np = normals) Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexNormals, np, vertexCount * 3 * sizeof(float), 0);
        fixed (byte* cp = colors) Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexColors, cp, vertexCount * 4, 0);
        fixed (ushort* ip = indices) Rlgl.UpdateVertexBufferElements(mesh.VboId[RMesh.VboIdIndexIndices], ip, indexCount * sizeof(ushort), 0);
        var frame = mesh;
        frame.TriangleCount = indexCount / 3;
        frame.VertexCount = vertexCount;
        material.Shader = lit;
        DrawTally.Mesh(vertexCount);
        Raylib.DrawMesh(frame, material, Matrix4x4.Identity);
        vertexCount = 0;
        indexCount = 0;
    }

    public void Dispose()
    {
        // The shader belongs to the lighting class; the material's maps and the mesh are ours.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
        Raylib.UnloadMesh(mesh);
    }
}
