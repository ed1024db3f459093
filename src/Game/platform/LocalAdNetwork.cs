using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>The five ad formats the local network serves.</summary>
public enum LocalAdFormat { Interstitial, Rewarded, RewardedInterstitial, Banner, MRec }

/// <summary>Where one ad unit of the local network stands.</summary>
public enum LocalAdState { Idle, Loading, Ready, Failed, Showing }

/// <summary>One ad-unit id of the local network and its current ad.</summary>
public sealed class LocalAdUnit
{
    public readonly string Id;
    public readonly LocalAdFormat Format;
    internal readonly AdEvents Events;
    public LocalAdState State { get; internal set; }
    /// <summary>Unscaled time at which the load running now finishes.</summary>
    internal double DueAt;
    internal AdInfo Info;
    public AdErrorCode LastError { get; internal set; }
    /// <summary>Banners and medium rectangles: created at this place, shown or hidden.</summary>
    public AdViewPosition Position { get; internal set; }
    public bool Visible { get; internal set; }
    public Color Background { get; internal set; } = Color.white;
    internal bool revenueSent;

    internal LocalAdUnit(string id, LocalAdFormat format, AdEvents events)
    {
        Id = id;
        Format = format;
        Events = events;
        Info = new AdInfo(id, FormatLabel(format), LocalAdNetwork.NetworkName, Revenue(format));
    }

    public bool IsView => Format is LocalAdFormat.Banner or LocalAdFormat.MRec;
    public bool GrantsReward => Format is LocalAdFormat.Rewarded or LocalAdFormat.RewardedInterstitial;

    public static string FormatLabel(LocalAdFormat f) => f switch
    {
        LocalAdFormat.Interstitial => "INTER",
        LocalAdFormat.Rewarded => "REWARDED",
        LocalAdFormat.RewardedInterstitial => "REWARDED_INTER",
        LocalAdFormat.Banner => "BANNER",
        _ => "MREC",
    };

    static double Revenue(LocalAdFormat f) => f switch
    {
        LocalAdFormat.Interstitial => 0.004,
        LocalAdFormat.Rewarded => 0.012,
        LocalAdFormat.RewardedInterstitial => 0.008,
        LocalAdFormat.Banner => 0.0004,
        _ => 0.001,
    };
}

/// <summary>
/// The ad service of the desktop build: a local ad network with the fill, load delay and error
/// codes of its <see cref="LocalAdSettings"/>. Full-screen ads are drawn in the window over the
/// game with a countdown and a close control; a rewarded ad grants its reward only when it has run
/// to its end. Banners show as a strip, medium rectangles as a box. Every event is queued and
/// delivered in the frame, on the main thread, by the network's clock object; loads and countdowns
/// run on unscaled time, so an ad plays on while the game is paused. While a full-screen ad is up the
/// game is suspended (its clock, conveyor, tweens and sequences stand still); the network's own clock
/// runs on, so the ad's events, a reward among them, still arrive.
/// </summary>
public sealed class LocalAdNetwork : IAdMediation
{
    public const string NetworkName = "Local";
    /// <summary>A banner or medium rectangle that found no ad asks again after this many seconds.</summary>
    public const float ViewRetrySeconds = 30f;
    /// <summary>What a watched rewarded ad hands out.</summary>
    public static readonly AdReward WatchedReward = new("coins", 1);

    enum EventKind { Loaded, LoadFailed, Displayed, DisplayFailed, Clicked, Hidden, RevenuePaid, RewardReceived, Initialized }

    readonly struct PendingEvent(EventKind kind, LocalAdUnit? unit, AdErrorInfo? error)
    {
        public readonly EventKind Kind = kind;
        public readonly LocalAdUnit? Unit = unit;
        public readonly AdErrorInfo? Error = error;
    }

    readonly List<LocalAdUnit> units = new();
    readonly Queue<PendingEvent> pending = new(16);
    LocalAdScreens? screens;
    LocalAdUnit? showing;
    bool initializing;

    public LocalAdNetwork(LocalAdSettings settings) => Settings = settings;

    public LocalAdSettings Settings { get; }

    public event Action? Initialized;
    public bool IsInitialized { get; private set; }
    /// <summary>Whether an SDK key was given (the key itself is never kept for display).</summary>
    public bool HasSdkKey { get; private set; }

    public AdEvents Interstitial { get; } = new();
    public AdEvents Rewarded { get; } = new();
    public AdEvents RewardedInterstitial { get; } = new();
    public AdEvents Banner { get; } = new();
    public AdEvents MRec { get; } = new();

    public IReadOnlyList<LocalAdUnit> Units => units;
    /// <summary>The full-screen ad on screen now, if any.</summary>
    public LocalAdUnit? Showing => showing;

    public void SetSdkKey(string sdkKey) => HasSdkKey = !string.IsNullOrWhiteSpace(sdkKey);

    /// <summary>Starts the network: its screens and clock are made in the live scene and kept across loads.</summary>
    public void InitializeSdk()
    {
        if (IsInitialized || initializing) return;
        initializing = true;
        screens = LocalAdScreens.Build(this);
        pending.Enqueue(new PendingEvent(EventKind.Initialized, null, null));
    }

    // ---- full-screen formats ---------------------------------------------------------------

    public void LoadInterstitial(string adUnitId) => Load(Unit(adUnitId, LocalAdFormat.Interstitial));
    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, LocalAdFormat.Interstitial);
    public void ShowInterstitial(string adUnitId) => Show(Unit(adUnitId, LocalAdFormat.Interstitial));

    public void LoadRewardedAd(string adUnitId) => Load(Unit(adUnitId, LocalAdFormat.Rewarded));
    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId, LocalAdFormat.Rewarded);
    public void ShowRewardedAd(string adUnitId) => Show(Unit(adUnitId, LocalAdFormat.Rewarded));

    public void LoadRewardedInterstitialAd(string adUnitId) => Load(Unit(adUnitId, LocalAdFormat.RewardedInterstitial));
    public bool IsRewardedInterstitialAdReady(string adUnitId) => IsReady(adUnitId, LocalAdFormat.RewardedInterstitial);
    public void ShowRewardedInterstitialAd(string adUnitId) => Show(Unit(adUnitId, LocalAdFormat.RewardedInterstitial));

    // ---- view formats -----------------------------------------------------------------------

    public void CreateBanner(string adUnitId, AdViewPosition position) => CreateView(adUnitId, LocalAdFormat.Banner, position);
    public void SetBannerBackgroundColor(string adUnitId, Color color) => Unit(adUnitId, LocalAdFormat.Banner).Background = color;
    public void ShowBanner(string adUnitId) => SetVisible(Unit(adUnitId, LocalAdFormat.Banner), true);
    public void HideBanner(string adUnitId) => SetVisible(Unit(adUnitId, LocalAdFormat.Banner), false);

    public void CreateMRec(string adUnitId, AdViewPosition position) => CreateView(adUnitId, LocalAdFormat.MRec, position);
    public void ShowMRec(string adUnitId) => SetVisible(Unit(adUnitId, LocalAdFormat.MRec), true);
    public void HideMRec(string adUnitId) => SetVisible(Unit(adUnitId, LocalAdFormat.MRec), false);

    public void ShowMediationDebugger() => screens?.OpenDebugger();

    // ---- the player's side of a full-screen ad (the close control, a tap on the ad) ------

    /// <summary>The close control: the ad goes away; a rewarded ad closed before its end grants nothing.</summary>
    public void CloseFullscreen()
    {
        if (showing is not { } unit) return;
        showing = null;
        unit.State = LocalAdState.Idle;
        screens?.CloseFullscreen();
        GameEngine.Current.Resume(this);
        pending.Enqueue(new PendingEvent(EventKind.Hidden, unit, null));
    }

    /// <summary>A tap on the ad itself.</summary>
    public void ClickFullscreen()
    {
        if (showing is { } unit) pending.Enqueue(new PendingEvent(EventKind.Clicked, unit, null));
    }

    /// <summary>A tap on a banner or medium rectangle.</summary>
    public void ClickView(LocalAdUnit unit)
    {
        if (unit.Visible && unit.State == LocalAdState.Ready) pending.Enqueue(new PendingEvent(EventKind.Clicked, unit, null));
    }

    /// <summary>The full-screen ad has run to its end: a rewarded one grants its reward now.</summary>
    internal void FullscreenWatched()
    {
        if (showing is { GrantsReward: true } unit) pending.Enqueue(new PendingEvent(EventKind.RewardReceived, unit, null));
    }

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>Finishes the loads that are due, then delivers the queued events. Called once a frame by the clock.</summary>
    public void Tick()
    {
        double now = Time.unscaledTimeAsDouble;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (now + 1e-6 < u.DueAt) continue;
            if (u.State == LocalAdState.Loading) FinishLoad(u);
            else if (u.State == LocalAdState.Failed && u.IsView) Load(u);
        }
        Deliver();
    }

    void Deliver()
    {
        // Events raised while delivering (a reload asked from a hidden handler) wait for the next frame.
        int n = pending.Count;
        for (int i = 0; i < n; i++)
        {
            var e = pending.Dequeue();
            try { Raise(e); }
            catch (Exception ex) { Log.Error("Local ad network: an event handler failed: " + ex.Message); }
        }
    }

    void Raise(in PendingEvent e)
    {
        if (e.Kind == EventKind.Initialized)
        {
            IsInitialized = true;
            initializing = false;
            Initialized?.Invoke();
            return;
        }
        var u = e.Unit!;
        var ev = u.Events;
        switch (e.Kind)
        {
            case EventKind.Loaded: ev.RaiseLoaded(u.Id, u.Info); break;
            case EventKind.LoadFailed: ev.RaiseLoadFailed(u.Id, e.Error!); break;
            case EventKind.Displayed: ev.RaiseDisplayed(u.Id, u.Info); break;
            case EventKind.DisplayFailed: ev.RaiseDisplayFailed(u.Id, e.Error!, u.Info); break;
            case EventKind.Clicked: ev.RaiseClicked(u.Id, u.Info); break;
            case EventKind.Hidden: ev.RaiseHidden(u.Id, u.Info); break;
            case EventKind.RevenuePaid: ev.RaiseRevenuePaid(u.Id, u.Info); break;
            case EventKind.RewardReceived: ev.RaiseRewardReceived(u.Id, WatchedReward, u.Info); break;
        }
    }

    // ---- loads and shows ----------------------------------------------------------------------

    LocalAdUnit Unit(string id, LocalAdFormat format)
    {
        for (int i = 0; i < units.Count; i++)
            if (units[i].Format == format && units[i].Id == id) return units[i];
        var u = new LocalAdUnit(id, format, EventsOf(format));
        units.Add(u);
        return u;
    }

    bool IsReady(string id, LocalAdFormat format)
    {
        for (int i = 0; i < units.Count; i++)
            if (units[i].Format == format && units[i].Id == id) return units[i].State == LocalAdState.Ready;
        return false;
    }

    AdEvents EventsOf(LocalAdFormat f) => f switch
    {
        LocalAdFormat.Interstitial => Interstitial,
        LocalAdFormat.Rewarded => Rewarded,
        LocalAdFormat.RewardedInterstitial => RewardedInterstitial,
        LocalAdFormat.Banner => Banner,
        _ => MRec,
    };

    void Load(LocalAdUnit u)
    {
        // A load while the ad is on screen, or already loaded, changes nothing.
        if (u.State is LocalAdState.Showing or LocalAdState.Ready) return;
        u.State = LocalAdState.Loading;
        u.DueAt = Time.unscaledTimeAsDouble + Settings.Delay;
    }

    void FinishLoad(LocalAdUnit u)
    {
        AdErrorCode? code = null;
        if (Chance(Settings.Fail)) code = PickError();
        else if (!Chance(Settings.Fill)) code = AdErrorCode.NoFill;

        if (code is not { } error)
        {
            u.State = LocalAdState.Ready;
            u.LastError = AdErrorCode.Unspecified;
            u.revenueSent = false;
            pending.Enqueue(new PendingEvent(EventKind.Loaded, u, null));
            if (u.IsView && u.Visible) SendViewRevenue(u);
            screens?.RefreshView(u);
            return;
        }
        u.State = LocalAdState.Failed;
        u.LastError = error;
        // Views ask again on their own; full-screen units wait for the game to load again.
        u.DueAt = u.IsView ? Time.unscaledTimeAsDouble + ViewRetrySeconds : double.MaxValue;
        pending.Enqueue(new PendingEvent(EventKind.LoadFailed, u, new AdErrorInfo(error, Message(error))));
    }

    AdErrorCode PickError() => Settings.Errors.Length switch
    {
        0 => AdErrorCode.Unspecified,
        1 => Settings.Errors[0],
        var n => Settings.Errors[GameRandom.Index(n)],
    };

    void Show(LocalAdUnit u)
    {
        AdErrorCode code;
        if (showing is not null) code = AdErrorCode.FullscreenAdAlreadyShowing;
        else if (u.State != LocalAdState.Ready) code = AdErrorCode.FullscreenAdNotReady;
        else if (Chance(Settings.ShowFail)) code = AdErrorCode.AdDisplayFailed;
        else
        {
            u.State = LocalAdState.Showing;
            showing = u;
            screens?.OpenFullscreen(u, Settings.Length);
            // The ad covers the game as another app would: the game stands still until it closes.
            GameEngine.Current.Suspend(this);
            pending.Enqueue(new PendingEvent(EventKind.Displayed, u, null));
            pending.Enqueue(new PendingEvent(EventKind.RevenuePaid, u, null));
            return;
        }
        if (code == AdErrorCode.AdDisplayFailed) u.State = LocalAdState.Idle;
        pending.Enqueue(new PendingEvent(EventKind.DisplayFailed, u, new AdErrorInfo(code, Message(code))));
    }

    void CreateView(string id, LocalAdFormat format, AdViewPosition position)
    {
        var u = Unit(id, format);
        u.Position = position;
        u.Visible = false;
        screens?.CreateView(u);
        Load(u);
    }

    void SetVisible(LocalAdUnit u, bool visible)
    {
        u.Visible = visible;
        screens?.RefreshView(u);
        if (visible && u.State == LocalAdState.Ready) SendViewRevenue(u);
    }

    void SendViewRevenue(LocalAdUnit u)
    {
        if (u.revenueSent) return;
        u.revenueSent = true;
        pending.Enqueue(new PendingEvent(EventKind.RevenuePaid, u, null));
    }

    /// <summary>A chance drawn only when it is neither sure nor impossible, so sure settings draw nothing.</summary>
    static bool Chance(float p) => p >= 1f || (p > 0f && GameRandom.Value() < p);

    static string Message(AdErrorCode code) => code switch
    {
        AdErrorCode.NoFill => "No ad to show right now",
        AdErrorCode.NetworkError => "The network could not be reached",
        AdErrorCode.NetworkTimeout => "The request timed out",
        AdErrorCode.NoNetwork => "No network connection",
        AdErrorCode.FullscreenAdAlreadyShowing => "Another full-screen ad is showing",
        AdErrorCode.FullscreenAdNotReady => "No ad has been loaded for this unit",
        AdErrorCode.AdDisplayFailed => "The ad could not be displayed",
        AdErrorCode.AdLoadFailed => "The ad could not be loaded",
        _ => "Something went wrong",
    };
}
