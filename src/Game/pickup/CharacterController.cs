using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// A simpler cook mover: a fixed step per frame along each deflected axis (stick up towards
/// +z, right towards +x) and a quarter-turn facing; the walk stops when the finger lifts.
/// </summary>
public class CharacterController : Component
{
    public VirtualJoystick? joystick;
    public GameObject? Character;
    public Animator? Animator;
    public Rigidbody? Rigidbody;
    public float Speed = 0.05f;

    protected override void Update()
    {
        if (joystick is null || Character is null) return;
        var t = Character.transform;
        if (joystick.Vertical > 0) Step(t, new Vector3(0, 0, Speed), 0, false);
        if (joystick.Vertical < 0) Step(t, new Vector3(0, 0, -Speed), 180, false);
        if (joystick.Horizontal > 0) Step(t, new Vector3(Speed, 0, 0), 90, true);
        if (joystick.Horizontal < 0) Step(t, new Vector3(-Speed, 0, 0), -90, true);
        if (Input.GetMouseButtonUp(0)) Animator?.SetBool("walk", false);
    }

    void Step(Transform t, Vector3 by, float yaw, bool moveBody)
    {
        var next = t.position + by;
        t.position = next;
        if (moveBody) Rigidbody?.MovePosition(next);
        t.eulerAngles = new Vector3(0, yaw, 0);
        Animator?.SetBool("walk", true);
    }
}
