using System.Numerics;

namespace Verdanto.Engine;

/// <summary>The looks a particle burst can have; the host draws each.</summary>
public enum ParticleKind { Confetti, Emoji, Sparks, Sparkle, Droplets, Smoke, Coins, Stars }

/// <summary>
/// A burst or stream of particles, simulated in game time from a seed so the host can draw
/// every particle without keeping any. Playing an effect plays its child effects too.
/// </summary>
public sealed class ParticleEffect : Component
{
    public ParticleKind kind = ParticleKind.Confetti;
    public Color startColor = Color.white;
    /// <summary>Colours drawn from at random per particle (confetti); empty to use the start colour.</summary>
    public Color[] palette = Array.Empty<Color>();
    /// <summary>Picture for each particle (emoji faces, coins); null for plain shapes.</summary>
    public Sprite? sprite;
    /// <summary>Seconds of emission. A burst emits everything at its start.</summary>
    public float duration = 1f;
    public bool loop;
    public bool burst = true;
    public int count = 24;
    public float lifetime = 1.2f;
    public float speed = 3f;
    /// <summary>Cone half-angle in degrees around the object's up axis (180 for all directions).</summary>
    public float spread = 45f;
    public float gravity = 4f;
    public float size = 0.15f;
    public bool playOnAwake;
    /// <summary>Screen-space effects are drawn over the interface at their object's canvas position.</summary>
    public bool onInterface;

    double playStart = double.NegativeInfinity;
    double stopAt = double.PositiveInfinity;
    int seed = 1;

    public bool isPlaying => playStart > double.NegativeInfinity && (loop ? Time.timeAsDouble < stopAt : Time.timeAsDouble - playStart < duration + lifetime);

    /// <summary>Seconds since the effect last started.</summary>
    public float age => playStart == double.NegativeInfinity ? 0 : (float)(Time.timeAsDouble - playStart);

    public void Play(bool withChildren = true)
    {
        playStart = Time.timeAsDouble;
        stopAt = double.PositiveInfinity;
        seed = ++GameEngine.Current.Counters.particleSeeds;
        if (!withChildren) return;
        var effects = Family();
        for (int i = 0; i < effects.Count; i++)
            if (!ReferenceEquals(effects[i], this)) effects[i].Play(false);
    }

    readonly List<ParticleEffect> family = new(4);

    /// <summary>This effect and those under it, gathered afresh into a list kept for it, so a burst makes nothing new.</summary>
    List<ParticleEffect> Family()
    {
        GetComponentsInChildren(family);
        return family;
    }

    public void Stop(bool withChildren = true)
    {
        playStart = double.NegativeInfinity;
        stopAt = Time.timeAsDouble;
        if (!withChildren) return;
        var effects = Family();
        for (int i = 0; i < effects.Count; i++)
            if (!ReferenceEquals(effects[i], this)) effects[i].Stop(false);
    }

    protected internal override void Start()
    {
        if (playOnAwake) Play();
    }

    /// <summary>
    /// Where particle <paramref name="index"/> is now, in the effect's local space, with its colour,
    /// size and spin. False when that particle is not alive.
    /// </summary>
    public bool Evaluate(int index, out Vector3 position, out Color color, out float particleSize, out float spin)
    {
        position = default; color = startColor; particleSize = 0; spin = 0;
        if (!isPlaying && !loop) return false;
        double t0 = Time.timeAsDouble - playStart;
        if (t0 < 0) return false;
        float emitAt = burst ? 0f : duration * index / Math.Max(1, count);
        float t;
        if (loop && !burst)
        {
            float period = Math.Max(duration, 0.01f);
            t = (float)((t0 - emitAt) % period);
            if (t0 < emitAt) return false;
        }
        else t = (float)(t0 - emitAt);
        if (t < 0 || t > lifetime) return false;

        uint h = Hash((uint)seed * 7919u + (uint)index * 104729u);
        float r1 = (h & 0xFFFF) / 65535f, r2 = ((h >> 16) & 0xFFFF) / 65535f;
        uint h2 = Hash(h ^ 0x9E3779B9u);
        float r3 = (h2 & 0xFFFF) / 65535f, r4 = ((h2 >> 16) & 0xFFFF) / 65535f;

        float cone = spread * MathEx.Deg2Rad * r1;
        float around = r2 * MathF.PI * 2;
        var dir = new Vector3(MathF.Sin(cone) * MathF.Cos(around), MathF.Cos(cone), MathF.Sin(cone) * MathF.Sin(around));
        float sp = speed * (0.6f + 0.8f * r3);
        position = dir * sp * t + new Vector3(0, -0.5f * gravity * t * t, 0);
        float life = t / lifetime;
        color = palette.Length > 0 ? palette[(int)(r4 * palette.Length) % palette.Length] : startColor;
        color.a *= life > 0.7f ? (1 - life) / 0.3f : 1f;
        particleSize = size * (0.7f + 0.6f * r4) * (kind == ParticleKind.Sparks ? 1 - life : 1);
        spin = (r3 - 0.5f) * 720f * t;
        return true;
    }

    static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
        return x;
    }
}
