/*
 * Holds a collider's volume in world space and answers three questions: its axis-aligned bounds,
 * whether two volumes overlap, and how far along a ray one is hit. A sphere or capsule is a core,
 * a point or segment, thickened by a radius; a box is a solid core with radius zero, so most
 * pairings reduce to core distance against summed radii. Overlap rejects by bounds first, then
 * picks a test by the pair of kinds, with two boxes going to a separating axis test. Values are
 * immutable and built through the factory methods.
 */
using System.Numerics;

namespace Verdanto.Engine;

enum ShapeKind { Sphere, Box, Capsule }

/// <summary>A collider's volume in world space: sphere, oriented box or capsule.</summary>
readonly struct Shape
{
    public readonly ShapeKind kind;
    /// <summary>
    /// For a capsule a and b are the ends of the segment; otherwise both hold the centre. Only a
    /// box has a non-zero half.
    /// </summary>
    public readonly Vector3 a, b, half;
    public readonly Quaternion rot;
    public readonly float r;

    Shape(ShapeKind kind, Vector3 a, Vector3 b, Vector3 half, Quaternion rot, float r)
    {
        this.kind = kind; this.a = a; this.b = b; this.half = half; this.rot = rot; this.r = r;
    }

    public static Shape Sphere(Vector3 c, float r) => new(ShapeKind.Sphere, c, c, Vector3.Zero, Quaternion.Identity, r);
    public static Shape Box(Vector3 c, Quaternion rot, Vector3 half) => new(ShapeKind.Box, c, c, half, rot, 0);
    public static Shape Capsule(Vector3 p, Vector3 q, float r) => new(ShapeKind.Capsule, p, q, Vector3.Zero, Quaternion.Identity, r);

    public (Vector3 min, Vector3 max) Bounds()
    {
        switch (kind)
        {
            case ShapeKind.Sphere: return (a - new Vector3(r), a + new Vector3(r));
            case ShapeKind.Capsule: return (Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
            default:
            {
                var m = Matrix4x4.CreateFromQuaternion(rot);
                // Each extent sums how far the three rotated half axes reach along one world axis.
                // Half extents of 1 turned 45 degrees about Z reach 0.707 + 0.707 = 1.414 in X and
                // Y, and 1 in Z.
                var ext = new Vector3(
                    MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                    MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                    MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
                return (a - ext, a + ext);
            }
        }
    }

    /// <summary>The point of the solid box nearest to p.</summary>
    Vector3 BoxClosest(Vector3 p)
    {
        var inv = Quaternion.Inverse(rot);
        var local = Vector3.Transform(p - a, inv);
        // Clamping in the box's own frame leaves an inside point where it was, so CoreDistance is
        // then zero apart from rounding.
        local = Vector3.Clamp(local, -half, half);
        return a + Vector3.Transform(local, rot);
    }

    static Vector3 SegmentClosest(Vector3 p, Vector3 q, Vector3 x)
    {
        var d = q - p;
        float len2 = d.LengthSquared();
        // A segment of almost no length counts as a point, which avoids dividing by zero.
        if (len2 < 1e-12f) return p;
        float t = Math.Clamp(Vector3.Dot(x - p, d) / len2, 0f, 1f);
        return p + d * t;
    }

    /// <summary>Distance from a point to the shape's core (centre, segment or solid box).</summary>
    float CoreDistance(Vector3 x) => kind switch
    {
        ShapeKind.Sphere => Vector3.Distance(x, a),
        ShapeKind.Capsule => Vector3.Distance(x, SegmentClosest(a, b, x)),
        _ => Vector3.Distance(x, BoxClosest(x)),
    };

    public static bool Overlap(in Shape x, in Shape y)
    {
        var (xmin, xmax) = x.Bounds();
        var (ymin, ymax) = y.Bounds();
        // The comparisons are strict, so bounds that just touch go on to the exact test.
        if (xmin.X > ymax.X || ymin.X > xmax.X || xmin.Y > ymax.Y || ymin.Y > xmax.Y || xmin.Z > ymax.Z || ymin.Z > xmax.Z) return false;

        if (x.kind == ShapeKind.Box && y.kind == ShapeKind.Box) return BoxBox(x, y);
        // The order of these cases matters: once box pairs, spheres and capsule pairs have
        // returned, one capsule and one box must remain. A box's r of zero lets the sphere cases
        // cover it without a branch.
        if (x.kind == ShapeKind.Sphere) return y.CoreDistance(x.a) <= x.r + y.r;
        if (y.kind == ShapeKind.Sphere) return x.CoreDistance(y.a) <= x.r + y.r;
        if (x.kind == ShapeKind.Capsule && y.kind == ShapeKind.Capsule) return SegmentSegment(x.a, x.b, y.a, y.b) <= x.r + y.r;
        // Capsule against box: the distance along the segment is convex, so a ternary search finds its least.
        var cap = x.kind == ShapeKind.Capsule ? x : y;
        var box = x.kind == ShapeKind.Box ? x : y;
        // Each pass keeps two thirds of the interval, so 30 passes narrow it to about 0.000005 of
        // the segment.
        float lo = 0, hi = 1;
        for (int i = 0; i < 30; i++)
        {
            float m1 = lo + (hi - lo) / 3, m2 = hi - (hi - lo) / 3;
            if (box.CoreDistance(Vector3.Lerp(cap.a, cap.b, m1)) < box.CoreDistance(Vector3.Lerp(cap.a, cap.b, m2))) hi = m2; else lo = m1;
        }
        return box.CoreDistance(Vector3.Lerp(cap.a, cap.b, (lo + hi) / 2)) <= cap.r;
    }

    /// <summary>
    /// Finds the fractions s and t, each from 0 to 1, of the closest points on two segments and
    /// returns the distance between them. Segments shorter than the threshold are handled as
    /// points, so neither a nor e is a zero divisor.
    /// </summary>
    static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-9f && e <= 1e-9f) return r.Length();
        if (a <= 1e-9f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-9f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float bb = Vector3.Dot(d1, d2), denom = a * e - bb * bb;
                // Parallel segments make denom zero; any s is then a fair start, so 0 is taken and
                // t follows from it.
                s = denom != 0 ? Math.Clamp((bb * f - c * e) / denom, 0, 1) : 0;
                t = (bb * s + f) / e;
                // When t leaves its range it is clamped and s is solved again for that end.
                // Segments (0,0,0)-(2,0,0) and (1,1,0)-(1,3,0) give s 0.5 and t -0.5; t becomes 0,
                // s stays 0.5, and the distance is 1.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((bb - c) / a, 0, 1); }
            }
        }
        return Vector3.Distance(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>
    /// Two boxes are apart exactly when some axis separates them, and 15 candidates suffice: three
    /// face normals of each box and nine cross products of their edges. The first separating axis
    /// ends the search.
    /// </summary>
    static bool BoxBox(in Shape x, in Shape y)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> ay = stackalloc Vector3[3];
        ax[0] = Vector3.Transform(Vector3.UnitX, x.rot); ax[1] = Vector3.Transform(Vector3.UnitY, x.rot); ax[2] = Vector3.Transform(Vector3.UnitZ, x.rot);
        ay[0] = Vector3.Transform(Vector3.UnitX, y.rot); ay[1] = Vector3.Transform(Vector3.UnitY, y.rot); ay[2] = Vector3.Transform(Vector3.UnitZ, y.rot);
        var t = y.a - x.a;
        for (int i = 0; i < 3; i++) if (Separated(ax[i], t, x, y, ax, ay)) return false;
        for (int i = 0; i < 3; i++) if (Separated(ay[i], t, x, y, ax, ay)) return false;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ax[i], ay[j]);
                // Nearly parallel edges give a cross product too short to normalize reliably, and
                // the face normals already cover that case.
                if (axis.LengthSquared() < 1e-8f) continue;
                if (Separated(Vector3.Normalize(axis), t, x, y, ax, ay)) return false;
            }
        return true;
    }

    /// <summary>
    /// Compares the centre distance along the axis with the summed reach of both boxes. The axis
    /// must have unit length for the small tolerance to be a distance; touching boxes count as
    /// overlapping.
    /// </summary>
    static bool Separated(Vector3 axis, Vector3 t, in Shape x, in Shape y, Span<Vector3> ax, Span<Vector3> ay)
    {
        float rx = x.half.X * MathF.Abs(Vector3.Dot(ax[0], axis)) + x.half.Y * MathF.Abs(Vector3.Dot(ax[1], axis)) + x.half.Z * MathF.Abs(Vector3.Dot(ax[2], axis));
        float ry = y.half.X * MathF.Abs(Vector3.Dot(ay[0], axis)) + y.half.Y * MathF.Abs(Vector3.Dot(ay[1], axis)) + y.half.Z * MathF.Abs(Vector3.Dot(ay[2], axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > rx + ry + 1e-6f;
    }

    /// <summary>Distance along the ray to the surface, if it is hit.</summary>
    public bool Raycast(in Ray ray, out float distance)
    {
        distance = 0;
        switch (kind)
        {
            case ShapeKind.Sphere: return RaySphere(ray, a, r, out distance);
            case ShapeKind.Box:
            {
                var inv = Quaternion.Inverse(rot);
                var o = Vector3.Transform(ray.origin - a, inv);
                var d = Vector3.Transform(ray.direction, inv);
                // Intersects the ray with three slabs in the box's frame, where rotation leaves
                // distances unchanged. With half 1, origin X -5 and direction +X, the slab spans 4
                // to 6, giving 4. Starting tmin at 0 makes an inside origin return 0 and rejects a
                // box behind the ray.
                float tmin = 0, tmax = float.PositiveInfinity;
                for (int i = 0; i < 3; i++)
                {
                    float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
                    float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
                    float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
                    // A ray parallel to the slab would divide by zero; it misses if it starts
                    // outside and otherwise sets no limit.
                    if (MathF.Abs(di) < 1e-9f)
                    {
                        if (oi < -hi || oi > hi) return false;
                        continue;
                    }
                    float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
                    if (t1 > t2) (t1, t2) = (t2, t1);
                    tmin = MathF.Max(tmin, t1);
                    tmax = MathF.Min(tmax, t2);
                    if (tmin > tmax) return false;
                }
                distance = tmin;
                return true;
            }
            default:
            {
                // The capsule is tested as nine equal spheres from end to end, an eighth of the
                // segment apart, and the nearest hit wins. On a miss distance is infinity, so read
                // it only after true.
                bool any = false;
                float best = float.PositiveInfinity;
                const int samples = 9;
                for (int i = 0; i < samples; i++)
                {
                    var c = Vector3.Lerp(a, b, i / (float)(samples - 1));
                    if (RaySphere(ray, c, r, out var d) && d < best) { best = d; any = true; }
                }
                distance = best;
                return any;
            }
        }
    }

    /// <summary>
    /// Solves the quadratic for a ray of unit direction. From 5 away, aimed at the centre of a
    /// radius 1 sphere, bb is -5, cc 24 and disc 1, so the distance is 4. An origin inside the
    /// sphere gives 0.
    /// </summary>
    static bool RaySphere(in Ray ray, Vector3 c, float r, out float distance)
    {
        var m = ray.origin - c;
        float bb = Vector3.Dot(m, ray.direction);
        float cc = m.LengthSquared() - r * r;
        distance = 0;
        // Outside the sphere and heading away, so both roots would lie behind the origin.
        if (cc > 0 && bb > 0) return false;
        float disc = bb * bb - cc;
        if (disc < 0) return false;
        distance = MathF.Max(0, -bb - MathF.Sqrt(disc));
        return true;
    }
}
