using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Verdanto.Desktop.Assets;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;
using Verdanto.Game;

namespace Verdanto.Bench;

/// <summary>
/// The CPU side of each stage's interface: every screen canvas painted into the batch and sent
/// (<see cref="PaintInterface"/>), and the texts alone (<see cref="PaintTexts"/>), the outlined ones
/// with their outlines. Needs a display (a hidden window holds the GL context the painters send
/// to); everything lands far outside the window, so the rasteriser has nothing to fill and what is
/// timed is the painters and the driver's share.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class InterfacePainterBenchmark
{
    GameEngine engine = null!;
    readonly List<Canvas> canvases = new();
    readonly List<Text> texts = new();
    FontSet fonts = null!;
    QuadPainter quads = null!;
    TextPainter text = null!;
    UiPainter ui = null!;
    SpriteTextures sprites = null!;
    Matrix4x4 offScreen;

    [Params(DayStage.Order, DayStage.Pickup, DayStage.Cutting, DayStage.Evaluation, DayStage.Donation, DayStage.Shop)]
    public DayStage Stage;

    [GlobalSetup]
    public void Setup()
    {
        engine = StageSetup.At(Stage);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "Verdanto bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("a window would not open (is DISPLAY set?)");
        fonts = new FontSet();
        fonts.Load(FontSet.Prepare());
        TextMeasure.Current = new FontMeasure(fonts);
        quads = new QuadPainter();
        quads.Init();
        text = new TextPainter(quads, fonts);
        sprites = new SpriteTextures();
        sprites.Init(null);
        ui = new UiPainter(quads, text, sprites);
        foreach (var c in engine.View.CanvasesInDrawOrder())
        {
            if (c.renderMode != RenderMode.ScreenSpaceOverlay || !c.isActiveAndEnabled) continue;
            canvases.Add(c);
            foreach (var t in c.GetComponentsInChildren<Text>())
                if (t.isActiveAndEnabled && t.text.Length > 0) texts.Add(t);
        }
        // Window pixels, moved well past the window's right edge.
        offScreen = QuadPainter.From2D(new Matrix3x2(1, 0, 0, -1, 100_000, 960));
        quads.OnScreen = true;
    }

    [Benchmark]
    public long PaintInterface()
    {
        ui.BeginFrame();
        DrawTally.BeginFrame();
        for (int i = 0; i < canvases.Count; i++) ui.DrawCanvas(canvases[i], UiPainter.Space.Screen, offScreen);
        QuadPainter.Flush();
        return DrawTally.Vertices;
    }

    [Benchmark]
    public long PaintTexts()
    {
        DrawTally.BeginFrame();
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            quads.Transform = QuadPainter.From2D(t.rectTransform.LocalToScreen()) * offScreen;
            text.Draw(t, t.color);
        }
        QuadPainter.Flush();
        return DrawTally.Vertices;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        sprites.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
    }
}
