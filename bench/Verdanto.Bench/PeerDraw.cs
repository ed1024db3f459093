using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Verdanto.Desktop.Hosting;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;
using Verdanto.Game;
using EImage = Verdanto.Engine.Image;
using EMesh = Verdanto.Engine.Mesh;
using Transform = Verdanto.Engine.Transform;

namespace Verdanto.Bench;

/// <summary>
/// Our renderer against a plain raylib program drawing the same scene: for each stage of the day,
/// the real game scene is built headless and held still, then drawn in turns by our renderer and by
/// the straightforward path (one raylib model per mesh with raylib's own shapes and default shader,
/// a rectangle or picture per interface image, raylib's text call per text). Both are paced at 60
/// frames a second in the same window; the medians and their ratio are printed per stage, once
/// with the scene held still and once with its camera moving a hair every frame, which leaves our
/// stage picture nothing standing to show.
/// Needs a display (run it under Xvfb): <c>Verdanto.Bench peer [frames per turn]</c>.
/// </summary>
public static class PeerDraw
{
    const double Pace = 1.0 / 60.0;

    public static int Run(string[] args)
    {
        int perTurn = args.Length > 1 && int.TryParse(args[1], out var n) ? Math.Max(30, n) : 240;
        const int turns = 2;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(GameHost.DefaultWidth, GameHost.DefaultHeight, "Verdanto peer");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: could not open a window (is DISPLAY set?)");
            return 3;
        }
        Raylib.SetTargetFPS(0);
        var renderer = new Renderer();
        var peer = new PlainRaylib();
        Console.WriteLine($"stage: ours median / p99 | plain raylib median / p99 | ours faster by (medians), {perTurn * turns} frames each");
        try
        {
            foreach (var stage in DayStages.All)
            {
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

    static float swayStep = 1e-3f;

    /// <summary>Moves the stage's camera a thousandth of a unit to one side, then back the next time.</summary>
    static void Sway()
    {
        if (Camera.current is not { } cam) return;
        cam.transform.position += new Vector3(swayStep, 0, 0);
        swayStep = -swayStep;
    }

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

    static double Median(List<double> v) => Rank(v, 0.5);
    static double P99(List<double> v) => Rank(v, 0.99);

    static double Rank(List<double> v, double p)
    {
        var s = v.ToArray();
        Array.Sort(s);
        return s[Math.Clamp((int)Math.Ceiling(p * s.Length) - 1, 0, s.Length - 1)];
    }
}

/// <summary>The scene drawn the plain way, with raylib's own calls and nothing of ours but the walk that finds what to draw.</summary>
sealed class PlainRaylib : IDisposable
{
    readonly Dictionary<MeshShape, Model> models = new();
    readonly Texture2D picture;
    readonly SceneCollector scene = new();

    public int Models, Vertices, Texts, Images;

    public PlainRaylib()
    {
        foreach (var shape in Enum.GetValues<MeshShape>())
        {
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
            Raylib.EndMode3D();
        }
        var canvases = engine.View.CanvasesInDrawOrder();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.renderMode == RenderMode.ScreenSpaceOverlay && c.isActiveAndEnabled) Walk(c.transform, vp);
        }
        Raylib.EndDrawing();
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
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), vp);
    }

    public void Dispose()
    {
        foreach (var m in models.Values) Raylib.UnloadModel(m);
        Raylib.UnloadTexture(picture);
    }
}
