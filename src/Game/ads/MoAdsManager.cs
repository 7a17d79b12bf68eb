using System;
using System.Collections;
using Engine;
using Engine.UI;
using Sdk.AdsA;
using Sdk.AdsB;
using Tovaran;

/// <summary>
/// The one way into advertising: it reads the ad settings, starts both networks once, keeps one
/// banner, interstitial and rewarded advert requested, and routes every request and show to the
/// network chosen per ad type (under "Both", the primary first). It lives for the whole run; a
/// copy in a later scene removes itself before doing anything. Only the pacing side
/// (<see cref="MobilAdsShow"/>), <see cref="AutoAdShow"/> and <see cref="BannerArea"/> call it.
/// </summary>
public class MoAdsManager : SingletonScriptDontDestroy<MoAdsManager>, IInitializationListener
{
    /// <summary>Seconds of game time after a banner show before it is checked (then one more to settle).</summary>
    public const float BannerCheckSeconds = 5f;

    // The check's waits, made once: the second one comes while the menu is long open.
    private static readonly WaitForSeconds BannerCheckWait = new(BannerCheckSeconds), BannerRecheckWait = new(1f);

    /// <summary>The manager kept for the run; null until the first one is made.</summary>
    public static MoAdsManager? instance;

    public bool isInstanceInitialized;
    /// <summary>The event the next paid-out rewarded advert fires; each offer places its own before its show.</summary>
    public UiEvent? Watched_Rewarded;
    public MoAdsSetting? moAdsSetting;
    public NetworkAAds? networkAAds;
    public NetworkBAds? networkBAds;

    protected override void OnKept()
    {
        if (isInstanceInitialized) return;
        instance = this;
        moAdsSetting = MoAdsSetting.Instance;
        networkAAds = new NetworkAAds();
        networkBAds = new NetworkBAds();
        networkAAds.addreward = Watched_Rewarded;
        networkBAds.addreward = Watched_Rewarded;
        isInstanceInitialized = true;
    }

    protected override void Start() => Start_Ads(AdLoading);

    private static void Start_Ads(Action action)
    {
        try { action(); }
        catch (Exception)
        {
            Log.Error("Ads not begin");
            throw;
        }
    }

    private void AdLoading()
    {
        var settings = moAdsSetting!;
        if (!AdsBNetwork.IsInitialized && AdsBNetwork.IsSupported)
            AdsBNetwork.Initialize(settings.networkBConfig.GameId, false, this);
        AdsANetwork.Initialize(_ => { });
        RequestBanner();
        RequestInterstial();
        RequestRewarded();
        if (settings.networkAConfig.ShowBannerOnAppStart || settings.networkBConfig.ShowBannerOnAppStart) ShowBanner();
    }

    // Without the asset's choices (no file) every ad type serves nothing.
    private string BannerId => moAdsSetting?.CurrentPlatformSettings?.banner_id ?? MoAdsSetting.DisabledNetworkId;
    private string InterstitialId => moAdsSetting?.CurrentPlatformSettings?.interstitial_id ?? MoAdsSetting.DisabledNetworkId;
    private string RewardedId => moAdsSetting?.CurrentPlatformSettings?.rewarded_id ?? MoAdsSetting.DisabledNetworkId;

    private static bool CheckAdNetwork(string ad, string platform) => ad == platform || ad == MoAdsSetting.BothNetworkId;

    private MobilAds Primary(string primaryId) => primaryId == MoAdsSetting.NetworkANetworkId ? networkAAds! : networkBAds!;
    private MobilAds Other(MobilAds primary) => ReferenceEquals(primary, networkAAds) ? networkBAds! : networkAAds!;

    private void RequestBanner()
    {
        if (CheckAdNetwork(BannerId, MoAdsSetting.NetworkANetworkId)) networkAAds!.Request_Banner();
        if (CheckAdNetwork(BannerId, MoAdsSetting.NetworkBNetworkId)) networkBAds!.Request_Banner();
    }

    public void RequestInterstial()
    {
        if (CheckAdNetwork(InterstitialId, MoAdsSetting.NetworkANetworkId)) networkAAds!.Request_Intersitial();
        if (CheckAdNetwork(InterstitialId, MoAdsSetting.NetworkBNetworkId)) networkBAds!.Request_Intersitial();
    }

    public void RequestRewarded()
    {
        if (CheckAdNetwork(RewardedId, MoAdsSetting.NetworkANetworkId)) networkAAds!.Request_Reward();
        if (CheckAdNetwork(RewardedId, MoAdsSetting.NetworkBNetworkId)) networkBAds!.Request_Reward();
    }

    public void ShowBanner()
    {
        string id = BannerId;
        if (id == MoAdsSetting.BothNetworkId)
        {
            var primary = Primary(moAdsSetting!.bothSettings.Primary_banner);
            var other = Other(primary);
            primary.ShowBanner();
            StartRoutine(Banner_Control(primary, other.ShowBanner));
        }
        else if (id == MoAdsSetting.NetworkANetworkId) networkAAds!.ShowBanner();
        else if (id == MoAdsSetting.NetworkBNetworkId)
        {
            networkBAds!.ShowBanner();
            StartRoutine(Banner_Control(networkBAds, networkBAds.ShowBanner));
        }
    }

    /// <summary>Shows the banner again a little later and, if it still is not up, hands over to <paramref name="action"/>.</summary>
    private static IEnumerator Banner_Control(MobilAds platform, Action action)
    {
        if (platform.banner_Active) yield return null;
        yield return BannerCheckWait;
        platform.ShowBanner();
        yield return BannerRecheckWait;
        if (platform.banner_Active) yield break;
        platform.Hide_Banner();
        action();
    }

    public void HideBanner()
    {
        string id = BannerId;
        if (id == MoAdsSetting.BothNetworkId) Primary(moAdsSetting!.bothSettings.Primary_banner).Hide_Banner();
        else if (id == MoAdsSetting.NetworkANetworkId) networkAAds!.Hide_Banner();
        else if (id == MoAdsSetting.NetworkBNetworkId) networkBAds!.Hide_Banner();
    }

    public void Show_İntersitial()
    {
        string id = InterstitialId;
        if (id == MoAdsSetting.BothNetworkId)
        {
            var primary = Primary(moAdsSetting!.bothSettings.Primary_intersitial);
            if (!primary.Show_Intersitial()) Other(primary).Show_Intersitial();
        }
        else if (id == MoAdsSetting.NetworkANetworkId) networkAAds!.Show_Intersitial();
        else if (id == MoAdsSetting.NetworkBNetworkId) networkBAds!.Show_Intersitial();
        RequestInterstial();
    }

    public void Show_Rewarded()
    {
        string id = RewardedId;
        if (id == MoAdsSetting.BothNetworkId)
        {
            var primary = Primary(moAdsSetting!.bothSettings.Primary_reward);
            if (!primary.Show_Reward()) Other(primary).Show_Reward();
        }
        else if (id == MoAdsSetting.NetworkANetworkId) networkAAds!.Show_Reward();
        else if (id == MoAdsSetting.NetworkBNetworkId) networkBAds!.Show_Reward();
        RequestRewarded();
    }

    /// <summary>Height to keep free for the banner on the screen, in UI units (0 when none shows).</summary>
    public int HeightBannerAd()
    {
        if (networkAAds is { banner_Active: true } a) return a.HeightAd();
        if (networkBAds is { banner_Active: true } b) return b.HeightAd();
        return 0;
    }

    /// <summary>A full-screen advert (interstitial or rewarded) of either network is on the screen.</summary>
    public bool IsShowingFullScreen()
        => (networkAAds?.IsShowingFullScreen() ?? false) || (networkBAds?.IsShowingFullScreen() ?? false);

    public void OnInitializationComplete() { }

    public void OnInitializationFailed(InitializationError error, string message) { }
}
