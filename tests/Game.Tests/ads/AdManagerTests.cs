/*
 * Checks how the ad manager picks a network for banners, interstitials and rewarded adverts, and
 * what it pays out. Each test builds settings whose strings name a network, "Both" or "None",
 * starts an AdsFixture on them, asks for adverts through f.Ads and steps the host. The outcome is
 * read from the two players, f.A and f.B (what is showing, how many loads were asked for), and
 * from the fixture's reward counters. Network settings such as FillRate are static, so a test
 * changes them through the fixture's callback.
 */
using Engine;
using Sdk.AdsA;
using Sdk.AdsB;
using Tovaran;

namespace Game.Tests.Ads;

/// <summary>The ad manager over the two stand-in networks: routing per ad type, the banner hand-over, rewards, start-up.</summary>
public class AdManagerTests
{
    /// <summary>Each row: ad type routed to "Both", its primary, whether the first network can fill, which network shows.</summary>
    [Theory]
    [InlineData("interstitial", "NetworkA", true, "A")]
    [InlineData("interstitial", "NetworkB", true, "B")]
    [InlineData("interstitial", "NetworkA", false, "B")]   // nothing loaded on the first: the second at once
    [InlineData("rewarded", "NetworkA", true, "A")]
    [InlineData("rewarded", "NetworkB", true, "B")]        // the second's show never fails: the first, loaded, is never shown
    [InlineData("rewarded", "NetworkA", false, "B")]
    [InlineData("rewarded", "Nonsense", true, "B")]        // any primary but the first network's id is the second
    public void UnderBothThePrimaryGoesFirstAndTheOtherOnlyWhenItHasNothing(string type, string primary, bool aFills, string shown)
    {
        bool rewarded = type == "rewarded";
        var settings = rewarded
            ? AdTestSupport.Settings(rewarded: "Both", primaryReward: primary)
            : AdTestSupport.Settings(interstitial: "Both", primaryInterstitial: primary);
        // A fill rate of 0 leaves the first network with nothing to show, which is the case where
        // the other one has to step in.
        using var f = new AdsFixture(settings, () => { if (!aFills) AdsANetwork.Settings.FillRate = 0f; });
        // The second network must hold an advert in each row; otherwise a row expecting A could
        // pass just because B had nothing.
        Assert.True(AdsBNetwork.IsLoaded(rewarded ? "Rewarded_Test" : "Interstitial_Test"));
        // Counted before the show, so a higher number afterwards means the show itself led to a
        // new load.
        int loadsA = f.A.LoadCount, loadsB = f.B.LoadCount;

        if (rewarded) f.Ads.Show_Rewarded(); else f.Ads.Show_Intersitial(true);
        f.Host.Step();

        Assert.Equal(shown == "A", f.A.IsShowing);
        Assert.Equal(shown == "B", f.B.IsShowing);
        // Both networks are asked for the next one (the first only when it is not still waiting with one).
        Assert.True(f.B.LoadCount > loadsB);
        // In the rows where B shows although A could fill, A still holds its unused advert, so no
        // new load is demanded of it.
        if (shown == "A" || !aFills) Assert.True(f.A.LoadCount > loadsA);
        f.Watch();
        // An interstitial watched to its end must pay nothing; a rewarded one pays exactly once.
        Assert.Equal(rewarded ? 1 : 0, f.Rewards);
    }

    [Theory]
    [InlineData("NetworkA")]
    [InlineData("NetworkB")]
    public void ASkippedRewardedAdvertGrantsNothingAndOneWatchedToTheEndGrantsOnce(string network)
    {
        using var f = new AdsFixture(AdTestSupport.Settings(rewarded: network));
        f.Ads.Show_Rewarded();
        f.Watch(toTheEnd: false);
        Assert.Equal(0, f.Rewards);
        Assert.True(MobilAdsShow.remain_intersitial <= 0f); // no reward, no pause of the interstitials either

        f.Host.Step(3); // the next one loads
        f.Ads.Show_Rewarded();
        f.Watch();
        Assert.Equal(1, f.Rewards);
        // The 0.2 s of slack covers the frames that run between the reward and this check, during
        // which the pause counts down.
        Assert.InRange(MobilAdsShow.remain_intersitial, MobilAdsShow.RewardInterstitialPause - 0.2f, MobilAdsShow.RewardInterstitialPause);
    }

    [Fact]
    public void EachOfferPaysItsOwnEvent()
    {
        using var f = new AdsFixture(AdTestSupport.Settings(rewarded: "NetworkA"));
        f.Ads.Show_Rewarded_Next_level();
        f.Watch();
        f.Ads.Show_Rewarded_Ice();
        f.Watch();
        Time.TimeScale = 0f; // the speed-up offer is made behind a paused panel too
        f.Ads.Show_Rewarded_SpeedUp();
        // Two frames at 60 a second are about 0.033 s, still short of the 0.05 s delay.
        f.Host.Step(2);
        Assert.False(f.A.IsShowing); // 0.05 s of real time first
        // With the time scale at 0, the advert can come up here only if the delay runs on real
        // time.
        f.Watch();
        Time.TimeScale = 1f;
        // The first number is the plain reward, which must stay 0: an offer that also fired the
        // general event would fail here.
        Assert.Equal((0, 1, 1, 1), (f.Rewards, f.LevelRewards, f.IceRewards, f.SpeedUpRewards));
    }

    [Fact]
    public void TheBannerFallsBackToTheSecondNetworkSixSecondsAfterTheFirstFailedToShowOne()
    {
        using var f = new AdsFixture(AdTestSupport.Settings(banner: "Both", bannerOnStart: true),
            () => AdsANetwork.Settings.FillRate = 0f);
        Assert.Equal(0, f.Manager.HeightBannerAd());
        // 5.8 s and then 0.4 s more bracket the six-second mark: no second banner before it, one
        // at 6.2 s.
        f.Host.StepSeconds(5.8f);
        Assert.False(f.B.BannerVisible);
        f.Host.StepSeconds(0.4f);
        f.Host.Step(3);
        Assert.True(f.B.BannerVisible);
        Assert.Equal(200, f.Manager.HeightBannerAd());
        Assert.Equal(f.Manager.HeightBannerAd(), f.B.BannerHeight);
        Assert.False(f.A.BannerVisible);
    }

    [Fact]
    public void AFilledFirstNetworkBannerShowsCountsAsShowingAndNeedsNoFallback()
    {
        using var f = new AdsFixture(AdTestSupport.Settings(banner: "Both", bannerOnStart: true));
        // Eight seconds is past the six-second fallback, so a hidden second banner means it was
        // not needed, not that it was still due.
        f.Host.StepSeconds(8f);
        Assert.True(f.A.BannerVisible);
        Assert.True(f.Manager.networkAAds!.banner_Active);
        Assert.False(f.B.BannerVisible);
        // The player's height is fractional and the manager's is whole, so it is rounded before
        // comparing.
        Assert.Equal(f.Manager.HeightBannerAd(), (int)MathF.Round(f.A.BannerHeight));
        Assert.Equal(131, f.Manager.HeightBannerAd());
        Assert.Equal(Sdk.Ads.TestBannerPlace.Bottom, f.A.BannerPlace);
    }

    [Theory]
    [InlineData("None", false, false)]
    [InlineData("NetworkB", false, true)]
    [InlineData("NetworkA", true, false)]
    public void TheBannerIdAloneDecidesWhichNetworkShowsOne(string id, bool a, bool b)
    {
        using var f = new AdsFixture(AdTestSupport.Settings(banner: id, bannerOnStart: true));
        f.Host.StepSeconds(7f);
        Assert.Equal(a, f.A.BannerVisible);
        Assert.Equal(b, f.B.BannerVisible);
        // The height follows the banner on screen: 131 for the first network, 200 for the second,
        // 0 when none shows.
        Assert.Equal(a ? 131 : b ? 200 : 0, f.Manager.HeightBannerAd());
    }

    [Fact]
    public void ASecondManagerInALaterSceneRemovesItselfAndStartsNothing()
    {
        using var f = new AdsFixture(AdTestSupport.Settings(banner: "NetworkA", interstitial: "Both", rewarded: "Both"));
        var first = f.Manager;
        Assert.Equal((1, 1), (AdsANetwork.InitializeCount, AdsBNetwork.InitializeCount));
        // Taken before the scene change, so that any load started by the second manager would show
        // as a difference.
        int loadsA = f.A.LoadCount, loadsB = f.B.LoadCount;

        SceneManager.LoadScene("Next");
        // Gives the new scene time to load and its manager time to start and remove itself.
        f.Host.Step(4);
        Assert.Same(first, MoAdsManager.instance);
        Assert.False(first.IsDestroyed);
        Assert.Equal((1, 1), (AdsANetwork.InitializeCount, AdsBNetwork.InitializeCount));
        Assert.Equal((loadsA, loadsB), (f.A.LoadCount, f.B.LoadCount));
        // Counts only objects that still carry the component, so a bare object of the same name
        // does not matter.
        Assert.Single(f.Host.Runtime.FindAllByName("MoAdsManager"), go => go.GetComponent<MoAdsManager>() is not null);
    }

    [Fact]
    public void OnlyTheAndroidChoicesCountOnTheDesktop()
    {
        var settings = AdTestSupport.Settings(rewarded: "None");
        settings.iosSettings = new MoAdsSetting.AdsIDSettings { rewarded_id = "Both", interstitial_id = "Both", banner_id = "Both" };
        using var f = new AdsFixture(settings);
        f.Ads.Show_Rewarded();
        f.Host.Step(3);
        Assert.Equal(0, AdTestSupport.Shows);
        // The load counts matter too: with "None" the networks are not even asked for an advert.
        Assert.Equal(0, f.A.LoadCount + f.B.LoadCount);
    }

    [Theory]
    [InlineData(MoAdsSetting.BannerSize.Leaderboard, MoAdsSetting.BannerPosition.Bottom, 728, 1)]
    [InlineData(MoAdsSetting.BannerSize.MediumRectangle, MoAdsSetting.BannerPosition.TopRight, 300, 3)]
    [InlineData((MoAdsSetting.BannerSize)99, (MoAdsSetting.BannerPosition)99, 320, 0)]
    public void TheFirstNetworksBannerTakesItsSizeAndPositionCode(MoAdsSetting.BannerSize size, MoAdsSetting.BannerPosition position, int width, int code)
    {
        var settings = AdTestSupport.Settings(positionA: position);
        // Set before the fixture starts, so the adapter is built from it. The value 99 is no named
        // size or position; that row expects the fallbacks, a width of 320 and code 0.
        settings.networkAConfig.androidConfig.banner_size = size;
        using var f = new AdsFixture(settings);
        var adapter = f.Manager.networkAAds!;
        Assert.Equal(width, adapter.GetAdSize().Width);
        Assert.Equal(code, (int)adapter.GetAdPosition());
    }
}
