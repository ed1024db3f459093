using Raylib_cs;
using Verdanto.Engine;
using Verdanto.Desktop.Capture;
using Verdanto.Desktop.Hosting;
using Verdanto.Desktop.Rendering;

namespace Verdanto.Desktop.Tests;

/// <summary>
/// One real 540x960 window for every window test: raylib keeps a single window per process, so
/// these tests share it and run one after another.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public RealDisplay Display { get; } = new();
    public Renderer? Renderer { get; }
    public string? SkipReason { get; }

    public WindowFixture()
    {
        if (Display.SkipReason is not null) { SkipReason = Display.SkipReason; return; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(GameHost.DefaultWidth, GameHost.DefaultHeight, "Verdanto tests");
        if (!Raylib.IsWindowReady()) { SkipReason = $"a window would not open on display {Display.Name}"; return; }
        Renderer = new Renderer();
    }

    /// <summary>Steps a fresh engine for some frames with the real renderer and returns the last frame's pixels.</summary>
    public Frame Render(GameEngine engine, int frames = 2)
    {
        var r = Renderer!;
        r.Viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        engine.Draw = () => r.Draw(engine);
        for (int i = 0; i < frames; i++)
        {
            Engine.Screen.SetSize(r.Viewport.Width, r.Viewport.Height);
            if (i == frames - 1) r.CaptureNextFrame = true;
            engine.Step(1 / 60f);
        }
        return r.LastCapture!;
    }

    public void Dispose()
    {
        if (Renderer is not null)
        {
            Renderer.Dispose();
            Raylib.CloseWindow();
        }
        Display.Dispose();
    }
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture> { }
