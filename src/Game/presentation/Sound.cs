using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// The sound settings: the effects and music switches, kept in the save record and shown by the
/// settings screen's on and off buttons; and an audio source of its own for the scene's controls.
/// </summary>
public class SFXManager : Component
{
    static readonly EngineSlot<SFXManager?> only = new();
    /// <summary>The one live in the current engine (a new engine starts with none).</summary>
    public static SFXManager? Instance { get => only.Value; set => only.Value = value; }

    public SaveTest SaveTest = null!;
    public AudioSource? AudioSource;
    public AudioSource? MusicAudioSource;
    public AudioClip[] AudioClips = Array.Empty<AudioClip>();
    public GameObject? MusicOnButton, MusicOffButton;
    public GameObject? SFXOnButton, SFXOffButton;
    public bool CanPlaySFX;
    public bool CanPlayMusic;

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
    }

    protected override void Start()
    {
        SaveTest.Load();
        CanPlayMusic = SaveTest.SaveObject.CanPlayMusic;
        if (CanPlayMusic) TurnOnMusic(); else TurnOffMusic();
        CanPlaySFX = SaveTest.SaveObject.CanPlaySFX;
        if (CanPlaySFX) TurnOnSFX(); else TurnOffSFX();
    }

    public void TurnOnMusic() => SetMusic(true);
    public void TurnOffMusic() => SetMusic(false);

    void SetMusic(bool on)
    {
        SaveTest.SaveObject.CanPlayMusic = on;
        CanPlayMusic = on;
        SaveTest.Save();
        Show(MusicOnButton, MusicOffButton, on);
    }

    public void TurnOnSFX() => SetSfx(true);

    public void TurnOffSFX()
    {
        AudioSource?.Stop();
        SetSfx(false);
    }

    void SetSfx(bool on)
    {
        CanPlaySFX = on;
        SaveTest.SaveObject.CanPlaySFX = on;
        SaveTest.Save();
        Show(SFXOnButton, SFXOffButton, on);
    }

    static void Show(GameObject? onButton, GameObject? offButton, bool on)
    {
        if (onButton is null || offButton is null) return;
        onButton.SetActive(on);
        offButton.SetActive(!on);
    }

    public void PlaySoundEffect(int index)
    {
        if (!CanPlaySFX || AudioSource is null || index < 0 || index >= AudioClips.Length) return;
        AudioSource.clip = AudioClips[index];
        AudioSource.Play();
    }

    public void StopSoundEffect() => AudioSource?.Stop();
    public void EnableLoopingOption() { if (AudioSource is not null) AudioSource.loop = true; }
    public void StopLoopingOption() { if (AudioSource is not null) AudioSource.loop = false; }
    public void SetAudioVolume(float value) { if (AudioSource is not null) AudioSource.volume = value; }
}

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

/// <summary>
/// The kitchen's music: a gentle loop that plays while the music switch is on. The first player
/// lives for the whole run, so the tune carries on across the day's reload and into the shop;
/// the copy each new game scene brings hands its settings screen the lasting source and goes.
/// </summary>
public class MusicPlayer : Component
{
    static readonly EngineSlot<MusicPlayer?> only = new();
    /// <summary>The one live in the current engine (a new engine starts with none).</summary>
    public static MusicPlayer? Instance { get => only.Value; set => only.Value = value; }

    public AudioSource? Source;
    /// <summary>The settings of the scene this player came with; told which source is the music.</summary>
    public SFXManager? Settings;
    /// <summary>The switch as last seen: the shop has no settings of its own and keeps it.</summary>
    bool switchedOn;

    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
            GameObject.DontDestroyOnLoad(gameObject);
            return;
        }
        if (Instance == this) return;
        if (Settings != null) Settings.MusicAudioSource = Instance.Source;
        Destroy(gameObject);
    }

    protected override void LateUpdate()
    {
        if (Instance != this || Source is null) return;
        if (SFXManager.Instance is { IsDestroyed: false } settings) switchedOn = settings.CanPlayMusic;
        if (switchedOn && !Source.isPlaying) Source.Play();
        else if (!switchedOn && Source.isPlaying) Source.Stop();
    }
}
