/*
 * Spawn starts two sequences side by side: one flies the cash pictures while the jar pulses, the
 * other counts the jar's number up. Both wait two seconds first, so flight and counting begin
 * together. The count takes its start and the day's earnings from the texts on screen, so those
 * must be filled before the wait ends. When it reaches the target it starts a third sequence, the
 * celebration. The receipt button works apart from this, through its own open flag.
 */
using System.Collections;
using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// The donation screen: the day's cash flies into the jar, its total counts up, the coins and the
/// bar follow, and the target of 500 is celebrated. A receipt slides in and out; a button opens the
/// charity's page.
/// </summary>
public class DonationManager : Component
{
    public GameObject? BlueButton;
    public Text? RedirectLink;
    public Text? EarnedCashValue;
    public List<Sprite> CoinsSprites = new();
    public Image? CoinsInsideJar;
    public Text? JarText;
    public GameObject? JarImage;
    public Image? BarImage;
    public Sprite? GreenBarSprite;
    public RectTransform? ReceiptObject;
    public RectTransform? ReceiptButton;
    public float ReceiptOpened_YValue;
    public float ReceiptClosed_YValue;
    bool IsReceiptOpen;
    public List<GameObject> CashImages = new();
    public GameObject? DestinationPosition;
    public GameObject? FilledJar;
    public GameObject? EarnedCashGroup;
    public GameObject? ThanksText;
    public ParticleEffect? Confetti;
    public Image? RaysImage;
    public float RaysRotationSpeed = 8f;

    public const int Target = 500;
    public const int CountStep = 10;

    /// <summary>
    /// Follows the button's flag, not the receipt's position, which may still be sliding.
    /// </summary>
    public bool ReceiptOpen => IsReceiptOpen;

    // The count-up waits this long between steps: in effect one frame. One shared wait, nothing allocated per step.
    static readonly WaitSeconds CountTick = Wait.Seconds(0.00005f);

    /// <summary>
    /// The receipt counts as open from the start, so the first press of its button closes it.
    /// </summary>
    protected override void Start() => IsReceiptOpen = true;

    /// <summary>
    /// Needs the game manager and its DaysManager to exist and the day to be loaded. Day 3 still
    /// shows the blue button, day 4 is the first with the receipt.
    /// </summary>
    public void ShowReceipt()
    {
        int day = VerdantoGameManager.Instance!.DaysManager!.GetCurrentDayNumber();
        Log.Info("DayNumber : ", day);
        if (day >= 4) ReceiptObject?.gameObject.SetActive(true);
        else BlueButton?.SetActive(true);
    }

    public void Spawn()
    {
        RotateRaysImage();
        PopUpReceipt();
        StartSequence(SpawnCorotinue());
        StartSequence(UpdateJarText());
    }

    public void UpdateEarnedCashText(int earnedValue)
    {
        if (EarnedCashValue is not null) EarnedCashValue.text = NumberWords.Of(earnedValue);
    }

    /// <summary>The coin picture for a jar total, or null to leave it unchanged (below 100).</summary>
    public static int? CoinIndexFor(int value) => value switch
    {
        < 100 => null,
        < 300 => 0,
        < 400 => 1,
        < 500 => 2,
        _ => 3,
    };

    /// <summary>
    /// Leaves the picture alone below 100 or when the list has no sprite for the index: 250 takes
    /// sprite 0, 450 sprite 2, and 500 or more needs a fourth sprite.
    /// </summary>
    public void SetJarCoins(int value)
    {
        if (CoinsInsideJar is null || CoinIndexFor(value) is not { } i || i >= CoinsSprites.Count) return;
        CoinsInsideJar.sprite = CoinsSprites[i];
    }

    public void OnclickReceiptButton()
    {
        if (IsReceiptOpen)
        {
            // The flag flips before the slide starts, so a press during the half second of
            // movement already asks for the opposite direction.
            IsReceiptOpen = false;
            MoveReceiptDown();
        }
        else
        {
            IsReceiptOpen = true;
            MoveReceiptUp();
        }
    }

    public void MoveReceiptUp()
    {
        Log.Info("Open");
        if (ReceiptObject is not null) Tweens.AnchorPosY(ReceiptObject, ReceiptOpened_YValue, 0.5f);
        if (ReceiptButton is not null) Tweens.RotateZ(ReceiptButton, 0f, 0.2f);
    }

    public void MoveReceiptDown()
    {
        Log.Info("Close");
        if (ReceiptObject is not null) Tweens.AnchorPosY(ReceiptObject, ReceiptClosed_YValue, 0.5f);
        if (ReceiptButton is not null) Tweens.RotateZ(ReceiptButton, 180f, 0.2f);
    }

    /// <summary>
    /// Slides the receipt to its open place without touching the flag or turning the button, unlike
    /// a press on the button.
    /// </summary>
    public void PopUpReceipt()
    {
        if (ReceiptObject is not null) Tweens.AnchorPosY(ReceiptObject, ReceiptOpened_YValue, 0.5f);
    }

    /// <summary>Opens the charity's page, given in the scene. Only web addresses are opened.</summary>
    public void ZozaRizeziWebsiteRedirection()
    {
        var link = RedirectLink?.text.Trim() ?? "";
        // The address must carry its scheme: a bare host name is not absolute, and a file or mail
        // address parses but fails the scheme test.
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Not a web address: {link}");
            return;
        }
        VerdantoGame.Services.OpenLink!(uri.AbsoluteUri);
    }

    public void RotateRaysImage()
    {
        if (RaysImage is not null) Tweens.Spin(RaysImage.transform, Vector3.UnitZ, 360f, RaysRotationSpeed).SetLoops(-1, LoopType.Restart);
    }

    public void StartJarPulseAnimation()
    {
        if (JarImage is not null) Tweens.Scale(JarImage.transform, 1.25f, 0.2f).SetLoops(-1, LoopType.Yoyo);
        if (CoinsInsideJar is not null) Tweens.Scale(CoinsInsideJar.transform, 1.25f, 0.2f).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// Ends the endless loops begun by StartJarPulseAnimation.
    /// </summary>
    public void StopJarPulseAnimation()
    {
        if (JarImage is not null) Tweens.Kill(JarImage);
        if (CoinsInsideJar is not null) Tweens.Kill(CoinsInsideJar.gameObject);
    }

    public void DisableEarnedCashGroup()
    {
        if (EarnedCashGroup is not null) Tweens.Scale(EarnedCashGroup.transform, 0f, 0.5f);
    }

    public void UpdateBarSprite()
    {
        if (BarImage is not null) BarImage.sprite = GreenBarSprite;
    }

    public void PopupJar()
    {
        if (FilledJar is not null) Tweens.Scale(FilledJar.transform, 1f, 0.5f);
    }

    public void JarTiltAnimationEffect()
    {
        if (FilledJar is not null) Tweens.Spin(FilledJar.transform, Vector3.UnitZ, 20f, 1f).SetLoops(-1, LoopType.Yoyo);
    }

    public void PopupThanksText()
    {
        if (ThanksText is not null) Tweens.Scale(ThanksText.transform, 1f, 0.5f);
    }

    IEnumerator SpawnCorotinue()
    {
        yield return Wait.Seconds(2f);
        StartJarPulseAnimation();
        foreach (var cash in CashImages)
        {
            cash.SetActive(true);
            if (DestinationPosition is not null) Tweens.Move(cash.transform, DestinationPosition.transform.position, 0.8f);
            Tweens.Scale(cash.transform, 0f, 0.8f);
            yield return Wait.Seconds(0.07f);
        }
        // The last picture left 0.07 seconds ago and flies for 0.8, so this second lets it land
        // before the pulse stops.
        yield return Wait.Seconds(1f);
        StopJarPulseAnimation();
    }

    /// <summary>
    /// A missing text, or one that is not a whole number, counts as 0, so the count-up can still
    /// run.
    /// </summary>
    static int ReadNumber(Text? t) => t is not null && int.TryParse(t.text.Trim(), out var v) ? v : 0;

    IEnumerator UpdateJarText()
    {
        yield return Wait.Seconds(2f);
        // Read only after the wait, and start is kept apart from running because the goal, start
        // plus earned, must stay fixed while running grows.
        int running = ReadNumber(JarText);
        int start = ReadNumber(JarText);
        int earned = ReadNumber(EarnedCashValue);
        while (true)
        {
            // Tested before the goal, so a total past the target stops early and shows exactly
            // 500. From 480 with 50 earned, running goes 490, 500, 510 and ends here, with the
            // text set back from 510 to 500.
            if (running > Target)
            {
                if (JarText is not null) JarText.text = NumberWords.Of(Target);
                break;
            }
            // Goes up in whole steps until the goal is met: 120 with 30 earned shows 130, 140, 150
            // and stops. Earning 0 skips the loop's steps altogether.
            if (running < Saturating.Add(start, earned))
            {
                running += CountStep;
                if (JarText is not null) JarText.text = NumberWords.Of(running);
                yield return CountTick;
                continue;
            }
            break;
        }
        // Uses running, not the text, so 510 still picks the full jar's picture.
        SetJarCoins(running);
        // Includes equality because a goal of exactly 500 leaves through the last break, not
        // through the test above the target.
        if (running >= Target)
        {
            Log.Info("Target Reached !");
            StartSequence(TargetReached());
        }
    }

    IEnumerator TargetReached()
    {
        DisableEarnedCashGroup();
        // The earned cash group takes half a second to shrink away, so it is gone before the
        // filled jar and the thanks grow in.
        yield return Wait.Seconds(1f);
        UpdateBarSprite();
        PopupJar();
        JarTiltAnimationEffect();
        PopupThanksText();
        Confetti?.Play();
    }
}
