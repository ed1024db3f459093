/*
 * Runs the ad manager against a scripted service: Kitchen installs the service and loads the game
 * scene, then the tests raise ad events by hand and check the recorded calls, the retry counters
 * and the log. Format turns a format name into its events, unit id, counter and failure text, so
 * one test body serves the three full-screen formats. Situation brings the game to a point where a
 * reward matters and returns a probe that tells whether it has arrived. Many expectations are
 * exact, ordered lists, so one extra log line or service call fails them.
 */
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Tests;

/// <summary>The ad manager over a scripted ad service: start-up, back-off retries, reloads after a show, rewards.</summary>
public class AdsManagerTests
{
    /// <summary>
    /// Distinctive enough that finding it in a log entry means the key itself was written there.
    /// </summary>
    const string Key = "sdk-key-never-printed-42";
    /// <summary>
    /// The ids differ by format, so a recorded call such as "load inter I" shows both which format
    /// was asked for and which unit it used.
    /// </summary>
    static readonly AdUnitSettings Units = new()
    {
        SdkKey = Key, AndroidBanner = "B", AndroidInter = "I", AndroidRewarded = "R", AndroidRewardedInter = "RI", AndroidMRec = "M",
    };

    /// <summary>The kitchen with its ad manager over a scripted service whose events the test raises.</summary>
    sealed class Kitchen : IDisposable
    {
        public readonly GameWorld W = new();
        /// <summary>
        /// Initialization stays pending until FinishInitializing is called, which lets a test look
        /// at what the manager did before the service was ready.
        /// </summary>
        public readonly ScriptedAdService Service = new() { AnswerAtOnce = false };
        public readonly AdsManager Ads;

        /// <summary>
        /// The order matters: the service is in place before the scene loads, the manager is picked
        /// up only after that, and the units are set before the first frame. With initialized false
        /// the kitchen stops after the "sdk key" and "initialize" calls.
        /// </summary>
        public Kitchen(bool initialized = true)
        {
            AdMediation.Service = Service;
            W.Engine.LoadSceneNow(VerdantoGame.GameSceneIndex);
            Ads = AdsManager.ins!;
            Ads.UseSettings(Units);
            W.Step();
            if (initialized) Service.FinishInitializing();
        }

        /// <summary>Steps game time in coarse frames (the retries wait up to a minute).</summary>
        public void Wait(double seconds)
        {
            // The small margin keeps rounding in the summed 0.05 steps from adding a frame: 0.3
            // seconds is meant to be six steps, and a sum a hair under 0.3 would otherwise take a
            // seventh.
            for (double t = 0; t < seconds - 1e-9; t += 0.05) W.Engine.Step(0.05f);
        }

        public void Dispose() => W.Dispose();
    }

    static AdInfo Info(string id) => new(id, "TEST", "Scripted", 0);
    static AdErrorInfo Error(AdErrorCode code) => new(code, "");

    [Fact]
    public void Start_up_sets_the_key_then_loads_the_interstitial_and_the_rewarded_ad_and_shows_the_banner()
    {
        using var k = new Kitchen(initialized: false);
        // The key must reach the service before initialization starts, and no load or banner call
        // may come until the service has answered.
        Assert.Equal(new[] { "sdk key", "initialize" }, k.Service.Calls);
        Assert.Equal(Key, k.Service.SdkKey);
        Assert.False(k.Ads.IsBannerShowing);

        k.Service.FinishInitializing();
        Assert.Equal(new[]
        {
            "sdk key", "initialize", "load inter I", "load rewarded R",
            "banner create B BottomCenter", $"banner colour B {Color.white}", "banner show B",
        }, k.Service.Calls);
        var info = k.W.Log.Lines(LogLevel.Information).ToList();
        // The banner lines name what the next toggle would do, so "Hide Banner" goes with a banner
        // that is showing. "Show Banner" is let through the filter although it is not expected, so
        // that a stray one fails the comparison.
        Assert.Equal(new[] { "Ad service initialized", "Inter.Loading...", "rewarded Loading...", "Hide Banner" },
            info.SkipWhile(l => l != "Ad service initialized").Where(l => l is "Ad service initialized" or "Inter.Loading..." or "rewarded Loading..." or "Hide Banner" or "Show Banner"));
        Assert.True(k.Ads.IsBannerShowing);

        k.Ads.ToggleBannerVisibility();
        Assert.Equal("banner hide B", k.Service.Calls[^1]);
        Assert.Equal("Show Banner", k.W.Log.Lines(LogLevel.Information).Last());
        Assert.False(k.Ads.IsBannerShowing);

        // The debugger button opens the service's debugger; the key shows up in no log line.
        k.W.Tap("MediationDebuggerButton");
        Assert.Equal("debugger", k.Service.Calls[^1]);
        Assert.DoesNotContain(k.W.Log.Entries, e => e.Text.Contains(Key));
    }

    /// <summary>
    /// These words also appear in the service's recorded calls, where the tests look for "load
    /// {format} {id}"; they have to match that spelling.
    /// </summary>
    public static TheoryData<string> FullScreenFormats => new() { "inter", "rewarded", "rewardedInter" };

    /// <summary>
    /// The counter comes back as a function because the tests read it again after each event. The
    /// last format has a side effect: its set-up on the manager runs here, so call this before
    /// raising its events or counting its loads.
    /// </summary>
    static (AdEvents events, string id, Func<AdsManager, int> counter, string failText) Format(Kitchen k, string format)
    {
        switch (format)
        {
            case "inter": return (k.Service.Interstitial, "I", a => a.InterstitialRetryAttempt, "Interstitial failed to load with error code: ");
            case "rewarded": return (k.Service.Rewarded, "R", a => a.RewardedRetryAttempt, "Rewarded ad failed to load with error code: ");
            default:
                k.Ads.SetUpRewardedInterstitialForTests();
                return (k.Service.RewardedInterstitial, "RI", a => a.RewardedInterstitialRetryAttempt, "Rewarded interstitial ad failed to load with error code: ");
        }
    }

    [Theory]
    [MemberData(nameof(FullScreenFormats))]
    public void Failed_loads_wait_two_four_eight_up_to_sixty_four_seconds_and_a_success_starts_again_at_two(string format)
    {
        using var k = new Kitchen();
        var (events, id, counter, failText) = Format(k, format);
        string load = $"load {format} {id}";
        int Loads() => k.Service.Calls.Count(c => c == load);

        // The wait doubles with each failure in a row and stops growing at the sixth: attempt 1
        // gives 2, attempt 5 gives 32, attempt 6 gives 64 and attempt 7 stays at 64.
        var delays = new[] { 2, 4, 8, 16, 32, 64, 64 };
        for (int i = 0; i < delays.Length; i++)
        {
            k.W.Log.Clear();
            int before = Loads();
            events.RaiseLoadFailed(id, Error(AdErrorCode.NoFill));
            Assert.Equal(i + 1, counter(k.Ads));
            // The first entry is a single log line with a line break inside it, and it comes
            // before the format's own failure text.
            Assert.Equal(new[] { $"Load failed: NoFill\nRetrying in {delays[i]}s...", failText + "NoFill" }, k.W.Log.Lines(LogLevel.Information));
            // Brackets the retry from both sides. For a delay of 2 there must be no load after 1.8
            // seconds and exactly one after 2.1.
            k.Wait(delays[i] - 0.2);
            Assert.Equal(before, Loads());
            k.Wait(0.3);
            Assert.Equal(before + 1, Loads());
        }

        events.RaiseLoaded(id, Info(id));
        Assert.Equal(0, counter(k.Ads));
        k.W.Log.Clear();
        // The success put the counter back to 0, so this failure makes it 1 and the wait is 2
        // seconds again, not another 64.
        events.RaiseLoadFailed(id, Error(AdErrorCode.NetworkTimeout));
        Assert.Equal("Load failed: NetworkTimeout\nRetrying in 2s...", k.W.Log.Lines(LogLevel.Information).First());
        Assert.Equal(2.0, AdsManager.RetryDelay(counter(k.Ads)));
    }

    [Theory]
    // format, what a display failure logs, what a dismissal logs, the loading text
    [InlineData("inter", "Interstitial failed to display with error code: AdDisplayFailed", "Interstitial dismissed", "Inter.Loading...")]
    [InlineData("rewarded", "Rewarded ad failed to display with error code: AdDisplayFailed", "Rewarded ad dismissed", "rewarded Loading...")]
    [InlineData("rewardedInter", "Rewarded interstitial ad failed to display with error code: AdDisplayFailed", "Rewarded interstitial ad dismissed", "rewardedInter Loading...")]
    public void A_display_failure_or_a_closed_ad_loads_the_next_one_at_once(string format, string displayFailed, string dismissed, string loading)
    {
        using var k = new Kitchen();
        var (events, id, _, _) = Format(k, format);
        string load = $"load {format} {id}";
        int before = k.Service.Calls.Count(c => c == load);

        k.W.Log.Clear();
        // No frame is stepped between the events and the checks, so the reload has to happen
        // inside the event handler itself, without the back-off delay of a failed load.
        events.RaiseDisplayFailed(id, Error(AdErrorCode.AdDisplayFailed), Info(id));
        Assert.Equal(new[] { displayFailed, loading }, k.W.Log.Lines(LogLevel.Information));
        events.RaiseHidden(id, Info(id));
        // The log is not cleared between the two events, so the list holds both pairs in order:
        // each event logs its own line and then starts one load.
        Assert.Equal(new[] { displayFailed, loading, dismissed, loading }, k.W.Log.Lines(LogLevel.Information));
        Assert.Equal(before + 2, k.Service.Calls.Count(c => c == load));
    }

    [Fact]
    public void A_show_with_no_ad_ready_logs_and_keeps_the_last_reward()
    {
        using var k = new Kitchen();
        // Readiness lasts for one show: after the show below, the unit counts as not ready until
        // it is marked again.
        k.Service.MarkLoaded("rewarded", "R");
        k.Ads.ShowRewardedAd(RewardType.TripleCashValue);
        Assert.Equal(RewardType.TripleCashValue, k.Ads.CurrentRewardType);
        Assert.Equal("show rewarded R", k.Service.Calls[^1]);

        k.W.Log.Clear();
        // Asks for a different reward on purpose; had the refused request been stored, the check
        // below would see RetryChoppingLevel.
        k.Ads.ShowRewardedAd(RewardType.RetryChoppingLevel);
        k.Ads.ShowInterstitial();
        Assert.Equal(RewardType.TripleCashValue, k.Ads.CurrentRewardType);
        Assert.Equal(new[] { "rewarded Ad not ready...", "Inter.not ready..." }, k.W.Log.Lines(LogLevel.Information));
        // The start-up call "banner show B" is not counted here, so the 1 is the first rewarded
        // show.
        Assert.Equal(1, k.Service.Count("show"));
    }

    [Theory]
    [InlineData(RewardType.TripleCashValue, "TripleCashButton")]
    [InlineData(RewardType.MoreTime, "MoreTimeButton")]
    [InlineData(RewardType.RetryChoppingLevel, "RetryButton")]
    public void A_reward_control_with_no_ad_ready_says_so_on_screen_and_grants_nothing(RewardType reward, string control)
    {
        using var k = new Kitchen();
        var granted = Situation(k.W, reward);
        // Gives a notice left from the set-up time to go, so that the line checked after the tap
        // can only come from the tap.
        k.W.Run(9);
        Assert.Null(ScreenNotice.Instance!.Showing);
        k.W.Log.Clear();

        k.W.Tap(control);
        Assert.Equal(AdsManager.NoAdLine, ScreenNotice.Instance.Showing);
        // Pins the wording the player reads; the check above compares the constant with itself and
        // would not notice a changed text.
        Assert.Equal("No ad right now — try again in a moment", AdsManager.NoAdLine);
        Assert.Contains("rewarded Ad not ready...", k.W.Log.Lines(LogLevel.Information));
        Assert.Equal(0, k.Service.Count("show"));
        Assert.False(granted());
        Assert.True(k.W.Find<Button>(control).gameObject.activeInHierarchy, "the control stays for another try");

        // Once an ad has come in the same control plays it, and the notice says nothing new.
        ScreenNotice.Instance.Hide();
        k.Service.MarkLoaded("rewarded", "R");
        k.W.Tap(control);
        Assert.Equal(1, k.Service.Count("show"));
        Assert.Null(ScreenNotice.Instance.Showing);
    }

    [Fact]
    public void An_ad_that_fails_to_show_says_so_on_screen()
    {
        using var k = new Kitchen();
        k.Service.MarkLoaded("rewarded", "R");
        k.Ads.ShowRewardedAd(RewardType.TripleCashValue);
        k.Service.Rewarded.RaiseDisplayFailed("R", Error(AdErrorCode.AdDisplayFailed), Info("R"));
        Assert.Equal(AdsManager.NoAdLine, ScreenNotice.Instance!.Showing);
    }

    /// <summary>Puts the kitchen where a reward matters and tells whether that reward has arrived.</summary>
    static Func<bool> Situation(GameWorld w, RewardType reward)
    {
        // The states are started in the order the game plays them. The returned probe reads live
        // state on each call, so a test can ask it both before and after the reward event.
        var gm = w.GM;
        switch (reward)
        {
            case RewardType.TripleCashValue:
                w.Flow.StartPickupState();
                w.Flow.StartCuttingState();
                w.Flow.StartLemonState();
                w.Flow.StartDressingState();
                w.Flow.StartEvaluationState();
                // Read after the evaluation state has started, so money saved up to then is part
                // of the baseline. Going through the file means the probe also proves that the
                // reward was saved.
                int cash = SaveManager.FromJson(File.ReadAllText(w.SaveFile)).PlayerCurrency;
                return () => SaveManager.FromJson(File.ReadAllText(w.SaveFile)).PlayerCurrency == cash + TripleAmount(gm.GetNumberOfRightEvaluations())
                    && w.UI.DonationCanvas.activeSelf;
            case RewardType.RetryChoppingLevel:
                w.Flow.StartPickupState();
                w.Flow.StartCuttingState();
                // Filled bars and an open failure canvas give the retry something to undo; the
                // probe wants both cleared and the veggies spawning again.
                gm.NumberOfFilledBars = 2;
                w.UI.FailedCanvas.SetActive(true);
                return () => !w.UI.FailedCanvas.activeSelf && gm.NumberOfFilledBars == 0 && gm.SpawnVeggies;
            case RewardType.MoreTime:
                w.Flow.StartPickupState();
                var timer = CollectIngridentsManager.Instance!.Timer!;
                // Imitates a time-out by hand, with the game frozen and its canvas up. The probe
                // allows one tick below the full timer value, in case the clock has already
                // counted once.
                Time.timeScale = 0;
                timer.EnableTimeoutCanvas(true);
                return () => Time.timeScale == 1 && timer.TicksLeft >= timer.TimerValue - 1 && !timer.TimeOutCanvas!.activeSelf;
            default:
                // The coin rewards have no situation of their own, so this probe stays false and
                // the reward test checks them by log and save file instead.
                return () => false;
        }
    }

    [Theory]
    [InlineData(RewardType.TripleCashValue)]
    [InlineData(RewardType.RetryChoppingLevel)]
    [InlineData(RewardType.MoreTime)]
    [InlineData(RewardType.addCoins)]
    [InlineData(RewardType.doubleCoins)]
    public void Only_the_reward_event_grants_and_it_calls_the_operation_the_request_named(RewardType reward)
    {
        using var k = new Kitchen();
        var granted = Situation(k.W, reward);
        // The whole text is kept, so a change to any saved field counts as a grant, not just a
        // change in money.
        string save = File.ReadAllText(k.W.SaveFile);

        // Shown, then closed before its end: nothing is granted.
        k.Service.MarkLoaded("rewarded", "R");
        k.Ads.ShowRewardedAd(reward);
        k.Service.Rewarded.RaiseDisplayed("R", Info("R"));
        k.Service.Rewarded.RaiseHidden("R", Info("R"));
        Assert.False(granted());
        Assert.Equal(save, File.ReadAllText(k.W.SaveFile));

        // Shown and watched: the reward event grants it.
        k.Service.MarkLoaded("rewarded", "R");
        // The first show used up the ready ad, so the unit was marked again, and the request names
        // its reward anew.
        k.Ads.ShowRewardedAd(reward);
        k.W.Log.Clear();
        k.Service.Rewarded.RaiseRewardReceived("R", new AdReward("coins", 1), Info("R"));
        Assert.Equal("Rewarded ad received reward", k.W.Log.Lines(LogLevel.Information).First());
        if (reward is RewardType.addCoins or RewardType.doubleCoins)
        {
            // For the coin rewards the event is acknowledged by one log entry and nothing else: no
            // second entry at any level, and the save file stays the same.
            Assert.Single(k.W.Log.Entries);
            Assert.Equal(save, File.ReadAllText(k.W.SaveFile));
        }
        else Assert.True(granted(), $"{reward} was not granted");
    }

    [Fact]
    public void The_rewarded_interstitial_reward_grants_nothing()
    {
        using var k = new Kitchen();
        var granted = Situation(k.W, RewardType.TripleCashValue);
        k.Service.MarkLoaded("rewarded", "R");
        // Leaves TripleCashValue as the manager's current reward, so a rewarded interstitial that
        // paid out the pending reward would be caught by the probe.
        k.Ads.ShowRewardedAd(RewardType.TripleCashValue);
        k.Ads.SetUpRewardedInterstitialForTests();
        k.Service.MarkLoaded("rewardedInter", "RI");
        k.Ads.ShowRewardedInterstitialAd();
        k.Service.RewardedInterstitial.RaiseRewardReceived("RI", new AdReward("coins", 1), Info("RI"));
        Assert.Contains("Rewarded interstitial ad received reward", k.W.Log.Lines(LogLevel.Information));
        Assert.False(granted());
    }

    [Fact]
    public void The_medium_rectangle_is_placed_toggled_and_only_logs_its_events()
    {
        using var k = new Kitchen();
        k.Ads.SetUpMRecForTests();
        // The set-up only creates the rectangle; it is the first toggle below that makes it show.
        Assert.Equal("mrec create M BottomCenter", k.Service.Calls[^1]);
        k.W.Log.Clear();
        k.Ads.ToggleMRecForTests();
        k.Service.MRec.RaiseLoadFailed("M", Error(AdErrorCode.NoFill));
        k.Service.MRec.RaiseLoaded("M", Info("M"));
        k.Service.MRec.RaiseClicked("M", Info("M"));
        k.Service.MRec.RaiseRevenuePaid("M", Info("M"));
        k.Ads.ToggleMRecForTests();
        Assert.Equal(new[] { "Hide MREC", "MRec ad failed to load with error code: NoFill", "MRec ad loaded", "MRec ad clicked", "MRec ad revenue paid", "Show MREC" },
            k.W.Log.Lines(LogLevel.Information));
        Assert.Equal(new[] { "mrec show M", "mrec hide M" }, k.Service.Calls.TakeLast(2));
        // Three seconds is longer than the 2-second first retry of the full-screen formats, so a
        // retry after the failed load would show up as a load or a second create.
        k.Wait(3);
        Assert.Equal(1, k.Service.Count("mrec create"));
        Assert.DoesNotContain(k.Service.Calls, c => c.StartsWith("load mrec"));
    }

    [Fact]
    public void The_first_manager_lives_through_the_daily_reloads_and_later_copies_remove_themselves()
    {
        using var k = new Kitchen();
        var first = k.Ads;
        // Three rounds show that the manager survives one reload after another, not just the
        // first.
        for (int day = 1; day <= 3; day++)
        {
            k.W.Flow.StartPickupState();
            k.W.Flow.StartCuttingState();
            k.W.Step();
            k.W.GM.DaysManager!.UpdateDayNumber();
            k.W.Flow.ReloadScene();
            // The frames give the reloaded scene's own copy of the manager time to remove itself
            // before the live roots are counted.
            k.W.Step(3);
            Assert.Same(first, AdsManager.ins);
            Assert.False(first.IsDestroyed);
            var live = new List<GameObject>();
            k.W.Engine.View.CollectLiveRoots(live);
            Assert.Single(live, r => r.GetComponent<AdsManager>() is not null);
        }
        // One start-up for the whole run, and the banner stayed up.
        Assert.Equal(1, k.Service.Count("initialize"));
        // Still the one load from start-up: a reload of the scene must not ask for another
        // interstitial.
        Assert.Equal(1, k.Service.Count("load inter"));
        Assert.True(first.IsBannerShowing);
        // The debugger button came along with its manager.
        k.W.Tap("MediationDebuggerButton");
        Assert.Equal("debugger", k.Service.Calls[^1]);

        // The shop and back: still the same manager.
        k.W.UI.OnClickStoreIcon();
        // Leaving for the shop and returning takes the manager through scene changes other than
        // the daily reload; neither may replace it or initialize the service again.
        k.W.Step(2);
        Assert.Same(first, AdsManager.ins);
        k.W.Engine.LoadSceneNow(VerdantoGame.GameSceneIndex);
        k.W.Step(2);
        Assert.Same(first, AdsManager.ins);
        Assert.Equal(1, k.Service.Count("initialize"));
    }
}
