using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>
/// The kitchen's ad manager over a scripted ad service, for tests of the game's side: records
/// what the game asks for; when an ad is ready and watched to its end, the real manager grants
/// the reward.
/// </summary>
public sealed class StandInAds : AdsManager
{
    public ScriptedAdService Service = null!;
    public readonly List<RewardType> RewardedAsked = new();
    public int InterstitialsAsked;

    public bool Ready { get => Service.Ready; set => Service.Ready = value; }
    public bool WatchedToTheEnd { get => Service.WatchedToTheEnd; set => Service.WatchedToTheEnd = value; }
    public int InterstitialsShown => Service.Count("show inter");

    /// <summary>Takes over from the scene's ad manager (and whatever ad it had on screen); it starts in the next frame.</summary>
    public static StandInAds Install(bool ready = true, bool watched = true)
    {
        if (ins is { } running)
        {
            Destroy(running.gameObject);
            ins = null;
        }
        (AdMediation.Service as LocalAdNetwork)?.CloseFullscreen();
        var service = new ScriptedAdService { Ready = ready, WatchedToTheEnd = watched };
        AdMediation.Service = service;
        var go = new GameObject("StandInAds");
        var ads = go.AddComponent<StandInAds>();
        ads.Service = service;
        return ads;
    }

    public override void ShowInterstitial()
    {
        InterstitialsAsked++;
        base.ShowInterstitial();
    }

    public override void ShowRewardedAd(RewardType reward)
    {
        RewardedAsked.Add(reward);
        base.ShowRewardedAd(reward);
    }
}
