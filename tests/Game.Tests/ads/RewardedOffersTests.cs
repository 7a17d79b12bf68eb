using Engine;
using Engine.App;
using Engine.Input;
using Engine.UI;
using Game.Tests.ui;
using Sdk.Ads;

namespace Game.Tests.Ads;

/// <summary>
/// The freeze offers on the shipped build, each through a rewarded advert that pays only when
/// watched to the end: the main menu's freeze start, and the level's freeze booster.
/// </summary>
public class RewardedOffersTests
{
    /// <summary>The opponents of the level that has just loaded, registered with it as their own start would.</summary>
    private static Enemy[] Opponents()
    {
        var level = LevelManager.instance!;
        var opponents = EngineObject.FindObjectsOfType<Enemy>().ToArray();
        foreach (var o in opponents)
            if (!level.enemies.Contains(o)) level.enemies.Add(o);
        return opponents;
    }

    private static bool WearsIce(BaseCar car) => ReferenceEquals(car.carModels[0].SharedMaterial, MaterialManager.instance!.freeze);

    /// <summary>Steps until a level scene other than <paramref name="before"/> has been loaded (not yet started).</summary>
    private static void UntilLevelLoaded(TestHost host, string before)
    {
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name != before && LevelManager.instance is { IsDestroyed: false }, 10),
            "no level came up");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_freeze_start_plays_for_a_watched_advert_with_every_opponent_frozen_once(bool watched)
    {
        global::Game.Tests.Ui.MenuFixture.ResetStatics();
        using var host = GameTest.Host("MainMenu");
        var input = ScriptedInput.Install(host.Runtime);
        AdTestSupport.QuickNetworks();
        Prefbs.OpenedGame();
        Prefbs.LastLevel = 3;
        host.Step(4);
        var menu = new LevelPlayTaps(host, input);

        menu.Tap(MenuScenes.RewardedPlayButtonName);
        Assert.Equal(TestAdKind.Rewarded, AdTestSupport.Showing()?.ShowingKind);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        // The request was for that one press: the plain play button never asks for an advert.
        Assert.False(PlayButton.rewardedActive);
        if (!watched)
        {
            AdTestSupport.Watch(host, input, toTheEnd: false);
            Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
            Assert.False(ApplicationEvents.iceActive);
            int shows = AdTestSupport.Shows;
            menu.Tap("Play Button");
            UntilLevelLoaded(host, "MainMenu");
            var plain = Opponents();
            host.Step(3);
            Assert.Equal(shows, AdTestSupport.Shows);
            Assert.DoesNotContain(plain, WearsIce);
            return;
        }

        // Watched to the end and closed; the level comes up frame by frame from the close on.
        var advert = AdTestSupport.Showing()!;
        Assert.True(host.RunUntil(() => advert.Watched, 60 * 30));
        host.Step();
        var close = host.Runtime.FindAllByName(TestAdPlayer.CloseButtonName).First(go => go.ActiveInHierarchy);
        input.Tap(close.GetComponent<RectTransform>()!.ScreenRect.Center);
        UntilLevelLoaded(host, "MainMenu");
        Assert.Equal("3", SceneManager.ActiveScene.Name);
        Assert.True(ApplicationEvents.iceActive);
        var opponents = Opponents();
        Assert.True(opponents.Length >= 2);
        host.Step(3);
        foreach (var o in opponents)
        {
            Assert.True(WearsIce(o), o.GameObject.Name + " is not frozen");
            Assert.False(o.move);
        }
        Assert.False(WearsIce(LevelManager.instance!.OurCarObject!.GetComponent<Car>()!));
        Assert.False(ApplicationEvents.iceActive); // spent

        // The next start of the level is a plain one.
        host.Runtime.LoadSceneNow("3");
        var again = Opponents();
        host.Step(3);
        Assert.DoesNotContain(again, WearsIce);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_freeze_booster_freezes_every_opponent_only_for_an_advert_watched_to_the_end(bool watched)
    {
        using var play = new LevelPlay("3");
        var opponents = Opponents();
        play.Tap(LevelBuilder.FreezeBoosterButtonName);
        Assert.DoesNotContain(opponents, WearsIce);
        play.WatchAdvert(toTheEnd: watched);
        foreach (var o in opponents) Assert.Equal(watched, WearsIce(o));
    }

    /// <summary>Every scene with a banner: what stands at its bottom is lifted above the banner, so the banner covers no button.</summary>
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("Garage")]
    [InlineData("Levels")]
    [InlineData("3")]
    public void The_banner_covers_no_button(string scene)
    {
        global::Game.Tests.Ui.MenuFixture.ResetStatics();
        MobilAdsShow.ResetPacing();
        using var host = GameTest.Host(scene);
        ScriptedInput.Install(host.Runtime);
        AdTestSupport.QuickNetworks();
        Assert.True(host.RunUntil(() => BannerRect() is not null, 120), "the shipped settings show a banner from the start");
        host.Step(2);
        AssertNothingUnder(host);
        if (scene == "3")
        {
            // The panels that hold the level, and the double-coin offer of the run-up.
            PanelManager.Instance!.PauseGame();
            host.StepSeconds(0.5f);
            AssertNothingUnder(host);
            PanelManager.Instance.ResumeGame();
            PanelManager.Instance.Getx2Menu!.SetActive(true);
            host.StepSeconds(0.5f);
            AssertNothingUnder(host);
        }
    }

    private static Rect? BannerRect()
    {
        foreach (var go in Runtime.Current.FindAllByName(TestAdPlayer.BannerName))
            if (go.ActiveInHierarchy) return go.GetComponent<RectTransform>()!.ScreenRect;
        return null;
    }

    private static void AssertNothingUnder(TestHost host)
    {
        host.Runtime.Ui.UpdateLayout();
        var banner = BannerRect()!.Value;
        Assert.True(banner.Height > 0f);
        int checkedButtons = 0;
        foreach (var b in EngineObject.FindObjectsOfType<Button>())
        {
            if (!b.GameObject.ActiveInHierarchy || b.GetComponentInParent<Canvas>() is not { IsOverlay: false, RenderMode: CanvasRenderMode.ScreenSpace }) continue;
            var r = b.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            bool overlaps = r.X < banner.X + banner.Width && banner.X < r.X + r.Width && r.Y < banner.Y + banner.Height && banner.Y < r.Y + r.Height;
            Assert.False(overlaps, $"\"{b.GameObject.Name}\" at {r} sits under the banner at {banner}");
            checkedButtons++;
        }
        Assert.True(checkedButtons > 0);
    }

    /// <summary>Taps on shown buttons where they are on the screen.</summary>
    private sealed class LevelPlayTaps(TestHost host, ScriptedInput input)
    {
        public void Tap(string name)
        {
            host.Step();
            host.Runtime.Ui.UpdateLayout();
            var go = host.Runtime.FindAllByName(name).First(g => g.ActiveInHierarchy);
            input.Tap(go.GetComponent<RectTransform>()!.ScreenRect.Center);
            host.Step(3);
        }
    }
}
