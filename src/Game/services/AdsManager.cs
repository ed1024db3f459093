/*
 * Runs the game's ads through one long-lived component. UseSettings supplies the key and ids,
 * Start subscribes to the service and starts it, and the Initialized event sets up interstitial,
 * rewarded and banner ads. From then on the service's events drive it: a load resets that format's
 * failure count, a failed load schedules another, and a closed or undisplayable ad asks for the
 * next. ShowRewardedAd keeps the requested reward in a field, which the reward event reads to pick
 * the game call. The three full-screen formats share Loaded and LoadFailed through their AdTexts.
 * OnDestroy detaches from the service.
 */
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>The reward a rewarded ad is asked for.</summary>
public enum RewardType
{
    addCoins = 0,
    doubleCoins = 1,
    /// <summary>
    /// GrantReward has a case for this value and the two after it; a reward added here needs a case
    /// there as well.
    /// </summary>
    MoreTime = 2,
    RetryChoppingLevel = 3,
    TripleCashValue = 4,
}

/// <summary>
/// The one component that talks to the ad service. It starts the service, keeps an interstitial
/// and a rewarded ad loaded (retrying failed loads with a growing delay), shows the banner from
/// start-up on, and when a rewarded ad's reward arrives calls the game operation that the
/// request named. The first manager lives for the whole run; later copies remove themselves.
/// </summary>
public class AdsManager : Component
{
    /// <summary>
    /// The key and ids stay empty until UseSettings runs, which has to happen before Start because
    /// Start hands the key to the service.
    /// </summary>
    string MediationSdkKey = "";
    string Android_banner = "", Android_Inter = "", Android_rewarded = "", Android_rewardedInter = "", Android_MRec = "";
    string IOS_banner = "", IOS_Inter = "", IOS_rewarded = "", IOS_rewardedInter = "", IOS_MRec = "";
    public Button? mediationDebuggerButton;
    /// <summary>
    /// Starts false, so the first toggle after the banner is created shows it. It records what this
    /// class last asked for, not what the service reports.
    /// </summary>
    bool isBannerShowing;
    bool isMRecShowing;
    /// <summary>
    /// Failures in a row, counted apart for each format so that trouble with one does not lengthen
    /// the wait of another. A successful load sets its counter back to 0.
    /// </summary>
    int interstitialRetryAttempt;
    int rewardedRetryAttempt;
    int rewardedInterstitialRetryAttempt;
    static readonly EngineSlot<AdsManager?> only = new();
    /// <summary>The one live in the current engine (a new engine starts with none).</summary>
    public static AdsManager? ins { get => only.Value; set => only.Value = value; }
    /// <summary>
    /// The reward of the last rewarded ad that was actually put up; a request that finds no ad
    /// ready leaves it as it was.
    /// </summary>
    RewardType rewardType = RewardType.addCoins;

    /// <summary>
    /// Null until Start has run, and for good in a copy that removes itself, hence the null checks
    /// in the public show and toggle methods.
    /// </summary>
    IAdMediation service = null!;
    /// <summary>
    /// Set only once this manager has subscribed. OnDestroy uses it to detach from that very
    /// service object, and a copy that never listened has null here and nothing to undo.
    /// </summary>
    IAdMediation? listeningTo;

    /// <summary>The scene's settings: the SDK key and the ad-unit ids from the build's configuration.</summary>
    public void UseSettings(AdUnitSettings s)
    {
        // Only copies the values: changing settings after Start does not send a new key to the
        // service, though later load and show calls would pass the new ids.
        MediationSdkKey = s.SdkKey;
        Android_banner = s.AndroidBanner;
        Android_Inter = s.AndroidInter;
        Android_rewarded = s.AndroidRewarded;
        Android_rewardedInter = s.AndroidRewardedInter;
        Android_MRec = s.AndroidMRec;
        IOS_banner = s.IOSBanner;
        IOS_Inter = s.IOSInter;
        IOS_rewarded = s.IOSRewarded;
        IOS_rewardedInter = s.IOSRewardedInter;
        IOS_MRec = s.IOSMRec;
    }

    protected override void Awake()
    {
        // The first manager to wake takes the slot; a later one leaves it alone and gives up its
        // whole game object, with everything else attached to it.
        if (ins == null) ins = this;
        else Destroy(gameObject);
        // Surviving scene changes keeps the subscriptions, the retry counters and the banner state
        // together for the whole run.
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        // A copy that came with a later scene is on its way out: it must not start the service again.
        if (!ReferenceEquals(ins, this)) return;
        service = AdMediation.Service;
        // The delegate is bound to this service object, so Unlisten has to name the same object to
        // take it off the button again.
        mediationDebuggerButton?.onClick.AddListener(service.ShowMediationDebugger);
        listeningTo = service;
        // The order matters: the handler and the key are in place before InitializeSdk, so even a
        // service that reports back during that call is heard and already has its key.
        service.Initialized += OnSdkInitialized;
        service.SetSdkKey(MediationSdkKey);
        service.InitializeSdk();
    }

    protected override void OnDestroy()
    {
        // Handlers left on the service would keep this destroyed component reachable and go on
        // calling it.
        if (listeningTo is not { } s) return;
        s.Initialized -= OnSdkInitialized;
        Unlisten(s);
        listeningTo = null;
    }

    /// <summary>
    /// Expects to be called once per manager. A second call would add each handler again, doubling
    /// loads and rewards, and its toggle would hide the banner.
    /// </summary>
    void OnSdkInitialized()
    {
        Log.Info("Ad service initialized");
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
        // Comes after InitializeBannerAds because the banner must exist before it is shown. The
        // flag is still false on the first run, so this toggle means show.
        ToggleBannerVisibility();
    }

    // ---- interstitial ----------------------------------------------------------------------

    void InitializeInterstitialAds()
    {
        // Handlers go on before the first load is requested, so an answer that comes at once,
        // success or failure, is not lost.
        var e = service.Interstitial;
        e.Loaded += OnInterstitialLoadedEvent;
        e.LoadFailed += OnInterstitialLoadFailedEvent;
        e.DisplayFailed += OnInterstitialFailedToDisplayEvent;
        e.Hidden += OnInterstitialDismissedEvent;
        e.RevenuePaid += OnInterstitialRevenuePaidEvent;
        LoadInterstitial();
    }

    /// <summary>
    /// Also called by name through InvokeRealtime after a failed load, so it has to keep working
    /// without arguments.
    /// </summary>
    void LoadInterstitial()
    {
        Log.Info(AdTexts.Interstitial.Loading);
        service.LoadInterstitial(Android_Inter);
    }

    /// <summary>
    /// Does nothing but log when no ad is ready or Start has not run. The player sees no notice,
    /// unlike with a rewarded ad, since nothing was promised.
    /// </summary>
    public virtual void ShowInterstitial()
    {
        if (service is not null && service.IsInterstitialReady(Android_Inter))
        {
            Log.Info(AdTexts.Interstitial.Showing);
            service.ShowInterstitial(Android_Inter);
        }
        else Log.Info(AdTexts.Interstitial.NotReady);
    }

    void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo) => Loaded(AdTexts.Interstitial, ref interstitialRetryAttempt);
    /// <summary>
    /// The method name travels as a string for the delayed call; nameof makes the compiler catch a
    /// rename that would otherwise break the retry.
    /// </summary>
    void OnInterstitialLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo) => LoadFailed(AdTexts.Interstitial, ref interstitialRetryAttempt, errorInfo, nameof(LoadInterstitial));
    /// <summary>
    /// Asks for another ad straight away, without the growing delay and without touching the retry
    /// counter, which counts failed loads only.
    /// </summary>
    void OnInterstitialFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        Log.Info(AdTexts.Interstitial.FailedToDisplay + errorInfo.Code);
        LoadInterstitial();
    }
    /// <summary>
    /// A shown ad is used up, so the next one is requested as soon as this one closes, to be ready
    /// by the next request.
    /// </summary>
    void OnInterstitialDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info(AdTexts.Interstitial.Dismissed);
        LoadInterstitial();
    }
    void OnInterstitialRevenuePaidEvent(string adUnitId, AdInfo adInfo) => Log.Info(AdTexts.Interstitial.Revenue);

    // ---- rewarded ------------------------------------------------------------------------

    void InitializeRewardedAds()
    {
        // The rewarded format also listens for Displayed, Clicked and RewardReceived; the last is
        // the one that leads into the game.
        var e = service.Rewarded;
        e.Loaded += OnRewardedAdLoadedEvent;
        e.LoadFailed += OnRewardedAdLoadFailedEvent;
        e.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        e.Displayed += OnRewardedAdDisplayedEvent;
        e.Clicked += OnRewardedAdClickedEvent;
        e.Hidden += OnRewardedAdDismissedEvent;
        e.RewardReceived += OnRewardedAdReceivedRewardEvent;
        e.RevenuePaid += OnRewardedAdRevenuePaidEvent;
        LoadRewardedAd();
    }

    void LoadRewardedAd()
    {
        Log.Info(AdTexts.Rewarded.Loading);
        service.LoadRewardedAd(Android_rewarded);
    }

    /// <summary>
    /// Shows the ad if one is loaded, otherwise tells the player. The reward is not given here but
    /// later, when the service raises RewardReceived.
    /// </summary>
    public virtual void ShowRewardedAd(RewardType reward)
    {
        if (service is not null && service.IsRewardedAdReady(Android_rewarded))
        {
            Log.Info(AdTexts.Rewarded.Showing);
            // Stored before the ad is shown, so that the reward event finds the right value even
            // if the service raises it during the call.
            rewardType = reward;
            service.ShowRewardedAd(Android_rewarded);
        }
        else
        {
            Log.Info(AdTexts.Rewarded.NotReady);
            ScreenNotice.Post(NoAdLine);
        }
    }

    /// <summary>What the player is told when a control that needs a rewarded ad finds none to show.</summary>
    public const string NoAdLine = "No ad right now — try again in a moment";

    /// <summary>For the controls that earn a reward: asks for the ad, or says there is none.</summary>
    public static void ShowRewardedAdFor(RewardType reward)
    {
        // With no manager registered, the player gets the same notice as when no ad is loaded, so
        // a control can call this without checking first.
        if (ins != null) ins.ShowRewardedAd(reward);
        else ScreenNotice.Post(NoAdLine);
    }

    void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) => Loaded(AdTexts.Rewarded, ref rewardedRetryAttempt);
    void OnRewardedAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo) => LoadFailed(AdTexts.Rewarded, ref rewardedRetryAttempt, errorInfo, nameof(LoadRewardedAd));
    void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) => Log.Info(AdTexts.Rewarded.Displayed);
    void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) => Log.Info(AdTexts.Rewarded.Clicked);
    /// <summary>
    /// The player pressed a control and expects a reward, so here the failure is also put on
    /// screen, not just logged as it is for an interstitial.
    /// </summary>
    void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        Log.Info(AdTexts.Rewarded.FailedToDisplay + errorInfo.Code);
        ScreenNotice.Post(NoAdLine);
        LoadRewardedAd();
    }
    /// <summary>
    /// Closing the ad grants nothing by itself; the reward hangs on its own event. This only gets
    /// the next ad under way.
    /// </summary>
    void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info(AdTexts.Rewarded.Dismissed);
        LoadRewardedAd();
    }
    void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => Log.Info(AdTexts.Rewarded.Revenue);

    /// <summary>
    /// The service's own reward argument is not consulted. What the player gets is the RewardType
    /// that ShowRewardedAd stored.
    /// </summary>
    void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        Log.Info(AdTexts.Rewarded.Reward);
        GrantReward(rewardType);
    }

    /// <summary>Calls the game operation that a granted reward stands for.</summary>
    static void GrantReward(RewardType reward)
    {
        switch (reward)
        {
            case RewardType.MoreTime:
                // The scene may have changed while the ad was up. The pattern fails on both a
                // missing and a destroyed manager, and a collect manager without a timer is passed
                // over as well.
                if (CollectIngridentsManager.Instance is { IsDestroyed: false } collect) collect.Timer?.MoreTimeAdCallBack();
                break;
            case RewardType.RetryChoppingLevel:
                // The retry reward is a reset through the game manager, reached only if that
                // manager is still alive when the reward arrives.
                if (VerdantoGameManager.Instance is { IsDestroyed: false } retry) retry.Reset();
                break;
            case RewardType.TripleCashValue:
                if (VerdantoGameManager.Instance is { IsDestroyed: false } cash) cash.TripleCashRewardCallBack();
                break;
        }
    }

    // ---- rewarded interstitial (not set up at start-up) -------------------------------------

    void InitializeRewardedInterstitialAds()
    {
        // Follows the same pattern as the rewarded format, but with its own handlers and counter,
        // so the two could run side by side without mixing their states.
        var e = service.RewardedInterstitial;
        e.Loaded += OnRewardedInterstitialAdLoadedEvent;
        e.LoadFailed += OnRewardedInterstitialAdLoadFailedEvent;
        e.DisplayFailed += OnRewardedInterstitialAdFailedToDisplayEvent;
        e.Displayed += OnRewardedInterstitialAdDisplayedEvent;
        e.Clicked += OnRewardedInterstitialAdClickedEvent;
        e.Hidden += OnRewardedInterstitialAdDismissedEvent;
        e.RewardReceived += OnRewardedInterstitialAdReceivedRewardEvent;
        e.RevenuePaid += OnRewardedInterstitialAdRevenuePaidEvent;
        LoadRewardedInterstitialAd();
    }

    /// <summary>
    /// Reached by name after a failed load, just like the loaders of the other two full-screen
    /// formats.
    /// </summary>
    void LoadRewardedInterstitialAd()
    {
        Log.Info(AdTexts.RewardedInterstitial.Loading);
        service.LoadRewardedInterstitialAd(Android_rewardedInter);
    }

    /// <summary>
    /// Takes no RewardType, so the reward event of this format has no request to look up and is
    /// only logged.
    /// </summary>
    public void ShowRewardedInterstitialAd()
    {
        if (service is not null && service.IsRewardedInterstitialAdReady(Android_rewardedInter))
        {
            Log.Info(AdTexts.RewardedInterstitial.Showing);
            service.ShowRewardedInterstitialAd(Android_rewardedInter);
        }
        else Log.Info(AdTexts.RewardedInterstitial.NotReady);
    }

    void OnRewardedInterstitialAdLoadedEvent(string adUnitId, AdInfo adInfo) => Loaded(AdTexts.RewardedInterstitial, ref rewardedInterstitialRetryAttempt);
    void OnRewardedInterstitialAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo) => LoadFailed(AdTexts.RewardedInterstitial, ref rewardedInterstitialRetryAttempt, errorInfo, nameof(LoadRewardedInterstitialAd));
    void OnRewardedInterstitialAdDisplayedEvent(string adUnitId, AdInfo adInfo) => Log.Info(AdTexts.RewardedInterstitial.Displayed);
    void OnRewardedInterstitialAdClickedEvent(string adUnitId, AdInfo adInfo) => Log.Info(AdTexts.RewardedInterstitial.Clicked);
    void OnRewardedInterstitialAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        Log.Info(AdTexts.RewardedInterstitial.FailedToDisplay + errorInfo.Code);
        LoadRewardedInterstitialAd();
    }
    void OnRewardedInterstitialAdDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info(AdTexts.RewardedInterstitial.Dismissed);
        LoadRewardedInterstitialAd();
    }
    void OnRewardedInterstitialAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo) => Log.Info(AdTexts.RewardedInterstitial.Reward);
    void OnRewardedInterstitialAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => Log.Info(AdTexts.RewardedInterstitial.Revenue);

    // ---- banner ----------------------------------------------------------------------------

    void InitializeBannerAds()
    {
        // The banner has no retry here: a failed load is logged with its code and no new request
        // is made by this class.
        var e = service.Banner;
        e.Loaded += OnBannerAdLoadedEvent;
        e.LoadFailed += OnBannerAdLoadFailedEvent;
        e.Clicked += OnBannerAdClickedEvent;
        e.RevenuePaid += OnBannerAdRevenuePaidEvent;
        // Creating the banner is separate from showing it; ToggleBannerVisibility does the latter.
        // The white background set next is what AdPixelTests looks for at both ends of the strip.
        service.CreateBanner(Android_banner, AdViewPosition.BottomCenter);
        service.SetBannerBackgroundColor(Android_banner, Color.white);
    }

    public void ToggleBannerVisibility()
    {
        // A call made before Start is ignored and leaves the flag alone, so the first toggle with
        // a service still shows the banner.
        if (service is null) return;
        if (isBannerShowing)
        {
            service.HideBanner(Android_banner);
            Log.Info("Show Banner");
        }
        else
        {
            service.ShowBanner(Android_banner);
            Log.Info("Hide Banner");
        }
        isBannerShowing = !isBannerShowing;
    }

    void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo) => Log.Info("Banner ad loaded");
    void OnBannerAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo) => Log.Info("Banner ad failed to load with error code: " + errorInfo.Code);
    void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo) => Log.Info("Banner ad clicked");
    void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => Log.Info("Banner ad revenue paid");

    // ---- medium rectangle (not set up at start-up) -------------------------------------------

    void InitializeMRecAds()
    {
        // Creates the rectangle but does not show it; that takes a separate call to
        // ToggleMRecVisibility, which keeps its own flag apart from the banner's.
        var e = service.MRec;
        e.Loaded += OnMRecAdLoadedEvent;
        e.LoadFailed += OnMRecAdLoadFailedEvent;
        e.Clicked += OnMRecAdClickedEvent;
        e.RevenuePaid += OnMRecAdRevenuePaidEvent;
        service.CreateMRec(Android_MRec, AdViewPosition.BottomCenter);
    }

    void ToggleMRecVisibility()
    {
        if (service is null) return;
        if (isMRecShowing)
        {
            service.HideMRec(Android_MRec);
            Log.Info("Show MREC");
        }
        else
        {
            service.ShowMRec(Android_MRec);
            Log.Info("Hide MREC");
        }
        isMRecShowing = !isMRecShowing;
    }

    void OnMRecAdLoadedEvent(string adUnitId, AdInfo adInfo) => Log.Info("MRec ad loaded");
    void OnMRecAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo) => Log.Info("MRec ad failed to load with error code: " + errorInfo.Code);
    void OnMRecAdClickedEvent(string adUnitId, AdInfo adInfo) => Log.Info("MRec ad clicked");
    void OnMRecAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => Log.Info("MRec ad revenue paid");

    // ---- the full-screen family ---------------------------------------------------------------

    static void Loaded(AdTexts texts, ref int retryAttempt)
    {
        // Static, with the counter passed by reference, so one method serves all three formats and
        // resets only the caller's count.
        Log.Info(texts.Loaded);
        retryAttempt = 0;
    }

    /// <summary>Waits 2, 4, 8, 16, 32, then 64 seconds for every further failure, and asks again.</summary>
    void LoadFailed(AdTexts texts, ref int retryAttempt, AdErrorInfo errorInfo, string loadMethod)
    {
        // Counted before the delay is worked out, so the first failure gives 2 to the power 1, or
        // 2 seconds, rather than 1.
        retryAttempt++;
        // The exponent stops at 6: the sixth and the tenth failure both wait 64 seconds, where an
        // uncapped tenth would wait 1024.
        double retryDelay = RetryDelay(retryAttempt);
        Log.Info("Load failed: " + errorInfo.Code + "\nRetrying in " + (int)retryDelay + "s...");
        Log.Info(texts.FailedToLoad + errorInfo.Code);
        // Real seconds: a load that failed just before the game froze (the time-out) still retries.
        InvokeRealtime(loadMethod, (float)retryDelay);
    }

    /// <summary>Seconds before the next load after this many failures in a row.</summary>
    public static double RetryDelay(int retryAttempt) => Math.Pow(2, Math.Min(6, retryAttempt));

    /// <summary>
    /// Mirrors the subscriptions of all five formats and the debugger button. A handler added in
    /// one of the Initialize methods needs its counterpart here.
    /// </summary>
    void Unlisten(IAdMediation s)
    {
        var i = s.Interstitial;
        i.Loaded -= OnInterstitialLoadedEvent;
        i.LoadFailed -= OnInterstitialLoadFailedEvent;
        i.DisplayFailed -= OnInterstitialFailedToDisplayEvent;
        i.Hidden -= OnInterstitialDismissedEvent;
        i.RevenuePaid -= OnInterstitialRevenuePaidEvent;
        var r = s.Rewarded;
        r.Loaded -= OnRewardedAdLoadedEvent;
        r.LoadFailed -= OnRewardedAdLoadFailedEvent;
        r.DisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        r.Displayed -= OnRewardedAdDisplayedEvent;
        r.Clicked -= OnRewardedAdClickedEvent;
        r.Hidden -= OnRewardedAdDismissedEvent;
        r.RewardReceived -= OnRewardedAdReceivedRewardEvent;
        r.RevenuePaid -= OnRewardedAdRevenuePaidEvent;
        // This format and MRec are not set up at start-up, yet can be detached regardless:
        // removing a delegate that was never added changes nothing.
        var ri = s.RewardedInterstitial;
        ri.Loaded -= OnRewardedInterstitialAdLoadedEvent;
        ri.LoadFailed -= OnRewardedInterstitialAdLoadFailedEvent;
        ri.DisplayFailed -= OnRewardedInterstitialAdFailedToDisplayEvent;
        ri.Displayed -= OnRewardedInterstitialAdDisplayedEvent;
        ri.Clicked -= OnRewardedInterstitialAdClickedEvent;
        ri.Hidden -= OnRewardedInterstitialAdDismissedEvent;
        ri.RewardReceived -= OnRewardedInterstitialAdReceivedRewardEvent;
        ri.RevenuePaid -= OnRewardedInterstitialAdRevenuePaidEvent;
        var b = s.Banner;
        b.Loaded -= OnBannerAdLoadedEvent;
        b.LoadFailed -= OnBannerAdLoadFailedEvent;
        b.Clicked -= OnBannerAdClickedEvent;
        b.RevenuePaid -= OnBannerAdRevenuePaidEvent;
        var m = s.MRec;
        m.Loaded -= OnMRecAdLoadedEvent;
        m.LoadFailed -= OnMRecAdLoadFailedEvent;
        m.Clicked -= OnMRecAdClickedEvent;
        m.RevenuePaid -= OnMRecAdRevenuePaidEvent;
        // A new delegate equals the one added in Start because both have the same target and
        // method.
        mediationDebuggerButton?.onClick.RemoveListener(s.ShowMediationDebugger);
    }

}

/// <summary>The log texts of one full-screen ad format.</summary>
sealed record AdTexts(string Loading, string Showing, string NotReady, string Loaded, string FailedToLoad, string FailedToDisplay,
    string Dismissed, string Revenue, string Displayed = "", string Clicked = "", string Reward = "")
{
    /// <summary>
    /// The texts are positional strings, so a swapped pair still compiles. Those ending in "code: "
    /// get the error code appended. The last three keep their empty defaults, as interstitials have
    /// no handlers that log them.
    /// </summary>
    public static readonly AdTexts Interstitial = new("Inter.Loading...", "Inter.Showing...", "Inter.not ready...", "Interstitial loaded",
        "Interstitial failed to load with error code: ", "Interstitial failed to display with error code: ", "Interstitial dismissed", "Interstitial revenue paid");

    /// <summary>
    /// The final three are Displayed, Clicked and Reward, in that order, each used by the rewarded
    /// handler of that name.
    /// </summary>
    public static readonly AdTexts Rewarded = new("rewarded Loading...", "rewarded Showing...", "rewarded Ad not ready...", "Rewarded ad loaded",
        "Rewarded ad failed to load with error code: ", "Rewarded ad failed to display with error code: ", "Rewarded ad dismissed", "Rewarded ad revenue paid",
        "Rewarded ad displayed", "Rewarded ad clicked", "Rewarded ad received reward");

    public static readonly AdTexts RewardedInterstitial = new("rewardedInter Loading...", "rewardedInter Showing...", "rewardedInter Ad not ready...", "Rewarded interstitial ad loaded",
        "Rewarded interstitial ad failed to load with error code: ", "Rewarded interstitial ad failed to display with error code: ", "Rewarded interstitial ad dismissed", "Rewarded interstitial ad revenue paid",
        "Rewarded interstitial ad displayed", "Rewarded interstitial ad clicked", "Rewarded interstitial ad received reward");
}
