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
    readonly BatchVertices batch = new();
    RMesh mesh;
    Material material;

    public MeshBatch(Shader lit)
    {
        mesh = new RMesh { VertexCount = BatchVertices.Capacity, TriangleCount = BatchVertices.IndexCapacity / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(BatchVertices.Capacity * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(BatchVertices.Capacity * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(BatchVertices.Capacity * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(BatchVertices.IndexCapacity * sizeof(ushort)));
        Raylib.UploadMesh(ref mesh, true);
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit;
    }

    /// <summary>Shapes added from here are seen in this view: their triangles facing away, or beyond the picture's sides, are left out (see <see cref="BatchVertices"/>).</summary>
    public void SeenIn(in View3D view) => batch.SeenIn(view);

    /// <summary>Shapes added from here may be seen from anywhere: all their triangles go in.</summary>
    public void SeenFromAnywhere() => batch.SeenFromAnywhere();

    /// <summary>Vertices waiting to be drawn.</summary>
    public int Pending => batch.VertexCount;

    /// <summary>Adds a shape's triangles carried by a model matrix (raylib's, row-vector) in one colour.</summary>
    public void Add(MeshGeometry shape, in Matrix4x4 model, Raylib_cs.Color color, Shader lit)
    {
        if (shape.VertexCount > BatchVertices.Capacity) return;
        if (!batch.Fits(shape)) Draw(lit);
        batch.Add(shape, model, color.R, color.G, color.B, color.A);
    }

    /// <summary>Sends what was gathered in one draw (once per run of rows it reaches, in a frame cut to a few) and starts afresh.</summary>
    public void Draw(Shader lit) => Draw(lit, DamageCut.Anywhere);

    /// <summary>The same, for meshes known to lie within the rows <paramref name="reach"/>.</summary>
    public void Draw(Shader lit, RowSpan reach)
    {
        int vertices = batch.VertexCount, indices = batch.IndexCount;
        if (indices == 0) return;
        fixed (float* pp = batch.Positions) Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexVertices, pp, vertices * 3 * sizeof(float), 0);
        fixed (float* np = batch.Normals) Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexNormals, np, vertices * 3 * sizeof(float), 0);
        fixed (byte* cp = batch.Colors) Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexColors, cp, vertices * 4, 0);
        fixed (ushort* ip = batch.Indices) Rlgl.UpdateVertexBufferElements(mesh.VboId[RMesh.VboIdIndexIndices], ip, indices * sizeof(ushort), 0);
        var frame = mesh;
        frame.TriangleCount = indices / 3;
        frame.VertexCount = vertices;
        material.Shader = lit;
        DrawTally.Mesh(vertices);
        for (int pass = 0, passes = DamageCut.Passes; pass < passes; pass++)
            if (DamageCut.Pass(pass, reach)) Raylib.DrawMesh(frame, material, Matrix4x4.Identity);
        batch.Clear();
    }

    public void Dispose()
    {
        // The shader belongs to the lighting class; the material's maps and the mesh are ours.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
        Raylib.UnloadMesh(mesh);
    }
}
