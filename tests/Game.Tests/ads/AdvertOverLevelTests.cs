using Engine;
using Engine.Input;
using Sdk.AdsA;

namespace Game.Tests.Ads;

/// <summary>A full-screen advert over a real level: the race stands still under it and goes on after it, at the game's own time scale.</summary>
public class AdvertOverLevelTests
{
    [Fact]
    public void TheRaceStandsStillUnderAFullScreenAdvertAndGoesOnAfterIt()
    {
        MobilAdsShow.ResetPacing();
        using var host = GameTest.Host("2");
        var input = ScriptedInput.Install(host.Runtime);
        AdTestSupport.QuickNetworks(rewardedSeconds: 3f);
        host.Step(4); // the adverts are loaded; the car is still dropping onto its platform
        var car = LevelManager.instance!.OurCarObject!;
        var ads = MobilAdsShow.instance!;
        Assert.NotNull(MoAdsManager.instance);

        ads.Show_Rewarded();
        host.Step();
        Assert.True(AdsANetwork.Player.IsShowing);
        var pose = car.Transform.Position;
        float game = Time.GameTime;
        host.StepSeconds(2f);
        Assert.Equal(pose, car.Transform.Position);
        Assert.Equal(game, Time.GameTime);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(AdsANetwork.Player.Remaining is > 0.5f and < 1.5f); // the countdown ran in real time meanwhile

        AdTestSupport.Watch(host, input);
        host.StepSeconds(1f);
        Assert.True(Time.GameTime > game + 0.9f);
        Assert.NotEqual(pose, car.Transform.Position);
    }
}
