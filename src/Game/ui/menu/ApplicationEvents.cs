using System.Collections;
using System.Globalization;
using Engine;
using Engine.App;
using Engine.UI;

/// <summary>
/// Every scene change that starts a level goes through here: which level the main menu's play
/// opens (wrapping round after the last level of the build), the "Start" and "Restart" events,
/// and the asynchronous loads. On the main menu it also shows the player's name and the number
/// of the level that play will start. Its operations are bound to buttons and UI events.
/// </summary>
public class ApplicationEvents : Component
{
    /// <summary>The menus that follow the level scenes in the build: "MainMenu", "Garage", "Levels".</summary>
    public const int MenuSceneCount = 3;

    /// <summary>The player name last read from or written to the saves.</summary>
    public static string? playerName;
    /// <summary>Set when a level was started through the rewarded play; cleared by every load.</summary>
    public static bool iceActive;
    /// <summary>The level the next play starts instead of the saved last level; -1 for none.</summary>
    public static int valueLevel = -1;

    /// <summary>Shows the player's name; absent in scenes that show none (nothing happens at start then).</summary>
    public Text? textNameHolder;
    /// <summary>The name input.</summary>
    public InputField? textName;
    public Text? levelNumber;
    public GameObject? pnlSettings;

    /// <summary>N, the number of level scenes: the build's scene count minus the menus.</summary>
    public static int LevelCount => SceneManager.SceneCount - MenuSceneCount;

    /// <summary>The saved last level (the highest level that may be played), never negative.</summary>
    private static int SavedLevel => Math.Max(0, Prefbs.LastLevel);

    protected override void Start()
    {
        Time.TimeScale = 1f;
        GetPlayerName();
    }

    private void GetPlayerName()
    {
        if (textNameHolder is null) return;
        string name = Prefbs.PlayerName;
        playerName = name;
        textNameHolder.Value = name;
        if (textName is not null) textName.Text = name;
        ApplyWrap();
        if (levelNumber is not null) levelNumber.Value = "LEVEL " + Decimal(NextLevelIndex() + 1);
    }

    /// <summary>
    /// After the last level the game goes round again: with a saved level of N or more the next
    /// play is the saved level modulo N, whatever the level result left in <see cref="valueLevel"/>.
    /// </summary>
    internal static void ApplyWrap()
    {
        int n = LevelCount;
        int l = SavedLevel;
        if (n > 0 && l >= n) valueLevel = l % n;
    }

    /// <summary>The index of the level that play starts (after <see cref="ApplyWrap"/>).</summary>
    internal static int NextLevelIndex()
    {
        int k = valueLevel >= 0 ? valueLevel : SavedLevel;
        int n = LevelCount;
        // A level past the build (only a broken save gets here) is taken round like the saved one.
        return n > 0 && k >= n ? k % n : k;
    }

    /// <summary>The end of the name edit: a blank name puts the shown one back and saves nothing.</summary>
    public void SetPlayerName()
    {
        if (textName is null) return;
        string typed = textName.Text;
        if (typed.Trim().Length == 0)
        {
            textName.Text = playerName ?? Prefbs.PlayerName;
            return;
        }
        playerName = typed;
        Prefbs.PlayerName = typed;
        if (textNameHolder is not null) textNameHolder.Value = typed;
    }

    public void Quit()
    {
        Time.TimeScale = 1f;
        Application.Quit();
    }

    /// <summary>A menu's way to another menu: clears the garage's new-car offer and the play button's buy state.</summary>
    public void OpenScene(string sceneName)
    {
        GarageScene.buycar = false;
        PlayButton.buyUi = false;
        StartRoutine(LoadingScene(sceneName));
    }

    /// <summary>A level-list button was pressed: opens the level the pressed button is named after, when it is unlocked.</summary>
    public void OpenLevel()
    {
        Time.TimeScale = 1f;
        var pressed = UiSystem.SelectedObject;
        if (pressed is null || !TryParseLevel(pressed.Name, out int k)) return;
        if (k > SavedLevel)
        {
            Log.Warning($"level {k + 1} is still locked");
            return;
        }
        if (!InBuild(pressed.Name)) return;
        AnalyticsLogSender.LogSend("Level" + Decimal(k + 1) + "Start");
        StartRoutine(LoadingScene(pressed.Name));
    }

    /// <summary>The main menu's play: the level the level result chose, or the saved last level.</summary>
    public void PlayLastLevel()
    {
        Time.TimeScale = 1f;
        ApplyWrap();
        int k = NextLevelIndex();
        string scene = Decimal(k);
        if (InBuild(scene))
        {
            AnalyticsLogSender.LogSend("Level" + Decimal(k + 1) + "Start");
            StartRoutine(LoadingScene(scene));
        }
        valueLevel = -1;
    }

    public void WithRewardPlayLastLevel()
    {
        if (PlayButton.rewardedActive && MobilAdsShow.instance is { } ads && Alive(ads))
        {
            ads.Show_Rewarded();
            return;
        }
        PlayLastLevel();
    }

    /// <summary>
    /// The main menu's rewarded play: play asks for a rewarded advert first, whose reward starts
    /// the level with every opponent frozen. The request lasts for this press only, so the plain
    /// play button never asks for an advert, also after this one was closed early.
    /// </summary>
    public void RewardedPlayLastLevel()
    {
        PlayButton.rewardedActive = true;
        try { WithRewardPlayLastLevel(); }
        finally { PlayButton.rewardedActive = false; }
    }

    /// <summary>The main menu's reward: play, with the flag set after the load has begun.</summary>
    public void EarnRewardPlay()
    {
        PlayLastLevel();
        iceActive = true;
    }

    /// <summary>Plays the running level again.</summary>
    public void Restart()
    {
        Time.TimeScale = 1f;
        var scene = SceneManager.ActiveScene;
        if (!TryParseLevel(scene.Name, out int k))
        {
            Log.Warning($"restart outside a level (scene \"{scene.Name}\")");
            return;
        }
        AnalyticsLogSender.LogSend("Level" + Decimal(k + 1) + "Restart");
        SceneLoadAsync(scene.BuildIndex);
    }

    public void SceneLoadAsync(string name) => StartRoutine(LoadingScene(name));

    /// <summary>Loads the scene named with the decimal <paramref name="index"/> (level k stands at build position k).</summary>
    public void SceneLoadAsync(int index) => StartRoutine(LoadingScene(Decimal(index)));

    public void OpenSettings()
    {
        if (pnlSettings is null) return;
        if (pnlSettings.GetComponent<Panel>() is { } panel) panel.Show();
        else pnlSettings.SetActive(true);
    }

    private static IEnumerator LoadingScene(string name)
    {
        iceActive = false;
        if (!InBuild(name)) yield break;
        var load = SceneManager.LoadSceneAsync(name);
        while (!load.IsDone) yield return null;
    }

    /// <summary>Scene names come from buttons and saves: one the build lacks is refused with a line, never thrown.</summary>
    private static bool InBuild(string name)
    {
        if (SceneManager.BuildList.Contains(name)) return true;
        Log.Warning($"no scene \"{name}\" in the build to open");
        return false;
    }

    internal static bool TryParseLevel(string name, out int index)
        => int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out index);

    internal static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
