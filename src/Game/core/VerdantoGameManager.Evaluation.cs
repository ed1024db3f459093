/*
 * Runs the timed show that presents the day's three verdicts. StartEvaluationStage starts the main
 * sequence, which shows the offer, pops the emojis, animates the characters and, with two or more
 * good verdicts, starts the split effect beside itself; that effect in turn starts one shake per
 * dish. The sequences share the verdict fields and the FirstDish and SecondDish fields, which must
 * be chosen for the day before the show begins. Each sequence loops around Wait.NextStart, so one
 * object serves many starts.
 */
using System.Collections;
using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>The evaluation at the order counter: emojis, the chef's reaction, the offer and the split effect.</summary>
public partial class VerdantoGameManager
{
    public const int NoGoodOffer = 25;
    public const int OfferPerGood = 50;

    // The evaluation's sequences, made as the kitchen loads: the day's verdicts then make nothing new.
    RepeatingSequence? evaluation, iconsPopping, splitting, firstDishShake, secondDishShake;
    /// <summary>The split effect's tilts, finished together.</summary>
    readonly Tween[] tilts = new Tween[2];

    /// <summary>
    /// Called from Awake. The places that start these sequences also create them with ??=, so a
    /// start that comes before this call still works.
    /// </summary>
    void MakeEvaluationSequences()
    {
        evaluation = new RepeatingSequence(this, StartEvaluationStageCorotinue);
        iconsPopping = new RepeatingSequence(this, PopEvaluationIcons);
        splitting = new RepeatingSequence(this, StartSplitEffect);
        // The dish is passed as a function, not a value, because Awake runs this before Start has
        // picked the day's plates. Passing FirstDish itself would fix whatever the field held at
        // that moment.
        firstDishShake = new RepeatingSequence(this, () => Shake(() => FirstDish, 1f, 5f));
        secondDishShake = new RepeatingSequence(this, () => Shake(() => SecondDish, 1f, 5f));
    }

    public void StartEvaluationStage() => (evaluation ??= new RepeatingSequence(this, StartEvaluationStageCorotinue)).Start();

    /// <summary>Base cash of a day with n right verdicts.</summary>
    public static int BaseAmount(int n) => n == 0 ? NoGoodOffer : OfferPerGood * n;

    IEnumerator StartEvaluationStageCorotinue()
    {
        while (true)
        {
            // Read again on every pass, since the loop body runs once per start and the verdicts
            // may have changed since the last one.
            int n = GetNumberOfRightEvaluations();
            UIManager!.EvaluationCanvas.SetActive(true);
            // The same formula EarnCurrency pays by, so the amount on the button matches the
            // payment as long as the verdicts stay put: n = 3 shows and pays 150.
            int offer = BaseAmount(n);
            CashManager?.UpdateEarnedCashButtonText(offer);
            DonationManager?.UpdateEarnedCashText(offer);
            FirstDish?.SetActive(true);
            SecondDish?.SetActive(true);
            yield return Wait.Seconds(0.2f);
            StartEvaluationUI();
            yield return Wait.Seconds(2f);
            PlayCharacterAnimations();
            // Runs alongside this sequence, not inside it. Counted from the start of the stage,
            // the split begins at about 2.2 s, tilts the dishes at 4.2, shakes them at 4.6, parts
            // them at 5.6 and fires the confetti at 5.9, just ahead of the next canvas at 6.2.
            // Changing one wait shifts that fit.
            if (n >= 2) (splitting ??= new RepeatingSequence(this, StartSplitEffect)).Start();
            yield return Wait.Seconds(4f);
            UIManager.EnableNextCanvas(true);
            yield return Wait.NextStart;
        }
    }

    public void StartEvaluationUI()
    {
        // The position in EvaluationElements decides the stage: 0 collecting, 1 cutting, 2
        // dressing. The length checks let a shorter array through, leaving the later stages
        // without an emoji.
        if (EvaluationElements.Length > 0) SetEmojiiImages(CollectingStageEvaluation, EvaluationElements[0].EmojiImage);
        if (EvaluationElements.Length > 1) SetEmojiiImages(CuttingStageEvaluation, EvaluationElements[1].EmojiImage);
        if (EvaluationElements.Length > 2) SetEmojiiImages(DressingStageEvaluation, EvaluationElements[2].EmojiImage);
        (iconsPopping ??= new RepeatingSequence(this, PopEvaluationIcons)).Start();
    }

    IEnumerator PopEvaluationIcons()
    {
        while (true)
        {
            foreach (var row in EvaluationElements)
            {
                row.PopupAnimation();
                // Staggers the rows: with three of them the pops come at 0, 0.4 and 0.8 seconds.
                yield return Wait.Seconds(0.4f);
            }
            yield return Wait.NextStart;
        }
    }

    void SetEmojiiImages(EvaluationType evaluationType, Image? image)
    {
        if (image is null) return;
        // A verdict of none matches no case, so the image keeps the sprite it already has.
        switch (evaluationType)
        {
            case EvaluationType.good: image.sprite = GoodEmojiiSprite; break;
            case EvaluationType.bad: image.sprite = BadEmojiiSprite; break;
            case EvaluationType.verybad: image.sprite = VeryBadEmojiiSprite; break;
        }
    }

    void PlayCharacterAnimations()
    {
        // The border is the same as for the split effect: 0 or 1 good verdicts is sad, 2 or 3 is
        // happy. Move both together, or sad characters could stand beside a celebration.
        string parameter = GetNumberOfRightEvaluations() < 2 ? "sad" : "happy";
        ChiefAnimator?.SetBool(parameter, true);
        Animator?.SetBool(parameter, true);
    }

    /// <summary>How many of the three verdicts are good.</summary>
    public int GetNumberOfRightEvaluations()
    {
        // The result runs from 0 to 3 and drives the offer, the payments, the characters' mood and
        // the split effect.
        int n = 0;
        if (CollectingStageEvaluation == EvaluationType.good) n++;
        if (CuttingStageEvaluation == EvaluationType.good) n++;
        if (DressingStageEvaluation == EvaluationType.good) n++;
        return n;
    }

    IEnumerator StartSplitEffect()
    {
        while (true)
        {
            yield return Wait.Seconds(2f);
            UIManager!.OpenRecipeBookCanvas.SetActive(false);
            // A dish that is missing on this pass skips its slot, so the slot must not still hold
            // the previous pass's tween for the Kill loop to finish.
            Array.Clear(tilts);
            for (int i = 0; i < 2; i++)
            {
                if ((i == 0 ? FirstDish : SecondDish) is not { } dish) continue;
                if (DishesPopupPosition is not null) Tweens.Move(dish.transform, DishesPopupPosition.position, 0.4f);
                // Only the X angle is driven, to 16; the dish keeps its own Y and Z.
                var e = dish.transform.eulerAngles;
                tilts[i] = Tweens.Rotate(dish.transform, new Vector3(16, e.Y, e.Z), 0.4f);
            }
            yield return Wait.Seconds(0.4f);
            // Sequences resume before tweens step, so the tilt's last step is still due this frame:
            // finish it now, or the shake below notes (and later restores) a dish short of its tilt.
            foreach (var tilt in tilts) tilt.Kill(complete: true);
            if (Fader is not null) Tweens.Fade(Fader, 0.5f, 0.5f);
            if (YellowRays is not null)
            {
                Tweens.Fade(YellowRays, 1f, 0.5f);
                Tweens.Spin(YellowRays.transform, Vector3.UnitZ, 360f, 8f).SetLoops(-1, LoopType.Restart);
            }
            if (FirstDish is not null) (firstDishShake ??= new RepeatingSequence(this, () => Shake(() => FirstDish, 1f, 5f))).Start();
            if (SecondDish is not null) (secondDishShake ??= new RepeatingSequence(this, () => Shake(() => SecondDish, 1f, 5f))).Start();
            // Matches the shakes' damageTime of 1 second, so the dishes part about when the
            // shaking ends. Lengthen one and the other should follow.
            yield return Wait.Seconds(1f);
            if (FirstDish is not null && FirstDishSplitPosition is not null) Tweens.Move(FirstDish.transform, FirstDishSplitPosition.position, 0.8f);
            if (SecondDish is not null && SecondDishSplitPosition is not null) Tweens.Move(SecondDish.transform, SecondDishSplitPosition.position, 0.8f);
            yield return Wait.Seconds(0.3f);
            VfxManager?.ConfettiBlastRainbow?.Play();
            yield return Wait.NextStart;
        }
    }

    /// <summary>Each pass shakes the dish the field holds as the pass begins.</summary>
    static IEnumerator Shake(Func<GameObject?> dish, float damageTime, float shakeRange)
    {
        while (true)
        {
            if (dish() is { } objectToShake)
            {
                float elapsed = 0;
                // The pose to jitter around and to restore. It is taken once per pass, after the
                // tilt has been finished.
                var noted = objectToShake.transform.localEulerAngles;
                while (elapsed < damageTime)
                {
                    elapsed += Time.deltaTime;
                    float r = GameRandom.Value();
                    // Offsets from the noted angle, not from the last frame's, so the jitter
                    // cannot drift. Subtracting half the range centres it: with a range of 5, r =
                    // 0.5 gives no offset and r = 0.9 gives +2 degrees.
                    objectToShake.transform.localEulerAngles = new Vector3(noted.X, noted.Y, noted.Z + r * shakeRange - shakeRange / 2);
                    yield return null;
                }
                objectToShake.transform.localEulerAngles = noted;
            }
            yield return Wait.NextStart;
        }
    }

    void SetSplitEffectSaladPlates(int currentDayNumber)
    {
        // Day 7 still gets the Tabbouleh plates and day 8 the Fattoush ones, the same border as
        // SaladForDay. Day 0 or below also lands on Tabbouleh here, where SaladForDay returns
        // null.
        if (currentDayNumber > 7)
        {
            FirstDish = FirstFattoushDish;
            SecondDish = SecondFattoushDish;
        }
        else
        {
            FirstDish = FirstTabboulehDish;
            SecondDish = SecondTabboulehDish;
        }
    }

    public void HideEvaluationStage()
    {
        FirstDish?.SetActive(false);
        SecondDish?.SetActive(false);
        UIManager!.EvaluationCanvas.SetActive(false);
        UIManager.NextCanvas.SetActive(false);
        VfxManager?.ItemSparkle?.Stop();
    }
}
