using System.Diagnostics;
using Raylib_cs;
using Verdanto.Desktop.Assets;
using Verdanto.Desktop.Audio;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;
using Verdanto.Game;

namespace Verdanto.Desktop.Hosting;

/// <summary>Runs the game: the window and its frame loop, or the same loop headless at a fixed step.</summary>
public sealed class GameHost
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    const double TargetFrame = 1.0 / 60.0;
    readonly HostOptions options;
    readonly TextWriter output;

    public GameHost(HostOptions options, TextWriter output)
    {
        this.options = options;
        this.output = output;
    }

    public static GameOptions GameOptionsFrom(HostOptions o) => new()
    {
        Seed = o.Seed,
        Autoplay = o.Autoplay,
        Days = o.Days,
        Ads = o.Ads,
    };

    Engine.Engine StartGame()
    {
        if (options.DataDir is not null) Application.persistentDataPath = Path.GetFullPath(options.DataDir);
        var engine = new Engine.Engine();
        VerdantoGame.Configure(GameOptionsFrom(options));
        VerdantoGame.Start(engine);
        return engine;
    }

    public int Run() => options.Headless ? RunHeadless() : RunWindowed();

    int RunHeadless()
    {
        Screen.SetSize(DefaultWidth, DefaultHeight);
        var engine = StartGame();
        var stats = new FrameStats(options.Frames ?? 0);
        var watch = new Stopwatch();
        for (int frame = 0; (options.Frames is not { } limit || frame < limit) && !VerdantoGame.QuitRequested; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            Screen.SetSize(DefaultWidth, DefaultHeight);
            engine.Step((float)TargetFrame);
            while (AudioBus.TryTake(out _)) { }
            double ms = watch.Elapsed.TotalMilliseconds;
            if (frame == 0) stats.FirstFrameMs = SinceProcessStart();
            stats.Record(ms, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        if (options.Report) output.WriteLine(stats.Format());
        return 0;
    }

    /// <summary>The game scene built, and the sprites it can show found and set painting on worker threads.</summary>
    (Engine.Engine engine, Dictionary<Sprite, Lazy<Mipmaps>> pictures) BuildAndPaint()
    {
        var engine = StartGame();
        var roots = new List<GameObject>();
        engine.CollectLiveRoots(roots);
        var sprites = SpriteFinder.Find(roots.Prepend<object>(engine));
        return (engine, SpriteTextures.PaintAhead(sprites));
    }

    int RunWindowed()
    {
        // What needs no window runs on worker threads while it opens: meshes, fonts and the soft puff
        // on one; on another the game scene is built and its sprites painted. The engine is only
        // touched from that worker until this thread takes it over below.
        var preparing = Task.Run(Renderer.Preparation.Make);
        var building = Task.Run(BuildAndPaint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        string dataDir = options.DataDir is not null ? Path.GetFullPath(options.DataDir) : Application.DefaultDataPath();
        var placement = WindowPlacement.Load(dataDir);
        Raylib.InitWindow(placement.Width, placement.Height, Application.productName);
        if (!Raylib.IsWindowReady())
        {
            try { Task.WaitAll(preparing, building); }
            catch (AggregateException) { } // the window is the problem worth reporting
            Console.Error.WriteLine("error: could not open a window (is DISPLAY set?); try --headless");
            return 3;
        }
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        WindowIcon.Apply();
        FitToMonitor(placement);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);

        var audio = new AudioPlayer(AudioPlayer.OpenDevice());
        var renderer = new Renderer(preparing.GetAwaiter().GetResult());
        var (engine, pictures) = building.GetAwaiter().GetResult();
        renderer.Adopt(pictures);
        using var input = new InputMapper(pointerFromMouse: !options.Autoplay);
        var links = new LinkOpener();
        Application.UrlOpener = url => links.Open(url);
        var stats = new FrameStats(options.Frames ?? 0);
        bool first = true;
        renderer.FrameShown = () =>
        {
            if (!first) return;
            first = false;
            stats.FirstFrameMs = SinceProcessStart();
        };
        engine.Draw = () => renderer.Draw(engine);

        var frameWatch = Stopwatch.StartNew();
        var work = new Stopwatch();
        double last = frameWatch.Elapsed.TotalSeconds;
        int frame = 0;
        var focus = new FocusWatch();
        var windowed = placement;
        try
        {
            while (!Raylib.WindowShouldClose() && !VerdantoGame.QuitRequested && (options.Frames is not { } limit || frame < limit))
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                work.Restart();
                double now = frameWatch.Elapsed.TotalSeconds;
                float dt = (float)Math.Clamp(now - last, 0.0001, 0.1);
                if (frame == 0) dt = (float)TargetFrame;
                last = now;

                if (input.FullScreenAsked)
                {
                    input.FullScreenAsked = false;
                    Raylib.ToggleBorderlessWindowed();
                }
                if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowFullscreen())
                    windowed = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                var vp = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                renderer.Viewport = vp;
                input.Viewport = vp;
                input.Collect();
                Screen.SetSize(vp.Width, vp.Height);
                bool lastFrame = options.Frames is { } n && frame == n - 1;
                if (lastFrame && options.Screenshot is not null) renderer.CaptureNextFrame = true;
                if (!options.Autoplay) focus.Check();
                engine.Step(dt);
                audio.SetSuspended(engine.IsSuspended);
                links.ShowFailures();
                audio.Update();
                stats.Record(work.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
                frame++;
                FramePacer.WaitForNextFrame(frameWatch, now + TargetFrame, input);
            }

            if (options.Screenshot is not null)
            {
                if (renderer.LastCapture is null) { renderer.CaptureNextFrame = true; renderer.Draw(engine); }
                renderer.LastCapture!.SavePng(options.Screenshot);
            }
            if (options.Report) output.WriteLine(stats.Format());
        }
        finally
        {
            if (windowed != placement) windowed.Clamped().Save(dataDir);
            audio.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>A remembered size larger than this screen shrinks to fit it, keeping its shape.</summary>
    static void FitToMonitor(WindowPlacement placement)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0 || placement.Width <= mw && placement.Height <= mh) return;
        double k = Math.Min((double)mw / placement.Width, (double)mh / placement.Height) * 0.95;
        var fit = new WindowPlacement((int)(placement.Width * k), (int)(placement.Height * k)).Clamped();
        Raylib.SetWindowSize(fit.Width, fit.Height);
    }

    static double SinceProcessStart()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }
}
