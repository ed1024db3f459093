using System.Numerics;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;

namespace Verdanto.Desktop.Tests;

public class MeshBuilderTests
{
    /// <summary>
    /// Height differs by shape: the capsule is two units tall, the torus 0.3 and the plane has
    /// none. A new shape needs a row here by hand, unlike in Shapes, which reads the enum.
    /// </summary>
    public static TheoryData<MeshShape, float, float> Bounds => new()
    {
        // shape, lowest y, highest y (x and z span -0.5..0.5 for every shape)
        { MeshShape.Cube, -0.5f, 0.5f },
        { MeshShape.Sphere, -0.5f, 0.5f },
        { MeshShape.Cylinder, -0.5f, 0.5f },
        { MeshShape.Cone, -0.5f, 0.5f },
        { MeshShape.Capsule, -1f, 1f },
        { MeshShape.Plane, 0f, 0f },
        { MeshShape.Torus, -0.15f, 0.15f },
        { MeshShape.Hemisphere, 0f, 0.5f },
        { MeshShape.RoundedCube, -0.5f, 0.5f },
        { MeshShape.Wedge, -0.5f, 0.5f },
        { MeshShape.Bowl, -0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void Each_shape_is_one_unit_across(MeshShape shape, float yMin, float yMax)
    {
        var g = MeshBuilder.Build(shape, 12);
        // Starting from the opposite extremes lets the first vertex replace both bounds.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < g.Positions.Length; i += 3)
        {
            var p = new Vector3(g.Positions[i], g.Positions[i + 1], g.Positions[i + 2]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // The last argument is a number of decimals, so x and y bounds are compared after rounding
        // to hundredths.
        Assert.Equal(-0.5f, min.X, 2);
        Assert.Equal(0.5f, max.X, 2);
        Assert.Equal(yMin, min.Y, 2);
        Assert.Equal(yMax, max.Y, 2);
        // For z only the span is checked, and it may fall a little short of one, down to 0.97.
        Assert.InRange(max.Z - min.Z, 0.97f, 1.001f);
        Assert.InRange(g.TriangleCount, 2, 2500); // low-poly: software rendering pays per vertex
    }

    public static TheoryData<MeshShape> Shapes()
    {
        var d = new TheoryData<MeshShape>();
        foreach (var s in Enum.GetValues<MeshShape>()) d.Add(s);
        return d;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_wind_counter_clockwise_towards_their_normals(MeshShape shape)
    {
        var g = MeshBuilder.Build(shape, 12);
        for (int t = 0; t < g.TriangleCount; t++)
        {
            Vector3 P(int k) => g.Corner(t, k).position;
            Vector3 N(int k) => g.Corner(t, k).normal;
            // With counter-clockwise corners the cross product points at the viewer: (0,0,0),
            // (1,0,0), (0,1,0) gives (0,0,1). Summing the three corner normals allows for smooth
            // shading, where they differ. A triangle without area has a zero cross product and
            // fails too.
            var face = Vector3.Cross(P(1) - P(0), P(2) - P(0));
            Assert.True(Vector3.Dot(face, N(0) + N(1) + N(2)) > 0, $"{shape} triangle {t} faces away from its normal");
        }
    }

    [Fact]
    public void Closed_shapes_have_normals_pointing_out()
    {
        // The test needs shapes around the origin, where an outward normal leans the same way as
        // its position: a cube corner at x 0.5 with normal (1,0,0) gives 0.5. A torus would not
        // fit, because the normals round its hole point back towards the axis.
        foreach (var shape in new[] { MeshShape.Cube, MeshShape.Sphere, MeshShape.Cylinder, MeshShape.RoundedCube, MeshShape.Capsule })
        {
            var g = MeshBuilder.Build(shape, 12);
            for (int i = 0; i < g.Positions.Length; i += 3)
            {
                var p = new Vector3(g.Positions[i], g.Positions[i + 1], g.Positions[i + 2]);
                var n = new Vector3(g.Normals[i], g.Normals[i + 1], g.Normals[i + 2]);
                Assert.True(Vector3.Dot(p, n) > 0, $"{shape} normal at {p} points inwards");
            }
        }
    }

    [Fact]
    public void The_bowl_is_open_at_the_top_with_a_hollow_that_faces_up_and_in()
    {
        var g = MeshBuilder.Build(MeshShape.Bowl, 16);
        int hollow = 0;
        for (int t = 0; t < g.TriangleCount; t++)
        {
            // c becomes the triangle's centre, a third of each corner at a time. n stays an
            // unscaled sum, since only its signs are used below.
            var c = Vector3.Zero;
            var n = Vector3.Zero;
            for (int k = 0; k < 3; k++)
            {
                var (p, pn) = g.Corner(t, k);
                c += p / 3;
                n += pn;
            }
            // Distance of the triangle's centre from the vertical axis, to compare with the
            // hollow's radius.
            float r = MathF.Sqrt(c.X * c.X + c.Z * c.Z);
            // Nothing closes the opening: no triangle lies across it at the rim.
            Assert.False(c.Y > 0.49f && r < Engine.Mesh.BowlInnerRadius - 0.05f, $"triangle {t} covers the bowl's opening");
            // The inside: below the rim and within the hollow, facing up and towards the middle.
            if (c.Y < 0.45f && r < Engine.Mesh.BowlInnerRadius && n.Y > 0 && c.X * n.X + c.Z * n.Z <= 0) hollow++;
        }
        // Counting the inward faces proves that there is an inside surface; a solid bowl shape
        // could pass the opening check's radius test elsewhere but would not reach a quarter here.
        Assert.True(hollow > g.TriangleCount / 4, $"only {hollow} of {g.TriangleCount} triangles make the hollow");
    }

    [Fact]
    public void The_wedge_rises_towards_the_kitchen_forward_axis_once_mirrored_for_raylib()
    {
        // In raylib's space the kitchen's +z is -z: the high back edge must sit at negative z there.
        var g = MeshBuilder.Build(MeshShape.Wedge, 1);
        // Steps through whole vertices: y is at i + 1 and z at i + 2. Vertices at the top height
        // of 0.5 must lie on the z -0.5 side.
        for (int i = 0; i < g.Positions.Length; i += 3)
            if (g.Positions[i + 1] > 0.49f) Assert.True(g.Positions[i + 2] < -0.49f);
    }

    /// <summary>
    /// The cube's limit of 24 is six faces with four corners each: its eight positions each carry
    /// three face normals, and these cannot be merged without rounding off the edges' shading.
    /// </summary>
    [Theory]
    [InlineData(MeshShape.RoundedCube, 4, 600)]
    [InlineData(MeshShape.Sphere, 14, 260)]
    [InlineData(MeshShape.Cube, 1, 24)]
    public void Shared_corners_are_sent_once_and_seams_keep_their_two_normals(MeshShape shape, int segments, int atMost)
    {
        var g = MeshBuilder.Build(shape, segments);
        Assert.InRange(g.VertexCount, 3, atMost);
        // The key is position and normal together, compared exactly. Two vertices may share a
        // position at a hard edge, but a repeat of the same pair means that a vertex is sent
        // twice.
        var corners = new HashSet<(Vector3, Vector3)>();
        for (int i = 0; i < g.VertexCount; i++)
        {
            var corner = (new Vector3(g.Positions[i * 3], g.Positions[i * 3 + 1], g.Positions[i * 3 + 2]), new Vector3(g.Normals[i * 3], g.Normals[i * 3 + 1], g.Normals[i * 3 + 2]));
            Assert.True(corners.Add(corner), $"{shape} vertex {i} twice");
        }
        Assert.All(g.Indices, ix => Assert.InRange(ix, 0, g.VertexCount - 1));
    }

    /// <summary>Every edge of a closed shape is shared by exactly two of its triangles, each way round once: no gap, no flap, no face turned over.</summary>
    static void AssertClosed(MeshGeometry g, string what)
    {
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < g.TriangleCount; t++)
            for (int k = 0; k < 3; k++)
            {
                var key = ((int)g.Indices[t * 3 + k], (int)g.Indices[t * 3 + (k + 1) % 3]);
                Assert.True(edges.TryAdd(key, t), $"{what}: edge {key} runs the same way in two triangles");
            }
        foreach (var (a, b) in edges.Keys) Assert.True(edges.ContainsKey((b, a)), $"{what}: edge {a}-{b} has one triangle only");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_split_twenty_sided_sphere_is_closed_round_and_faces_out(int frequency)
    {
        var g = MeshBuilder.Build(MeshShape.Sphere, Tessellation.Split(frequency));
        Assert.Equal(20 * frequency * frequency, g.TriangleCount);
        // Corners on the faces' shared edges are one vertex: a closed sphere of F faces has F / 2 + 2 corners.
        Assert.Equal(10 * frequency * frequency + 2, g.VertexCount);
        AssertClosed(g, $"geodesic {frequency}");
        for (int t = 0; t < g.TriangleCount; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                var (p, n) = g.Corner(t, k);
                Assert.Equal(0.5f, p.Length(), 4);
                Assert.True(Vector3.Dot(Vector3.Normalize(p), n) > 0.9999f, $"corner {p} has normal {n}");
            }
            var (p0, _) = g.Corner(t, 0);
            var face = Vector3.Cross(g.Corner(t, 1).position - p0, g.Corner(t, 2).position - p0);
            Assert.True(Vector3.Dot(face, p0) > 0, $"triangle {t} faces in");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_rounded_cube_is_closed_with_its_corners_cut_as_finely_as_its_edges(int steps)
    {
        var g = MeshBuilder.Build(MeshShape.RoundedCube, steps);
        AssertClosed(g, $"rounded cube at {steps}");
        // Six flat faces, twelve edges of 2 × steps strips, eight corners of (2 × steps)² triangles.
        int n = 2 * steps;
        Assert.Equal(6 * 2 + 12 * n * 2 + 8 * n * n, g.TriangleCount);
        // Along each edge the quarter-round turns by even steps of 90° / n, and no triangle inside a
        // corner spans much more than one.
        float step = MathF.PI / 2 / n;
        int onArcs = 0;
        for (int t = 0; t < g.TriangleCount; t++)
            for (int k = 0; k < 3; k++)
            {
                var a = g.Corner(t, k).normal;
                var b = g.Corner(t, (k + 1) % 3).normal;
                float turn = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1, 1));
                Assert.True(turn <= 1.5f * step, $"rounded cube at {steps}: an edge turns {turn * 180 / MathF.PI:0.0}°, a step is {90f / n:0.0}°");
                // Both normals square to one axis: the edge lies on the arc where a strip meets a corner.
                bool arc = (MathF.Abs(a.X) < 1e-6f && MathF.Abs(b.X) < 1e-6f) || (MathF.Abs(a.Y) < 1e-6f && MathF.Abs(b.Y) < 1e-6f) || (MathF.Abs(a.Z) < 1e-6f && MathF.Abs(b.Z) < 1e-6f);
                if (!arc || turn < 1e-4f) continue;
                Assert.Equal(step, turn, 3);
                onArcs++;
            }
        // Each of the 24 arcs (an edge's two ends) is n steps, seen from both its triangles.
        Assert.True(onArcs >= 24 * n * 2, $"only {onArcs} arc steps");
    }

    [Fact]
    public void Only_a_sphere_is_cut_as_a_split_twenty_sided_one()
    {
        Assert.Throws<ArgumentException>(() => MeshBuilder.Build(MeshShape.Cylinder, Tessellation.Split(2)));
        Assert.Equal(MeshBuilder.Build(MeshShape.Cylinder, 8).TriangleCount, MeshBuilder.Build(MeshShape.Cylinder, new Tessellation(8)).TriangleCount);
    }
}

public class BatchVerticesTests
{
    [Fact]
    public void Shapes_are_carried_into_the_world_with_their_colour_and_indices_follow_on()
    {
        var cube = MeshBuilder.Build(MeshShape.Cube, 1);
        var b = new BatchVertices();
        // Stretched 2x along x and moved: points move and stretch, normals keep their faces' true directions.
        var model = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateTranslation(10, 0, 0);
        // Row vectors apply the scale first and the move second, so x 0.5 becomes 0.5 * 2 + 10 =
        // 11; the other order would give 21.
        b.Add(cube, model, 200, 100, 50, 255);
        b.Add(cube, Matrix4x4.CreateScale(1, 0, 1), 1, 2, 3, 255); // squashed flat: left out
        b.Add(cube, Matrix4x4.Identity, 9, 9, 9, 255);

        // Three adds but two cubes' worth of data: the flattened one must leave neither vertices
        // nor indices behind.
        Assert.Equal((cube.VertexCount * 2, cube.Indices.Length * 2), (b.VertexCount, b.IndexCount));
        for (int i = 0; i < cube.VertexCount; i++)
        {
            var (p, n) = (new Vector3(cube.Positions[i * 3], cube.Positions[i * 3 + 1], cube.Positions[i * 3 + 2]),
                          new Vector3(cube.Normals[i * 3], cube.Normals[i * 3 + 1], cube.Normals[i * 3 + 2]));
            var at = new Vector3(b.Positions[i * 3], b.Positions[i * 3 + 1], b.Positions[i * 3 + 2]);
            // Normalising first means that the batch may store normals of another length, as long
            // as their direction is right.
            var normal = Vector3.Normalize(new Vector3(b.Normals[i * 3], b.Normals[i * 3 + 1], b.Normals[i * 3 + 2]));
            Assert.Equal(new Vector3(p.X * 2 + 10, p.Y, p.Z), at);
            Assert.True(Vector3.Distance(n, normal) < 1e-5f, $"normal {n} became {normal}");
            Assert.Equal(new byte[] { 200, 100, 50, 255 }, b.Colors[(i * 4)..(i * 4 + 4)]);
        }
        // The second cube's indices must be raised by the vertices already in the batch: with 24
        // vertices in the first cube, its index 0 becomes 24. Otherwise its triangles would draw
        // the first cube's corners again.
        Assert.Equal(cube.Indices.Select(ix => ix + cube.VertexCount), b.Indices[cube.Indices.Length..(cube.Indices.Length * 2)].Select(ix => (int)ix));
        b.Clear();
        Assert.Equal(0, b.VertexCount);
    }

    /// <summary>
    /// Seen from an eye, a shape keeps exactly the triangles GL would draw with back faces culled:
    /// those that wind counter-clockwise on the screen of a camera at that eye. Worked out here the
    /// way GL does it (through the view and projection, on the screen), apart from how the batch
    /// decides (in the world).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 1f, 4)] // nearly straight on: the cube is turned, so two faces
    [InlineData(4f, 3f, 5f, 1f, 6)] // from a corner: three faces
    [InlineData(-3f, -4f, 2f, 1f, 6)]
    [InlineData(4f, 3f, 5f, -1f, 6)] // mirrored on x: its faces wind the other way round, as GL sees them too
    [InlineData(0f, 6f, 0.2f, 1f, 2)] // from above
    public void Seen_from_an_eye_only_the_triangles_that_face_it_go_in(float ex, float ey, float ez, float mirror, int facing)
    {
        var cube = MeshBuilder.Build(MeshShape.Cube, 1);
        var model = Matrix4x4.CreateScale(mirror, 1, 1) * Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(0.2f, -0.1f, 0);
        var eye = new Vector3(ex, ey, ez);
        var b = new BatchVertices();
        b.SeenFrom(eye);
        b.Add(cube, model, 255, 255, 255, 255);

        var kept = Triangles(b.Indices, b.IndexCount);
        var screen = Matrix4x4.CreateLookAt(eye, Vector3.Zero, MathF.Abs(ex) + MathF.Abs(ez) < 1 ? Vector3.UnitZ : Vector3.UnitY)
                     * Matrix4x4.CreatePerspectiveFieldOfView(1f, 1f, 0.1f, 100f);
        var onScreen = Triangles(cube.Indices, cube.Indices.Length).Where(t => CounterClockwise(b, t, screen)).ToHashSet();
        Assert.Equal(facing, onScreen.Count);
        Assert.True(onScreen.SetEquals(kept), $"kept {kept.Count} triangles, the screen shows {onScreen.Count}");
        // Carried on: a second shape's triangles index its own vertices.
        b.Add(cube, Matrix4x4.CreateTranslation(0, 0, -3), 1, 1, 1, 255);
        Assert.All(b.Indices[..b.IndexCount], ix => Assert.InRange(ix, 0, b.VertexCount - 1));
    }

    [Fact]
    public void Seen_from_anywhere_or_along_a_way_the_triangles_follow_suit()
    {
        var cube = MeshBuilder.Build(MeshShape.Cube, 1);
        var b = new BatchVertices();
        b.SeenFrom(new Vector3(0, 0, 5));
        b.SeenFromAnywhere();
        b.Add(cube, Matrix4x4.Identity, 255, 255, 255, 255);
        Assert.Equal(cube.Indices.Length, b.IndexCount);
        b.Clear();
        // Looking down towards -x, -y and -z alike, with no perspective: the three faces towards +x, +y
        // and +z turn to the view, wherever they stand.
        b.SeenAlong(new Vector3(-0.3f, -0.4f, -1f));
        b.Add(cube, Matrix4x4.CreateTranslation(40, 0, 0), 255, 255, 255, 255);
        Assert.Equal(18, b.IndexCount);
        for (int i = 0; i < 18; i += 3)
        {
            var corners = b.Indices[i..(i + 3)].Select(ix => new Vector3(b.Positions[ix * 3] - 40, b.Positions[ix * 3 + 1], b.Positions[ix * 3 + 2])).ToArray();
            Assert.True(corners.All(p => p.X == 0.5f) || corners.All(p => p.Y == 0.5f) || corners.All(p => p.Z == 0.5f), $"triangle {i / 3} lies on a face turned away");
        }
        // Seen along no way at all, nothing is left out.
        b.Clear();
        b.SeenAlong(Vector3.Zero);
        b.Add(cube, Matrix4x4.Identity, 255, 255, 255, 255);
        Assert.Equal(cube.Indices.Length, b.IndexCount);
    }

    /// <summary>
    /// Seen in a view, a triangle that faces the eye is left out only when all of it lies beyond one
    /// side of the picture (nothing of it can show), and always when it lies clearly beyond one. Told
    /// apart the way GL does it, in clip space, for shapes scattered in and around the picture.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Seen_in_a_view_triangles_wholly_beyond_the_pictures_sides_are_left_out(bool orthographic)
    {
        var view = View3D.Of(new Vector3(0.5f, 2, -1), Quaternion.CreateFromYawPitchRoll(0.3f, 0.5f, 0.05f), 60, 540f / 960f, 0.1f, 100, orthographic, 5);
        var toClip = Matrix4x4.Transpose(view.Projection * view.View);
        var ahead = Vector3.Normalize(Vector3.Cross(view.Up, view.Right));
        var sphere = MeshBuilder.Build(MeshShape.Sphere, 12);
        var rng = new Random(11);
        int dropped = 0, keptAcrossAnEdge = 0;
        for (int s = 0; s < 150; s++)
        {
            // Ahead of the eye and around the picture, some of it behind the eye, from far past its sides to well inside.
            var centre = view.Eye + ahead * (-2 + 14 * rng.NextSingle()) + view.Right * (rng.NextSingle() - 0.5f) * 22 + view.Up * (rng.NextSingle() - 0.5f) * 30;
            var model = Matrix4x4.CreateScale(0.5f + 2 * rng.NextSingle()) * Matrix4x4.CreateTranslation(centre);
            var facing = new BatchVertices();
            if (orthographic) facing.SeenAlong(view.Forward); else facing.SeenFrom(view.Eye);
            facing.Add(sphere, model, 255, 255, 255, 255);
            var inView = new BatchVertices();
            inView.SeenIn(view);
            inView.Add(sphere, model, 255, 255, 255, 255);

            var kept = Triangles(inView.Indices, inView.IndexCount);
            foreach (var t in Triangles(facing.Indices, facing.IndexCount))
            {
                var corners = new[] { t.Item1, t.Item2, t.Item3 }.Select(v => Vector4.Transform(new Vector4(facing.Positions[v * 3], facing.Positions[v * 3 + 1], facing.Positions[v * 3 + 2], 1), toClip)).ToArray();
                // GL's picture: -w ≤ x ≤ w and -w ≤ y ≤ w; a triangle wholly past one of these shows nothing.
                bool Past(Func<Vector4, float> side, float slack) => corners.All(c => side(c) > slack * MathF.Abs(c.W));
                var sides = new Func<Vector4, float>[] { c => c.X - c.W, c => -c.X - c.W, c => c.Y - c.W, c => -c.Y - c.W };
                bool past = sides.Any(side => Past(side, 0)), clearlyPast = sides.Any(side => Past(side, 0.05f));
                if (!kept.Contains(t))
                {
                    Assert.True(past, $"a triangle at {string.Join(", ", corners)} was left out, but part of it shows");
                    dropped++;
                }
                else
                {
                    Assert.False(clearlyPast, $"a triangle at {string.Join(", ", corners)} lies clearly beyond a side, yet went in");
                    if (corners.Any(c => c.W > 0 && MathF.Abs(c.X) <= c.W && MathF.Abs(c.Y) <= c.W) && corners.Any(c => MathF.Abs(c.X) > c.W || MathF.Abs(c.Y) > c.W)) keptAcrossAnEdge++;
                }
            }
            Assert.True(kept.IsSubsetOf(Triangles(facing.Indices, facing.IndexCount)), "only triangles facing the eye go in");
        }
        Assert.True(dropped > 500 && keptAcrossAnEdge > 20, $"{dropped} left out, {keptAcrossAnEdge} kept across an edge: the scatter should give many of each");
    }

    static HashSet<(int, int, int)> Triangles(ushort[] indices, int count)
    {
        var set = new HashSet<(int, int, int)>();
        for (int i = 0; i < count; i += 3) set.Add((indices[i], indices[i + 1], indices[i + 2]));
        return set;
    }

    static bool CounterClockwise(BatchVertices b, (int A, int B, int C) t, Matrix4x4 screen)
    {
        Vector2 On(int v)
        {
            var clip = Vector4.Transform(new Vector4(b.Positions[v * 3], b.Positions[v * 3 + 1], b.Positions[v * 3 + 2], 1), screen);
            Assert.True(clip.W > 0, "every corner lies in front of the eye");
            return new Vector2(clip.X / clip.W, clip.Y / clip.W);
        }
        Vector2 a = On(t.A), e1 = On(t.B) - a, e2 = On(t.C) - a;
        return e1.X * e2.Y - e1.Y * e2.X > 0;
    }
}
