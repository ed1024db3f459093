using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Tests;

/// <summary>The day's earning choices: thanks, triple cash through a rewarded ad, and the interstitial bonus.</summary>
public class EarningsTests
{
    /// <summary>
    /// Different and above zero, so that a payment which replaced a balance, or mixed up cash and
    /// jar, would not match the expected sums.
    /// </summary>
    const int StartCash = 320, StartJar = 140;

    static SaveObject Save(int cash, int jar) => SaveRecords.Record(cash, jar, 3);

    static SaveObject Saved(GameWorld w) => SaveManager.FromJson(File.ReadAllText(w.SaveFile));

    /// <summary>A day whose evaluation has n good verdicts, run until its earning choices are on screen and pressable.</summary>
    static GameWorld AtTheEarningChoices(int n)
    {
        var w = new GameWorld();
        w.WriteSave(Save(StartCash, StartJar));
        w.Launch();
        var gm = w.GM;
        // Fills good verdicts from the first stage on. The rest get a different value per stage,
        // bad, verybad or none, to show that they all count as not good: n = 1 gives good,
        // verybad, none.
        gm.CollectingStageEvaluation = n > 0 ? EvaluationType.good : EvaluationType.bad;
        gm.CuttingStageEvaluation = n > 1 ? EvaluationType.good : EvaluationType.verybad;
        gm.DressingStageEvaluation = n > 2 ? EvaluationType.good : EvaluationType.none;
        w.ReachEarningChoices();
        return w;
    }

    static void AssertPaid(GameWorld w, int amount)
    {
        // Cash and jar rise by the same amount: a pay of 100 turns 320 and 140 into 420 and 240.
        // The rays disappear along with the choices.
        var saved = Saved(w);
        Assert.Equal(StartCash + amount, saved.PlayerCurrency);
        Assert.Equal(StartJar + amount, saved.CollectedDonationValue);
        Assert.False(w.GM.YellowRays!.gameObject.activeSelf);
    }

    static void AssertNothingPaid(GameWorld w)
    {
        var saved = Saved(w);
        Assert.Equal(StartCash, saved.PlayerCurrency);
        Assert.Equal(StartJar, saved.CollectedDonationValue);
        // An unpaid choice must leave the player on the same screen, able to choose again.
        Assert.True(w.UI.NextCanvas.activeSelf);
        Assert.False(w.UI.DonationCanvas.activeSelf);
    }

    /// <summary>
    /// The base for 0 to 3 good verdicts is 25, 50, 100 and 150. Triple multiplies it by three,
    /// also on the label. The bonus adds 20, or 25 when no verdict is good (25 + 25 = 50), and its
    /// label still shows the base alone.
    /// </summary>
    [Theory]
    // good verdicts, the choice, what it pays into cash and jar, what the donation screen's label then shows
    [InlineData(0, "thanks", 25, 25)]
    [InlineData(1, "thanks", 50, 50)]
    [InlineData(2, "thanks", 100, 100)]
    [InlineData(3, "thanks", 150, 150)]
    [InlineData(0, "triple", 75, 75)]
    [InlineData(1, "triple", 150, 150)]
    [InlineData(2, "triple", 300, 300)]
    [InlineData(3, "triple", 450, 450)]
    [InlineData(0, "bonus", 50, 25)]
    [InlineData(1, "bonus", 70, 50)]
    [InlineData(2, "bonus", 120, 100)]
    [InlineData(3, "bonus", 170, 150)]
    public void Each_choice_pays_its_amount_and_opens_the_donation(int n, string choice, int paid, int label)
    {
        using var w = AtTheEarningChoices(n);
        var ads = StandInAds.Install();
        var bonusLabel = w.GM.ShowInterBonus!.transform;
        Assert.Equal(0f, bonusLabel.localScale.X);
        switch (choice)
        {
            case "thanks": w.Tap("ThanksButton"); break;
            case "triple": w.Tap("TripleCashButton"); break;
            // The bonus is called directly instead of through a control, which is also why no
            // interstitial is asked for below.
            default: w.GM.EarnInterRewardCash(); break;
        }

        AssertPaid(w, paid);
        Assert.True(w.UI.DonationCanvas.activeSelf);
        Assert.False(w.UI.NextCanvas.activeSelf);
        Assert.Equal(label.ToString(), w.GM.DonationManager!.EarnedCashValue!.text);
        Assert.Equal(choice == "thanks" ? 1 : 0, ThanksCount);
        Assert.Equal(0, ads.InterstitialsAsked);
        Assert.Equal(choice == "triple" ? new[] { RewardType.TripleCashValue } : Array.Empty<RewardType>(), ads.RewardedAsked);
        // As a list, Contains looks for a whole entry and not for a part of one. Triple cash logs
        // the number of good verdicts, and one further empty entry when that number is 0.
        var info = w.Log.Lines(LogLevel.Information).ToList();
        Assert.Equal(choice == "triple", info.Contains("numberOfRightEvaluations : " + n));
        Assert.Equal(choice == "triple" && n == 0, info.Contains(""));

        if (choice != "bonus") return;
        w.Run(1);
        // The bonus label grows from 0 to full size in two seconds: about half after one, complete
        // just after two.
        Assert.InRange(bonusLabel.localScale.X, 0.4f, 0.6f);
        w.Run(1.05f);
        Assert.Equal(1f, bonusLabel.localScale.X, 3);
    }

    [Theory]
    // an ad manager running, an ad ready, the ad watched to its end
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void Triple_cash_without_a_watched_ad_pays_nothing_and_leaves_the_choices(bool manager, bool ready, bool watched)
    {
        // With two good verdicts the base is 100, and the label must still show that 100
        // afterwards, not a tripled 300.
        using var w = AtTheEarningChoices(2);
        var ads = manager ? StandInAds.Install(ready, watched) : null;
        w.Tap("TripleCashButton");
        if (ads is not null) Assert.Equal(new[] { RewardType.TripleCashValue }, ads.RewardedAsked);
        AssertNothingPaid(w);
        Assert.True(w.GM.YellowRays!.gameObject.activeSelf);
        Assert.Equal("100", w.GM.DonationManager!.EarnedCashValue!.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_third_thanks_asks_for_an_interstitial_instead_of_paying(bool adReady)
    {
        using var w = AtTheEarningChoices(2);
        var ads = StandInAds.Install(ready: adReady);
        // Makes the next tap the third. It asks for an interstitial and sets the count back to 0
        // even if no ad is ready, and pays nothing; the tap after it counts as the first again and
        // pays 100.
        ThanksCount = 2;
        w.Tap("ThanksButton");
        Assert.Equal(1, ads.InterstitialsAsked);
        Assert.Equal(adReady ? 1 : 0, ads.InterstitialsShown);
        Assert.Equal(0, ThanksCount);
        AssertNothingPaid(w);

        w.Tap("ThanksButton");
        Assert.Equal(1, ads.InterstitialsAsked);
        Assert.Equal(1, ThanksCount);
        AssertPaid(w, 100);
        Assert.True(w.UI.DonationCanvas.activeSelf);
    }

    [Fact]
    public void The_thanks_count_carries_across_days()
    {
        using var w = new GameWorld().Launch();
        var ads = StandInAds.Install();
        var cashAtDayStart = new List<int>();
        for (int day = 1; day <= 4; day++)
        {
            // Read before the day's payment, so the gap between two neighbouring readings is what
            // that day paid; the last day is closed with a reading after the loop.
            cashAtDayStart.Add(Saved(w).PlayerCurrency);
            w.Flow.StartPickupState();
            w.DeliverOrder();
            w.Flow.StartCuttingState();
            w.Step();
            w.GM.OnClickThanksBTN();
            Assert.Equal(day >= 3 ? 1 : 0, ads.InterstitialsAsked);
            // The count runs 1, 2, 0, 1 over the four days.
            Assert.Equal(day % 3, ThanksCount);
            // The donation screen is skipped, so the day number is raised here, before the reload
            // that opens the next day.
            w.GM.DaysManager!.UpdateDayNumber();
            w.Flow.ReloadScene();
            w.Step(2);
            Assert.Same(ads, AdsManager.ins);
        }
        // Days 1, 2 and 4 paid the base of a day of good verdicts; day 3 paid nothing.
        var paid = cashAtDayStart.Zip(cashAtDayStart.Skip(1).Append(Saved(w).PlayerCurrency), (a, b) => b - a).ToArray();
        Assert.Equal(new[] { 150, 150, 0, 150 }, paid);
    }
}
