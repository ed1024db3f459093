/*
 * Describes the veggies as a table and turns a row of it into a game object the knife can work on.
 * A caller looks a kind up by its enum value and passes it to the template builder, which derives
 * slice positions, colliders, the plate slice and the icon from that row's slice scale, mesh and
 * colours. Each build makes new objects, while the table itself is shared.
 */
using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Scenes.Content;

/// <summary>How one kind of veggie looks and chops.</summary>
public sealed record VeggieKind(VeggieType Type, string Name, Color Body, Color Top, Mesh SliceMesh, Vector3 SliceScale, string WarningText, float ChopValue, bool ChoppingForce);

/// <summary>Every veggie kind of the kitchen.</summary>
public static class VeggieKinds
{
    /// <summary>
    /// These shared scales must stay above the table: static fields are initialised in the order
    /// they are written, so below it they would still be zero when the rows copy them. X is the
    /// slice's thickness along the row, Y its height and Z its depth.
    /// </summary>
    static readonly Vector3 Round = new(0.28f, 0.62f, 0.62f);
    static readonly Vector3 Long = new(0.26f, 0.36f, 0.36f);
    static readonly Vector3 Leafy = new(0.3f, 0.5f, 0.7f);

    public static readonly VeggieKind[] All =
    {
        new(VeggieType.Tomato, "Tomato", Color.Hex("#EE3B33"), Color.Hex("#3F9B3A"), Mesh.Sphere, Round, "Enough Tomato!", 0.25f, true),
        new(VeggieType.Cucumber, "Cucumber", Color.Hex("#3E9B45"), Color.Hex("#C9EBA0"), Mesh.Cylinder, Long, "Enough Cucumber!", 0.25f, true),
        new(VeggieType.Lemon, "Lemon", Color.Hex("#FFD93B"), Color.Hex("#FFF3A6"), Mesh.Sphere, Round, "Enough Lemon!", 0.25f, true),
        new(VeggieType.cabbage, "Cabbage", Color.Hex("#A8DB7A"), Color.Hex("#E4F6C8"), Mesh.Sphere, new(0.3f, 0.8f, 0.8f), "Enough Cabbage!", 0.2f, false),
        new(VeggieType.carrot, "Carrot", Color.Hex("#FF8C1A"), Color.Hex("#3F9B3A"), Mesh.Cone, new(0.26f, 0.34f, 0.34f), "Enough Carrot!", 0.25f, true),
        new(VeggieType.Garlic, "Garlic", Color.Hex("#F4EEDC"), Color.Hex("#D9CBAE"), Mesh.Sphere, new(0.24f, 0.4f, 0.4f), "Enough Garlic!", 0.34f, false),
        new(VeggieType.Corn, "Corn", Color.Hex("#FFD23F"), Color.Hex("#7CC15A"), Mesh.Cylinder, new(0.26f, 0.4f, 0.4f), "Enough Corn!", 0.25f, true),
        new(VeggieType.Radish, "Radish", Color.Hex("#E2376F"), Color.Hex("#FFFFFF"), Mesh.Sphere, new(0.26f, 0.46f, 0.46f), "Enough Radish!", 0.34f, true),
        new(VeggieType.SpringOnion, "Spring Onion", Color.Hex("#EAF5DA"), Color.Hex("#4CB050"), Mesh.Cylinder, new(0.26f, 0.2f, 0.2f), "Enough Onion!", 0.25f, false),
        new(VeggieType.Mint, "Mint", Color.Hex("#39B86B"), Color.Hex("#8EE0A8"), Mesh.Sphere, Leafy, "Enough Mint!", 0.34f, false),
        new(VeggieType.GemLettuces, "Gem Lettuce", Color.Hex("#7BC96F"), Color.Hex("#DDF3C4"), Mesh.Hemisphere, new(0.3f, 0.7f, 0.7f), "Enough Lettuce!", 0.2f, false),
        new(VeggieType.Parsley, "Parsley", Color.Hex("#2F8F3A"), Color.Hex("#69C060"), Mesh.Sphere, Leafy, "Enough Parsley!", 0.25f, false),
    };

    /// <summary>
    /// The enum value is used directly as the index, so the rows must keep the enum's order with no
    /// gaps. A misplaced row silently gives the wrong veggie, and a value outside the table throws.
    /// </summary>
    public static VeggieKind Of(VeggieType t) => All[(int)t];

    /// <summary>Light enough that the knife's push makes a cut slice hop.</summary>
    public const float SliceMass = 0.3f;

    /// <summary>
    /// Builds the detached template of a kind: four slices in a row (tag "slice") that the knife
    /// cuts loose, a leafy top, the record and a plate slice.
    /// </summary>
    public static Veggie BuildTemplate(VeggieKind kind, Vector3 position)
    {
        var root = GameObject.Template(kind.Name);
        root.transform.localPosition = position;
        var veggie = root.AddComponent<Veggie>();
        veggie.VeggieType = kind.Type;
        veggie.VeggieColor = kind.Body;
        veggie.WarningText = kind.WarningText;
        veggie.ProgressIndicatorIncreaseValue = kind.ChopValue;
        veggie.AddChoppingForce = kind.ChoppingForce;
        root.AddComponent<DestroySpawnedObject>();

        const int slices = 4;
        for (int i = 0; i < slices; i++)
        {
            // Centres the row on the root. For a tomato, 0.28 thick, the slices sit at about
            // -0.41, -0.14, 0.14 and 0.41; the 0.98 makes the step 0.274, slightly less than the
            // thickness, so no gap is left between them.
            float x = (i - (slices - 1) / 2f) * kind.SliceScale.X * 0.98f;
            // Rounds off the ends of the row: the two middle slices keep 0.94 of their height and
            // depth, the outer two 0.82.
            float bulge = 1f - MathF.Abs(i - (slices - 1) / 2f) * 0.12f;
            bool lying = kind.SliceMesh == Mesh.Cylinder || kind.SliceMesh == Mesh.Cone;
            var slice = Props.Mesh(root.transform, $"Slice{i}", kind.SliceMesh, kind.Body, new Vector3(x, kind.SliceScale.Y / 2, 0),
                new Vector3(kind.SliceScale.X, kind.SliceScale.Y * bulge, kind.SliceScale.Z * bulge),
                lying ? new Vector3(0, 0, 90) : null);
            slice.tag = Knife.SliceTag;
            // Solid, a little narrower than the slice so that neighbours do not touch, on a body of its own
            // that stays kinematic until the knife cuts it loose; then it hops off and lands on the belt.
            float across = 0.88f * kind.SliceScale.X / (lying ? kind.SliceScale.Y * bulge : kind.SliceScale.X);
            // Size is in the slice's own scaled space. A quarter turn about Z lays a cylinder's or
            // cone's Y axis along the row, so the narrowing goes on Y and is divided by the Y
            // scale. An outer cucumber slice gets 0.88 * 0.26 / 0.295, about 0.775, which scales
            // back to 0.229 against a step of 0.255.
            slice.AddComponent<BoxCollider>().size = lying ? new Vector3(1, across, 1) : new Vector3(across, 1, 1);
            var body = slice.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.mass = SliceMass;
            // Lets a loose slice move but not tumble.
            body.freezeRotation = true;
        }
        Props.Mesh(root.transform, "Top", Mesh.Cone, kind.Top, new Vector3(0, kind.SliceScale.Y + 0.06f, 0), new Vector3(0.16f, 0.14f, 0.16f));

        // A separate template, not a child of the root, reached through the veggie's Slice field.
        // Its disc takes its width from the slice's height and depth, not its thickness: a tomato
        // gives 0.434 across and 0.05 thick.
        var plateSlice = GameObject.Template(kind.Name + " Slice");
        var disc = plateSlice.AddComponent<MeshRenderer>();
        disc.mesh = Mesh.Cylinder;
        disc.color = kind.Body;
        plateSlice.transform.localScale = new Vector3(kind.SliceScale.Y * 0.7f, 0.05f, kind.SliceScale.Z * 0.7f);
        veggie.Slice = plateSlice;

        // Made once the root has its slices and top, since the root is handed over as the icon's
        // model. It bypasses the sprite cache in Ui, so each template has its own icon.
        veggie.Image = new Sprite(kind.Name + " Icon", SpriteShape.VeggieIcon, kind.Body, kind.Top, (int)kind.Type, model: root);
        return veggie;
    }
}
