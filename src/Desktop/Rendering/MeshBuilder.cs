using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Triangles of one unit shape, ready for raylib: each distinct corner (position and normal) once,
/// already mirrored into its space, and three indices per triangle. A software rasteriser shades
/// each vertex once however many triangles share it.
/// </summary>
public sealed class MeshGeometry
{
    public required float[] Positions { get; init; }
    public required float[] Normals { get; init; }
    public required ushort[] Indices { get; init; }
    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Corner k (0 to 2) of triangle t.</summary>
    public (Vector3 position, Vector3 normal) Corner(int t, int k)
    {
        int i = Indices[t * 3 + k] * 3;
        return (new Vector3(Positions[i], Positions[i + 1], Positions[i + 2]), new Vector3(Normals[i], Normals[i + 1], Normals[i + 2]));
    }
}

/// <summary>
/// Builds the low-poly unit shapes in the kitchen's own coordinates (1 unit across, centred on the
/// origin unless noted) and hands them over mirrored into raylib's space, each triangle wound
/// counter-clockwise as seen from the side its normal points to.
/// Cylinder, cone: y from -0.5 to 0.5. Hemisphere: flat face at y = 0, dome up to 0.5.
/// Capsule: 1 across and 2 tall. Plane: 1x1 at y = 0 facing up. Torus: lying flat, 1 across.
/// Wedge: a ramp rising from the front-bottom edge (z = -0.5) to the back-top edge (z = +0.5).
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> pos = new();
    readonly List<Vector3> nrm = new();

    /// <summary>The shape cut as <paramref name="cut"/> says: a split twenty-sided sphere, or the shape at its segments.</summary>
    public static MeshGeometry Build(MeshShape shape, Tessellation cut)
    {
        if (!cut.Geodesic) return Build(shape, cut.Segments);
        if (shape != MeshShape.Sphere) throw new ArgumentException($"only a sphere is cut as a split twenty-sided one, not a {shape}", nameof(cut));
        var b = new MeshBuilder();
        b.Geodesic(0.5f, Math.Clamp(cut.Frequency, 1, 16));
        return b.ToRaylib();
    }

    public static MeshGeometry Build(MeshShape shape, int segments)
    {
        var b = new MeshBuilder();
        int seg = Math.Clamp(segments, 3, 32);
        switch (shape)
        {
            case MeshShape.Cube: b.Box(Vector3.One * 0.5f); break;
            case MeshShape.Plane: b.Quad(new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), Vector3.UnitY); break;
            case MeshShape.Sphere: b.Sphere(0.5f, seg, Math.Max(4, seg * 2 / 3), -90, 90, Vector3.Zero); break;
            case MeshShape.Hemisphere:
                b.Sphere(0.5f, seg, Math.Max(3, seg / 3), 0, 90, Vector3.Zero);
                b.Disc(0, 0.5f, seg, -1);
                break;
            case MeshShape.Cylinder:
                b.Tube(-0.5f, 0.5f, 0.5f, 0.5f, seg);
                b.Disc(0.5f, 0.5f, seg, 1);
                b.Disc(-0.5f, 0.5f, seg, -1);
                break;
            case MeshShape.Cone:
                b.Tube(-0.5f, 0.5f, 0.5f, 0f, seg);
                b.Disc(-0.5f, 0.5f, seg, -1);
                break;
            case MeshShape.Capsule:
                b.Tube(-0.5f, 0.5f, 0.5f, 0.5f, seg);
                b.Sphere(0.5f, seg, Math.Max(3, seg / 3), 0, 90, new Vector3(0, 0.5f, 0));
                b.Sphere(0.5f, seg, Math.Max(3, seg / 3), -90, 0, new Vector3(0, -0.5f, 0));
                break;
            case MeshShape.Torus: b.Torus(0.35f, 0.15f, seg, 8); break;
            case MeshShape.RoundedCube: b.RoundedBox(0.15f, Math.Clamp(segments, 1, 6)); break;
            case MeshShape.Wedge: b.Wedge(); break;
            case MeshShape.Bowl: b.Bowl(seg, 5); break;
        }
        return b.ToRaylib();
    }

    MeshGeometry ToRaylib()
    {
        var p = new List<float>(pos.Count * 3);
        var n = new List<float>(pos.Count * 3);
        var indices = new List<ushort>(pos.Count);
        var known = new Dictionary<(Vector3, Vector3), ushort>(pos.Count);
        void Corner(Vector3 at, Vector3 normal)
        {
            // Corners that agree in place and normal are one vertex; seams with two normals stay two.
            var key = (Snap(at), Snap(normal));
            if (!known.TryGetValue(key, out var index))
            {
                index = checked((ushort)(p.Count / 3));
                known[key] = index;
                Add(p, at);
                Add(n, normal);
            }
            indices.Add(index);
        }
        for (int t = 0; t + 2 < pos.Count; t += 3)
        {
            Vector3 a = Handedness.Point(pos[t]), b = Handedness.Point(pos[t + 1]), c = Handedness.Point(pos[t + 2]);
            Vector3 na = Handedness.Point(nrm[t]), nb = Handedness.Point(nrm[t + 1]), nc = Handedness.Point(nrm[t + 2]);
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue;
            if (Vector3.Dot(face, na + nb + nc) < 0)
            {
                (b, c) = (c, b);
                (nb, nc) = (nc, nb);
            }
            Corner(a, na); Corner(b, nb); Corner(c, nc);
        }
        return new MeshGeometry { Positions = p.ToArray(), Normals = n.ToArray(), Indices = indices.ToArray() };
    }

    /// <summary>Rounded to a millionth, so the same corner computed along two paths is known as one (adding 0 makes -0 into 0).</summary>
    static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X, 6) + 0f, MathF.Round(v.Y, 6) + 0f, MathF.Round(v.Z, 6) + 0f);

    static void Add(List<float> l, Vector3 v) { l.Add(v.X); l.Add(v.Y); l.Add(v.Z); }

    void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        pos.Add(a); pos.Add(b); pos.Add(c);
        nrm.Add(na); nrm.Add(nb); nrm.Add(nc);
    }

    void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 n) => Tri(a, b, c, n, n, n);

    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
    {
        Tri(a, b, c, n);
        Tri(a, c, d, n);
    }

    void Box(Vector3 h)
    {
        for (int axis = 0; axis < 3; axis++)
            for (int s = -1; s <= 1; s += 2)
            {
                var n = Axis(axis) * s;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var c = n * Comp(h, axis);
                var du = u * Comp(h, (axis + 1) % 3);
                var dv = v * Comp(h, (axis + 2) % 3);
                Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
            }
    }

    static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
    static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    static Vector3 Polar(float r, float angle, float y) => new(r * MathF.Cos(angle), y, r * MathF.Sin(angle));

    /// <summary>A band of a sphere between two latitudes (degrees), smooth normals.</summary>
    void Sphere(float r, int slices, int stacks, float fromLat, float toLat, Vector3 centre)
    {
        for (int i = 0; i < stacks; i++)
        {
            float la0 = (fromLat + (toLat - fromLat) * i / stacks) * MathEx.Deg2Rad;
            float la1 = (fromLat + (toLat - fromLat) * (i + 1) / stacks) * MathEx.Deg2Rad;
            for (int j = 0; j < slices; j++)
            {
                float lo0 = MathF.Tau * j / slices, lo1 = MathF.Tau * (j + 1) / slices;
                var n00 = Polar(MathF.Cos(la0), lo0, MathF.Sin(la0));
                var n01 = Polar(MathF.Cos(la0), lo1, MathF.Sin(la0));
                var n10 = Polar(MathF.Cos(la1), lo0, MathF.Sin(la1));
                var n11 = Polar(MathF.Cos(la1), lo1, MathF.Sin(la1));
                Tri(centre + n00 * r, centre + n01 * r, centre + n11 * r, n00, n01, n11);
                Tri(centre + n00 * r, centre + n11 * r, centre + n10 * r, n00, n11, n10);
            }
        }
    }

    /// <summary>
    /// A sphere of radius r from the twenty-sided solid, each face split into frequency² triangles
    /// whose corners are pushed out onto the sphere. A corner on an edge two faces share is worked
    /// out the same way from both (the same weights on the same two corners), so they meet exactly.
    /// </summary>
    void Geodesic(float r, int frequency)
    {
        float phi = (1 + MathF.Sqrt(5)) / 2;
        var corners = new List<Vector3>(12);
        for (int a = -1; a <= 1; a += 2)
            for (int b = -1; b <= 1; b += 2)
            {
                corners.Add(new Vector3(0, a, b * phi));
                corners.Add(new Vector3(a, b * phi, 0));
                corners.Add(new Vector3(b * phi, 0, a));
            }
        // The faces are the threes of corners each an edge (2 long) from the others.
        static bool Edge(Vector3 u, Vector3 v) => MathF.Abs(Vector3.DistanceSquared(u, v) - 4) < 1e-3f;
        for (int i = 0; i < corners.Count; i++)
            for (int j = i + 1; j < corners.Count; j++)
            {
                if (!Edge(corners[i], corners[j])) continue;
                for (int k = j + 1; k < corners.Count; k++)
                    if (Edge(corners[i], corners[k]) && Edge(corners[j], corners[k])) SplitFace(corners[i], corners[j], corners[k], r, frequency);
            }
    }

    void SplitFace(Vector3 a, Vector3 b, Vector3 c, float r, int f)
    {
        Vector3 At(int i, int j) => Vector3.Normalize(a * ((float)(f - i - j) / f) + b * ((float)i / f) + c * ((float)j / f));
        for (int i = 0; i < f; i++)
            for (int j = 0; i + j < f; j++)
            {
                Vector3 p = At(i, j), q = At(i + 1, j), s = At(i, j + 1);
                Tri(p * r, q * r, s * r, p, q, s);
                if (i + j + 1 < f)
                {
                    var t = At(i + 1, j + 1);
                    Tri(q * r, t * r, s * r, q, t, s);
                }
            }
    }

    /// <summary>The side of a cylinder or cone from y0 (radius r0) to y1 (radius r1).</summary>
    void Tube(float y0, float y1, float r0, float r1, int slices)
    {
        float slope = (r0 - r1) / (y1 - y0);
        for (int j = 0; j < slices; j++)
        {
            float a0 = MathF.Tau * j / slices, a1 = MathF.Tau * (j + 1) / slices;
            var n0 = Vector3.Normalize(Polar(1, a0, slope));
            var n1 = Vector3.Normalize(Polar(1, a1, slope));
            var nMid = Vector3.Normalize(Polar(1, (a0 + a1) / 2, slope));
            if (r1 > 0)
            {
                Tri(Polar(r0, a0, y0), Polar(r0, a1, y0), Polar(r1, a1, y1), n0, n1, n1);
                Tri(Polar(r0, a0, y0), Polar(r1, a1, y1), Polar(r1, a0, y1), n0, n1, n0);
            }
            else Tri(Polar(r0, a0, y0), Polar(r0, a1, y0), new Vector3(0, y1, 0), n0, n1, nMid);
        }
    }

    /// <summary>
    /// An open bowl: a half-ellipsoid outside from the bottom (y = -0.5) to the rim (y = 0.5), a
    /// smaller one inside facing in, and a flat rim between them, so its hollow shows from above.
    /// </summary>
    void Bowl(int slices, int stacks)
    {
        const float outer = 0.5f, inner = Engine.Mesh.BowlInnerRadius, rim = 0.5f;
        Shell(outer, 1.0f, rim, slices, stacks, 1);
        Shell(inner, Engine.Mesh.BowlInnerDepth, rim, slices, stacks, -1);
        for (int j = 0; j < slices; j++)
        {
            float a0 = MathF.Tau * j / slices, a1 = MathF.Tau * (j + 1) / slices;
            Quad(Polar(inner, a0, rim), Polar(outer, a0, rim), Polar(outer, a1, rim), Polar(inner, a1, rim), Vector3.UnitY);
        }
    }

    /// <summary>The lower half of an ellipsoid of radius r and depth d hanging from y = top; facing -1 turns its normals inwards.</summary>
    void Shell(float r, float d, float top, int slices, int stacks, int facing)
    {
        for (int i = 0; i < stacks; i++)
        {
            float t0 = (-90 + 90f * i / stacks) * MathEx.Deg2Rad, t1 = (-90 + 90f * (i + 1) / stacks) * MathEx.Deg2Rad;
            for (int j = 0; j < slices; j++)
            {
                float a0 = MathF.Tau * j / slices, a1 = MathF.Tau * (j + 1) / slices;
                Vector3 P(float t, float a) => Polar(r * MathF.Cos(t), a, top + d * MathF.Sin(t));
                Vector3 N(float t, float a) => Vector3.Normalize(Polar(d * MathF.Cos(t), a, r * MathF.Sin(t))) * facing;
                Tri(P(t0, a0), P(t0, a1), P(t1, a1), N(t0, a0), N(t0, a1), N(t1, a1));
                Tri(P(t0, a0), P(t1, a1), P(t1, a0), N(t0, a0), N(t1, a1), N(t1, a0));
            }
        }
    }

    void Disc(float y, float r, int slices, int facing)
    {
        var n = new Vector3(0, facing, 0);
        var c = new Vector3(0, y, 0);
        for (int j = 0; j < slices; j++)
            Tri(c, Polar(r, MathF.Tau * j / slices, y), Polar(r, MathF.Tau * (j + 1) / slices, y), n);
    }

    void Torus(float major, float minor, int around, int tube)
    {
        for (int i = 0; i < around; i++)
        {
            float u0 = MathF.Tau * i / around, u1 = MathF.Tau * (i + 1) / around;
            for (int j = 0; j < tube; j++)
            {
                float v0 = MathF.Tau * j / tube, v1 = MathF.Tau * (j + 1) / tube;
                Vector3 P(float u, float v) => Polar(major + minor * MathF.Cos(v), u, minor * MathF.Sin(v));
                Vector3 N(float u, float v) => Polar(MathF.Cos(v), u, MathF.Sin(v));
                Tri(P(u0, v0), P(u1, v0), P(u1, v1), N(u0, v0), N(u1, v0), N(u1, v1));
                Tri(P(u0, v0), P(u1, v1), P(u0, v1), N(u0, v0), N(u1, v1), N(u0, v1));
            }
        }
    }

    /// <summary>
    /// A unit cube with edges rounded to radius r, each quarter-round cut in 2 × steps: flat faces,
    /// each edge a strip of the quarter-round, and each corner an eighth of a sphere cut as a
    /// triangle of rows, as fine as the edges it meets. Every corner is worked out by one rule from
    /// the eighth it lies in and its place there, so the pieces meet exactly where they join.
    /// </summary>
    void RoundedBox(float r, int steps)
    {
        const float h = 0.5f;
        float a = h - r;
        int n = 2 * steps;
        // Corner (i, j, k) of an eighth, i + j + k = n: its normal leans towards each axis by the sine
        // of that share of a quarter turn, so along an edge of the eighth the turn is cut evenly.
        (Vector3 p, Vector3 normal) At(int sx, int sy, int sz, int i, int j, int k)
        {
            float S(int m) => MathF.Sin(MathF.PI / 2 * m / n);
            var dir = Vector3.Normalize(new Vector3(sx * S(i), sy * S(j), sz * S(k)));
            return (new Vector3(sx * a, sy * a, sz * a) + dir * r, dir);
        }
        void Tri3((Vector3 p, Vector3 n) u, (Vector3 p, Vector3 n) v, (Vector3 p, Vector3 n) w) => Tri(u.p, v.p, w.p, u.n, v.n, w.n);
        void Quad4((Vector3 p, Vector3 n) u, (Vector3 p, Vector3 n) v, (Vector3 p, Vector3 n) w, (Vector3 p, Vector3 n) x)
        {
            Tri3(u, v, w);
            Tri3(u, w, x);
        }

        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    // The corner's eighth of a sphere.
                    for (int i = 0; i < n; i++)
                        for (int j = 0; i + j < n; j++)
                        {
                            Tri3(At(sx, sy, sz, i, j, n - i - j), At(sx, sy, sz, i + 1, j, n - i - j - 1), At(sx, sy, sz, i, j + 1, n - i - j - 1));
                            if (i + j + 1 < n)
                                Tri3(At(sx, sy, sz, i + 1, j, n - i - j - 1), At(sx, sy, sz, i + 1, j + 1, n - i - j - 2), At(sx, sy, sz, i, j + 1, n - i - j - 1));
                        }
                    // The three edges leaving this corner towards the one across each axis (each edge once, from its negative end).
                    for (int m = 0; m < n; m++)
                    {
                        if (sz < 0) Quad4(At(sx, sy, -1, n - m, m, 0), At(sx, sy, -1, n - m - 1, m + 1, 0), At(sx, sy, 1, n - m - 1, m + 1, 0), At(sx, sy, 1, n - m, m, 0));
                        if (sy < 0) Quad4(At(sx, -1, sz, n - m, 0, m), At(sx, -1, sz, n - m - 1, 0, m + 1), At(sx, 1, sz, n - m - 1, 0, m + 1), At(sx, 1, sz, n - m, 0, m));
                        if (sx < 0) Quad4(At(-1, sy, sz, 0, n - m, m), At(-1, sy, sz, 0, n - m - 1, m + 1), At(1, sy, sz, 0, n - m - 1, m + 1), At(1, sy, sz, 0, n - m, m));
                    }
                }
        // The six flat faces between the corners' flat points.
        for (int s = -1; s <= 1; s += 2)
        {
            Quad4(At(s, -1, -1, n, 0, 0), At(s, 1, -1, n, 0, 0), At(s, 1, 1, n, 0, 0), At(s, -1, 1, n, 0, 0));
            Quad4(At(-1, s, -1, 0, n, 0), At(1, s, -1, 0, n, 0), At(1, s, 1, 0, n, 0), At(-1, s, 1, 0, n, 0));
            Quad4(At(-1, -1, s, 0, 0, n), At(1, -1, s, 0, 0, n), At(1, 1, s, 0, 0, n), At(-1, 1, s, 0, 0, n));
        }
    }

    void Wedge()
    {
        const float h = 0.5f;
        Vector3 fl = new(-h, -h, -h), fr = new(h, -h, -h), bl = new(-h, -h, h), br = new(h, -h, h);
        Vector3 tl = new(-h, h, h), tr = new(h, h, h);
        Quad(fl, fr, br, bl, -Vector3.UnitY);
        Quad(bl, br, tr, tl, Vector3.UnitZ);
        Quad(fl, tl, tr, fr, Vector3.Normalize(new Vector3(0, 1, -1)));
        Tri(fl, bl, tl, -Vector3.UnitX);
        Tri(fr, br, tr, Vector3.UnitX);
    }
}
