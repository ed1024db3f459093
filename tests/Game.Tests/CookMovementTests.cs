/*
 * Checks how the cook answers the on-screen stick: position, facing, animator flags, body pose and
 * the camera that follows. Each test builds a PickupKitchen, places the cook with PutCook, presses
 * the stick with Hold, lets frames pass with Frame and releases it with Lift. Carrying is set
 * directly through IsHolding, so no item has to be picked up. The last test swaps the usual
 * physics mover for the simpler per-frame one.
 */
using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>The cook walks with the joystick while a finger is down, faces the stick and plays its walk or carry pose.</summary>
public class CookMovementTests
{
    /// <summary>
    /// The text only names the case in the test results; the test itself ignores it.
    /// </summary>
    public static TheoryData<string, Vector2> Readings => new()
    {
        { "full right", new(1, 0) },
        { "full up", new(0, 1) },
        { "half right", new(0.5f, 0) },
        { "up and left", new(-0.6f, 0.8f) },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void Each_physics_step_moves_the_cook_by_the_stick_times_its_speed_away_from_the_stick(string _, Vector2 reading)
    {
        using var k = new PickupKitchen();
        k.PutCook(k.Middle);
        k.Hold(reading);
        var mover = k.Collect.JoystickPlayerExample!;
        Assert.Equal(JoyStickPlayer.SteeredSpeed, mover.speed);

        var before = k.Cook.position;
        k.Frame(10);
        var moved = k.Cook.position - before;
        // Stick up walks towards -z, stick right towards -x: away from the camera and to its right.
        Assert.Equal(-reading.X * 0.041f * 10, moved.X, 3);
        Assert.Equal(0f, moved.Y, 5);
        Assert.Equal(-reading.Y * 0.041f * 10, moved.Z, 3);
        var faces = k.Cook.forward;
        // The direction is normalised because a half-pressed stick must turn the cook as fully as
        // a full one.
        var expected = Vector3.Normalize(new Vector3(-reading.X, 0, -reading.Y));
        Assert.True(Vector3.Distance(expected, faces) < 1e-3f, $"faces {faces}, expected {expected}");
        Assert.True(k.Animator.GetBool("walk"));
        Assert.False(k.Animator.GetBool("idle"));

        k.Lift();
        Assert.Equal(0f, mover.speed);
        var stopped = k.Cook.position;
        k.Frame(5);
        // The positions must be identical, so the cook may not glide on after the finger is
        // lifted.
        Assert.Equal(stopped, k.Cook.position);
        // At rest the cook faces the world's forward axis again, whatever it faced while walking.
        Assert.True(Facing.Angle(Quaternion.Identity, k.Cook.rotation) < 0.05f);
        Assert.True(k.Animator.GetBool("idle"));
        Assert.False(k.Animator.GetBool("walk"));
    }

    [Fact]
    public void A_finger_down_with_the_stick_at_its_centre_leaves_the_cook_standing()
    {
        using var k = new PickupKitchen();
        k.PutCook(k.Middle);
        k.Hold(Vector2.Zero);
        var at = k.Cook.position;
        k.Frame(10);
        // The stick's reading decides, not the touch: with no deflection the speed stays zero and
        // the idle pose goes on.
        Assert.Equal(0f, k.Collect.JoystickPlayerExample!.speed);
        Assert.Equal(at, k.Cook.position);
        Assert.True(k.Animator.GetBool("idle"));
    }

    [Fact]
    public void Carrying_walks_with_hold_and_stands_with_idlehold_which_outlives_the_load()
    {
        using var k = new PickupKitchen();
        k.PutCook(k.Middle);
        k.Collect.IsHolding = true;
        k.Hold(new Vector2(1, 0));
        Assert.True(k.Animator.GetBool("hold"));
        Assert.False(k.Animator.GetBool("idlehold"));
        Assert.False(k.Animator.GetBool("walk"));
        k.Lift();
        Assert.True(k.Animator.GetBool("idlehold"));
        Assert.False(k.Animator.GetBool("hold"));
        Assert.False(k.Animator.GetBool("idle"));

        k.Collect.IsHolding = false;
        k.Frame();
        Assert.True(k.Animator.GetBool("idle"));
        // Both flags are true at once here, because going idle does not clear "idlehold". Code
        // that reads the flags cannot take it as proof of a load.
        Assert.True(k.Animator.GetBool("idlehold"));
    }

    /// <summary>How far the cook's body rose and fell, and its lean, over some frames of the pose.</summary>
    static (float bob, float lean) Watch(PickupKitchen k, int frames)
    {
        var body = k.Cook.Find("Model")!.Find("Body")!;
        float low = float.MaxValue, high = float.MinValue, lean = 0;
        for (int i = 0; i < frames; i++)
        {
            k.Frame();
            // The bob is the gap between the highest and lowest body position over the frames,
            // while the lean is simply the value in the last frame.
            low = MathF.Min(low, body.localPosition.Y);
            high = MathF.Max(high, body.localPosition.Y);
            lean = body.localPosition.Z;
        }
        return (high - low, lean);
    }

    [Fact]
    public void The_cook_steps_whether_or_not_it_carries_and_leans_back_only_with_a_load()
    {
        using var k = new PickupKitchen();
        k.PutCook(k.Middle);
        var rest = k.Cook.Find("Model")!.Find("Body")!.localPosition;

        // A light push keeps the walk short, about 0.3 * 0.041 * 30 = 0.37 units, while the cook
        // still goes through its steps.
        k.Hold(new Vector2(0.3f, 0));
        var empty = Watch(k, 30);
        k.Lift();
        k.PutCook(k.Middle);
        k.Collect.IsHolding = true;
        k.Hold(new Vector2(0.3f, 0));
        var loaded = Watch(k, 30);
        k.Lift();
        var standingLoaded = Watch(k, 30);
        k.Collect.IsHolding = false;
        var handedIn = Watch(k, 30);

        Assert.True(empty.bob > 0.05f, $"walking bobs {empty.bob}");
        // Carrying has its own walking flag, "hold", so the steps have to be checked for it
        // separately.
        Assert.True(loaded.bob > 0.05f, $"the cook glides while carrying: bob {loaded.bob}");
        Assert.Equal(empty.lean, rest.Z, 4);
        Assert.True(loaded.lean > rest.Z + 0.03f);
        // A standing cook keeps the lean of its load but must not bob.
        Assert.Equal(0, standingLoaded.bob, 4);
        Assert.True(standingLoaded.lean > rest.Z + 0.03f);
        // "idlehold" outlives the load, but a cook with nothing in its arms stands straight.
        Assert.Equal(0, handedIn.bob, 4);
        Assert.Equal(rest.Z, handedIn.lean, 4);
    }

    [Fact]
    public void The_camera_follows_the_cook_sideways_only()
    {
        using var k = new PickupKitchen();
        var camera = k.W.Find("PickupCamera").transform;
        k.PutCook(k.Middle);
        var start = camera.position;
        float gap = camera.position.X - k.Cook.position.X;
        // The cook moves along x and z together, so a camera that also followed in depth would
        // fail the z check below.
        k.PutCook(k.Middle + new Vector3(1.5f, 0, 1.2f));
        Assert.Equal(k.Cook.position.X + gap, camera.position.X, 4);
        Assert.Equal(start.Y, camera.position.Y, 4);
        Assert.Equal(start.Z, camera.position.Z, 4);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.7f, -0.7f)]
    public void Walls_stands_and_the_floor_edge_keep_the_cook_in_the_kitchen(float h, float v)
    {
        using var k = new PickupKitchen();
        k.PutCook(k.Middle);
        // Long enough to cross the kitchen several times over.
        k.Hold(new Vector2(h, v));
        // At full stick 400 frames would carry the cook 16.4 units, while the allowed range is
        // 10.4 wide in x and 9.6 in z, so only the walls and edges can hold it back.
        k.Frame(400);
        k.Lift();
        var p = k.Cook.position;
        Assert.InRange(p.X, -5.55f + 0.35f, 5.55f - 0.35f);
        Assert.InRange(p.Z, -4.8f, 4.8f);
    }

    [Fact]
    public void The_per_frame_mover_steps_along_each_deflected_axis_and_the_horizontal_facing_wins()
    {
        using var k = new PickupKitchen();
        var cook = k.W.GM.Character!;
        // The physics mover is switched off, or both would move the same cook and the distances
        // would mix.
        cook.GetComponent<JoystickPlayerExample>()!.enabled = false;
        var simple = cook.AddComponent<CharacterController>();
        simple.joystick = k.Collect.JoystickPlayerExample!.joystick;
        simple.Character = cook;
        simple.Animator = k.Animator;
        simple.Rigidbody = cook.GetComponent<Rigidbody>();
        simple.Speed = 0.05f;
        k.PutCook(k.Middle);
        k.Hold(new Vector2(0.6f, 0.8f));
        var before = k.Cook.position;
        k.Frame(4);
        var moved = k.Cook.position - before;
        // Each deflected axis moves by the full Speed however far the stick is pushed: 4 * 0.05 =
        // 0.2 on both, although the readings are 0.6 and 0.8. The signs follow the stick, unlike
        // the physics mover, which turns them round.
        Assert.Equal(0.2f, moved.X, 3);
        Assert.Equal(0.2f, moved.Z, 3);
        // A turn of 90 degrees faces +x, the horizontal direction, even though the vertical
        // reading is the larger one.
        Assert.Equal(90f, k.Cook.eulerAngles.Y, 2);
        Assert.True(k.Animator.GetBool("walk"));
        k.Lift();
        Assert.False(k.Animator.GetBool("walk"));
    }
}
