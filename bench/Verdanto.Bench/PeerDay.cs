using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Verdanto.Desktop.Hosting;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;
using Verdanto.Game;

namespace Verdanto.Bench;

/// <summary>
/// Our renderer against the plain raylib path over a day as the bot plays it: every frame of the
/// game is drawn by both, ours first, each paced at 60 frames a second in the same window, and the
/// medians and their ratio are printed per stage. Here the camera, the cook, the interface and its
/// animations move as they do for a player (where the held-still scenes of <c>peer</c> show what
/// stands, and its swaying camera what moves everywhere at once).
/// Needs a display (run it under Xvfb): <c>Verdanto.Bench peer-day [frames] [ours|theirs]</c>; with a
/// side named, only that one draws (see <see cref="PeerDayApart"/>), and its medians close the output
/// as <c>median stage ms</c> lines.
/// </summary>
public static class PeerDay
{
    const double Pace = 1.0 / 60.0;
    const float Step = 1f / 60;

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out var n) ? Math.Max(600, n) : 9000;
        string side = args.Length > 2 ? args[2] : "both";
        if (side is not ("both" or "ours" or "theirs"))
        {
            Console.Error.WriteLine($"error: the side to draw is ours or theirs, not '{side}'");
            return 2;
        }
        bool drawsOurs = side != "theirs", drawsTheirs = side != "ours";
        // Alone in its process, each side runs as it ships: ours picks the software rasteriser's threads as the game does.
        if (side == "ours") RasteriserThreads.Apply();
        if (!PeerDraw.OpenWindow("Verdanto peer day")) return 3;
        var renderer = new Renderer();
        var peer = new PlainRaylib();
        var engine = BenchData.NewEngine(out var dir);
        bool done = false;
        VerdantoGame.Configure(new GameOptions { Seed = 1, Autoplay = true }, new GameServices { Quit = () => done = true });
        VerdantoGame.Start(engine);
        renderer.MeasureTextWithFont();

        int stageCount = DayStages.All.Length;
        var ours = new List<double>[stageCount];
        var theirs = new List<double>[stageCount];
        for (int i = 0; i < stageCount; i++) { ours[i] = new(); theirs[i] = new(); }
        var clock = Stopwatch.StartNew();
        int frame = 0;
        var vp = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Action drawOurs = () => renderer.Draw(engine), drawTheirs = () => peer.Draw(engine, vp);
        engine.Draw = () =>
        {
            int stage = (int)DayStages.Current();
            // The first frames make the pictures and programs either path needs: they are not counted.
            bool counted = frame >= 30;
            double a = drawsOurs ? Timed(clock, drawOurs) : 0;
            double b = drawsTheirs ? Timed(clock, drawTheirs) : 0;
            if (!counted) return;
            ours[stage].Add(a);
            theirs[stage].Add(b);
        };
        if (side == "both") Console.WriteLine($"stage: ours median / p99 | plain raylib median / p99 | ours faster by (medians), the bot's day, {frames} frames");
        try
        {
            for (; frame < frames && !done && !Raylib.WindowShouldClose(); frame++)
            {
                renderer.Viewport = vp;
                Screen.SetSize(vp.Width, vp.Height);
                engine.Step(Step);
                while (AudioBus.TryTake(out _)) { }
            }
        }
        finally
        {
            peer.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        for (int i = 0; i < stageCount; i++)
        {
            if (ours[i].Count == 0) continue;
            double a = PeerDraw.Median(ours[i]), b = PeerDraw.Median(theirs[i]);
            if (side != "both")
            {
                Console.WriteLine($"median {DayStages.NameOf(DayStages.All[i])} {(drawsOurs ? a : b).ToString("0.000", CultureInfo.InvariantCulture)}");
                continue;
            }
            Console.WriteLine($"{DayStages.NameOf(DayStages.All[i])}: {a:0.00} / {PeerDraw.P99(ours[i]):0.00} ms | {b:0.00} / {PeerDraw.P99(theirs[i]):0.00} ms | {b / a:0.00}x ({ours[i].Count} frames)");
        }
        return 0;
    }

    /// <summary>One drawn frame's time, then the rest of its 60th of a second waited out.</summary>
    static double Timed(Stopwatch clock, Action draw)
    {
        double start = clock.Elapsed.TotalSeconds;
        draw();
        double ms = (clock.Elapsed.TotalSeconds - start) * 1000;
        while (clock.Elapsed.TotalSeconds < start + Pace) Thread.Sleep(0);
        return ms;
    }
}
