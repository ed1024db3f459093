using System.Numerics;

namespace Verdanto.Engine;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InOutSine, OutSine, InBack, OutBack, OutBounce, OutElastic }

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A change of one value over time, in game (scaled) time. The start value is taken when the
/// start delay has passed. A tween made during a frame shows its start value in that frame and
/// moves from the next one, so it ends in the frame where game time has gone on by its delay and
/// duration. Loops: 1 by default, -1 for endless; each yoyo loop is one leg, there or back.
/// A tween made by another's completion is the next link of a chain: it starts in that same frame
/// with the time the finished one ran past its end, so a chain keeps its period at any frame rate.
/// </summary>
public abstract class Tween
{
    internal EngineObject? target;
    internal GameObject? targetObject;
    internal float duration, delay;
    /// <summary>Game seconds since the tween was made; a double, summed like the game clock, so a tween ends in the same frame as a wait of its length.</summary>
    internal double elapsed;
    /// <summary>The frame the tween was made in: it first moves in the frame after.</summary>
    internal int bornFrame;
    const double Epsilon = 1e-6;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal Action? onComplete;
    internal bool killed, started, completed;

    public bool IsActive => !killed && !completed;
    public bool IsComplete => completed;

    public Tween SetDelay(float seconds) { delay = Math.Max(0, seconds); return this; }
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count == 0 ? 1 : count; loopType = type; return this; }
    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween OnComplete(Action action) { onComplete = action; return this; }

    /// <summary>Stops the tween where it is (or at its end, when <paramref name="complete"/>), without its callback unless completing.</summary>
    public void Kill(bool complete = false)
    {
        if (killed || completed) return;
        if (complete)
        {
            if (!started) { Capture(); started = true; }
            Apply(EndT());
            completed = true;
            Invoke();
        }
        killed = true;
    }

    protected abstract void Capture();
    protected abstract void Apply(float t);

    float EndT()
    {
        if (loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0) return 0f;
        return 1f;
    }

    void Invoke(double overshoot = -1)
    {
        if (onComplete is null) return;
        var runner = World.Current.Tweens;
        double outer = runner.chainCarry;
        runner.chainCarry = overshoot;
        try { onComplete(); }
        catch (Exception e) { Log.Error($"Tween completion failed: {e}"); }
        finally { runner.chainCarry = outer; }
    }

    /// <summary>Seconds a chained tween brings from the link before it, still to be run in this frame (negative: none).</summary>
    internal double carry = -1;

    /// <summary>Advances by dt; returns false once finished or killed.</summary>
    internal bool Step(float dt)
    {
        if (killed || completed) return false;
        if (target is not null && target.IsDestroyed || targetObject is not null && targetObject.IsDestroyed)
        {
            killed = true;
            return false;
        }
        elapsed += dt;
        if (elapsed + Epsilon < delay) return true;
        if (!started) { Capture(); started = true; }
        double local = elapsed - delay;
        if (duration <= 0f)
        {
            Apply(EndT());
            completed = true;
            Invoke(Math.Max(0, local));
            return false;
        }
        double loopF = Math.Floor((local + Epsilon) / duration);
        if (loops > 0 && loopF >= loops)
        {
            Apply(EndT());
            completed = true;
            Invoke(Math.Max(0, local - (double)loops * duration));
            return false;
        }
        float frac = (float)Math.Clamp((local - loopF * duration) / duration, 0, 1);
        bool back = loopType == LoopType.Yoyo && ((long)loopF & 1) == 1;
        float t = back ? 1f - frac : frac;
        Apply(Easing.Evaluate(ease, t));
        return true;
    }
}

public static class Easing
{
    public static float Evaluate(Ease e, float t)
    {
        switch (e)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InBack: { const float c1 = 1.70158f, c3 = c1 + 1; return c3 * t * t * t - c1 * t * t; }
            case Ease.OutBack: { const float c1 = 1.70158f, c3 = c1 + 1; return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2); }
            case Ease.OutBounce:
            {
                const float n1 = 7.5625f, d1 = 2.75f;
                if (t < 1 / d1) return n1 * t * t;
                if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
                if (t < 2.5 / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
                t -= 2.625f / d1; return n1 * t * t + 0.984375f;
            }
            case Ease.OutElastic:
            {
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                const float c4 = 2 * MathF.PI / 3;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * c4) + 1;
            }
            default: return t;
        }
    }
}

sealed class FloatTween : Tween
{
    readonly Func<float> get;
    readonly Action<float> set;
    readonly float to;
    float from;
    public FloatTween(Func<float> get, Action<float> set, float to) { this.get = get; this.set = set; this.to = to; }
    protected override void Capture() => from = get();
    protected override void Apply(float t) => set(from + (to - from) * t);
}

sealed class VectorTween : Tween
{
    readonly Func<Vector3> get;
    readonly Action<Vector3> set;
    readonly Vector3 to;
    Vector3 from;
    public VectorTween(Func<Vector3> get, Action<Vector3> set, Vector3 to) { this.get = get; this.set = set; this.to = to; }
    protected override void Capture() => from = get();
    protected override void Apply(float t) => set(from + (to - from) * t);
}

sealed class ColorTween : Tween
{
    readonly Func<Color> get;
    readonly Action<Color> set;
    readonly Color to;
    Color from;
    public ColorTween(Func<Color> get, Action<Color> set, Color to) { this.get = get; this.set = set; this.to = to; }
    protected override void Capture() => from = get();
    protected override void Apply(float t) => set(new Color(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t));
}

sealed class RotationTween : Tween
{
    readonly Transform tr;
    readonly Quaternion to;
    readonly bool local;
    Quaternion from;
    public RotationTween(Transform tr, Quaternion to, bool local) { this.tr = tr; this.to = to; this.local = local; }
    protected override void Capture() => from = local ? tr.localRotation : tr.rotation;
    protected override void Apply(float t)
    {
        var q = Quaternion.Slerp(from, to, t);
        if (local) tr.localRotation = q; else tr.rotation = q;
    }
}

/// <summary>Turns by an angle about an axis (of the object itself, or of the world), beyond 360 if asked.</summary>
sealed class SpinTween : Tween
{
    readonly Transform tr;
    readonly Vector3 axis;
    readonly float degrees;
    readonly bool ownAxis;
    Quaternion from;
    public SpinTween(Transform tr, Vector3 axis, float degrees, bool ownAxis) { this.tr = tr; this.axis = Vector3.Normalize(axis); this.degrees = degrees; this.ownAxis = ownAxis; }
    protected override void Capture() => from = tr.localRotation;
    protected override void Apply(float t)
    {
        var q = MathEx.AngleAxis(degrees * t, axis);
        tr.localRotation = ownAxis ? from * q : q * from;
    }
}
