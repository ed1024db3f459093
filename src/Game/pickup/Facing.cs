using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>Turning helpers for the cook: the way a direction faces, and a capped turn between two facings.</summary>
public static class Facing
{
    /// <summary>The rotation whose forward axis points along <paramref name="direction"/> with the world up; identity for a zero direction.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var d = Vector3.Normalize(direction);
        float yaw = MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;
        float pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * MathEx.Rad2Deg;
        return MathEx.Euler(pitch, yaw, 0);
    }

    /// <summary>Degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * MathEx.Rad2Deg;
    }

    /// <summary><paramref name="from"/> turned towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }
}
