using System.Collections;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>The one-word prompt at the foot of the screen when a hands-on stage opens.</summary>
public class TutorialManager : Component
{
    public GameObject? TutorialCanvas;
    public Image? FooterImage;
    public Image? TapSignImage;
    public Text? TutorialFooterText;

    public const float PromptSeconds = 5f;

    public void StartTutorial(string text, bool enableTapSign) => StartSequence(TutorialCorotinue(text, enableTapSign));

    IEnumerator TutorialCorotinue(string text, bool enableTapSign)
    {
        EnableTutorialCanvas();
        if (enableTapSign) TapSignImage?.gameObject.SetActive(true);
        UpdateFooterText(text);
        yield return Wait.Seconds(PromptSeconds);
        DisableTutorialCanvas();
        TapSignImage?.gameObject.SetActive(false);
    }

    void UpdateFooterText(string text)
    {
        if (TutorialFooterText is not null) TutorialFooterText.text = text;
    }

    void EnableTutorialCanvas() => TutorialCanvas?.SetActive(true);

    void DisableTutorialCanvas() => TutorialCanvas?.SetActive(false);
}

/// <summary>Fits an interface panel to the screen's safe area once, by its anchors.</summary>
public class SafeArea : Component
{
    RectTransform? rectTransform;
    Rect safeArea;
    System.Numerics.Vector2 minAnchor;
    System.Numerics.Vector2 maxAnchor;

    protected override void Awake()
    {
        rectTransform = gameObject.rectTransform;
        safeArea = Screen.safeArea;
        minAnchor = new(safeArea.x, safeArea.y);
        maxAnchor = new(safeArea.x + safeArea.width, safeArea.y + safeArea.height);
        float w = Screen.width, h = Screen.height;
        minAnchor.X /= w;
        minAnchor.Y /= h;
        maxAnchor.X /= w;
        maxAnchor.Y /= h;
        if (rectTransform is null) return;
        rectTransform.anchorMin = minAnchor;
        rectTransform.anchorMax = maxAnchor;
    }
}

/// <summary>The game's emoji bursts and confetti.</summary>
public class VfxManager : Component
{
    public ParticleEffect[] GoodEmojiis = Array.Empty<ParticleEffect>();
    public ParticleEffect[] BadEmojiis = Array.Empty<ParticleEffect>();
    public ParticleEffect? ConfettiShowerRainbow;
    public ParticleEffect? ConfettiBlastRainbow;
    public ParticleEffect? ItemSparkle;
    public Transform[] EmojiisPostions = Array.Empty<Transform>();

    static void PlayIfIdle(ParticleEffect burst)
    {
        if (!burst.isPlaying) burst.Play();
    }

    public void PlayRandomGoodEmojii(int index)
    {
        Log.Info("PlayRandomGoodEmojii");
        if (GoodEmojiis.Length == 0) return;
        var burst = GoodEmojiis[GameRandom.Index(GoodEmojiis.Length)];
        if (index >= 0 && index < EmojiisPostions.Length) burst.transform.position = EmojiisPostions[index].position;
        PlayIfIdle(burst);
    }

    public void PlayRandomBadEmojii()
    {
        Log.Info("PlayRandomBadEmojii");
        if (BadEmojiis.Length == 0) return;
        PlayIfIdle(BadEmojiis[GameRandom.Index(BadEmojiis.Length)]);
    }

    public void PlayRandomBadEmojii(System.Numerics.Vector3 position, System.Numerics.Vector3 scale)
    {
        if (BadEmojiis.Length == 0) return;
        Place(BadEmojiis[GameRandom.Index(BadEmojiis.Length)], position, scale);
    }

    public void PlayRandomGoodEmojii(System.Numerics.Vector3 position, System.Numerics.Vector3 scale)
    {
        if (GoodEmojiis.Length == 0) return;
        Place(GoodEmojiis[GameRandom.Index(GoodEmojiis.Length)], position, scale);
    }

    public void PlayGoodEmojii(System.Numerics.Vector3 position, System.Numerics.Vector3 scale, int index)
    {
        if (GoodEmojiis.Length == 0) return;
        Place(GoodEmojiis[index < 0 || index >= GoodEmojiis.Length ? 0 : index], position, scale);
    }

    static void Place(ParticleEffect burst, System.Numerics.Vector3 position, System.Numerics.Vector3 scale)
    {
        burst.transform.localPosition = position;
        burst.transform.localScale = scale;
        PlayIfIdle(burst);
    }
}
