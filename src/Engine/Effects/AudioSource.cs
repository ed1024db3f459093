namespace Verdanto.Engine;

/// <summary>
/// Plays a clip. Whether it is playing follows the clip's length in game time, so the game's
/// audio state is right even when no sound device exists. The host drains <see cref="AudioBus"/>.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public bool mute;
    public bool playOnAwake;
    float vol = 1f;
    double startedAt = double.NegativeInfinity;
    bool playing;

    public float volume { get => vol; set => vol = Math.Clamp(value, 0f, 1f); }

    public bool isPlaying => playing && clip is not null && (loop || Time.timeAsDouble - startedAt < clip.length);

    public float time => playing ? (float)(Time.timeAsDouble - startedAt) : 0f;

    public void Play()
    {
        if (clip is null) return;
        playing = true;
        startedAt = Time.timeAsDouble;
        AudioBus.Post(new AudioEvent(AudioEventKind.Play, this, clip, vol));
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        AudioBus.Post(new AudioEvent(AudioEventKind.Stop, this, clip, vol));
    }


    protected internal override void Start()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        if (playing) Stop();
    }
}
