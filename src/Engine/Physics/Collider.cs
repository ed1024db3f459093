using System.Numerics;

namespace Verdanto.Engine;

/// <summary>
/// A solid or trigger volume on an object. Triggers report enter and exit with the other
/// collider (and so its object's tag); solid colliders hold up dynamic bodies. Switched off
/// (disabled) colliders take part in nothing.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public Vector3 center;
    internal int id;

    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    protected internal override void OnEnable()
    {
        if (id == 0) id = ++GameEngine.Current.Counters.colliderIds;
        World.Current.Physics.Register(this);
    }

    protected internal override void OnDisable() => World.Current.Physics.Unregister(this);

    protected internal override void OnCopied() => id = 0;

    /// <summary>The world-space shape of this collider now.</summary>
    internal abstract Shape WorldShape();

    /// <summary>World-space bounds (min, max).</summary>
    public (Vector3 min, Vector3 max) bounds => WorldShape().Bounds();
}

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>What a ray hit.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public float distance;
    public Transform transform => collider.transform;
}

/// <summary>Queries on the physics world.</summary>
public static class Physics
{
    /// <summary>The pull on every dynamic body in the current engine.</summary>
    public static Vector3 gravity
    {
        get => World.Current.Physics.gravity;
        set => World.Current.Physics.gravity = value;
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = true) =>
        World.Current.Physics.Raycast(ray, out hit, maxDistance, hitTriggers);
}
