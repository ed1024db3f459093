using System.Runtime.InteropServices;
using Raylib_cs;
using Verdanto.Engine;

namespace Verdanto.Desktop.Audio;

/// <summary>
/// Plays what the game asks through the audio bus: a sound per clip, synthesised the first time it
/// is needed. Without a sound device the requests are drained and dropped: the game keeps its own
/// audio state in game time and runs on silently.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    const int VoicesPerClip = 4;
    readonly bool ready;
    readonly Dictionary<AudioClip, Sound[]> sounds = new(64);
    readonly Dictionary<AudioClip, int> nextVoice = new(64);
    readonly Dictionary<AudioSource, (AudioClip clip, Sound sound)> playing = new(32);
    readonly List<AudioSource> loopers = new(8);

    public AudioPlayer(bool deviceReady) { ready = deviceReady; }

    public bool Ready => ready;

    /// <summary>Silent start-up's one line.</summary>
    public const string SilentLine = "No sound device was found: the game runs silent.";

    /// <summary>
    /// Opens the sound device; false (and silence) when there is none. The audio libraries' own
    /// complaints on the way are kept quiet: a machine without a sound card gets one line instead.
    /// </summary>
    public static bool OpenDevice()
    {
        QuietAlsa.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { Raylib.InitAudioDevice(); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) Log.Warning(SilentLine);
        return ready;
    }

    bool suspended;

    /// <summary>
    /// While the game is suspended (the window out of focus, a full-screen ad over it) the music and
    /// every sound still playing hold where they are, and go on from there when it resumes.
    /// </summary>
    public void SetSuspended(bool value)
    {
        if (value == suspended) return;
        suspended = value;
        if (!ready) return;
        foreach (var (_, p) in playing)
        {
            if (value) Raylib.PauseSound(p.sound);
            else Raylib.ResumeSound(p.sound);
        }
    }

    public void Update()
    {
        while (AudioBus.TryTake(out var e))
        {
            if (!ready || e.Source is null) continue;
            switch (e.Kind)
            {
                case AudioEventKind.Play when e.Clip is not null:
                    StopSource(e.Source);
                    var s = Voice(e.Clip);
                    Raylib.SetSoundVolume(s, e.Source.mute ? 0 : e.Volume);
                    Raylib.PlaySound(s);
                    playing[e.Source] = (e.Clip, s);
                    if (e.Source.loop && !loopers.Contains(e.Source)) loopers.Add(e.Source);
                    break;
                case AudioEventKind.Stop:
                    StopSource(e.Source);
                    break;
                case AudioEventKind.OneShot when e.Clip is not null:
                    var v = Voice(e.Clip);
                    Raylib.SetSoundVolume(v, e.Source.mute ? 0 : e.Volume);
                    Raylib.PlaySound(v);
                    break;
            }
        }
        if (!ready || suspended) return;
        for (int i = loopers.Count - 1; i >= 0; i--)
        {
            var src = loopers[i];
            if (src.IsDestroyed || !src.isPlaying || !playing.TryGetValue(src, out var p)) { StopSource(src); continue; }
            Raylib.SetSoundVolume(p.sound, src.mute ? 0 : src.volume);
            if (!Raylib.IsSoundPlaying(p.sound)) Raylib.PlaySound(p.sound);
        }
    }

    void StopSource(AudioSource src)
    {
        if (playing.Remove(src, out var p)) Raylib.StopSound(p.sound);
        loopers.Remove(src);
    }

    Sound Voice(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var voices))
        {
            voices = new Sound[VoicesPerClip];
            voices[0] = Load(clip);
            for (int i = 1; i < VoicesPerClip; i++) voices[i] = Raylib.LoadSoundAlias(voices[0]);
            sounds[clip] = voices;
        }
        nextVoice.TryGetValue(clip, out int n);
        nextVoice[clip] = (n + 1) % VoicesPerClip;
        return voices[n];
    }

    static unsafe Sound Load(AudioClip clip)
    {
        var pcm = SoundSynth.ToPcm16(SoundSynth.Render(clip));
        var handle = GCHandle.Alloc(pcm, GCHandleType.Pinned);
        try
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = (void*)handle.AddrOfPinnedObject(),
            };
            return Raylib.LoadSoundFromWave(wave);
        }
        finally { handle.Free(); }
    }

    public void Dispose()
    {
        foreach (var voices in sounds.Values)
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        sounds.Clear();
        if (ready) Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// ALSA prints every failed probe of a missing card on standard error by itself; an error handler
/// that says nothing keeps it quiet (the device's absence is reported once, by the player).
/// </summary>
static class QuietAlsa
{
    static bool installed;

    public static unsafe void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        try { snd_lib_error_set_handler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // no ALSA: nothing to quiet
    }

    // ALSA's handler is variadic; the extra arguments are never read here.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    [DllImport("libasound.so.2")]
    static extern unsafe int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);
}
