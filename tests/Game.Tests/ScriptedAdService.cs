/*
 * Stands in for an ad network: it writes down the calls it gets and, when AnswerAtOnce is set,
 * raises the events a real service would raise later. The three full-screen formats share Load,
 * IsReady and Show, which keep the loaded ads in one set under format and id. Banner and MRec
 * calls are only recorded and raise nothing.
 */
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>
/// An ad service whose answers a test decides. With <see cref="AnswerAtOnce"/> it starts, loads and
/// plays ads at once (an ad is there when <see cref="Ready"/>; a shown ad runs to its end when
/// <see cref="WatchedToTheEnd"/>); without it, the test raises each event itself.
/// </summary>
public sealed class ScriptedAdService : IAdMediation
{
    public bool AnswerAtOnce = true;
    /// <summary>
    /// Decides whether a load succeeds, and also hides ads already loaded while it is false.
    /// </summary>
    public bool Ready = true;
    public bool WatchedToTheEnd = true;

    /// <summary>Every call the manager made, e.g. "load inter local-android-inter", "show rewarded ...", "banner show ...".</summary>
    public readonly List<string> Calls = new();
    public string? SdkKey;
    /// <summary>
    /// Keys are the format, a space and the id, such as "inter local-android-inter", so one id can
    /// be loaded in two formats.
    /// </summary>
    readonly HashSet<string> loaded = new();

    public event Action? Initialized;
    public bool IsInitialized { get; private set; }
    public AdEvents Interstitial { get; } = new();
    public AdEvents Rewarded { get; } = new();
    public AdEvents RewardedInterstitial { get; } = new();
    public AdEvents Banner { get; } = new();
    public AdEvents MRec { get; } = new();

    /// <summary>
    /// A plain prefix match: "show rewarded" also counts "show rewardedInter" calls, while "show
    /// rewarded " with its space does not.
    /// </summary>
    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    public void SetSdkKey(string sdkKey) { SdkKey = sdkKey; Calls.Add("sdk key"); }

    public void InitializeSdk()
    {
        Calls.Add("initialize");
        if (AnswerAtOnce) FinishInitializing();
    }

    public void FinishInitializing()
    {
        // Set before the event, so a handler that asks IsInitialized sees true.
        IsInitialized = true;
        Initialized?.Invoke();
    }

    /// <summary>
    /// The format word must be the same in the load, ready and show calls of a format, as it is
    /// part of the key.
    /// </summary>
    public void LoadInterstitial(string id) => Load("inter", id, Interstitial);
    public bool IsInterstitialReady(string id) => IsReady("inter", id);
    public void ShowInterstitial(string id) => Show("inter", id, Interstitial);
    public void LoadRewardedAd(string id) => Load("rewarded", id, Rewarded);
    public bool IsRewardedAdReady(string id) => IsReady("rewarded", id);
    public void ShowRewardedAd(string id) => Show("rewarded", id, Rewarded);
    public void LoadRewardedInterstitialAd(string id) => Load("rewardedInter", id, RewardedInterstitial);
    public bool IsRewardedInterstitialAdReady(string id) => IsReady("rewardedInter", id);
    public void ShowRewardedInterstitialAd(string id) => Show("rewardedInter", id, RewardedInterstitial);

    public void CreateBanner(string id, AdViewPosition position) => Calls.Add($"banner create {id} {position}");
    public void SetBannerBackgroundColor(string id, Color color) => Calls.Add($"banner colour {id} {color}");
    public void ShowBanner(string id) => Calls.Add($"banner show {id}");
    public void HideBanner(string id) => Calls.Add($"banner hide {id}");
    public void CreateMRec(string id, AdViewPosition position) => Calls.Add($"mrec create {id} {position}");
    public void ShowMRec(string id) => Calls.Add($"mrec show {id}");
    public void HideMRec(string id) => Calls.Add($"mrec hide {id}");
    public void ShowMediationDebugger() => Calls.Add("debugger");

    /// <summary>Marks an ad of that format as loaded, as a loaded event would.</summary>
    public void MarkLoaded(string format, string id) => loaded.Add(format + " " + id);

    static AdInfo Info(string id) => new(id, "TEST", "Scripted", 0.01);

    void Load(string format, string id, AdEvents events)
    {
        Calls.Add($"load {format} {id}");
        if (!AnswerAtOnce) return;
        if (Ready)
        {
            // Marked before the event, so a handler can show the ad straight away. A failed load
            // leaves an earlier mark in place.
            loaded.Add(format + " " + id);
            events.RaiseLoaded(id, Info(id));
        }
        else events.RaiseLoadFailed(id, new AdErrorInfo(AdErrorCode.NoFill, "no fill"));
    }

    bool IsReady(string format, string id) => Ready && loaded.Contains(format + " " + id);

    void Show(string format, string id, AdEvents events)
    {
        Calls.Add($"show {format} {id}");
        // A shown ad is used up, with or without automatic answers. It goes before the events, so
        // a handler that loads the next ad on hidden keeps its new mark.
        loaded.Remove(format + " " + id);
        if (!AnswerAtOnce) return;
        events.RaiseDisplayed(id, Info(id));
        // The reward comes between displayed and hidden. The whole word is compared, so
        // "rewardedInter" earns a reward and only "inter" does not.
        if (WatchedToTheEnd && format != "inter") events.RaiseRewardReceived(id, new AdReward("coins", 1), Info(id));
        events.RaiseHidden(id, Info(id));
    }
}
