/*
 * Audits one screen per call of Check and adds what it finds to Offences. Collect must run first:
 * it fills drawn with the visible graphics of the overlay canvases in draw order and sets barrier,
 * and the control, text and world checks all rely on one or both. Screen rectangles are in pixels
 * with y growing upward from the foot of the screen. Words and colliders outside the canvases are
 * found from the live scene roots and projected through the current camera. The lists and counters
 * keep growing from call to call, while drawn and barrier are rebuilt.
 */
using System.Numerics;
using System.Reflection;
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>
/// Looks at the screen as the player sees and touches it, and lists every offence with the
/// element's path and the screen it was on:
/// reachable — every control a player presses is the topmost catcher at its centre, little of it
/// is covered by anything that catches the pointer or is drawn over it, none of it lies under the
/// banner's strip or outside the safe area; fits — every word that shows is inside its box and the
/// screen (measured with the window's font) and no two words that show overlap; world words are
/// measured in the camera's view, kept inside it and not hidden behind the kitchen's meshes.
/// </summary>
public sealed class ScreenAudit
{
    /// <summary>The share of a control that may be covered, of a word that may be hidden.</summary>
    public const float AllowedShare = 0.1f;
    /// <summary>
    /// Points per side, so a control is sampled at up to 64 points. With AllowedShare at 0.1 the
    /// limit is 6.4: six covered points pass and seven are an offence.
    /// </summary>
    const int Grid = 8;

    /// <summary>
    /// Check adds to this list and does not clear it, so one audit can gather the offences of many
    /// screens.
    /// </summary>
    public readonly List<string> Offences = new();
    public readonly List<string> ScreensChecked = new();
    /// <summary>
    /// Counts canvas controls and pressable world colliders alike. An empty Offences means little
    /// while this is 0, as no control was looked at.
    /// </summary>
    public int ControlsChecked { get; private set; }
    public int TextsMeasured { get; private set; }

    /// <summary>
    /// Set by Check before anything else; Collect and CheckWorld read it, so they cannot run on
    /// their own.
    /// </summary>
    GameEngine engine = null!;

    /// <summary>
    /// Order equals the element's index in drawn, which lets the checks find whatever is painted
    /// later by walking the list from Order + 1. Screen is the upright box around the element,
    /// larger than the element itself when that is turned.
    /// </summary>
    sealed record Drawn(Graphic Graphic, Rect Screen, int Order, bool Catches, float Alpha);

    readonly List<Drawn> drawn = new();
    /// <summary>The last full-screen catcher (a modal's dim, a fader, an ad's backdrop): what is drawn before it is out of reach on purpose.</summary>
    int barrier = -1;

    public void Check(GameEngine world, string screen)
    {
        engine = world;
        ScreensChecked.Add(screen);
        // Has to come before the three checks, which would otherwise judge the previous screen's
        // list and barrier.
        Collect();
        CheckControls(screen);
        CheckTexts(screen);
        CheckWorld(screen);
    }

    void Offend(string screen, Component c, string what) => Offences.Add($"[{screen}] {Path(c.transform)}: {what}");

    public static string Path(Transform t)
    {
        var names = new List<string>();
        // Climbs from the element to its root, so the names come out backwards and are reversed to
        // read root first, as in "Canvas/Panel/Button".
        for (Transform? p = t; p is not null; p = p.parent) names.Add(p.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    // ---- what is on screen, in draw order ------------------------------------------------------

    void Collect()
    {
        drawn.Clear();
        foreach (var c in engine.View.CanvasesInDrawOrder())
        {
            // Graphics on other kinds of canvas stay out of drawn, so they neither cover a control
            // nor form a barrier.
            if (c.renderMode != RenderMode.ScreenSpaceOverlay || !c.isActiveAndEnabled) continue;
            Walk(c.transform, true);
        }
        // -1 means no barrier, and every Order passes it. The loop overwrites the value, so the
        // last match wins. On a 1000 by 2000 screen a catcher needs 1,800,000 square pixels on
        // screen to qualify; a pressable control does not, however large.
        barrier = -1;
        float screenArea = Screen.width * Screen.height;
        foreach (var d in drawn)
            if (d.Catches && Control(d.Graphic) is null && Overlap(d.Screen, new Rect(0, 0, Screen.width, Screen.height)) >= 0.9f * screenArea)
                barrier = d.Order;
    }

    /// <summary>
    /// Adds an object's own graphics before those of its children, and the children by index, so
    /// that list order stands for draw order.
    /// </summary>
    void Walk(Transform t, bool catches)
    {
        var go = t.gameObject;
        // Ends the whole branch: children of an object on another layer are skipped even if their
        // own layer is 0.
        if (!go.activeInHierarchy || go.layer != 0) return;
        // Once a group lets presses through, the whole branch below counts as not catching; a
        // nested group that blocks them does not switch it back on.
        if (go.GetComponent<CanvasGroup>() is { blocksRaycasts: false }) catches = false;
        if (t is RectTransform rt)
            foreach (var g in go.GetComponents<Graphic>())
                if (g.enabled && !g.IsDestroyed)
                {
                    var r = ScreenRect(rt);
                    // Thinner than half a pixel cannot be seen. Just the graphic is dropped; the
                    // object's children are still walked.
                    if (r.width < 0.5f || r.height < 0.5f) continue;
                    // drawn.Count is the index this entry is about to get, so it must be read
                    // before the Add.
                    var d = new Drawn(g, r, drawn.Count, catches && g.raycastTarget, g.EffectiveAlpha());
                    drawn.Add(d);
                }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), catches);
    }

    static Rect ScreenRect(RectTransform rt) => Bounds(rt.rect, rt.LocalToScreen());

    /// <summary>
    /// Moves all four corners through the matrix, because a turned or mirrored rectangle no longer
    /// has its lowest and highest corners where they were. A 10 by 10 square turned by 45 degrees
    /// gets a box of about 14.1 by 14.1.
    /// </summary>
    static Rect Bounds(Rect local, Matrix3x2 m)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new Vector2(local.xMin, local.yMin), m);
        c[1] = Vector2.Transform(new Vector2(local.xMin, local.yMax), m);
        c[2] = Vector2.Transform(new Vector2(local.xMax, local.yMax), m);
        c[3] = Vector2.Transform(new Vector2(local.xMax, local.yMin), m);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in c) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// An object counts as inside itself, so a press that lands on the control or on its label both
    /// belong to the control.
    /// </summary>
    static bool Inside(Transform t, Transform root)
    {
        for (Transform? p = t; p is not null; p = p.parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    /// <summary>
    /// One group with interactable off anywhere above, or on the object itself, is enough to make
    /// the control dead.
    /// </summary>
    static bool GroupsInteractable(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<CanvasGroup>() is { interactable: false }) return false;
        return true;
    }

    /// <summary>
    /// Recognised by the name of the root object, so renaming that root would subject the ad
    /// screens to the banner and safe area checks.
    /// </summary>
    static bool UnderAdScreens(Transform t) => t.root.gameObject.name == "LocalAdNetwork";

    /// <summary>
    /// Negative sides count as zero, so an inside-out rectangle has no area instead of a positive
    /// one from two minus signs.
    /// </summary>
    static float Area(Rect r) => MathF.Max(0, r.width) * MathF.Max(0, r.height);

    /// <summary>
    /// Spans from 0 to 10 and from 8 to 20 share 2. Edges that merely touch share 0, and the test
    /// on both sides keeps two negative gaps from multiplying into a positive area.
    /// </summary>
    static float Overlap(Rect a, Rect b)
    {
        float w = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x);
        float h = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    /// <summary>The strip at the foot of the screen that the banner takes when it shows.</summary>
    static Rect BannerStrip()
    {
        // The smaller ratio is the scale at which the whole reference area fits the screen. If
        // width gives 0.5 and height 0.75, the banner is taken at half its reference height.
        float k = MathF.Min(Screen.width / Canvas.ReferenceResolution.X, Screen.height / Canvas.ReferenceResolution.Y);
        return new Rect(0, 0, Screen.width, LocalAdScreens.BannerHeight * k);
    }

    // ---- reachable -------------------------------------------------------------------------------

    void CheckControls(string screen)
    {
        var strip = BannerStrip();
        var safe = Screen.safeArea;
        foreach (var d in drawn.ToList())
        {
            // A control once, at its own picture (the graphic on its object, else its first in it).
            var control = Control(d.Graphic);
            // An object with several graphics shows up in drawn several times; matching against
            // OwnGraphic lets one of them through. Controls drawn before the barrier are out of
            // reach for now and are not judged.
            if (control is null || !ReferenceEquals(OwnGraphic(control), d.Graphic) || d.Order < barrier) continue;
            var rt = (RectTransform)control.transform;
            var r = ScreenRect(rt);
            // Below 16 square pixels, such as a control still scaled down to almost nothing, it is
            // neither judged nor counted.
            if (Area(r) < 16) continue;
            ControlsChecked++;
            var centre = r.center;
            // Asks the event system itself instead of drawn, so the answer is the object a real
            // press would reach.
            var top = EventSystem.RaycastTop(centre);
            if (top is null || !Inside(top.transform, control.transform))
                Offend(screen, control, top is null ? "nothing catches a press at its centre" : $"a press at its centre lands on {Path(top.transform)}");

            // Covered: sample a grid over it.
            int covered = 0, samples = 0;
            // Points lost to each coverer, so that the message can name the one covering most
            // first.
            var by = new Dictionary<string, int>();
            for (int i = 0; i < Grid; i++)
                for (int j = 0; j < Grid; j++)
                {
                    // The half steps put the point in the middle of its cell: across a control 80
                    // wide they fall at 5, 15 and so on to 75, never on the edge.
                    var p = new Vector2(r.x + (i + 0.5f) * r.width / Grid, r.y + (j + 0.5f) * r.height / Grid);
                    // The grid spans the upright box, so for a turned control some points miss its
                    // real shape. They are left out of samples too, or they would thin the covered
                    // share.
                    if (!rt.ContainsScreenPoint(p)) continue;
                    samples++;
                    var over = Coverer(control, d.Order, p);
                    if (over is null) continue;
                    covered++;
                    by[over] = by.GetValueOrDefault(over) + 1;
                }
            if (samples > 0 && covered > AllowedShare * samples)
                Offend(screen, control, $"{100 * covered / samples}% covered by {string.Join(", ", by.OrderByDescending(kv => kv.Value).Select(kv => kv.Key))}");

            // Ad screens are held to being reachable but not to the banner strip and the safe
            // area.
            if (UnderAdScreens(control.transform)) continue;
            float area = Area(r);
            // A control of 100 by 100 with its lowest 15 rows in the strip has 15% under it, which
            // is over the allowed 10%.
            float underBanner = Overlap(r, strip);
            if (underBanner > AllowedShare * area) Offend(screen, control, $"{100 * underBanner / area:0}% under the banner's strip");
            float outside = area - Overlap(r, safe);
            // Stricter than the banner's rule: about 1% outside is enough. The extra floor of one
            // square pixel keeps rounding on small controls from counting.
            if (outside > 1f && outside > 0.01f * area) Offend(screen, control, $"{100 * outside / area:0}% outside the safe area");
        }
    }

    /// <summary>
    /// Returns the control on the graphic's own object if it can be pressed at this moment,
    /// otherwise null. A disabled button is thus treated as a plain picture.
    /// </summary>
    static Component? Control(Graphic g)
    {
        var go = g.gameObject;
        foreach (var c in go.GetComponents<Component>())
        {
            switch (c)
            {
                case Button b when b.interactable && b.isActiveAndEnabled && GroupsInteractable(b.transform): return b;
                case InputField f when f.interactable && f.isActiveAndEnabled && GroupsInteractable(f.transform): return f;
                case VirtualJoystick s when s.isActiveAndEnabled: return s;
            }
        }
        return null;
    }

    /// <summary>
    /// Control looks on the graphic's own object, so a control it returned has a graphic there to
    /// find.
    /// </summary>
    static Graphic? OwnGraphic(Component control) => control.gameObject.GetComponent<Graphic>();

    /// <summary>What covers a point of a control: a catcher topmost there, or anything opaque drawn after it.</summary>
    string? Coverer(Component control, int order, Vector2 p)
    {
        // Comes first because a fully transparent catcher blocks presses as well, and the alpha
        // test below would let it through.
        var top = EventSystem.RaycastTop(p);
        if (top is not null && !Inside(top.transform, control.transform)) return Path(top.transform);
        // Runs from the last drawn down to just above the control, so the path returned is that of
        // the topmost coverer.
        for (int k = drawn.Count - 1; k > order; k--)
        {
            var o = drawn[k];
            // Anything fainter than a quarter is seen through and does not cover. The control's
            // own icon or frame is drawn after it but belongs to it.
            if (o.Alpha < 0.25f || Inside(o.Graphic.transform, control.transform)) continue;
            if (o.Graphic is Text) continue; // words are checked as words
            // The upright box rules out most points cheaply; the exact test then rejects corners
            // of the box that a turned picture does not fill.
            if (!o.Screen.Contains(p) || !((RectTransform)o.Graphic.transform).ContainsScreenPoint(p)) continue;
            return Path(o.Graphic.transform);
        }
        return null;
    }

    // ---- fits --------------------------------------------------------------------------------------

    sealed record Word(Text Text, Rect Ink);

    void CheckTexts(string screen)
    {
        var screenRect = new Rect(0, 0, Screen.width, Screen.height);
        var shown = new List<Word>();
        foreach (var d in drawn)
        {
            // Blank and almost invisible texts are skipped before they are counted.
            if (d.Graphic is not Text tx || tx.text.Trim().Length == 0 || d.Alpha < 0.05f) continue;
            TextsMeasured++;
            var layout = tx.Layout();
            var box = tx.Box;
            if (box.width <= 0 || box.height <= 0) { Offend(screen, tx, $"\"{tx.text}\" has no box to fit in"); continue; }
            if (!layout.Fits) Offend(screen, tx, $"\"{tx.text}\" does not fit its box even at {layout.FontSize:0} and is cut short");
            // Works from the ink, the area the letters take, and not from the box: a roomy box may
            // reach off the screen or over a neighbour without harm.
            var ink = Bounds(layout.InkRect(box), tx.rectTransform.LocalToScreen());
            if (Area(ink) <= 0) continue;
            if (ink.x < -1 || ink.y < -1 || ink.xMax > screenRect.xMax + 1 || ink.yMax > screenRect.yMax + 1)
                Offend(screen, tx, $"\"{tx.text}\" runs off the screen");
            // Hidden under a picture drawn over it?
            float hidden = 0;
            // Follows the later picture that hides most. Areas are not added up, so two pictures
            // hiding 8% each stay under the 10% limit.
            string? hider = null;
            bool underControl = false;
            for (int k = d.Order + 1; k < drawn.Count; k++)
            {
                var o = drawn[k];
                if (o.Graphic is Text || o.Alpha < 0.5f || Inside(tx.transform, o.Graphic.transform)) continue;
                float ov = Overlap(ink, o.Screen);
                if (ov > hidden) { hidden = ov; hider = Path(o.Graphic.transform); underControl = Control(o.Graphic) is not null; }
            }
            float inkArea = Area(ink);
            // Stands after the box and screen edge checks on purpose: a word behind a modal must
            // still fit, but being hidden or overlapped there is no offence.
            if (d.Order < barrier) continue; // behind a modal: dimmed, not read now
            // Wholly under a panel it is not showing; wholly under a button it is a word the player cannot reach.
            if (hidden >= 0.95f * inkArea && hider is not null && !underControl) continue;
            // With ink of 1000, a plain panel over 960 has already dropped the word as not
            // showing, while a button over the same 960 is reported as 96%. A picture over 300
            // gives 30%, and the word still goes on to the overlap check.
            if (hidden > AllowedShare * inkArea) Offend(screen, tx, $"\"{tx.text}\" is {100 * hidden / inkArea:0}% under {hider}");
            shown.Add(new Word(tx, ink));
        }
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var a = shown[i]; var b = shown[j];
                float ov = Overlap(a.Ink, b.Ink);
                // Measured against the smaller word, so a short word under a long one is not lost
                // in the long one's area. For a smaller ink of 400, an overlap of up to 8 passes.
                if (ov > 0.02f * MathF.Min(Area(a.Ink), Area(b.Ink)))
                    Offend(screen, a.Text, $"\"{a.Text.text}\" overlaps \"{b.Text.text}\" ({Path(b.Text.transform)})");
            }
    }

    // ---- the world under the camera -------------------------------------------------------------

    void CheckWorld(string screen)
    {
        var cam = Camera.current;
        // Without a camera there is nothing to project with, so all world checks are skipped.
        if (cam is null) return;
        var roots = new List<GameObject>();
        engine.View.CollectLiveRoots(roots);
        var texts = new List<Text>();
        var meshes = new List<MeshRenderer>();
        var presses = new List<Collider>();
        foreach (var root in roots)
        {
            // A text under a canvas is left out here, which keeps the overlay words of CheckTexts
            // from being measured twice.
            foreach (var t in root.GetComponentsInChildren<Text>()) if (t.isActiveAndEnabled && t.transform is not RectTransform { rootCanvas: not null }) texts.Add(t);
            // Blocker reads the mesh without a null check and depends on this filter.
            foreach (var m in root.GetComponentsInChildren<MeshRenderer>()) if (m.isActiveAndEnabled && m.mesh is not null) meshes.Add(m);
            foreach (var c in root.GetComponentsInChildren<Collider>()) if (c.isActiveAndEnabled && TakesPresses(c.gameObject)) presses.Add(c);
        }
        var view = new Rect(0, 0, Screen.width, Screen.height);
        var words = new List<Word>();
        foreach (var tx in texts)
        {
            // A scale of practically zero means the word is shrunk out of sight, so it is passed
            // over like a blank one.
            if (tx.text.Trim().Length == 0 || tx.EffectiveAlpha() < 0.05f || tx.transform.lossyScale.X < 1e-5f) continue;
            TextsMeasured++;
            var layout = tx.Layout();
            var box = tx.Box;
            if (!layout.Fits) Offend(screen, tx, $"\"{tx.text}\" does not fit its box and is cut short");
            var ink = layout.InkRect(box);
            var m = tx.transform.localToWorldMatrix;
            // The ink lies in the text's local plane. All four corners go through the world matrix
            // and the camera, since perspective can make any of them the outermost on screen.
            var corners = new Vector3[4];
            corners[0] = Vector3.Transform(new Vector3(ink.xMin, ink.yMin, 0), m);
            corners[1] = Vector3.Transform(new Vector3(ink.xMin, ink.yMax, 0), m);
            corners[2] = Vector3.Transform(new Vector3(ink.xMax, ink.yMax, 0), m);
            corners[3] = Vector3.Transform(new Vector3(ink.xMax, ink.yMin, 0), m);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            bool behind = false;
            foreach (var w in corners)
            {
                var s = cam.WorldToScreenPoint(w);
                // A point at or behind the camera has no usable screen position, so one such
                // corner drops the word from the remaining checks.
                if (s.Z <= 0) behind = true;
                x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
            }
            var onScreen = new Rect(x0, y0, x1 - x0, y1 - y0);
            if (behind) continue;
            if (Overlap(onScreen, view) <= 0) continue; // another place's word, out of this view
            if (x0 < -1 || y0 < -1 || x1 > view.xMax + 1 || y1 > view.yMax + 1)
                Offend(screen, tx, $"\"{tx.text}\" runs out of the camera's view");
            // Hidden behind the kitchen: rays from the camera to points of the word.
            int hidden = 0, samples = 0;
            // The word is probed at 5 by 3 points, 15 in all. The limit is then 1.5, so one hidden
            // point passes and two are reported as 13%. The name reported is that of the last
            // blocker met.
            string? hider = null;
            for (int i = 0; i < 5; i++)
                for (int j = 0; j < 3; j++)
                {
                    var local = new Vector3(ink.x + (i + 0.5f) * ink.width / 5, ink.y + (j + 0.5f) * ink.height / 3, 0);
                    var at = Vector3.Transform(local, m);
                    samples++;
                    if (Blocker(cam.transform.position, at, meshes, tx.transform) is { } b) { hidden++; hider = Path(b.transform); }
                }
            if (hidden > AllowedShare * samples) Offend(screen, tx, $"\"{tx.text}\" is {100 * hidden / samples}% hidden behind {hider}");
            words.Add(new Word(tx, onScreen));
        }
        for (int i = 0; i < words.Count; i++)
            for (int j = i + 1; j < words.Count; j++)
                if (Overlap(words[i].Ink, words[j].Ink) > 0.02f * MathF.Min(Area(words[i].Ink), Area(words[j].Ink)))
                    Offend(screen, words[i].Text, $"\"{words[i].Text.text}\" overlaps \"{words[j].Text.text}\" ({Path(words[j].Text.transform)})");

        var strip = BannerStrip();
        if (barrier >= 0) presses.Clear(); // a modal is up: the kitchen waits
        foreach (var c in presses)
        {
            // A collider is judged by one point, the projection of its object's position, not by
            // its extent; it is skipped when that point is behind the camera or off the screen.
            var s = cam.WorldToScreenPoint(c.transform.position);
            if (s.Z <= 0 || !view.Contains(new Vector2(s.X, s.Y))) continue;
            ControlsChecked++;
            var p = new Vector2(s.X, s.Y);
            // Any screen element catching at this point would take the press before the world
            // object, so a hit of any kind is an offence.
            if (EventSystem.RaycastTop(p) is { } top) Offend(screen, c, $"a press on it lands on {Path(top.transform)}");
            if (strip.Contains(p)) Offend(screen, c, "lies under the banner's strip");
            if (!Screen.safeArea.Contains(p)) Offend(screen, c, "lies outside the safe area");
        }
    }

    static bool TakesPresses(GameObject go)
    {
        foreach (var c in go.GetComponents<Component>())
        {
            // The handler is found by its name, so a component whose method is called anything
            // else is not treated as pressable. A version declared by Component itself does not
            // count, as all components would inherit it.
            var m = c.GetType().GetMethod("OnMouseDown", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            if (m is not null && m.DeclaringType != typeof(Component)) return true;
        }
        return false;
    }

    /// <summary>The first mesh between the eye and a point (each mesh as its box, a capsule twice as tall).</summary>
    static MeshRenderer? Blocker(Vector3 eye, Vector3 at, List<MeshRenderer> meshes, Transform word)
    {
        var dir = at - eye;
        float dist = dir.Length();
        dir /= dist;
        foreach (var mr in meshes)
        {
            // A mesh that is part of the word's own object or below it does not hide the word.
            if (Inside(mr.transform, word)) continue;
            // A mesh flattened to zero scale has no inverse and is passed over.
            if (!Matrix4x4.Invert(mr.transform.localToWorldMatrix, out var inv)) continue;
            // Both ends move into the mesh's local space, where its box is upright and centred
            // whatever its position, turn or scale. The share along the segment stays the same
            // there, so the cut-off at 0.98 still holds: it stops just short of the word, and a
            // board directly at it does not count.
            var o = Vector3.Transform(eye, inv);
            var e = Vector3.Transform(at, inv);
            float halfY = mr.mesh!.Shape == MeshShape.Capsule ? 1f : 0.5f;
            // Returns on the first hit in list order, which need not be the mesh nearest the eye;
            // callers need just one that blocks.
            if (SegmentHitsBox(o, e, new Vector3(0.5f, halfY, 0.5f), 0.98f)) return mr;
        }
        return null;
    }

    /// <summary>Whether the segment from o to e, up to a share of its length, passes through a centred box.</summary>
    static bool SegmentHitsBox(Vector3 o, Vector3 e, Vector3 half, float upTo)
    {
        var d = e - o;
        // The part of the segment still inside all axes checked so far. From z = -2 to z = 2
        // against a half size of 0.5 it shrinks to 0.375 to 0.625, a hit. Ending at z = -1, the
        // box would begin at 1.5, past upTo, so it is a miss.
        float t0 = 0, t1 = upTo;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float ha = a == 0 ? half.X : a == 1 ? half.Y : half.Z;
            // Running parallel to this pair of faces, the segment is either between them all along
            // or never; dividing by the near-zero step would give no usable share.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -ha || oa > ha) return false;
                continue;
            }
            float ta = (-ha - oa) / da, tb = (ha - oa) / da;
            // When the segment runs toward the negative side it meets the far face first, so the
            // two shares are put in order before narrowing.
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
