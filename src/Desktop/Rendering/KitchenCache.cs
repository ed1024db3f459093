using System.Numerics;
using Raylib_cs;
using Verdanto.Engine;
using EColor = Verdanto.Engine.Color;
using EImage = Verdanto.Engine.Image;
using Transform = Verdanto.Engine.Transform;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// While a near-opaque layer covers the whole screen (the donation's dark fader), the kitchen
/// under it is drawn once into a texture and that picture is shown in its place: behind four
/// fifths of shade nobody sees it stand still, and a software rasteriser is spared the whole
/// stage every frame. The picture is dropped as soon as nothing covers the screen.
/// </summary>
public sealed class KitchenCache : IDisposable
{
    /// <summary>How opaque a full-screen layer must be for the kitchen under it to stand still.</summary>
    public const float CoverAlpha = 0.8f;

    RenderTexture2D target;
    bool valid;
    EColor painted;
    bool hasPainted;

    /// <summary>
    /// The full-screen plain layer at least <see cref="CoverAlpha"/> opaque that hangs at the top of a
    /// screen canvas, if any, and the index of its canvas in draw order.
    /// </summary>
    public static EImage? FindCover(IReadOnlyList<Canvas> canvases, out int canvasIndex)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!IsScreenCanvas(c)) continue;
            var kids = SceneView.Children(c.transform);
            for (int k = 0; k < kids.Count; k++)
                if (Covers(kids[k], CoverAlpha) is { } cover)
                {
                    canvasIndex = i;
                    return cover;
                }
        }
        canvasIndex = -1;
        return null;
    }

    /// <summary>
    /// The topmost full-screen plain layer that hides everything under it (fully opaque, as the ad's
    /// backdrop is), if any, and the index of its canvas in draw order: the frame then draws neither
    /// the stage nor anything laid down before it.
    /// </summary>
    public static EImage? FindOpaqueCover(IReadOnlyList<Canvas> canvases, out int canvasIndex)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!IsScreenCanvas(c)) continue;
            var kids = SceneView.Children(c.transform);
            for (int k = kids.Count - 1; k >= 0; k--)
                if (Covers(kids[k], OpaqueAlpha) is { } cover)
                {
                    canvasIndex = i;
                    return cover;
                }
        }
        canvasIndex = -1;
        return null;
    }

    /// <summary>How opaque a layer must be to hide what lies under it outright.</summary>
    public const float OpaqueAlpha = 0.999f;

    /// <summary>
    /// Whether anything shows under the cover: a picture or word on a screen canvas drawn before the
    /// cover's own canvas, or before the cover within it. Only a cover with nothing under it but the
    /// kitchen can be painted into the kitchen's picture.
    /// </summary>
    public static bool AnythingUnder(IReadOnlyList<Canvas> canvases, int canvasIndex, EImage cover)
    {
        for (int i = 0; i < canvasIndex; i++)
            if (IsScreenCanvas(canvases[i]) && Shows(canvases[i].transform)) return true;
        var root = canvases[canvasIndex].transform;
        if (ShowsItself(root.gameObject)) return true;
        var kids = SceneView.Children(root);
        for (int k = 0; k < kids.Count && !ReferenceEquals(kids[k], cover.transform); k++)
            if (Shows(kids[k])) return true;
        return false;
    }

    static bool IsScreenCanvas(Canvas c) => c.renderMode == RenderMode.ScreenSpaceOverlay && c.isActiveAndEnabled && c.gameObject.layer == 0;

    static bool Shows(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || go.layer != 0) return false;
        if (ShowsItself(go)) return true;
        var kids = SceneView.Children(t);
        for (int k = 0; k < kids.Count; k++)
            if (Shows(kids[k])) return true;
        return false;
    }

    static bool ShowsItself(GameObject go)
    {
        var comps = SceneView.Components(go);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { enabled: true, IsDestroyed: false } g && g.EffectiveAlpha() > 0.002f) return true;
            else if (comps[i] is ParticleEffect { enabled: true, IsDestroyed: false }) return true;
        return false;
    }

    static EImage? Covers(Transform t, float alpha)
    {
        if (t is not RectTransform rt || !t.gameObject.activeInHierarchy || t.gameObject.layer != 0) return null;
        if (t.gameObject.GetComponent<EImage>() is not { enabled: true, sprite: null } img) return null;
        if (rt.anchorMin != Vector2.Zero || rt.anchorMax != Vector2.One || rt.offsetMin.X > 0 || rt.offsetMin.Y > 0 || rt.offsetMax.X < 0 || rt.offsetMax.Y < 0)
            return null;
        if (rt.localScale.X < 1 || rt.localScale.Y < 1 || rt.localRotation != Quaternion.Identity) return null;
        return img.EffectiveAlpha() >= alpha ? img : null;
    }

    /// <summary>Whether the picture held is of this size and still stands, with the cover painted in it in this colour (or none).</summary>
    public bool Holds(int width, int height, EColor? cover) =>
        valid && target.Texture.Width == width && target.Texture.Height == height
        && hasPainted == cover.HasValue && (!hasPainted || painted == cover!.Value);

    public void Drop() => valid = false;

    /// <summary>
    /// Makes the picture's target at this size (once, early on) and clears it, so its memory is
    /// given out then and the frame the fader first covers the kitchen only draws into it.
    /// </summary>
    public void Prepare(int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        FrameClear.Clear(Raylib_cs.Color.Blank);
        Raylib.EndTextureMode();
    }

    /// <summary>Starts drawing the kitchen into the picture (made or remade at this size).</summary>
    public void BeginCapture(int width, int height)
    {
        Prepare(width, height);
        Raylib.BeginTextureMode(target);
    }

    /// <summary>
    /// Ends the picture, first laying the cover over the whole of it in its colour when one is given: the
    /// screen then shows the picture alone where it drew the kitchen and the cover over it every frame.
    /// </summary>
    public void EndCapture(EColor? cover)
    {
        hasPainted = cover.HasValue;
        if (cover is { } c)
        {
            painted = c;
            Raylib.DrawRectangle(0, 0, target.Texture.Width, target.Texture.Height, QuadPainter.ToRaylib(c));
        }
        Raylib.EndTextureMode();
        valid = true;
    }

    /// <summary>The held picture over a window rectangle, written as it is (no blending with what lies under it).</summary>
    public void Draw(int x, int y, int width, int height)
    {
        QuadPainter.Flush();
        Rlgl.DisableColorBlend();
        // A render texture's first row is the bottom of what was drawn: read it upside down.
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(x, y, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);
        QuadPainter.Flush();
        Rlgl.EnableColorBlend();
        DrawTally.Batched(target.Texture.Id, 7, 4);
        DrawTally.Fill(width * (double)height);
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
