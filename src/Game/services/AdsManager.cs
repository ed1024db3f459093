using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>The reward a rewarded ad is asked for.</summary>
public enum RewardType
{
    addCoins = 0,
    doubleCoins = 1,
    MoreTime = 2,
    RetryChoppingLevel = 3,
    TripleCashValue = 4,
}

/// <summary>
/// The one component that talks to the ad service. The game asks it for interstitials and
/// rewarded ads through <see cref="ins"/>; while no ad manager runs, those requests find no ad
/// and nothing happens.
/// </summary>
public abstract class AdsManager : Component
{
    public static AdsManager? ins;

    public abstract void ShowInterstitial();

    public abstract void ShowRewardedAd(RewardType reward);
}
