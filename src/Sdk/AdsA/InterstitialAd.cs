using Sdk.Ads;

namespace Sdk.AdsA;

/// <summary>An interstitial of the first network: closable once its countdown has run.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(string adUnitId, TestAdPlayer player) : base(adUnitId, player) { }

    /// <summary>Loads one; <paramref name="callback"/> gets the advert, or an error, on the main thread.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, AdError?> callback)
        => LoadInto(adUnitId, p => new InterstitialAd(adUnitId, p), callback);

    public void Show() => ShowAs(TestAdKind.Interstitial, null);
}
