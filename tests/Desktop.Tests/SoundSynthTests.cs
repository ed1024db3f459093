/*
 * Renders each kind of sound in memory and checks the samples for length, range, loudness and
 * clean ends, then checks their conversion to 16-bit values.
 */
using Verdanto.Desktop.Audio;
using Verdanto.Engine;

namespace Verdanto.Desktop.Tests;

public class SoundSynthTests
{
    public static TheoryData<SoundKind> Kinds()
    {
        var d = new TheoryData<SoundKind>();
        foreach (var k in Enum.GetValues<SoundKind>()) d.Add(k);
        return d;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_is_audible_within_range_and_as_long_as_its_clip(SoundKind kind)
    {
        var clip = new AudioClip(kind.ToString(), kind, 0.6f);
        var s = SoundSynth.Render(clip);
        Assert.Equal((int)MathF.Round(0.6f * SoundSynth.SampleRate), s.Length);
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        // Mean of the squared samples, so the limit of 1e-4 asks for an effective level above 0.01
        // of full scale.
        double energy = s.Sum(v => (double)v * v) / s.Length;
        Assert.True(energy > 1e-4, $"{kind} is almost silent ({energy:E2})");
        Assert.True(MathF.Abs(s[0]) < 0.05f, $"{kind} starts with a click");
    }

    [Fact]
    public void The_music_loop_ends_where_it_starts_and_follows_the_pitch()
    {
        var s = SoundSynth.Render(SoundKind.Music, 4f);
        // Both ends lie near zero, so the jump where the loop starts over is too small to click.
        Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f);
        var high = SoundSynth.Render(SoundKind.Music, 4f, pitch: 1.5f);
        Assert.False(s.AsSpan().SequenceEqual(high));
    }

    [Fact]
    public void Pcm_keeps_the_sign_and_the_full_scale()
    {
        var pcm = SoundSynth.ToPcm16(new[] { 0f, 1f, -1f, 0.5f });
        // Full scale is 32767 on both sides, so -1 does not become -32768. Half of it is 16383.5,
        // and the fraction is dropped.
        Assert.Equal(new short[] { 0, 32767, -32767, 16383 }, pcm);
    }
}
