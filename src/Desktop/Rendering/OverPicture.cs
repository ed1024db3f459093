using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Desktop.Rendering;

/// <summary>A mesh drawn over the stage picture, as it stood: over the same picture, the same one makes the same pixels.</summary>
public readonly record struct OverMesh(MeshRenderer Renderer, Matrix4x4 Model, uint Color, object Geometry, bool Unlit);

/// <summary>
/// What a frame draws over the stage picture, in the order it is drawn: the meshes not in the
/// picture (each with the part of the window it covers), then the stage's quads shape by shape (sprites, world
/// canvases and text, particles). Kept for the frame the window holds, so the next one can tell the
/// rows where its stage differs (see <see cref="FrameDamage.Stage"/>). Allocates nothing once grown.
/// </summary>
public sealed class OverPicture
{
    OverMesh[] meshes = new OverMesh[64];
    ScreenArea[] areas = new ScreenArea[64];

    /// <summary>Meshes held.</summary>
    public int MeshCount { get; private set; }

    /// <summary>The stage's quads, shape by shape, each with the matrix it was sent under.</summary>
    public InterfaceShapes Quads { get; } = new();

    public void Clear()
    {
        MeshCount = 0;
        Quads.Clear();
    }

    public void AddMesh(in OverMesh mesh, ScreenArea covers)
    {
        if (MeshCount == meshes.Length)
        {
            Array.Resize(ref meshes, meshes.Length * 2);
            Array.Resize(ref areas, meshes.Length);
        }
        meshes[MeshCount] = mesh;
        areas[MeshCount++] = covers;
    }

    public bool SameMesh(int i, OverPicture other, int j) => meshes[i] == other.meshes[j];

    /// <summary>The part of the window mesh i covers.</summary>
    public ScreenArea MeshArea(int i) => areas[i];
}
