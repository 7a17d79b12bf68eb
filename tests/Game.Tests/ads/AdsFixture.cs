using Engine;
using Engine.App;
using Engine.Input;
using Sdk.Ads;
using Sdk.AdsA;
using Sdk.AdsB;
using Tovaran;

namespace Game.Tests.Ads;

/// <summary>
/// A scene with the ad manager and the game's advert offers, on ad settings of the test's own;
/// each offer's event counts its rewards. "Next" holds a second manager, as every scene does.
/// The networks answer loads within a frame unless the test says otherwise before the first step.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public readonly TestHost Host;
    public readonly ScriptedInput Input;
    public int Rewards, LevelRewards, IceRewards, SpeedUpRewards;

    public AdsFixture(MoAdsSetting settings, Action? beforeStart = null)
    {
        MobilAdsShow.ResetPacing();
        MoAdsSetting.Use(settings);
        var build = new BuildList()
            .Add("Ads", () =>
            {
                MenuScenes.CreateAdManager();
                var ads = new GameObject("MobilAdsShow").AddComponent<MobilAdsShow>();
                ads.Event_reward.AddListener(() => Rewards++);
                ads.Event_reward_level.AddListener(() => LevelRewards++);
                ads.Event_reward_ice.AddListener(() => IceRewards++);
                ads.Event_reward_SpeedUp.AddListener(() => SpeedUpRewards++);
            })
            .Add("Next", MenuScenes.CreateAdManager);
        Host = new TestHost(build, "Ads");
        Input = ScriptedInput.Install(Host.Runtime);
        AdTestSupport.QuickNetworks(rewardedSeconds: 2f, interstitialSeconds: 1f);
        beforeStart?.Invoke();
        Host.Step(4);
    }

    public MobilAdsShow Ads => MobilAdsShow.instance!;
    public MoAdsManager Manager => MoAdsManager.instance!;
    public TestAdPlayer A => AdsANetwork.Player;
    public TestAdPlayer B => AdsBNetwork.Player;

    public void Watch(bool toTheEnd = true) => AdTestSupport.Watch(Host, Input, toTheEnd);

    public void Dispose()
    {
        Host.Dispose();
        MoAdsSetting.Unload();
        MobilAdsShow.ResetPacing();
    }
}
