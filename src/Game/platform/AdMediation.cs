using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>Why an ad could not be loaded or shown.</summary>
public enum AdErrorCode
{
    Unspecified,
    NoFill,
    AdLoadFailed,
    NetworkError,
    NetworkTimeout,
    NoNetwork,
    FullscreenAdAlreadyShowing,
    FullscreenAdNotReady,
    AdDisplayFailed,
}

/// <summary>Where a banner or medium rectangle sits on the screen.</summary>
public enum AdViewPosition { TopLeft, TopCenter, TopRight, Centered, CenterLeft, CenterRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>What the service tells about one ad.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string Format, string NetworkName, double Revenue);

/// <summary>What went wrong with a load or a show.</summary>
public sealed record AdErrorInfo(AdErrorCode Code, string Message);

/// <summary>The reward a rewarded ad hands out.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>
/// The events of one ad format, each with the ad-unit id. The service raises them on the
/// engine's main thread.
/// </summary>
public sealed class AdEvents
{
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdErrorInfo>? LoadFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdErrorInfo, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdInfo>? RevenuePaid;
    public event Action<string, AdReward, AdInfo>? RewardReceived;

    public void RaiseLoaded(string id, AdInfo info) => Loaded?.Invoke(id, info);
    public void RaiseLoadFailed(string id, AdErrorInfo error) => LoadFailed?.Invoke(id, error);
    public void RaiseDisplayed(string id, AdInfo info) => Displayed?.Invoke(id, info);
    public void RaiseDisplayFailed(string id, AdErrorInfo error, AdInfo info) => DisplayFailed?.Invoke(id, error, info);
    public void RaiseClicked(string id, AdInfo info) => Clicked?.Invoke(id, info);
    public void RaiseHidden(string id, AdInfo info) => Hidden?.Invoke(id, info);
    public void RaiseRevenuePaid(string id, AdInfo info) => RevenuePaid?.Invoke(id, info);
    public void RaiseRewardReceived(string id, AdReward reward, AdInfo info) => RewardReceived?.Invoke(id, reward, info);
}

/// <summary>
/// The ad-mediation service: the SDK key and start-up, three full-screen formats loaded and shown
/// by ad-unit id, two view formats placed on the screen, and the mediation debugger.
/// </summary>
public interface IAdMediation
{
    /// <summary>Raised once the service has started after <see cref="InitializeSdk"/>.</summary>
    event Action? Initialized;

    void SetSdkKey(string sdkKey);
    void InitializeSdk();
    bool IsInitialized { get; }

    AdEvents Interstitial { get; }
    AdEvents Rewarded { get; }
    AdEvents RewardedInterstitial { get; }
    AdEvents Banner { get; }
    AdEvents MRec { get; }

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    void LoadRewardedInterstitialAd(string adUnitId);
    bool IsRewardedInterstitialAdReady(string adUnitId);
    void ShowRewardedInterstitialAd(string adUnitId);

    void CreateBanner(string adUnitId, AdViewPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    void CreateMRec(string adUnitId, AdViewPosition position);
    void ShowMRec(string adUnitId);
    void HideMRec(string adUnitId);

    void ShowMediationDebugger();
}

/// <summary>The ad service of this run, as the host handed it in (see <see cref="GameServices"/>).</summary>
public static class AdMediation
{
    public static IAdMediation Service
    {
        get => VerdantoGame.Services.Ads!;
        internal set => VerdantoGame.Services = VerdantoGame.Services with { Ads = value };
    }
}
