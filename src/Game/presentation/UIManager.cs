/*
 * Holds the references the scene builder fills and switches the day's screens on and off for the
 * game's other code. It also runs the praise and warning words, which share a pair of flags:
 * either word closes both, and the end of its shrink opens both, so the two do not overlap. The
 * no-thanks buttons go through a small due list that PopupNoThanks fills and Update empties as
 * game time passes. Disabling the component drops whatever is still waiting in that list.
 */
using System.Collections;
using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// The game's screens, shown and hidden as whole objects, and the pop-up words of the chopping
/// stage; grows in the no-thanks buttons and opens the shop.
/// </summary>
public class UIManager : Component
{
    public GameObject StartGameCanvas = null!;
    public GameObject DressingStateTransitionCanvas = null!;
    public GameObject ProgressIndicatorsCanvas = null!;
    public GameObject ChoppingProgressIndicatorsCanvas = null!;
    public GameObject OrderCanvas = null!;
    public GameObject DressingStageEndCanvas = null!;
    public GameObject FailedCanvas = null!;
    public GameObject EvaluationCanvas = null!;
    public GameObject StoreCanvas = null!;
    public GameObject NextCanvas = null!;
    public GameObject SettingsCashCanvas = null!;
    public GameObject DonationCanvas = null!;
    public GameObject DonationFaderCanvas = null!;
    public GameObject JarCanvas = null!;
    public GameObject OpenRecipeBookCanvas = null!;
    public string[] Words = Array.Empty<string>();
    public Color[] WordsColors = Array.Empty<Color>();
    public Text? CongratulationWord;
    public float PopAnimationSpeed = 0.25f;
    bool CanPlayPopAnimation = true;
    public float ScaleToValue = 1f;
    public RectTransform[] CongratulationWordsRects = Array.Empty<RectTransform>();
    public Text? WarningWord;
    bool CanPlayPopWarning = true;
    public GameObject FinishCanvas = null!;
    public GameObject EvaluationNoThanksButtons = null!;
    public GameObject ChoppingNoThanksButtons = null!;
    public GameObject PickupNoThanksButtons = null!;
    public Image? OrderSaladImage;
    public Image? PickupStageSaladImage;

    /// <summary>
    /// Counted from the start of the pop, not from the word's full size. With a PopAnimationSpeed
    /// of 0.25 the word is grown at 0.25 s, starts to shrink at 1.5 s and frees the flags at 1.75
    /// s.
    /// </summary>
    public const float PraiseHold = 1.5f;
    public const float WarningHold = 1f;
    /// <summary>
    /// A target size in the word's own local scale, where the praise word grows to ScaleToValue
    /// instead.
    /// </summary>
    public const float WarningScale = 0.003f;
    public const float NoThanksGrowTime = 0.4f;

    /// <summary>
    /// Reads the same as WarningFree between calls, since the pops and their completions write both
    /// flags together.
    /// </summary>
    public bool PraiseFree => CanPlayPopAnimation;
    public bool WarningFree => CanPlayPopWarning;

    public void EnableDressingStateTransitionCanvas(bool enable) => DressingStateTransitionCanvas.SetActive(enable);
    public void EnableProgressIndicatorsCanvas(bool enable) => ProgressIndicatorsCanvas.SetActive(enable);
    public void EnableStartGameCanvas(bool enable) => StartGameCanvas.SetActive(enable);
    public void EnableOrderCanvas(bool enable) => OrderCanvas.SetActive(enable);
    public void EnableDressingStageEndCanvas(bool enable) => DressingStageEndCanvas.SetActive(enable);
    public void EnableEvaluationCanvas(bool enable) => EvaluationCanvas.SetActive(enable);
    public void EnableStoreCanvas(bool enable) => StoreCanvas.SetActive(enable);
    public void EnableFinishPickupCanvas(bool enable) => FinishCanvas.SetActive(enable);

    public void EnableNextCanvas(bool enable)
    {
        NextCanvas.SetActive(enable);
        // The plain collect button is built at scale zero, so the triple offer stands alone for
        // two seconds of game time before this one grows in.
        PopupNoThanks(EvaluationNoThanksButtons, 2);
    }

    // ---- praise word ------------------------------------------------------------------

    public void PopRandomWord()
    {
        // A word asked for while another is up is dropped, not queued. With no places there is no
        // valid index to draw, so that case leaves before the flags close; otherwise nothing would
        // open them again.
        if (!CanPlayPopAnimation || CongratulationWord is null || CongratulationWordsRects.Length == 0) return;
        CanPlayPopAnimation = false;
        CanPlayPopWarning = false;
        int i = GameRandom.Index(CongratulationWordsRects.Length);
        Log.Info("random picked index is : ", i);
        var place = CongratulationWordsRects[i];
        var rect = CongratulationWord.rectTransform;
        // Copying the place's anchors and position moves the single word object there; its size
        // stays its own.
        rect.anchorMin = place.anchorMin;
        rect.anchorMax = place.anchorMax;
        rect.anchoredPosition = place.anchoredPosition;
        ChangeCongratulateWord();
        PopupWordAnimation();
        // The index drawn for the word goes on to the burst, so the emoji appears at the spot
        // paired with that place. Both lists are built in the same loop and must keep the same
        // order.
        VerdantoGameManager.Instance?.VfxManager?.PlayRandomGoodEmojii(i);
    }

    void ChangeCongratulateWord()
    {
        // An empty list keeps the present text or colour, as drawing an index needs at least one
        // entry.
        if (Words.Length > 0) CongratulationWord!.text = PickRandomWord();
        if (WordsColors.Length > 0) CongratulationWord!.color = PickRandomColor();
    }

    string PickRandomWord() => Words[GameRandom.Index(Words.Length)];

    Color PickRandomColor() => WordsColors[GameRandom.Index(WordsColors.Length)];

    void PopupWordAnimation()
    {
        var t = CongratulationWord!.transform;
        Tweens.Scale(t, new Vector3(ScaleToValue), PopAnimationSpeed);
        // The shrink is set up together with the growth and held back by its delay. Its completion
        // is what reopens the flags, so it must stay on this second tween; the assignment covers a
        // pop that comes before Awake has made the call.
        Tweens.Scale(t, Vector3.Zero, PopAnimationSpeed).SetDelay(PraiseHold).OnComplete(praiseDone ??= ToggleCanPlayPopAnimationFlag);
    }

    // The words' completion calls, made once as the screens wake: a word pops many times a stage.
    Action? praiseDone, warningDone;

    protected override void Awake()
    {
        praiseDone = ToggleCanPlayPopAnimationFlag;
        warningDone = ToggleWarningFlag;
    }

    /// <summary>
    /// Sets both flags open rather than flipping them, so running it twice does no harm.
    /// </summary>
    void ToggleCanPlayPopAnimationFlag()
    {
        CanPlayPopAnimation = true;
        CanPlayPopWarning = true;
    }

    // ---- warning word -----------------------------------------------------------------

    public void PopWarningWord(string text, Color color)
    {
        // Leaves before touching the flags, so a dropped warning cannot cut short the lock held by
        // the word on screen.
        if (!CanPlayPopWarning || WarningWord is null) return;
        CanPlayPopAnimation = false;
        CanPlayPopWarning = false;
        ChangeWarningWord(text, color);
        PopupWarningAnimation();
        VerdantoGameManager.Instance?.VfxManager?.PlayRandomBadEmojii();
        // Straight to the library, past the haptics switch, owned by no one.
        Haptics.Library.Play(HapticPattern.Warning, false, true);
    }

    void ChangeWarningWord(string text, Color color)
    {
        WarningWord!.text = text;
        WarningWord.color = color;
    }

    void PopupWarningAnimation()
    {
        CanPlayPopWarning = false;
        var t = WarningWord!.transform;
        Tweens.Scale(t, new Vector3(WarningScale), PopAnimationSpeed);
        Tweens.Scale(t, Vector3.Zero, PopAnimationSpeed).SetDelay(WarningHold).OnComplete(warningDone ??= ToggleWarningFlag);
    }

    void ToggleWarningFlag()
    {
        CanPlayPopAnimation = true;
        CanPlayPopWarning = true;
    }

    // ---- no-thanks buttons and the shop -------------------------------------------------

    /// <summary>No-thanks buttons waiting to grow in, and the game time each is due; kept in a list that is reused, so a pop makes nothing new.</summary>
    readonly List<(GameObject button, double due)> noThanksDue = new(4);

    public void PopupNoThanks(GameObject targetButton, float delay)
    {
        Log.Info("PopupNoThanks");
        // Stores the moment, not the time left, so nothing has to be counted down. Entries may
        // have different delays, which leaves the list unsorted and makes Update look through the
        // whole of it.
        noThanksDue.Add((targetButton, Time.timeAsDouble + delay));
    }

    protected override void Update()
    {
        // Runs from the end so that RemoveAt shifts just the entries already looked at.
        for (int i = noThanksDue.Count - 1; i >= 0; i--)
        {
            var (button, due) = noThanksDue[i];
            // The small slack absorbs rounding: a button due at 2.0000004 grows in the frame whose
            // time is 2.0 instead of a frame later.
            if (Time.timeAsDouble + 1e-6 < due) continue;
            // Taken out before the destroyed check, so a button that went with its scene leaves
            // the list too.
            noThanksDue.RemoveAt(i);
            if (button.IsDestroyed) continue;
            Log.Info("PopupNoThanks");
            Tweens.Scale(button.transform, Vector3.One, NoThanksGrowTime);
        }
    }

    /// <summary>A button due to grow in while the screens were put away grows no more (as a stopped wait would not).</summary>
    protected override void OnDisable() => noThanksDue.Clear();

    /// <summary>The shop is prepared a part per frame while the day's screens show, so its button only swaps it in.</summary>
    protected override void Start() => SceneManager.PrepareScene(VerdantoGame.ShopSceneIndex);

    public void OnClickStoreIcon() => SceneManager.LoadScene(VerdantoGame.ShopSceneIndex);
}
