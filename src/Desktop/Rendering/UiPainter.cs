/*
 * Walks a canvas's transform tree depth first and turns its active images, texts and joysticks
 * into quads and triangles. BeginFrame has to run before a frame's canvases, because the control
 * lookups and the effect list build up across DrawCanvas and DrawCanvasFrom until it clears them.
 * Each visited object first records its buttons and input fields, and the drawing steps then look
 * these up to pick a look or place a caret. The drawing steps share one mutable transform on the
 * quad painter, so it must be set before DrawPicture is called. Particle effects are only gathered
 * here, for the caller to draw afterwards.
 */
using System.Numerics;
using Verdanto.Desktop.Assets;
using Verdanto.Engine;
using EColor = Verdanto.Engine.Color;
using EImage = Verdanto.Engine.Image;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Draws a canvas in hierarchy order (children after parents): images (plain, sliced, filled),
/// button looks, text, text-field carets and the joystick. The caller chooses where the canvas
/// lands by the matrix from canvas space to the target (window pixels, or raylib's world).
/// </summary>
public sealed class UiPainter
{
    readonly QuadPainter quads;
    readonly TextPainter text;
    readonly SpriteTextures sprites;
    /// <summary>
    /// Filled as the walk goes, so a button changes the look of its target only when that graphic
    /// sits on the button's own object or is reached later in the walk.
    /// </summary>
    readonly Dictionary<Graphic, Button> buttonOf = new(64);
    readonly Dictionary<Text, InputField> fieldOf = new(16);
    /// <summary>
    /// Scratch for Radial, reused to spare an allocation. It needs six places at most: the start,
    /// up to four corners and the end.
    /// </summary>
    readonly float[] fanAngles = new float[8];
    readonly RaysPainter rays;

    /// <summary>Effects to draw over the whole interface once every canvas is down.</summary>
    public readonly List<ParticleEffect> InterfaceEffects = new(16);

    /// <summary>A picture already painted under the interface this frame (a cover drawn into the kitchen's picture), left out.</summary>
    public EImage? Skip;

    /// <summary>Seconds of unscaled time, for the caret's blink.</summary>
    public double Clock;

    public UiPainter(QuadPainter quads, TextPainter text, SpriteTextures sprites)
    {
        this.quads = quads;
        this.text = text;
        this.sprites = sprites;
        rays = new RaysPainter(quads);
    }

    /// <summary>
    /// Call once per frame, before the first canvas. Without it, entries for graphics of earlier
    /// frames would stay in the lookups and the effects would pile up.
    /// </summary>
    public void BeginFrame()
    {
        buttonOf.Clear();
        fieldOf.Clear();
        InterfaceEffects.Clear();
    }

    public enum Space { Screen, World }

    /// <summary>Draws one root canvas; <paramref name="toTarget"/> takes canvas units (origin lower-left) to the target.</summary>
    public void DrawCanvas(Canvas canvas, Space space, in Matrix4x4 toTarget)
    {
        Walk(canvas.transform, space, toTarget);
    }

    /// <summary>
    /// Draws a root canvas from one of its top-level layers on: the layers before it (and the
    /// canvas's own pictures) lie under a layer that hides them.
    /// </summary>
    public void DrawCanvasFrom(Canvas canvas, Transform layer, in Matrix4x4 toTarget)
    {
        var go = canvas.gameObject;
        // The walk starts at the children here, so the canvas's own active state and layer have to
        // be tested separately.
        if (!go.activeInHierarchy || go.layer != 0) return;
        var kids = SceneView.Children(canvas.transform);
        bool shown = false;
        for (int i = 0; i < kids.Count; i++)
        {
            // Once the layer is met the flag stays set, so that layer and its later siblings draw.
            // If the layer is not a direct child of the canvas, nothing draws.
            shown |= ReferenceEquals(kids[i], layer);
            if (shown) Walk(kids[i], Space.Screen, toTarget);
        }
    }

    void Walk(Transform t, Space space, in Matrix4x4 toTarget)
    {
        var go = t.gameObject;
        // Returning here drops the whole subtree, not just this object. A plain Transform passes,
        // draws nothing itself and still has its children walked.
        if (!go.activeInHierarchy || go.layer != 0) return;
        if (t is RectTransform rt)
        {
            var comps = SceneView.Components(go);
            // Controls first, so their looks are known before their pictures draw.
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Button b when !b.IsDestroyed:
                        // A button with no target graphic falls back to the Graphic on its own
                        // object. When two buttons share a target, the one visited last wins.
                        var target = b.targetGraphic ?? go.GetComponent<Graphic>();
                        if (target is not null) buttonOf[target] = b;
                        break;
                    case InputField f when f.textComponent is not null:
                        fieldOf[f.textComponent] = f;
                        break;
                }
            }
            // Worked out on first need and then shared by the object's image and text, so objects
            // that draw neither skip the cost.
            Matrix4x4 m = default;
            bool haveMatrix = false;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                switch (c)
                {
                    case EImage img when img.enabled:
                        if (!haveMatrix) { m = ElementMatrix(rt, space, toTarget); haveMatrix = true; }
                        DrawImage(img, rt, m);
                        break;
                    case Text tx when tx.enabled:
                        if (!haveMatrix) { m = ElementMatrix(rt, space, toTarget); haveMatrix = true; }
                        DrawText(tx, rt, m);
                        break;
                    case VirtualJoystick stick when stick.enabled:
                        DrawStickParts(stick, space, toTarget);
                        break;
                    case ParticleEffect fx when fx.onInterface && fx.isActiveAndEnabled && fx.isPlaying:
                        InterfaceEffects.Add(fx);
                        break;
                }
            }
        }
        var kids = SceneView.Children(t);
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], space, toTarget);
    }

    static Matrix4x4 ElementMatrix(RectTransform rt, Space space, in Matrix4x4 toTarget)
    {
        var local = space == Space.Screen ? rt.LocalToScreen() : rt.LocalToCanvas();
        // Row-vector order: the element's own placement applies first, then the canvas-to-target
        // matrix. Swapping the factors would misplace everything.
        return QuadPainter.From2D(local) * toTarget;
    }

    void DrawImage(EImage img, RectTransform rt, in Matrix4x4 m)
    {
        if (ReferenceEquals(img, Skip)) return;
        var r = rt.rect;
        if (r.width <= 0 || r.height <= 0) return;
        var color = img.color.WithAlpha(img.EffectiveAlpha());
        var sprite = img.sprite;
        if (buttonOf.TryGetValue(img, out var button))
        {
            // Being disabled, by the button itself or by a group above it, takes precedence over
            // being pressed.
            if (!button.interactable || !GroupsInteractable(button.transform))
            {
                // Blends three quarters of the way to the colour's brightness, then fades it.
                // Opaque red (1, 0, 0) has grey 0.3 and ends as (0.475, 0.225, 0.225) with alpha
                // 0.7.
                float grey = color.r * 0.3f + color.g * 0.59f + color.b * 0.11f;
                color = EColor.Lerp(color, new EColor(grey, grey, grey, color.a), 0.75f);
                color.a *= 0.7f;
            }
            else if (button.isPressed)
            {
                color = new EColor(color.r * 0.82f, color.g * 0.82f, color.b * 0.82f, color.a);
                var c = r.center;
                // Shrinks about the centre to 94%: a button spanning 0 to 100 draws from 3 to 97.
                // Only the drawn rectangle changes, not the RectTransform.
                r = new Rect(c.X - r.width * 0.47f, c.Y - r.height * 0.47f, r.width * 0.94f, r.height * 0.94f);
            }
            // A button without a sprite gets the rounded shape, while an ordinary image without
            // one stays a plain rectangle.
            sprite ??= sprites.Rounded;
        }
        quads.Transform = m;
        // Has to come before the picture, which then covers the ring's middle and leaves a border.
        // It uses the rectangle and alpha as already altered by the pressed or disabled look.
        if (button is not null && ReferenceEquals(button, EventSystem.selected)) DrawFocusRing(sprite, r, color.a);
        DrawPicture(sprite, r, color, img.type, img.fillMethod, img.fillOrigin, img.fillClockwise, img.fillAmount, img.preserveAspect);
    }

    static readonly EColor FocusRing = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>The keyboard's focus: the button's own shape a little larger, in a bright ring colour behind it.</summary>
    void DrawFocusRing(Sprite? sprite, Rect r, float alpha)
    {
        // The margin is 9% of the shorter side but at least 10 units: a 200 by 60 button gets 10,
        // a 300 by 200 one gets 18.
        float grow = MathF.Max(10f, MathF.Min(r.width, r.height) * 0.09f);
        var ring = new Rect(r.x - grow, r.y - grow, r.width + 2 * grow, r.height + 2 * grow);
        DrawPicture(sprite, ring, FocusRing.WithAlpha(alpha), ImageType.Simple, FillMethod.Horizontal, 0, true, 1f, false);
    }

    static bool GroupsInteractable(Transform t)
    {
        // Climbs to the root, and a single non-interactable group on the way is enough to disable.
        // Objects without a group do not match the pattern and are passed over.
        for (Transform? p = t; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<CanvasGroup>() is { interactable: false }) return false;
        return true;
    }

    /// <summary>A sprite (or a plain rectangle) in a local rectangle, honouring its fill.</summary>
    public void DrawPicture(Sprite? sprite, Rect r, in EColor color, ImageType type, FillMethod method, int origin, bool clockwise, float amount, bool preserveAspect)
    {
        // Draws under whatever transform the quad painter holds at the time, so callers set that
        // first. Pictures too faint to see are dropped before a texture is looked up.
        if (color.a <= 0.002f) return;
        if (sprite is { Shape: SpriteShape.Rays } && type == ImageType.Simple)
        {
            rays.Draw(r, color * sprite.Primary);
            return;
        }
        uint tex = sprite is null ? quads.WhiteTexture : sprites.Get(sprite).Id;
        bool sliced = sprite is not null && SpritePainter.IsSliced(sprite.Shape);
        // Fits a centred square, whatever the sprite's own proportions: a 200 by 80 rectangle
        // starting at x 0 draws from 60 to 140. Sliced shapes skip this because their corners keep
        // their form at any size.
        if (preserveAspect && !sliced && sprite is not null)
        {
            float side = MathF.Min(r.width, r.height);
            var c = r.center;
            r = new Rect(c.X - side / 2, c.Y - side / 2, side, side);
        }

        // The clip bounds start as the whole rectangle and a linear fill moves one edge inwards,
        // so the picture is cut off rather than squeezed.
        float cx0 = r.x, cy0 = r.y, cx1 = r.xMax, cy1 = r.yMax;
        if (type == ImageType.Filled)
        {
            if (amount <= 0) return;
            switch (method)
            {
                case FillMethod.Horizontal:
                    // With x 0, width 200 and amount 0.25, origin 1 keeps 150 to 200 and any other
                    // origin keeps 0 to 50.
                    if (origin == 1) cx0 = r.xMax - r.width * amount; else cx1 = r.x + r.width * amount;
                    break;
                case FillMethod.Vertical:
                    if (origin == 1) cy0 = r.yMax - r.height * amount; else cy1 = r.y + r.height * amount;
                    break;
                default:
                    // Every remaining method is drawn as a full-circle fan, without slicing. A
                    // full amount falls through to the ordinary quad or slices below, so Radial
                    // only gets amounts above 0 and below 1.
                    if (amount < 1) { Radial(tex, r, origin, clockwise, amount, color); return; }
                    break;
            }
        }

        if (sliced)
        {
            float k = SpritePainter.SliceRoundness(sprite!);
            // The same fraction sets the corner's size on the shorter side and its share of the
            // texture: 0.25 on a 200 by 80 rectangle gives corners of 20 by 20, so they are not
            // stretched.
            float corner = k * MathF.Min(r.width, r.height);
            Sliced(tex, r, corner, k, cx0, cy0, cx1, cy1, color);
        }
        else quads.QuadClipped(tex, r.x, r.y, r.xMax, r.yMax, 0, 0, 1, 1, cx0, cy0, cx1, cy1, color);
    }

    void Sliced(uint tex, Rect r, float corner, float uvCorner, float cx0, float cy0, float cx1, float cy1, in EColor color)
    {
        if (corner <= 0) { quads.QuadClipped(tex, r.x, r.y, r.xMax, r.yMax, 0, 0, 1, 1, cx0, cy0, cx1, cy1, color); return; }
        // Four cuts per axis make nine patches. The corner may be at most half the shorter side,
        // or the inner cuts would cross.
        Span<float> xs = stackalloc float[] { r.x, r.x + corner, r.xMax - corner, r.xMax };
        Span<float> ys = stackalloc float[] { r.y, r.y + corner, r.yMax - corner, r.yMax };
        Span<float> us = stackalloc float[] { 0, uvCorner, 1 - uvCorner, 1 };
        // Runs backwards because y grows upwards while the texture's v grows downwards; the bottom
        // row takes v from 1 - uvCorner to 1.
        Span<float> vs = stackalloc float[] { 1, 1 - uvCorner, uvCorner, 0 };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                quads.QuadClipped(tex, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j + 1], us[i + 1], vs[j], cx0, cy0, cx1, cy1, color);
    }

    /// <summary>A radial fill: a fan from the centre sweeping from the origin edge by amount × 360°.</summary>
    void Radial(uint tex, Rect r, int origin, bool clockwise, float amount, in EColor color)
    {
        // Degrees run counter-clockwise from the right edge's middle: 0 is right, 90 top, 180 left
        // and -90 bottom.
        float start = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
        float sweep = 360f * amount * (clockwise ? -1 : 1);
        float end = start + sweep;
        int n = 0;
        fanAngles[n++] = start;
        // The square's corners lie at 45° + k·90°: the fan bends through each one it sweeps past.
        if (clockwise)
        {
            // Finds the first corner below the start. From 90 with amount 0.5 the end is -90, and
            // the fan's angles become 90, 45, -45, -90. A corner equal to the end is left out,
            // since the end is added anyway.
            float c = MathF.Floor((start - 45f) / 90f) * 90f + 45f;
            if (c >= start) c -= 90f;
            for (; c > end; c -= 90f) fanAngles[n++] = c;
        }
        else
        {
            float c = MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
            if (c <= start) c += 90f;
            for (; c < end; c += 90f) fanAngles[n++] = c;
        }
        fanAngles[n++] = end;

        quads.BeginTriangles(tex, color);
        for (int i = 0; i + 1 < n; i++)
        {
            Fan(r, 0.5f, 0.5f);
            Edge(r, fanAngles[i]);
            Edge(r, fanAngles[i + 1]);
        }
        quads.EndTriangles();
    }

    void Edge(Rect r, float degrees)
    {
        float a = degrees * MathEx.Deg2Rad;
        float dx = MathF.Cos(a), dy = MathF.Sin(a);
        // Stretches the direction until it meets the unit square's edge. At 45° both parts are
        // about 0.707, so t is 0.707 and the point lands on the corner (1, 1). The larger part
        // cannot be zero, so the division holds.
        float t = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        Fan(r, 0.5f + dx * t, 0.5f + dy * t);
    }

    /// <summary>
    /// Takes fractions of the rectangle, so Radial's angles belong to a unit square and 45° meets
    /// the corner even when the rectangle is not square.
    /// </summary>
    void Fan(Rect r, float s, float t) => quads.TriangleVertex(r.x + s * r.width, r.y + t * r.height, s, 1 - t);

    void DrawText(Text tx, RectTransform rt, in Matrix4x4 m)
    {
        var color = tx.color.WithAlpha(tx.EffectiveAlpha());
        if (color.a <= 0.002f) return;
        quads.Transform = m;
        var r = rt.rect;
        if (tx.text.Length > 0) text.Draw(tx, color);
        // Empty text still gets here, so an empty focused field shows its caret, lit for the first
        // 0.55 of each second.
        if (fieldOf.TryGetValue(tx, out var field) && field.isFocused && (Clock % 1.0) < 0.55)
        {
            float h = tx.fontSize * 0.9f;
            float x, y;
            if (tx.text.Length == 0)
            {
                // Relies on the alignment values running in rows of three, left to right: value 4
                // gives column 1, the centre.
                int col = (int)tx.alignment % 3;
                x = col == 0 ? r.x : col == 1 ? r.center.X : r.xMax;
                y = r.center.Y - h / 2;
            }
            else
            {
                // The caret stands before the letter at its place (the arrows move it), on that letter's line.
                var pen = text.CaretPen(tx, field.caretPosition);
                float lineH = tx.Layout().LineHeight;
                // Keeps the caret within its line: at font size 40 and line height 30 it drops
                // from 36 to 27 and sits 1.5 above the pen's y.
                h = MathF.Min(h, lineH * 0.9f);
                x = pen.X;
                y = pen.Y + (lineH - h) / 2;
            }
            quads.Quad(quads.WhiteTexture, x + 2, y, x + 2 + MathF.Max(2f, tx.fontSize * 0.07f), y + h, 0, 0, 1, 1, color);
        }
    }

    /// <summary>A joystick whose parts carry no picture still shows a ring and a knob.</summary>
    void DrawStickParts(VirtualJoystick stick, Space space, in Matrix4x4 toTarget)
    {
        // A part with a Graphic of its own is left to the walk, so it is not drawn twice.
        if (stick.background is { } bg && bg.gameObject.activeInHierarchy && bg.gameObject.GetComponent<Graphic>() is null)
        {
            quads.Transform = ElementMatrix(bg, space, toTarget);
            DrawPicture(sprites.Ring, bg.rect, new EColor(1, 1, 1, 0.55f), ImageType.Simple, FillMethod.Radial360, 0, true, 1, true);
        }
        // Drawn after the background so that the knob lies on top of the ring.
        if (stick.handle is { } h && h.gameObject.activeInHierarchy && h.gameObject.GetComponent<Graphic>() is null)
        {
            quads.Transform = ElementMatrix(h, space, toTarget);
            DrawPicture(sprites.Dot, h.rect, new EColor(1, 1, 1, 0.85f), ImageType.Simple, FillMethod.Radial360, 0, true, 1, true);
        }
    }
}
