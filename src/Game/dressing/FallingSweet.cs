using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>A piece dropped from a bottle: it falls and settles on the salad, then rests.</summary>
public class FallingSweet : Component
{
    /// <summary>World height of the salad's top, where the piece comes to rest.</summary>
    public float RestY = 1.7f;
    public float Gravity = 9f;
    float speed;

    protected override void Update()
    {
        speed += Gravity * Time.deltaTime;
        var p = transform.position;
        p.Y -= speed * Time.deltaTime;
        if (p.Y <= RestY)
        {
            p.Y = RestY;
            enabled = false;
        }
        transform.position = p;
    }
}
