using System.Numerics;

namespace Verdanto.Engine;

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
