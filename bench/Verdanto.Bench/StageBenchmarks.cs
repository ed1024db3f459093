using System.Numerics;
using BenchmarkDotNet.Attributes;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;
using Verdanto.Game;

namespace Verdanto.Bench;

/// <summary>The real game scene brought to one stage of the day, headless.</summary>
static class StageSetup
{
    public static GameEngine At(DayStage stage)
    {
        var engine = new GameEngine();
        BenchData.Use();
        VerdantoGame.Configure(new GameOptions { Seed = 7 });
        VerdantoGame.Register(engine);
        engine.LoadSceneNow(VerdantoGame.GameSceneIndex);
        Step(engine, 2);
        if (stage == DayStage.Shop)
        {
            engine.LoadSceneNow(VerdantoGame.ShopSceneIndex);
            Step(engine, 120);
            return engine;
        }
        var flow = TransitionManager.Instance!;
        if (stage >= DayStage.Pickup) flow.StartPickupState();
        if (stage >= DayStage.Cutting) { Step(engine, 60); flow.StartCuttingState(); }
        if (stage >= DayStage.Lemon) { Step(engine, 120); flow.StartLemonState(); }
        if (stage >= DayStage.Dressing) flow.StartDressingState();
        if (stage >= DayStage.Evaluation) { Step(engine, 120); flow.StartEvaluationState(); Step(engine, 9 * 60); }
        if (stage >= DayStage.Donation) flow.StartDonationState();
        Step(engine, 120);
        if (DayStages.Current() != stage) throw new InvalidOperationException($"wanted the {stage} stage, the scene shows {DayStages.Current()}");
        return engine;
    }


    static void Step(GameEngine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Screen.SetSize(540, 960);
            engine.Step(1f / 60);
        }
    }
}

/// <summary>
/// The CPU side of drawing each stage: walking the scene for what to draw, and gathering its opaque
/// meshes into the batch (carried into the world, coloured, indexed). A steady frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StageCpuBenchmark
{
    GameEngine engine = null!;
    readonly SceneCollector scene = new();
    readonly BatchVertices batch = new();
    MeshGeometry[] shapes = null!;

    [Params(DayStage.Order, DayStage.Pickup, DayStage.Cutting, DayStage.Lemon, DayStage.Dressing, DayStage.Evaluation, DayStage.Donation, DayStage.Shop)]
    public DayStage Stage;

    [GlobalSetup]
    public void Setup()
    {
        engine = StageSetup.At(Stage);
        shapes = MeshLibrary.BuildAll();
        scene.Collect(engine);
    }

    [Benchmark]
    public int WalkScene()
    {
        scene.Collect(engine);
        return scene.Meshes.Count;
    }

    [Benchmark]
    public int GatherMeshes()
    {
        batch.Clear();
        var meshes = scene.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var mr = meshes[i];
            if (mr.unlit || mr.color.a < 0.999f) continue;
            var c = mr.color;
            batch.Add(shapes[(int)mr.mesh!.Shape], Handedness.Model(mr.transform.localToWorldMatrix),
                QuadPainter.ToByte(c.r), QuadPainter.ToByte(c.g), QuadPainter.ToByte(c.b), 255);
        }
        return batch.VertexCount;
    }
}
