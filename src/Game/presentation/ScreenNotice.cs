using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// A short plain line at the top of the screen that tells the player something the game could
/// not do ("No ad right now — try again in a moment"). It runs on unscaled time, so it shows
/// and fades while the game is paused, never catches the pointer, and a newer line replaces the
/// one on screen. A line posted between loads, or still showing when its scene goes, shows on the next scene.
/// </summary>
public sealed class ScreenNotice : Component
{
    static readonly EngineSlot<ScreenNotice?> only = new();
    /// <summary>The one live in the current engine (a new engine starts with none).</summary>
    public static ScreenNotice? Instance { get => only.Value; set => only.Value = value; }
    static readonly EngineSlot<(string? line, float seconds)> pending = new();

    public const float DefaultSeconds = 3f;
    const float FadeSeconds = 0.35f;

    /// <summary>The pill behind the words and the words; the builder sets them.</summary>
    public CanvasGroup? Group;
    public Text? Words;

    float left;

    /// <summary>What the notice shows now, or null when it is hidden.</summary>
    public string? Showing => Group is not null && Group.gameObject.activeSelf ? Words?.text : null;

    /// <summary>Shows <paramref name="line"/> on the live scene's notice, or on the next one to wake.</summary>
    public static void Post(string line, float seconds = DefaultSeconds)
    {
        if (Instance != null) Instance.Show(line, seconds);
        else pending.Value = (line, seconds);
    }


    protected override void Awake() => Instance = this;

    protected override bool RunsWhileSuspended => true;

    protected override void Start()
    {
        var (line, seconds) = pending.Value;
        if (line is null) return;
        Show(line, seconds);
        pending.Value = default;
    }

    public void Show(string line, float seconds = DefaultSeconds)
    {
        if (Group is null || Words is null) return;
        Words.text = line;
        left = seconds;
        Group.alpha = 1f;
        Group.gameObject.SetActive(true);
    }

    public void Hide()
    {
        left = 0;
        Group?.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Group is null || !Group.gameObject.activeSelf) return;
        left -= Time.unscaledDeltaTime;
        if (left <= 0) { Hide(); return; }
        Group.alpha = left < FadeSeconds ? left / FadeSeconds : 1f;
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        // A line still showing when the scene goes carries on in the next one.
        if (Showing is { } line && left > FadeSeconds) pending.Value = (line, left);
    }
}
