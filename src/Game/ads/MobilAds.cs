using Engine.UI;
using Sdk.AdsA;
using Tovaran;

/// <summary>
/// What the two network adapters share: the placement ids, whether the adapter's banner
/// shows, the first network's advert objects, and the reward and pacing hand-over. The ad
/// manager owns one of each for the run; they are plain objects with no engine steps.
/// </summary>
public abstract class MobilAds
{
    /// <summary>The reward event fired by <see cref="Add_Reward"/>: the offer's event the manager held at the show.</summary>
    public UiEvent? addreward;
    public string banner_placemant = "";
    public string intersitial_placemant = "";
    public string rewarded_placemant = "";
    /// <summary>The adapter's banner is on the screen.</summary>
    public bool banner_Active;
    public BannerView? bannerView;
    public InterstitialAd? interstitial;
    public RewardedAd? rewardedAd;
    /// <summary>The first network's rewarded interstitial; the game never loads one.</summary>
    public object? RewardedInterstitialAd;
    public MoAdsSetting? moAdsSetting;

    public abstract void Request_Banner();
    public abstract void ShowBanner();
    public abstract void Hide_Banner();
    public abstract void Request_Intersitial();
    public abstract bool Show_Intersitial();
    public abstract void Request_Reward();
    public abstract bool Show_Reward();
    /// <summary>Height of the adapter's banner in UI units of the 1080 x 1920 reference.</summary>
    public abstract int HeightAd();
    /// <summary>
    /// A full-screen advert of this network has been put on the screen and its end has not been
    /// heard yet (set at the show, cleared by the closed or failed notification).
    /// </summary>
    public abstract bool IsShowingFullScreen();

    public bool IsBannerShowing() => banner_Active;

    public void Destroy_Ad(AdsType adsType)
    {
        switch (adsType)
        {
            case AdsType.İntersitial: interstitial?.Destroy(); break;
            case AdsType.Banner: bannerView?.Destroy(); break;
        }
    }

    /// <summary>A rewarded advert paid out: the cool-downs learn it first, then the offer's handler runs.</summary>
    public void Add_Reward()
    {
        MobilAdsShow.Reset_Rewarded();
        addreward?.Invoke();
    }

    public void Reset_Intersitial()
    {
        MobilAdsShow.ads_inter_remain = 0;
        MobilAdsShow.remain_intersitial = MobilAdsShow.Time_intersitial;
    }
}
