/*
 * Lays out the five places the game is played in: order counter, pickup kitchen, cutting table,
 * juice machine and dressing table. BuildPlaces builds them in turn, stores each in the shared
 * Refs and leaves only the order counter showing. Each builder makes a root with its own camera
 * and light, adds the scenery, and wires the pieces the play needs into managers such as b.GM,
 * b.Collect and b.UI. The kitchen is returned as a PickupPlace for BuildPickupStage to build on,
 * while the cutting, juice and dressing builders finish by calling further builders for their
 * working parts.
 */
using System.Numerics;
using Verdanto.Engine;
using Verdanto.Game.Scenes.Content;
using static Verdanto.Game.VerdantoGameManager;
using static Verdanto.Game.Scenes.Props;
using M = Verdanto.Engine.Mesh;

namespace Verdanto.Game.Scenes;

public sealed partial class GameScene
{
    static readonly Color Skin = Color.Hex("#F2C29B");

    /// <summary>
    /// Needs b.GM, b.UI, b.Collect and b.Templates to be in place, as the builders write to or read
    /// from them.
    /// </summary>
    static void BuildPlaces(Refs b)
    {
        b.OrderScene = BuildOrderCounter(b);
        b.Pickup = BuildPickupArea(b);
        b.CuttingScene = BuildCuttingTable(b);
        b.LemonScene = BuildJuiceMachine(b);
        b.DressingScene = BuildDressingTable(b);
        // The places are built active and hidden only once they are complete; the order counter is
        // left on as the first one to be seen.
        b.PickupScene.SetActive(false);
        b.CuttingScene.SetActive(false);
        b.LemonScene.SetActive(false);
        b.DressingScene.SetActive(false);
    }

    /// <summary>A person of the kitchen: body, head, hat or hair; an animator for the reactions.</summary>
    static GameObject Person(Transform parent, string name, Vector3 at, Color coat, bool chefHat, float yaw)
    {
        // The origin is at the feet and the face looks along local -z. With yaw 0 a person
        // therefore faces a camera standing at negative z, as the order counter's does.
        var root = Empty(parent, name, at);
        root.transform.localEulerAngles = new Vector3(0, yaw, 0);
        // Every part moves with the pose; the head and what sits on it also droop when sad.
        var parts = new List<Transform>();
        var head = new List<Transform>();
        // Adds a part to the list of moving parts and, if it sits on the head, to the head list as
        // well. Head parts are thus in both lists, and a part made without this helper would stay
        // still while the others move.
        void Part(string part, Mesh mesh, Color color, Vector3 position, Vector3 scale, bool onHead = false)
        {
            var t = Mesh(root.transform, part, mesh, color, position, scale).transform;
            parts.Add(t);
            if (onHead) head.Add(t);
        }
        Part("Body", M.Capsule, coat, new Vector3(0, 0.95f, 0), new Vector3(0.85f, 0.95f, 0.7f));
        Part("Apron", M.Cube, Color.white, new Vector3(0, 0.75f, -0.33f), new Vector3(0.55f, 0.7f, 0.06f));
        Part("Head", M.Sphere, Skin, new Vector3(0, 1.9f, 0), new Vector3(0.62f), true);
        Part("EyeL", M.Sphere, Palette.Ink, new Vector3(-0.12f, 1.95f, -0.28f), new Vector3(0.08f), true);
        Part("EyeR", M.Sphere, Palette.Ink, new Vector3(0.12f, 1.95f, -0.28f), new Vector3(0.08f), true);
        Part("Smile", M.Cube, Palette.Tomato, new Vector3(0, 1.8f, -0.29f), new Vector3(0.16f, 0.04f, 0.03f), true);
        if (chefHat)
        {
            Part("HatBand", M.Cylinder, Color.white, new Vector3(0, 2.22f, 0), new Vector3(0.5f, 0.14f, 0.5f), true);
            Part("HatTop", M.Sphere, Color.white, new Vector3(0, 2.42f, 0), new Vector3(0.62f, 0.42f, 0.62f), true);
        }
        else Part("Hair", M.Hemisphere, Palette.WoodDark, new Vector3(0, 2.0f, 0.02f), new Vector3(0.66f, 0.5f, 0.66f), true);
        // The arrays are copied from the lists here, so parts have to be added above this point to
        // take part in the poses. Callers get the animator back with GetComponent on the returned
        // root.
        var animator = root.AddComponent<Animator>();
        var pose = root.AddComponent<PoseAnimator>();
        pose.Animator = animator;
        pose.Parts = parts.ToArray();
        pose.HeadParts = head.ToArray();
        return root;
    }

    /// <summary>
    /// The toppings must hold at least one colour, because the first one colours the mound and the
    /// others are picked by remainder. The dish comes back hidden, for the game manager to show.
    /// </summary>
    static GameObject Dish(Transform parent, string name, Vector3 at, Color bowl, Color[] toppings)
    {
        var root = Empty(parent, name, at);
        Mesh(root.transform, "Plate", M.Cylinder, Color.white, Vector3.Zero, new Vector3(0.9f, 0.06f, 0.9f));
        Mesh(root.transform, "Bowl", M.Cylinder, bowl, new Vector3(0, 0.16f, 0), new Vector3(0.72f, 0.26f, 0.72f));
        Mesh(root.transform, "Lip", M.Cylinder, Color.white, new Vector3(0, 0.3f, 0), new Vector3(0.76f, 0.03f, 0.76f));
        Mesh(root.transform, "Mound", M.Hemisphere, toppings[0], new Vector3(0, 0.28f, 0), new Vector3(0.6f, 0.24f, 0.6f));
        for (int i = 0; i < 7; i++)
        {
            // Seven bits spread evenly round a circle, about 51 degrees apart, with every second
            // one 0.03 higher. With four toppings the colours run 0, 1, 2, 3, 0, 1, 2.
            float a = i * MathF.PI * 2 / 7;
            var c = toppings[i % toppings.Length];
            Mesh(root.transform, "Bit" + i, M.Sphere, c, new Vector3(MathF.Cos(a) * 0.18f, 0.38f + (i % 2) * 0.03f, MathF.Sin(a) * 0.18f), new Vector3(0.17f));
        }
        root.SetActive(false);
        return root;
    }

    static GameObject BuildOrderCounter(Refs b)
    {
        var root = new GameObject("OrderScene");
        Camera(root.transform, "OrderCamera", new Vector3(0, 3.3f, -8.6f), new Vector3(8, 0, 0), 40, Color.Hex("#FFE8C8"));
        Sun(root.transform, new Vector3(45, -25, 0));

        // Tiles alternate by whether x + z is even. The test uses & 1 because it also works below
        // zero: -3 & 1 is 1, while -3 % 2 would be -1. The tiles are 0.1 thick and centred at
        // -0.05, so the floor's surface is at height 0.
        for (int x = -4; x <= 4; x++)
            for (int z = -4; z <= 2; z++)
                Mesh(root.transform, $"Tile{x}_{z}", M.Cube, ((x + z) & 1) == 0 ? Palette.Tile : Palette.TileDark, new Vector3(x * 1.5f, -0.05f, z * 1.5f), new Vector3(1.5f, 0.1f, 1.5f));
        Mesh(root.transform, "BackWall", M.Cube, Palette.Wall, new Vector3(0, 3.5f, 4.2f), new Vector3(14, 7, 0.3f));
        Mesh(root.transform, "Window", M.Cube, Color.Hex("#BFE8FF"), new Vector3(-2.6f, 3.6f, 4.02f), new Vector3(2.2f, 1.6f, 0.05f));
        // The frame is larger than the pane and sits 0.02 behind it, so only its rim shows around
        // the window.
        Mesh(root.transform, "WindowFrame", M.Cube, Color.white, new Vector3(-2.6f, 3.6f, 4.04f), new Vector3(2.4f, 1.8f, 0.04f));
        Mesh(root.transform, "Shelf", M.Cube, Palette.WoodDark, new Vector3(2.4f, 3.1f, 3.9f), new Vector3(2.6f, 0.12f, 0.5f));
        var jarColors = new[] { Palette.Tomato, Palette.Sun, Palette.Leaf, Palette.Orange };
        // The loop count has to match the number of jar colours, since i is used as an index into
        // them.
        for (int i = 0; i < 4; i++)
            Mesh(root.transform, "ShelfJar" + i, M.Cylinder, jarColors[i], new Vector3(1.5f + i * 0.6f, 3.45f, 3.9f), new Vector3(0.34f, 0.3f, 0.34f));
        Mesh(root.transform, "Awning", M.Cube, Palette.Tomato, new Vector3(0, 5.6f, 3.6f), new Vector3(8, 0.5f, 1.2f), new Vector3(-20, 0, 0));

        // The chef stands at z 1.3, just behind the counter; the helper stands a metre further
        // back and to the left, so both can be seen from the camera.
        var chef = Person(root.transform, "Chef", new Vector3(0.2f, 0, 1.3f), Color.white, true, 0);
        chef.transform.localScale = new Vector3(1.2f);
        b.GM.ChiefAnimator = chef.GetComponent<Animator>();
        var helper = Person(root.transform, "Helper", new Vector3(-1.15f, 0, 2.3f), Palette.SkyDark, false, 15);
        b.GM.Animator = helper.GetComponent<Animator>();

        Mesh(root.transform, "Counter", M.RoundedCube, Palette.Wood, new Vector3(0, 0.62f, 0), new Vector3(5.2f, 1.24f, 1.5f));
        Mesh(root.transform, "CounterTop", M.Cube, Color.Hex("#E9C9A0"), new Vector3(0, 1.28f, 0), new Vector3(5.4f, 0.1f, 1.7f));
        Mesh(root.transform, "CounterStripe", M.Cube, Palette.Leaf, new Vector3(0, 0.95f, -0.76f), new Vector3(5.2f, 0.16f, 0.02f));
        // The planks run from x -2.25 to 2.25. The counter's front face is at z -0.75 and each
        // plank reaches to -0.77, just far enough out that the two surfaces do not share a plane
        // and flicker.
        for (int i = 0; i < 7; i++)
            Mesh(root.transform, "Plank" + i, M.Cube, Palette.WoodDark, new Vector3(-2.25f + i * 0.75f, 0.42f, -0.76f), new Vector3(0.05f, 0.8f, 0.02f));
        Mesh(root.transform, "Kick", M.Cube, Palette.WoodDark, new Vector3(0, 0.06f, -0.72f), new Vector3(5.2f, 0.12f, 0.1f));
        Mesh(root.transform, "Register", M.RoundedCube, Palette.Steel, new Vector3(1.9f, 1.55f, 0.2f), new Vector3(0.8f, 0.45f, 0.6f));

        var tabbouleh = new[] { Palette.LeafDark, Palette.Leaf, Palette.Tomato, Color.Hex("#E8D7A0") };
        var fattoush = new[] { Color.Hex("#8FD17A"), Palette.Tomato, Color.Hex("#E2376F"), Color.Hex("#E0B070") };
        // Both dishes of a salad have the same toppings and differ in the colour of the bowl. The
        // two first dishes share the left spot and the two second dishes the right one, so dishes
        // of different salads would stand inside each other if shown together.
        b.GM.FirstTabboulehDish = Dish(root.transform, "FirstTabboulehDish", new Vector3(-0.85f, 1.36f, -0.2f), Palette.Sun, tabbouleh);
        b.GM.SecondTabboulehDish = Dish(root.transform, "SecondTabboulehDish", new Vector3(0.85f, 1.36f, -0.2f), Palette.Sky, tabbouleh);
        b.GM.FirstFattoushDish = Dish(root.transform, "FirstFattoushDish", new Vector3(-0.85f, 1.36f, -0.2f), Palette.Orange, fattoush);
        b.GM.SecondFattoushDish = Dish(root.transform, "SecondFattoushDish", new Vector3(0.85f, 1.36f, -0.2f), Palette.Berry, fattoush);
        // These are empty markers, kept as transforms: one point in front of the counter for a
        // single dish, and two points 0.62 to either side and 0.2 lower for a pair.
        b.GM.DishesPopupPosition = Empty(root.transform, "DishesPopupPosition", new Vector3(0, 2.2f, -2.6f)).transform;
        b.GM.FirstDishSplitPosition = Empty(root.transform, "FirstDishSplitPosition", new Vector3(-0.62f, 2.0f, -2.6f)).transform;
        b.GM.SecondDishSplitPosition = Empty(root.transform, "SecondDishSplitPosition", new Vector3(0.62f, 2.0f, -2.6f)).transform;

        var sparkle = Burst(root.transform, "ItemSparkle", ParticleKind.Sparkle, new Vector3(0, 2.2f, -3), 18, new[] { Palette.Sun, Color.white });
        // Turns the effect from a single burst into a continuous one. Without gravity and with a
        // spread of 180 the sparks drift out in all directions, 0.4 nearer the camera than the
        // dishes' popup point.
        sparkle.loop = true;
        sparkle.burst = false;
        sparkle.spread = 180;
        sparkle.gravity = 0;
        sparkle.speed = 0.6f;
        b.Vfx = new GameObject("VfxManager", root.transform).AddComponent<VfxManager>();
        b.Vfx.ItemSparkle = sparkle;
        return root;
    }

    /// <summary>
    /// The front of a stand is local -z, where the label and the mat are. BuildStands places its
    /// trigger volume over this mat and turns the whole stand for the side walls, so moving the mat
    /// means moving the volume there too.
    /// </summary>
    static GameObject Stand(Transform parent, Veggie template, Vector3 at)
    {
        var stand = Empty(parent, template.gameObject.name + " Stand", at);
        Mesh(stand.transform, "Crate", M.RoundedCube, Palette.Wood, new Vector3(0, 0.45f, 0), new Vector3(1.3f, 0.9f, 1.0f));
        Mesh(stand.transform, "Label", M.Cube, template.VeggieColor, new Vector3(0, 0.55f, -0.51f), new Vector3(0.9f, 0.3f, 0.02f));
        for (int i = 0; i < 3; i++)
            Mesh(stand.transform, "Pile" + i, M.Sphere, template.VeggieColor, new Vector3(-0.35f + i * 0.35f, 1.0f, 0.05f * i), new Vector3(0.4f));
        Mesh(stand.transform, "Mat", M.Cylinder, Palette.Sun.WithAlpha(1), new Vector3(0, 0.01f, -1.1f), new Vector3(1.1f, 0.02f, 1.1f));
        return stand;
    }

    /// <summary>The pickup kitchen's parts its play is built on.</summary>
    sealed record PickupPlace(GameObject Root, Transform Camera, GameObject[] Walls, (GameObject Stand, VeggieType Kind)[] Stands,
        GameObject Basket, GameObject Cook, Transform CarryHolder);

    /// <summary>
    /// Coordinates here are those before BuildPickupStage gives the root its half turn. The builder
    /// needs the veggie templates, and fills b.GM.Character and the decorations of b.Collect
    /// besides returning the place.
    /// </summary>
    static PickupPlace BuildPickupArea(Refs b)
    {
        var root = new GameObject("PickupScene");
        var camera = Camera(root.transform, "PickupCamera", new Vector3(0, 13.5f, -9.6f), new Vector3(54, 0, 0), 50, Color.Hex("#FFE8C8"));
        Sun(root.transform, new Vector3(55, -30, 0));
        // Tile rows are shifted by 0.8 so that their centres run from z -4.0 to 4.0 and the floor
        // from -4.8 to 4.8. The front edge's collider in BuildBounds is set to that -4.8.
        for (int x = -3; x <= 3; x++)
            for (int z = -3; z <= 2; z++)
                Mesh(root.transform, $"Tile{x}_{z}", M.Cube, ((x + z) & 1) == 0 ? Color.Hex("#BFE3CC") : Color.Hex("#F1EBDD"), new Vector3(x * 1.6f, -0.05f, z * 1.6f + 0.8f), new Vector3(1.6f, 0.1f, 1.6f));
        // Kept in an array because BuildBounds later gives each of these a collider. A wall made
        // outside it would be seen but could be walked through.
        var walls = new[]
        {
            Mesh(root.transform, "BackWall", M.Cube, Palette.Wall, new Vector3(0, 2, 4.7f), new Vector3(11.5f, 4, 0.3f)),
            Mesh(root.transform, "LeftWall", M.Cube, Palette.Wall, new Vector3(-5.7f, 1, 0.8f), new Vector3(0.3f, 2, 10)),
            Mesh(root.transform, "RightWall", M.Cube, Palette.Wall, new Vector3(5.7f, 1, 0.8f), new Vector3(0.3f, 2, 10)),
        };

        // Runs in parallel with the spots below: kind i stands at spot i. A new kind needs a spot
        // at the same place in the list and an entry in b.Templates, and its position here becomes
        // the Index of its IngredientTrigger.
        var kinds = new[] { VeggieType.Parsley, VeggieType.Tomato, VeggieType.SpringOnion, VeggieType.Mint, VeggieType.Cucumber, VeggieType.GemLettuces, VeggieType.Radish };
        // Spaced so that each stand's zone (its mat) and the basket's lie more than the cook's
        // width apart: the cook can never stand in two at once, so walking from one stand into
        // the next starts the next one's pick, and a hand-in never starts a pick.
        var spots = new[] { new Vector3(-4, 0, 3.4f), new Vector3(-1.35f, 0, 3.4f), new Vector3(1.35f, 0, 3.4f), new Vector3(4, 0, 3.4f), new Vector3(-4.3f, 0, -0.2f), new Vector3(4.3f, 0, -0.2f), new Vector3(-4.3f, 0, -2.8f) };
        // The parent sits at zero, so a stand's local position is also its position in the
        // kitchen. BuildStands relies on this when it tests which stands are at the side walls.
        var stands = Empty(root.transform, "Stands", Vector3.Zero);
        var standKinds = new (GameObject, VeggieType)[kinds.Length];
        for (int i = 0; i < kinds.Length; i++) standKinds[i] = (Stand(stands.transform, b.Templates[kinds[i]], spots[i]), kinds[i]);

        // The hand-in zone added later reaches from z -4.1 to -1.9. The nearest stand, at (4.3,
        // -0.2) and turned to the middle, has a zone that ends at z -0.9. That leaves 1.0 of free
        // floor between them, against a cook 0.8 wide.
        var basket = Empty(root.transform, "Basket", new Vector3(2.8f, 0, -3.0f));
        Mesh(basket.transform, "Weave", M.Cylinder, Palette.WoodDark, new Vector3(0, 0.4f, 0), new Vector3(1.4f, 0.8f, 1.4f));
        Mesh(basket.transform, "Rim", M.Torus, Palette.Wood, new Vector3(0, 0.82f, 0), new Vector3(1.45f, 0.3f, 1.45f));
        Mesh(basket.transform, "Handle", M.Torus, Palette.Wood, new Vector3(0, 0.9f, 0), new Vector3(1.2f, 1.2f, 0.3f), new Vector3(90, 0, 0));

        var cook = Person(root.transform, "Cook", new Vector3(0, 0, -0.6f), Palette.Leaf, true, 0);
        b.GM.Character = cook;
        var holder = Empty(cook.transform, "CarryHolder", new Vector3(0, 1.2f, 0.55f)).transform;
        // Moves the holder in front of the body parts in the child order. BuildCook tells it apart
        // by reference and not by index, so that step works in either order.
        holder.SetAsFirstSibling();

        var collect = b.Collect;
        var elements = new List<GameObject>();
        // One hidden piece is made for each decoration and none is skipped, so an index into
        // StoreElements is the same as the index into Decorations.All.
        foreach (var d in Decorations.All)
        {
            var deco = Mesh(root.transform, d.Name, Of(d.Shape), d.Color, d.KitchenPosition, d.Scale);
            deco.SetActive(false);
            elements.Add(deco);
        }
        collect.StoreElements = elements.ToArray();
        return new PickupPlace(root, camera.transform, walls, standKinds, basket, cook, holder);
    }

    static GameObject BuildCuttingTable(Refs b)
    {
        var root = new GameObject("CuttingScene");
        // Near enough to the belt that the stage's fog leaves over half of each veggie's colour
        // from where it comes in to the knife.
        var cuttingCamera = Camera(root.transform, "CuttingCamera", new Vector3(-3.0f, 3.1f, -2.3f), new Vector3(21, 45, 0), 60, Color.Hex("#DDEFF7"));
        Sun(root.transform, new Vector3(50, -20, 0), 1.05f);
        Mesh(root.transform, "Floor", M.Cube, Palette.TileDark, new Vector3(0, -0.05f, 2), new Vector3(16, 0.1f, 12));
        var table = Mesh(root.transform, "Table", M.RoundedCube, Palette.Wood, new Vector3(0, 0.42f, 0.2f), new Vector3(11, 0.84f, 2.6f));
        var belt = Mesh(root.transform, "Belt", M.Cube, Color.Hex("#3B4450"), new Vector3(0, 0.9f, 0), new Vector3(12, 0.1f, 1.2f));
        // Thirteen rollers, one unit apart, cover the belt's 12 units from end to end. The 90
        // degree turn about x lays them down so that their round ends face the front.
        for (int i = -6; i <= 6; i++)
            Mesh(root.transform, "Roller" + i, M.Cylinder, Palette.Steel, new Vector3(i, 0.86f, -0.66f), new Vector3(0.12f, 0.08f, 0.12f), new Vector3(90, 0, 0));
        Mesh(root.transform, "BeltEdgeFront", M.Cube, Palette.Steel, new Vector3(0, 0.96f, -0.64f), new Vector3(12, 0.06f, 0.06f));
        Mesh(root.transform, "BeltEdgeBack", M.Cube, Palette.Steel, new Vector3(0, 0.96f, 0.64f), new Vector3(12, 0.06f, 0.06f));

        // The parent for spawned veggies stands at zero with no turn or scale, so a local position
        // under it starts out equal to one in the scene. The MovingObject sits on this parent,
        // which the game manager receives.
        var conveyor = Empty(root.transform, "SpawnedVeggies", Vector3.Zero);
        conveyor.AddComponent<MovingObject>();
        b.GM.SpawnedVeggiesParent = conveyor;

        BuildKnifeStation(b, root, belt, table);

        // The warning word hangs in front of the camera, facing it, in a box the view holds whole:
        // a long name breaks onto two lines or shrinks rather than running off the side. Its outline
        // is dark for pale veggies and white for dark ones.
        // It hangs nearer the camera than anything on the belt comes, so no veggie passes in front of
        // it; its space is scaled down by the same share, so it shows as large as it would further off.
        var warningView = new GameObject("WarningView", cuttingCamera.transform);
        // A child of the camera, so the word keeps its place in the view if the camera is moved or
        // turned.
        warningView.transform.localPosition = new Vector3(0, 0, WarningWordDistance);
        // Gives 1.5 / 5 = 0.3. Something at 0.3 of its size and 1.5 away covers as much of the
        // view as at full size and 5 away, so the distance can be changed without changing how
        // large the word looks.
        warningView.transform.localScale = new Vector3(WarningWordDistance / 5f);
        var warningHolder = GameObject.CreateUI("WarningWord", warningView.transform);
        warningHolder.rectTransform!.sizeDelta = new Vector2(780, 340);
        // Below the spot where the bad faces burst, so they do not hide it.
        warningHolder.transform.localPosition = new Vector3(0, -0.05f, 0);
        // The word starts at scale zero, so it cannot be seen although its object is active.
        // Showing it means raising this scale, not switching the object on.
        warningHolder.transform.localScale = Vector3.Zero;
        var warning = warningHolder.AddComponent<Text>();
        warning.fontSize = 160;
        warning.minFontSize = 90;
        warning.outline = Color.white;
        warning.contrastOutline = true;
        b.UI.WarningWord = warning;
        return root;
    }

    /// <summary>How far in front of the cutting camera the warning word hangs.</summary>
    const float WarningWordDistance = 1.5f;

    /// <summary>
    /// The lemon and the glass are handed to BuildJuiceStage, which places the squeezer, juice and
    /// effects from them. The squeezer takes its x and z from the lemon, but its heights are fixed
    /// numbers there, so raising or lowering the machine means changing those as well.
    /// </summary>
    static GameObject BuildJuiceMachine(Refs b)
    {
        var root = new GameObject("LemonScene");
        Camera(root.transform, "LemonCamera", new Vector3(0, 3.1f, -6.6f), new Vector3(12, 0, 0), 46, Color.Hex("#FFF1B8"));
        Sun(root.transform, new Vector3(40, -30, 0));
        Mesh(root.transform, "Floor", M.Cube, Palette.Tile, new Vector3(0, -0.05f, 1), new Vector3(12, 0.1f, 10));
        Mesh(root.transform, "Wall", M.Cube, Color.Hex("#FFE9A8"), new Vector3(0, 3, 3.5f), new Vector3(12, 6, 0.3f));
        Mesh(root.transform, "Counter", M.RoundedCube, Palette.Wood, new Vector3(0, 0.5f, 0.5f), new Vector3(5, 1, 2));
        var machine = Empty(root.transform, "JuiceMachine", new Vector3(0, 1, 0.8f));
        Mesh(machine.transform, "Base", M.RoundedCube, Palette.Leaf, new Vector3(0, 0.15f, 0), new Vector3(1.8f, 0.3f, 1.2f));
        Mesh(machine.transform, "Column", M.RoundedCube, Palette.Leaf, new Vector3(0, 1.1f, 0.45f), new Vector3(0.5f, 1.9f, 0.4f));
        Mesh(machine.transform, "Arm", M.RoundedCube, Palette.LeafDark, new Vector3(0, 1.95f, 0.05f), new Vector3(0.6f, 0.25f, 1.0f));
        // The machine's offset is added to this one: the lemon ends up at (0, 2.35, 0.6), straight
        // above the glass at (0, 1.3, 0.6), so the juice falls into the cup.
        var lemon = Mesh(machine.transform, "Lemon", M.Sphere, Color.Hex("#FFD93B"), new Vector3(0, 1.35f, -0.2f), new Vector3(0.55f, 0.45f, 0.55f));
        var glass = Empty(root.transform, "Glass", new Vector3(0, 1.3f, 0.6f));
        // Partly transparent so the juice inside can be seen. The cup is 0.8 high from the glass's
        // origin; the juice starts at 0.02 and has a largest scale of 0.76, so it tops out at
        // 0.78, just under the rim.
        Mesh(glass.transform, "Cup", M.Cylinder, Color.Hex("#E6F6FF").WithAlpha(0.55f), new Vector3(0, 0.4f, 0), new Vector3(0.6f, 0.8f, 0.6f));
        for (int i = 0; i < 3; i++)
            Mesh(root.transform, "SpareLemon" + i, M.Sphere, Color.Hex("#FFD93B"), new Vector3(1.5f + i * 0.45f, 1.2f, 0.2f + (i % 2) * 0.3f), new Vector3(0.42f, 0.36f, 0.36f));
        BuildJuiceStage(b, root, lemon, glass);
        return root;
    }

    static GameObject BuildDressingTable(Refs b)
    {
        var root = new GameObject("DressingScene");
        Camera(root.transform, "DressingCamera", new Vector3(0, 6.2f, -4.6f), new Vector3(52, 0, 0), 50, Color.Hex("#FFE8C8"));
        Sun(root.transform, new Vector3(60, -20, 0));
        Mesh(root.transform, "Floor", M.Cube, Palette.TileDark, new Vector3(0, -0.05f, 1), new Vector3(14, 0.1f, 12));
        Mesh(root.transform, "Table", M.RoundedCube, Palette.Wood, new Vector3(0, 0.5f, 0.6f), new Vector3(6.5f, 1, 3.6f));
        Mesh(root.transform, "Cloth", M.Cube, Palette.Cream, new Vector3(0, 1.01f, 0.6f), new Vector3(5.6f, 0.02f, 3.0f));
        // An open bowl, its hollow facing the camera, on a low foot; the salad settles inside it.
        Mesh(root.transform, "BowlFoot", M.Cylinder, Palette.Sky, new Vector3(0, 1.06f, 0.2f), new Vector3(0.9f, 0.08f, 0.9f));
        Mesh(root.transform, "DressingBowl", M.Bowl, Color.Hex("#A9DCF5"), new Vector3(0, 1.32f, 0.2f), new Vector3(2.1f, 0.52f, 2.1f));

        var dressing = new GameObject("DressingStageManager", root.transform).AddComponent<DressingStageManager>();
        // Each salad's plate shares the left spot with the other salad's, and the burghul and pita
        // plates share the right one. They start hidden, and showing both plates of one spot would
        // put them inside each other.
        dressing.TabboulehPlate = Plate(root.transform, "TabboulehPlate", new Vector3(-2.1f, 1.05f, 1.4f), Palette.Sun);
        dressing.FattoushPlate = Plate(root.transform, "FattoushPlate", new Vector3(-2.1f, 1.05f, 1.4f), Palette.Orange);
        dressing.BurghulPlate = Plate(root.transform, "BurghulPlate", new Vector3(2.1f, 1.05f, 1.4f), Color.Hex("#E8D7A0"));
        dressing.PitaBreadPlate = Plate(root.transform, "PitaBreadPlate", new Vector3(2.1f, 1.05f, 1.4f), Color.Hex("#E0B070"));
        // The field receives the raised group of pieces, not the holder that stays at the bowl.
        dressing.TabboulehSaladIngredients = Ingredients(root.transform, "TabboulehSaladIngredients", new[] { Palette.LeafDark, Palette.Leaf, Palette.Tomato, Color.Hex("#EAF5DA") });
        dressing.FattoushSaladIngredients = Ingredients(root.transform, "FattoushSaladIngredients", new[] { Color.Hex("#8FD17A"), Palette.Tomato, Color.Hex("#E2376F"), Color.Hex("#3E9B45") });
        // Stored before BuildSpiceShelf is called, so the stage manager can already be reached
        // through b there.
        b.Dressing = dressing;

        BuildSpiceShelf(b, root);
        return root;
    }

    /// <summary>
    /// Returns the plate hidden, so a plate that is meant to be seen has to be switched on by its
    /// user.
    /// </summary>
    static GameObject Plate(Transform parent, string name, Vector3 at, Color food)
    {
        var plate = Empty(parent, name, at);
        Mesh(plate.transform, "Dish", M.Cylinder, Color.white, Vector3.Zero, new Vector3(1.1f, 0.06f, 1.1f));
        Mesh(plate.transform, "Food", M.Hemisphere, food, new Vector3(0, 0.04f, 0), new Vector3(0.8f, 0.3f, 0.8f));
        plate.SetActive(false);
        return plate;
    }

    /// <summary>
    /// Makes a holder fixed in the bowl and a group of pieces 3.5 above it, and returns the group.
    /// Local position zero is the group's place in the bowl, so lowering the salad means bringing
    /// its local height from 3.5 to 0. Unlike the plates it is left active. The colours must not be
    /// empty, as they are picked by remainder.
    /// </summary>
    static GameObject Ingredients(Transform parent, string name, Color[] colors)
    {
        var holder = Empty(parent, name + "Holder", new Vector3(0, 1.42f, 0.2f));
        var group = Empty(holder.transform, name, new Vector3(0, 3.5f, 0));
        for (int i = 0; i < 14; i++)
        {
            // A step of 2.4 radians, about 137.5 degrees, keeps following pieces from lining up,
            // while the radius cycles through 0.2, 0.36, 0.52 and 0.68, inside the bowl's 1.05.
            // Piece 5 gets angle 12, radius 0.36 and height 0.1, and is a sphere because 5 does
            // not divide by 3.
            float a = i * 2.4f;
            float r = 0.2f + (i % 4) * 0.16f;
            Mesh(group.transform, "Piece" + i, i % 3 == 0 ? M.Cube : M.Sphere, colors[i % colors.Length], new Vector3(MathF.Cos(a) * r, (i % 3) * 0.05f, MathF.Sin(a) * r), new Vector3(0.2f), new Vector3(i * 20, i * 35, 0));
        }
        return group;
    }
}
