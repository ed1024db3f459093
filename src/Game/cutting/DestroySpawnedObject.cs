using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>Spawned objects remove themselves 7 seconds after they first run.</summary>
public class DestroySpawnedObject : Component
{
    public const float Lifetime = 7f;

    protected override void Start() => Destroy(gameObject, Lifetime);
}
