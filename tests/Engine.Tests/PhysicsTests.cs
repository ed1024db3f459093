/*
 * Drives colliders, bodies, rays and pointer presses through real frames and checks what the
 * probes and the physics queries report. Trigger tests place a trigger zone at the origin, move a
 * kinematic body with MovePosition and run frames of 0.02 s, each of which lets physics take a
 * step; contacts appear in the lists kept by the probes. Ray tests query the colliders directly,
 * without running a frame. Press tests project a world point through a camera, feed it in as
 * pointer input and look for OnMouseDown among the events. Most expected numbers follow from
 * unit-sized shapes, which reach 0.5 from their centre.
 */
using System.Numerics;

namespace Verdanto.Engine.Tests;

public class PhysicsTests : EngineTest
{
    /// <summary>
    /// Public because public theory methods take it as a parameter. ShapePairs walks its values, so
    /// a new one joins the pair tests by itself, but AddShape would make a capsule of it until it
    /// gets an arm of its own.
    /// </summary>
    public enum Kind { Box, Sphere, Capsule }

    static Collider AddShape(GameObject go, Kind kind) => kind switch
    {
        Kind.Box => go.AddComponent<BoxCollider>(),
        Kind.Sphere => go.AddComponent<SphereCollider>(),
        _ => go.AddComponent<CapsuleCollider>(),
    };

    /// <summary>
    /// Gives every ordered pair, 3 by 3 or nine cases, so that each shape is tried both as the zone
    /// and as the moving body.
    /// </summary>
    public static TheoryData<Kind, Kind> ShapePairs()
    {
        var data = new TheoryData<Kind, Kind>();
        foreach (var a in Enum.GetValues<Kind>())
            foreach (var b in Enum.GetValues<Kind>())
                data.Add(a, b);
        return data;
    }

    (Probe zone, Rigidbody knife) KnifeAndZone(Kind zoneShape, Kind knifeShape)
    {
        // The zone stays at the origin without a body, and the knife waits at x = -5, well clear
        // of it. The knife is kinematic, so it stays there until a test moves it.
        var zone = NewProbe("Zone");
        AddShape(zone.gameObject, zoneShape).isTrigger = true;
        var knife = new GameObject("Knife") { tag = "Knife" };
        knife.transform.position = new Vector3(-5, 0, 0);
        AddShape(knife, knifeShape);
        var body = knife.AddComponent<Rigidbody>();
        body.isKinematic = true;
        return (zone, body);
    }

    [Theory]
    [MemberData(nameof(ShapePairs))]
    public void A_kinematic_body_moved_into_and_out_of_a_trigger_enters_once_and_exits_once(Kind zoneShape, Kind knifeShape)
    {
        var (zone, knife) = KnifeAndZone(zoneShape, knifeShape);
        Frames(2, 0.02f);
        Assert.Empty(zone.triggerEnters);

        // Well inside the zone for all pairs: the centres are about 0.36 apart, while the shapes
        // reach 0.5 each.
        knife.MovePosition(new Vector3(0.3f, 0.2f, 0));
        Frames(1, 0.02f);
        Assert.Equal(new[] { "Knife" }, zone.triggerEnters);
        // Staying inside must not report the contact again, nor end it.
        Frames(5, 0.02f);
        Assert.Equal(new[] { "Knife" }, zone.triggerEnters);
        Assert.Empty(zone.triggerExits);

        knife.MovePosition(new Vector3(5, 0, 0));
        Frames(3, 0.02f);
        Assert.Equal(new[] { "Knife" }, zone.triggerExits);
        Assert.Single(zone.triggerEnters);
    }

    [Theory]
    [InlineData(Kind.Sphere, Kind.Sphere, 1.01f)]   // radii 0.5 + 0.5
    [InlineData(Kind.Box, Kind.Sphere, 1.01f)]      // half 0.5 + radius 0.5
    [InlineData(Kind.Box, Kind.Box, 1.01f)]
    [InlineData(Kind.Capsule, Kind.Sphere, 1.01f)]  // across the capsule: radius 0.5 + 0.5
    public void Shapes_just_apart_do_not_touch(Kind zoneShape, Kind knifeShape, float x)
    {
        var (zone, knife) = KnifeAndZone(zoneShape, knifeShape);
        // The jump from x = -5 to 1.01 passes right over the zone, yet no contact is expected: the
        // position reached is what counts, not the path to it.
        knife.MovePosition(new Vector3(x, 0, 0));
        Frames(2, 0.02f);
        Assert.Empty(zone.triggerEnters);
        // 1.01 leaves a gap of 0.01 between shapes that touch at 1.0, and 0.98 makes them overlap
        // by 0.02. Together the two checks pin the contact distance to within 0.03.
        knife.MovePosition(new Vector3(x - 0.03f, 0, 0));
        Frames(2, 0.02f);
        Assert.Single(zone.triggerEnters);
    }

    [Fact]
    public void Both_sides_hear_the_trigger_and_the_body_hears_it_for_its_child_collider()
    {
        var zone = NewProbe("Zone");
        zone.tag = "Bowl";
        zone.gameObject.AddComponent<BoxCollider>().isTrigger = true;
        var hand = NewProbe("Hand");
        hand.tag = "Player";
        var body = hand.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var finger = new GameObject("Finger", hand.transform);
        finger.AddComponent<SphereCollider>();
        // The hand has to begin outside the zone and spend a frame there, so that the move to the
        // origin is what starts the contact. The finger has no offset and travels with it.
        hand.transform.position = new Vector3(3, 0, 0);
        Frames(1, 0.02f);
        body.MovePosition(Vector3.Zero);
        Frames(1, 0.02f);
        Assert.Equal(new[] { "Untagged" }, zone.triggerEnters); // the finger's own tag
        // The hand has no collider of its own; it hears the contact because it holds the body that
        // the finger's collider belongs to.
        Assert.Equal(new[] { "Bowl" }, hand.triggerEnters);
    }

    [Fact]
    public void A_switched_off_collider_takes_part_in_no_trigger_and_no_ray()
    {
        var (zone, knife) = KnifeAndZone(Kind.Box, Kind.Sphere);
        var knifeCollider = knife.GetComponent<Collider>()!;
        knifeCollider.enabled = false;
        knife.MovePosition(Vector3.Zero);
        Frames(3, 0.02f);
        Assert.Empty(zone.triggerEnters);

        var zoneCollider = zone.GetComponent<Collider>()!;
        // Both colliders sit at the origin on this ray. The knife's is off, so the zone's is the
        // one to be hit, and once that is off too the ray finds nothing.
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(zoneCollider, hit.collider);
        zoneCollider.enabled = false;
        Assert.False(Physics.Raycast(ray, out _));
        // Covers both colliders: switched-off ones leave the engine's count as well as its
        // queries.
        Assert.Equal(0, engine.ActiveColliders);

        // Back on while overlapping: the contact begins then.
        zoneCollider.enabled = true;
        knifeCollider.enabled = true;
        Frames(1, 0.02f);
        Assert.Single(zone.triggerEnters);
    }

    [Fact]
    public void Switching_a_collider_off_inside_a_trigger_sends_no_exit()
    {
        var (zone, knife) = KnifeAndZone(Kind.Box, Kind.Box);
        knife.MovePosition(Vector3.Zero);
        Frames(2, 0.02f);
        knife.gameObject.SetActive(false);
        Frames(2, 0.02f);
        Assert.Single(zone.triggerEnters);
        // Code that keeps track of who is inside a trigger cannot count on an exit when the other
        // object is switched off there.
        Assert.Empty(zone.triggerExits);
    }

    [Fact]
    public void Triggers_wait_while_time_is_frozen()
    {
        var (zone, knife) = KnifeAndZone(Kind.Box, Kind.Box);
        Time.timeScale = 0;
        knife.MovePosition(Vector3.Zero);
        // At scale zero these frames add no game time, so no physics step falls due. The contact
        // arrives with the first frame after time runs again.
        Frames(5, 0.02f);
        Assert.Empty(zone.triggerEnters);
        Time.timeScale = 1;
        Frames(1, 0.02f);
        Assert.Single(zone.triggerEnters);
    }

    [Theory]
    [InlineData(Kind.Box, 0.5f)]
    [InlineData(Kind.Sphere, 0.5f)]
    [InlineData(Kind.Capsule, 1f)]   // height 2 standing up
    public void A_dynamic_body_falls_under_gravity_and_comes_to_rest_on_a_static_box(Kind shape, float halfHeight)
    {
        // The table has a collider but no body, which makes it the static side of the collision.
        var table = new GameObject("Table");
        table.transform.localScale = new Vector3(10, 1, 10);
        table.AddComponent<BoxCollider>(); // top at y = 0.5

        var tomato = new GameObject("Tomato");
        tomato.transform.position = new Vector3(0, 3, 0);
        AddShape(tomato, shape);
        var body = tomato.AddComponent<Rigidbody>();

        Frames(5, 0.02f);
        Assert.True(tomato.transform.position.Y < 3f);
        Assert.True(body.velocity.Y < 0);

        // With the 5 frames above this makes 3.1 s of game time, enough to fall and settle. A box
        // or sphere then rests with its centre at 0.5 + 0.5 = 1.0, the capsule at 0.5 + 1 = 1.5.
        Frames(150, 0.02f);
        Assert.Equal(0.5f + halfHeight, tomato.transform.position.Y, 2);
        Assert.True(body.isGrounded);
        // A resting body may keep a small vertical speed, so the check sets a bound instead of
        // asking for zero. The position below is held more tightly: over 50 more frames it must
        // not drift in the third decimal.
        Assert.True(MathF.Abs(body.velocity.Y) < 0.5f);
        float y = tomato.transform.position.Y;
        Frames(50, 0.02f);
        Assert.Equal(y, tomato.transform.position.Y, 3);
    }

    [Fact]
    public void A_kinematic_body_does_not_fall()
    {
        var go = new GameObject("Held");
        go.transform.position = new Vector3(0, 2, 0);
        go.AddComponent<SphereCollider>();
        go.AddComponent<Rigidbody>().isKinematic = true;
        Frames(20, 0.02f);
        // Compared without tolerance, since nothing may write to the height of a kinematic body.
        Assert.Equal(2f, go.transform.position.Y);
    }

    [Fact]
    public void Rays_hit_the_nearest_collider_and_can_skip_triggers()
    {
        var near = new GameObject("Near");
        near.transform.position = new Vector3(0, 0, 3);
        near.AddComponent<SphereCollider>().isTrigger = true;
        var far = new GameObject("Far");
        far.transform.position = new Vector3(0, 0, 6);
        far.AddComponent<BoxCollider>();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("Near", hit.collider.name);
        // Distances run to the surface: the sphere at z = 3 is met at 2.5 and the box at z = 6 at
        // 5.5. Triggers count by default, so skipping them has to be asked for, and a limit of 2
        // ends the ray short of both.
        Assert.Equal(2.5f, hit.distance, 3);
        Assert.True(Physics.Raycast(ray, out hit, hitTriggers: false));
        Assert.Equal("Far", hit.collider.name);
        Assert.Equal(5.5f, hit.distance, 3);
        Assert.False(Physics.Raycast(ray, out _, maxDistance: 2f));
    }
}

public class PressTests : EngineTest
{
    readonly Camera cam;

    /// <summary>
    /// The camera stands above and behind the origin and is tilted down by 20 degrees, so the
    /// targets around the origin are in view. It must exist before Tap, which projects through it.
    /// </summary>
    public PressTests()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 4, -8);
        camGo.transform.eulerAngles = new Vector3(20, 0, 0);
        cam = camGo.AddComponent<Camera>();
    }

    /// <summary>
    /// Gives a probe a collider on its own object, so that a press on the collider reaches that
    /// probe.
    /// </summary>
    Probe Target(string name, Vector3 at, Kind kind = Kind.Box)
    {
        var p = NewProbe(name);
        p.transform.position = at;
        if (kind == Kind.Box) p.gameObject.AddComponent<BoxCollider>();
        else p.gameObject.AddComponent<SphereCollider>();
        return p;
    }

    /// <summary>
    /// Separate from the enum of the same name in PhysicsTests, and without a capsule.
    /// </summary>
    public enum Kind { Box, Sphere }

    /// <summary>
    /// The point is projected at the moment of the tap, so it fits whatever screen size is set. The
    /// press needs a frame to be seen, and the release gets one too, so that the next tap counts as
    /// a new press.
    /// </summary>
    void Tap(Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        Input.Feed.Press(new Vector2(s.X, s.Y));
        Frames(1);
        Input.Feed.Release();
        Frames(1);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_press_at_the_screen_point_of_an_object_presses_its_collider_once(int w, int h)
    {
        Screen.SetSize(w, h);
        var left = Target("Left", new Vector3(-2, 0, 2));
        var right = Target("Right", new Vector3(2, 0.5f, 3), Kind.Sphere);
        Tap(right.transform.position);
        // Events also holds the wake, start and update entries of both probes, hence the filter.
        Assert.Equal(new[] { "Right.OnMouseDown" }, Events.Where(e => e.EndsWith("OnMouseDown")));
        Tap(left.transform.position);
        Assert.Equal(new[] { "Right.OnMouseDown", "Left.OnMouseDown" }, Events.Where(e => e.EndsWith("OnMouseDown")));
    }

    [Fact]
    public void Holding_the_pointer_presses_once_and_a_press_on_nothing_presses_nothing()
    {
        var t = Target("T", Vector3.Zero);
        Input.Feed.Press(new Vector2(5, 5)); // a corner of the screen, no collider there
        Frames(3);
        Input.Feed.Release();
        Frames(1);
        var s = cam.WorldToScreenPoint(Vector3.Zero);
        Input.Feed.Press(new Vector2(s.X, s.Y));
        Frames(5);
        // One entry covers both halves: three held frames on empty screen gave none, and five held
        // frames on the target gave one.
        Assert.Single(Events, e => e == "T.OnMouseDown");
    }

    [Fact]
    public void The_nearer_of_two_colliders_on_the_ray_is_pressed_and_a_switched_off_one_is_passed_through()
    {
        var front = Target("Front", new Vector3(0, 0, 0));
        // Lies on the same ray: from the camera at (0, 4, -8) through the origin the ray drops 0.5
        // for each unit of z, so it meets the face of this box at z = 1 at height -0.5, inside its
        // span from -0.85 to 0.15.
        Target("Back", new Vector3(0, -0.35f, 1.5f));
        Tap(Vector3.Zero);
        Assert.Equal(new[] { "Front.OnMouseDown" }, Events.Where(e => e.EndsWith("OnMouseDown")));
        Events.Clear();
        front.GetComponent<Collider>()!.enabled = false;
        Tap(Vector3.Zero);
        Assert.Equal(new[] { "Back.OnMouseDown" }, Events.Where(e => e.EndsWith("OnMouseDown")));
    }
}
