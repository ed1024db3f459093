using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>Moves its object along the world x axis: the conveyor's motion.</summary>
public class MovingObject : Component
{
    public float Speed;

    protected override void Update()
    {
        transform.position += new Vector3(Speed * Time.deltaTime, 0, 0);
    }
}
