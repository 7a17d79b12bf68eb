using System.Reflection;
using Engine;
using Engine.App;
using Engine.Input;
using Engine.UI;

namespace Game.Tests.ui;

/// <summary>
/// A real level scene run headless with scripted input: it starts in the main menu (where a test
/// may set the saved progress), then loads the level. Buttons are pressed by tapping them where
/// they show, as a player would.
/// </summary>
internal sealed class LevelPlay : IDisposable
{
    private static readonly MethodInfo RaceCheck =
        typeof(BaseCar).GetMethod("IsGameFinished", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("cars no longer decide the race in IsGameFinished");

    public TestHost Host { get; }
    public ScriptedInput Input { get; }

    public LevelPlay(string scene = "3", Action? beforeLoad = null)
    {
        // What one level leaves for the next lives for the process: every test starts as a run does.
        Game.Tests.Ui.MenuFixture.ResetStatics();
        PanelManager.remainRate = PanelManager.TIMERATE;
        PanelManager.remainGarage = PanelManager.TIMEGARAGE;
        Sdk.Analytics.AnalyticsService.Close();
        MobilAdsShow.ResetPacing();
        Host = GameTest.Host("MainMenu");
        Input = ScriptedInput.Install(Host.Runtime);
        Game.Tests.Ads.AdTestSupport.QuickNetworks();
        Host.Step();
        beforeLoad?.Invoke();
        Load(scene);
    }

    public PanelManager Panels => PanelManager.Instance!;
    public LevelManager Level => LevelManager.instance!;
    public Car PlayerCar => Car.ourcar!;

    /// <summary>Loads <paramref name="scene"/> and lets it start.</summary>
    public void Load(string scene)
    {
        Host.Runtime.LoadSceneNow(scene);
        Host.Step(2);
        // The opponents (started and listed) stay where the level put them: a bump would shake
        // the screen and knock stacks off in the middle of what a test counts.
        foreach (var e in EngineObject.FindObjectsOfType<Enemy>()) e.move = false;
        // The player's car of this level (the car's own start may not claim the slot).
        if (LevelManager.instance?.OurCarObject?.GetComponent<Car>() is { } car) Car.ourcar = car;
    }

    /// <summary>Steps game-paced frames for <paramref name="seconds"/> of real time.</summary>
    public void Wait(float seconds) => Host.StepSeconds(seconds);

    public Enemy[] Opponents => EngineObject.FindObjectsOfType<Enemy>().ToArray();

    /// <summary>The car completes the bridge onto the last platform: the race check a completed bridge runs.</summary>
    public bool ReachesEnd(BaseCar car)
    {
        car.onPlatformIndex = Level.platforms.Count - 1;
        return (bool)RaceCheck.Invoke(car, null)!;
    }

    public static bool Up(GameObject? panel) => panel is not null && panel.ActiveInHierarchy && (panel.GetComponent<Panel>()?.IsShown ?? true);

    /// <summary>The shown button named <paramref name="name"/> (panels open with a short pop first).</summary>
    public Button ButtonNamed(string name)
    {
        foreach (var go in Host.Runtime.FindAllByName(name))
            if (go.ActiveInHierarchy && go.GetComponent<Button>() is { } b) return b;
        throw new InvalidOperationException($"no button \"{name}\" is shown");
    }

    /// <summary>Taps the shown button named <paramref name="name"/> where it is on the screen, once its panel has popped in.</summary>
    public void Tap(string name)
    {
        Host.StepSeconds(0.3f);
        var rect = ButtonNamed(name).GameObject.GetComponent<RectTransform>()!;
        Input.Tap(rect.ScreenRect.Center);
        Host.Step(3);
    }

    /// <summary>Waits for the advert an offer asked for and watches it to the end (or skips it), closing it with its button.</summary>
    public void WatchAdvert(bool toTheEnd = true) => Game.Tests.Ads.AdTestSupport.Watch(Host, Input, toTheEnd);

    public void Dispose()
    {
        Host.Dispose();
        Game.Tests.Ui.MenuFixture.ResetStatics();
    }
}
