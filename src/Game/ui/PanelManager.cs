using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// Opens and closes a level's overlay panels: level complete, level lost, pause, rate the game,
/// bridge completed, and the offer to double the coin reward. While a panel holds the level the
/// game's time scale is 0; <see cref="ResumeGame"/> and <see cref="RestartLevel"/> put it back
/// to 1. It lets one result stand per level, counts level starts towards the rating prompt, and
/// holds the two elements of a freeze for the cars.
/// </summary>
public class PanelManager : SingletonScript<PanelManager>
{
    /// <summary>Level starts still to go before the rating prompt may open; kept for the whole run.</summary>
    public static int remainRate = TIMERATE;
    /// <summary>Level starts counted alongside; reset by <see cref="ResetGarage"/>, read by nothing yet.</summary>
    public static int remainGarage = TIMEGARAGE;
    public const int TIMERATE = 5;
    public const int TIMEGARAGE = 3;
    /// <summary>Game seconds between an opponent reaching the end and the lost panel.</summary>
    public const float LostDelay = 1f;
    /// <summary>The name of the bridge-completed panel's continue button (the autopilot presses it by name).</summary>
    public const string BridgeContinueButtonName = "Bridge Continue Button";

    /// <summary>A result panel has been opened in this level.</summary>
    public static bool finished;

    public GameObject? levelCompletePanel;
    public GameObject? pauseDialogPanel;
    public GameObject? levelLostPanel;
    public GameObject? RateUsPanel;
    public GameObject? BridgeCompletedPanel;
    public GameObject? Getx2Menu;
    /// <summary>The row of booster buttons over the banner, put away when the player's car reaches the end.</summary>
    public GameObject? boosters;
    /// <summary>Countdown of a freeze.</summary>
    public Text? freezeText;
    /// <summary>The freeze hint over the player's car.</summary>
    public GameObject? freezeAnim;

    /// <summary>The complete panel's figures: the coins the finish paid, and the new balance.</summary>
    internal Text? coinsWonText;
    internal Text? coinsTotalText;
    /// <summary>The bridge-completed panel's figure: which platform the player has reached.</summary>
    internal Text? bridgeProgressText;

    private EventManager? _events;
    private bool _playerReachedEnd;
    private bool _lostPending;
    private static readonly WaitForSeconds LostWait = new(LostDelay);

    /// <summary>How the level ended, as far as the panels know.</summary>
    public LevelOutcome Outcome { get; private set; }

    protected override void Start()
    {
        finished = false;
        remainGarage--;
        remainRate--;
        _events = EventManager.Instance;
        if (_events is not null && Alive(_events)) _events.OnPlayerCompletedBridge += OpenBridgeCompleteMenu;
        BaseCar.CarHasStopped += PlayerReachedEnd;
        if (LevelManager.instance is { } level && Alive(level)) PrepareProgressTexts(level.platforms.Count);
    }

    protected override void OnDestroy()
    {
        if (_events is not null) _events.OnPlayerCompletedBridge -= OpenBridgeCompleteMenu;
        BaseCar.CarHasStopped -= PlayerReachedEnd;
    }

    // ------------------------------------------------------------------ results

    /// <summary>The player has won: the complete panel, unless a result already stands.</summary>
    public void OpenLevelCompleteMenu()
    {
        if (finished) return;
        Time.TimeScale = 0f;
        var level = LevelManager.instance;
        if (level is not null && Alive(level))
        {
            if (coinsWonText is not null) coinsWonText.Value = "+" + level.CoinsPaid.ToString(CultureInfo.InvariantCulture);
            if (coinsTotalText is not null) coinsTotalText.Value = "TOTAL " + Prefbs.CoinCount.ToString(CultureInfo.InvariantCulture);
        }
        Show(levelCompletePanel);
        Log.Info("panels: the level is complete, at frame " + Time.FrameCount.ToString(CultureInfo.InvariantCulture));
        finished = true;
        Outcome = LevelOutcome.Won;
    }

    /// <summary>
    /// An opponent reached the end: the lost panel a second of game time later. The first car onto
    /// the last platform decides the race, so an opponent arriving after the player's car is no
    /// loss, and a result that opens during the wait stands alone.
    /// </summary>
    public void OpenLostMenu()
    {
        if (finished || _playerReachedEnd || _lostPending) return;
        _lostPending = true;
        StartRoutine(WaitAndLost());
    }

    public IEnumerator WaitAndLost()
    {
        // Game time: a panel up meanwhile (time scale 0) holds the wait.
        yield return LostWait;
        _lostPending = false;
        if (finished) yield break;
        Show(levelLostPanel);
        finished = true;
        Outcome = LevelOutcome.Lost;
        Log.Info("panels: the race is lost, at frame " + Time.FrameCount.ToString(CultureInfo.InvariantCulture));
        Time.TimeScale = 0f;
    }

    /// <summary>The player's car reached the last platform; unless an opponent got there first, it is the player's race.</summary>
    private void PlayerReachedEnd()
    {
        if (_lostPending || finished) return;
        _playerReachedEnd = true;
        // The race is over: the boosters could do nothing more, and the offer takes their place.
        if (boosters is not null && !boosters.IsDestroyed) boosters.SetActive(false);
        OfferDoubleCoins();
    }

    // ------------------------------------------------------------------ pause and bridges

    /// <summary>The player crossed a bridge: the game waits behind the panel until it is resumed.</summary>
    public void OpenBridgeCompleteMenu()
    {
        var level = LevelManager.instance;
        var car = Car.ourcar is { } ours && Alive(ours) ? ours : level?.OurCarObject?.GetComponent<Car>();
        if (bridgeProgressText is not null && car is not null && level is not null)
            bridgeProgressText.Value = ProgressText(car.PlatformIndex + 1, level.platforms.Count);
        Show(BridgeCompletedPanel);
        Time.TimeScale = 0f;
    }

    // The bridge-completed panel's texts for the level's count of platforms, made once per count:
    // the panel opens at every bridge the player completes, mid-race.
    private static string[] _progressTexts = [];
    private static int _progressOf = -1;

    private static string ProgressText(int reached, int count)
    {
        if (count != _progressOf)
        {
            _progressTexts = new string[Math.Max(count, 0) + 1];
            _progressOf = count;
        }
        if (reached < 0 || reached > count) return Progress(reached, count);
        return _progressTexts[reached] ??= Progress(reached, count);
    }

    private static string Progress(int reached, int count)
        => "PLATFORM " + reached.ToString(CultureInfo.InvariantCulture) + " OF " + count.ToString(CultureInfo.InvariantCulture);

    /// <summary>Makes the bridge-completed panel's texts ahead, while the level loads.</summary>
    private static void PrepareProgressTexts(int count)
    {
        for (int i = 0; i <= count; i++) ProgressText(i, count);
    }

    /// <summary>The pause button: pauses, or resumes when the game is already held.</summary>
    public void PauseGame()
    {
        if (Time.TimeScale == 0f)
        {
            ResumeGame();
            return;
        }
        Show(pauseDialogPanel);
        Time.TimeScale = 0f;
    }

    /// <summary>
    /// The back key and a lost window focus: the pause panel, only while the game runs and no
    /// panel holds it. Never resumes, so a key cannot free the game from behind another panel.
    /// </summary>
    public void PauseIfPlaying()
    {
        if (Time.TimeScale == 0f || AnyPanelUp()) return;
        Show(pauseDialogPanel);
        Time.TimeScale = 0f;
    }

    public void ResumeGame()
    {
        Time.TimeScale = 1f;
        Hide(pauseDialogPanel);
        Hide(BridgeCompletedPanel);
    }

    /// <summary>Plays the level again from its start (the rating countdown runs on). By name: the
    /// scenes made from a level for a look at one moment stand outside the build list.</summary>
    public void RestartLevel()
    {
        Time.TimeScale = 1f;
        SceneManager.LoadScene(SceneManager.ActiveScene.Name);
    }

    /// <summary>A panel that holds the level is up (the double-coin offer does not hold it).</summary>
    public bool AnyPanelUp()
        => IsUp(levelCompletePanel) || IsUp(levelLostPanel) || IsUp(pauseDialogPanel) || IsUp(RateUsPanel) || IsUp(BridgeCompletedPanel);

    // ------------------------------------------------------------------ rating

    /// <summary>Opens the rating prompt when it is due; true when it opened.</summary>
    public bool OpenRate()
    {
        if (Prefbs.isRated || remainRate > 0) return false;
        Show(RateUsPanel);
        ResetRate();
        return true;
    }

    /// <summary>The next prompt six level starts later (one more than the first wait).</summary>
    public void ResetRate() => remainRate = TIMERATE + 1;

    public void ResetGarage() => remainGarage = TIMEGARAGE;

    // ------------------------------------------------------------------ double coins

    /// <summary>Kept for buttons bound to it; the offer opens on its own (<see cref="OfferDoubleCoins"/>).</summary>
    public void Getx2CoinMenu() { }

    /// <summary>The offer shows while the car runs up the finish, when it can still change the payout; the payout closes it.</summary>
    private void OfferDoubleCoins()
    {
        if (LevelManager.instance is { } level && level.coinScale > 1) return;
        Show(Getx2Menu);
    }

    public void CloseGetx2CoinMenu() => Hide(Getx2Menu);

    /// <summary>The double-coin reward: the finish pays twice, and the time scale from before the advert comes back.</summary>
    public void Getx2Scale()
    {
        if (LevelManager.instance is { } level && Alive(level)) level.coinScale = 2;
        if (MobilAdsShow.beforeTimeScale > 0f) Time.TimeScale = MobilAdsShow.beforeTimeScale;
        CloseGetx2CoinMenu();
    }

    // ------------------------------------------------------------------ helpers

    private static void Show(GameObject? panel)
    {
        if (panel is null || !Alive(panel)) return;
        if (panel.GetComponent<Panel>() is { } p) p.Show();
        else panel.SetActive(true);
    }

    private static void Hide(GameObject? panel)
    {
        if (panel is null || !Alive(panel)) return;
        if (panel.GetComponent<Panel>() is { } p) p.Hide();
        else panel.SetActive(false);
    }

    private static bool IsUp(GameObject? panel)
    {
        if (panel is null || !Alive(panel) || !panel.ActiveSelf) return false;
        return panel.GetComponent<Panel>() is not { } p || p.IsShown;
    }
}

/// <summary>How a level ended.</summary>
public enum LevelOutcome { None, Won, Lost }
