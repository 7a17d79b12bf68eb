using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

public static partial class LevelBuilder
{
    public const string CanvasName = "Level Canvas";
    public const string SwipeHintName = "Swipe Hint";
    public const string TouchHintName = "Touch Hint";

    private static readonly Color BoosterColor = Color.FromHex("#FF9F1C");
    private static readonly Color PillColor = new(0.06f, 0.09f, 0.22f, 0.55f);

    private sealed record LevelUi(Canvas Canvas, GameObject CoinCounter, Text CoinText, GameObject SpeedUpScene,
        GameObject SpeedUpPause, GameObject SpeedUpComplete, GameObject SwipeHint, GameObject TouchHint);

    /// <summary>
    /// The level's screen canvas: the coin counter, level number and pause button in the corners,
    /// the speed-up booster button, the hints of the intro level, and the panels the panel manager
    /// opens (hidden; their contents come with the panels themselves).
    /// </summary>
    private static LevelUi BuildCanvas(LevelFile file, int index, PanelManager panels)
    {
        var canvas = UiBuilder.CreateCanvas(CanvasName);
        var root = canvas.Transform;

        var pill = UiBuilder.CreateImage(root, "Coin Counter", PillColor, ImageShape.Rounded);
        pill.CornerRadius = 60f;
        pill.Rect().Place(new Vector2(0f, 1f), new Vector2(180f, -90f), new Vector2(290f, 104f));
        pill.GameObject.AddComponent<ProceduralAnimation>();
        var coin = UiBuilder.CreateIcon(pill.Transform, "Coin Icon", GameIcons.Coin, Color.White);
        coin.Rect().Place(new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(80f, 80f));
        var coinText = UiBuilder.CreateText(pill.Transform, "Coins", "0", 58f, TextAnchor.MiddleLeft);
        coinText.Rect().Stretch(110f, 6f, 24f, 6f);
        coinText.WordWrap = false;
        coinText.AutoShrink = true;

        var levelText = UiBuilder.CreateText(root, "Level Number", "LEVEL " + (index + 1).ToString(CultureInfo.InvariantCulture), 76f);
        levelText.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -215f), new Vector2(420f, 104f));
        levelText.AutoShrink = true;
        levelText.WordWrap = false;

        var pause = UiBuilder.CreateIconButton(root, "Pause Button", ImageShape.Pause, new Color(0.06f, 0.09f, 0.22f, 0.55f), null, 120f);
        pause.Rect().Place(new Vector2(1f, 1f), new Vector2(-100f, -90f), new Vector2(120f, 120f));

        var speedUp = BoosterButton(root, "Speed Up Button");
        speedUp.Rect().Place(new Vector2(1f, 0f), new Vector2(-170f, 190f), new Vector2(250f, 120f));

        var complete = UiBuilder.CreatePanel(root, "Level Complete Panel", "LEVEL COMPLETE!", out var completeCard);
        var completeBoost = BoosterButton(completeCard.Transform, "Speed Up Button");
        completeBoost.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(420f, 140f));
        var lost = UiBuilder.CreatePanel(root, "Level Lost Panel", "SO CLOSE!", out _);
        var pausePanel = UiBuilder.CreatePanel(root, "Pause Panel", "PAUSED", out var pauseCard);
        var pauseBoost = BoosterButton(pauseCard.Transform, "Speed Up Button");
        pauseBoost.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(420f, 140f));
        var rate = UiBuilder.CreatePanel(root, "Rate Us Panel", "ENJOYING IT?", out _);
        var bridge = UiBuilder.CreatePanel(root, "Bridge Completed Panel", "BRIDGE DONE!", out _, new Vector2(860f, 700f));
        var x2 = UiBuilder.CreatePanel(root, "Double Coins Panel", "DOUBLE COINS?", out _, new Vector2(860f, 700f));
        panels.levelCompletePanel = complete.GameObject;
        panels.levelLostPanel = lost.GameObject;
        panels.pauseDialogPanel = pausePanel.GameObject;
        panels.RateUsPanel = rate.GameObject;
        panels.BridgeCompletedPanel = bridge.GameObject;
        panels.Getx2Menu = x2.GameObject;

        var freeze = UiBuilder.CreateText(root, "Freeze Countdown", "", 120f);
        freeze.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 360f), new Vector2(600f, 160f));
        freeze.GameObject.SetActive(false);
        panels.freezeText = freeze;
        var freezeHint = UiBuilder.CreateText(root, "Freeze Hint", "TAP TAP TAP!", 84f);
        freezeHint.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 220f), new Vector2(800f, 120f));
        freezeHint.Color = Color.FromHex("#9BE7FF");
        freezeHint.GameObject.SetActive(false);
        panels.freezeAnim = freezeHint.GameObject;

        var swipe = BuildHint(root, SwipeHintName, "HOLD AND DRAG TO STEER", new Vector2(0f, 300f));
        swipe.AddComponent<SwipeScreen>();
        var touch = BuildHint(root, TouchHintName, "TOUCH TO START", new Vector2(0f, -120f));
        touch.AddComponent<tutorialAnim>();

        return new LevelUi(canvas, pill.GameObject, coinText, speedUp.GameObject, pauseBoost.GameObject, completeBoost.GameObject, swipe, touch);
    }

    private static Button BoosterButton(Transform parent, string name)
    {
        var b = UiBuilder.CreateButton(parent, name, "SPEED UP", BoosterColor, null, 54f);
        b.GameObject.AddComponent<ProceduralAnimation>();
        return b;
    }

    /// <summary>A hint over the lower half: a ring with a finger dot and a caption.</summary>
    private static GameObject BuildHint(Transform root, string name, string caption, Vector2 at)
    {
        var rect = UiBuilder.CreateRect(root, name).Place(new Vector2(0.5f, 0f), at, new Vector2(900f, 420f));
        var ring = UiBuilder.CreateImage(rect.Transform, "Ring", new Color(1f, 1f, 1f, 0.85f), ImageShape.Ring);
        ring.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(180f, 180f));
        var dot = UiBuilder.CreateImage(ring.Transform, "Finger", new Color(1f, 1f, 1f, 0.9f), ImageShape.Circle);
        dot.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
        var text = UiBuilder.CreateText(rect.Transform, "Caption", caption, 64f);
        text.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(900f, 120f));
        text.AutoShrink = true;
        text.WordWrap = false;
        return rect.GameObject;
    }
}
