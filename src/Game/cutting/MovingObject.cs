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

/// <summary>Spawned objects remove themselves 7 seconds after they first run.</summary>
public class DestroySpawnedObject : Component
{
    public const float Lifetime = 7f;

    protected override void Start() => Destroy(gameObject, Lifetime);
}
