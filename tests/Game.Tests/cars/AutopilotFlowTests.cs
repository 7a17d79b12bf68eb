using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.App;
using Engine.Input;
using Engine.UI;
using Game.Tests.Ads;
using Game.Tests.Ui;
using Sdk.Ads;
using Sdk.Analytics;

namespace Game.Tests.Cars;

/// <summary>
/// The autopilot between the races, on the shipped scenes: it answers adverts, the rating prompt
/// and each menu as a player does, with its own finger on the real buttons, and a run with it
/// goes on from level to level.
/// </summary>
public class AutopilotFlowTests
{
    private const int Bolt = 3; // the car the second level makes available

    private static TestHost MenuHost(string scene, Action saves) => MenuHost(scene, saves, out _);

    /// <summary>A fresh run whose saves are written before <paramref name="scene"/> comes up; scripted touches for the test's own presses.</summary>
    private static TestHost MenuHost(string scene, Action saves, out ScriptedInput input)
    {
        MenuFixture.ResetStatics();
        PanelManager.remainRate = PanelManager.TIMERATE;
        AnalyticsService.Close();
        var host = GameTest.Host("MainMenu");
        input = ScriptedInput.Install(host.Runtime);
        Prefbs.OpenedGame();
        saves();
        host.Runtime.LoadSceneNow(scene);
        host.Step();
        return host;
    }

    private static string Scene => SceneManager.ActiveScene.Name;

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(50, true)]
    public void On_the_new_car_offer_it_buys_the_car_when_the_coins_reach_its_price_and_skips_it_otherwise(int spare, bool bought)
    {
        int price = CarComplete.Instance.GetCarEdits(Bolt)!.price;
        int coins = price + spare;
        using var host = MenuHost("Garage", () =>
        {
            Prefbs.CoinCount = coins;
            GarageScene.buycar = true;
            GarageScene.win = true;
            GarageScene.idBuy = Bolt;
            GarageScene.rewardedid = coins < price;
        });
        try
        {
            var pilot = Autopilot.Enable();
            Assert.True(host.RunUntil(() => Scene == "MainMenu", 60 * 5), $"the offer was not answered: {pilot.Activity}");
            Assert.Equal(bought, Prefbs.isOpenedCar(Bolt));
            Assert.Equal(bought ? coins - price : coins, Prefbs.CoinCount);
            Assert.Equal(bought ? Bolt : 0, Prefbs.SelectedCar);
            // Skipping is no press of the unlock-for-an-advert button.
            Assert.Equal(0, AdTestSupport.Shows);
            Assert.Equal(PlayButton.NextText, PlayButton.text);
        }
        finally { MenuFixture.ResetStatics(); }
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(3, "3")]
    // Every level done: the levels in turn, the first one when it has played none yet.
    [InlineData(1000, "0")]
    public void On_the_level_list_it_opens_the_highest_unlocked_level_or_with_every_level_open_the_next_in_turn(int saved, string expected)
    {
        using var host = MenuHost("Levels", () => Prefbs.LastLevel = saved);
        try
        {
            var pilot = Autopilot.Enable();
            Assert.True(host.RunUntil(() => Scene != "Levels", 60 * 5), $"no level was opened: {pilot.Activity}");
            Assert.Equal(expected, Scene);
            Assert.Equal(["Level" + (int.Parse(expected, CultureInfo.InvariantCulture) + 1) + "Start"],
                AnalyticsService.ReadAll().Select(e => e.Name).Where(n => n.StartsWith("Level", StringComparison.Ordinal)).ToList());
        }
        finally { MenuFixture.ResetStatics(); }
    }

    /// <summary>With every level open the main menu's play starts the first level again and again:
    /// a long run would never see the others, so it goes through the level list in turn.</summary>
    [Fact]
    public void With_every_level_open_it_plays_the_levels_in_turn_through_the_level_list()
    {
        using var host = MenuHost("MainMenu", () => Prefbs.LastLevel = 1000);
        try
        {
            var seen = new List<string>();
            Autopilot.Enable();
            foreach (string level in new[] { "0", "1" })
            {
                Assert.True(host.RunUntil(() =>
                {
                    if (seen.Count == 0 || seen[^1] != Scene) seen.Add(Scene);
                    return Scene == level;
                }, 60 * 600), $"level {level} never came: {string.Join(" > ", seen)}");
            }
            Assert.Equal("Levels", seen[seen.IndexOf("0") - 1]);
            Assert.Equal("Levels", seen[seen.IndexOf("1") - 1]);
            Assert.Equal(1, Autopilot.Current!.LevelsPlayed);
        }
        finally { MenuFixture.ResetStatics(); }
    }

    [Fact]
    public void It_watches_a_rewarded_advert_to_its_end_before_closing_it_so_the_reward_is_earned()
    {
        using var host = MenuHost("MainMenu", () =>
        {
            Prefbs.LastLevel = 3;
            AdTestSupport.QuickNetworks(rewardedSeconds: 3f);
        }, out var input);
        try
        {
            host.Step(3);
            host.Runtime.Ui.UpdateLayout();
            var ice = host.Runtime.FindAllByName(MenuScenes.RewardedPlayButtonName).First(g => g.ActiveInHierarchy);
            input.Tap(ice.GetComponent<RectTransform>()!.ScreenRect.Center);
            Assert.True(host.RunUntil(() => AdTestSupport.Showing() is not null, 60), "no advert: " + AdTestSupport.State());
            var advert = AdTestSupport.Showing()!;
            Assert.Equal(TestAdKind.Rewarded, advert.ShowingKind);

            // The autopilot comes to it with the world paused: its skip button is up from the start.
            var pilot = Autopilot.Enable();
            int frames = 0;
            Assert.True(host.RunUntil(() => { frames++; return !advert.IsShowing; }, 60 * 30), $"the advert stayed open: {pilot.Activity}");
            Assert.Equal(0f, advert.Remaining);
            Assert.True(frames >= 3f * 60f, $"closed after {frames} frames");
            host.Step();
            Assert.Equal(1, pilot.RewardedWatched);
            Assert.Equal(0, pilot.InterstitialsClosed);
            // The reward: the level starts, with the opponents frozen.
            Assert.True(host.RunUntil(() => Scene == "3", 30), "the reward did not start the level");
            Assert.True(ApplicationEvents.iceActive);
        }
        finally { MenuFixture.ResetStatics(); }
    }

    [Fact]
    public void It_answers_the_rating_prompt_with_later_and_the_result_goes_on_to_the_new_car_offer()
    {
        // The second level makes a car available, and the prompt is due at this level start.
        using var host = MenuHost("MainMenu", () =>
        {
            Prefbs.LastLevel = 1;
            Prefbs.CoinCount = 0;
            PanelManager.remainRate = 1;
        });
        try
        {
            var pilot = Autopilot.Enable();
            Assert.True(host.RunUntil(() => Scene == "1", 120), $"play was not pressed: {pilot.Activity}");
            host.Step();
            // This is about the answers after a won race, not the race: the opponents stand still.
            foreach (var e in EngineObject.FindObjectsOfType<Enemy>()) e.Enabled = false;
            var rate = PanelManager.Instance!.RateUsPanel!;
            Assert.True(host.RunUntil(() => rate.ActiveInHierarchy, 60 * 300), $"no rating prompt: {pilot.Activity}");
            Assert.True(host.RunUntil(() => Scene == "Garage", 60 * 5), $"the prompt held the result: {pilot.Activity}");
            // "Later" goes on without an advert.
            Assert.Equal(0, AdTestSupport.Shows);
            Assert.True(GarageScene.buycar);
            Assert.True(host.RunUntil(() => Scene == "MainMenu", 60 * 5), $"the offer was not answered: {pilot.Activity}");
        }
        finally { MenuFixture.ResetStatics(); }
    }

    [Fact]
    public void When_its_car_has_fallen_off_the_level_it_pauses_and_restarts_the_level_with_the_buttons()
    {
        MenuFixture.ResetStatics();
        using var host = GameTest.Host("1");
        try
        {
            host.Step();
            var pilot = Autopilot.Enable();
            host.StepSeconds(3f);
            var first = LevelManager.instance!;
            var car = Car.ourcar!;
            car.Transform.Position = new System.Numerics.Vector3(0f, -40f, 0f);
            Assert.True(host.RunUntil(() => !ReferenceEquals(first, LevelManager.instance) && LevelManager.instance is { IsDestroyed: false }, 60 * 5),
                $"the level was not restarted: {pilot.Activity}, pause panel up {PanelManager.Instance?.pauseDialogPanel?.ActiveInHierarchy}");
            Assert.Equal("1", Scene);
            Assert.Equal(1, pilot.LevelsRestarted);
            Assert.Equal(1f, Time.TimeScale);
            // And it drives the level again from its start.
            host.StepSeconds(3f);
            Assert.Equal(0, Car.ourcar!.PlatformIndex);
            Assert.True(Car.ourcar.Transform.Position.Y > 0f);
        }
        finally { MenuFixture.ResetStatics(); }
    }

    /// <summary>The autopilot's figures of a run's closing STATS line.</summary>
    private static JsonElement AutopilotStats(string stdout)
    {
        string line = stdout.Split('\n').Single(l => l.StartsWith("STATS ", StringComparison.Ordinal));
        return JsonDocument.Parse(line["STATS ".Length..]).RootElement;
    }

    [Fact]
    public async Task With_exit_on_result_an_autoplay_run_ends_on_its_first_level_result_and_its_stats_carry_the_race()
    {
        string folder = Path.Combine(Path.GetTempPath(), "game-exit-on-result-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var (code, stdout, err) = await GameProcess.Run(folder,
                ["--headless", "--autoplay", "--seed", "1", "--scene", "1", "--frames", "30000", "--exit-on-result", "--stats", "--data-dir", folder]);
            Assert.True(code == 0, $"the game exited with {code}: {err}");
            var stats = AutopilotStats(stdout);
            // It stopped on the result, in the level, long before the frame budget; the autopilot
            // counted that one result and played nothing past it.
            Assert.True(stats.GetProperty("frames").GetInt32() < 30000, stats.ToString());
            Assert.Equal("1", stats.GetProperty("scene").GetString());
            var pilot = stats.GetProperty("autopilot");
            Assert.Equal("result", pilot.GetProperty("activity").GetString());
            Assert.Equal(1, pilot.GetProperty("levelsWon").GetInt32() + pilot.GetProperty("levelsLost").GetInt32());
            Assert.Equal(0, pilot.GetProperty("interstitialsClosed").GetInt32());

            string result = stats.GetProperty("result").GetString()!;
            Assert.Equal(pilot.GetProperty("levelsWon").GetInt32() == 1 ? "won" : "lost", result);
            Assert.True(stats.GetProperty("raceSeconds").GetDouble() > 5, stats.ToString());
            var opponents = stats.GetProperty("opponents");
            Assert.Equal(1, opponents.GetArrayLength());
            Assert.True(opponents[0].GetProperty("movedLast5s").GetDouble() >= 0);
            if (result == "won")
            {
                // The finish run's figures are the real ones: at least one step lit, a block read, coins paid.
                Assert.True(stats.GetProperty("playerReachedFinish").GetBoolean());
                Assert.InRange(stats.GetProperty("finishSteps").GetInt32(), 1, 10);
                int multiplier = stats.GetProperty("multiplier").GetInt32();
                Assert.True(multiplier > 0, stats.ToString());
                Assert.True(stats.GetProperty("coinsPaid").GetInt32() >= multiplier, stats.ToString());
                Assert.False(stats.GetProperty("giftWon").GetBoolean());
            }
            else
            {
                Assert.Equal(0, stats.GetProperty("coinsPaid").GetInt32());
                Assert.Equal(System.Text.Json.JsonValueKind.Null, stats.GetProperty("multiplier").ValueKind);
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task A_headless_autoplay_run_plays_level_after_level_with_the_adverts_on_and_replays_alike_from_its_seed()
    {
        var runs = new List<JsonElement>();
        for (int i = 0; i < 2; i++)
        {
            string folder = Path.Combine(Path.GetTempPath(), "game-autoplay-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                var (code, stdout, err) = await GameProcess.Run(folder,
                    ["--headless", "--autoplay", "--seed", "1", "--frames", "30000", "--stats", "--data-dir", folder]);
                Assert.True(code == 0, $"the game exited with {code}: {err}");
                runs.Add(AutopilotStats(stdout));
            }
            finally
            {
                try { Directory.Delete(folder, true); } catch (IOException) { }
            }
        }
        // The opponents race for real: a level may be lost (and played again from the menu), or
        // given up; the run goes on through results, adverts and menus all the same.
        var a = runs[0].GetProperty("autopilot");
        Assert.True(a.GetProperty("levelsWon").GetInt32() + a.GetProperty("levelsLost").GetInt32() >= 4, a.ToString());
        Assert.True(a.GetProperty("interstitialsClosed").GetInt32() >= 3, a.ToString());
        Assert.True(a.GetProperty("savedLevel").GetInt32() >= 3, a.ToString());
        Assert.Equal(runs[0].GetProperty("stateHash").GetString(), runs[1].GetProperty("stateHash").GetString());
        Assert.Equal(a.ToString(), runs[1].GetProperty("autopilot").ToString());
    }
}
