using Engine;
using Engine.App;

namespace Game.Tests.scenes;

/// <summary>The seeded random input of the --monkey run, on the real menus: it reaches the UI, logs no error, and replays.</summary>
public class MonkeyTests
{
    private static readonly string[] MenuScenes = ["MainMenu", "Garage"];

    private sealed record Run(ulong EventHash, ulong StateHash, long Clicks, int Loads, int DirectLoads, long Events);

    private static Run RunMonkey(int seed, long events)
    {
        // Every run starts as the game starts: nothing one run left in the game's statics reaches the next.
        Game.Tests.Ui.MenuFixture.ResetStatics();
        PanelManager.remainRate = PanelManager.TIMERATE;
        PanelManager.remainGarage = PanelManager.TIMEGARAGE;
        Sdk.Analytics.AnalyticsService.Close();
        MobilAdsShow.ResetPacing();
        var opener = Application.UrlOpenerOverride;
        Application.UrlOpenerOverride = _ => { };
        try
        {
            // The host fails the test at the first error line logged.
            using var host = GameTest.Host("MainMenu", seed);
            Game.Tests.Ads.AdTestSupport.QuickNetworks();
            using var monkey = new Monkey(host.Runtime, MenuScenes, seed, events, "MainMenu");
            for (int f = 0; f < 100_000 && !monkey.Done; f++)
            {
                host.Step();
                monkey.AfterFrame();
            }
            Assert.True(monkey.Done, $"only {monkey.EventsSent} of {events} events were sent");
            Assert.Equal(0, monkey.ErrorLines);
            return new Run(monkey.EventHash, StateHash.Compute(host.Runtime), monkey.ButtonClicks, monkey.SceneLoads, monkey.DirectLoads, monkey.EventsSent);
        }
        finally
        {
            Application.UrlOpenerOverride = opener;
            Game.Tests.Ui.MenuFixture.ResetStatics();
        }
    }

    [Fact]
    public void A_few_thousand_events_over_the_menus_press_buttons_change_scenes_and_log_no_error()
    {
        var run = RunMonkey(seed: 5, events: 6000);
        Assert.Equal(6000, run.Events);
        Assert.True(run.Clicks > 20, $"{run.Clicks} button clicks: the taps do not reach the buttons");
        Assert.True(run.Loads > run.DirectLoads, $"{run.Loads} scene loads, {run.DirectLoads} of them direct: no button led anywhere");
        Assert.True(run.DirectLoads > 0);
    }

    [Fact]
    public void The_same_seed_sends_the_same_events_and_ends_in_the_same_state_and_another_seed_does_not()
    {
        var a = RunMonkey(seed: 9, events: 3000);
        var b = RunMonkey(seed: 9, events: 3000);
        var c = RunMonkey(seed: 10, events: 3000);
        Assert.Equal(a, b);
        Assert.NotEqual(a.EventHash, c.EventHash);
    }
}
