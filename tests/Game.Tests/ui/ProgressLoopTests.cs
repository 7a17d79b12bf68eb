using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.App;
using Engine.Input;
using Engine.UI;
using Game.Tests.Ui;
using Sdk.Ads;
using Sdk.Analytics;

namespace Game.Tests.ui;

/// <summary>
/// The game's loop as a new player lives it, on the shipped build from the main menu: play, the
/// first level's intro and reload, a won race, the result and its advert, the menu's next level,
/// a second level whose win makes a car available, the garage's offer, and the same progress
/// after a restart. Once with the autopilot's finger doing everything (its real races and finish
/// runs, the adverts closed with their buttons), once with a test's taps and a race decided on
/// the spot with chosen payouts.
/// </summary>
public class ProgressLoopTests
{
    private static readonly MethodInfo RaceCheck =
        typeof(BaseCar).GetMethod("IsGameFinished", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("cars no longer decide the race in IsGameFinished");

    private sealed class Player(TestHost host)
    {
        private readonly ScriptedInput _input = ScriptedInput.Install(host.Runtime);

        public string Scene => SceneManager.ActiveScene.Name;

        public string TextOf(string name) => Shown(name).GetComponentInChildren<Text>()!.Value;

        public GameObject Shown(string name)
        {
            foreach (var go in host.Runtime.FindAllByName(name))
                if (go.ActiveInHierarchy) return go;
            throw new InvalidOperationException($"nothing named \"{name}\" is shown in scene \"{Scene}\"");
        }

        /// <summary>A finger taps the shown button where it is on the screen.</summary>
        public void Tap(string name)
        {
            host.Step();
            Assert.True(Shown(name).GetComponent<Button>()!.IsInteractable(), name + " does not take presses");
            _input.Tap(Shown(name).GetComponent<RectTransform>()!.ScreenRect.Center);
            host.Step(3);
        }

        /// <summary>The result's interstitial comes up over the level; the player waits out its countdown and closes it with its button.</summary>
        public void CloseAdvert()
        {
            string level = Scene;
            Assert.True(host.RunUntil(() => Game.Tests.Ads.AdTestSupport.Showing() is not null, 150), "no interstitial after the result");
            Assert.Equal(level, Scene);
            Game.Tests.Ads.AdTestSupport.Watch(host, _input);
        }

        /// <summary>A finger taps the middle of the screen (over the level, away from its buttons).</summary>
        public void TapScreen()
        {
            _input.Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f));
            host.Step(3);
        }
    }

    /// <summary>
    /// The player's car completes the last bridge ahead of every opponent (the race check the bridge
    /// runs), lands on the <paramref name="multiplier"/> block and is paid as a landing pays; the
    /// complete panel follows the payout.
    /// </summary>
    private static int WinRace(TestHost host, int multiplier)
    {
        var level = LevelManager.instance!;
        var car = level.OurCarObject!.GetComponent<Car>()!;
        var last = level.platforms[^1].Transform.Position;
        car.Transform.Position = last + new Vector3(0f, Platform.SurfaceHeight + 0.5f, 0f);
        car.onPlatformIndex = level.platforms.Count - 1;
        Assert.True((bool)RaceCheck.Invoke(car, null)!);

        var block = host.Get(multiplier.ToString(CultureInfo.InvariantCulture) + "x Block");
        car.Transform.Position = block.Transform.Position + new Vector3(0f, 0.5f, 0f);
        var confetti = EngineObject.Instantiate(level.confettiObject!, block.Transform.Position, Quaternion.Identity);
        int before = Prefbs.CoinCount;
        level.PlayCurrrencyEffect(confetti, block.Transform.Position.Z, multiplier);
        int paid = LevelManager.Payout(level.CoinValue, multiplier, 1);
        Assert.True(paid > 0);
        Assert.Equal(before + paid, Prefbs.CoinCount);

        // The complete panel two seconds of game time after the payout.
        Assert.True(host.RunUntil(() => PanelManager.Instance!.Outcome == LevelOutcome.Won, 200));
        return paid;
    }

    [Fact]
    public async Task A_new_player_wins_two_levels_from_the_main_menu_takes_the_new_car_and_finds_the_same_progress_after_a_restart()
    {
        string folder = NewPlayer();
        const int bolt = 3; // the car level 2 makes available
        int coins;
        try
        {
            using (var host = GameTest.HostIn("MainMenu", folder))
            {
                var p = FirstMenu(host);

                // Level 1: the intro of the very first opening, then the level again with the car.
                p.Tap("Play Button");
                Assert.Equal("0", p.Scene);
                var intro = LevelManager.instance!;
                Assert.Null(host.FindComponent<Car>());
                host.StepSeconds(LevelManager.IntroSeconds + 0.2f);
                Assert.NotSame(intro, LevelManager.instance);
                Assert.NotNull(host.FindComponent<Car>());
                // The touch hint holds the level until the first touch. (The level's touch events
                // come with the player's steering; until a level holds them, the test brings them.)
                if (host.FindComponent<TouchSystem>() is null) new GameObject("Touch Input").AddComponent<TouchSystem>();
                host.StepSeconds(0.5f);
                Assert.True(host.Get(LevelBuilder.TouchHintName).ActiveSelf);
                Assert.Equal(0f, Time.TimeScale);
                p.TapScreen();
                Assert.False(host.Get(LevelBuilder.TouchHintName).ActiveSelf);
                Assert.Equal(1f, Time.TimeScale);
                host.StepSeconds(0.5f);

                coins = 250 + WinRace(host, 3);
                Assert.Equal("+" + (coins - 250).ToString(CultureInfo.InvariantCulture), PanelManager.Instance!.coinsWonText!.Value);
                p.CloseAdvert();
                Assert.True(host.RunUntil(() => p.Scene == "MainMenu", 5));
                host.Step(2);
                Assert.Equal("LEVEL 2", p.TextOf("Level Number"));
                Assert.Equal("NEXT", p.TextOf("Play Button"));
                Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), p.TextOf("Coin Counter"));
                Assert.Equal(1, Prefbs.LastLevel);

                // Level 2 makes a car available: the garage offers it, for coins that now suffice.
                p.Tap("Play Button");
                Assert.Equal("1", p.Scene);
                host.StepSeconds(0.5f);
                coins += WinRace(host, 2);
                int price = CarComplete.Instance.GetCarEdits(bolt)!.price;
                Assert.True(coins >= price, $"{coins} coins do not buy a car of {price}");
                p.CloseAdvert();
                Assert.True(host.RunUntil(() => p.Scene == "Garage", 5));
                host.StepSeconds(0.3f);
                Assert.Equal(GarageScene.NewCarText, p.TextOf("Unlock Banner"));
                Assert.Equal(price.ToString(CultureInfo.InvariantCulture), p.TextOf("Buy Button"));
                Assert.Equal(CarComplete.Instance.GetCarEdits(bolt)!.carName, p.TextOf("Car Name"));
                p.Tap("Buy Button");
                coins -= price;
                host.Step(2);

                Assert.Equal("MainMenu", p.Scene);
                Assert.Equal("LEVEL 3", p.TextOf("Level Number"));
                Assert.Equal("NEXT", p.TextOf("Play Button"));
                Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), p.TextOf("Coin Counter"));
                Assert.Equal(bolt, Prefbs.SelectedCar);
                AssertBothLevelsReported();
            }

            var (restarted, menu) = await RestartOnTheSaves(folder, coins);
            using (restarted)
            {
                menu.Tap("Play Button");
                Assert.Equal("2", menu.Scene);
                // The level is driven in the car bought before the restart.
                AssertDrivenIn(bolt);
            }
        }
        finally { Forget(folder); }
    }

    /// <summary>
    /// The autopilot wins the level as it stands: the race is driven to the finish, the finish run
    /// lands on a block and pays; the result names that payout, and the saves hold it. Returns
    /// what the level brought in all.
    /// </summary>
    private static int AutopilotWins(TestHost host, Autopilot pilot, int coinsBefore)
    {
        var level = LevelManager.instance!;
        Assert.True(host.RunUntil(() => PanelManager.Instance?.Outcome == LevelOutcome.Won, 60 * 300),
            $"the race was not won: {pilot.Activity}, platform {Car.ourcar?.PlatformIndex}, outcome {PanelManager.Instance?.Outcome}");
        Assert.Same(level, LevelManager.instance);
        var record = RaceRecord.instance!;
        Assert.True(record.PlayerReachedFinish);
        Assert.Equal("won", record.Result);
        Assert.True(level.PaidMultiplier >= 1, $"the finish paid with multiplier {level.PaidMultiplier}");
        int paid = level.CoinsPaid;
        Assert.Equal(LevelManager.Payout(level.CoinValue, level.PaidMultiplier, 1), paid);
        Assert.True(paid > 0);
        // Beside the payout, only the coins picked up on the way, a fixed sum each.
        int picked = Prefbs.CoinCount - coinsBefore - paid;
        Assert.True(picked >= 0 && picked % Car.CoinReward == 0, $"{coinsBefore} + {paid} paid became {Prefbs.CoinCount}");
        Assert.Equal("+" + paid.ToString(CultureInfo.InvariantCulture), PanelManager.Instance!.coinsWonText!.Value);
        Assert.Equal("TOTAL " + Prefbs.CoinCount.ToString(CultureInfo.InvariantCulture), PanelManager.Instance.coinsTotalText!.Value);
        return paid + picked;
    }

    /// <summary>The result's interstitial comes over the level it was won in; the autopilot closes it with its button once the countdown allows.</summary>
    private static void AutopilotClosesTheInterstitial(TestHost host, Autopilot pilot, string level)
    {
        int closed = pilot.InterstitialsClosed;
        Assert.True(host.RunUntil(() => Game.Tests.Ads.AdTestSupport.Showing() is not null, 150), "no interstitial after the result: " + Game.Tests.Ads.AdTestSupport.State());
        var ad = Game.Tests.Ads.AdTestSupport.Showing()!;
        Assert.Equal(TestAdKind.Interstitial, ad.ShowingKind);
        Assert.Equal(level, SceneManager.ActiveScene.Name);
        int frames = 0;
        Assert.True(host.RunUntil(() => { frames++; return !ad.IsShowing; }, 60 * 30), $"the autopilot left the advert open: {pilot.Activity}");
        // Not before its countdown: only its close button ends it, and that shows when the countdown is over.
        Assert.True(frames >= ad.Settings.InterstitialSeconds * 60f, $"closed after {frames} frames");
        host.Step();
        Assert.Equal(closed + 1, pilot.InterstitialsClosed);
    }

    [Fact]
    public async Task The_autopilot_takes_a_new_player_from_the_main_menu_through_two_won_levels_their_adverts_and_buys_the_offered_car_and_the_progress_survives_a_restart()
    {
        string folder = NewPlayer();
        const int bolt = 3; // the car level 2 makes available
        int coins = 250;
        try
        {
            using (var host = GameTest.HostIn("MainMenu", folder))
            {
                var p = FirstMenu(host);

                // From here on only the autopilot's finger plays; the test looks on.
                var pilot = Autopilot.Enable();
                Assert.True(host.RunUntil(() => p.Scene == "0", 120), $"play was not pressed: {pilot.Activity}");

                // The intro of the very first opening, then the level again with the car.
                var intro = LevelManager.instance!;
                Assert.Null(host.FindComponent<Car>());
                Assert.True(host.RunUntil(() => !ReferenceEquals(intro, LevelManager.instance) && host.FindComponent<Car>() is not null,
                    (int)(60 * (LevelManager.IntroSeconds + 2f))));
                Assert.Equal("0", p.Scene);

                coins += AutopilotWins(host, pilot, coins);
                AutopilotClosesTheInterstitial(host, pilot, "0");
                Assert.True(host.RunUntil(() => p.Scene == "MainMenu", 60));
                host.Step(2);
                Assert.Equal("LEVEL 2", p.TextOf("Level Number"));
                Assert.Equal("NEXT", p.TextOf("Play Button"));
                Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), p.TextOf("Coin Counter"));
                Assert.Equal(1, Prefbs.LastLevel);

                // Level 2 makes a car available: the garage offers it, for coins that now suffice
                // (the pick-ups on the way count), and the autopilot buys it.
                Assert.True(host.RunUntil(() => p.Scene == "1", 120), $"play was not pressed: {pilot.Activity}");
                host.Step();
                coins += AutopilotWins(host, pilot, coins);
                int price = CarComplete.Instance.GetCarEdits(bolt)!.price;
                Assert.True(coins >= price, $"{coins} coins do not buy a car of {price}");
                AutopilotClosesTheInterstitial(host, pilot, "1");
                Assert.True(host.RunUntil(() => p.Scene == "Garage", 60 * 5));
                host.Step(2);
                Assert.True(GarageScene.buycar);
                Assert.Equal(bolt, GarageScene.idBuy);
                Assert.Equal(CarComplete.Instance.GetCarEdits(bolt)!.carName, p.TextOf("Car Name"));
                Assert.Equal(GarageScene.NewCarText, p.TextOf("Unlock Banner"));
                Assert.Equal(price.ToString(CultureInfo.InvariantCulture), p.TextOf("Buy Button"));
                Assert.True(host.RunUntil(() => p.Scene == "MainMenu", 60 * 5), $"the offer was not answered: {pilot.Activity}");
                coins -= price;
                host.Step(2);
                Assert.Equal("LEVEL 3", p.TextOf("Level Number"));
                Assert.Equal("NEXT", p.TextOf("Play Button"));
                Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), p.TextOf("Coin Counter"));
                Assert.Equal(coins, Prefbs.CoinCount);
                Assert.Equal(bolt, Prefbs.SelectedCar);
                Assert.True(Prefbs.isOpenedCar(bolt));
                Assert.Equal(2, pilot.LevelsWon);
                Assert.Equal(0, pilot.LevelsLost);
                AssertBothLevelsReported();
            }

            // The menu of the new run plays on from that progress, in the car bought.
            var (restarted, menu) = await RestartOnTheSaves(folder, coins);
            using (var host = restarted)
            {
                var pilot = Autopilot.Enable();
                Assert.True(host.RunUntil(() => menu.Scene == "2", 120), $"play was not pressed: {pilot.Activity}");
                AssertDrivenIn(bolt);
            }
        }
        finally { Forget(folder); }
    }

    /// <summary>A new player: statics as at program start, no analytics yet; the folder their saves will live in.</summary>
    private static string NewPlayer()
    {
        MenuFixture.ResetStatics();
        AnalyticsService.Close();
        return Path.Combine(Path.GetTempPath(), "game-loop-" + Guid.NewGuid().ToString("N"));
    }

    private static void Forget(string folder)
    {
        MenuFixture.ResetStatics();
        AnalyticsService.Close();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>The main menu a new player meets: the first level, play, the starting coins.</summary>
    private static Player FirstMenu(TestHost host)
    {
        var p = new Player(host);
        host.Step(2);
        Assert.Equal("LEVEL 1", p.TextOf("Level Number"));
        Assert.Equal("PLAY", p.TextOf("Play Button"));
        Assert.Equal("250", p.TextOf("Coin Counter"));
        return p;
    }

    /// <summary>The level under way is driven in car <paramref name="carId"/>.</summary>
    private static void AssertDrivenIn(int carId)
    {
        var ours = LevelManager.instance!.OurCarObject!;
        Assert.Equal(CarComplete.Instance.GetCar(carId)!.Name, ours.Name.Replace("(Clone)", "").Trim());
    }

    /// <summary>The analytics of the two levels played: each one's start, then its completion.</summary>
    private static void AssertBothLevelsReported()
    {
        var events = AnalyticsService.ReadAll().Select(e => e.Name).ToList();
        Assert.Equal(["Level1Start", "Level1Completed", "Level2Start", "Level2Completed"],
            events.Where(e => e.StartsWith("Level", StringComparison.Ordinal)).ToList());
    }

    /// <summary>
    /// A new process: the game itself starts on the saves in <paramref name="folder"/>, and another
    /// reads them back (the coins, the third level, the car bought, selected and owned). Then a new
    /// run's menu, on the same saves, shows that progress; the caller disposes its host.
    /// </summary>
    private static async Task<(TestHost Host, Player Player)> RestartOnTheSaves(string folder, int coins)
    {
        MenuFixture.ResetStatics();
        var (code, _, err) = await GameProcess.Run(folder, ["--headless", "--frames", "30", "--data-dir", folder]);
        Assert.True(code == 0, $"the game exited with {code}: {err}");
        var saved = ReadSaves(folder);
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), saved["coin"]);
        Assert.Equal("2", saved["level"]);
        Assert.Equal("3", saved["yourCar"]);
        Assert.Equal("True", saved["car3"]);

        var host = GameTest.HostIn("MainMenu", folder);
        try
        {
            var p = new Player(host);
            host.Step(2);
            Assert.Equal("LEVEL 3", p.TextOf("Level Number"));
            Assert.Equal("PLAY", p.TextOf("Play Button"));
            Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), p.TextOf("Coin Counter"));
            return (host, p);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>Every saved value as the save probe prints it, read in a process of its own.</summary>
    private static Dictionary<string, string> ReadSaves(string folder)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SaveProbe.dll"));
        start.ArgumentList.Add("read");
        start.ArgumentList.Add(folder);
        using var probe = Process.Start(start)!;
        var stderr = probe.StandardError.ReadToEndAsync();
        string stdout = probe.StandardOutput.ReadToEnd();
        Assert.True(probe.WaitForExit(30_000), "the save probe did not finish");
        Assert.True(probe.ExitCode == 0, $"the save probe exited with {probe.ExitCode}: {stderr.Result}");
        var values = new Dictionary<string, string>();
        foreach (string line in stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = line.IndexOf('=');
            values[line[..eq]] = line[(eq + 1)..];
        }
        return values;
    }
}
