using System.Text.Json;
using Engine;
using Engine.UI;
using Sdk.Ads;

/// <summary>
/// The autopilot between the races: what a player does from screen to screen, with the same
/// finger. On the result it waits for the game to move on; over an advert it waits for the close
/// button and closes an interstitial, and watches a rewarded advert to its end before closing it;
/// on the main menu it presses play, on the garage's new-car offer it buys the car when the coins
/// suffice and skips it otherwise, on the level list it opens the highest unlocked level. Once every
/// level is unlocked the main menu's play would only start the first level again and again, so it
/// goes to the level list instead and plays the levels in turn, from the one after the last it
/// played. So a run with the autopilot goes on from level to level with the adverts on, as long as
/// it lasts, and a long one visits every level scene.
/// </summary>
public sealed partial class Autopilot : IOverlayTicker
{
    /// <summary>Real seconds a new menu screen is looked at before its button is pressed (its fade is over by then).</summary>
    public const float MenuSettleSeconds = 0.8f;
    /// <summary>Real seconds from an advert's close button showing to the tap on it.</summary>
    public const float AdvertReactSeconds = 0.3f;
    /// <summary>Game seconds on one platform after which the level is given up and started again.</summary>
    public const float GiveUpSeconds = 180f;
    /// <summary>How far under the lowest platform the car counts as fallen off the level.</summary>
    private const float FallenDepth = 10f;
    /// <summary>Real seconds between two taps: a screen answers the first before another follows.</summary>
    private const float TapRestSeconds = 0.25f;

    private Scene? _scene;
    private float _sceneSeconds;
    private PlayButton? _menuPlay;
    private GarageScene? _garage;
    private List<LevelButton>? _levelButtons;

    private bool _tapHeld;
    private float _tapRest;

    private TestAdPlayer? _advert;
    private float _advertReady;
    private bool _advertTapped;

    private LevelManager? _countedLevel;
    private int _lastLevelPlayed = -1;
    private Button? _menuLevels;
    private readonly List<double> _rssSamplesMb = new(MaxRssSamples);
    private readonly List<double> _heapSamplesMb = new(MaxRssSamples);
    private bool _restarting;
    private int _stallPlatform = -1;
    private float _stallFor;

    /// <summary>Levels this autopilot saw won, and lost.</summary>
    public int LevelsWon { get; private set; }
    public int LevelsLost { get; private set; }
    /// <summary>Adverts it closed with their button: interstitials, and rewarded adverts watched to the end.</summary>
    public int InterstitialsClosed { get; private set; }
    public int RewardedWatched { get; private set; }
    /// <summary>Levels it saw decided, won or lost.</summary>
    public int LevelsPlayed => LevelsWon + LevelsLost;
    /// <summary>The process's resident memory (MB) when the first <see cref="RssSampleLevels"/> levels were decided, and every as many levels after (a soak run's memory over time).</summary>
    public IReadOnlyList<double> RssSamplesMb => _rssSamplesMb;
    /// <summary>Levels between two resident-memory samples.</summary>
    public const int RssSampleLevels = 10;
    /// <summary>Samples kept (a run of this many times <see cref="RssSampleLevels"/> levels); later ones are not taken.</summary>
    private const int MaxRssSamples = 500;
    /// <summary>Levels it gave up and started again (its car fell off, or got nowhere for <see cref="GiveUpSeconds"/>).</summary>
    public int LevelsRestarted { get; private set; }

    /// <summary>The autopilot of the current run, if one is on.</summary>
    public static Autopilot? Current => _instance is { IsDestroyed: false } a && ReferenceEquals(a._runtime, Runtime.Current) ? a : null;

    protected override void Update()
    {
        // The run ends on this result: the finger stays off the screen until it does.
        if (ResultExit.Pending)
        {
            if (LevelManager.instance is { IsDestroyed: false } ended && PanelManager.Instance is { IsDestroyed: false } shown) CountResult(ended, shown);
            Activity = "result";
            Lift();
            return;
        }
        // An advert is on the screen (or has just been asked for): the overlay's tick has the finger.
        if (AdvertOnScreen() is not null) return;
        float dt = Time.UnscaledDeltaTime;
        if (_tapRest > 0f) _tapRest -= dt;
        if (_tapHeld)
        {
            // The second half of a tap: the finger comes up where it went down.
            Lift();
            _tapHeld = false;
            _tapRest = TapRestSeconds;
            return;
        }
        Scene scene = SceneManager.ActiveScene;
        if (!ReferenceEquals(scene, _scene)) EnterScene(scene);
        else _sceneSeconds += dt;

        if (LevelManager.instance is { IsDestroyed: false } level && OnScreen(level)) PlayLevel(level);
        else PlayMenus();
    }

    protected override void OnDestroy() => _runtime?.Overlay.RemoveTicker(this);

    // ------------------------------------------------------------------ the level

    private void PlayLevel(LevelManager level)
    {
        var panels = PanelManager.Instance is { IsDestroyed: false } p && OnScreen(p) ? p : null;
        if (panels is not null)
        {
            CountResult(level, panels);
            // The rating prompt holds the result until it is answered: later.
            if (Shown(panels.RateUsPanel) && Press(FindButton(panels.RateUsPanel!.Transform, LevelBuilder.RateLaterButtonName), "rate later")) return;
            if (Shown(panels.BridgeCompletedPanel) && Press(FindButton(panels.BridgeCompletedPanel!.Transform, PanelManager.BridgeContinueButtonName), "continue")) return;
            if (Shown(panels.levelCompletePanel) || Shown(panels.levelLostPanel))
            {
                // The result moves on by itself, to an advert and the next screen.
                Activity = "result";
                Lift();
                return;
            }
            if (!_restarting && GotNowhere(level))
            {
                _restarting = true;
                LevelsRestarted++;
                Log.Warning($"autopilot: level {SceneManager.ActiveScene.Name} given up on platform {Car.ourcar?.PlatformIndex} at {Car.ourcar?.Transform.Position} ({Activity}); starting it again");
            }
            var pause = panels.pauseDialogPanel;
            if (_restarting && pause is not null && !pause.IsDestroyed)
            {
                // As a player does with a level gone wrong: pause, and restart from the pause panel.
                if (Shown(pause)) Press(FindButton(pause.Transform, LevelBuilder.RestartButtonName), "restart");
                else if (pause.Transform.Parent is { } ui) Press(FindButton(ui, LevelBuilder.PauseButtonName), "pause");
                return;
            }
            // A lost focus pauses the level; a player comes back and resumes.
            if (Shown(pause) && Press(FindButton(pause!.Transform, LevelBuilder.ResumeButtonName), "resume")) return;
        }
        DriveLevel();
    }

    private void CountResult(LevelManager level, PanelManager panels)
    {
        if (panels.Outcome == LevelOutcome.None || ReferenceEquals(_countedLevel, level)) return;
        _countedLevel = level;
        if (panels.Outcome == LevelOutcome.Won) LevelsWon++;
        else LevelsLost++;
        if (ApplicationEvents.TryParseLevel(SceneManager.ActiveScene.Name, out int played)) _lastLevelPlayed = played;
        if (LevelsPlayed % RssSampleLevels == 0 && _rssSamplesMb.Count < MaxRssSamples)
        {
            _rssSamplesMb.Add(RssMb());
            _heapSamplesMb.Add(HeapMb());
        }
    }

    /// <summary>The player's car has fallen off the level, or has stayed on one platform for <see cref="GiveUpSeconds"/> of game time.</summary>
    private bool GotNowhere(LevelManager level)
    {
        var car = Car.ourcar;
        if (car is null || car.IsDestroyed || !OnScreen(car) || car.ReachedFinish || level.platforms.Count == 0) return false;
        float lowest = float.MaxValue;
        for (int i = 0; i < level.platforms.Count; i++)
            if (level.platforms[i] is { IsDestroyed: false } p) lowest = MathF.Min(lowest, p.Transform.Position.Y);
        if (car.Transform.Position.Y < lowest - FallenDepth) return true;
        if (car.PlatformIndex != _stallPlatform)
        {
            _stallPlatform = car.PlatformIndex;
            _stallFor = 0f;
            return false;
        }
        _stallFor += Time.DeltaTime;
        return _stallFor > GiveUpSeconds;
    }

    // ------------------------------------------------------------------ the menus

    private void EnterScene(Scene scene)
    {
        _scene = scene;
        _sceneSeconds = 0f;
        _restarting = false;
        _stallPlatform = -1;
        _stallFor = 0f;
        _menuPlay = null;
        _menuLevels = null;
        _garage = null;
        _levelButtons = null;
        Lift();
        // Looked up once per screen; the frames after it only read what was found.
        switch (scene.Name)
        {
            case LevelComplete.MainMenuScene:
                _menuPlay = FindObjectOfType<PlayButton>();
                _menuLevels = FindButton(_menuPlay?.Transform.Root ?? Transform, MenuScenes.LevelsButtonName);
                break;
            case LevelComplete.GarageSceneName: _garage = FindObjectOfType<GarageScene>(); break;
            case LevelComplete.LevelsScene: _levelButtons = FindObjectsOfType<LevelButton>(); break;
        }
    }

    private void PlayMenus()
    {
        if (_sceneSeconds < MenuSettleSeconds)
        {
            Activity = "looking";
            return;
        }
        if (_menuPlay is { IsDestroyed: false } play)
        {
            if (AllUnlocked && Press(_menuLevels, "level list")) return;
            Press(play.GetComponent<Button>(), "play");
            return;
        }
        if (_garage is { IsDestroyed: false } garage)
        {
            PlayGarage(garage);
            return;
        }
        if (_levelButtons is { } buttons)
        {
            Press(AllUnlocked ? NextInTurn(buttons) ?? HighestUnlocked(buttons) : HighestUnlocked(buttons), "open level");
            return;
        }
        Activity = "idle";
    }

    /// <summary>The new-car offer: bought when the coins reach the price, else skipped; a plain visit goes home.</summary>
    private void PlayGarage(GarageScene garage)
    {
        if (!GarageScene.buycar)
        {
            Press(ButtonOf(garage.homeUi), "home");
            return;
        }
        var car = CarComplete.Instance.GetCarEdits(GarageScene.idBuy);
        var buy = ButtonOf(garage.buyUi);
        if (car is not null && Prefbs.CoinCount >= car.price && buy is { } b && b.GameObject.ActiveInHierarchy && Press(b, "buy")) return;
        Press(ButtonOf(garage.skipui), "skip");
    }

    /// <summary>The player has finished the last level: every level is open.</summary>
    private static bool AllUnlocked => ApplicationEvents.LevelCount > 0 && Prefbs.LastLevel >= ApplicationEvents.LevelCount;

    /// <summary>The button of the level after the last one played (round from the last level to the first).</summary>
    private Button? NextInTurn(List<LevelButton> buttons)
    {
        int n = ApplicationEvents.LevelCount;
        int want = (_lastLevelPlayed + 1) % n;
        for (int i = 0; i < buttons.Count; i++)
        {
            var lb = buttons[i];
            if (lb.IsDestroyed || !ApplicationEvents.TryParseLevel(lb.GameObject.Name, out int k) || k != want) continue;
            return lb.GetComponent<Button>() is { } b && b.IsInteractable() ? b : null;
        }
        return null;
    }

    private static Button? HighestUnlocked(List<LevelButton> buttons)
    {
        Button? best = null;
        int bestLevel = -1;
        for (int i = 0; i < buttons.Count; i++)
        {
            var lb = buttons[i];
            if (lb.IsDestroyed || !ApplicationEvents.TryParseLevel(lb.GameObject.Name, out int k)) continue;
            if (k > Prefbs.LastLevel || k <= bestLevel) continue;
            if (lb.GetComponent<Button>() is not { } b || !b.IsInteractable()) continue;
            best = b;
            bestLevel = k;
        }
        return best;
    }

    // ------------------------------------------------------------------ adverts

    /// <summary>
    /// Every frame, paused or not, right after the input pass: with an advert on the screen the
    /// finger waits for the close button (a rewarded advert's reward first) and taps it.
    /// </summary>
    public void OverlayTick(float realDeltaTime)
    {
        if (IsDestroyed || _runtime is null || _runtime.IsDisposed || ResultExit.Pending) return;
        var ad = AdvertOnScreen();
        if (ad is null)
        {
            if (_advert is not null && _advertTapped)
            {
                if (_advert.ShowingKind == TestAdKind.Rewarded) RewardedWatched++;
                else InterstitialsClosed++;
            }
            _advert = null;
            return;
        }
        if (!ReferenceEquals(ad, _advert))
        {
            // Whatever the finger was doing under the advert stops.
            _advert = ad;
            _advertReady = 0f;
            _advertTapped = false;
            _tapHeld = false;
            _tapRest = 0f;
            Lift();
        }
        Activity = "advert";
        if (_tapHeld)
        {
            Lift();
            _tapHeld = false;
            _tapRest = TapRestSeconds;
            _advertTapped = true;
            return;
        }
        if (_tapRest > 0f) { _tapRest -= realDeltaTime; return; }
        // The skip button of a rewarded advert forgoes the reward: it waits for the end.
        bool ready = ad.ShowingKind == TestAdKind.Rewarded ? ad.Watched : ad.CanClose;
        var close = ad.CloseButton;
        if (!ready || close is null) { _advertReady = 0f; return; }
        _advertReady += realDeltaTime;
        if (_advertReady < AdvertReactSeconds) return;
        Input.HoldVirtualTouch(FingerId, close.ScreenRect.Center);
        _down = true;
        _tapHeld = true;
    }

    private TestAdPlayer? AdvertOnScreen() => TestAdPlayer.ShownOn(_runtime ?? Runtime.Current);

    // ------------------------------------------------------------------ the finger on buttons

    /// <summary>
    /// Starts a tap on <paramref name="button"/> where it shows: the finger goes down now and up in
    /// the next frame. False (nothing done) when the button is not there to be pressed.
    /// </summary>
    private bool Press(Button? button, string what)
    {
        if (button is null || button.IsDestroyed || !button.GameObject.ActiveInHierarchy || !button.IsInteractable()) return false;
        Activity = what;
        if (_tapRest > 0f) return true;
        if (_down)
        {
            // A finger still down from driving is lifted first, so the tap begins as a new touch.
            Lift();
            return true;
        }
        var rect = button.GetComponent<RectTransform>();
        if (rect is null) return false;
        Input.HoldVirtualTouch(FingerId, rect.ScreenRect.Center);
        _down = true;
        _tapHeld = true;
        return true;
    }

    /// <summary>Part of the scene on the screen (statics may still name objects of a scene left, or of an ended run).</summary>
    private static bool OnScreen(Component c) => ReferenceEquals(c.GameObject.Scene, SceneManager.ActiveScene);

    private static bool Shown(GameObject? panel) => panel is { IsDestroyed: false } && panel.ActiveInHierarchy;

    private static Button? ButtonOf(GameObject? go) => go is { IsDestroyed: false } ? go.GetComponent<Button>() : null;

    /// <summary>The button named <paramref name="name"/> anywhere under <paramref name="root"/>.</summary>
    private static Button? FindButton(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var c = root.GetChild(i);
            if (c.Name == name && c.GetComponent<Button>() is { } b) return b;
            if (FindButton(c, name) is { } deeper) return deeper;
        }
        return null;
    }

    // ------------------------------------------------------------------ the run's figures

    /// <summary>
    /// The process's resident memory after a full, compacting collection that gives the heap's free
    /// space back to the system: what the game holds, not the collector's slack, which follows the
    /// largest level played lately and hides or fakes a slow leak. The pause (a few milliseconds)
    /// falls on a result panel, or at exit.
    /// </summary>
    private static double RssMb()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return Math.Round(Environment.WorkingSet / (1024.0 * 1024.0), 1);
    }

    /// <summary>Live managed memory (MB), taken right after <see cref="RssMb"/>'s collection.</summary>
    private static double HeapMb() => Math.Round(GC.GetTotalMemory(false) / (1024.0 * 1024.0), 1);

    /// <summary>The autopilot's figures for the closing STATS line; nothing when no autopilot ran.</summary>
    public static void WriteStats(Utf8JsonWriter w)
    {
        if (Current is not { } a) return;
        w.WriteStartObject("autopilot");
        w.WriteNumber("levelsWon", a.LevelsWon);
        w.WriteNumber("levelsLost", a.LevelsLost);
        w.WriteNumber("interstitialsClosed", a.InterstitialsClosed);
        w.WriteNumber("rewardedWatched", a.RewardedWatched);
        w.WriteNumber("levelsRestarted", a.LevelsRestarted);
        w.WriteNumber("levelsPlayed", a.LevelsPlayed);
        w.WriteNumber("savedLevel", Prefbs.LastLevel);
        w.WriteNumber("coins", Prefbs.CoinCount);
        w.WriteString("activity", a.Activity);
        w.WriteEndObject();
        // Resident memory after the first levels and at the end, a soak run's leak check. Apart
        // from the object above, which replays alike from a seed; memory figures never do.
        w.WriteStartObject("memory");
        if (a._rssSamplesMb.Count > 0) w.WriteNumber("rssAfter10LevelsMb", a._rssSamplesMb[0]);
        w.WriteNumber("rssEndMb", RssMb());
        w.WriteStartArray("rssEvery10LevelsMb");
        foreach (double mb in a._rssSamplesMb) w.WriteNumberValue(mb);
        w.WriteEndArray();
        w.WriteNumber("heapEndMb", HeapMb());
        w.WriteStartArray("heapEvery10LevelsMb");
        foreach (double mb in a._heapSamplesMb) w.WriteNumberValue(mb);
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
