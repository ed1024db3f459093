namespace Verdanto.Game.Tests;

/// <summary>
/// An ad manager for the kitchen's tests: records what the game asks for and, when an ad is
/// ready and watched to the end, grants the reward the way the real ad manager does.
/// </summary>
public sealed class StandInAds : AdsManager
{
    public bool Ready = true;
    public bool WatchedToTheEnd = true;
    public readonly List<RewardType> RewardedAsked = new();
    public int InterstitialsAsked;
    public int InterstitialsShown;

    public static StandInAds Install(bool ready = true, bool watched = true)
    {
        var go = new Verdanto.Engine.GameObject("StandInAds");
        // Like the real ad manager, it lives across the daily reloads.
        Verdanto.Engine.GameObject.DontDestroyOnLoad(go);
        var ads = go.AddComponent<StandInAds>();
        ads.Ready = ready;
        ads.WatchedToTheEnd = watched;
        ins = ads;
        return ads;
    }

    public override void ShowInterstitial()
    {
        InterstitialsAsked++;
        if (Ready) InterstitialsShown++;
    }

    public override void ShowRewardedAd(RewardType reward)
    {
        RewardedAsked.Add(reward);
        if (!Ready || !WatchedToTheEnd) return;
        var gm = VerdantoGameManager.Instance!;
        switch (reward)
        {
            case RewardType.TripleCashValue: gm.TripleCashRewardCallBack(); break;
            case RewardType.RetryChoppingLevel: gm.Reset(); break;
        }
    }
}
