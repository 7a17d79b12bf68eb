using Engine;

namespace Game.Tests.Ads;

/// <summary>When interstitials come: the cool-down after one, the direct requests of a level's end, the pause a reward buys.</summary>
public class PacingTests
{
    /// <summary>
    /// A script of steps and what each request should do: "D+"/"D-" a direct request that shows
    /// (or does not), "P+"/"P-" a paced one, "R" a rewarded advert watched to the end, "wN" N
    /// seconds of play, "zN" N seconds with the game held at time scale 0. Every advert shown is closed.
    /// </summary>
    [Theory]
    [InlineData("D+ w5 D+")]                    // two direct requests 5 s apart: both show
    [InlineData("R w10 D- D+")]                 // after a reward, the first direct request is skipped, the next shows
    [InlineData("D+ w20 P- w11 P+")]            // paced: nothing 20 s after an interstitial, one at 31 s
    [InlineData("D+ z40 P- w31 P+")]            // the cool-down stands still at time scale 0
    [InlineData("P+ P-")]                       // the first paced request of a run shows, the next waits
    [InlineData("R w31 P+")]                    // a reward's pause runs out like the interstitial's
    public void InterstitialsComeAsThePacingAllows(string script)
    {
        using var f = new AdsFixture(AdTestSupport.Settings(interstitial: "NetworkA", rewarded: "NetworkA"));
        foreach (var step in script.Split(' '))
        {
            int before = f.A.ShowCount;
            switch (step[0])
            {
                case 'D' or 'P':
                    f.Ads.Show_Intersitial(step[0] == 'D');
                    f.Host.Step();
                    bool shows = step[1] == '+';
                    Assert.True(shows == (f.A.ShowCount == before + 1), $"{step} in \"{script}\": {f.A.ShowCount - before} shown");
                    if (shows) f.Watch();
                    break;
                case 'R':
                    f.Ads.Show_Rewarded();
                    f.Watch();
                    Assert.Equal(1, f.Rewards);
                    break;
                case 'w':
                    f.Host.StepSeconds(float.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case 'z':
                    Time.TimeScale = 0f;
                    f.Host.StepSeconds(float.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture));
                    Time.TimeScale = 1f;
                    break;
            }
        }
    }

    [Fact]
    public void AnAdvertOnTheScreenCountsNoCoolDownAndTheGameDoesNotStep()
    {
        using var f = new AdsFixture(AdTestSupport.Settings(interstitial: "NetworkA"), () => f_Long());
        f.Ads.Show_Intersitial(true);
        f.Host.Step();
        float remain = MobilAdsShow.remain_intersitial;
        float game = Time.GameTime;
        f.Host.StepSeconds(3f);
        Assert.True(f.A.IsShowing);
        Assert.Equal(remain, MobilAdsShow.remain_intersitial);
        Assert.Equal(game, Time.GameTime);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AnAutomaticAdvertShowsAtItsObjectsStartWhateverThePacingSays()
    {
        using var f = new AdsFixture(AdTestSupport.Settings(interstitial: "NetworkA"));
        f.Ads.Show_Intersitial(false);
        f.Host.Step();
        f.Watch();
        f.Host.StepSeconds(1f); // a new advert is loaded; the cool-down has most of its 30 s left
        f.Ads.Show_Intersitial(false);
        f.Host.Step();
        Assert.Equal(1, f.A.ShowCount);

        new GameObject("Auto Advert").AddComponent<AutoAdShow>();
        f.Host.Step();
        Assert.Equal(2, f.A.ShowCount);
        f.Watch();
        Assert.True(MobilAdsShow.remain_intersitial > 29f); // as every shown interstitial does
    }

    /// <summary>Each row: the network that serves the full-screen adverts, interstitial or rewarded.</summary>
    [Theory]
    [InlineData("NetworkA", false)]
    [InlineData("NetworkA", true)]
    [InlineData("NetworkB", false)]
    [InlineData("NetworkB", true)]
    public void AnAdvertCountsAsOnTheScreenFromItsShowUntilItsClose(string network, bool rewarded)
    {
        using var f = new AdsFixture(AdTestSupport.Settings(interstitial: network, rewarded: network));
        Assert.False(MobilAdsShow.AdvertOnScreen);
        if (rewarded) f.Ads.Show_Rewarded();
        else f.Ads.Show_Intersitial(true);
        // Already in the frame of the request, before the world stops under it.
        Assert.True(MobilAdsShow.AdvertOnScreen);
        f.Host.StepSeconds(0.5f);
        Assert.True(MobilAdsShow.AdvertOnScreen);
        f.Watch(toTheEnd: false);
        Assert.False(MobilAdsShow.AdvertOnScreen);
    }

    [Fact]
    public void AShowTheNetworkRefusesIsNotOnTheScreenForLong()
    {
        // Nothing is ever filled: the second network's show is refused, and says so a frame later.
        using var f = new AdsFixture(AdTestSupport.Settings(interstitial: "NetworkB"), () => Sdk.AdsB.AdsBNetwork.Settings.FillRate = 0f);
        f.Ads.Show_Intersitial(true);
        f.Host.Step(2);
        Assert.Null(AdTestSupport.Showing());
        Assert.False(MobilAdsShow.AdvertOnScreen);
    }

    private static void f_Long() => Sdk.AdsA.AdsANetwork.Settings.InterstitialSeconds = 10f;
}
