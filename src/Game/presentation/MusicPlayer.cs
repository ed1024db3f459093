using Verdanto.Engine;

namespace Verdanto.Game;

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
