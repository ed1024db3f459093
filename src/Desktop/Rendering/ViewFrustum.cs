using System.Numerics;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// What a view sees, for spheres in raylib's world: whether one lies wholly outside the picture's
/// sides or behind the eye, and how big it stands on screen, in pixels of a viewport this tall.
/// </summary>
public readonly struct ViewFrustum
{
    readonly Vector3 eye, right, up, forward;
    readonly bool perspective;
    // Perspective: tangents of the half-angles. Orthographic: half the view's width and height.
    readonly float spanX, spanY, slantX, slantY;
    readonly float pixelsPerUnit;

    public ViewFrustum(in View3D view, int heightPixels)
    {
        eye = view.Eye;
        right = view.Right;
        up = view.Up;
        forward = Vector3.Cross(up, right);
        // The diagonal of either projection scales x and y into the picture's -1..1.
        float sx = view.Projection.M11, sy = view.Projection.M22;
        perspective = view.Projection.M44 == 0;
        spanX = 1 / sx;
        spanY = 1 / sy;
        slantX = MathF.Sqrt(1 + spanX * spanX);
        slantY = MathF.Sqrt(1 + spanY * spanY);
        pixelsPerUnit = sy * heightPixels * 0.5f;
    }

    /// <summary>
    /// The radius on screen, in pixels, of a sphere (a little over, never under), or −1 when none of
    /// it can show. A sphere round the eye counts as endlessly big.
    /// </summary>
    public float RadiusPixels(Vector3 centre, float radius)
    {
        var d = centre - eye;
        float x = Vector3.Dot(d, right), y = Vector3.Dot(d, up), depth = Vector3.Dot(d, forward);
        if (!perspective)
        {
            if (MathF.Abs(x) - spanX > radius || MathF.Abs(y) - spanY > radius) return -1;
            return radius * pixelsPerUnit;
        }
        if (depth < -radius) return -1;
        if ((MathF.Abs(x) - depth * spanX) > radius * slantX || (MathF.Abs(y) - depth * spanY) > radius * slantY) return -1;
        if (depth <= radius) return float.PositiveInfinity;
        // Seen from near, a sphere's outline is where its tangents from the eye touch it, a little
        // wider than its radius at its depth; off the axis its picture stretches outwards, by at most
        // 1/cos² of its angle from the axis.
        float stretch = 1 + (x * x + y * y) / (depth * depth);
        return radius * pixelsPerUnit / MathF.Sqrt(depth * depth - radius * radius) * stretch;
    }

    /// <summary>How far up the picture a point lies, −1 (bottom) to 1 (top); NaN at or behind the eye.</summary>
    public float Rise(Vector3 point) => OnPicture(point).Rise;

    /// <summary>Where on the picture a point lies: across, −1 (left) to 1 (right), and up, −1 (bottom) to 1 (top); NaN at or behind the eye.</summary>
    public (float Across, float Rise) OnPicture(Vector3 point)
    {
        var d = point - eye;
        float x = Vector3.Dot(d, right), y = Vector3.Dot(d, up);
        if (!perspective) return (x / spanX, y / spanY);
        float depth = Vector3.Dot(d, forward);
        return depth <= MinDepth ? (float.NaN, float.NaN) : (x / (depth * spanX), y / (depth * spanY));
    }

    const float MinDepth = 1e-4f;

    /// <summary>The same for a unit shape of this bounding radius carried by a row-vector model matrix.</summary>
    public float RadiusPixels(in Matrix4x4 model, float bound) => RadiusPixels(model.Translation, bound * Reach(model));

    /// <summary>
    /// How far a row-vector model matrix carries a unit length at most, never under: the longest of its
    /// axes when they stand square to each other, a little more when a squashed parent skews them.
    /// </summary>
    public static float Reach(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float xy = MathF.Abs(Vector3.Dot(x, y)), xz = MathF.Abs(Vector3.Dot(x, z)), yz = MathF.Abs(Vector3.Dot(y, z));
        // The largest stretch squared is the top eigenvalue of the axes' dot products; each row's sum bounds it.
        float top = MathF.Max(x.LengthSquared() + xy + xz, MathF.Max(y.LengthSquared() + xy + yz, z.LengthSquared() + xz + yz));
        return MathF.Sqrt(top);
    }
}
