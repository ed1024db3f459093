/*
 * Follows money and the day number from a save file through a launched kitchen and back to the
 * file. Most tests write a save with Save, launch, call the cash, days or donation manager, and
 * compare the managers' values, the texts on screen and the saved record. The save must be written
 * before Launch, since opening the day reads it and may already change it by emptying a full jar.
 * The later tests cover what the donation screen shows and does: coins, receipt, counting jar and
 * charity link.
 */
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>Cash and jar at the start of a day, the jar reset, payouts and the day number.</summary>
public class CashAndDaysTests
{
    /// <summary>
    /// The day number lands in the field that is read back as NumberOfInitialCustomers. The default
    /// day, 3, is one below the first day that shows the receipt.
    /// </summary>
    static SaveObject Save(int cash, int jar, int day = 3) => SaveRecords.Record(cash, jar, day);

    [Theory]
    [InlineData(620, 499, 620, 499)]
    [InlineData(620, 500, 120, 0)]
    [InlineData(620, 730, 120, 0)]
    [InlineData(200, 500, -300, 0)]
    public void A_full_jar_is_emptied_when_the_day_opens_and_500_leaves_the_cash(int cash, int jar, int cashAfter, int jarAfter)
    {
        using var w = new GameWorld();
        w.WriteSave(Save(cash, jar));
        w.Launch();
        var cm = w.GM.CashManager!;
        Assert.Equal(cashAfter, cm.CurrentCash);
        Assert.Equal(jarAfter, cm.CurrentDonation);
        Assert.Equal(cashAfter.ToString(), cm.Text!.text);
        Assert.Equal(jarAfter.ToString(), w.GM.DonationManager!.JarText!.text);
        // The reset must reach the file during launch, as no payout or other save call follows it
        // here.
        var saved = SaveManager.FromJson(File.ReadAllText(w.SaveFile));
        Assert.Equal(cashAfter, saved.PlayerCurrency);
        Assert.Equal(jarAfter, saved.CollectedDonationValue);
    }

    [Theory]
    [InlineData(-2147483548, 500, int.MinValue, 0)]
    public void A_jar_reset_on_the_lowest_cash_stops_at_the_limit(int cash, int jar, int cashAfter, int jarAfter) =>
        A_full_jar_is_emptied_when_the_day_opens_and_500_leaves_the_cash(cash, jar, cashAfter, jarAfter);

    [Fact]
    public void Payouts_and_the_day_number_stop_at_the_largest_number_instead_of_wrapping()
    {
        using var w = new GameWorld();
        // A jar of 480 stays under the reset limit, so launch takes nothing off the cash. That
        // leaves the cash 10 short of the maximum, and the 150 paid below would pass it by 140.
        w.WriteSave(Save(int.MaxValue - 10, 480, int.MaxValue));
        w.Launch();
        w.GM.CashManager!.SaveCashValue(150);
        w.GM.CashManager.SaveDonationValue(int.MaxValue);
        w.GM.DaysManager!.UpdateDayNumber();
        var saved = SaveManager.FromJson(File.ReadAllText(w.SaveFile));
        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue), (saved.PlayerCurrency, saved.CollectedDonationValue, saved.NumberOfInitialCustomers));
    }

    [Fact]
    public void A_second_payout_replaces_the_first()
    {
        using var w = new GameWorld();
        w.WriteSave(Save(100, 40));
        w.Launch();
        var cm = w.GM.CashManager!;
        cm.SaveCashValue(50);
        cm.SaveDonationValue(50);
        cm.SaveCashValue(150);
        cm.SaveDonationValue(150);
        var saved = SaveManager.FromJson(File.ReadAllText(w.SaveFile));
        // Each payout is added to the amounts the day opened with, not to the last saved ones: 100
        // + 150 = 250 rather than 300, and 40 + 150 = 190 in the jar.
        Assert.Equal(250, saved.PlayerCurrency);
        Assert.Equal(190, saved.CollectedDonationValue);
        // Payouts go to the save only; the running day keeps its opening cash.
        Assert.Equal(100, cm.CurrentCash);
    }

    [Fact]
    public void The_next_day_number_is_saved_but_shown_only_after_the_reload()
    {
        using var w = new GameWorld();
        w.WriteSave(Save(0, 0, 6));
        w.Launch();
        w.GM.DaysManager!.UpdateDayNumber();
        Assert.Equal("Day 6", w.GM.DaysManager.DaysText!.text);
        Assert.Equal(7, SaveManager.FromJson(File.ReadAllText(w.SaveFile)).NumberOfInitialCustomers);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(99, null)]
    [InlineData(100, 0)]
    [InlineData(299, 0)]
    [InlineData(300, 1)]
    [InlineData(499, 2)]
    [InlineData(500, 3)]
    [InlineData(800, 3)]
    public void The_coins_in_the_jar_follow_its_total(int total, int? picture)
    {
        using var w = new GameWorld().Launch();
        var dm = w.GM.DonationManager!;
        var before = dm.CoinsInsideJar!.sprite;
        dm.SetJarCoins(total);
        Assert.Same(picture is { } i ? dm.CoinsSprites[i] : before, dm.CoinsInsideJar.sprite);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void The_receipt_shows_from_day_four_and_the_blue_button_before(int day, bool receipt)
    {
        using var w = new GameWorld();
        w.WriteSave(Save(0, 0, day));
        w.Launch();
        var dm = w.GM.DonationManager!;
        // The two objects are exact opposites: on any day tested one of them shows and the other
        // is hidden.
        Assert.Equal(receipt, dm.ReceiptObject!.gameObject.activeSelf);
        Assert.Equal(!receipt, dm.BlueButton!.activeSelf);
        Assert.True(w.Log.Contains("DayNumber : " + day));
    }

    /// <summary>
    /// The count moves in whole tens and may overshoot: 25 earned runs to 30. From 480 with 50
    /// earned it passes 500, shows 510 once, and then settles on 500 instead of going on to 530.
    /// </summary>
    public static TheoryData<int, int, string[], bool> Counts => new()
    {
        // starting jar, earned, texts the count passes through (last is final), target reached
        { 0, 25, new[] { "10", "20", "30" }, false },
        { 480, 50, new[] { "490", "500", "510", "500" }, true },
        { 490, 10, new[] { "500" }, true },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_jar_counts_up_in_tens(int start, int earned, string[] texts, bool target)
    {
        using var w = new GameWorld();
        w.WriteSave(Save(0, start, 4));
        w.Launch();
        var dm = w.GM.DonationManager!;
        // The earned sum has to be set before Spawn, which starts the count.
        dm.UpdateEarnedCashText(earned);
        var seen = new List<string>();
        dm.Spawn();
        for (int i = 0; i < 400; i++)
        {
            w.Step();
            // Only changes of the text are noted, so a value that stays for many frames gives one
            // entry. The first entry is the starting total, which the expected list puts in front.
            if (seen.Count == 0 || seen[^1] != dm.JarText!.text) seen.Add(dm.JarText!.text);
        }
        Assert.Equal(new[] { start.ToString() }.Concat(texts), seen);
        Assert.Equal(target, w.Log.Contains("Target Reached !"));
        if (target)
        {
            // The bar, the filled jar and the thanks text reach their final look some time after
            // the target, so they get two more seconds.
            w.Run(2);
            Assert.Same(dm.GreenBarSprite, dm.BarImage!.sprite);
            Assert.Equal(1f, dm.FilledJar!.transform.localScale.X, 3);
            Assert.Equal(1f, dm.ThanksText!.transform.localScale.X, 3);
        }
    }

    [Fact]
    public void The_receipt_button_twice_puts_receipt_and_arrow_back()
    {
        using var w = new GameWorld();
        w.WriteSave(Save(0, 0, 5));
        w.Launch();
        var dm = w.GM.DonationManager!;
        dm.PopUpReceipt();
        // Waiting out the movement makes y and z the resting values of the open receipt, which the
        // second press must restore.
        w.Run(0.6f);
        float y = dm.ReceiptObject!.anchoredPosition.Y;
        float z = dm.ReceiptButton!.localEulerAngles.Z;
        dm.OnclickReceiptButton();
        w.Run(0.6f);
        Assert.Equal(dm.ReceiptClosed_YValue, dm.ReceiptObject.anchoredPosition.Y, 2);
        Assert.Equal(180f, dm.ReceiptButton.localEulerAngles.Z, 1);
        dm.OnclickReceiptButton();
        w.Run(0.6f);
        Assert.Equal(y, dm.ReceiptObject.anchoredPosition.Y, 2);
        Assert.Equal(z, dm.ReceiptButton.localEulerAngles.Z, 1);
        // The order matters: the receipt starts open, so the first press logs Close and the second
        // Open.
        Assert.Equal(new[] { "Close", "Open" }, w.Log.Lines(LogLevel.Information).Where(l => l is "Open" or "Close"));
    }

    [Theory]
    [InlineData("https://www.wfp.org/", "https://www.wfp.org/")]
    [InlineData("  http://example.org/give ", "http://example.org/give")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("--help", null)]
    public void The_charity_link_opens_only_web_addresses(string link, string? opened)
    {
        var seen = new List<string>();
        using var w = new GameWorld(services: new GameServices { OpenLink = seen.Add }).Launch();
        w.GM.DonationManager!.RedirectLink!.text = link;
        w.GM.DonationManager.ZozaRizeziWebsiteRedirection();
        Assert.Equal(opened is null ? Array.Empty<string>() : new[] { opened }, seen);
    }
}
