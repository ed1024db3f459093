/*
 * Turns the number of good verdicts into cash and moves the game to the donation state. The thanks
 * button, the triple reward and the interstitial bonus each work out their own amount from
 * GetNumberOfRightEvaluations, and all three pay through Pay, which needs CashManager to be set.
 * The ad buttons pay nothing themselves: the money comes when the reward methods run.
 */
using System.Collections;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>The day's earning choices: thanks, triple cash through a rewarded ad, the interstitial bonus.</summary>
public partial class VerdantoGameManager
{
    public const int InterstitialEvery = 3;

    /// <summary>
    /// Three times BaseAmount, written out as numbers: 75 is 3 * 25, and n = 2 gives 300 against a
    /// base of 100. A change to NoGoodOffer or OfferPerGood must be repeated here.
    /// </summary>
    public static int TripleAmount(int n) => n == 0 ? 75 : 150 * n;
    public static int BonusAmount(int n) => n == 0 ? 50 : 50 * n + 20;

    public void OnClickThanksBTN()
    {
        ThanksCount++;
        // The press is counted first, so presses one and two pay at once, while the third shows
        // the ad and restarts the count.
        if (ThanksCount < InterstitialEvery)
        {
            EarnCurrency();
            TransitionManager.Instance!.StartDonationState();
        }
        else
        {
            AdsManager.ins?.ShowInterstitial();
            ThanksCount = 0;
        }
    }

    public void OnClickTripleCashButton() => AdsManager.ShowRewardedAdFor(RewardType.TripleCashValue);

    public void TripleCashRewardCallBack()
    {
        int paid = EarnTripleCash();
        DonationManager?.UpdateEarnedCashText(paid);
        TransitionManager.Instance!.StartDonationState();
    }

    public void EarnCurrency()
    {
        int amount = BaseAmount(GetNumberOfRightEvaluations());
        Pay(amount);
    }

    /// <summary>Pays three times the base; returns what it paid.</summary>
    public int EarnTripleCash()
    {
        int n = GetNumberOfRightEvaluations();
        Log.Info("numberOfRightEvaluations : ", n);
        int amount = TripleAmount(n);
        if (n == 0) Log.Info("");
        Pay(amount);
        return amount;
    }

    public void EarnInterRewardCash()
    {
        TransitionManager.Instance!.StartDonationState();
        if (ShowInterBonus is not null) Tweens.Scale(ShowInterBonus.transform, 1f, 2f);
        Pay(BonusAmount(GetNumberOfRightEvaluations()));
    }

    void Pay(int amount)
    {
        CashManager!.SaveCashValue(amount);
        CashManager.SaveDonationValue(amount);
        YellowRays?.gameObject.SetActive(false);
    }

    // ---- the dressing table --------------------------------------------------------------

    public void TiltDressingSceneCamera() => StartSequence(TiltDressingSceneCameraCorotinue());

    IEnumerator TiltDressingSceneCameraCorotinue()
    {
        yield return Wait.Seconds(1f);
        DressingStageManager?.FallSaladIngridents(DaysManager!.GetCurrentDayNumber());
    }
}
