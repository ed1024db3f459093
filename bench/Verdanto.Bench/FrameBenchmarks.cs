using System.Numerics;
using BenchmarkDotNet.Attributes;
using Verdanto.Engine;
using Verdanto.Game;

namespace Verdanto.Bench;

/// <summary>A temporary data directory, so benchmarks never touch the player's save (the engine's: make the engine first).</summary>
static class BenchData
{
    public static string Use()
    {
        var dir = Path.Combine(Path.GetTempPath(), "verdanto-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Application.persistentDataPath = dir;
        Log.ToConsole = false;
        return dir;
    }
}

/// <summary>One engine step of the live game scene, as the host runs it at 60 frames a second.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GameFrameBenchmark
{
    GameEngine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine();
        BenchData.Use();
        VerdantoGame.Start(engine);
        for (int i = 0; i < 120; i++) engine.Step(1f / 60); // past start-up
    }

    [Benchmark]
    public void StepGameScene() => engine.Step(1f / 60);
}

/// <summary>Copying a veggie-sized template: a root with eight children, a few components each, references between them.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CopyBenchmark
{
    GameEngine engine = null!;
    GameObject template = null!;

    public sealed class VeggieBody : Component
    {
        public int points = 3;
        public string kind = "carrot";
        public Transform? knifePoint;
        public List<GameObject> slices = new();
        public Collider? hitBox;
        public Color tint = Color.Hex("#FF8A3D");
    }

    public sealed class Slice : Component
    {
        public VeggieBody? whole;
        public Vector3 push = new(0, 1, 0);
        public float weight = 0.2f;
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine();
        BenchData.Use();
        template = GameObject.Template("Carrot");
        var body = template.AddComponent<VeggieBody>();
        template.AddComponent<MeshRenderer>().mesh = Mesh.Cube;
        body.hitBox = template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>().isKinematic = true;
        for (int i = 0; i < 8; i++)
        {
            var child = new GameObject("Slice" + i, template.transform);
            child.transform.localPosition = new Vector3(0, 0, i * 0.1f);
            child.AddComponent<MeshRenderer>().mesh = Mesh.Cube;
            child.AddComponent<SphereCollider>().radius = 0.1f;
            child.AddComponent<Slice>().whole = body;
            body.slices.Add(child);
        }
        body.knifePoint = template.transform.GetChild(7);
        holder = GameObject.Template("Holder");
    }

    GameObject holder = null!;

    /// <summary>Copied into a detached holder: the copying alone, nothing wakes.</summary>
    [Benchmark]
    public GameObject CopyVeggieDetached()
    {
        var copy = GameObject.Instantiate(template, holder.transform);
        EngineObject.Destroy(copy);
        engine.Step(0);
        return copy;
    }

    /// <summary>Copied into the live scene as the spawner does: it wakes, registers its colliders, then is destroyed at the frame end.</summary>
    [Benchmark]
    public GameObject CopyVeggieIntoScene()
    {
        var copy = GameObject.Instantiate(template);
        EngineObject.Destroy(copy);
        engine.Step(0);
        return copy;
    }
}

/// <summary>Building each scene of the game from its builder and making it live.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SceneBuildBenchmark
{
    GameEngine engine = null!;

    [Params(VerdantoGame.GameSceneIndex, VerdantoGame.ShopSceneIndex)]
    public int Scene;

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine();
        BenchData.Use();
        VerdantoGame.Register(engine);
    }

    [Benchmark]
    public Scene BuildScene() => engine.LoadSceneNow(Scene);
}
