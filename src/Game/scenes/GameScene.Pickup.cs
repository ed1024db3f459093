/*
 * Puts the play onto the pickup kitchen that BuildPickupArea has already laid out.
 * BuildPickupStage reads that place from b.Pickup, turns its root and passes the pieces to one
 * builder each; the joystick comes before the cook, whose mover holds it, and the cook before the
 * camera, which follows it. The builders add colliders, triggers and screen controls, and hand
 * most of what they make to the one CollectIngridentsManager in b.Collect. Positions are local to
 * the root or to a piece under it, so they read the same before and after the turn.
 */
using System.Numerics;
using Verdanto.Engine;
using Verdanto.Game.Scenes.Content;
using static Verdanto.Game.Scenes.Props;
using static Verdanto.Game.Scenes.Ui;
using M = Verdanto.Engine.Mesh;

namespace Verdanto.Game.Scenes;

/// <summary>
/// The pickup stage's play on top of its place: the cook's body, mover and joystick, the
/// following camera, the stands' trigger volumes and what they give, the basket, the
/// hold-to-pick bar and the stage clock.
/// </summary>
public sealed partial class GameScene
{
    /// <summary>Ticks of a full pickup clock, one a second.</summary>
    public const int PickupClockTicks = 30;
    /// <summary>Fill of the hold-to-pick bar per frame: 64 frames, about a second of standing still at 60 frames a second.</summary>
    public const float PickFillPerFrame = 1f / 64f;

    /// <summary>
    /// Needs b.Pickup, b.Collect, b.Templates and b.TimeOutCanvas to be set beforehand. Nothing is
    /// returned: the results are the components added to the place and the references stored on
    /// them.
    /// </summary>
    static void BuildPickupStage(Refs b)
    {
        var place = b.Pickup;
        var root = place.Root;
        // The cook mover walks stick-up towards -z and stick-right towards -x: the kitchen's
        // camera looks along -z, so the whole place is turned half a turn.
        root.transform.localEulerAngles = new Vector3(0, 180, 0);
        var collect = b.Collect;

        var stick = BuildJoystick(root, collect);
        var cook = BuildCook(b, stick, collect);
        BuildBounds(root, place.Walls);
        BuildStands(b, place.Stands);
        BuildBasket(place.Basket, collect);

        var camera = place.Camera;
        var follow = camera.gameObject.AddComponent<CameraFollowPlayer>();
        follow.targetTransform = cook.transform;
        // Measured after the root is turned, so it is a distance along the world's x axis. Camera
        // and cook are both built at local x 0, which makes it 0 now; moving either one sideways
        // changes it here without another edit.
        follow.Difference = camera.position.X - cook.transform.position.X;

        BuildPickBar(root, collect);
        BuildClock(b, root, collect);
    }

    static VirtualJoystick BuildJoystick(GameObject root, CollectIngridentsManager collect)
    {
        var canvas = Canvas("JoystickCanvas", 30, true, root.transform);
        // The stick takes presses in the lower part of the screen, inside the safe area and above the banner.
        var area = Stretch(ScreenPanel(canvas).transform, "JoystickArea");
        // Lowers the top of the stretched area to 70% of its parent's height, so the upper 30% is
        // left free of the joystick.
        area.rectTransform!.anchorMax = new Vector2(1, 0.7f);
        // The image is fully transparent and is there only to be a raycast target: it gives the
        // area a surface to press on, on the same object as the joystick.
        var catcher = area.AddComponent<Image>();
        catcher.color = Color.clear;
        catcher.raycastTarget = true;
        var stick = area.AddComponent<VirtualJoystick>();
        stick.floating = true;
        stick.deadZone = 0.1f;
        // The knob is a child of the ring, so it moves along when the floating ring is placed
        // somewhere else.
        var ring = Image(area.transform, "Background", Round, Color.white.WithAlpha(0.35f), Centred(300, 300));
        var knob = Image(ring.transform, "Handle", Round, Color.white.WithAlpha(0.9f), Centred(130, 130));
        stick.background = ring.rectTransform;
        stick.handle = knob.rectTransform;
        collect.JoystickCanvas = canvas;
        return stick;
    }

    static GameObject BuildCook(Refs b, VirtualJoystick stick, CollectIngridentsManager collect)
    {
        var cook = b.Pickup.Cook;
        cook.tag = IngredientTrigger.PlayerTag;
        var holder = b.Pickup.CarryHolder;

        // The cook walks face first: its body turns to face its own forward axis.
        var model = Empty(cook.transform, "Model", Vector3.Zero);
        // Person puts the face on the -z side, with the eyes at z -0.28. Half a turn brings them
        // to +0.28, the side where the carry holder (z 0.55) and the carry slots (z 0.6) are,
        // since those two stay outside the model.
        model.transform.localEulerAngles = new Vector3(0, 180, 0);
        // The parts are listed first and moved afterwards, because moving a child during the index
        // loop would shift the later ones down and skip some. The holder is left out so that it is
        // not turned to the cook's back, and the model because it cannot be its own child.
        var parts = new List<Transform>();
        for (int i = 0; i < cook.transform.childCount; i++)
        {
            var part = cook.transform.GetChild(i);
            if (part != holder && part != model.transform) parts.Add(part);
        }
        // With false the parts keep their local positions, so they take on the model's half turn.
        // They remain the same transforms, so the arrays PoseAnimator got in Person still point at
        // them.
        foreach (var part in parts) part.SetParent(model.transform, false);

        // Two columns and three rows: even slots go to x -0.2, odd ones to 0.2, and the integer
        // division i / 2 gives the row. Slot 5 is in row 2, at x 0.2 and height 1.15 + 2 * 0.3 =
        // 1.75.
        var slots = new GameObject[6];
        for (int i = 0; i < slots.Length; i++)
            slots[i] = Empty(cook.transform, "CarrySlot" + i, new Vector3((i % 2 == 0 ? -0.2f : 0.2f), 1.15f + (i / 2) * 0.3f, 0.6f));

        var body = cook.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.freezeRotation = true;
        var capsule = cook.AddComponent<CapsuleCollider>();
        // Centre 1 and height 2 make the capsule reach from the floor at 0 up to 2. Its radius of
        // 0.4 makes the cook 0.8 wide, the width the gaps between the trigger zones have to
        // exceed.
        capsule.center = new Vector3(0, 1, 0);
        capsule.radius = 0.4f;
        capsule.height = 2;

        var mover = cook.AddComponent<JoystickPlayerExample>();
        mover.joystick = stick;
        mover.rb = body;
        mover.Character = cook;
        mover.Animator = cook.GetComponent<Animator>();

        collect.Player = cook;
        collect.PlayerVeggiesPlaceholder = holder.gameObject;
        collect.PickedVeggiesPostions = slots;
        collect.JoystickPlayerExample = mover;
        return cook;
    }

    /// <summary>Solid walls the cook cannot walk through, and an edge at the front of the floor.</summary>
    static void BuildBounds(GameObject root, GameObject[] walls)
    {
        foreach (var wall in walls) wall.AddComponent<BoxCollider>();
        // The floor tiles end at z -4.8. This box is 0.4 deep around -5.0, so its inner face lies
        // right on that edge.
        var edge = Empty(root.transform, "FrontEdge", new Vector3(0, 1, -5.0f));
        edge.AddComponent<BoxCollider>().size = new Vector3(11.7f, 4, 0.4f);
        // The side walls stop short of the floor's front edge: close the corners.
        foreach (var side in new[] { -1, 1 })
        {
            // The side walls end at z -4.2. Each corner box covers z -5.2 to -4.0, so it overlaps
            // the wall by 0.2 and reaches as far forward as the front edge's box.
            var corner = Empty(root.transform, side < 0 ? "LeftCorner" : "RightCorner", new Vector3(side * 5.7f, 1, -4.6f));
            corner.AddComponent<BoxCollider>().size = new Vector3(0.3f, 4, 1.2f);
        }
    }

    static void BuildStands(Refs b, (GameObject Stand, VerdantoGameManager.VeggieType Kind)[] stands)
    {
        for (int i = 0; i < stands.Length; i++)
        {
            var stand = stands[i].Stand;
            var kind = VeggieKinds.Of(stands[i].Kind);
            // Local, because in world axes the turned root would flip the signs of x and z. The
            // stands at x 4 keep their direction and those at 4.3 are turned: at x -4.3 the yaw of
            // -90 swings the mat from local -z to +x, to about x -3.2.
            var at = stand.transform.localPosition;
            // Stands along the side walls turn their mat towards the middle of the kitchen.
            if (MathF.Abs(at.X) > 4.2f && at.Z < 1) stand.transform.localEulerAngles = new Vector3(0, at.X < 0 ? -90 : 90, 0);

            // The solid block is a child of its own, while the trigger volume sits on the stand
            // beside IngredientTrigger. The block ends at z -0.45 and the volume covers -1.75 to
            // -0.55, so the cook can stand in the zone without being pushed out by the crate.
            var block = Empty(stand.transform, "Block", new Vector3(0, 1, 0));
            block.AddComponent<BoxCollider>().size = new Vector3(1.3f, 4, 0.9f);
            var volume = stand.AddComponent<BoxCollider>();
            volume.isTrigger = true;
            volume.center = new Vector3(0, 1, -1.15f);
            volume.size = new Vector3(1.4f, 2, 1.2f);
            var trigger = stand.AddComponent<IngredientTrigger>();
            trigger.Index = i;
            trigger.VeggieType = kind.Type;
            trigger.Number = 1;
            trigger.VeggieToPick = PickedVeggie(kind, b.Templates[kind.Type]);
        }
    }

    /// <summary>The veggie a stand gives: a whole one, small enough to carry, with its kind's record.</summary>
    static GameObject PickedVeggie(VeggieKind kind, Veggie template)
    {
        var root = GameObject.Template(kind.Name + " Picked");
        // The record is filled field by field from the kind's template, so a field added to Veggie
        // keeps its default on picked veggies until it is copied here too.
        var record = root.AddComponent<Veggie>();
        record.VeggieType = kind.Type;
        record.Image = template.Image;
        record.VeggieColor = template.VeggieColor;
        record.WarningText = template.WarningText;
        record.ProgressIndicatorIncreaseValue = template.ProgressIndicatorIncreaseValue;
        record.AddChoppingForce = template.AddChoppingForce;
        // Cylinders and cones become long and thin and are rolled 90 degrees to lie on their side;
        // other meshes get a squat shape and no turn.
        var round = kind.SliceMesh == M.Cylinder || kind.SliceMesh == M.Cone;
        Mesh(root.transform, "Whole", kind.SliceMesh, kind.Body, Vector3.Zero,
            round ? new Vector3(0.2f, 0.42f, 0.2f) : new Vector3(0.36f, 0.32f, 0.36f), round ? new Vector3(0, 0, 90) : null);
        Mesh(root.transform, "Top", M.Cone, kind.Top, new Vector3(0, 0.2f, 0), new Vector3(0.12f, 0.12f, 0.12f));
        return root;
    }

    static void BuildBasket(GameObject basket, CollectIngridentsManager collect)
    {
        // The hand-in zone is 2.2 wide around a solid block of 1.2, which leaves a ring 0.5 deep
        // on each side where the cook can be inside the trigger but not inside the basket.
        var volume = basket.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0, 1, 0);
        volume.size = new Vector3(2.2f, 2, 2.2f);
        basket.AddComponent<BasketTrigger>();
        var block = Empty(basket.transform, "Block", new Vector3(0, 1, 0));
        block.AddComponent<BoxCollider>().size = new Vector3(1.2f, 4, 1.2f);

        var points = new GameObject[4];
        // Four corners of a rectangle, each 0.04 higher than the one before: point 0 is at (-0.25,
        // 0.72, -0.2) and point 3 at (0.25, 0.84, 0.2).
        for (int i = 0; i < points.Length; i++)
            points[i] = Empty(basket.transform, "DropPoint" + i, new Vector3(i % 2 == 0 ? -0.25f : 0.25f, 0.72f + i * 0.04f, i < 2 ? -0.2f : 0.2f));
        collect.Points = points;
        collect.InstantiatedVeggiesParent = Empty(basket.transform, "BasketContents", Vector3.Zero);
    }

    static void BuildPickBar(GameObject root, CollectIngridentsManager collect)
    {
        var canvas = Canvas("RadialBarCanvas", 25, false, root.transform);
        var counter = canvas.AddComponent<TriggerCounter>();
        counter.RadialBarCanvas = canvas;
        counter.IcreaseValue = PickFillPerFrame;
        var safe = SafePanel(canvas);
        var back = Image(safe.transform, "PickBarBack", Round, Palette.Ink.WithAlpha(0.45f), At(Top, 0, -480, 190, 190));
        var bar = Image(back.transform, "PickBar", Sprite("ring", SpriteShape.Ring, Color.white), Palette.Sun, Centred(180, 180));
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Radial360;
        bar.fillOrigin = 2;
        bar.fillAmount = 0;
        counter.RadialBarImage = bar;
        counter.Counter = Text(back.transform, "Counter", "", 54, Color.white, Centred(120, 90));
        collect.triggerCounter = counter;
    }

    static void BuildClock(Refs b, GameObject root, CollectIngridentsManager collect)
    {
        var canvas = Canvas("TimerCanvas", 16, true, root.transform);
        var safe = SafePanel(canvas);
        var back = Image(safe.transform, "TimerBack", Round, Palette.Paper, At(TopRight, -100, -290, 150, 150));
        var green = Palette.Leaf;
        var bar = Image(back.transform, "GreenRadialBar", Sprite("ring", SpriteShape.Ring, Color.white), green, Centred(140, 140));
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Radial360;
        bar.fillOrigin = 2;
        bar.fillAmount = 1;
        var text = Text(back.transform, "TimerText", PickupClockTicks.ToString(), 56, Palette.Ink, Centred(110, 80));

        var timer = Empty(root.transform, "Timer", Vector3.Zero).AddComponent<Timer>();
        timer.TimerText = text;
        // Text, value and ring share come from the same constant, so they stay in step when it
        // changes: 30 ticks of 1/30 make up one whole ring, which starts full.
        timer.TimerValue = PickupClockTicks;
        timer.CountDownRate = 1f;
        timer.RadialBarIncreaseValue = 1f / PickupClockTicks;
        timer.GreenColor = green;
        timer.GreenRadialBar = bar;
        timer.TimeOutCanvas = b.TimeOutCanvas;
        collect.Timer = timer;
    }
}
