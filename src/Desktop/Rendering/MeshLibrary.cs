using Raylib_cs;
using Verdanto.Engine;
using RMesh = Raylib_cs.Mesh;

namespace Verdanto.Desktop.Rendering;

/// <summary>One loaded model per unit shape, made at start-up, all drawn through the lighting shader.</summary>
public sealed unsafe class MeshLibrary : IDisposable
{
    readonly Model[] models;
    readonly MeshGeometry[] geometry;

    public MeshLibrary(Shader lit, MeshGeometry[]? built = null)
    {
        built ??= BuildAll();
        geometry = built;
        models = new Model[built.Length];
        for (int i = 0; i < built.Length; i++)
        {
            var model = Raylib.LoadModelFromMesh(Upload(built[i]));
            model.Materials[0].Shader = lit;
            models[i] = model;
        }
    }

    /// <summary>The triangles of every shape, indexed by shape; CPU only, so any thread may build them.</summary>
    public static MeshGeometry[] BuildAll()
    {
        var shapes = Enum.GetValues<MeshShape>();
        var built = new MeshGeometry[shapes.Length];
        foreach (var shape in shapes) built[(int)shape] = MeshBuilder.Build(shape, StandardSegments(shape));
        return built;
    }

    static int StandardSegments(MeshShape shape) => shape switch
    {
        MeshShape.Cube => Verdanto.Engine.Mesh.Cube.Segments,
        MeshShape.Sphere => Verdanto.Engine.Mesh.Sphere.Segments,
        MeshShape.Cylinder => Verdanto.Engine.Mesh.Cylinder.Segments,
        MeshShape.Cone => Verdanto.Engine.Mesh.Cone.Segments,
        MeshShape.Capsule => Verdanto.Engine.Mesh.Capsule.Segments,
        MeshShape.Plane => Verdanto.Engine.Mesh.Plane.Segments,
        MeshShape.Torus => Verdanto.Engine.Mesh.Torus.Segments,
        MeshShape.Hemisphere => Verdanto.Engine.Mesh.Hemisphere.Segments,
        MeshShape.RoundedCube => Verdanto.Engine.Mesh.RoundedCube.Segments,
        MeshShape.Bowl => Verdanto.Engine.Mesh.Bowl.Segments,
        _ => Verdanto.Engine.Mesh.Wedge.Segments,
    };

    public Model Get(MeshShape shape) => models[(int)shape];

    /// <summary>The shape's vertices and indices as uploaded, for drawing it in a batch.</summary>
    public MeshGeometry Geometry(MeshShape shape) => geometry[(int)shape];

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
