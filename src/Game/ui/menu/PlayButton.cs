using Engine;
using Engine.UI;

/// <summary>
/// The main menu's play button. Its label says what play will do after the last visit: "PLAY" at
/// first, "NEXT" after a won level, "RETRY" after a lost one (the level result and the garage's
/// return to the menu set it).
/// </summary>
public class PlayButton : Component
{
    public const string PlayText = "PLAY", NextText = "NEXT", RetryText = "RETRY";

    public static string text = PlayText;
    /// <summary>Set by the paths back from a level or a new-car offer, cleared by a menu's own scene change.</summary>
    public static bool buyUi;
    /// <summary>Play asks for a rewarded advert first.</summary>
    public static bool rewardedActive;

    public Text? textUi;
    public GameObject? normalStart;
    public GameObject? playIcon;
    public GameObject? rewardIcon;

    protected override void Start()
    {
        if (textUi is not null) textUi.Value = text;
        playIcon?.SetActive(!rewardedActive);
        rewardIcon?.SetActive(rewardedActive);
    }
}
