using System.Collections;
using System.Globalization;
using Engine;

/// <summary>
/// The behaviour of the two result panels (one won, one lost), run when its panel first shows.
/// For now it plays the result sound, counts a won level as completed and leaves for the main
/// menu after a second of real time; the choice of the next level, the garage's new-car offer,
/// the rating prompt and the adverts join it with the menus.
/// </summary>
public class LevelComplete : Component
{
    /// <summary>Real seconds the result stays up before the scene is left (the panel froze game time).</summary>
    public const float LeaveSeconds = 1f;
    public const string MainMenuScene = "MainMenu";
    public const string GarageScene = "Garage";

    /// <summary>The panel reports a won level (true) or a lost one; set per panel.</summary>
    public bool win = true;

    private static readonly WaitForSecondsRealtime LeaveWait = new(LeaveSeconds);

    protected override void Start()
    {
        if (win) CountLevelDone();
        if (SoundManager.Instance is { } sound && Alive(sound)) sound.PlayNormalSound(win ? sound.win : sound.fail);
        StartRoutine(OpenScene(MainMenuScene));
    }

    private static IEnumerator OpenScene(string sceneName)
    {
        yield return LeaveWait;
        Load(sceneName);
    }

    /// <summary>The lost panel's way to a better car before trying again.</summary>
    public void RetryWithGarage() => Load(GarageScene);

    /// <summary>Counts the lost level as won and moves on (the rewarded skip's reward, later).</summary>
    public void SkipLevel()
    {
        win = true;
        CountLevelDone();
        Load(MainMenuScene);
    }

    /// <summary>The rating prompt's "later": go on as the result would have.</summary>
    public void ContinueLaterRate() => Load(MainMenuScene);

    /// <summary>A won level counts as completed: the saved last level moves past it.</summary>
    private static void CountLevelDone()
    {
        if (!int.TryParse(SceneManager.ActiveScene.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int k)) return;
        if (Prefbs.LastLevel < k + 1) Prefbs.LastLevel = k + 1;
    }

    private static void Load(string sceneName)
    {
        Time.TimeScale = 1f;
        if (SceneManager.BuildList.Contains(sceneName)) SceneManager.LoadScene(sceneName);
        else Log.Warning($"no scene \"{sceneName}\" in the build to go to after the level");
    }
}
