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
