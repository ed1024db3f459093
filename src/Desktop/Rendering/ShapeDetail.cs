using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// How one build of a shape is cut into triangles: its segments round, or for a sphere with
/// <see cref="Frequency"/> above 0, a twenty-sided one whose edges are each split that many times
/// (20 × frequency² triangles). A split twenty-sided sphere spreads its corners evenly where rings
/// crowd them at the poles, so it keeps as close to the curve with about two thirds of the triangles.
/// </summary>
public readonly record struct Tessellation(int Segments, int Frequency = 0)
{
    public bool Geodesic => Frequency > 0;

    public static Tessellation Split(int frequency) => new(0, frequency);

    public override string ToString() => Geodesic ? $"geodesic {Frequency}" : Segments.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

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

    ShapeDetail(MeshShape shape, MeshGeometry[] levels, float[] maxRadius, Tessellation[] builds)
    {
        Shape = shape;
        this.levels = levels;
        this.maxRadius = maxRadius;
        Builds = builds;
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

    /// <summary>How each level was cut, the standard first.</summary>
    public IReadOnlyList<Tessellation> Builds { get; }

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
    /// How each build is cut, the standard first. Shapes without curves have one build. A curved
    /// shape keeps at least enough segments to read as round when it is a few pixels across.
    /// Spheres below their standard rings go to split twenty-sided ones, which keep closer to the
    /// curve for their triangles (a sphere of rings between them where that is the cheaper).
    /// </summary>
    public static Tessellation[] Steps(MeshShape shape) => shape switch
    {
        MeshShape.Sphere => [new(Engine.Mesh.Sphere.Segments), Tessellation.Split(3), Tessellation.Split(2), new(8), Tessellation.Split(1)],
        MeshShape.Hemisphere => [new(Engine.Mesh.Hemisphere.Segments), new(11), new(8), new(5)],
        MeshShape.Cylinder => [new(Engine.Mesh.Cylinder.Segments), new(12), new(8), new(6)],
        MeshShape.Cone => [new(Engine.Mesh.Cone.Segments), new(12), new(8), new(6)],
        MeshShape.Capsule => [new(Engine.Mesh.Capsule.Segments), new(8), new(5)],
        MeshShape.RoundedCube => [new(Engine.Mesh.RoundedCube.Segments), new(3), new(2), new(1)],
        // The torus and the bowl stand big wherever they are used, and neither is convex.
        MeshShape.Torus => [new(Engine.Mesh.Torus.Segments)],
        MeshShape.Bowl => [new(Engine.Mesh.Bowl.Segments)],
        MeshShape.Cube => [new(Engine.Mesh.Cube.Segments)],
        MeshShape.Plane => [new(Engine.Mesh.Plane.Segments)],
        _ => [new(Engine.Mesh.Wedge.Segments)],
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
