using System.Numerics;
using Raylib_cs;
using Verdanto.Desktop.Assets;
using Verdanto.Engine;
using EColor = Verdanto.Engine.Color;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Draws the 3D stage as the current camera sees it: lit meshes (opaque, then see-through), sprites
/// standing in the scene, world canvases and world text, then particles.
/// </summary>
public sealed class WorldPainter : IDisposable
{
    readonly MeshLibrary meshes;
    readonly LitShader shader;
    readonly SpriteTextures sprites;
    readonly UiPainter ui;
    readonly TextPainter text;
    readonly QuadPainter quads;
    readonly List<MeshRenderer> seeThrough = new(64);
    readonly List<MeshRenderer> unlit = new(32);
    readonly MeshBatch batch;
    readonly StillStage still = new();
    Placed[] opaque = new Placed[256];
    float[] depth = new float[256];

    /// <summary>An opaque mesh in view: its model matrix in raylib's world and the triangles its radius on screen asks for.</summary>
    readonly record struct Placed(MeshRenderer Renderer, Matrix4x4 Model, MeshGeometry Geometry);

    public WorldPainter(MeshLibrary meshes, LitShader shader, SpriteTextures sprites, UiPainter ui, TextPainter text, QuadPainter quads)
    {
        this.meshes = meshes;
        this.shader = shader;
        this.sprites = sprites;
        this.ui = ui;
        this.text = text;
        this.quads = quads;
        batch = new MeshBatch(shader.Shader);
    }

    public void SetLight(Light? light, Vector3 eye)
    {
        Vector3 dir = light is not null ? light.transform.forward : Vector3.Normalize(new Vector3(0.3f, -1f, 0.6f));
        var c = light is not null ? light.color * light.intensity : EColor.white;
        var amb = light?.ambient ?? new EColor(0.45f, 0.45f, 0.5f);
        var fog = RenderSettings.fogColor;
        lightLook = new StageLook(default, default, Handedness.Point(dir), new Vector3(c.r, c.g, c.b), new Vector3(amb.r, amb.g, amb.b),
            RenderSettings.fog, RenderSettings.fogDensity, new Vector3(fog.r, fog.g, fog.b), 0, 0, 0);
        shader.SetFrame(lightLook.ToLight, lightLook.Light, lightLook.Ambient, eye, lightLook.Fog, lightLook.FogDensity, lightLook.FogColor);
        meshes.UseShader(shader.Shader);
    }

    StageLook lightLook;

    /// <summary>
    /// Draws a shape shrunk to a speck at the eye with each lighting program, with fog and without, in
    /// the state the stage's opaque meshes are drawn in (blending off): nothing shows, but a software rasteriser builds a
    /// program's code at its first draw, and the first frame of a stage with fog would pay for it.
    /// Call between <see cref="View3D.Begin"/> and <see cref="View3D.End"/>.
    /// </summary>
    public void WarmUp(in View3D view)
    {
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        var speck = Matrix4x4.CreateScale(1e-4f) * Matrix4x4.CreateTranslation(view.Eye);
        // The speck is drawn whole (seen from within, every face of it turns away).
        batch.SeenFromAnywhere();
        foreach (bool fog in WithAndWithoutFog)
        {
            shader.SetFrame(-Vector3.UnitY, Vector3.One, Vector3.One, view.Eye, fog, 0.01f, Vector3.One);
            meshes.UseShader(shader.Shader);
            batch.Add(meshes.Geometry(MeshShape.Cube), speck, Raylib_cs.Color.White, shader.Shader);
            batch.Draw(shader.Shader);
        }
        Rlgl.EnableColorBlend();
    }

    static readonly bool[] WithAndWithoutFog = { false, true };

    /// <summary>
    /// As <see cref="WarmUp"/>, in the states the meshes drawn one by one are drawn in: each program
    /// with a shape's own buffers, blending off (the unlit ones among the opaque) and on (the see-through ones).
    /// </summary>
    public void WarmUpOneByOne(in View3D view)
    {
        Rlgl.EnableBackfaceCulling();
        var model = meshes.Get(MeshShape.Cube);
        model.Transform = Handedness.ForRaylib(Matrix4x4.CreateScale(1e-4f) * Matrix4x4.CreateTranslation(view.Eye));
        foreach (bool fog in WithAndWithoutFog)
        {
            shader.SetFrame(-Vector3.UnitY, Vector3.One, Vector3.One, view.Eye, fog, 0.01f, Vector3.One);
            meshes.UseShader(shader.Shader);
            Rlgl.DisableColorBlend();
            Raylib.DrawModel(model, Vector3.Zero, 1f, Raylib_cs.Color.White);
            Rlgl.EnableColorBlend();
            Raylib.DrawModel(model, Vector3.Zero, 1f, Raylib_cs.Color.White);
        }
    }

    /// <summary>
    /// Picks the stage's meshes this view shows, in a viewport this many pixels tall: opaque ones
    /// nearest first, see-through ones apart. Comes before <see cref="Draw"/>, after <see cref="SetLight"/>.
    /// </summary>
    public void Gather(in View3D view, int heightPixels, SceneCollector scene)
    {
        seeThrough.Clear();
        var list = scene.Meshes;
        if (opaque.Length < list.Count)
        {
            opaque = new Placed[list.Count * 2];
            depth = new float[list.Count * 2];
            standing = new Standing[list.Count * 2];
        }
        var frustum = new ViewFrustum(view, heightPixels);
        int n = 0;
        var eye = view.Eye;
        for (int i = 0; i < list.Count; i++)
        {
            var mr = list[i];
            // Meshes wholly outside the picture are left out; the rest keep their size on screen.
            var model = Handedness.Model(mr.transform.localToWorldMatrix);
            var detail = meshes.Detail(mr.mesh!.Shape);
            float px = frustum.RadiusPixels(model, detail.Bound);
            if (px < 0) continue;
            if (mr.color.a < 0.999f) { seeThrough.Add(mr); continue; }
            opaque[n] = new Placed(mr, model, detail.For(px));
            depth[n] = Vector3.DistanceSquared(Handedness.Point(mr.transform.position), eye);
            n++;
        }
        // Nearest first: hidden pixels then fail the depth test before they are shaded.
        Array.Sort(depth, opaque, 0, n);
        Array.Clear(standing, 0, n);
        gathered = n;
    }

    int gathered;

    /// <summary>
    /// Whether anything of the stage is drawn over the picture this frame (a mesh not in it, a
    /// see-through or unlit one, a sprite, a world canvas or text, particles), so the picture's
    /// depth is needed for it to hide behind what stands; known after <see cref="PlanPicture"/>.
    /// </summary>
    public bool DrawsOverPicture { get; private set; } = true;

    /// <summary>
    /// Whether a mesh is drawn over the picture this frame (one not in it, a see-through or unlit
    /// one); the rest of the stage is quads (see <see cref="DrawOverlays"/>). Known after <see cref="PlanPicture"/>.
    /// </summary>
    public bool MeshesOverPicture { get; private set; } = true;

    /// <summary>
    /// Whether the meshes drawn over the picture this frame are the last frame's, in the same order,
    /// each where it was, in its colour and shape: over the same picture they make the same pixels.
    /// Known after <see cref="PlanPicture"/>.
    /// </summary>
    public bool MeshesOverAsBefore { get; private set; }

    OverMesh[] over = new OverMesh[64], overLast = new OverMesh[64];
    int overCount, overLastCount;

    /// <summary>Whether <see cref="PlanPicture"/> painted the picture afresh this frame.</summary>
    public bool PictureRepainted { get; private set; }
    Standing[] standing = new Standing[256];

    /// <summary>
    /// For the window's own frame, after <see cref="Gather"/> and before the frame is cleared: tells
    /// the still stage what stands where and, when it asks, paints the standing meshes into the picture
    /// (a view of this size, over this sky). True when the frame is to start from the picture; the caller
    /// copies it over the window, or calls <see cref="DropPicture"/> if it cannot.
    /// </summary>
    public bool PlanPicture(in View3D view, int width, int height, Raylib_cs.Color sky, StagePicture picture, SceneCollector scene)
    {
        if (!picture.Ready(width, height)) return false;
        var look = lightLook with
        {
            View = view.View, Projection = view.Projection,
            Sky = Packed(sky), Width = width, Height = height,
        };
        still.Begin(look);
        for (int i = 0; i < gathered; i++)
        {
            ref readonly var at = ref opaque[i];
            var mr = at.Renderer;
            if (mr.unlit) continue;
            still.Note(mr, at.Geometry, at.Model, Packed(QuadPainter.ToRaylib(mr.color)));
        }
        var plan = still.Plan();
        bool live = false;
        for (int i = 0, k = 0; i < gathered; i++)
        {
            standing[i] = opaque[i].Renderer.unlit ? Standing.Moving : still.StandingOf(k++);
            live |= standing[i] != Standing.Pictured;
        }
        MeshesOverPicture = live || seeThrough.Count > 0;
        NoteMeshesOver();
        DrawsOverPicture = MeshesOverPicture || scene.Sprites.Count > 0 || scene.WorldCanvases.Count > 0
                           || scene.WorldTexts.Count > 0 || scene.Effects.Count > 0;
        PictureRepainted = plan == StagePlan.Repaint;
        if (plan == StagePlan.DrawAll) return false;
        if (plan == StagePlan.Repaint) PaintPicture(view, width, height, sky, picture);
        return true;
    }

    /// <summary>Lists the meshes drawn over the picture this frame and compares them with the last frame's.</summary>
    void NoteMeshesOver()
    {
        (over, overLast) = (overLast, over);
        overLastCount = overCount;
        overCount = 0;
        for (int i = 0; i < gathered; i++)
        {
            if (standing[i] == Standing.Pictured) continue;
            ref readonly var at = ref opaque[i];
            AddOver(new OverMesh(at.Renderer, at.Model, Packed(QuadPainter.ToRaylib(at.Renderer.color)), at.Geometry, at.Renderer.unlit));
        }
        for (int i = 0; i < seeThrough.Count; i++)
        {
            var mr = seeThrough[i];
            AddOver(new OverMesh(mr, Handedness.Model(mr.transform.localToWorldMatrix), Packed(QuadPainter.ToRaylib(mr.color)), mr.mesh!, mr.unlit));
        }
        MeshesOverAsBefore = overCount == overLastCount && over.AsSpan(0, overCount).SequenceEqual(overLast.AsSpan(0, overCount));
    }

    void AddOver(in OverMesh m)
    {
        if (overCount == over.Length)
        {
            Array.Resize(ref over, over.Length * 2);
            Array.Resize(ref overLast, over.Length);
        }
        over[overCount++] = m;
    }

    static uint Packed(Raylib_cs.Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    /// <summary>The picture could not be shown: this frame draws every mesh, and the picture starts over.</summary>
    public void DropPicture()
    {
        still.Drop();
        Array.Clear(standing, 0, gathered);
    }

    void PaintPicture(in View3D view, int width, int height, Raylib_cs.Color sky, StagePicture picture)
    {
        picture.Begin(sky);
        StagePicture.UpsideDown(view).Begin(0, 0, width, height);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // turned over, the meshes' faces wind the other way round
        shader.SetUnlit(false);
        batch.SeenIn(view);
        for (int i = 0; i < gathered; i++)
        {
            if (standing[i] != Standing.Pictured) continue;
            ref readonly var at = ref opaque[i];
            batch.Add(at.Geometry, at.Model, QuadPainter.ToRaylib(at.Renderer.color), shader.Shader);
        }
        Rlgl.DisableColorBlend();
        batch.Draw(shader.Shader);
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(1);
        View3D.End(width, height);
        picture.End();
    }

    /// <summary>
    /// The stage as gathered, into the view begun by the caller. Meshes in the stage picture are left
    /// out when the frame started from it.
    /// </summary>
    public void Draw(in View3D view, SceneCollector scene)
    {
        Rlgl.EnableBackfaceCulling();
        int n = gathered;
        // Lit opaque meshes go in one batch, nearest first, each at the detail its size on screen
        // asks for; the few unlit ones after it, one by one.
        unlit.Clear();
        batch.SeenIn(view);
        for (int i = 0; i < n; i++)
        {
            ref readonly var at = ref opaque[i];
            var mr = at.Renderer;
            if (mr.unlit) { unlit.Add(mr); continue; }
            if (standing[i] == Standing.Pictured) continue;
            batch.Add(at.Geometry, at.Model, QuadPainter.ToRaylib(mr.color), shader.Shader);
        }
        shader.SetUnlit(false);
        // Every mesh drawn here asks for its rows: a frame cut to a few runs draws them in the runs they reach.
        var reach = DamageCut.Anywhere;
        if (DepthFirst is { Armed: true } depthFirst)
        {
            reach = AskDepth(depthFirst);
            depthFirst.Lay();
        }
        // Opaque meshes replace what lies behind them: with blending off, a software rasteriser
        // neither reads the pixels under them back nor mixes them in.
        Rlgl.DisableColorBlend();
        batch.Draw(shader.Shader, reach);
        for (int i = 0; i < unlit.Count; i++) DrawMesh(unlit[i], reach);
        Rlgl.EnableColorBlend();
        unlit.Clear();
        Array.Clear(opaque, 0, n);
        Array.Clear(standing, 0, n);
        gathered = 0;
        for (int i = 0; i < seeThrough.Count; i++) DrawMesh(seeThrough[i], reach);
        shader.SetUnlit(false);
        DrawOverlays(view, scene);
    }

    /// <summary>When set, the meshes drawn over the picture take the depth of the rows they cover from it first.</summary>
    public StageDepth? DepthFirst { get; set; }

    /// <summary>The meshes drawn over the picture this frame (see <see cref="PlanPicture"/>), each with the part of the window it covers in the view <paramref name="depth"/> is armed with, in the order they are drawn.</summary>
    public void NoteOver(OverPicture into, StageDepth depth)
    {
        for (int i = 0; i < overCount; i++)
        {
            ref readonly var m = ref over[i];
            var detail = meshes.Detail(m.Renderer.mesh!.Shape);
            into.AddMesh(m, depth.AreaOf(m.Model, detail.BoxMin, detail.BoxMax));
        }
    }

    /// <summary>Asks for the rows of every mesh drawn over the picture this frame (see <see cref="PlanPicture"/>): those gathered not in it and the see-through ones. Returns the rows they cover.</summary>
    public RowSpan AskDepth(StageDepth depthFirst)
    {
        var rows = RowSpan.None;
        for (int i = 0; i < gathered; i++)
        {
            if (standing[i] == Standing.Pictured) continue;
            ref readonly var at = ref opaque[i];
            var detail = meshes.Detail(at.Renderer.mesh!.Shape);
            rows = rows.With(depthFirst.Ask(at.Model, detail.BoxMin, detail.BoxMax));
        }
        for (int i = 0; i < seeThrough.Count; i++)
        {
            var mr = seeThrough[i];
            var detail = meshes.Detail(mr.mesh!.Shape);
            rows = rows.With(depthFirst.Ask(Handedness.Model(mr.transform.localToWorldMatrix), detail.BoxMin, detail.BoxMax));
        }
        return rows;
    }

    /// <summary>
    /// What stands in the stage as flat quads, over its meshes: sprites, then world canvases, world
    /// text and particles (these last leave the depth as it is). Only the quad batch draws here.
    /// </summary>
    public void DrawOverlays(in View3D view, SceneCollector scene)
    {
        QuadPainter.Flush();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < scene.Sprites.Count; i++) DrawSprite(scene.Sprites[i], view);

        QuadPainter.Flush();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < scene.WorldCanvases.Count; i++) DrawWorldCanvas(scene.WorldCanvases[i]);
        for (int i = 0; i < scene.WorldTexts.Count; i++) DrawWorldText(scene.WorldTexts[i]);
        for (int i = 0; i < scene.Effects.Count; i++) DrawEffect(scene.Effects[i], view);
        QuadPainter.Flush();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => batch.Dispose();


    void DrawMesh(MeshRenderer mr, RowSpan reach)
    {
        var model = meshes.Get(mr.mesh!.Shape);
        model.Transform = Handedness.ForRaylib(Handedness.Model(mr.transform.localToWorldMatrix));
        shader.SetUnlit(mr.unlit);
        DrawTally.Mesh(meshes.VertexCount(mr.mesh.Shape));
        for (int pass = 0, passes = DamageCut.Passes; pass < passes; pass++)
            if (DamageCut.Pass(pass, reach)) Raylib.DrawModel(model, Vector3.Zero, 1f, QuadPainter.ToRaylib(mr.color));
    }

    void DrawSprite(SpriteRenderer sr, in View3D view)
    {
        var t = sr.transform;
        var scale = t.lossyScale;
        float w = sr.size.X * scale.X * 0.5f, h = sr.size.Y * scale.Y * 0.5f;
        Vector3 right, up;
        if (sr.billboard) { right = view.Right; up = view.Up; }
        else { right = Handedness.Point(t.right); up = Handedness.Point(t.up); }
        var tex = sprites.Get(sr.sprite!).Id;
        QuadPainter.WorldQuad(tex, Handedness.Point(t.position), right * w, up * h, sr.color, sr.flipX);
    }

    void DrawWorldCanvas(Canvas canvas)
    {
        var r = (canvas.transform as RectTransform)?.rect ?? default;
        var toWorld = Matrix4x4.CreateTranslation(r.x, r.y, 0) * Handedness.ToWorld(canvas.transform.localToWorldMatrix);
        ui.DrawCanvas(canvas, UiPainter.Space.World, toWorld);
    }

    void DrawWorldText(Text tx)
    {
        var color = tx.color.WithAlpha(tx.EffectiveAlpha());
        quads.Transform = Handedness.ToWorld(tx.transform.localToWorldMatrix);
        text.Draw(tx, color);
    }

    void DrawEffect(ParticleEffect fx, in View3D view)
    {
        var m = fx.transform.localToWorldMatrix;
        float k = MathF.Abs(fx.transform.lossyScale.X);
        for (int i = 0; i < fx.count; i++)
        {
            if (!fx.Evaluate(i, out var p, out var color, out var size, out var spin)) continue;
            var at = Handedness.Point(Vector3.Transform(p, m));
            ParticleLook.Get(fx, sprites, spin, out uint tex, out float aspect, out float angle, out float squash);
            float half = size * k * 0.5f;
            float co = MathF.Cos(angle), si = MathF.Sin(angle);
            var r = (view.Right * co + view.Up * si) * half * squash;
            var u = (view.Up * co - view.Right * si) * half * aspect;
            QuadPainter.WorldQuad(tex, at, r, u, color);
        }
    }
}

/// <summary>How each kind of particle looks: its picture, proportions and turn.</summary>
public static class ParticleLook
{
    public static void Get(ParticleEffect fx, SpriteTextures sprites, float spinDegrees, out uint texture, out float aspect, out float angle, out float squash)
    {
        angle = spinDegrees * MathEx.Deg2Rad;
        aspect = 1f;
        squash = 1f;
        switch (fx.kind)
        {
            case ParticleKind.Confetti:
                texture = sprites.Get(fx.sprite ?? sprites.Square).Id;
                aspect = 0.55f;
                squash = MathF.Abs(MathF.Cos(angle * 0.7f)) * 0.8f + 0.2f;
                break;
            case ParticleKind.Emoji:
                texture = sprites.Get(fx.sprite ?? sprites.Dot).Id;
                angle *= 0.1f;
                break;
            case ParticleKind.Sparks:
                texture = sprites.Get(sprites.Dot).Id;
                aspect = 0.35f;
                break;
            case ParticleKind.Sparkle:
                texture = sprites.Get(fx.sprite ?? sprites.Sparkle).Id;
                angle *= 0.25f;
                break;
            case ParticleKind.Droplets:
                texture = sprites.Get(fx.sprite ?? sprites.Dot).Id;
                angle = 0;
                break;
            case ParticleKind.Smoke:
                texture = fx.sprite is null ? sprites.SoftDot.Id : sprites.Get(fx.sprite).Id;
                angle *= 0.2f;
                break;
            case ParticleKind.Coins:
                texture = sprites.Get(fx.sprite ?? sprites.Coin).Id;
                squash = MathF.Abs(MathF.Cos(angle)) * 0.85f + 0.15f;
                angle = 0;
                break;
            default:
                texture = sprites.Get(fx.sprite ?? sprites.Star).Id;
                break;
        }
    }
}
