/*
 * Checks the builds of each shape, finest first, against the exact geometry they stand for. The
 * builds are made once and shared by the tests, which only read them. One test measures how far
 * edges cut inside the true surface and holds that under the computed sag; another scales the same
 * sag to pixels to judge the build picked for a size on screen. The rest look at the bevels of
 * small cubes and at the bounds that scaling divides by.
 */
using System.Numerics;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;

namespace Verdanto.Desktop.Tests;

public class ShapeDetailTests
{
    /// <summary>Signed distance from a point to the true surface each build stands for.</summary>
    static float TrueSurface(MeshShape shape, Vector3 p)
    {
        switch (shape)
        {
            case MeshShape.Sphere: return p.Length() - 0.5f;
            case MeshShape.Hemisphere: return MathF.Max(p.Length() - 0.5f, -p.Y);
            case MeshShape.Capsule: return new Vector3(p.X, MathF.Max(MathF.Abs(p.Y) - 0.5f, 0), p.Z).Length() - 0.5f;
            case MeshShape.Cylinder:
            {
                var d = new Vector2(new Vector2(p.X, p.Z).Length() - 0.5f, MathF.Abs(p.Y) - 0.5f);
                return MathF.Min(MathF.Max(d.X, d.Y), 0) + Vector2.Max(d, Vector2.Zero).Length();
            }
            case MeshShape.RoundedCube:
            {
                // The 0.35 core and the 0.15 rounding together reach 0.5: for (0.5, 0, 0) q is
                // (0.15, -0.35, -0.35), so 0.15 + 0 - 0.15 gives 0, on the surface.
                var q = Vector3.Abs(p) - new Vector3(0.35f);
                return Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0) - 0.15f;
            }
            default: throw new ArgumentOutOfRangeException(nameof(shape));
        }
    }

    /// <summary>
    /// Indexed by casting a MeshShape to int, so the array's order must follow the enum's values.
    /// </summary>
    static readonly ShapeDetail[] All = MeshLibrary.BuildAll();

    /// <summary>
    /// The plain cube stays out: TrueSurface has no case for it and would throw.
    /// </summary>
    public static TheoryData<MeshShape> RoundShapes => new() { MeshShape.Sphere, MeshShape.Hemisphere, MeshShape.Capsule, MeshShape.Cylinder, MeshShape.RoundedCube };

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void Every_build_keeps_its_outline_within_the_sag_it_is_chosen_by(MeshShape shape)
    {
        var detail = All[(int)shape];
        Assert.True(detail.LevelCount >= 3, "a round shape has coarser builds to drop to");
        for (int level = 0; level < detail.LevelCount; level++)
        {
            var g = detail.Level(level);
            float sag = ShapeDetail.Sag(g, ShapeDetail.Curvature(shape));
            float worst = 0;
            for (int t = 0; t < g.TriangleCount; t++)
                for (int k = 0; k < 3; k++)
                {
                    var a = g.Corner(t, k).position;
                    var b = g.Corner(t, (k + 1) % 3).position;
                    Assert.InRange(TrueSurface(shape, a), -1e-4f, 1e-4f);
                    // Inside counts as negative, hence the minus. With both corners on a sphere,
                    // the midpoint is the edge's deepest point: corners 90 degrees apart put it
                    // 0.354 from the centre, a stray of 0.146.
                    worst = MathF.Max(worst, -TrueSurface(shape, (a + b) / 2));
                }
            Assert.True(worst <= sag + 1e-4f, $"{shape} cut as {detail.Builds[level]} strays {worst:0.0000}, more than the {sag:0.0000} it is chosen by");
            // Coarser builds stray further and send fewer vertices.
            if (level > 0)
            {
                Assert.True(g.VertexCount < detail.Level(level - 1).VertexCount);
                Assert.True(detail.MaxRadius(level) < detail.MaxRadius(level - 1));
            }
        }
    }

    [Fact]
    public void Each_size_on_screen_gets_the_coarsest_build_that_strays_under_the_tolerance()
    {
        foreach (var detail in All)
        {
            int lastVertices = 0;
            for (float radius = 0.25f; radius < 4000; radius *= 1.07f)
            {
                var g = detail.For(radius);
                // Sag is in the mesh's own units; over Bound and times the radius it becomes
                // pixels: 0.005 on a sphere of bound 0.5 is 1 px at radius 100.
                float strays = ShapeDetail.Sag(g, ShapeDetail.Curvature(detail.Shape)) / detail.Bound * radius;
                Assert.True(g == detail.Standard || strays <= ShapeDetail.Tolerance + 1e-4f, $"{detail.Shape} at {radius:0.0} px strays {strays:0.00} px");
                // A shape growing on screen never loses segments.
                Assert.True(g.VertexCount >= lastVertices);
                // Comparing with the step before works because the radius only grows within a
                // shape; the count starts again at 0 for the next one.
                lastVertices = g.VertexCount;
            }
            Assert.Same(detail.Standard, detail.For(float.PositiveInfinity));
            Assert.Same(detail.Standard, detail.For(1000));
        }
    }

    [Fact]
    public void Rounded_cubes_keep_every_rounding_step_where_they_stand_big_and_stay_rounded_when_small()
    {
        var cube = All[(int)MeshShape.RoundedCube];
        Assert.Equal(Engine.Mesh.RoundedCube.Segments, cube.Builds[0].Segments);
        // A counter filling the screen is drawn as built; one a few pixels across is still bevelled, not a box.
        Assert.Same(cube.Standard, cube.For(300));
        var smallest = cube.For(2);
        Assert.NotSame(cube.Standard, smallest);
        bool slanted = false;
        for (int i = 0; i < smallest.Normals.Length; i += 3)
        {
            var n = new Vector3(smallest.Normals[i], smallest.Normals[i + 1], smallest.Normals[i + 2]);
            // A box's normals have one component at 1 or -1; one with all three under 0.99, such
            // as (0.707, 0.707, 0), belongs to a bevel.
            if (MathF.Abs(n.X) < 0.99f && MathF.Abs(n.Y) < 0.99f && MathF.Abs(n.Z) < 0.99f) slanted = true;
        }
        Assert.True(slanted);
    }

    [Fact]
    public void Bounds_reach_the_farthest_corner_of_each_shape()
    {
        foreach (var detail in All)
        {
            var p = detail.Standard.Positions;
            for (int i = 0; i < p.Length; i += 3)
                Assert.True(new Vector3(p[i], p[i + 1], p[i + 2]).Length() <= detail.Bound + 1e-5f);
        }
        // The loop would also pass with a bound too large, so exact values pin it: the cube's
        // corner (0.5, 0.5, 0.5) lies 0.866 out, the capsule's tip 0.5 + 0.5.
        Assert.Equal(0.5f, All[(int)MeshShape.Sphere].Bound, 3);
        Assert.Equal(MathF.Sqrt(3) / 2, All[(int)MeshShape.Cube].Bound, 3);
        Assert.Equal(1f, All[(int)MeshShape.Capsule].Bound, 3);
    }
}
