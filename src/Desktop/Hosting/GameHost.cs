using System.Diagnostics;
using Raylib_cs;
using Verdanto.Desktop.Assets;
using Verdanto.Desktop.Audio;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;
using Verdanto.Game;
using Verdanto.Game.Scenes;

namespace Verdanto.Desktop.Hosting;

/// <summary>Runs the game: the window and its frame loop, or the same loop headless at a fixed step.</summary>
public sealed class GameHost
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    const double TargetFrame = 1.0 / 60.0;
    readonly HostOptions options;
    readonly TextWriter output;
    /// <summary>Set when the game asks to close (the bot has played its days); the loop ends after that frame.</summary>
    volatile bool quitAsked;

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

    /// <summary>The data directory of this run: --data-dir, else the per-user one.</summary>
    string DataDir => options.DataDir is not null ? Path.GetFullPath(options.DataDir) : Application.DefaultDataPath();

    /// <summary>The platform as this host offers it; links open only where there is a desktop to show them.</summary>
    GameServices Services(LinkOpener? links) => new()
    {
        OpenLink = links is null ? null : url => links.Open(url),
        Quit = () => quitAsked = true,
    };

    GameEngine StartGame(GameServices services, bool headless = false)
    {
        var engine = new GameEngine();
        Application.persistentDataPath = DataDir;
        if (headless) Screen.SetSize(DefaultWidth, DefaultHeight);
        VerdantoGame.Configure(GameOptionsFrom(options), services);
        VerdantoGame.Start(engine);
        return engine;
    }

    /// <summary>Exit code when no window can be opened (no display, or none that answers).</summary>
    public const int NoWindowCode = 3;
    /// <summary>Exit code when another copy of the game holds the data folder.</summary>
    public const int FolderInUseCode = 4;

    public int Run()
    {
        using var folderLock = DataFolderLock.TryTake(DataDir, out bool inUse, out var problem);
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
        var engine = StartGame(Services(null), headless: true);
        var stats = NewStats();
        var watch = new Stopwatch();
        var census = new FrameCensus(engine.View);
        for (int frame = 0; (options.Frames is not { } limit || frame < limit) && !quitAsked; frame++)
        {
            census.Begin();
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            Screen.SetSize(DefaultWidth, DefaultHeight);
            engine.Step((float)TargetFrame);
            while (AudioBus.TryTake(out _)) { }
            double ms = watch.Elapsed.TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frame == 0) stats.FirstFrameMs = SinceProcessStart();
            census.SeeStage();
            stats.Record(ms, allocated, census.End());
        }
        if (options.Report) output.WriteLine(stats.Format());
        return 0;
    }

    /// <summary>The game scene built, and the sprites it can show found and set painting on worker threads.</summary>
    (GameEngine engine, Dictionary<Sprite, Lazy<Mipmaps>> pictures) BuildAndPaint(GameServices services)
    {
        var engine = StartGame(services);
        var roots = new List<GameObject>();
        engine.View.CollectLiveRoots(roots);
        var sprites = SpriteFinder.Find(roots.Prepend<object>(engine));
        // The shop's pictures too: its first visit then sends them to the GPU without painting them there.
        return (engine, SpriteTextures.PaintAhead(sprites.Concat(ShopScene.Pictures())));
    }

    int RunWindowed()
    {
        // Set before the game starts a thread of its own: changing the environment is safe only while nothing reads it.
        var rasteriserThreads = RasteriserThreads.Apply();
        // What needs no window runs on worker threads while it opens: meshes, fonts and the soft puff
        // on one; on another the game scene is built and its sprites painted. The engine is only
        // touched from that worker until this thread takes it over below.
        StartupJitProfile.Start(DataDir);
        // The day's code compiles on a spare core before the day reaches it.
        CodeWarmUp.Start(typeof(VerdantoGame).Assembly, typeof(GameEngine).Assembly, typeof(GameHost).Assembly);
        var preparing = Task.Run(Renderer.Preparation.Make);
        var links = new LinkOpener();
        var building = Task.Run(() => BuildAndPaint(Services(links)));
        // The sound device needs no window either.
        var sound = Task.Run(AudioPlayer.OpenDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        string dataDir = DataDir;
        var placement = WindowPlacement.Load(dataDir);
        Raylib.InitWindow(placement.Width, placement.Height, Application.productName);
        if (!Raylib.IsWindowReady())
        {
            try { Task.WaitAll(preparing, building, sound); }
            catch (AggregateException) { } // the window is the problem worth reporting
            Console.Error.WriteLine("error: could not open a window (is DISPLAY set?); try --headless");
            return NoWindowCode;
        }
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        WindowIcon.Apply();
        FitToMonitor(placement);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);

        // The shader, meshes and fonts go to the GPU while the worker may still be looking for the scene's pictures.
        var renderer = new Renderer(preparing.GetAwaiter().GetResult());
        if (rasteriserThreads is { } threads && FramePresent.Copies)
            Log.Info($"The software rasteriser draws with {threads} threads on {Environment.ProcessorCount} cores");
        var (engine, pictures) = building.GetAwaiter().GetResult();
        // Built on the worker; from here this thread runs it, its words measured in the window's letters.
        engine.MakeCurrent();
        renderer.MeasureTextWithFont();
        renderer.Adopt(pictures);
        var audio = new AudioPlayer(sound.GetAwaiter().GetResult());
        using var input = new InputMapper(pointerFromMouse: !options.Autoplay);
        var stats = NewStats();
        var census = new FrameCensus(engine.View);
        bool first = true;
        renderer.FrameShown = () =>
        {
            if (!first) return;
            first = false;
            stats.FirstFrameMs = SinceProcessStart();
        };
        long drawing = 0;
        engine.Draw = () =>
        {
            census.SeeStage();
            drawing = Stopwatch.GetTimestamp();
            renderer.Draw(engine);
            census.Drew(Stopwatch.GetElapsedTime(drawing).TotalMilliseconds, renderer.LastPresentMs);
        };

        var frameWatch = Stopwatch.StartNew();
        var work = new Stopwatch();
        double last = frameWatch.Elapsed.TotalSeconds;
        int frame = 0;
        var focus = new FocusWatch();
        var windowed = placement;
        try
        {
            while (!Raylib.WindowShouldClose() && !quitAsked && (options.Frames is not { } limit || frame < limit))
            {
                census.Begin();
                long before = GC.GetAllocatedBytesForCurrentThread();
                work.Restart();
                double now = frameWatch.Elapsed.TotalSeconds;
                float dt = (float)Math.Clamp(now - last, 0.0001, 0.1);
                if (frame == 0 || options.FixedStep) dt = (float)TargetFrame;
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
                audio.SetSuspended(engine.View.IsSuspended);
                links.ShowFailures();
                audio.Update();
                double ms = work.Elapsed.TotalMilliseconds;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                stats.Record(ms, allocated, census.End());
                frame++;
                FramePacer.WaitForNextFrame(frameWatch, now + TargetFrame, input);
            }

            if (options.Screenshot is not null)
            {
                if (renderer.LastCapture is null) { renderer.CaptureNextFrame = true; renderer.Draw(engine); }
                renderer.LastCapture!.SavePng(options.Screenshot);
            }
            stats.LiveTextures = renderer.LiveTextures;
            if (options.Report)
            {
                output.WriteLine(stats.Format());
                output.WriteLine($"empty frame: median {EmptyFrameMedian(frameWatch):0.00} ms (clear and present)");
            }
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

    /// <summary>The floor under every frame on this machine: a clear and a present, paced like the game's frames.</summary>
    static double EmptyFrameMedian(Stopwatch pace)
    {
        const int Frames = 120;
        var times = new double[Frames];
        var work = new Stopwatch();
        for (int i = 0; i < Frames; i++)
        {
            double start = pace.Elapsed.TotalSeconds;
            work.Restart();
            Raylib.BeginDrawing();
            FrameClear.Clear(new Raylib_cs.Color(140, 204, 242, 255));
            Raylib.EndDrawing();
            times[i] = work.Elapsed.TotalMilliseconds;
            Pace(pace, start);
        }
        Array.Sort(times);
        return times[Frames / 2];
    }

    FrameStats NewStats() => new(options.Report ? options.Frames ?? 0 : 0) { StageNames = DayStages.All.Select(DayStages.NameOf).ToArray() };

    /// <summary>Sleeps the rest of a 60th of a second, spinning only for the last millisecond (the empty frames, before the game's input runs).</summary>
    static void Pace(Stopwatch watch, double frameStart)
    {
        double until = frameStart + TargetFrame;
        double left = until - watch.Elapsed.TotalSeconds;
        if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        while (watch.Elapsed.TotalSeconds < until) Thread.SpinWait(50);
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
