using Raylib_cs;
using Verdanto.Engine;
using RMesh = Raylib_cs.Mesh;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// One loaded model per unit shape, made at start-up, all drawn through the lighting shader; and
/// each shape's triangles at its levels of detail, for the batch.
/// </summary>
public sealed unsafe class MeshLibrary : IDisposable
{
    readonly Model[] models;
    readonly ShapeDetail[] details;

    public MeshLibrary(Shader lit, ShapeDetail[]? built = null)
    {
        built ??= BuildAll();
        details = built;
        models = new Model[built.Length];
        for (int i = 0; i < built.Length; i++)
        {
            var model = Raylib.LoadModelFromMesh(Upload(built[i].Standard));
            model.Materials[0].Shader = lit;
            models[i] = model;
        }
    }

    /// <summary>The triangles of every shape at each level, indexed by shape; CPU only, so any thread may build them.</summary>
    public static ShapeDetail[] BuildAll()
    {
        var shapes = Enum.GetValues<MeshShape>();
        var built = new ShapeDetail[shapes.Length];
        foreach (var shape in shapes) built[(int)shape] = ShapeDetail.Build(shape);
        return built;
    }

    public Model Get(MeshShape shape) => models[(int)shape];

    /// <summary>The shape's standard vertices and indices, as uploaded.</summary>
    public MeshGeometry Geometry(MeshShape shape) => details[(int)shape].Standard;

    /// <summary>The shape at each of its levels of detail, for drawing it in a batch.</summary>
    public ShapeDetail Detail(MeshShape shape) => details[(int)shape];

    /// <summary>Vertices the shape's mesh sends to the GPU each time it is drawn.</summary>
    public int VertexCount(MeshShape shape) => models[(int)shape].Meshes[0].VertexCount;

    /// <summary>Points every model at the lighting program the frame was set up with.</summary>
    public void UseShader(Shader lit)
    {
        if (models.Length == 0 || models[0].Materials[0].Shader.Id == lit.Id) return;
        foreach (var m in models) m.Materials[0].Shader = lit;
    }

    static RMesh Upload(MeshGeometry g)
    {
        var mesh = new RMesh { VertexCount = g.VertexCount, TriangleCount = g.TriangleCount };
        mesh.Vertices = Copy(g.Positions);
        mesh.Normals = Copy(g.Normals);
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(g.Indices.Length * sizeof(ushort)));
        g.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, g.Indices.Length));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 2 * sizeof(float)));
        new Span<float>(mesh.TexCoords, mesh.VertexCount * 2).Clear();
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    static float* Copy(float[] data)
    {
        var p = (float*)Raylib.MemAlloc((uint)(data.Length * sizeof(float)));
        data.AsSpan().CopyTo(new Span<float>(p, data.Length));
        return p;
    }

    public void Dispose()
    {
        // The lighting shader is shared and owned by its own class: hand the models the default one before unloading.
        var fallback = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        foreach (var m in models)
        {
            m.Materials[0].Shader = fallback;
            Raylib.UnloadModel(m);
        }
    }
}
