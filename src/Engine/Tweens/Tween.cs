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
/// <remarks>
/// A handle on a tween the runner reuses once it has finished, so starting one allocates nothing.
/// A handle kept after its tween finished stays finished: it no longer reaches the reused tween.
/// </remarks>
public readonly struct Tween : IEquatable<Tween>
{
    readonly TweenState? state;
    readonly int version;

    internal Tween(TweenState state)
    {
        this.state = state;
        version = state.version;
    }

    /// <summary>The tween this handle was made for, while it has not been reused.</summary>
    TweenState? Own => state is not null && state.version == version ? state : null;

    public bool IsActive => Own is { } s && s.IsActive;

    public bool IsComplete => state is not null && state.CompletedIn(version);

    public Tween SetDelay(float seconds) { if (Own is { } s) s.delay = Math.Max(0, seconds); return this; }

    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (Own is { } s) { s.loops = count == 0 ? 1 : count; s.loopType = type; }
        return this;
    }

    public Tween SetEase(Ease e) { if (Own is { } s) s.ease = e; return this; }

    public Tween OnComplete(Action action) { if (Own is { } s) s.onComplete = action; return this; }

    /// <summary>Stops the tween where it is (or at its end, when <paramref name="complete"/>), without its callback unless completing.</summary>
    public void Kill(bool complete = false) => Own?.Kill(complete);

    public bool Equals(Tween other) => ReferenceEquals(state, other.state) && version == other.version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(state, version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

/// <summary>What a tween changes.</summary>
enum TweenKind { Position, PositionY, LocalPosition, LocalPositionY, Rotation, LocalRotation, Spin, Scale, GraphicAlpha, GroupAlpha, GraphicColor, AnchoredY, Value }

/// <summary>
/// One running tween: what it changes, how and how far along it is. The runner keeps finished ones
/// to start the next tween with, so each field is set again when it is taken (see <see cref="Reset"/>).
/// </summary>
sealed class TweenState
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
    /// <summary>Raised each time the tween is reused, so handles on its earlier uses go stale.</summary>
    internal int version;
    /// <summary>For the last 64 uses: bit (use mod 64) set when that use ran to its end.</summary>
    ulong completedUses;

    internal TweenKind kind;
    internal Transform? transform;
    internal Graphic? graphic;
    internal CanvasGroup? group;
    internal RectTransform? rect;
    internal Action<float>? onUpdate;
    internal Vector4 from, to;
    internal Quaternion fromRotation, toRotation;
    internal Vector3 axis;
    internal float degrees;
    internal bool ownAxis;
    /// <summary>Seconds a chained tween brings from the link before it, still to be run in this frame (negative: none).</summary>
    internal double carry = -1;

    public bool IsActive => !killed && !completed;

    internal bool CompletedIn(int use) =>
        use == version ? completed : version - use < 64 && (completedUses & (1UL << (use & 63))) != 0;

    /// <summary>Clears the tween for its next use; handles on this use go stale.</summary>
    internal void Retire()
    {
        if (completed) completedUses |= 1UL << (version & 63);
        else completedUses &= ~(1UL << (version & 63));
        version++;
        // The next use's bit starts clear.
        completedUses &= ~(1UL << (version & 63));
        target = null; targetObject = null;
        transform = null; graphic = null; group = null; rect = null;
        onUpdate = null; onComplete = null;
        duration = delay = 0; elapsed = 0; bornFrame = 0;
        loops = 1; loopType = LoopType.Restart; ease = Ease.Linear;
        killed = started = completed = false;
        from = to = default;
        fromRotation = toRotation = Quaternion.Identity;
        axis = default; degrees = 0; ownAxis = false;
        carry = -1;
    }

    public void Kill(bool complete)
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

    /// <summary>Takes the start value, once the delay has passed.</summary>
    void Capture()
    {
        switch (kind)
        {
            case TweenKind.Position: from = new Vector4(transform!.position, 0); break;
            case TweenKind.PositionY: from.X = transform!.position.Y; break;
            case TweenKind.LocalPosition: from = new Vector4(transform!.localPosition, 0); break;
            case TweenKind.LocalPositionY: from.X = transform!.localPosition.Y; break;
            case TweenKind.Rotation: fromRotation = transform!.rotation; break;
            case TweenKind.LocalRotation:
            case TweenKind.Spin: fromRotation = transform!.localRotation; break;
            case TweenKind.Scale: from = new Vector4(transform!.localScale, 0); break;
            case TweenKind.GraphicAlpha: from.X = graphic!.color.a; break;
            case TweenKind.GroupAlpha: from.X = group!.alpha; break;
            case TweenKind.GraphicColor: { var c = graphic!.color; from = new Vector4(c.r, c.g, c.b, c.a); break; }
            case TweenKind.AnchoredY: from.X = rect!.anchoredPosition.Y; break;
            case TweenKind.Value: break; // starts where it was made to start
        }
    }

    void Apply(float t)
    {
        float x = from.X + (to.X - from.X) * t;
        switch (kind)
        {
            case TweenKind.Position: transform!.position = Lerp3(t); break;
            case TweenKind.PositionY: { var p = transform!.position; p.Y = x; transform.position = p; break; }
            case TweenKind.LocalPosition: transform!.localPosition = Lerp3(t); break;
            case TweenKind.LocalPositionY: { var p = transform!.localPosition; p.Y = x; transform.localPosition = p; break; }
            case TweenKind.Rotation: transform!.rotation = Quaternion.Slerp(fromRotation, toRotation, t); break;
            case TweenKind.LocalRotation: transform!.localRotation = Quaternion.Slerp(fromRotation, toRotation, t); break;
            case TweenKind.Spin:
            {
                var q = MathEx.AngleAxis(degrees * t, axis);
                transform!.localRotation = ownAxis ? fromRotation * q : q * fromRotation;
                break;
            }
            case TweenKind.Scale: transform!.localScale = Lerp3(t); break;
            case TweenKind.GraphicAlpha: { var c = graphic!.color; c.a = x; graphic.color = c; break; }
            case TweenKind.GroupAlpha: group!.alpha = x; break;
            case TweenKind.GraphicColor:
                graphic!.color = new Color(from.X + (to.X - from.X) * t, from.Y + (to.Y - from.Y) * t, from.Z + (to.Z - from.Z) * t, from.W + (to.W - from.W) * t);
                break;
            case TweenKind.AnchoredY: { var p = rect!.anchoredPosition; p.Y = x; rect.anchoredPosition = p; break; }
            case TweenKind.Value: onUpdate!(x); break;
        }
    }

    Vector3 Lerp3(float t)
    {
        var a = new Vector3(from.X, from.Y, from.Z);
        var b = new Vector3(to.X, to.Y, to.Z);
        return a + (b - a) * t;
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
