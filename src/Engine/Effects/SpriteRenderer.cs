using System.Numerics;

namespace Verdanto.Engine;

/// <summary>Draws a picture in the world, facing the camera when it is a billboard.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.white;
    /// <summary>Width and height in world units before the object's scale.</summary>
    public Vector2 size = Vector2.One;
    public bool billboard = true;
    public bool flipX;
}
