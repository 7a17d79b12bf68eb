using Sdk.Ads;

namespace Sdk.AdsA;

/// <summary>A rewarded advert of the first network: it pays only when watched to the end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(string adUnitId, TestAdPlayer player) : base(adUnitId, player) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, AdError?> callback)
        => LoadInto(adUnitId, p => new RewardedAd(adUnitId, p), callback);

    /// <summary>Shows it; <paramref name="onUserEarnedReward"/> runs (before the closed notification) only if it was watched to the end.</summary>
    public void Show(Action<Reward> onUserEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(onUserEarnedReward);
        ShowAs(TestAdKind.Rewarded, watched =>
        {
            if (watched) onUserEarnedReward(new Reward());
        });
    }
}
