using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>A test mover for the keyboard or a gamepad: the named axes push the body and turn it towards the way it goes.</summary>
public class RigidbodyTesting : Component
{
    public float moveSpeed = 0.25f;
    public float rotationRate = 15f;
    Rigidbody? body;
    Vector3 moveInput;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void Update() =>
        moveInput = new Vector3(Input.GetAxis("Horizontal"), 0, Input.GetAxis("Vertical"));

    protected override void FixedUpdate()
    {
        if (body is null) return;
        var t = body.transform;
        t.position = body.position + moveInput * moveSpeed;
        if (moveInput.LengthSquared() > 0)
            t.rotation = Quaternion.Lerp(t.rotation, Facing.LookRotation(moveInput), MathF.Min(1f, Time.deltaTime * rotationRate));
    }
}
