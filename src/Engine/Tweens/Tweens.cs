using System.Numerics;

namespace Verdanto.Engine;

/// <summary>
/// The tween library: move, rotate, spin, scale, fade and anchored-position tweens of scene
/// objects, with delay, repeat, yoyo, easing (none unless asked), completion and cancellation.
/// </summary>
public static class Tweens
{
    static TweenRunner Runner => World.Current.Tweens;

    /// <summary>A tween of <paramref name="kind"/> on a target, taken from the runner's finished ones when it has any.</summary>
    static TweenState Take(TweenKind kind, EngineObject target, float duration)
    {
        var s = Runner.Take();
        s.kind = kind;
        s.target = target;
        s.targetObject = target switch { GameObject g => g, Component c => c.gameObject, _ => null };
        s.duration = duration;
        return s;
    }

    static Tween Start(TweenState s)
    {
        Runner.Add(s);
        return new Tween(s);
    }

    static Tween Of(TweenKind kind, Transform t, Vector3 to, float duration)
    {
        var s = Take(kind, t, duration);
        s.transform = t;
        s.to = new Vector4(to, 0);
        return Start(s);
    }

    static Tween Of(TweenKind kind, Transform t, float to, float duration)
    {
        var s = Take(kind, t, duration);
        s.transform = t;
        s.to.X = to;
        return Start(s);
    }

    static Tween Turn(TweenKind kind, Transform t, Quaternion to, float duration)
    {
        var s = Take(kind, t, duration);
        s.transform = t;
        s.toRotation = to;
        return Start(s);
    }

    /// <summary>World position.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration) => Of(TweenKind.Position, t, to, duration);

    /// <summary>World y only.</summary>
    public static Tween MoveY(Transform t, float y, float duration) => Of(TweenKind.PositionY, t, y, duration);

    public static Tween LocalMove(Transform t, Vector3 to, float duration) => Of(TweenKind.LocalPosition, t, to, duration);

    public static Tween LocalMoveY(Transform t, float y, float duration) => Of(TweenKind.LocalPositionY, t, y, duration);

    /// <summary>To world Euler angles, by the shortest way.</summary>
    public static Tween Rotate(Transform t, Vector3 euler, float duration) => Turn(TweenKind.Rotation, t, MathEx.Euler(euler), duration);

    public static Tween LocalRotate(Transform t, Vector3 euler, float duration) => Turn(TweenKind.LocalRotation, t, MathEx.Euler(euler), duration);

    /// <summary>Rotation about the screen axis of an interface rectangle, to an angle in degrees.</summary>
    public static Tween RotateZ(Transform t, float degrees, float duration) => Turn(TweenKind.LocalRotation, t, MathEx.Euler(0, 0, degrees), duration);

    /// <summary>Turns by <paramref name="degrees"/> about an axis of the object's own (or the world's), beyond 360 if asked.</summary>
    public static Tween Spin(Transform t, Vector3 axis, float degrees, float duration, bool ownAxis = true)
    {
        var s = Take(TweenKind.Spin, t, duration);
        s.transform = t;
        s.axis = Vector3.Normalize(axis);
        s.degrees = degrees;
        s.ownAxis = ownAxis;
        return Start(s);
    }

    public static Tween Scale(Transform t, Vector3 to, float duration) => Of(TweenKind.Scale, t, to, duration);

    public static Tween Scale(Transform t, float uniform, float duration) => Scale(t, new Vector3(uniform), duration);

    /// <summary>The alpha of an image or text.</summary>
    public static Tween Fade(Graphic g, float alpha, float duration)
    {
        var s = Take(TweenKind.GraphicAlpha, g, duration);
        s.graphic = g;
        s.to.X = alpha;
        return Start(s);
    }

    public static Tween Fade(CanvasGroup g, float alpha, float duration)
    {
        var s = Take(TweenKind.GroupAlpha, g, duration);
        s.group = g;
        s.to.X = alpha;
        return Start(s);
    }

    public static Tween Color(Graphic g, Color to, float duration)
    {
        var s = Take(TweenKind.GraphicColor, g, duration);
        s.graphic = g;
        s.to = new Vector4(to.r, to.g, to.b, to.a);
        return Start(s);
    }

    public static Tween AnchorPosY(RectTransform r, float y, float duration)
    {
        var s = Take(TweenKind.AnchoredY, r, duration);
        s.rect = r;
        s.to.X = y;
        return Start(s);
    }

    /// <summary>A plain value, owned by an object (cancelled with it).</summary>
    public static Tween Value(EngineObject owner, float from, float to, float duration, Action<float> onUpdate)
    {
        var s = Take(TweenKind.Value, owner, duration);
        s.from.X = from;
        s.to.X = to;
        s.onUpdate = onUpdate;
        return Start(s);
    }

    /// <summary>Cancels every tween of an object (of a component, or of a scene object and its components).</summary>
    public static int Kill(EngineObject target, bool complete = false) => Runner.Kill(target, complete);

    public static bool IsTweening(EngineObject target) => Runner.IsTweening(target);

    /// <summary>Tweens running now (for tests and the frame report).</summary>
    public static int ActiveCount => Runner.Count;
}

sealed class TweenRunner
{
    readonly List<TweenState> tweens = new(64);
    readonly List<TweenState> added = new(16);
    /// <summary>Finished tweens, kept to start new ones with.</summary>
    readonly Stack<TweenState> spare = new(64);
    bool updating;

    public int Count => tweens.Count + added.Count;

    /// <summary>While a tween's completion runs: the time it ran past its end (negative otherwise).</summary>
    internal double chainCarry = -1;

    /// <summary>Spares made with the engine, so the first busy moment of a run (a bar filling with words
    /// popping and dishes turning) takes tweens that exist rather than making them mid-stage.</summary>
    const int SparesAtStart = 48;

    public TweenRunner()
    {
        for (int i = 0; i < SparesAtStart; i++) spare.Push(new TweenState());
    }

    public TweenState Take() => spare.TryPop(out var s) ? s : new TweenState();

    public void Add(TweenState t)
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
        // Finished ones go back to the spares, the rest keep their order.
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsActive) tweens[kept++] = t;
            else
            {
                t.Retire();
                spare.Push(t);
            }
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
        if (added.Count > 0)
        {
            tweens.AddRange(added);
            added.Clear();
        }
    }

    static bool Matches(TweenState t, EngineObject target) =>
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
