using Sdk.AdsB;
using Tovaran;

/// <summary>
/// The second network's adapter, and its load and show listener. Its show never reports a
/// failure to the manager; a rewarded show pays only when the network says it was completed.
/// </summary>
public class NetworkBAds : MobilAds, ILoadListener, IShowListener
{
    // A placement sent to the screen whose completion or failure has not come back yet.
    private string? _showing;

    public NetworkBAds()
    {
        moAdsSetting = MoAdsSetting.Instance;
        var config = moAdsSetting.networkBConfig;
        banner_placemant = config.BannerPlacement;
        intersitial_placemant = config.InterstitialPlacement;
        rewarded_placemant = config.RewardPlacement;
    }

    public override void Request_Banner() => AdsBNetwork.Load(banner_placemant, this);
    public override void Request_Intersitial() => AdsBNetwork.Load(intersitial_placemant, this);
    public override void Request_Reward() => AdsBNetwork.Load(rewarded_placemant, this);

    public override void ShowBanner()
    {
        banner_Active = false;
        AdsBNetwork.Banner.Show(banner_placemant);
        banner_Active = true;
    }

    public override void Hide_Banner() => AdsBNetwork.Banner.Hide(false);

    public override bool Show_Intersitial()
    {
        _showing = intersitial_placemant;
        AdsBNetwork.Show(intersitial_placemant, this);
        Reset_Intersitial();
        return true;
    }

    public override bool Show_Reward()
    {
        _showing = rewarded_placemant;
        AdsBNetwork.Show(rewarded_placemant, this);
        return true;
    }

    public override int HeightAd() => (int)AdsBNetwork.Banner.Height;

    public override bool IsShowingFullScreen() => _showing is not null;

    public void OnShowStart(string placementId)
    {
        if (placementId == intersitial_placemant) Reset_Intersitial();
    }

    public void OnShowComplete(string placementId, ShowCompletionState state)
    {
        if (placementId == _showing) _showing = null;
        if (placementId == rewarded_placemant && state == ShowCompletionState.Completed)
        {
            addreward = MoAdsManager.instance?.Watched_Rewarded;
            Add_Reward();
        }
        else if (placementId == intersitial_placemant) Reset_Intersitial();
    }

    public void OnAdLoaded(string placementId) { }
    public void OnAdFailedToLoad(string placementId, LoadError error, string message) { }
    public void OnShowFailure(string placementId, ShowError error, string message)
    {
        // A refused show (nothing loaded, another advert up) never came on the screen.
        if (placementId == _showing) _showing = null;
    }
    public void OnShowClick(string placementId) { }
}
