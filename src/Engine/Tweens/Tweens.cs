using System.Numerics;

namespace Verdanto.Engine;

/// <summary>
/// The tween library: move, rotate, spin, scale, fade and anchored-position tweens of scene
/// objects, with delay, repeat, yoyo, easing (none unless asked), completion and cancellation.
/// </summary>
public static class Tweens
{
    static TweenRunner Runner => World.Current.Tweens;

    static T Add<T>(T tween, EngineObject target, float duration) where T : Tween
    {
        tween.target = target;
        tween.targetObject = target switch { GameObject g => g, Component c => c.gameObject, _ => null };
        tween.duration = duration;
        Runner.Add(tween);
        return tween;
    }

    /// <summary>World position.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration) =>
        Add(new VectorTween(() => t.position, v => t.position = v, to), t, duration);

    /// <summary>World y only.</summary>
    public static Tween MoveY(Transform t, float y, float duration) =>
        Add(new FloatTween(() => t.position.Y, v => { var p = t.position; p.Y = v; t.position = p; }, y), t, duration);

    public static Tween LocalMove(Transform t, Vector3 to, float duration) =>
        Add(new VectorTween(() => t.localPosition, v => t.localPosition = v, to), t, duration);

    public static Tween LocalMoveY(Transform t, float y, float duration) =>
        Add(new FloatTween(() => t.localPosition.Y, v => { var p = t.localPosition; p.Y = v; t.localPosition = p; }, y), t, duration);

    /// <summary>To world Euler angles, by the shortest way.</summary>
    public static Tween Rotate(Transform t, Vector3 euler, float duration) =>
        Add(new RotationTween(t, MathEx.Euler(euler), false), t, duration);

    public static Tween LocalRotate(Transform t, Vector3 euler, float duration) =>
        Add(new RotationTween(t, MathEx.Euler(euler), true), t, duration);

    /// <summary>Rotation about the screen axis of an interface rectangle, to an angle in degrees.</summary>
    public static Tween RotateZ(Transform t, float degrees, float duration) =>
        Add(new RotationTween(t, MathEx.Euler(0, 0, degrees), true), t, duration);

    /// <summary>Turns by <paramref name="degrees"/> about an axis of the object's own (or the world's), beyond 360 if asked.</summary>
    public static Tween Spin(Transform t, Vector3 axis, float degrees, float duration, bool ownAxis = true) =>
        Add(new SpinTween(t, axis, degrees, ownAxis), t, duration);

    public static Tween Scale(Transform t, Vector3 to, float duration) =>
        Add(new VectorTween(() => t.localScale, v => t.localScale = v, to), t, duration);

    public static Tween Scale(Transform t, float uniform, float duration) => Scale(t, new Vector3(uniform), duration);

    /// <summary>The alpha of an image or text.</summary>
    public static Tween Fade(Graphic g, float alpha, float duration) =>
        Add(new FloatTween(() => g.color.a, a => { var c = g.color; c.a = a; g.color = c; }, alpha), g, duration);

    public static Tween Fade(CanvasGroup g, float alpha, float duration) =>
        Add(new FloatTween(() => g.alpha, a => g.alpha = a, alpha), g, duration);

    public static Tween Color(Graphic g, Color to, float duration) =>
        Add(new ColorTween(() => g.color, c => g.color = c, to), g, duration);

    public static Tween AnchorPosY(RectTransform r, float y, float duration) =>
        Add(new FloatTween(() => r.anchoredPosition.Y, v => { var p = r.anchoredPosition; p.Y = v; r.anchoredPosition = p; }, y), r, duration);

    /// <summary>A plain value, owned by an object (cancelled with it).</summary>
    public static Tween Value(EngineObject owner, float from, float to, float duration, Action<float> onUpdate)
    {
        float current = from;
        return Add(new FloatTween(() => current, v => { current = v; onUpdate(v); }, to), owner, duration);
    }

    /// <summary>Cancels every tween of an object (of a component, or of a scene object and its components).</summary>
    public static int Kill(EngineObject target, bool complete = false) => Runner.Kill(target, complete);

    public static bool IsTweening(EngineObject target) => Runner.IsTweening(target);

    /// <summary>Tweens running now (for tests and the frame report).</summary>
    public static int ActiveCount => Runner.Count;
}

sealed class TweenRunner
{
    readonly List<Tween> tweens = new(64);
    readonly List<Tween> added = new(16);
    bool updating;

    public int Count => tweens.Count + added.Count;

    /// <summary>While a tween's completion runs: the time it ran past its end (negative otherwise).</summary>
    internal double chainCarry = -1;

    public void Add(Tween t)
    {
        t.bornFrame = Time.frameCount;
        if (updating && chainCarry >= 0)
        {
            // The next link of a chain: it runs the rest of this frame now, below.
            t.carry = chainCarry;
            t.bornFrame = Time.frameCount - 1;
        }
        if (updating) added.Add(t); else tweens.Add(t);
    }

    public void Update(float dt)
    {
        updating = true;
        int frame = Time.frameCount;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.bornFrame != frame) t.Step(dt);
        }
        // Links made by those completions (and the links they complete in turn) start in this frame.
        for (int i = 0; i < added.Count; i++)
        {
            var t = added[i];
            if (t.carry < 0) continue;
            double c = t.carry;
            t.carry = -1;
            t.Step((float)c);
        }
        updating = false;
        tweens.RemoveAll(static t => !t.IsActive);
        if (added.Count > 0)
        {
            tweens.AddRange(added);
            added.Clear();
        }
    }

    static bool Matches(Tween t, EngineObject target) =>
        ReferenceEquals(t.target, target) || ReferenceEquals(t.targetObject, target);

    public int Kill(EngineObject target, bool complete)
    {
        // By index over the tweens there now: a completion may add new ones, which are not killed.
        int n = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? tweens : added;
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                var t = list[i];
                if (t.IsActive && Matches(t, target)) { t.Kill(complete); n++; }
            }
        }
        return n;
    }

    public bool IsTweening(EngineObject target)
    {
        foreach (var t in tweens) if (t.IsActive && Matches(t, target)) return true;
        foreach (var t in added) if (t.IsActive && Matches(t, target)) return true;
        return false;
    }

    public void Clear()
    {
        tweens.Clear();
        added.Clear();
    }
}
