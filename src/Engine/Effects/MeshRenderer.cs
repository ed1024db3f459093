using System.Numerics;

namespace Verdanto.Engine;

/// <summary>Draws a mesh at the object's transform in a flat-shaded, lit colour.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    public Color color = Color.white;
    /// <summary>Unlit meshes ignore the light (glows, screens).</summary>
    public bool unlit;
}
