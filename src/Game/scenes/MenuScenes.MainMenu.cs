/*
 * Builds the main menu scene: a small 3D stage with the selected car, and a canvas of buttons over
 * it. Nearly all input ends in ApplicationEvents, which also receives the name field, the level
 * text and the settings panel, so that object is made before the interface that refers to it. The
 * play buttons and the advert reward are separate paths: a press calls one method, and a finished
 * advert calls another through the reward event. The lower controls share a container that keeps
 * them above the advert banner.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

public static partial class MenuScenes
{
    /// <summary>Longest player name the field takes.</summary>
    public const int NameLimit = 16;
    public const string RewardedPlayButtonName = "Rewarded Play Button";
    public const string LevelsButtonName = "Levels Button";

    /// <summary>
    /// The main menu: the title, the player's name (editable), the selected car turning on its
    /// stage, "LEVEL n", play, garage and level list, settings and quit, the coins.
    /// </summary>
    public static void BuildMainMenu()
    {
        CreateCamera(new Vector3(0f, 4.4f, -13.5f), new Vector3(0f, -0.3f, 0f), 38f);
        var stage = CreateTurntable("Stage", null, Vector3.Zero, 4.4f);
        var turn = new GameObject("Turntable");
        // The car's holder is a child of the stage and carries the spin itself. Keeping the local
        // position puts it at the stage's centre.
        turn.Transform.SetParent(stage, false);
        var spin = turn.AddComponent<ProceduralAnimation>();
        spin.PlayOnStart = ProceduralAnimation.Spin;
        spin.Strength = 24f;
        turn.AddComponent<ShowroomCar>().scale = 1.35f;

        CreateAudio();
        var events = new GameObject("ApplicationEvents").AddComponent<ApplicationEvents>();
        var ads = CreateAds();
        // The same reward event earns a car in the garage. Here it is tied to EarnRewardPlay, so
        // what an advert gives depends on the scene that is open.
        ads.Event_reward.AddListener(events.EarnRewardPlay);

        var canvas = UiBuilder.CreateCanvas("Menu");
        var root = canvas.Transform;
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);

        var title = UiBuilder.CreateText(root, "Title", GameIdentity.ProductName, 150f);
        title.Rect().Place(top, new Vector2(0f, -200f), new Vector2(900f, 190f));
        title.Color = BuyColor;
        title.OutlineWidth = 12f;
        title.AutoShrink = true;
        title.WordWrap = false;

        // The field opens with the saved player name.
        var field = UiBuilder.CreateInputField(root, "Name Field", Prefbs.PlayerName, NameLimit, 60f);
        field.Rect().Place(top, new Vector2(0f, -420f), new Vector2(620f, 120f));
        var pencil = UiBuilder.CreateImage(field.Transform, "Edit Icon", UiBuilder.CardEdgeColor, ImageShape.Rounded);
        // The mark lies over the field, so it must let presses through or a tap on it would not
        // start editing.
        pencil.RaycastTarget = false;
        pencil.CornerRadius = 10f;
        pencil.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-26f, 0f), new Vector2(16f, 60f));
        events.textName = field;
        events.textNameHolder = field.PlaceholderComponent;
        // The listener drops the text it is handed and calls SetPlayerName without it. The events
        // object knows the field through textName, which therefore has to be set above.
        field.OnEndEdit.AddListener(_ => events.SetPlayerName());

        var aboveBanner = CreateAboveBanner(root);

        var level = UiBuilder.CreateText(aboveBanner, "Level Number", "LEVEL 1", 96f);
        // Heights here count up from the banner and leave gaps: quit fills 40 to 140, garage and
        // levels 200 to 360, play 420 to 630, this text 650 to 780 and the freeze button 800 to
        // 920. Making one taller means moving those above it.
        level.Rect().Place(bottom, new Vector2(0f, 650f), new Vector2(800f, 130f));
        level.WordWrap = false;
        events.levelNumber = level;

        var play = CreateButton(aboveBanner, "Play Button", PlayButton.PlayText, PlayColor, events.WithRewardPlayLastLevel,
            bottom, new Vector2(0f, 420f), new Vector2(640f, 210f), 110f);
        var playButton = play.GameObject.AddComponent<PlayButton>();
        playButton.textUi = play.GetComponentInChildren<Text>();
        var playIcon = UiBuilder.CreateImage(play.Transform, "Play Icon", Color.White, ImageShape.Play);
        playIcon.RaycastTarget = false;
        playIcon.Rect().Place(new Vector2(0f, 0.5f), new Vector2(50f, 4f), new Vector2(90f, 90f));
        playButton.playIcon = playIcon.GameObject;
        playButton.textUi!.Rect().Stretch(130f, 8f, 60f, 8f);

        // Play for an advert: the level starts with the opponents frozen.
        var icePlay = CreateButton(aboveBanner, RewardedPlayButtonName, "FREEZE START", RewardColor, events.RewardedPlayLastLevel,
            bottom, new Vector2(0f, 800f), new Vector2(560f, 120f), 56f);
        // The left margin of 110 clears the video icon, which ends at 104.
        icePlay.GetComponentInChildren<Text>()!.Rect().Stretch(110f, 6f, 30f, 6f);
        var video = UiBuilder.CreateImage(icePlay.Transform, "Video Icon", Color.White, ImageShape.Play);
        video.RaycastTarget = false;
        video.Rect().Place(new Vector2(0f, 0.5f), new Vector2(40f, 3f), new Vector2(64f, 64f));

        // Garage and Levels form a pair: centres 205 either side of the middle and widths of 390
        // leave a gap of 20 between them.
        CreateButton(aboveBanner, "Garage Button", "GARAGE", GarageColor, () => events.OpenScene("Garage"),
            bottom, new Vector2(-205f, 200f), new Vector2(390f, 160f), 68f);
        CreateButton(aboveBanner, LevelsButtonName, "LEVELS", LevelsColor, () => events.OpenScene("Levels"),
            bottom, new Vector2(205f, 200f), new Vector2(390f, 160f), 68f);
        CreateButton(aboveBanner, "Quit Button", "QUIT", QuitColor, events.Quit,
            bottom, new Vector2(0f, 40f), new Vector2(260f, 100f), 50f);

        var coins = CreateCoinCounter(root);
        coins.GameObject.AddComponent<TextMoney>();

        CreateIconButton(root, "Settings Button", ImageShape.Gear, HomeColor, events.OpenSettings, new Vector2(0f, 1f), new Vector2(40f, -40f));
        // Escape quits from here, whereas in the level list it returns to this menu.
        CreateEscape(events.Quit);
        // Built last, so it covers the menu when shown.
        events.pnlSettings = SettingsPanel.Create(root).GameObject;
    }
}
