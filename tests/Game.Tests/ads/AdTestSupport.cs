using Engine;
using Engine.App;
using Engine.Input;
using Engine.UI;
using Sdk.Ads;
using Sdk.AdsA;
using Sdk.AdsB;
using Tovaran;

namespace Game.Tests.Ads;

/// <summary>What the tests of adverts share: quick stand-in networks, settings to route by, and a player who watches or skips an advert through the close button.</summary>
internal static class AdTestSupport
{
    /// <summary>Loads answered within a frame and short adverts, so flows with adverts stay quick.</summary>
    public static void QuickNetworks(float rewardedSeconds = 1f, float interstitialSeconds = 0.5f)
    {
        foreach (var s in new[] { AdsANetwork.Settings, AdsBNetwork.Settings })
        {
            s.LoadSeconds = 0f;
            s.RewardedSeconds = rewardedSeconds;
            s.InterstitialSeconds = interstitialSeconds;
        }
    }

    /// <summary>The stand-in whose full-screen advert is up, or null.</summary>
    public static TestAdPlayer? Showing()
        => AdsANetwork.Player.IsShowing ? AdsANetwork.Player : AdsBNetwork.Player.IsShowing ? AdsBNetwork.Player : null;

    /// <summary>What a failing test needs to know about the adverts.</summary>
    public static string State()
    {
        var m = MoAdsManager.instance;
        return $"shows {Shows}, manager {(m is null ? "none" : m.IsDestroyed ? "destroyed" : "alive")}, " +
            $"rewarded A {(m?.networkAAds?.rewardedAd is null ? "none" : "loaded")}, B loaded {AdsBNetwork.IsLoaded("Rewarded_Test_Android")}, " +
            $"remain_reward {MobilAdsShow.remain_reward}, loads A {AdsANetwork.Player.LoadCount} B {AdsBNetwork.Player.LoadCount}, " +
            $"ids {m?.moAdsSetting?.CurrentPlatformSettings?.rewarded_id}";
    }

    public static int Shows => AdsANetwork.Player.ShowCount + AdsBNetwork.Player.ShowCount;

    /// <summary>Waits for an advert to come up, lets it run to its end (or not), and closes it with a tap on its close button.</summary>
    public static void Watch(TestHost host, ScriptedInput input, bool toTheEnd = true)
    {
        Assert.True(host.RunUntil(() => Showing() is not null, 180), "no advert came up: " + State());
        var player = Showing()!;
        if (toTheEnd) Assert.True(host.RunUntil(() => player.Watched, 60 * 120), "the advert never ended");
        else Assert.True(host.RunUntil(() => player.CanClose, 60 * 120), "the advert cannot be closed");
        TapClose(host, input);
        Assert.False(player.IsShowing);
        host.Step(3); // the world runs again and the network's answers arrive
    }

    public static void TapClose(TestHost host, ScriptedInput input)
    {
        var close = host.Runtime.FindAllByName(TestAdPlayer.CloseButtonName).First(go => go.ActiveInHierarchy);
        host.Step();
        input.Tap(close.GetComponent<RectTransform>()!.ScreenRect.Center);
        host.Step(3);
    }

    /// <summary>Ad settings routing each type as given, with the stand-ins' placement ids.</summary>
    public static MoAdsSetting Settings(string banner = "None", string interstitial = "None", string rewarded = "None",
        string primaryBanner = "NetworkA", string primaryInterstitial = "NetworkA", string primaryReward = "NetworkA",
        bool bannerOnStart = false, MoAdsSetting.BannerPosition positionA = MoAdsSetting.BannerPosition.Bottom)
    {
        var s = new MoAdsSetting
        {
            androidSettings = new MoAdsSetting.AdsIDSettings { banner_id = banner, interstitial_id = interstitial, rewarded_id = rewarded },
            iosSettings = new MoAdsSetting.AdsIDSettings(),
        };
        s.bothSettings.androidPrimary = new MoAdsSetting.PrimarySettings
        {
            primarybanner = primaryBanner, primaryintersitial = primaryInterstitial, primaryreward = primaryReward,
        };
        var a = s.networkAConfig.androidConfig;
        a.app_id = "test-app-a"; a.bannerId = "test-banner-a"; a.interstitialId = "test-interstitial-a"; a.rewardId = "test-rewarded-a";
        a.showBannerOnStart = bannerOnStart;
        a.bannerposition = positionA;
        var b = s.networkBConfig.androidConfig;
        b.app_id = "test-game-b"; b.bannerId = "Banner_Test"; b.interstitialId = "Interstitial_Test"; b.rewardId = "Rewarded_Test";
        return s;
    }
}
