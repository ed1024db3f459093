using System.Reflection;

namespace Verdanto.Game.Tests;

/// <summary>
/// What the ad tests read of the ad manager's own state, and the set-ups the scene never calls
/// (the rewarded interstitial and the MREC). Kept here so the manager carries nothing for tests;
/// a renamed field or method fails here by name, not as a wrong reading.
/// </summary>
static class AdsManagerSeam
{
    extension(AdsManager ads)
    {
        public bool IsBannerShowing => Read<bool>(ads, "isBannerShowing");
        public bool IsMRecShowing => Read<bool>(ads, "isMRecShowing");
        public RewardType CurrentRewardType => Read<RewardType>(ads, "rewardType");
        public int InterstitialRetryAttempt => Read<int>(ads, "interstitialRetryAttempt");
        public int RewardedRetryAttempt => Read<int>(ads, "rewardedRetryAttempt");
        public int RewardedInterstitialRetryAttempt => Read<int>(ads, "rewardedInterstitialRetryAttempt");

        public void SetUpRewardedInterstitialForTests() => Call(ads, "InitializeRewardedInterstitialAds");
        public void SetUpMRecForTests() => Call(ads, "InitializeMRecAds");
        public void ToggleMRecForTests() => Call(ads, "ToggleMRecVisibility");
    }

    const BindingFlags Own = BindingFlags.Instance | BindingFlags.NonPublic;

    static T Read<T>(AdsManager ads, string field) =>
        (T)(typeof(AdsManager).GetField(field, Own) ?? throw new MissingFieldException(nameof(AdsManager), field)).GetValue(ads)!;

    static void Call(AdsManager ads, string method)
    {
        var m = typeof(AdsManager).GetMethod(method, Own, Type.EmptyTypes) ?? throw new MissingMethodException(nameof(AdsManager), method);
        try { m.Invoke(ads, null); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
        }
    }
}
