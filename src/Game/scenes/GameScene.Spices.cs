/*
 * Stocks a shelf with seven dressings, one bottle for each row of a card table. BuildSpiceShelf
 * walks the table; SpiceBottleFor gives each bottle its collider, drag limits, home and working
 * poses and return button, and the card's kind picks the method that builds its visible parts.
 * Shakers and the grinder get spawn points and sweet templates, liquids a particle stream instead.
 * Parts are placed from the bottle's foot at y zero, so the same numbers hold wherever the bottle
 * stands. The game manager in Refs must exist before the shelf is built.
 */
using System.Numerics;
using Verdanto.Engine;
using Verdanto.Game.Scenes.Content;
using static Verdanto.Game.VerdantoGameManager;
using static Verdanto.Game.Scenes.Props;
using static Verdanto.Game.Scenes.Ui;
using M = Verdanto.Engine.Mesh;

namespace Verdanto.Game.Scenes;

public sealed partial class GameScene
{
    /// <summary>
    /// Decides both the working pose and the visible parts. The two switches in SpiceBottleFor
    /// treat a kind without a case of its own as a shaker.
    /// </summary>
    enum SpiceKind { Shaker, Grinder, Liquid }

    /// <summary>
    /// Body colours the container, Sweet what comes out of it. Label is the tag's text and also the
    /// prefix of the object names, so equal labels would give equally named objects.
    /// </summary>
    sealed record SpiceCard(DressingType Type, string Label, SpiceKind Kind, Color Body, Color Sweet, bool Draggable = false, bool Sparkle = false);

    /// <summary>The shelf from left to right: every dressing of the kitchen, the day's and the wrong ones.</summary>
    static readonly SpiceCard[] Shelf =
    {
        new(DressingType.OliveOil, DressingNames.Of(DressingType.OliveOil), SpiceKind.Liquid, Color.Hex("#B5C934"), Color.Hex("#D8E05A"), Sparkle: true),
        new(DressingType.Lemon, DressingNames.Of(DressingType.Lemon), SpiceKind.Liquid, Color.Hex("#FFD93B"), Color.Hex("#FFE04A")),
        new(DressingType.Seasalt, DressingNames.Of(DressingType.Seasalt), SpiceKind.Shaker, Color.white, Color.white, Draggable: true),
        new(DressingType.BlackPepper, DressingNames.Of(DressingType.BlackPepper), SpiceKind.Grinder, Palette.WoodDark, Palette.Ink),
        new(DressingType.Sumac, DressingNames.Of(DressingType.Sumac), SpiceKind.Shaker, Color.Hex("#8B1E3F"), Color.Hex("#A3263F")),
        new(DressingType.Burghul, DressingNames.Of(DressingType.Burghul), SpiceKind.Shaker, Color.Hex("#E8D7A0"), Color.Hex("#D9B870")),
        new(DressingType.Cinnamon, DressingNames.Of(DressingType.Cinnamon), SpiceKind.Shaker, Color.Hex("#9A5B2E"), Color.Hex("#7A4520")),
    };

    /// <summary>
    /// ShelfSpacing sets the width of the name tags as well as the distance between bottles.
    /// SaladTop is handed to the sweets as their RestY.
    /// </summary>
    const float ShelfZ = 2.15f, ShelfSpacing = 0.5f, SaladTop = 1.55f;
    /// <summary>
    /// The drag limits are measured from this point, but the working poses repeat its depth, 0.2,
    /// as a plain number, so moving the bowl means changing both.
    /// </summary>
    static readonly Vector3 BowlCentre = new(0, 1.3f, 0.2f);

    /// <summary>The bottles, shakers and grinder on their shelf, each with its working pose over the bowl and its return button.</summary>
    static void BuildSpiceShelf(Refs b, GameObject root)
    {
        b.GM.CanAddSpices = true;
        var holder = Empty(root.transform, "Sweets", Vector3.Zero);
        // Poses hang from the root and not from the bottles, so a bottle can travel without
        // carrying its own destinations along.
        var poses = Empty(root.transform, "BottlePoses", Vector3.Zero);
        Mesh(root.transform, "SpiceShelf", M.RoundedCube, Palette.WoodDark, new Vector3(0, 1.04f, ShelfZ), new Vector3(3.8f, 0.06f, 0.6f));
        // Centres the row on x zero: seven bottles span 6 × 0.5 = 3, so they run from -1.5 to 1.5,
        // inside the 3.8 wide board.
        float left = -(Shelf.Length - 1) * ShelfSpacing / 2;
        for (int i = 0; i < Shelf.Length; i++)
        {
            // 1.07 is the board's upper face: its centre at 1.04 plus half its 0.06 thickness.
            var home = new Vector3(left + i * ShelfSpacing, 1.07f, ShelfZ);
            SpiceBottleFor(Shelf[i], root.transform, poses.transform, holder, home);
            ShelfLabel(root.transform, Shelf[i].Label, home + new Vector3(0, LabelRise, 0));
        }
    }

    static SpiceBottle SpiceBottleFor(SpiceCard card, Transform root, Transform poses, GameObject holder, Vector3 home)
    {
        var go = Empty(root, card.Label + "Bottle", home);
        var bottle = go.AddComponent<SpiceBottle>();
        bottle.dressingType = card.Type;
        bottle.TransitionSpeed = 0.45f;
        bottle.Holder = holder;
        bottle.MaxSpawnedSweets = 12;
        bottle.spawningRate = 0.09f;
        bottle.IsShakerDraggable = card.Draggable;
        var collider = go.AddComponent<BoxCollider>();
        // At 0.46 wide against a spacing of 0.5, neighbouring boxes stay 0.04 apart on the shelf.
        collider.size = new Vector3(0.46f, 1.05f, 0.46f);
        collider.center = new Vector3(0, 0.5f, 0);
        var drag = go.AddComponent<DragObject>();
        // Off at first for each bottle, the draggable one included: the card's flag only reaches
        // IsShakerDraggable and does not switch this component on.
        drag.enabled = false;
        // The finger moves the shaker its own way over the bowl.
        drag.DragSpeed = -0.004f;
        // Around the bowl's centre this gives x from -0.7 to 0.7 and z from -0.25 to 0.8, with
        // more room towards the shelf.
        drag.MinPosX = BowlCentre.X - 0.7f;
        drag.MaxPosX = BowlCentre.X + 0.7f;
        drag.MinPosZ = BowlCentre.Z - 0.45f;
        drag.MaxPosZ = BowlCentre.Z + 0.6f;

        bottle.SweeterInitialPos = Empty(poses, card.Label + "Home", home).transform;
        // The tilt must suit the end the contents leave by. A shaker turned 170 degrees at height
        // 3.05 brings its spawn ring, 0.84 up the bottle, down to about 2.22, still above the
        // salad at 1.55. The grinder stays upright because it drops from its foot.
        var (work, tilt) = card.Kind switch
        {
            SpiceKind.Liquid => (new Vector3(0.55f, 2.75f, 0.2f), new Vector3(0, 0, 120)),
            SpiceKind.Grinder => (new Vector3(0, 2.3f, 0.2f), Vector3.Zero),
            _ => (new Vector3(0, 3.05f, 0.2f), new Vector3(0, 0, 170)),
        };
        var workPose = Empty(poses, card.Label + "Work", work);
        workPose.transform.localEulerAngles = tilt;
        bottle.SweeterFinalPos = workPose.transform;

        switch (card.Kind)
        {
            case SpiceKind.Liquid: LiquidBottle(bottle, card); break;
            case SpiceKind.Grinder: Grinder(bottle, card); break;
            default: Shaker(bottle, card); break;
        }
        if (card.Sparkle)
        {
            bottle.HasSparkleEffect = true;
            var sparkle = Burst(go.transform, "Sparkle", ParticleKind.Sparkle, new Vector3(0, 0.5f, 0), 14, new[] { Palette.Sun, Color.white });
            // Looping with the burst off keeps the shimmer going, and zero gravity keeps the
            // sparks from sinking.
            sparkle.loop = true;
            sparkle.burst = false;
            sparkle.spread = 180;
            sparkle.gravity = 0;
            sparkle.speed = 0.5f;
            sparkle.size = 0.08f;
            bottle.SparkleEffect = sparkle;
        }
        bottle.ReturnButton = ReturnButton(root, card.Label, bottle);
        return bottle;
    }

    static void Shaker(SpiceBottle bottle, SpiceCard card)
    {
        var t = bottle.transform;
        Mesh(t, "Body", M.Cylinder, card.Body, new Vector3(0, 0.3f, 0), new Vector3(0.34f, 0.6f, 0.34f));
        Mesh(t, "Label", M.Cylinder, Palette.Cream, new Vector3(0, 0.3f, 0), new Vector3(0.35f, 0.2f, 0.35f));
        Mesh(t, "Cap", M.Cylinder, Palette.Steel, new Vector3(0, 0.67f, 0), new Vector3(0.36f, 0.14f, 0.36f));
        Mesh(t, "Dome", M.Hemisphere, Palette.Steel, new Vector3(0, 0.74f, 0), new Vector3(0.34f, 0.2f, 0.34f));
        // The ring sits at the domed end, which points down once the shaker is tipped over.
        bottle.SpawnPoints = SpawnRing(t, 0.84f);
        bottle.Sweets = SweetTemplates(card);
    }

    static void Grinder(SpiceBottle bottle, SpiceCard card)
    {
        var t = bottle.transform;
        bottle.HasHandle = true;
        bottle.Grind = true;
        Mesh(t, "Body", M.Capsule, card.Body, new Vector3(0, 0.42f, 0), new Vector3(0.32f, 0.38f, 0.32f));
        Mesh(t, "Band", M.Cylinder, Palette.Steel, new Vector3(0, 0.1f, 0), new Vector3(0.3f, 0.08f, 0.3f));
        // Hub, crank and knob share this parent on the bottle's axis, so turning it about y swings
        // them round together.
        var handle = Empty(t, "Handle", new Vector3(0, 0.8f, 0));
        Mesh(handle.transform, "Hub", M.Cylinder, Palette.Steel, Vector3.Zero, new Vector3(0.14f, 0.08f, 0.14f));
        Mesh(handle.transform, "Crank", M.Cube, Palette.Steel, new Vector3(0.16f, 0.03f, 0), new Vector3(0.32f, 0.04f, 0.06f));
        Mesh(handle.transform, "Knob", M.Sphere, Palette.Tomato, new Vector3(0.32f, 0.08f, 0), new Vector3(0.1f));
        bottle.Handle = handle;
        // Just under the foot, since the grinder works upright.
        bottle.SpawnPoints = SpawnRing(t, -0.02f);
        bottle.Sweets = SweetTemplates(card);
    }

    /// <summary>
    /// Sets neither SpawnPoints nor Sweets: what leaves this bottle is the particle effect in
    /// LiquidVFX, announced by HasVFX.
    /// </summary>
    static void LiquidBottle(SpiceBottle bottle, SpiceCard card)
    {
        var t = bottle.transform;
        bottle.HasVFX = true;
        Mesh(t, "Body", M.Cylinder, card.Body.WithAlpha(0.9f), new Vector3(0, 0.31f, 0), new Vector3(0.34f, 0.62f, 0.34f));
        Mesh(t, "Label", M.Cylinder, Palette.Cream, new Vector3(0, 0.3f, 0), new Vector3(0.35f, 0.18f, 0.35f));
        Mesh(t, "Neck", M.Cylinder, card.Body, new Vector3(0, 0.73f, 0), new Vector3(0.13f, 0.22f, 0.13f));
        Mesh(t, "Cork", M.Cylinder, Palette.Wood, new Vector3(0, 0.87f, 0), new Vector3(0.11f, 0.08f, 0.11f));
        // The droplets start at 0.92, just past the cork, whose top is at 0.87 + 0.04 = 0.91.
        var pour = Burst(t, "Pour", ParticleKind.Droplets, new Vector3(0, 0.92f, 0), 40, new[] { card.Sweet, card.Body });
        Stream(pour, 0.5f, 9, 0.05f);
        // Speed and spread are assigned after Stream so that these values have the last word.
        pour.speed = 0.6f;
        pour.spread = 6;
        bottle.LiquidVFX = pour;
    }

    /// <summary>
    /// Spaces three points evenly on a circle of radius 0.08, at 0, 120 and 240 degrees, so sweets
    /// do not all start from one spot.
    /// </summary>
    static Transform[] SpawnRing(Transform bottle, float y)
    {
        var points = new Transform[3];
        for (int i = 0; i < points.Length; i++)
        {
            float a = i * MathF.PI * 2 / points.Length;
            points[i] = Empty(bottle, "SpawnPoint" + i, new Vector3(MathF.Cos(a) * 0.08f, y, MathF.Sin(a) * 0.08f)).transform;
        }
        return points;
    }

    /// <summary>
    /// Makes two looks per card: a sphere in the plain colour and a cube a quarter of the way to
    /// white. For white salt the blend changes nothing, so only the shape differs.
    /// </summary>
    static GameObject[] SweetTemplates(SpiceCard card)
    {
        var looks = new[] { card.Sweet, Color.Lerp(card.Sweet, Color.white, 0.25f) };
        var templates = new GameObject[looks.Length];
        for (int i = 0; i < looks.Length; i++)
        {
            var sweet = GameObject.Template(card.Label + "Sweet" + i);
            var look = sweet.AddComponent<MeshRenderer>();
            look.mesh = i == 0 ? M.Sphere : M.Cube;
            look.color = looks[i];
            sweet.transform.localScale = new Vector3(0.07f);
            sweet.AddComponent<FallingSweet>().RestY = SaladTop;
            templates[i] = sweet;
        }
        return templates;
    }

    /// <summary>A round button floating beside the working bottle; a press sends it home.</summary>
    static GameObject ReturnButton(Transform root, string label, SpiceBottle bottle)
    {
        // Each bottle's button takes this same spot, so two shown together would cover each other.
        // It hangs from the root to stay put while the bottle moves and tilts.
        var go = Empty(root, label + "ReturnButton", new Vector3(1.05f, 2.55f, -0.35f));
        var disc = go.AddComponent<SpriteRenderer>();
        disc.sprite = Sprite("return-disc", SpriteShape.Circle, Palette.Orange);
        disc.size = new Vector2(0.5f, 0.5f);
        var arrow = new GameObject("Arrow", go.transform);
        // Lifts the arrow off the disc's plane, so the two do not compete for the same depth.
        arrow.transform.localPosition = new Vector3(0, 0, -0.01f);
        var arrowLook = arrow.AddComponent<SpriteRenderer>();
        arrowLook.sprite = Sprite("return-arrow", SpriteShape.Back, Color.white);
        arrowLook.size = new Vector2(0.3f, 0.3f);
        // Slightly wider than the disc's own radius of 0.25, so a press on the rim still counts.
        go.AddComponent<SphereCollider>().radius = 0.27f;
        go.AddComponent<SeasoningReturnButton>().SpiceBottle = bottle;
        // Hidden until the bottle is in use; bottle.ReturnButton keeps the reference needed to
        // show it.
        go.SetActive(false);
        return go;
    }

    /// <summary>How far above a bottle's foot its name hangs: clear of the bottle and of the bowl in front.</summary>
    const float LabelRise = 1.12f, LabelScale = 0.0022f;

    /// <summary>A bottle's name over it, tilted to the camera, in a box as wide as the bottle's place on the shelf.</summary>
    static void ShelfLabel(Transform root, string text, Vector3 at)
    {
        var go = GameObject.CreateUI(text + "Tag", root);
        // The size is in units before scaling: 0.5 × 0.96 / 0.0022 is about 218, which shrinks
        // back to 0.48 on the shelf and leaves a small gap between tags.
        go.rectTransform!.sizeDelta = new Vector2(ShelfSpacing * 0.96f / LabelScale, 72);
        go.transform.localPosition = at;
        go.transform.localEulerAngles = new Vector3(32, 0, 0);
        go.transform.localScale = new Vector3(LabelScale);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = 56;
        t.minFontSize = 36;
        t.wrap = false;
        t.color = Palette.Ink;
        t.outline = Color.white;
    }
}
