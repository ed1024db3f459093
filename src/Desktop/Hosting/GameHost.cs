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

    /// <summary>Exit code when no window can be opened (no display, or none that answers).</summary>
    public const int NoWindowCode = 3;
    /// <summary>Exit code when another copy of the game holds the data folder.</summary>
    public const int FolderInUseCode = 4;

    public int Run()
    {
        if (options.DataDir is not null) Application.persistentDataPath = Path.GetFullPath(options.DataDir);
        using var folderLock = DataFolderLock.TryTake(Application.persistentDataPath, out bool inUse, out var problem);
        if (inUse)
        {
            Console.Error.WriteLine($"error: {problem}");
            return FolderInUseCode;
        }
        // A folder that cannot even hold a lock cannot hold the save either: the game says so when it
        // first saves, and plays on.
        if (folderLock is null) Log.Warning($"Playing without the data folder's lock: {problem}");
        return options.Headless ? RunHeadless() : RunWindowed();
    }

    int RunHeadless()
    {
        Screen.SetSize(DefaultWidth, DefaultHeight);
        var engine = StartGame();
        var stats = new FrameStats(options.Report ? options.Frames ?? 0 : 0);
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
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Application.productName);
        if (!Raylib.IsWindowReady())
        {
            try { Task.WaitAll(preparing, building); }
            catch (AggregateException) { } // the window is the problem worth reporting
            Console.Error.WriteLine("error: could not open a window (is DISPLAY set?); try --headless");
            return NoWindowCode;
        }
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);

        var audio = new AudioPlayer(AudioPlayer.OpenDevice());
        var renderer = new Renderer(preparing.GetAwaiter().GetResult());
        var (engine, pictures) = building.GetAwaiter().GetResult();
        renderer.Adopt(pictures);
        var input = new InputMapper { PointerFromMouse = !options.Autoplay };
        var stats = new FrameStats(options.Report ? options.Frames ?? 0 : 0);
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

                var vp = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                renderer.Viewport = vp;
                input.Feed(vp);
                Screen.SetSize(vp.Width, vp.Height);
                bool lastFrame = options.Frames is { } n && frame == n - 1;
                if (lastFrame && options.Screenshot is not null) renderer.CaptureNextFrame = true;
                engine.Step(dt);
                audio.Update();
                stats.Record(work.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
                frame++;
                Pace(frameWatch, now);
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
            audio.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>Sleeps the rest of a 60th of a second, spinning only for the last millisecond.</summary>
    static void Pace(Stopwatch watch, double frameStart)
    {
        double until = frameStart + TargetFrame;
        double left = until - watch.Elapsed.TotalSeconds;
        if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        while (watch.Elapsed.TotalSeconds < until) Thread.SpinWait(50);
    }

    static double SinceProcessStart()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }
}
