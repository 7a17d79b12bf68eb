namespace Sdk.Ads;

/// <summary>
/// How a stand-in ad network behaves in this run: how long a load takes, how often a load is
/// filled, and how long its full-screen adverts run. Fresh defaults for every engine runtime.
/// </summary>
public sealed class TestAdSettings
{
    /// <summary>Real seconds from a load request to its answer.</summary>
    public float LoadSeconds { get; set; } = 0.5f;

    /// <summary>Share of loads that get an advert, 0..1; 1 (the default) fills every load, 0 none.</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public float InterstitialSeconds { get; set; } = 5f;

    /// <summary>Real seconds a rewarded advert must be watched to earn its reward.</summary>
    public float RewardedSeconds { get; set; } = 10f;
}
