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
        if (id == 0) id = ++Engine.Current.Counters.colliderIds;
        World.Current.Physics.Register(this);
    }

    protected internal override void OnDisable() => World.Current.Physics.Unregister(this);

    protected internal override void OnCopied() => id = 0;

    /// <summary>The world-space shape of this collider now.</summary>
    internal abstract Shape WorldShape();

    /// <summary>World-space bounds (min, max).</summary>
    public (Vector3 min, Vector3 max) bounds => WorldShape().Bounds();
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override Shape WorldShape()
    {
        var t = transform;
        var s = t.lossyScale;
        var rot = t.rotation;
        return Shape.Box(t.TransformPoint(center), rot, new Vector3(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y), MathF.Abs(size.Z * s.Z)) * 0.5f);
    }
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override Shape WorldShape()
    {
        var s = transform.lossyScale;
        float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return Shape.Sphere(transform.TransformPoint(center), radius * k);
    }
}

/// <summary>A capsule along one local axis (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    internal override Shape WorldShape()
    {
        var s = transform.lossyScale;
        var axis = direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        float along = direction switch { 0 => MathF.Abs(s.X), 2 => MathF.Abs(s.Z), _ => MathF.Abs(s.Y) };
        float across = direction switch
        {
            0 => MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)),
            2 => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)),
            _ => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)),
        };
        float r = radius * across;
        float half = MathF.Max(0, height * along / 2 - r);
        var c = transform.TransformPoint(center);
        var d = Vector3.Transform(axis, transform.rotation) * half;
        return Shape.Capsule(c - d, c + d, r);
    }
}

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>
/// Moves an object by physics: gravity and forces for a dynamic body; moves asked within a
/// physics step for a kinematic one. Dynamic bodies come to rest on solid colliders.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic;
    public bool useGravity = true;
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public Vector3 velocity;
    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity;
    public bool freezeRotation;
    internal Vector3? movePosition;
    internal bool grounded;

    public bool isGrounded => grounded;

    protected internal override void OnEnable() => World.Current.Physics.Register(this);
    protected internal override void OnDisable() => World.Current.Physics.Unregister(this);

    public Vector3 position => transform.position;

    /// <summary>Moves a body to a position at the next physics step.</summary>
    public void MovePosition(Vector3 p) => movePosition = p;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        velocity += mode switch
        {
            ForceMode.Force => force / MathF.Max(mass, 1e-4f) * Time.fixedDeltaTime,
            ForceMode.Acceleration => force * Time.fixedDeltaTime,
            ForceMode.Impulse => force / MathF.Max(mass, 1e-4f),
            _ => force,
        };
        grounded = false;
    }

    /// <summary>A force at a world point: pushes the body and sets it turning.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        AddForce(force, mode);
        if (freezeRotation) return;
        var arm = worldPoint - transform.position;
        var torque = Vector3.Cross(arm, force);
        // A solid unit body: inertia ~ mass / 6 per axis.
        float inertia = MathF.Max(mass, 1e-4f) / 6f;
        float k = mode is ForceMode.Force ? Time.fixedDeltaTime : 1f;
        angularVelocity += torque / inertia * k;
    }
}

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
