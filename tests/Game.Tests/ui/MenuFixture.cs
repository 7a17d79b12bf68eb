using System.Globalization;
using Engine;
using Engine.App;
using Engine.Input;
using Engine.UI;
using Sdk.Analytics;

namespace Game.Tests.Ui;

/// <summary>
/// The menus headless on a build list of their own: small level scenes "0".."n-1" (a restart
/// button each), then the real "MainMenu", "Garage" and "Levels". The host starts in an unlisted
/// boot scene so a test can write the saves before the first menu comes up. Presses go through
/// scripted touches on the real buttons.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public const string RestartButton = "Restart Button";

    public TestHost Host { get; }
    public ScriptedInput Input { get; }

    public MenuFixture(int levels = 5, bool openedGame = true)
    {
        ResetStatics();
        AnalyticsService.Close();
        var build = new BuildList();
        for (int k = 0; k < levels; k++) build.Add(k.ToString(CultureInfo.InvariantCulture), BuildLevel);
        build.Add("MainMenu", MenuScenes.BuildMainMenu);
        build.Add("Garage", MenuScenes.BuildGarage);
        build.Add("Levels", MenuScenes.BuildLevels);
        build.AddUnlisted("Boot", () => { });
        Host = new TestHost(build, "Boot");
        Input = ScriptedInput.Install(Host.Runtime);
        Game.Tests.Ads.AdTestSupport.QuickNetworks();
        if (openedGame) Prefbs.OpenedGame();
    }

    /// <summary>Waits for the advert an offer asked for and watches it to the end (or skips it), closing it with its button.</summary>
    public void WatchAdvert(bool toTheEnd = true) => Game.Tests.Ads.AdTestSupport.Watch(Host, Input, toTheEnd);

    /// <summary>Every value the game carries from scene to scene, as at program start.</summary>
    public static void ResetStatics()
    {
        ApplicationEvents.valueLevel = -1;
        ApplicationEvents.iceActive = false;
        ApplicationEvents.playerName = null;
        PlayButton.text = PlayButton.PlayText;
        PlayButton.buyUi = false;
        PlayButton.rewardedActive = false;
        GarageScene.buycar = false;
        GarageScene.win = false;
        GarageScene.idBuy = 0;
        GarageScene.rewardedid = false;
        MobilAdsShow.ResetPacing();
        // Counted over level starts: the rating prompt comes when its count runs out.
        PanelManager.remainRate = PanelManager.TIMERATE;
        PanelManager.remainGarage = PanelManager.TIMEGARAGE;
        // A run changes its catalogue (the finish's gift car is owned for the rest of it).
        CarComplete.Unload();
        // The colour choice lives on the paint every car shares (a process-wide material).
        CarTemplates.SharedPaint.SetTexture(global::Engine.Rendering.Material.BaseMapProperty, CarPaints.Get(0));
    }

    /// <summary>A level stand-in: a restart button bound to the level's own ApplicationEvents, and a marker that a reload replaces.</summary>
    private static void BuildLevel()
    {
        var events = new GameObject("ApplicationEvents").AddComponent<ApplicationEvents>();
        new GameObject("Level Marker");
        var canvas = UiBuilder.CreateCanvas("HUD");
        var b = UiBuilder.CreateButton(canvas.Transform, RestartButton, "RESTART", Color.White, events.Restart);
        b.Rect().Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400f, 150f));
    }

    public string Scene => SceneManager.ActiveScene.Name;

    /// <summary>Opens <paramref name="scene"/> and lets it start and lay out, with the adverts it loads at its start answered.</summary>
    public void Open(string scene)
    {
        SceneManager.LoadScene(scene);
        Host.Step(4);
    }

    public GameObject Get(string name) => Host.Get(name);

    public T Get<T>(string name) where T : class => Host.Get(name).GetComponent<T>() ?? throw new InvalidOperationException($"\"{name}\" has no {typeof(T).Name}");

    public bool Active(string name) => Host.Find(name) is { ActiveInHierarchy: true };

    /// <summary>A finger taps the middle of the named UI object; returns once the tap is over and its frame has ended.</summary>
    public void Tap(string name) => Tap(Get(name));

    public void Tap(GameObject go)
    {
        Host.Step();
        Host.Runtime.Ui.UpdateLayout(); // where it is now (a banner coming up moves the bottom buttons)
        var at = go.GetComponent<RectTransform>()!.ScreenRect.Center;
        Input.Tap(at);
        Host.Step(3);
    }

    /// <summary>A finger drags from the screen's middle by <paramref name="dx"/> pixels over <paramref name="frames"/> frames.</summary>
    public void Drag(float dx, int frames)
    {
        var from = new System.Numerics.Vector2(540f, 960f);
        Input.Drag(0, from, from + new System.Numerics.Vector2(dx, 0f), frames);
        Host.Step(frames + 3);
    }

    public void PressBack()
    {
        Input.KeyTap(Key.Escape);
        Host.Step(2);
    }

    /// <summary>Analytics events sent in this run, oldest first.</summary>
    public static List<string> Events() => AnalyticsService.ReadAll().Select(e => e.Name).ToList();

    public void Dispose()
    {
        Host.Dispose();
        AnalyticsService.Close();
        ResetStatics();
    }
}
