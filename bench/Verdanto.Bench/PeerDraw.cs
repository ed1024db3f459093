using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Verdanto.Desktop.Hosting;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;
using Verdanto.Game;
using EColor = Verdanto.Engine.Color;
using EImage = Verdanto.Engine.Image;
using EMesh = Verdanto.Engine.Mesh;
using Transform = Verdanto.Engine.Transform;

namespace Verdanto.Bench;

/// <summary>
/// Our renderer against a plain raylib program drawing the same scene: for each stage of the day,
/// the real game scene is built headless and held still, then drawn in turns by our renderer and by
/// the straightforward path (one raylib model per mesh with raylib's own shapes and default shader,
/// a rectangle or picture per interface image, raylib's text call per text, a billboard per sprite and
/// stage particle, a picture per particle on the interface, two circles for the joystick). Both are paced at 60
/// frames a second in the same window; the medians and their ratio are printed per stage, once
/// with the scene held still and once with its camera moving a hair every frame, which leaves our
/// stage picture nothing standing to show.
/// Needs a display (run it under Xvfb): <c>Verdanto.Bench peer [frames per turn] [stage,stage...]</c>.
/// </summary>
public static class PeerDraw
{
    const double Pace = 1.0 / 60.0;

    public static int Run(string[] args)
    {
        int perTurn = args.Length > 1 && int.TryParse(args[1], out var n) ? Math.Max(30, n) : 240;
        // A comma-separated list of stages after the frames measures only those.
        var only = args.Length > 2 ? args[2].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) : null;
        const int turns = 2;
        if (!OpenWindow("Verdanto peer")) return 3;
        var renderer = new Renderer();
        var peer = new PlainRaylib();
        Console.WriteLine($"stage: ours median / p99 | plain raylib median / p99 | ours faster by (medians), {perTurn * turns} frames each");
        try
        {
            foreach (var stage in DayStages.All)
            {
                if (only is not null && !only.Contains(DayStages.NameOf(stage))) continue;
                var engine = StageSetup.At(stage);
                var vp = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                renderer.Viewport = vp;
                Screen.SetSize(vp.Width, vp.Height);
                for (int i = 0; i < 30; i++) { renderer.Draw(engine); peer.Draw(engine, vp); } // pictures painted, programs warm
                // Held still, our renderer draws what stands from its stage picture; with the camera
                // swaying by a hair every frame (as it does while the cook walks), it draws everything.
                foreach (bool sway in new[] { false, true })
                {
                    var ours = new List<double>();
                    var theirs = new List<double>();
                    for (int t = 0; t < turns; t++)
                    {
                        Time(perTurn, ours, () => { if (sway) Sway(); renderer.Draw(engine); });
                        Time(perTurn, theirs, () => { if (sway) Sway(); peer.Draw(engine, vp); });
                    }
                    double a = Median(ours), b = Median(theirs);
                    Console.WriteLine($"{DayStages.NameOf(stage)}{(sway ? ", camera moving" : "")}: {a:0.00} / {P99(ours):0.00} ms | {b:0.00} / {P99(theirs):0.00} ms | {b / a:0.00}x " +
                                      $"({peer.Models} models, {peer.Vertices} vertices, {peer.Texts} texts, {peer.Images} images in the plain path)");
                }
            }
        }
        finally
        {
            peer.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>The game's window, unpaced; false (said on standard error) where none opens.</summary>
    internal static bool OpenWindow(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(GameHost.DefaultWidth, GameHost.DefaultHeight, title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: could not open a window (is DISPLAY set?)");
            return false;
        }
        Raylib.SetTargetFPS(0);
        return true;
    }

    static float swayStep = 1e-3f;

    /// <summary>Moves the stage's camera a thousandth of a unit to one side, then back the next time.</summary>
    static void Sway()
    {
        if (Camera.current is not { } cam) return;
        cam.transform.position += new Vector3(swayStep, 0, 0);
        swayStep = -swayStep;
    }

    /// <summary>
    /// Only the draw call is timed; the wait up to the next sixtieth of a second is left out. A
    /// frame that overruns the pace is followed by the next at once, with no catching up.
    /// </summary>
    static void Time(int frames, List<double> into, Action draw)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            double start = clock.Elapsed.TotalSeconds;
            draw();
            into.Add((clock.Elapsed.TotalSeconds - start) * 1000);
            while (clock.Elapsed.TotalSeconds < start + Pace) Thread.Sleep(0);
        }
    }

    internal static double Median(List<double> v) => Rank(v, 0.5);
    internal static double P99(List<double> v) => Rank(v, 0.99);

    /// <summary>
    /// Nearest-rank percentile on a sorted copy, so the caller's list keeps its order. With 480
    /// samples the median is index 239 and p99 is ceil(475.2) - 1 = 475. The list must not be
    /// empty, as the clamp's upper bound would then be -1 and throw.
    /// </summary>
    static double Rank(List<double> v, double p)
    {
        var s = v.ToArray();
        Array.Sort(s);
        return s[Math.Clamp((int)Math.Ceiling(p * s.Length) - 1, 0, s.Length - 1)];
    }
}

/// <summary>The scene drawn the plain way, with raylib's own calls and nothing of ours but the walk that finds what to draw: meshes, sprites, particles, world pictures and texts, then the interface.</summary>
sealed class PlainRaylib : IDisposable
{
    readonly Dictionary<MeshShape, Model> models = new();
    readonly Texture2D picture;
    readonly SceneCollector scene = new();

    /// <summary>
    /// Tallies of one frame, reset at the start of each Draw.
    /// </summary>
    public int Models, Vertices, Texts, Images;

    /// <summary>
    /// Uploads models and a texture, so the window must already be open.
    /// </summary>
    public PlainRaylib()
    {
        foreach (var shape in Enum.GetValues<MeshShape>())
        {
            // Capsules are stood in for by cylinders, and a shape not named here by a cube.
            // Segment counts come from the engine's own meshes, to keep the geometry comparable.
            var mesh = shape switch
            {
                MeshShape.Sphere => Raylib.GenMeshSphere(0.5f, EMesh.Sphere.Segments, EMesh.Sphere.Segments),
                MeshShape.Hemisphere => Raylib.GenMeshHemiSphere(0.5f, EMesh.Hemisphere.Segments, EMesh.Hemisphere.Segments),
                MeshShape.Cylinder or MeshShape.Capsule => Raylib.GenMeshCylinder(0.5f, 1f, EMesh.Cylinder.Segments),
                MeshShape.Cone => Raylib.GenMeshCone(0.5f, 1f, EMesh.Cone.Segments),
                MeshShape.Plane => Raylib.GenMeshPlane(1, 1, 1, 1),
                MeshShape.Torus => Raylib.GenMeshTorus(0.3f, 1f, 8, EMesh.Torus.Segments),
                _ => Raylib.GenMeshCube(1, 1, 1),
            };
            models[shape] = Raylib.LoadModelFromMesh(mesh);
        }
        var image = Raylib.GenImageColor(128, 128, Raylib_cs.Color.White);
        picture = Raylib.LoadTextureFromImage(image);
        // The pixels are on the GPU by now, so the copy in main memory can go.
        Raylib.UnloadImage(image);
    }

    public unsafe void Draw(GameEngine engine, Viewport vp)
    {
        Models = Vertices = Texts = Images = 0;
        scene.Collect(engine);
        Raylib.BeginDrawing();
        var cam = Camera.current;
        Raylib.ClearBackground(cam is null ? Raylib_cs.Color.SkyBlue : QuadPainter.ToRaylib(cam.backgroundColor.WithAlpha(1)));
        if (cam is not null)
        {
            var t = cam.transform;
            var view = new Camera3D(Handedness.Point(t.position), Handedness.Point(t.position + t.forward), Handedness.Point(t.up),
                cam.fieldOfView, CameraProjection.Perspective);
            Raylib.BeginMode3D(view);
            foreach (var mr in scene.Meshes)
            {
                var model = models[mr.mesh!.Shape];
                model.Transform = Handedness.ForRaylib(Handedness.Model(mr.transform.localToWorldMatrix));
                Raylib.DrawModel(model, Vector3.Zero, 1, QuadPainter.ToRaylib(mr.color));
                Models++;
                Vertices += model.Meshes[0].VertexCount;
            }
            // What stands in the stage as flat pictures: sprites and particles face the camera.
            foreach (var sr in scene.Sprites)
            {
                var size = new Vector2(sr.size.X * sr.transform.lossyScale.X, sr.size.Y * sr.transform.lossyScale.Y);
                Billboard(view, Handedness.Point(sr.transform.position), size, 0, sr.color);
            }
            foreach (var fx in scene.Effects)
            {
                var m = fx.transform.localToWorldMatrix;
                float k = MathF.Abs(fx.transform.lossyScale.X);
                for (int i = 0; i < fx.count; i++)
                {
                    if (!fx.Evaluate(i, out var p, out var color, out var size, out var spin)) continue;
                    Billboard(view, Handedness.Point(Vector3.Transform(p, m)), new Vector2(size * k), spin, color);
                }
            }
            Raylib.EndMode3D();
            foreach (var c in scene.WorldCanvases) WalkWorld(c.transform, view, vp);
            foreach (var tx in scene.WorldTexts)
            {
                var at = Raylib.GetWorldToScreenEx(Handedness.Point(tx.transform.position), view, vp.Width, vp.Height);
                Raylib.DrawText(tx.text, (int)at.X, (int)at.Y, Math.Max(8, (int)(tx.fontSize * vp.Height / Canvas.ReferenceResolution.Y)), QuadPainter.ToRaylib(tx.color));
                Texts++;
            }
        }
        var canvases = engine.View.CanvasesInDrawOrder();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.renderMode == RenderMode.ScreenSpaceOverlay && c.isActiveAndEnabled) Walk(c.transform, vp);
        }
        foreach (var fx in scene.InterfaceEffects) InterfaceParticles(fx, vp);
        Raylib.EndDrawing();
        // Sharing the window, the plain path's frame now lies in its buffer: ours draws its next one whole.
        FramePresent.Spoilt();
    }

    void Billboard(Camera3D view, Vector3 at, Vector2 size, float spin, EColor color)
    {
        Raylib.DrawBillboardPro(view, picture, new Rectangle(0, 0, 128, 128), at, view.Up, size, size * 0.5f, spin, QuadPainter.ToRaylib(color));
        Images++;
    }

    /// <summary>A world canvas's pictures, each where its middle falls on the screen, at the size its corners span there.</summary>
    void WalkWorld(Transform t, Camera3D view, Viewport vp)
    {
        if (!t.gameObject.activeInHierarchy) return;
        if (t is RectTransform rt && t.gameObject.GetComponent<EImage>() is { enabled: true } img && img.color.a > 0.002f)
        {
            var r = rt.rect;
            var m = rt.localToWorldMatrix;
            var a = Raylib.GetWorldToScreenEx(Handedness.Point(Vector3.Transform(new Vector3(r.x, r.y, 0), m)), view, vp.Width, vp.Height);
            var b = Raylib.GetWorldToScreenEx(Handedness.Point(Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m)), view, vp.Width, vp.Height);
            var box = new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            Raylib.DrawTexturePro(picture, new Rectangle(0, 0, 128, 128), box, Vector2.Zero, 0, QuadPainter.ToRaylib(img.color));
            Images++;
        }
        for (int i = 0; i < t.childCount; i++) WalkWorld(t.GetChild(i), view, vp);
    }

    void StickPart(RectTransform? part, Viewport vp)
    {
        if (part is null || !part.gameObject.activeInHierarchy) return;
        var m = part.LocalToScreen();
        var c = Vector2.Transform(part.rect.center, m);
        Raylib.DrawCircleV(new Vector2(c.X, vp.Height - c.Y), part.rect.width * 0.5f * ScaleOf(m), new Raylib_cs.Color(255, 255, 255, 180));
        Images++;
    }

    static float ScaleOf(in Matrix3x2 m) => new Vector2(m.M11, m.M12).Length();

    /// <summary>Particles on the interface, each a picture at its place on the screen.</summary>
    void InterfaceParticles(ParticleEffect fx, Viewport vp)
    {
        Matrix3x2 local;
        if (fx.transform is RectTransform rt && rt.rootCanvas is { renderMode: RenderMode.ScreenSpaceOverlay })
            local = rt.LocalToScreen();
        else
        {
            if (Camera.current is not { } cam) return;
            var s = cam.WorldToScreenPoint(fx.transform.position);
            if (s.Z <= 0) return;
            float k = MathF.Min(vp.Width / Canvas.ReferenceResolution.X, vp.Height / Canvas.ReferenceResolution.Y);
            local = Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(s.X, s.Y);
        }
        float scale = ScaleOf(local);
        for (int i = 0; i < fx.count; i++)
        {
            if (!fx.Evaluate(i, out var p, out var color, out var size, out var spin)) continue;
            var at = Vector2.Transform(new Vector2(p.X, p.Y), local);
            float px = size * scale;
            Raylib.DrawTexturePro(picture, new Rectangle(0, 0, 128, 128), new Rectangle(at.X, vp.Height - at.Y, px, px),
                new Vector2(px * 0.5f), spin, QuadPainter.ToRaylib(color));
            Images++;
        }
    }

    void Walk(Transform t, Viewport vp)
    {
        if (!t.gameObject.activeInHierarchy) return;
        if (t is RectTransform rt)
        {
            var r = rt.rect;
            var m = rt.LocalToScreen();
            var a = Vector2.Transform(new Vector2(r.x, r.y), m);
            var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
            var box = new Rectangle(MathF.Min(a.X, b.X), vp.Height - MathF.Max(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            if (t.gameObject.GetComponent<EImage>() is { enabled: true } img && img.color.a > 0.002f)
            {
                var tint = QuadPainter.ToRaylib(img.color);
                if (img.sprite is null) Raylib.DrawRectangleRec(box, tint);
                else Raylib.DrawTexturePro(picture, new Rectangle(0, 0, 128, 128), box, Vector2.Zero, 0, tint);
                Images++;
            }
            if (t.gameObject.GetComponent<Text>() is { enabled: true } text && text.text.Length > 0)
            {
                int size = Math.Max(8, (int)(text.fontSize * vp.Height / Canvas.ReferenceResolution.Y));
                Raylib.DrawText(text.text, (int)box.X, (int)box.Y, size, QuadPainter.ToRaylib(text.color));
                Texts++;
            }
            if (t.gameObject.GetComponent<ParticleEffect>() is { onInterface: true, isActiveAndEnabled: true, isPlaying: true } fx) InterfaceParticles(fx, vp);
            if (t.gameObject.GetComponent<VirtualJoystick>() is { enabled: true } stick)
            {
                // The stick's ring and knob, as the plain path would draw them: two circles.
                StickPart(stick.background, vp);
                StickPart(stick.handle, vp);
            }
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), vp);
    }

    /// <summary>
    /// Must run while the window is still open, as unloading calls into GL.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in models.Values) Raylib.UnloadModel(m);
        Raylib.UnloadTexture(picture);
    }
}
