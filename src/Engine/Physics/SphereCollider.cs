/*
 * Builds the world sphere, scaling the radius by the largest absolute axis scale: a scale of (1,
 * -3, 2) triples it.
 */
using System.Numerics;

namespace Verdanto.Engine;

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override Shape WorldShape()
    {
        var s = transform.lossyScale;
        float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return Shape.Sphere(transform.TransformPoint(center), radius * k);
    }
}
