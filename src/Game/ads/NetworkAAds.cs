using Engine;
using Engine.Tweening;
using Sdk.AdsA;

namespace Tovaran
{
    /// <summary>
    /// The first network's adapter. Its banner counts as showing once a load has put it on the
    /// screen and until it is hidden. An advert that has been shown is set aside and released
    /// only when its closed notification comes, so the next one can load while it is still on
    /// the screen without pulling it from under the player.
    /// </summary>
    public class NetworkAAds : MobilAds
    {
        /// <summary>Seconds of game time before a failed rewarded load is tried again.</summary>
        public const float RewardRetrySeconds = 15f;

        public object? rewardedInterstitialAd;
        /// <summary>A rewarded load is under way or a loaded one waits to be shown.</summary>
        public bool isRequestingRewarded;
        /// <summary>An interstitial load is under way or a loaded one waits to be shown.</summary>
        public bool isRequestingIntersitial;

        private RewardedAd? shownRewarded;
        private InterstitialAd? shownInterstitial;

        public NetworkAAds()
        {
            moAdsSetting = MoAdsSetting.Instance;
        }

        private MoAdsSetting.NetworkA Config => moAdsSetting!.networkAConfig;

        public override void Request_Banner()
        {
            // One banner at a time: a new request replaces the old strip rather than stacking another.
            bannerView?.Destroy();
            var view = new BannerView(Config.BannerPlacement, GetAdSize(), GetAdPosition());
            bannerView = view;
            banner_Active = false;
            view.OnBannerAdLoaded += () => { if (ReferenceEquals(bannerView, view)) banner_Active = view.IsVisible; };
            view.OnBannerAdLoadFailed += _ => { if (ReferenceEquals(bannerView, view)) banner_Active = false; };
            view.LoadAd(new AdRequest());
        }

        public override void ShowBanner()
        {
            if (bannerView is null) return;
            bannerView.Show();
            banner_Active = bannerView.IsVisible;
        }

        public override void Hide_Banner()
        {
            bannerView?.Hide();
            banner_Active = false;
        }

        /// <summary>Marks the banner as showing (the network's banner-opened notification).</summary>
        public void BannerView_OnAdOpening(object? sender, System.EventArgs e) => banner_Active = true;

        public AdSize GetAdSize() => Config.BannerSize switch
        {
            MoAdsSetting.BannerSize.Banner => AdSize.Banner,
            MoAdsSetting.BannerSize.MediumRectangle => AdSize.MediumRectangle,
            MoAdsSetting.BannerSize.IABBanner => AdSize.IABBanner,
            MoAdsSetting.BannerSize.Leaderboard => AdSize.Leaderboard,
            MoAdsSetting.BannerSize.SmartBanner => AdSize.SmartBanner,
            _ => AdSize.Banner,
        };

        public AdPosition GetAdPosition() => Config.BannerPosition switch
        {
            MoAdsSetting.BannerPosition.Top => AdPosition.Top,
            MoAdsSetting.BannerPosition.TopLeft => AdPosition.TopLeft,
            MoAdsSetting.BannerPosition.TopRight => AdPosition.TopRight,
            MoAdsSetting.BannerPosition.Bottom => AdPosition.Bottom,
            MoAdsSetting.BannerPosition.BottomLeft => AdPosition.BottomLeft,
            MoAdsSetting.BannerPosition.BottomRight => AdPosition.BottomRight,
            _ => AdPosition.Top,
        };

        public override void Request_Reward()
        {
            if (isRequestingRewarded) return;
            if (rewardedAd is not null)
            {
                rewardedAd.Destroy();
                rewardedAd = null;
            }
            isRequestingRewarded = true;
            RewardedAd.Load(Config.RewardPlacement, new AdRequest(), (ad, error) =>
            {
                if (ad is not null && error is null)
                {
                    Log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
                    rewardedAd = ad;
                    ad.OnAdFullScreenContentClosed += () => RewardedAd_OnAdFullScreenContentClosed(ad);
                    return;
                }
                // No fill is an everyday answer of a network, not a fault of the game.
                Log.Warning("Rewarded ad failed to load an ad with error : " + error);
                Tween.DelayedCall(RewardRetrySeconds, () => MoAdsManager.instance?.RequestRewarded());
                isRequestingRewarded = false;
            });
        }

        private void RewardedAd_OnAdFullScreenContentClosed(RewardedAd ad)
        {
            if (ReferenceEquals(shownRewarded, ad)) shownRewarded = null;
            ad.Destroy();
            MoAdsManager.instance?.RequestRewarded();
        }

        public override bool Show_Reward()
        {
            var ad = rewardedAd;
            if (ad is null || !ad.CanShowAd())
            {
                MoAdsManager.instance?.RequestRewarded();
                return false;
            }
            shownRewarded = ad;
            rewardedAd = null;
            ad.Show(_ =>
            {
                addreward = MoAdsManager.instance?.Watched_Rewarded;
                Add_Reward();
            });
            isRequestingRewarded = false;
            return true;
        }

        public override void Request_Intersitial()
        {
            if (isRequestingIntersitial) return;
            isRequestingIntersitial = true;
            // A loaded one that was never shown is let go; one on the screen waits for its closed notification.
            interstitial?.Destroy();
            interstitial = null;
            InterstitialAd.Load(Config.InterstitialPlacement, new AdRequest(), (ad, error) =>
            {
                if (ad is null || error is not null)
                {
                    isRequestingIntersitial = false;
                    return;
                }
                Log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
                interstitial = ad;
                ad.OnAdFullScreenContentClosed += () => Interstitial_OnAdFullScreenContentClosed(ad);
            });
        }

        private void Interstitial_OnAdFullScreenContentClosed(InterstitialAd ad)
        {
            if (ReferenceEquals(shownInterstitial, ad)) shownInterstitial = null;
            if (ReferenceEquals(interstitial, ad))
            {
                interstitial = null;
                isRequestingIntersitial = false;
            }
            ad.Destroy();
            // Does nothing while the next one is already loading or waiting.
            Request_Intersitial();
        }

        public override bool Show_Intersitial()
        {
            var ad = interstitial;
            if (ad is null || !ad.CanShowAd())
            {
                MoAdsManager.instance?.RequestInterstial();
                return false;
            }
            shownInterstitial = ad;
            interstitial = null;
            ad.Show();
            Reset_Intersitial();
            isRequestingIntersitial = false;
            return true;
        }

        public override bool IsShowingFullScreen() => shownRewarded is not null || shownInterstitial is not null;

        /// <summary>The banner's height in UI units while it shows (the network reports it in points).</summary>
        public override int HeightAd() => bannerView is { IsVisible: true } v ? (int)System.MathF.Round(v.GetHeightInUiUnits()) : 0;

        public void HandleRewardBasedVideoRewarded(object? sender, System.EventArgs args) => Add_Reward();
    }
}
