/*
 * Renders a clip into float samples, then turns them into 16-bit values for the sound device.
 * Render works out the sample count and walks the samples in order, picking one formula by sound
 * kind; the formulas multiply oscillators or noise by envelopes. The order matters, because the
 * noise generator and the low-pass state kept inside it carry over from one sample to the next.
 * Each Render call makes its own generator, so calls share no state.
 */
using Verdanto.Engine;

namespace Verdanto.Desktop.Audio;

/// <summary>
/// Synthesises the kitchen's sounds: short percussive chops and pops, bright coin chimes, a gentle
/// music loop. Pure: samples from -1 to 1, mono, at <see cref="SampleRate"/>, exactly the clip's length.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>
    /// The mask clears the sign bit of the name's hash, so the seed is never negative.
    /// </summary>
    public static float[] Render(AudioClip clip) => Render(clip.kind, clip.length, clip.pitch, clip.name.GetHashCode() & 0x7FFFFFFF);

    public static float[] Render(SoundKind kind, float seconds, float pitch = 1f, int seed = 1)
    {
        // Lengths under 0.01 s, zero and negatives included, are raised to it, so there are always
        // samples to play; 0.5 s gives 11025.
        int n = Math.Max(1, (int)MathF.Round(Math.Max(0.01f, seconds) * SampleRate));
        var s = new float[n];
        // The lowest bit is forced on because a zero state would stay zero through every shift and
        // xor. Seeds 2 and 3 therefore give the same noise.
        var rng = new Noise((uint)seed | 1u);
        float p = pitch <= 0 ? 1f : pitch;
        float len = n / (float)SampleRate;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / len; // 0..1 through the clip
            // Kinds that filter noise pass rng.state1 by reference, so the filter goes on from the
            // previous sample. An unlisted kind is silent.
            s[i] = kind switch
            {
                SoundKind.Click => Tone(1800 * p, t) * Decay(t, 60) * 0.6f + rng.Next() * Decay(t, 200) * 0.3f,
                SoundKind.Chop => rng.Next() * Decay(t, 35) * 0.7f + Tone(180 * p * (1 - u * 0.5f), t) * Decay(t, 25) * 0.5f,
                SoundKind.Hit => Tone(110 * p * (1 - 0.6f * u), t) * Decay(t, 14) * 0.8f + rng.Next() * Decay(t, 60) * 0.35f,
                SoundKind.Pop => Tone(Sweep(300, 900, u) * p, t) * Decay(t, 30) * 0.7f,
                SoundKind.Coin => (Tone(988 * p, t) * Window(t, 0, 0.08f) + Tone(1319 * p, t) * Step(t, 0.07f)) * Decay(t, 6) * 0.5f,
                SoundKind.Jingle => Arpeggio(t, p, 523.25f, 659.25f, 783.99f, 1046.5f, 0.09f) * Decay(t % 0.09f, 8) * Fade(u) * 0.45f,
                SoundKind.Success => Arpeggio(t, p, 523.25f, 659.25f, 783.99f, 1046.5f, len / 4.5f) * Fade(u) * 0.45f,
                SoundKind.Fail => Square(Sweep(330, 160, u) * p, t) * Fade(u) * 0.25f,
                SoundKind.Pour => Low(rng.Next(), ref rng.state1, 0.15f) * (0.6f + 0.4f * MathF.Sin(t * 40)) * Fade(u) * 0.6f,
                SoundKind.Squeeze => Tone(Sweep(500, 260, u) * p + 30 * MathF.Sin(t * 60), t) * Fade(u) * 0.35f + rng.Next() * 0.08f * Fade(u),
                SoundKind.Whoosh => Low(rng.Next(), ref rng.state1, 0.05f + 0.4f * Bell(u)) * Bell(u) * 0.9f,
                SoundKind.Tick => Tone(2400 * p, t) * Decay(t, 120) * 0.5f,
                SoundKind.Music => Music(t, len, p),
                SoundKind.Shake => rng.Next() * (0.5f + 0.5f * MathF.Abs(MathF.Sin(t * MathF.PI * 12))) * Fade(u) * 0.35f,
                SoundKind.Splash => Low(rng.Next(), ref rng.state1, 0.3f) * Decay(t, 7) * 0.8f + Tone(Sweep(600, 200, u), t) * Decay(t, 20) * 0.2f,
                SoundKind.Cheer => (Low(rng.Next(), ref rng.state1, 0.2f) * 0.5f + Tone(523 * p, t) * 0.15f + Tone(659 * p, t) * 0.12f) * Bell(u),
                SoundKind.Pickup => Tone(Sweep(400, 800, u) * p, t) * Decay(t, 18) * 0.55f,
                SoundKind.Drop => Tone(Sweep(500, 180, u) * p, t) * Decay(t, 16) * 0.55f,
                _ => 0f,
            };
            // Music is left out because it ramps its own two ends.
            if (kind != SoundKind.Music) s[i] *= Attack(t);
        }
        // The mixes can go past full scale: Low reaches 1.8, so Whoosh can peak near 1.62.
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return s;
    }

    /// <summary>Samples as 16-bit little-endian PCM.</summary>
    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        // The cast drops the fraction, so 0.5 becomes 16383; the clamp covers samples that did not
        // come through Render.
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)(samples[i] * 32767f), -32768, 32767);
        return pcm;
    }

    static float Tone(float hz, float t) => MathF.Sin(MathF.Tau * hz * t);
    static float Square(float hz, float t) => MathF.Sign(MathF.Sin(MathF.Tau * hz * t)) * 0.7f + Tone(hz, t) * 0.3f;
    /// <summary>
    /// Starts at 1 and falls to about 37% after 1/rate seconds: rate 60 takes some 17 ms.
    /// </summary>
    static float Decay(float t, float rate) => MathF.Exp(-t * rate);
    static float Sweep(float from, float to, float u) => from + (to - from) * u;
    static float Step(float t, float at) => t >= at ? 1f : 0f;
    /// <summary>
    /// The end is exclusive. Coin's first note stops at 0.08 s and its second enters at 0.07 s, so
    /// they overlap for 10 ms.
    /// </summary>
    static float Window(float t, float from, float to) => t >= from && t < to ? 1f : 0f;
    static float Bell(float u) => MathF.Sin(MathF.PI * Math.Clamp(u, 0, 1));
    /// <summary>A 4 ms ramp in, so no sound starts with a click.</summary>
    static float Attack(float t) => MathF.Min(1f, t / 0.004f);
    /// <summary>Full, then fading over the last fifth.</summary>
    static float Fade(float u) => u < 0.8f ? 1f : MathF.Max(0, (1 - u) / 0.2f);

    /// <summary>
    /// One-pole low-pass: the state moves a fraction k towards each input, so a smaller k sounds
    /// duller. Call it once per sample; the 1.8 lifts the level that smoothing takes away.
    /// </summary>
    static float Low(float x, ref float state, float k)
    {
        state += (x - state) * Math.Clamp(k, 0.001f, 1f);
        return state * 1.8f;
    }

    static float Arpeggio(float t, float p, float a, float b, float c, float d, float step)
    {
        // With a step of 0.09 s, t = 0.2 falls in note 2, 0.02 s after its start. Success uses len
        // / 4.5, so the first note returns for a last half step.
        int i = (int)(t / MathF.Max(0.01f, step));
        float hz = (i % 4) switch { 0 => a, 1 => b, 2 => c, _ => d } * p;
        float local = t - i * step;
        return (Tone(hz, t) * 0.8f + Tone(hz * 2, t) * 0.2f) * Decay(local, 5);
    }

    /// <summary>A soft two-chord loop; whole beats fit the clip so it loops without a seam.</summary>
    static float Music(float t, float len, float p)
    {
        // 8 s gives 16 beats of 0.5 s; 1.2 s would round to 2, is raised to 4, and each beat lasts
        // 0.3 s.
        int beats = Math.Max(4, (int)MathF.Round(len / 0.5f));
        float beat = len / beats;
        int b = (int)(t / beat);
        float local = t - b * beat;
        float[] melody = { 523.25f, 587.33f, 659.25f, 783.99f, 659.25f, 587.33f, 523.25f, 440f };
        // The root changes every four beats: at 0.5 s a beat, t = 2.6 is beat 5, so it plays 220
        // Hz under melody note 587.33.
        float root = (b / 4 % 2 == 0) ? 261.63f : 220f;
        float lead = Tone(melody[b % melody.Length] * p, t) * Decay(local, 4) * 0.22f;
        float pad = (Tone(root * p, t) + Tone(root * 1.5f * p, t) * 0.6f) * 0.09f;
        float plinkEnv = Decay(local, 12);
        float plink = Tone(root * 4 * p, t) * plinkEnv * 0.05f;
        // Ends meet at zero so the loop is seamless.
        float edge = MathF.Min(1f, MathF.Min(t, len - t) / 0.01f);
        return (lead + pad + plink) * edge;
    }

    sealed class Noise(uint seed)
    {
        uint x = seed;
        public float state1;
        public float Next()
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            // The low 24 bits map to about -1 to 1: 0 gives -1 and 0x7FFFFF gives 0.
            return (x & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
    }
}
