using System.Collections;
using System.Globalization;
using Engine;

/// <summary>
/// The behaviour of the two result panels (one won, one lost), run when its panel first shows:
/// the result sound and its analytics event, the saved level moved on, the level the main menu's
/// play starts next, and the way out of the level: the garage when this level made a catalogue
/// car available, else the main menu (the level list after the last level). The panels' buttons
/// skip a level, retry after a garage visit, or go on after the rating prompt.
/// </summary>
public class LevelComplete : Component
{
    /// <summary>Real seconds the result stays up before the menu (the panel froze game time).</summary>
    public const float LeaveSeconds = 1f;
    /// <summary>Real seconds before the garage when the level made a new car available.</summary>
    public const float GarageSeconds = 2f;
    public const string MainMenuScene = "MainMenu";
    public const string GarageSceneName = "Garage";
    public const string LevelsScene = "Levels";

    /// <summary>Finishing this level has made a new car available.</summary>
    public bool openLevel;
    /// <summary>Catalogue id of that car, or -1 when there is none.</summary>
    public int id;
    /// <summary>The panel reports a won level (true) or a lost one; set per panel.</summary>
    public bool win = true;

    private static readonly WaitForSecondsRealtime LeaveWait = new(LeaveSeconds);
    private static readonly WaitForSecondsRealtime GarageWait = new(GarageSeconds);

    /// <summary>A skip counts once: a second press (or a second reward) must not skip a second level.</summary>
    private bool _skipped;

    protected override void Start()
    {
        GetCar();
        if (SoundManager.Instance is { } sound && Alive(sound)) sound.PlayNormalSound(win ? sound.win : sound.fail);
        if (TryLevelIndex(out int k))
            AnalyticsLogSender.LogSend("Level" + Decimal(k + 1) + (win ? "Completed" : "Failed"));
    }

    /// <summary>
    /// Moves the saved level on, chooses the level the main menu will start, asks the catalogue
    /// for the car this level makes available (a lost level brings it too), and starts the way out.
    /// </summary>
    public void GetCar()
    {
        if (!TryLevelIndex(out int k))
        {
            // Only a level scene carries a result panel; anywhere else there is no level to count.
            Log.Warning($"a level result in scene \"{SceneManager.ActiveScene.Name}\", which is no level");
            id = -1;
            StartRoutine(OpenScene(MainMenuScene, false));
            return;
        }
        int n = k + 1;
        if (n > Prefbs.LastLevel)
        {
            if (win)
            {
                Prefbs.LastLevel = n;
                ApplicationEvents.valueLevel = -1;
            }
            else ApplicationEvents.valueLevel = k;
        }
        else ApplicationEvents.valueLevel = win ? n : k;

        id = CarComplete.Instance.GetCar(n, ref openLevel);
        if (id == -1) StartRoutine(OpenScene(n < ApplicationEvents.LevelCount ? MainMenuScene : LevelsScene, true));
        else StartRoutine(GoNextLevelWithPanels());
    }

    /// <summary>Leaves for <paramref name="sceneName"/> a second of real time on, with a paced interstitial when <paramref name="ad"/>.</summary>
    public IEnumerator OpenScene(string sceneName, bool ad)
    {
        yield return LeaveWait;
        if (ad) ShowInterstitial();
        // The player leaves from the result, not from under an advert: the scene changes once
        // the advert is closed (a skip-level reward watched meanwhile has counted the level won).
        while (MobilAdsShow.AdvertOnScreen) yield return null;
        GarageScene.buycar = false;
        PlayButton.buyUi = true;
        PlayButton.text = win ? PlayButton.NextText : PlayButton.RetryText;
        Load(sceneName);
    }

    /// <summary>A new car is waiting: the rating prompt first when it is due after a win, else the garage two real seconds on.</summary>
    public IEnumerator GoNextLevelWithPanels()
    {
        // The prompt holds the result; its buttons go on through ContinueLaterRate.
        if (win && PanelManager.Instance is { } panels && Alive(panels) && panels.OpenRate()) yield break;
        yield return GarageWait;
        Next(true);
    }

    /// <summary>Moves on: to the garage's new-car offer when this level made a car available, else to the main menu.</summary>
    public void Next(bool ad)
    {
        UpdateLastLevel();
        if (openLevel)
        {
            // The menu after the garage says how the level went: a lost level is played again,
            // so its play button must not promise the next one.
            GarageScene.win = win;
            if (ad) ShowInterstitial();
            SetGarageSet(false);
            return;
        }
        StartRoutine(OpenScene(MainMenuScene, ad));
    }

    /// <summary>The rating prompt's "later" (and what its "rate" does after the store page): go on, without an advert.</summary>
    public void ContinueLaterRate() => Next(false);

    /// <summary>Opens the garage on the car this level made available, offered for coins or for a rewarded advert.</summary>
    public void SetGarageSet(bool win)
    {
        _ = win;
        if (CarComplete.Instance.GetCarEdits(id) is not { } car)
        {
            // No car to offer: an ordinary garage visit, back to the menu that plays this level again.
            GarageScene.buycar = false;
            PlayButton.text = this.win ? PlayButton.NextText : PlayButton.RetryText;
            PlayButton.buyUi = true;
            Load(GarageSceneName);
            return;
        }
        GarageScene.rewardedid = Prefbs.CoinCount < car.price;
        GarageScene.buycar = true;
        GarageScene.idBuy = id;
        if (MobilAdsShow.AdvertOnScreen) StartRoutine(LoadAfterAdvert(GarageSceneName));
        else Load(GarageSceneName);
    }

    /// <summary>The garage offer that followed an interstitial opens once the advert is closed.</summary>
    private static IEnumerator LoadAfterAdvert(string sceneName)
    {
        while (MobilAdsShow.AdvertOnScreen) yield return null;
        Load(sceneName);
    }

    /// <summary>A button: go straight to the next level, unless the rating prompt is due.</summary>
    public void GoNextLevelWtihPanels(bool noNewCar)
    {
        _ = noNewCar;
        if (PanelManager.Instance is { } panels && Alive(panels) && panels.OpenRate()) return;
        NextLevel();
    }

    /// <summary>The lost panel's way to another car before trying again.</summary>
    public void RetryWithGarage()
    {
        GarageScene.win = false;
        // Asks again for the car this level makes available; the routine it starts ends with the scene.
        GetCar();
        SetGarageSet(false);
    }

    /// <summary>The lost panel's skip button: the skip-level advert, whose reward (watched to the end) is <see cref="SkipLevel"/>.</summary>
    public void OfferSkipLevel()
    {
        if (_skipped) return;
        if (MobilAdsShow.instance is { } ads && Alive(ads)) ads.Show_Rewarded_Next_level();
        else Log.Warning("no advert offers in this scene: the level cannot be skipped");
    }

    /// <summary>Counts the level as won and moves on to the level after it (the skip-level advert's reward).</summary>
    public void SkipLevel()
    {
        if (_skipped) return;
        _skipped = true;
        ApplicationEvents.valueLevel++;
        win = true;
        Next(true);
    }

    /// <summary>A won level counts as completed (never lowering the saved level); returns the index of the level to play next.</summary>
    public int UpdateLastLevel()
    {
        if (!TryLevelIndex(out int k)) return Math.Max(0, Prefbs.LastLevel);
        if (!win) return k;
        int n = k + 1;
        if (Prefbs.LastLevel < n) Prefbs.LastLevel = n;
        return n;
    }

    /// <summary>Loads the level <see cref="UpdateLastLevel"/> names; past the last level, the level list.</summary>
    public void NextLevel()
    {
        int i = UpdateLastLevel();
        string next = Decimal(i);
        // After the last level there is no level scene to go straight to: the list shows them all
        // (as the result itself does after the last level).
        Load(i < ApplicationEvents.LevelCount && SceneManager.BuildList.Contains(next) ? next : LevelsScene);
    }

    private static void ShowInterstitial()
    {
        if (MobilAdsShow.instance is { } ads && Alive(ads)) ads.Show_Intersitial(true);
    }

    private static bool TryLevelIndex(out int k) => ApplicationEvents.TryParseLevel(SceneManager.ActiveScene.Name, out k);

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Load(string sceneName)
    {
        Time.TimeScale = 1f;
        if (SceneManager.BuildList.Contains(sceneName)) SceneManager.LoadScene(sceneName);
        else Log.Warning($"no scene \"{sceneName}\" in the build to go to after the level");
    }
}
