using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.Scenes.Props;
using M = Verdanto.Engine.Mesh;

namespace Verdanto.Game.Scenes;

public sealed partial class GameScene
{
    /// <summary>Where the knife turns: behind the belt, so the blade swings down across it like a lever cutter.</summary>
    public static readonly Vector3 KnifePivot = new(0, 1.44f, 2.0f);

    /// <summary>
    /// The knife station of the cutting table: the lever knife on its hinge with its trigger volume,
    /// spark effects and shake; solid belt and table for cut slices to land on; the obstacle
    /// templates (fork, pepper mill, flat bread); the plate that shows the chopped salad.
    /// </summary>
    static void BuildKnifeStation(Refs b, GameObject root, GameObject belt, GameObject table)
    {
        belt.AddComponent<BoxCollider>();
        table.AddComponent<BoxCollider>();

        // The knife keeps its up pose in its own numbers; the mount turns and places them so the
        // hinge sits at the pivot and the blade points across the belt, towards the player.
        var mount = Empty(root.transform, "KnifeMount", Vector3.Zero);
        var across = MathEx.Euler(0, 90, 0);
        mount.transform.rotation = across * Quaternion.Inverse(MathEx.Euler(Knife.UpEuler.X, Knife.UpEuler.Y, 0));
        mount.transform.position = KnifePivot - Vector3.Transform(Knife.UpPosition, mount.transform.rotation);

        var knifeObject = Empty(mount.transform, "Knife", Knife.UpPosition);
        knifeObject.transform.localEulerAngles = Knife.UpEuler;
        // Local x runs along the blade from the hinge to the grip, local y up from the edge, local z is the blade's thickness.
        Mesh(knifeObject.transform, "Spine", M.Cube, Color.Hex("#8D99A6"), new Vector3(1.5f, 0.42f, 0), new Vector3(3.0f, 0.07f, 0.07f));
        Mesh(knifeObject.transform, "Blade", M.Cube, Color.Hex("#DDE4EA"), new Vector3(1.975f, 0.21f, 0), new Vector3(1.35f, 0.42f, 0.04f));
        Mesh(knifeObject.transform, "Edge", M.Cube, Color.white, new Vector3(1.975f, 0.012f, 0), new Vector3(1.35f, 0.025f, 0.05f));
        Mesh(knifeObject.transform, "Handle", M.RoundedCube, Palette.WoodDark, new Vector3(3.3f, 0.42f, 0), new Vector3(0.7f, 0.17f, 0.17f));
        Mesh(knifeObject.transform, "Hinge", M.Cylinder, Palette.Steel, Vector3.Zero, new Vector3(0.2f, 0.3f, 0.2f), new Vector3(90, 0, 0));
        Mesh(root.transform, "KnifePost", M.RoundedCube, Palette.Steel, new Vector3(KnifePivot.X, KnifePivot.Y / 2, KnifePivot.Z), new Vector3(0.22f, KnifePivot.Y, 0.22f));

        var blade = knifeObject.AddComponent<BoxCollider>();
        blade.isTrigger = true;
        blade.center = new Vector3(1.975f, 0.12f, 0);
        blade.size = new Vector3(1.35f, 0.24f, 0.1f);
        blade.enabled = false;

        var shake = knifeObject.AddComponent<ObjectShake>();
        // A gentler shake than the default, over within the 2-second lock at 60 frames a second.
        shake.shake_intensity = 0.12f;
        shake.shake_decay = 0.0015f;

        var knife = knifeObject.AddComponent<Knife>();
        knife.KnifeBoxCollider = blade;
        knife.ObjectShake = shake;
        knife.KnifeAnimationSpeed = 0.12f;
        var cutPoint = new Vector3(KnifePivot.X, 1.3f, 0);
        knife.KnifeHitVFX = Spray(root.transform, "KnifeHitVFX", cutPoint, ParticleKind.Sparks, 14, 2.6f);
        var sparkle = Spray(knife.KnifeHitVFX.transform, "KnifeHitSparkle", Vector3.Zero, ParticleKind.Sparkle, 6, 1.2f);
        Spray(sparkle.transform, "KnifeHitJuice", Vector3.Zero, ParticleKind.Droplets, 8, 1.8f);
        knife.ObstacleHitVFX = Spray(root.transform, "ObstacleHitVFX", cutPoint, ParticleKind.Sparks, 26, 3.4f, Palette.Sun, Color.white, Palette.Steel);
        Spray(knife.ObstacleHitVFX.transform, "ObstacleHitSmoke", Vector3.Zero, ParticleKind.Smoke, 6, 0.8f, Color.Hex("#C9CED4"));
        knife.SajHitVFX = Spray(root.transform, "SajHitVFX", cutPoint, ParticleKind.Confetti, 22, 2.4f, Color.Hex("#E0B070"), Color.Hex("#B9803F"), Color.Hex("#F4DDAE"));

        b.GM.Obstacles.Add(Fork());
        b.GM.Obstacles.Add(PepperMill());
        b.GM.Obstacles.Add(Saj());

        BuildChoppedPlate(root);
    }

    /// <summary>A short burst at the blade; without colours it takes the start colour the knife gives it.</summary>
    static ParticleEffect Spray(Transform parent, string name, Vector3 at, ParticleKind kind, int count, float speed, params Color[] palette)
    {
        var p = Burst(parent, name, kind, at, count, palette);
        p.duration = 0.05f;
        p.lifetime = 0.45f;
        p.speed = speed;
        p.spread = 75;
        p.gravity = 7;
        p.size = kind == ParticleKind.Smoke ? 0.3f : 0.09f;
        return p;
    }

    static GameObject ObstacleTemplate(string name)
    {
        var o = GameObject.Template(name);
        o.transform.localPosition = new Vector3(-5.2f, 1.02f, 0);
        o.AddComponent<DestroySpawnedObject>();
        return o;
    }

    static T Part<T>(GameObject part, string tag) where T : Collider, new()
    {
        part.tag = tag;
        return part.AddComponent<T>();
    }

    static GameObject Fork()
    {
        var fork = ObstacleTemplate("Fork");
        Part<BoxCollider>(Mesh(fork.transform, "Handle", M.Cube, Palette.Steel, new Vector3(0, 0.05f, 0), new Vector3(0.9f, 0.06f, 0.12f)), Knife.ObstacleTag);
        for (int i = 0; i < 3; i++)
            Part<BoxCollider>(Mesh(fork.transform, "Tine" + i, M.Cube, Palette.Steel, new Vector3(0.6f, 0.05f, -0.08f + i * 0.08f), new Vector3(0.35f, 0.04f, 0.03f)), Knife.ObstacleTag);
        return fork;
    }

    static GameObject PepperMill()
    {
        var pepper = ObstacleTemplate("Pepper Mill");
        Part<CapsuleCollider>(Mesh(pepper.transform, "Mill", M.Capsule, Palette.WoodDark, new Vector3(0, 0.35f, 0), new Vector3(0.3f, 0.35f, 0.3f)), Knife.ObstacleTag);
        Part<SphereCollider>(Mesh(pepper.transform, "Knob", M.Sphere, Palette.Steel, new Vector3(0, 0.78f, 0), new Vector3(0.16f)), Knife.ObstacleTag);
        return pepper;
    }

    /// <summary>The flat bread: not to be cut, and told apart from the other obstacles by its tag.</summary>
    static GameObject Saj()
    {
        var saj = ObstacleTemplate("Saj");
        Part<BoxCollider>(Mesh(saj.transform, "Bread", M.Cylinder, Color.Hex("#E8C07E"), new Vector3(0, 0.03f, 0), new Vector3(0.95f, 0.05f, 0.95f)), Knife.SajTag);
        for (int i = 0; i < 5; i++)
        {
            float a = i * 1.3f;
            Mesh(saj.transform, "Toast" + i, M.Cylinder, Color.Hex("#B9803F"), new Vector3(MathF.Cos(a) * 0.26f, 0.058f, MathF.Sin(a) * 0.22f), new Vector3(0.12f, 0.01f, 0.1f));
        }
        return saj;
    }

    /// <summary>The plate on a stool in front of the table; two slices of each chopped kind appear on it when every bar is full.</summary>
    static void BuildChoppedPlate(GameObject root)
    {
        var at = new Vector3(-1.5f, 0.9f, -1.5f);
        Mesh(root.transform, "PlateStool", M.Cylinder, Palette.WoodDark, new Vector3(at.X, at.Y / 2, at.Z), new Vector3(0.5f, at.Y, 0.5f));
        var plateObject = Empty(root.transform, "ChoppedPlate", at);
        Mesh(plateObject.transform, "Rim", M.Cylinder, Palette.Sky, Vector3.Zero, new Vector3(1.1f, 0.04f, 1.1f));
        Mesh(plateObject.transform, "Dish", M.Cylinder, Color.white, new Vector3(0, 0.01f, 0), new Vector3(0.98f, 0.04f, 0.98f));
        var points = new Transform[12];
        for (int i = 0; i < points.Length; i++)
        {
            // Kind k's two slices side by side, the kinds around the plate.
            int kind = i / 2;
            float a = kind * MathF.PI * 2 / 6 + (i % 2 == 0 ? -0.22f : 0.22f);
            points[i] = Empty(plateObject.transform, "SpawnPoint" + i, new Vector3(MathF.Cos(a) * 0.3f, 0.06f, MathF.Sin(a) * 0.3f)).transform;
        }
        var plate = plateObject.AddComponent<Plate>();
        plate.SpawnPoints = points;
        plate.IncreaseScale = false;
        plateObject.AddComponent<ServePlateWhenChopped>().Plate = plate;
    }
}
