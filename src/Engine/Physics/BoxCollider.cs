/*
 * Builds the world box for a local size, taking absolute scaled values so a mirrored object still
 * gets non-negative half extents.
 */
using System.Numerics;

namespace Verdanto.Engine;

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override Shape WorldShape()
    {
        var t = transform;
        var s = t.lossyScale;
        var rot = t.rotation;
        return Shape.Box(t.TransformPoint(center), rot, new Vector3(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y), MathF.Abs(size.Z * s.Z)) * 0.5f);
    }
}
