/*
 * Drives the ad code through a GameWorld: a test launches the game with an ads option string,
 * advances it with Run or Step, taps objects by name, then compares scene objects, log lines and
 * the save file. The two settings tests at the top only parse text and need no world. Kitchen
 * launches a world, AtTheEarningChoices takes it on to the choice between thanks and triple cash,
 * and Cash reads the balance back. The ad service, the ads manager, the time scale and ThanksCount
 * are static, so a world has to be launched before a test touches them.
 */
using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Tests;

/// <summary>The local ad network in the window: fill, delays and errors, the full-screen ad's countdown and close control, the banner, the debugger.</summary>
public class LocalAdNetworkTests
{
    /// <summary>
    /// Columns after the text are fill, fail, delay, length, showfail and error codes. Null gives
    /// the defaults, and a key left out keeps its default. The third row shows that spaces around
    /// pairs are ignored and that codes are split at '|' in any letter case; the last shows the
    /// same for keys.
    /// </summary>
    [Theory]
    [InlineData(null, 1f, 0f, 1f, 5f, 0f, "NetworkError")]
    [InlineData("fill=0.8,fail=0.1", 0.8f, 0.1f, 1f, 5f, 0f, "NetworkError")]
    [InlineData(" delay=2.5 , length=3,showfail=1,error=NoNetwork|networktimeout", 1f, 0f, 2.5f, 3f, 1f, "NoNetwork,NetworkTimeout")]
    [InlineData("FILL=0", 0f, 0f, 1f, 5f, 0f, "NetworkError")]
    public void Settings_are_read_from_the_ads_option(string? text, float fill, float fail, float delay, float length, float showFail, string errors)
    {
        Assert.True(LocalAdSettings.TryParse(text, out var s, out var error), error);
        // The codes are joined into one text, so their order is compared as well as their names.
        Assert.Equal((fill, fail, delay, length, showFail, errors), (s.Fill, s.Fail, s.Delay, s.Length, s.ShowFail, string.Join(",", s.Errors)));
    }

    /// <summary>
    /// NaN has its own row because it compares false with both bounds, so a plain "below 0 or above
    /// 1" test would let it through. "error=3" has one because enum parsing by itself accepts
    /// digits as a value.
    /// </summary>
    [Theory]
    [InlineData("fill", "needs key=value pairs")]
    [InlineData("fill=", "needs key=value pairs")]
    [InlineData("fill=1.5", "fill must be a number from 0 to 1")]
    [InlineData("fail=-0.1", "fail must be a number from 0 to 1")]
    [InlineData("fill=NaN", "fill must be a number from 0 to 1")]
    [InlineData("delay=-1", "delay must be a number of seconds")]
    [InlineData("length=0", "length must be a number of seconds above 0")]
    [InlineData("error=Boom", "error must name error codes")]
    [InlineData("error=3", "error must name error codes")]
    [InlineData("speed=2", "has no setting 'speed'")]
    public void Bad_settings_say_what_is_wrong_and_a_bad_option_falls_back_to_the_defaults(string text, string message)
    {
        Assert.False(LocalAdSettings.TryParse(text, out var s, out var error));
        Assert.StartsWith(message, error);
        // A failed parse still hands out usable settings: the shared default instance, not null or
        // a half-filled copy.
        Assert.Same(LocalAdSettings.Default, s);

        using var capture = Log.Capture();
        Assert.Same(LocalAdSettings.Default, LocalAdSettings.FromOptions(text));
        Assert.Single(capture.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// The options are set before Launch so that the game starts with them, and the seed is fixed
    /// so that runs repeat. The caller owns the world and must dispose it.
    /// </summary>
    static GameWorld Kitchen(string? ads = null)
    {
        var w = new GameWorld();
        VerdantoGame.Configure(new GameOptions { Seed = 7, Ads = ads });
        return w.Launch();
    }

    /// <summary>
    /// The cast throws if another service is installed, so this also checks that the launched game
    /// uses the local network.
    /// </summary>
    static LocalAdNetwork Network => (LocalAdNetwork)AdMediation.Service;

    /// <summary>
    /// Goes by name alone; it does not tell where the object is or whether something covers it.
    /// </summary>
    static bool Shown(string name) => GameObject.Find(name) is not null;

    /// <summary>A day at its earning choices, with the ads loaded.</summary>
    static GameWorld AtTheEarningChoices(string? ads = null)
    {
        var w = Kitchen(ads);
        w.ReachEarningChoices();
        return w;
    }

    /// <summary>
    /// Reads the file on disk and not the game's memory, so a matching amount also proves that the
    /// pay was saved. The file must exist by then.
    /// </summary>
    static int Cash(GameWorld w) => SaveManager.FromJson(File.ReadAllText(w.SaveFile)).PlayerCurrency;

    [Fact]
    public void The_banner_strip_shows_at_the_bottom_once_its_ad_has_loaded()
    {
        using var w = Kitchen("delay=1");
        // At 0.5 s the one-second load is still pending; the next 0.6 s makes 1.1 s, just past it.
        w.Run(0.5f);
        Assert.False(Shown("AdBanner"));
        w.Run(0.6f);
        Assert.True(Shown("AdBanner"));
        Assert.True(AdsManager.ins!.IsBannerShowing);
        Assert.Contains("Banner ad loaded", w.Log.Lines(LogLevel.Information));
        Assert.Equal(1, w.Log.Count("Banner ad revenue paid"));

        Span<Vector2> c = stackalloc Vector2[4];
        // Corners 0 and 2 are opposite each other, so Min, Max and Abs give the edges whichever of
        // them is the lower or the left one.
        w.Find("AdBanner").rectTransform!.GetScreenCorners(c);
        // Turns canvas units into pixels by height: on a screen half as high as the reference, a
        // unit is half a pixel.
        float scale = Screen.height / Canvas.ReferenceResolution.Y;
        Assert.Equal(0f, MathF.Min(c[0].Y, c[2].Y), 2);
        Assert.Equal(LocalAdScreens.BannerHeight * scale, MathF.Max(c[0].Y, c[2].Y), 1);
        Assert.Equal(Screen.width, MathF.Abs(c[2].X - c[0].X), 1);

        // A tap on the banner is a click; hiding it takes it off the screen.
        w.Tap("AdBanner");
        Assert.Equal(1, w.Log.Count("Banner ad clicked"));
        // This flips the state, so it hides the banner only because the banner is showing at this
        // point.
        AdsManager.ins!.ToggleBannerVisibility();
        Assert.False(Shown("AdBanner"));
    }

    [Fact]
    public void A_rewarded_ad_closed_early_pays_nothing_and_one_watched_to_its_end_pays_triple_cash()
    {
        using var w = AtTheEarningChoices("length=3");
        // Both amounts are taken before the tap, so the later checks compare against the state
        // before any pay.
        int cash = Cash(w);
        int triple = TripleAmount(w.GM.GetNumberOfRightEvaluations());

        w.Tap("TripleCashButton");
        Assert.True(Shown("AdFullscreenCanvas"));
        Assert.Equal("Reward in 3 s", w.Find<Text>("AdCountdown").text);
        Assert.Equal("Rewarded ad", w.Find<Text>("AdFormat").text);
        // The ad covers the game: a press on the thanks button lands on the ad.
        var thanks = w.Find("ThanksButton");
        // The topmost hit may be a child of a button, so the check climbs to the Button above it.
        // Null passes too: the ad's own surface need not belong to a button.
        Assert.NotSame(thanks, EventSystem.RaycastTop(Centre(thanks))?.GetComponentInParent<Button>()?.gameObject);

        w.Run(1.5f);
        // With 1.5 s of 3 left the label reads 2, so a started second is not dropped.
        Assert.Equal("Reward in 2 s", w.Find<Text>("AdCountdown").text);
        w.Tap("AdCloseButton");
        Assert.False(Shown("AdFullscreenCanvas"));
        // Gives the close event, and any reward wrongly sent with it, time to arrive before the
        // cash is compared.
        w.Run(0.5f);
        Assert.Equal(cash, Cash(w));
        Assert.True(w.UI.NextCanvas.activeSelf);
        Assert.DoesNotContain("Rewarded ad received reward", w.Log.Lines(LogLevel.Information));
        Assert.Equal(1, w.Log.Count("Rewarded ad dismissed"));

        // The next ad loads at once after the close; this one is watched to its end.
        w.Run(1.1f);
        // 1.6 s have passed since the close, more than the default delay of 1 s. The first of the
        // two loads is the one from the launch.
        Assert.Equal(2, w.Log.Count("Rewarded ad loaded"));
        w.Tap("TripleCashButton");
        w.Run(3.1f);
        Assert.True(Shown("AdFinished"));
        Assert.Equal("Reward earned!", w.Find("AdFinished").GetComponentInChildren<Text>()!.text);
        // Checked before the close button is tapped: the pay comes when the countdown ends, not
        // when the ad is closed.
        Assert.Equal(cash + triple, Cash(w));
        Assert.True(w.UI.DonationCanvas.activeSelf);
        w.Tap("AdCloseButton");
        Assert.False(Shown("AdFullscreenCanvas"));
        // The count covers both showings, so the ad closed early added nothing to it.
        Assert.Equal(1, w.Log.Count("Rewarded ad received reward"));
    }

    [Fact]
    public void Every_third_thanks_press_shows_the_interstitial_in_the_window_and_the_next_press_pays()
    {
        using var w = AtTheEarningChoices("length=2");
        int cash = Cash(w);
        // Two presses already counted make the next one the third, without playing through two
        // more days.
        ThanksCount = 2;
        w.Tap("ThanksButton");
        Assert.True(Shown("AdFullscreenCanvas"));
        Assert.Equal("Interstitial", w.Find<Text>("AdFormat").text);
        Assert.Equal("Ad ends in 2 s", w.Find<Text>("AdCountdown").text);
        // The third press is spent on the ad and pays nothing; the pay waits for the press after
        // it.
        Assert.Equal(cash, Cash(w));
        w.Run(2.1f);
        Assert.True(Shown("AdFinished"));
        w.Tap("AdCloseButton");
        Assert.Equal(1, w.Log.Count("Interstitial dismissed"));
        w.Tap("ThanksButton");
        Assert.True(w.UI.DonationCanvas.activeSelf);
        Assert.Equal(cash + BaseAmount(w.GM.GetNumberOfRightEvaluations()), Cash(w));
    }

    [Fact]
    public void Events_are_delivered_in_a_later_frame_and_the_countdown_runs_while_the_game_is_paused()
    {
        using var w = Kitchen("delay=0.5,length=2");
        var net = Network;
        var seen = new List<string>();
        // The handlers are attached before the half-second load can end, so the list starts with
        // the first load. Only rewarded events are recorded, which keeps the banner and the
        // interstitial out of the comparison.
        net.Rewarded.Loaded += (id, _) => seen.Add("loaded");
        net.Rewarded.Displayed += (id, _) => seen.Add("displayed");
        net.Rewarded.RevenuePaid += (id, _) => seen.Add("revenue");
        net.Rewarded.RewardReceived += (id, r, _) => seen.Add($"reward {r.Label} {r.Amount}");
        net.Rewarded.Hidden += (id, _) => seen.Add("hidden");
        w.Run(0.6f);
        Assert.Equal(new[] { "loaded" }, seen);

        Time.timeScale = 0;
        AdsManager.ins!.ShowRewardedAd(RewardType.addCoins);
        // The show call has returned but nothing new has been heard: its events wait for the next
        // Step.
        Assert.Equal(new[] { "loaded" }, seen);
        w.Step();
        Assert.Equal(new[] { "loaded", "displayed", "revenue" }, seen);
        // Game time stands still here, so the two-second countdown can only end if it runs on
        // unscaled time.
        w.Run(2.1f);
        Assert.Equal("reward coins 1", seen[^1]);
        net.CloseFullscreen();
        Assert.Equal("reward coins 1", seen[^1]);
        w.Step();
        Assert.Equal("hidden", seen[^1]);
        // The time scale is static, so it goes back to normal speed for whatever runs next.
        Time.timeScale = 1;
    }

    [Fact]
    public void No_fill_and_errors_fail_the_loads_and_the_retries_follow_the_back_off()
    {
        // Each case disposes its world before the next one launches, because the ad service and
        // manager are shared statics.
        using (var w = Kitchen("fill=0,delay=0"))
        {
            w.Step(2);
            Assert.Contains("Load failed: NoFill\nRetrying in 2s...", w.Log.Lines(LogLevel.Information));
            Assert.Contains("Interstitial failed to load with error code: NoFill", w.Log.Lines(LogLevel.Information));
            Assert.Contains("Banner ad failed to load with error code: NoFill", w.Log.Lines(LogLevel.Information));
            Assert.Equal(1, w.Log.Count("Inter.Loading..."));
            // Just over the announced wait of 2 s: the second attempt has gone out and failed too,
            // and the next wait is 4 s.
            w.Run(2.05f);
            Assert.Equal(2, w.Log.Count("Inter.Loading..."));
            Assert.Contains("Load failed: NoFill\nRetrying in 4s...", w.Log.Lines(LogLevel.Information));
            Assert.False(Shown("AdBanner"));
        }
        // Here the code comes from the error setting, whereas an unfilled request above reports
        // NoFill.
        using (var w = Kitchen("fail=1,error=NetworkTimeout,delay=0"))
        {
            w.Step(2);
            Assert.Contains("Rewarded ad failed to load with error code: NetworkTimeout", w.Log.Lines(LogLevel.Information));
        }
        using (var w = Kitchen("showfail=1,delay=0"))
        {
            w.Step(2);
            AdsManager.ins!.ShowRewardedAd(RewardType.TripleCashValue);
            w.Step();
            Assert.False(Shown("AdFullscreenCanvas"));
            Assert.Contains("Rewarded ad failed to display with error code: AdDisplayFailed", w.Log.Lines(LogLevel.Information));
            // The ad loads normally and fails only when shown. The second load shows that a failed
            // display fetches a new ad.
            Assert.Equal(2, w.Log.Count("rewarded Loading..."));
        }
    }

    [Fact]
    public void A_second_full_screen_ad_while_one_is_on_screen_fails_to_display_and_the_first_stays()
    {
        using var w = Kitchen("delay=0");
        w.Step(2);
        var ads = AdsManager.ins!;
        // Both ads are asked for within one frame, so the order of the calls decides which one
        // keeps the screen.
        ads.ShowInterstitial();
        ads.ShowRewardedAd(RewardType.TripleCashValue);
        w.Step();
        Assert.Contains("Rewarded ad failed to display with error code: FullscreenAdAlreadyShowing", w.Log.Lines(LogLevel.Information));
        Assert.Equal(LocalAdFormat.Interstitial, Network.Showing!.Format);
        Assert.Equal("Interstitial", w.Find<Text>("AdFormat").text);
    }

    [Fact]
    public void The_debugger_lists_the_ad_units_and_tells_only_whether_a_key_is_set()
    {
        const string key = "secret-key-0f3c";
        using var w = new GameWorld();
        w.Engine.LoadSceneNow(VerdantoGame.GameSceneIndex);
        // The settings go in after the scene has loaded and before the first frame, so the loads
        // that follow use this key and unit.
        AdsManager.ins!.UseSettings(AdUnitSettings.Current() with { SdkKey = key, AndroidInter = "inter-unit" });
        w.Step();
        // Longer than the default load delay of 1 s, so the unit can be listed as ready.
        w.Run(1.2f);
        w.Tap("MediationDebuggerButton");
        Assert.True(Shown("AdDebuggerCanvas"));
        var text = w.Find<Text>("AdDebuggerText").text;
        Assert.Contains("SDK key: set", text);
        Assert.Contains("Initialized: yes", text);
        Assert.Contains("INTER  inter-unit: ready", text);
        Assert.Contains("BANNER", text);
        Assert.DoesNotContain(key, text);
        Assert.DoesNotContain(w.Log.Entries, e => e.Text.Contains(key));
        // A record's generated ToString prints its public properties, so the settings type has to
        // keep the key out itself.
        Assert.DoesNotContain(key, (AdUnitSettings.Current() with { SdkKey = key }).ToString());
        w.Tap("AdDebuggerCloseButton");
        Assert.False(Shown("AdDebuggerCanvas"));
    }

    [Fact]
    public void The_bot_watches_a_triple_cash_ad_on_its_third_day_and_sits_out_the_interstitial_on_its_fourth()
    {
        using var w = new GameWorld();
        VerdantoGame.Configure(new GameOptions { Seed = 3, Autoplay = true, Days = 4 }, w.Services);
        VerdantoGame.Start(w.Engine);
        var paidPerDay = new List<int>();
        int frames = 0, days = 0, lastTotal = 0;
        // The cap of 24,000 frames turns a stuck bot into a failed test instead of an endless
        // loop.
        while (!w.QuitAsked && frames < 60 * 400)
        {
            w.Step();
            frames++;
            if (w.Log.Count("Autoplay: donation") > days)
            {
                days++;
                // Cash and jar both take the day's pay; the jar empties only when it reaches 500.
                var saved = SaveManager.FromJson(File.ReadAllText(w.SaveFile));
                // The day's pay is the growth of the jar. From 300 to 420 it is 120; after a day
                // that ended at 520 the jar starts from 0, so a saved 90 means a pay of 90.
                int jarAtStart = lastTotal >= 500 ? 0 : lastTotal;
                paidPerDay.Add(saved.CollectedDonationValue - jarAtStart);
                lastTotal = saved.CollectedDonationValue;
            }
        }
        Assert.True(w.QuitAsked, "the bot never finished its days");
        Assert.Empty(w.Log.Lines(LogLevel.Error));
        Assert.Empty(w.Log.Lines(LogLevel.Warning));
        Assert.Equal(1, w.Log.Count("rewarded Showing..."));
        Assert.Equal(1, w.Log.Count("Rewarded ad received reward"));
        Assert.Equal(1, w.Log.Count("Inter.Showing..."));
        Assert.Equal(1, w.Log.Count("Interstitial dismissed"));
        Assert.False(Shown("AdFullscreenCanvas"));
        // The verdicts of the bot's days are all good: base, base, triple, and base after the interstitial.
        Assert.Equal(new[] { BaseAmount(3), BaseAmount(3), TripleAmount(3), BaseAmount(3) }, paidPerDay);
    }

    /// <summary>
    /// The midpoint of two opposite corners, in screen pixels as the raycast takes them. The object
    /// must have a rect transform.
    /// </summary>
    static Vector2 Centre(GameObject go)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        go.rectTransform!.GetScreenCorners(c);
        return (c[0] + c[2]) / 2;
    }
}
