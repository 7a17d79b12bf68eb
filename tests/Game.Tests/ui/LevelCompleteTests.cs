using Engine;
using Engine.UI;
using Game.Tests.Ads;
using Sdk.Ads;
using Sdk.Analytics;

namespace Game.Tests.ui;

/// <summary>
/// The level result on real level scenes of the shipped build (twenty levels): the saved level,
/// the level the main menu starts next, its event, where the level is left to and when, the new
/// car's garage offer, the rating prompt, and the panels' skip, retry and next-level buttons.
/// </summary>
public class LevelCompleteTests
{
    private const int Levels = 20;

    /// <summary>The car each of these levels makes available while it is locked (the newest its number has reached).</summary>
    private const int CarOfLevel2 = 3, CarOfLevel4 = 6, CarOfLevel6 = 9;

    /// <summary>Loads <paramref name="scene"/> with this saved progress; with <paramref name="carOffered"/> false every car is owned, so no level offers one.</summary>
    private static LevelPlay Play(string scene, int saved, bool carOffered = false, int coins = 250)
        => new(scene, () =>
        {
            Prefbs.OpenedGame();
            Prefbs.LastLevel = saved;
            Prefbs.SetCoinCount(coins);
            if (!carOffered)
                for (int id = 0; id < CarComplete.Instance.carEdits.Count; id++) Prefbs.OpenCar(id);
        });

    /// <summary>The race ends: the player's car wins (the complete panel, as the payout opens it), or an opponent arrives first and the lost panel follows.</summary>
    private static void Finish(LevelPlay play, bool win)
    {
        if (win)
        {
            play.Panels.OpenLevelCompleteMenu();
            return;
        }
        Assert.True(play.ReachesEnd(play.Opponents[0]));
        Assert.True(play.Host.RunUntil(() => LevelPlay.Up(play.Panels.levelLostPanel), 120));
    }

    /// <summary>
    /// Real seconds from now until the result moves on (frames of 1/60 s; the panel holds game time
    /// at 0 meanwhile): the level scene is left, or, when <paramref name="advert"/>, an interstitial
    /// comes up over the result first. The player closes it with its button once it may be closed,
    /// and only then is the level left.
    /// </summary>
    private static float SecondsUntilLeft(LevelPlay play, bool advert, float max = 4f)
    {
        string level = SceneManager.ActiveScene.Name;
        int frames = 0;
        play.Host.RunUntil(() =>
        {
            if (SceneManager.ActiveScene.Name != level || AdTestSupport.Showing() is not null) return true;
            frames++;
            return false;
        }, (int)(max * 60f));
        var shown = AdTestSupport.Showing();
        Assert.Equal(advert, shown is not null);
        if (shown is not null)
        {
            Assert.Equal(TestAdKind.Interstitial, shown.ShowingKind);
            Assert.Equal(level, SceneManager.ActiveScene.Name); // over the result, not over the next scene
            play.WatchAdvert();
        }
        Assert.NotEqual(level, SceneManager.ActiveScene.Name);
        return frames / 60f;
    }

    private static List<string> Events() => AnalyticsService.ReadAll().Select(e => e.Name).ToList();

    private static string MenuLabel(LevelPlay play) => play.Host.Get("Level Number").GetComponent<Text>()!.Value;

    private static string PlayLabel(LevelPlay play) => play.Host.Get("Play Button").GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// Each row, with no car to offer: the level scene, the saved last level, won or lost; the
    /// saved level and the level left for the main menu afterwards, the event, the scene a second
    /// later, and (through the level list's home button after the last level) the main menu's
    /// label and play text.
    /// </summary>
    [Theory]
    [InlineData("2", 2, true, 3, -1, "Level3Completed", "MainMenu", "LEVEL 4", "NEXT")]   // a new level won: the saved level moves on
    [InlineData("2", 2, false, 2, 2, "Level3Failed", "MainMenu", "LEVEL 3", "RETRY")]      // lost: the same level again
    [InlineData("2", 5, true, 5, 3, "Level3Completed", "MainMenu", "LEVEL 4", "NEXT")]     // an old level won: the one after it, the saved level kept
    [InlineData("2", 5, false, 5, 2, "Level3Failed", "MainMenu", "LEVEL 3", "RETRY")]      // an old level lost: that level again
    [InlineData("0", 0, true, 1, -1, "Level1Completed", "MainMenu", "LEVEL 2", "NEXT")]    // the very first level
    [InlineData("19", 19, true, 20, -1, "Level20Completed", "Levels", "LEVEL 1", "NEXT")]  // the last level: the list, then round to the first
    [InlineData("19", 19, false, 19, 19, "Level20Failed", "Levels", "LEVEL 20", "RETRY")]  // the last level lost: the list too
    [InlineData("19", 25, true, 25, 20, "Level20Completed", "Levels", "LEVEL 6", "NEXT")]  // past the build the saved level wraps: 25 mod 20
    public void The_result_moves_the_saved_level_picks_the_next_level_reports_and_leaves_a_real_second_later(
        string scene, int saved, bool win, int lastLevel, int valueLevel, string evt, string leavesFor, string label, string playText)
    {
        using var play = Play(scene, saved);
        Assert.Equal(Levels, ApplicationEvents.LevelCount);
        Finish(play, win);
        play.Host.Step();

        Assert.Equal(lastLevel, Prefbs.LastLevel);
        Assert.Equal(valueLevel, ApplicationEvents.valueLevel);
        var events = Events();
        Assert.Single(events, evt);
        Assert.DoesNotContain(events, e => e.EndsWith(win ? "Failed" : "Completed", StringComparison.Ordinal));

        // The first interstitial of a run always shows.
        float seconds = SecondsUntilLeft(play, advert: true);
        Assert.InRange(seconds, 0.95f, 1.1f);
        Assert.Equal(leavesFor, SceneManager.ActiveScene.Name);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GarageScene.buycar);
        Assert.True(PlayButton.buyUi);
        play.Host.Step(2);

        if (leavesFor == "Levels")
        {
            // The last level stays open on the list; its home button leads to the menu.
            Assert.True(play.Host.Get("19").GetComponent<Button>()!.Interactable);
            play.Tap("Home Button");
            play.Host.Step(2);
            Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        }
        Assert.Equal(label, MenuLabel(play));
        Assert.Equal(playText, PlayLabel(play));
    }

    /// <summary>
    /// Each row, the level making a car available: the level scene, the saved level, won or lost,
    /// the coins; the car, whether it is offered for a rewarded advert, what the player does in the
    /// garage (skip, buy or the advert), and the main menu afterwards.
    /// </summary>
    [Theory]
    [InlineData("3", 3, true, 250, CarOfLevel4, true, "reward", "LEVEL 5", "NEXT")]
    [InlineData("3", 3, true, 600, CarOfLevel4, false, "buy", "LEVEL 5", "NEXT")]     // exactly the price: bought, nothing left
    [InlineData("3", 3, false, 250, CarOfLevel4, true, "skip", "LEVEL 4", "RETRY")]   // a lost level brings the car too; play retries it
    [InlineData("1", 1, true, 300, CarOfLevel2, false, "buy", "LEVEL 3", "NEXT")]
    [InlineData("5", 9, true, 100, CarOfLevel6, true, "skip", "LEVEL 7", "NEXT")]     // an old level replayed
    public void A_level_that_makes_a_car_available_leaves_for_its_garage_offer_two_real_seconds_later(
        string scene, int saved, bool win, int coins, int car, bool rewarded, string action, string label, string playText)
    {
        using var play = Play(scene, saved, carOffered: true, coins: coins);
        int price = CarComplete.Instance.GetCarEdits(car)!.price;
        Finish(play, win);
        play.Host.Step();
        var result = (win ? play.Panels.levelCompletePanel : play.Panels.levelLostPanel)!.GetComponent<LevelComplete>()!;
        Assert.True(result.openLevel);
        Assert.Equal(car, result.id);
        Assert.True(Prefbs.isShowedCar(car));

        Assert.InRange(SecondsUntilLeft(play, advert: true), 1.95f, 2.1f);
        Assert.Equal("Garage", SceneManager.ActiveScene.Name);
        Assert.True(GarageScene.buycar);
        Assert.Equal(car, GarageScene.idBuy);
        Assert.Equal(rewarded, GarageScene.rewardedid);
        Assert.Equal(win, GarageScene.win);
        play.Host.StepSeconds(0.3f);

        // The offer: that car only, skip instead of home, coins or an advert as the coins allow.
        var garage = play.Host.FindComponent<GarageScene>()!;
        Assert.Equal(car, garage.id);
        Assert.False(garage.leftObject!.ActiveSelf);
        Assert.False(garage.rightObject!.ActiveSelf);
        Assert.True(garage.skipui!.ActiveSelf);
        Assert.False(garage.homeUi!.ActiveSelf);
        Assert.True(garage.unlockText!.ActiveSelf);
        Assert.Equal(rewarded, garage.rewardedUi!.ActiveSelf);
        Assert.Equal(!rewarded, garage.buyUi!.ActiveSelf);
        if (!rewarded)
        {
            Assert.Equal(GarageScene.NewCarText, garage.unlockText.GetComponentInChildren<Text>()!.Value);
            Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), garage.coinText!.Value);
        }

        play.Tap(action switch { "buy" => "Buy Button", "reward" => "Reward Button", _ => "Skip Button" });
        if (action == "reward") play.WatchAdvert();
        play.Host.Step(2);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        bool taken = action != "skip";
        Assert.Equal(taken, Prefbs.isOpenedCar(car));
        Assert.Equal(taken ? car : 0, Prefbs.SelectedCar);
        Assert.Equal(action == "buy" ? coins - price : coins, Prefbs.CoinCount);
        Assert.Equal(label, MenuLabel(play));
        Assert.Equal(playText, PlayLabel(play));
    }

    /// <summary>
    /// Each row: won or lost, with or without a car to offer, the prompt due at this level start;
    /// whether the prompt opens (only a won level with a new car asks), and where the result goes.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "Garage")]
    [InlineData(false, true, false, "Garage")]
    [InlineData(true, false, false, "MainMenu")]
    [InlineData(false, false, false, "MainMenu")]
    public void The_rating_prompt_holds_a_won_levels_new_car_until_later_and_no_other_result(bool win, bool carOffered, bool prompts, string leavesFor)
    {
        // Due at this level's start: the start counts it down to 0.
        using var play = Play("3", 3, carOffered);
        PanelManager.remainRate = 0;
        Finish(play, win);
        play.Host.Step();
        Assert.Equal(prompts, LevelPlay.Up(play.Panels.RateUsPanel));
        if (!prompts)
        {
            SecondsUntilLeft(play, advert: true);
            Assert.Equal(leavesFor, SceneManager.ActiveScene.Name);
            Assert.Equal(0, PanelManager.remainRate);
            return;
        }
        Assert.Equal(PanelManager.TIMERATE + 1, PanelManager.remainRate);
        // The prompt holds the level as long as the player takes.
        play.Wait(5f);
        Assert.Equal("3", SceneManager.ActiveScene.Name);
        play.Tap("Later Button");
        play.Host.Step();
        Assert.Equal("Garage", SceneManager.ActiveScene.Name);
        Assert.True(GarageScene.buycar);
        Assert.Equal(CarOfLevel4, GarageScene.idBuy);
        Assert.True(GarageScene.win);
    }

    [Fact]
    public void Rating_from_the_prompt_goes_on_to_the_garage_as_later_does_and_is_never_asked_again()
    {
        using var play = Play("3", 3, carOffered: true);
        PanelManager.remainRate = 0;
        Finish(play, true);
        play.Host.Step();
        play.Tap("Rate Button");
        play.Host.Step();
        Assert.True(Prefbs.isRated);
        Assert.Equal("Garage", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Skipping_a_lost_level_through_its_advert_counts_it_as_won_once_however_often_it_is_pressed()
    {
        using var play = Play("4", 4);
        Finish(play, false);
        play.Tap(LevelBuilder.SkipLevelButtonName);
        // The skip is the reward of an advert watched to the end.
        Assert.Equal(TestAdKind.Rewarded, AdTestSupport.Showing()?.ShowingKind);
        Assert.Equal(4, ApplicationEvents.valueLevel);
        play.WatchAdvert();
        Assert.Equal(5, ApplicationEvents.valueLevel);
        Assert.Equal(5, Prefbs.LastLevel);
        int shows = AdTestSupport.Shows;

        // A second press before the scene is left, or a second reward, must not skip another level.
        play.ButtonNamed(LevelBuilder.SkipLevelButtonName).Click();
        MobilAdsShow.instance!.Event_reward_level.Invoke();
        Assert.Equal(5, ApplicationEvents.valueLevel);
        Assert.Equal(5, Prefbs.LastLevel);
        play.Host.StepSeconds(1.1f);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        // Right after a reward the result's interstitial is let off.
        Assert.Equal(shows, AdTestSupport.Shows);
        play.Host.Step(2);
        Assert.Equal("LEVEL 6", MenuLabel(play));
        Assert.Equal("NEXT", PlayLabel(play));
        Assert.Single(Events(), "Level5Failed");
    }

    [Fact]
    public void The_result_waits_under_a_skip_level_advert_and_an_advert_closed_early_skips_nothing()
    {
        using var play = Play("4", 4);
        AdTestSupport.QuickNetworks(rewardedSeconds: 10f);
        Finish(play, false);
        play.Tap(LevelBuilder.SkipLevelButtonName);
        var advert = AdTestSupport.Showing();
        Assert.NotNull(advert);
        // Far past the result's second: the player is still watching, the level waits behind the advert.
        play.Host.StepSeconds(4f);
        Assert.Equal("4", SceneManager.ActiveScene.Name);
        Assert.True(advert!.IsShowing);
        Assert.False(advert.Watched);

        AdTestSupport.TapClose(play.Host, play.Input); // before its end: no reward
        Assert.False(advert.IsShowing);
        play.Host.Step(3);
        Assert.Equal(4, ApplicationEvents.valueLevel);
        Assert.Equal(4, Prefbs.LastLevel);
        // The result goes on where it stood: its interstitial, then the menu that retries the level.
        Assert.Equal("4", SceneManager.ActiveScene.Name);
        SecondsUntilLeft(play, advert: true);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        play.Host.Step(2);
        Assert.Equal("LEVEL 5", MenuLabel(play));
        Assert.Equal("RETRY", PlayLabel(play));
    }

    /// <summary>Each row: the level and whether it makes a car available; where the result goes once its interstitial is closed.</summary>
    [Theory]
    [InlineData("2", false, "MainMenu", 1f)]
    [InlineData("3", true, "Garage", 2f)]
    public void The_result_stays_behind_its_interstitial_until_the_player_closes_it(string scene, bool carOffered, string leavesFor, float after)
    {
        int k = int.Parse(scene, System.Globalization.CultureInfo.InvariantCulture);
        using var play = Play(scene, k, carOffered);
        Finish(play, true);
        play.Host.StepSeconds(after + 0.1f);
        var advert = AdTestSupport.Showing();
        Assert.Equal(TestAdKind.Interstitial, advert?.ShowingKind);
        // Long after its countdown the advert is still up until it is closed, and so is the result.
        play.Host.StepSeconds(8f);
        Assert.True(advert!.CanClose);
        Assert.Equal(scene, SceneManager.ActiveScene.Name);
        Assert.True(LevelPlay.Up(play.Panels.levelCompletePanel));
        AdTestSupport.TapClose(play.Host, play.Input);
        Assert.Equal(leavesFor, SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// The lost panel's garage button when the level has no car to offer: an ordinary garage visit
    /// on the selected car (arrows, home), and home comes back to a menu that retries the level.
    /// </summary>
    [Fact]
    public void Retry_with_the_garage_and_no_car_to_offer_is_an_ordinary_visit_that_comes_back_to_retry()
    {
        using var play = Play("3", 3);
        Prefbs.SelectedCar = 2;
        PlayButton.text = PlayButton.NextText; // what an earlier won level left
        Finish(play, false);
        play.Tap(LevelBuilder.RetryWithGarageButtonName);
        play.Host.Step();
        Assert.Equal("Garage", SceneManager.ActiveScene.Name);
        Assert.False(GarageScene.buycar);
        Assert.False(GarageScene.win);
        play.Host.StepSeconds(0.3f);
        var garage = play.Host.FindComponent<GarageScene>()!;
        Assert.Equal(2, garage.id);
        Assert.True(garage.homeUi!.ActiveSelf);
        Assert.False(garage.skipui!.ActiveSelf);
        Assert.False(garage.unlockText!.ActiveSelf);
        Assert.True(garage.leftObject!.ActiveSelf);

        play.Tap("Home Button");
        play.Host.Step(2);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        Assert.Equal("LEVEL 4", MenuLabel(play));
        Assert.Equal("RETRY", PlayLabel(play));
        play.Tap("Play Button");
        play.Host.Step(2);
        Assert.Equal("3", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Retry_with_the_garage_offers_the_levels_car_and_comes_back_to_retry()
    {
        using var play = Play("3", 3, carOffered: true);
        Finish(play, false);
        play.Tap(LevelBuilder.RetryWithGarageButtonName);
        play.Host.Step();
        Assert.Equal("Garage", SceneManager.ActiveScene.Name);
        Assert.True(GarageScene.buycar);
        Assert.Equal(CarOfLevel4, GarageScene.idBuy);
        Assert.True(GarageScene.rewardedid);
        Assert.False(GarageScene.win);
        Assert.Equal(3, ApplicationEvents.valueLevel);
        play.Host.StepSeconds(0.3f);
        play.Tap("Skip Button");
        play.Host.Step(2);
        Assert.Equal("RETRY", PlayLabel(play));
        Assert.Equal("LEVEL 4", MenuLabel(play));
    }

    /// <summary>Each row: the level, won or lost; the scene the straight way on opens (the level list after the last level, which has no next scene).</summary>
    [Theory]
    [InlineData("2", true, "3", 3)]
    [InlineData("2", false, "2", 2)]
    [InlineData("18", true, "19", 19)]
    [InlineData("19", true, "Levels", 20)]
    [InlineData("19", false, "19", 19)]
    public void Straight_to_the_next_level_opens_the_level_after_a_won_one_the_same_after_a_lost_one_and_the_list_after_the_last(
        string scene, bool win, string opens, int lastLevel)
    {
        int k = int.Parse(scene, System.Globalization.CultureInfo.InvariantCulture);
        using var play = Play(scene, k);
        Finish(play, win);
        play.Host.Step();
        var result = (win ? play.Panels.levelCompletePanel : play.Panels.levelLostPanel)!.GetComponent<LevelComplete>()!;
        result.GoNextLevelWtihPanels(true);
        play.Host.Step(2);
        Assert.Equal(opens, SceneManager.ActiveScene.Name);
        Assert.Equal(lastLevel, Prefbs.LastLevel);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Straight_to_the_next_level_waits_behind_the_rating_prompt_when_it_is_due()
    {
        using var play = Play("2", 2);
        PanelManager.remainRate = 0;
        Finish(play, true);
        play.Host.Step();
        var result = play.Panels.levelCompletePanel!.GetComponent<LevelComplete>()!;
        result.GoNextLevelWtihPanels(false);
        play.Host.Step();
        Assert.Equal("2", SceneManager.ActiveScene.Name);
        Assert.True(LevelPlay.Up(play.Panels.RateUsPanel));
    }
}
