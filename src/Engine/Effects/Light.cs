using System.Numerics;

namespace Verdanto.Engine;

/// <summary>The directional light of a stage, with the ambient fill.</summary>
public sealed class Light : Component
{
    public Color color = Color.white;
    public float intensity = 1f;
    public Color ambient = new(0.45f, 0.45f, 0.5f);
}
