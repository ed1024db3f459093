using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// The cook mover: while a finger is down and the stick is deflected the cook walks (0.041
/// world units per physics step at full deflection), faces the way the stick points and plays
/// its walking or carrying animation; otherwise it stands.
/// </summary>
public class JoyStickPlayer : Component
{
    /// <summary>World units per physics step at full deflection while the cook is steered.</summary>
    public const float SteeredSpeed = 0.041f;

    public float speed;
    public VirtualJoystick? joystick;
    public Rigidbody? rb;
    public GameObject? Character;
    public Animator? Animator;
    Vector3 newPos;

    /// <summary>The last target position of a physics step.</summary>
    public Vector3 LastTarget => newPos;

    static bool Carrying => CollectIngridentsManager.Instance is { IsHolding: true };

    protected override void Update()
    {
        if (joystick is null) return;
        float value = joystick.Vertical;
        if (value == 0) value = joystick.Horizontal;
        bool steered = value != 0 && Input.GetMouseButton(0);
        if (steered)
        {
            speed = SteeredSpeed;
            if (Carrying) Set(idlehold: false, walk: false, hold: true, idle: false);
            else Set(null, walk: true, hold: false, idle: false);
        }
        else
        {
            speed = 0;
            if (!Carrying) Set(null, walk: false, hold: false, idle: true);
            else Set(idlehold: true, walk: false, hold: false, idle: false);
        }
    }

    protected override void FixedUpdate()
    {
        if (joystick is null || Character is null) return;
        float v = joystick.Vertical, h = joystick.Horizontal;
        var at = Character.transform.position;
        newPos = at - (Vector3.UnitZ * v + Vector3.UnitX * h) * speed;
        rb?.MovePosition(newPos);

        h = joystick.Horizontal;
        v = joystick.Vertical;
        var look = Facing.LookRotation(new Vector3(-h, -0f, -v));
        Character.transform.rotation = Facing.RotateTowards(look, transform.rotation, 0.5f * Time.deltaTime);
    }

    public void StartHoldingAnimation() => Set(null, walk: false, hold: true, idle: false);

    public void ResetCharacterToIdleState()
    {
        if (Carrying) Set(idlehold: true, walk: false, hold: false, idle: false);
        else Set(null, walk: false, hold: false, idle: true);
    }

    void Set(bool? idlehold, bool walk, bool hold, bool idle)
    {
        if (Animator is null) return;
        if (idlehold is { } ih) Animator.SetBool("idlehold", ih);
        Animator.SetBool("walk", walk);
        Animator.SetBool("hold", hold);
        Animator.SetBool("idle", idle);
    }
}
