using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>Plays the cutting stage's effects: 0 a chop, 1 an obstacle hit.</summary>
public class AudioManager : Component
{
    static readonly EngineSlot<AudioManager?> only = new();
    /// <summary>The one live in the current engine (a new engine starts with none).</summary>
    public static AudioManager? Instance { get => only.Value; set => only.Value = value; }

    public AudioSource? AudioSource;
    public AudioClip[] AudioClips = Array.Empty<AudioClip>();

    public const int Chop = 0;
    public const int ObstacleHit = 1;

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
    }

    public void PlaySoundEffect(int index)
    {
        if (SFXManager.Instance is not { CanPlaySFX: true } || AudioSource is null || index < 0 || index >= AudioClips.Length) return;
        AudioSource.clip = AudioClips[index];
        AudioSource.Play();
    }

    public void StopSoundEffect() => AudioSource?.Stop();
    public void StopLoopingOption() { if (AudioSource is not null) AudioSource.loop = false; }
}
