using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// One unit shape built at its standard segments and at coarser ones, each coarser build with the
/// largest size on screen at which its facets still keep within <see cref="Tolerance"/> pixels of
/// the true curve. A shape far off or small is drawn with fewer triangles and looks the same; a big
/// one keeps every segment, so rounded things stay round where they are seen.
/// </summary>
public sealed class ShapeDetail
{
    /// <summary>
    /// How far, in pixels, a coarser build's facets may stray from the curve they stand for. A pixel
    /// off at the outline of a veggie a few dozen pixels across is not seen (side by side, even
    /// magnified, the stands and jars read the same), while every triangle costs a software
    /// rasteriser's single drawing thread a tenth of a microsecond: at half a pixel the pickup's
    /// kitchen sent a quarter more triangles.
    /// </summary>
    public const float Tolerance = 1.0f;

    readonly MeshGeometry[] levels;
    readonly float[] maxRadius;

    ShapeDetail(MeshShape shape, MeshGeometry[] levels, float[] maxRadius, int[] segments)
    {
        Shape = shape;
        this.levels = levels;
        this.maxRadius = maxRadius;
        Segments = segments;
        float bound = 0;
        Vector3 least = new(float.MaxValue), most = new(float.MinValue);
        var p = levels[0].Positions;
        for (int i = 0; i < p.Length; i += 3)
        {
            var v = new Vector3(p[i], p[i + 1], p[i + 2]);
            bound = MathF.Max(bound, v.Length());
            least = Vector3.Min(least, v);
            most = Vector3.Max(most, v);
        }
        Bound = bound;
        (BoxMin, BoxMax) = p.Length > 0 ? (least, most) : (Vector3.Zero, Vector3.Zero);
    }

    public MeshShape Shape { get; }

    /// <summary>The standard build, drawn wherever the shape is big on screen.</summary>
    public MeshGeometry Standard => levels[0];

    /// <summary>Builds from the standard one (first) to the coarsest.</summary>
    public int LevelCount => levels.Length;
    public MeshGeometry Level(int i) => levels[i];

    /// <summary>The segments each level was built with.</summary>
    public IReadOnlyList<int> Segments { get; }

    /// <summary>Largest radius on screen, in pixels, the level may be drawn at (the standard one: any).</summary>
    public float MaxRadius(int level) => maxRadius[level];

    /// <summary>Radius of the unit shape's bounding sphere about its origin.</summary>
    public float Bound { get; }

    /// <summary>The corners of the unit shape's bounding box, least and most on each axis (coarser builds lie within it).</summary>
    public Vector3 BoxMin { get; }
    public Vector3 BoxMax { get; }

    /// <summary>The coarsest build that still looks the same at this radius on screen, in pixels.</summary>
    public MeshGeometry For(float radiusPixels)
    {
        for (int i = levels.Length - 1; i > 0; i--)
            if (radiusPixels <= maxRadius[i]) return levels[i];
        return levels[0];
    }

    /// <summary>The shape at its standard segments and the coarser steps it may drop to.</summary>
    public static ShapeDetail Build(MeshShape shape)
    {
        var steps = Steps(shape);
        var levels = new MeshGeometry[steps.Length];
        var max = new float[steps.Length];
        for (int i = 0; i < steps.Length; i++) levels[i] = MeshBuilder.Build(shape, steps[i]);
        var built = new ShapeDetail(shape, levels, max, steps);
        max[0] = float.PositiveInfinity;
        for (int i = 1; i < steps.Length; i++)
        {
            // The facets' sag as a share of the bounding radius: at R pixels it strays R times that.
            float sag = Sag(levels[i], Curvature(shape)) / built.Bound;
            max[i] = sag > 0 ? Tolerance / sag : float.PositiveInfinity;
        }
        return built;
    }

    /// <summary>
    /// Segments of each build, the standard first. Shapes without curves have one build. A curved
    /// shape keeps at least enough segments to read as round when it is a few pixels across.
    /// </summary>
    public static int[] Steps(MeshShape shape) => shape switch
    {
        MeshShape.Sphere => [Engine.Mesh.Sphere.Segments, 11, 8, 5],
        MeshShape.Hemisphere => [Engine.Mesh.Hemisphere.Segments, 11, 8, 5],
        MeshShape.Cylinder => [Engine.Mesh.Cylinder.Segments, 12, 8, 6],
        MeshShape.Cone => [Engine.Mesh.Cone.Segments, 12, 8, 6],
        MeshShape.Capsule => [Engine.Mesh.Capsule.Segments, 8, 5],
        MeshShape.RoundedCube => [Engine.Mesh.RoundedCube.Segments, 3, 2, 1],
        // The torus and the bowl stand big wherever they are used, and neither is convex.
        MeshShape.Torus => [Engine.Mesh.Torus.Segments],
        MeshShape.Bowl => [Engine.Mesh.Bowl.Segments],
        MeshShape.Cube => [Engine.Mesh.Cube.Segments],
        MeshShape.Plane => [Engine.Mesh.Plane.Segments],
        _ => [Engine.Mesh.Wedge.Segments],
    };

    /// <summary>
    /// Radius of the curves a shape's coarser builds cut across: its round body, or a rounded cube's
    /// edges. Shapes drawn at one build need none.
    /// </summary>
    public static float Curvature(MeshShape shape) => shape == MeshShape.RoundedCube ? 0.15f : 0.5f;

    /// <summary>
    /// How far, in units of the unit shape, an edge's middle lies inside the curve it cuts across,
    /// at most: the curve's radius × (1 − cos(half the turn between the edge's two normals)). The
    /// outline of a round shape runs along its edges, so this is how far the outline strays.
    /// </summary>
    public static float Sag(MeshGeometry g, float curvature)
    {
        float least = 1;
        var ix = g.Indices;
        for (int t = 0; t + 2 < ix.Length; t += 3)
            for (int k = 0; k < 3; k++)
                least = MathF.Min(least, Vector3.Dot(NormalOf(g, ix[t + k]), NormalOf(g, ix[t + (k + 1) % 3])));
        // cos(φ/2) from cos φ.
        return curvature * (1 - MathF.Sqrt((1 + Math.Clamp(least, -1f, 1f)) / 2));
    }

    static Vector3 NormalOf(MeshGeometry g, int i) => Vector3.Normalize(new Vector3(g.Normals[i * 3], g.Normals[i * 3 + 1], g.Normals[i * 3 + 2]));
}
