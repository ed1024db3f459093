using System.Numerics;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// The kitchen is left-handed (x right, y up, z forward, as the designers place things); raylib is
/// right-handed. Everything crosses over by mirroring z. A model matrix becomes M' = Z·M·Z, which
/// keeps its handedness, so meshes keep their winding and the right faces are culled.
/// </summary>
public static class Handedness
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>A row-vector model matrix of the kitchen as a row-vector matrix in raylib's space.</summary>
    public static Matrix4x4 Model(in Matrix4x4 kitchen) => MirrorZ * kitchen * MirrorZ;

    /// <summary>A matrix that takes kitchen points into raylib's world (for flat things such as text and canvases).</summary>
    public static Matrix4x4 ToWorld(in Matrix4x4 kitchen) => kitchen * MirrorZ;

    /// <summary>raylib keeps column-vector matrices; System.Numerics keeps row-vector ones.</summary>
    public static Matrix4x4 ForRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
