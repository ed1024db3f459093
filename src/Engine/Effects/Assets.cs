using System.Numerics;

namespace Verdanto.Engine;

/// <summary>The shapes a procedural picture can take; the host paints each one at start-up.</summary>
public enum SpriteShape
{
    RoundedRect, Circle, Ring, Star, Tick, Cross, Coin, Heart, Arrow, Hand, Emoji, VeggieIcon, SaladBowl,
    Jar, Bar, Rays, Lock, Gear, Music, Speaker, Vibrate, Book, Store, Clock, Receipt, Cash, Bottle, Lemon, Confetti, Sparkle, Plate, Envelope, Back,
}

/// <summary>Faces of the emoji pictures.</summary>
public enum EmojiFace { Happy, Love, StarEyes, Laugh, Sad, Angry, Sick, Neutral }

/// <summary>
/// A picture described by its shape and colours; no image file exists. <see cref="Variant"/>
/// picks the face of an emoji, the kind of a veggie icon or a salad.
/// </summary>
public sealed class Sprite
{
    public string Name { get; }
    public SpriteShape Shape { get; }
    public Color Primary { get; }
    public Color Secondary { get; }
    public int Variant { get; }
    /// <summary>Corner radius of rounded shapes as a fraction of the shorter side.</summary>
    public float Roundness { get; }
    /// <summary>A 3D look to paint an icon from (veggie icons are rendered from their models).</summary>
    public GameObject? Model { get; }

    public Sprite(string name, SpriteShape shape, Color primary, Color? secondary = null, int variant = 0, float roundness = 0.25f, GameObject? model = null)
    {
        Name = name;
        Shape = shape;
        Primary = primary;
        Secondary = secondary ?? Color.white;
        Variant = variant;
        Roundness = roundness;
        Model = model;
    }

    public override string ToString() => Name;
}

/// <summary>Unit shapes the renderer draws, scaled by the object's transform.</summary>
public enum MeshShape { Cube, Sphere, Cylinder, Cone, Capsule, Plane, Torus, Hemisphere, RoundedCube, Wedge, Bowl }

/// <summary>A procedural mesh: a unit shape (1 unit across), shared by every renderer that uses it.</summary>
public sealed class Mesh
{
    public string Name { get; }
    public MeshShape Shape { get; }
    public int Segments { get; }

    public Mesh(string name, MeshShape shape, int segments = 12)
    {
        Name = name;
        Shape = shape;
        Segments = segments;
    }

    public static readonly Mesh Cube = new("Cube", MeshShape.Cube);
    public static readonly Mesh Sphere = new("Sphere", MeshShape.Sphere, 14);
    public static readonly Mesh Cylinder = new("Cylinder", MeshShape.Cylinder, 16);
    public static readonly Mesh Cone = new("Cone", MeshShape.Cone, 16);
    public static readonly Mesh Capsule = new("Capsule", MeshShape.Capsule, 12);
    public static readonly Mesh Plane = new("Plane", MeshShape.Plane);
    public static readonly Mesh Torus = new("Torus", MeshShape.Torus, 16);
    public static readonly Mesh Hemisphere = new("Hemisphere", MeshShape.Hemisphere, 14);
    public static readonly Mesh RoundedCube = new("RoundedCube", MeshShape.RoundedCube, 4);
    public static readonly Mesh Wedge = new("Wedge", MeshShape.Wedge);
    /// <summary>Open at the top: a rounded outside, a hollow inside and a flat rim at y = 0.5.</summary>
    public static readonly Mesh Bowl = new("Bowl", MeshShape.Bowl, 16);
    /// <summary>The bowl's hollow, as shares of the unit bowl: its radius at the rim and its depth below the rim.</summary>
    public const float BowlInnerRadius = 0.44f, BowlInnerDepth = 0.88f;

    public override string ToString() => Name;
}

/// <summary>Scene-wide render settings of the current engine: fog.</summary>
public static class RenderSettings
{
    static RenderLook Now => GameEngine.Current.Look;

    public static bool fog { get => Now.fog; set => Now.fog = value; }
    public static float fogDensity { get => Now.fogDensity; set => Now.fogDensity = value; }
    public static Color fogColor { get => Now.fogColor; set => Now.fogColor = value; }
}

/// <summary>One engine's render settings; no fog until a stage turns it on.</summary>
sealed class RenderLook
{
    internal bool fog;
    internal float fogDensity = 0.01f;
    internal Color fogColor = new(0.85f, 0.9f, 0.95f);
}
