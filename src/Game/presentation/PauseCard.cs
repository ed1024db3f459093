using System.Numerics;
using Verdanto.Engine;
using Verdanto.Game.Scenes;
using static Verdanto.Game.Scenes.Ui;

namespace Verdanto.Game;

/// <summary>
/// The window lost focus: the game is suspended under a "Paused" card, as a phone suspends an app,
/// until the window has focus again (a moment after, so the click that brought it does not reach the
/// game) or the player clicks the card. A pause the game set itself
/// (the time-out's time scale 0) is left as it was.
/// </summary>
public sealed class PauseCard : Component
{
    /// <summary>The suspension this card stands for.</summary>
    public static readonly object Reason = new FocusReason();
    public const int Order = 1200;
    public const string Title = "Paused";
    public const string Hint = "Click to play on";

    static readonly EngineSlot<PauseCard?> only = new();
    GameObject? card;

    sealed class FocusReason
    {
        public override string ToString() => "window focus";
    }

    protected override bool RunsWhileSuspended => true;

    /// <summary>Whether the card is up now.</summary>
    public static bool IsShown => Live is { card.activeSelf: true };

    /// <summary>The card of the running engine (each engine makes its own).</summary>
    static PauseCard? Live => only.Value is { } card && card != null ? card : null;

    /// <summary>
    /// How long the card stays after the window has its focus back: the click that brought the focus
    /// lands on the card (and plays on) rather than on the game under it.
    /// </summary>
    public const float RefocusSeconds = 0.25f;

    double playOnAt = double.MaxValue;

    /// <summary>The host reports a change of the window's focus.</summary>
    public static void FocusChanged(bool focused)
    {
        if (!focused) { Pause(); return; }
        if (Live is { } c && IsShown) c.playOnAt = Time.unscaledTimeAsDouble + RefocusSeconds;
    }

    public static void Pause()
    {
        var c = Ensure();
        c.playOnAt = double.MaxValue;
        GameEngine.Current.Suspend(Reason);
        c.card!.SetActive(true);
    }

    protected override void Update()
    {
        if (Time.unscaledTimeAsDouble + 1e-6 >= playOnAt) PlayOn();
    }

    public static void PlayOn()
    {
        GameEngine.Current.Resume(Reason);
        if (Live is not { } c) return;
        c.playOnAt = double.MaxValue;
        c.card?.SetActive(false);
    }

    static PauseCard Ensure()
    {
        if (Live is { } live) return live;
        var root = new GameObject("PauseCard");
        GameObject.DontDestroyOnLoad(root);
        var instance = only.Value = root.AddComponent<PauseCard>();
        var canvas = Canvas("PauseCanvas", Order, false, root.transform);
        // The whole screen catches the click that plays on, so it never reaches the game below.
        // The button sits on the canvas itself so the backdrop keeps its plain look.
        FullImage(canvas.transform, "PauseBackdrop", null, new Color(0.05f, 0.05f, 0.08f, 0.72f), true);
        canvas.AddComponent<Button>().onClick.AddListener(PlayOn);
        var panel = Image(canvas.transform, "PausePanel", Rounded, Palette.Cream, Centred(720, 420));
        Text(panel.transform, "PauseTitle", Title, 110, Palette.Ink, At(Center, 0, 60, 660, 150));
        Text(panel.transform, "PauseHint", Hint, 46, Palette.WoodDark, At(Center, 0, -90, 660, 80));
        instance.card = canvas;
        return instance;
    }

    protected override void OnDestroy()
    {
        if (only.Value == this) only.Value = null;
    }
}
