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
        var engine = BenchData.NewEngine();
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


    /// <summary>What the stage's camera sees in the game's 540x960 picture.</summary>
    public static ViewFrustum Frustum() =>
        new(View3D.Of(Camera.current!, 540f / 960f), 960);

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
/// meshes in view into the batch, each at the detail its size on screen asks for (carried into the
/// world, coloured, indexed, the triangles facing away from the eye left out). A steady frame
/// allocates nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StageCpuBenchmark
{
    GameEngine engine = null!;
    readonly SceneCollector scene = new();
    readonly BatchVertices batch = new();
    ShapeDetail[] shapes = null!;
    ViewFrustum frustum;
    View3D view;

    [Params(DayStage.Order, DayStage.Pickup, DayStage.Cutting, DayStage.Lemon, DayStage.Dressing, DayStage.Evaluation, DayStage.Donation, DayStage.Shop)]
    public DayStage Stage;

    [GlobalSetup]
    public void Setup()
    {
        engine = StageSetup.At(Stage);
        shapes = MeshLibrary.BuildAll();
        scene.Collect(engine);
        frustum = StageSetup.Frustum();
        view = View3D.Of(Camera.current!, 540f / 960f);
    }

    [Benchmark]
    public int WalkScene()
    {
        scene.Collect(engine);
        return scene.Meshes.Count;
    }

    [Benchmark]
    public int GatherMeshes() => Gather(bySize: true);

    /// <summary>The same gathering with every mesh at its standard build and no triangle left out, for comparison.</summary>
    [Benchmark]
    public int GatherMeshesStandard() => Gather(bySize: false);

    /// <summary>The lit opaque meshes into the batch, as the world painter gathers them.</summary>
    int Gather(bool bySize)
    {
        batch.Clear();
        if (bySize) batch.SeenIn(view);
        else batch.SeenFromAnywhere();
        var meshes = scene.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var mr = meshes[i];
            if (mr.unlit || mr.color.a < 0.999f) continue;
            var c = mr.color;
            var shape = shapes[(int)mr.mesh!.Shape];
            var model = Handedness.Model(mr.transform.localToWorldMatrix);
            var build = shape.Standard;
            if (bySize)
            {
                float px = frustum.RadiusPixels(model, shape.Bound);
                if (px < 0) continue;
                build = shape.For(px);
            }
            batch.Add(build, model, QuadPainter.ToByte(c.r), QuadPainter.ToByte(c.g), QuadPainter.ToByte(c.b), 255);
        }
        return batch.VertexCount;
    }
}
