/*
 * Turns a local radius and height into a world capsule: height follows the scale along its axis,
 * radius the larger scale across it.
 */
using System.Numerics;

namespace Verdanto.Engine;

/// <summary>A capsule along one local axis (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    internal override Shape WorldShape()
    {
        var s = transform.lossyScale;
        var axis = direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        float along = direction switch { 0 => MathF.Abs(s.X), 2 => MathF.Abs(s.Z), _ => MathF.Abs(s.Y) };
        float across = direction switch
        {
            0 => MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)),
            2 => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)),
            _ => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)),
        };
        float r = radius * across;
        // Height includes the round caps, so the radius comes off each end: height 2 and radius
        // 0.5 leave 0.5. A short capsule clamps to zero and becomes a sphere.
        float half = MathF.Max(0, height * along / 2 - r);
        var c = transform.TransformPoint(center);
        var d = Vector3.Transform(axis, transform.rotation) * half;
        return Shape.Capsule(c - d, c + d, r);
    }
}
