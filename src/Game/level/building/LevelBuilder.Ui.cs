/*
 * Builds the level's screen interface in code, from the coin counter and buttons to the panels
 * shown over the race. BuildCanvas is the entry: it creates the widgets in the order they should
 * overlap, later ones on top, and calls a helper for each larger piece. The helpers hang their
 * contents on a card, connect the buttons to handlers and return the panel's object, which
 * BuildCanvas stores in the PanelManager's fields. The manager must therefore exist before the
 * canvas is built. What the rest of the level build needs comes back in a LevelUi record.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

public static partial class LevelBuilder
{
    /// <summary>
    /// These names are given to the objects at creation. Being public constants, they let other
    /// code refer to an object without repeating the text, so a rename here carries through
    /// wherever the constant is used.
    /// </summary>
    public const string CanvasName = "Level Canvas";
    public const string SwipeHintName = "Swipe Hint";
    public const string TouchHintName = "Touch Hint";
    public const string JoystickName = "Joystick";

    private static readonly Color BoosterColor = Color.FromHex("#FF9F1C");
    private static readonly Color FreezeColor = Color.FromHex("#4CC3F0");
    /// <summary>
    /// The alpha of 0.55 keeps the pill see-through, so the course stays visible behind the coin
    /// figure.
    /// </summary>
    private static readonly Color PillColor = new(0.06f, 0.09f, 0.22f, 0.55f);

    /// <summary>
    /// Carries the built widgets back to the caller in one value, so that it need not search the
    /// canvas for them. The three speed-up objects are the same kind of button in three places:
    /// over the race, on the pause panel and on the complete panel.
    /// </summary>
    private sealed record LevelUi(Canvas Canvas, GameObject CoinCounter, Text CoinText, GameObject SpeedUpScene,
        GameObject SpeedUpPause, GameObject SpeedUpComplete, GameObject SwipeHint, GameObject TouchHint);

    /// <summary>
    /// The level's screen canvas: the coin counter, level number and pause button in the corners,
    /// the speed-up booster button, the hints of the intro level, and the panels the panel manager
    /// opens (hidden).
    /// </summary>
    private static LevelUi BuildCanvas(LevelFile file, int index, PanelManager panels)
    {
        // Everything below hangs on this canvas, directly or through a holder, so destroying it
        // takes the whole interface with it, panels included.
        var canvas = UiBuilder.CreateCanvas(CanvasName);
        var root = canvas.Transform;
        // First, so it lies under every button: a press on a button never grabs the stick.
        UiBuilder.CreateJoystick(root, JoystickName);

        var pill = UiBuilder.CreateImage(root, "Coin Counter", PillColor, ImageShape.Rounded);
        pill.CornerRadius = 60f;
        // Place takes an anchor, an offset from it and a size. The anchor (0, 1) is the top left
        // corner and y grows upwards, so the offset of -90 moves the pill down into the screen.
        pill.Rect().Place(new Vector2(0f, 1f), new Vector2(180f, -90f), new Vector2(290f, 104f));
        // Added here because the coin flight further down fetches this component from the pill to
        // use as its pulse. Without it that lookup would find nothing.
        pill.GameObject.AddComponent<ProceduralAnimation>();
        var coin = UiBuilder.CreateIcon(pill.Transform, "Coin Icon", GameIcons.Coin, CoinGold);
        coin.DetailColor = CoinRim;
        coin.Rect().Place(new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(80f, 80f));
        var coinText = UiBuilder.CreateText(pill.Transform, "Coins", "0", 58f, TextAnchor.MiddleLeft);
        // The left inset of 110 leaves room for the coin icon. Of the pill's 290 by 104, the
        // insets leave 156 by 92 for the figure.
        coinText.Rect().Stretch(110f, 6f, 24f, 6f);
        // With wrapping off and shrinking on, a long balance stays on one line and gets smaller
        // instead of breaking inside the pill.
        coinText.WordWrap = false;
        coinText.AutoShrink = true;

        // The index counts from zero and the label from one: index 0 reads "LEVEL 1". The lost and
        // pause panels add one in the same way, so the three must change together. The invariant
        // culture keeps the digits independent of the device's language.
        var levelText = UiBuilder.CreateText(root, "Level Number", "LEVEL " + (index + 1).ToString(CultureInfo.InvariantCulture), 76f);
        levelText.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -215f), new Vector2(420f, 104f));
        levelText.AutoShrink = true;
        levelText.WordWrap = false;

        // The null leaves the button without a click action for now; PauseGame is added further
        // down, once the panels exist. The colour has the same values as PillColor, so change both
        // to keep the button matching the coin counter.
        var pause = UiBuilder.CreateIconButton(root, PauseButtonName, ImageShape.Pause, new Color(0.06f, 0.09f, 0.22f, 0.55f), null, 120f);
        pause.Rect().Place(new Vector2(1f, 1f), new Vector2(-100f, -90f), new Vector2(120f, 120f));

        // The boosters and the double-coin offer stand on the banner; the offer takes the
        // boosters' place once the race is the player's (they could do nothing more then).
        var low = MenuScenes.CreateAboveBanner(root);
        // Both booster buttons share this holder, stretched over its parent, so the panel manager
        // can show or hide them together through one object.
        var boosters = UiBuilder.CreateRect(low, BoostersName).Stretch();
        panels.boosters = boosters.GameObject;
        var speedUp = BoosterButton(boosters.Transform, "Speed Up Button");
        speedUp.Rect().Place(new Vector2(1f, 0f), new Vector2(-170f, 190f), new Vector2(250f, 120f));
        var freezeBooster = UiBuilder.CreateButton(boosters.Transform, FreezeBoosterButtonName, "FREEZE", FreezeColor, () =>
        {
            // The advert object is looked up at the press, not when the canvas is built, so one
            // that appears later is still found and one destroyed meanwhile is passed over. With
            // none alive the press does nothing.
            if (MobilAdsShow.instance is { } ads && EngineObject.Alive(ads)) ads.Show_Rewarded_Ice();
        }, 54f);
        freezeBooster.Rect().Place(new Vector2(0f, 0f), new Vector2(170f, 190f), new Vector2(250f, 120f));

        // The double-coin offer first: it sits under every panel that holds the game.
        panels.Getx2Menu = BuildDoubleCoinOffer(low, panels);
        // The payout's coins fly over the offer into the counter; the complete panel comes after them.
        var flight = canvas.GameObject.AddComponent<CoinFlight>();
        // The coins fly to the icon inside the pill rather than to the pill itself, so they end on
        // the picture of the coin.
        flight.target = coin.Rect();
        flight.pulse = pill.GameObject.GetComponent<ProceduralAnimation>();
        // The coins are made once, up front and hidden, so the payout needs no new objects while
        // it plays. The count comes from CoinFlight.Coins, which keeps the list as long as that
        // class declares.
        for (int i = 0; i < CoinFlight.Coins; i++)
        {
            var c = UiBuilder.CreateIcon(root, "Flying Coin", GameIcons.Coin, CoinGold);
            c.DetailColor = CoinRim;
            // A flying coin crosses buttons on its way, so it must not catch presses meant for
            // them.
            c.RaycastTarget = false;
            c.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(74f, 74f));
            c.GameObject.SetActive(false);
            flight.coins.Add(c.Rect());
        }
        // Built before the rate panel, which needs the LevelComplete handed out here as result.
        // This order also puts the rating prompt above the complete panel when both are showing.
        var complete = BuildCompletePanel(root, panels, out var completeBoost, out var result);
        panels.levelLostPanel = BuildLostPanel(root, index);
        panels.pauseDialogPanel = BuildPausePanel(root, index, panels, out var pauseBoost);
        panels.RateUsPanel = BuildRatePanel(root, result);
        panels.BridgeCompletedPanel = BuildBridgePanel(root, panels);
        panels.levelCompletePanel = complete;
        // The method is passed as a listener bound to this manager, so the button keeps working
        // with the same instance for the life of the canvas.
        pause.OnClick.AddListener(panels.PauseGame);
        // The speed-up buttons are connected only now, since two of them come out of the panel
        // builders above. The words end up in the log as "SpeedUpScene", "SpeedUpComplete" and
        // "SpeedUpPause".
        Boost(speedUp, "Scene");
        Boost(completeBoost, "Complete");
        Boost(pauseBoost, "Pause");

        var freeze = UiBuilder.CreateText(root, "Freeze Countdown", "", 120f);
        freeze.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 360f), new Vector2(600f, 160f));
        // Starts empty and hidden. The panel manager gets the text through freezeText, and the
        // hint below it through freezeAnim as a plain object, since that caption stays fixed.
        freeze.GameObject.SetActive(false);
        panels.freezeText = freeze;
        var freezeHint = UiBuilder.CreateText(root, "Freeze Hint", "TAP TAP TAP!", 84f);
        freezeHint.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 220f), new Vector2(800f, 120f));
        freezeHint.Color = Color.FromHex("#9BE7FF");
        // Put over the frozen car, it stands just above it rather than on it.
        freezeHint.Rect().Pivot = new Vector2(0.5f, -0.6f);
        freezeHint.GameObject.SetActive(false);
        panels.freezeAnim = freezeHint.GameObject;

        // Both hints have the same look and differ in caption, height and the component added
        // afterwards, which is why BuildHint returns the bare object. They are not hidden here, so
        // whether they show is left to the code that receives them.
        var swipe = BuildHint(root, SwipeHintName, "HOLD AND DRAG TO STEER", new Vector2(0f, 300f));
        swipe.AddComponent<SwipeScreen>();
        var touch = BuildHint(root, TouchHintName, "TOUCH TO START", new Vector2(0f, -120f));
        touch.AddComponent<tutorialAnim>();

        // The arguments follow the record's order: scene, pause, complete. All three are
        // GameObjects, so swapping two would still compile and quietly hand the caller the wrong
        // button.
        return new LevelUi(canvas, pill.GameObject, coinText, speedUp.GameObject, pauseBoost.GameObject, completeBoost.GameObject, swipe, touch);
    }

    public const string CompletePanelName = "Level Complete Panel";
    public const string LostPanelName = "Level Lost Panel";
    public const string PausePanelName = "Pause Panel";
    public const string RatePanelName = "Rate Us Panel";
    public const string BridgePanelName = "Bridge Completed Panel";
    public const string DoubleCoinsName = "Double Coins Offer";
    public const string BoostersName = "Boosters";
    public const string PauseButtonName = "Pause Button";
    public const string ResumeButtonName = "Resume Button";
    public const string RateLaterButtonName = "Later Button";
    public const string RestartButtonName = "Restart Button";
    public const string RetryWithGarageButtonName = "Retry With Garage Button";
    public const string SkipLevelButtonName = "Skip Level Button";
    /// <summary>The booster that freezes every opponent for a rewarded advert.</summary>
    public const string FreezeBoosterButtonName = "Freeze Booster Button";
    public const string DoubleCoinsButtonName = "Double Coins Button";
    public const string SoundSwitchName = "Sound Switch";
    public const string VibrateSwitchName = "Vibrate Switch";

    private static readonly Color GoColor = Color.FromHex("#34C46A");
    private static readonly Color AgainColor = Color.FromHex("#3FA9F5");
    private static readonly Color CoinGold = Color.FromHex("#FFC928");
    private static readonly Color CoinRim = Color.FromHex("#E08A00");

    /// <summary>A speed-up button reports its use with its own word, then asks for the booster's reward (which speeds the car up).</summary>
    private static void Boost(Button button, string word)
    {
        // The two steps are independent: with no level manager the report is skipped and the
        // advert is still asked for, and with no live advert object the use is still reported.
        button.OnClick.AddListener(() =>
        {
            LevelManager.instance?.SpeedUpLog("SpeedUp" + word);
            if (MobilAdsShow.instance is { } ads && EngineObject.Alive(ads)) ads.Show_Rewarded_SpeedUp();
        });
    }

    /// <summary>The level complete panel: the coins the finish paid as its figure, the new balance under it.</summary>
    private static GameObject BuildCompletePanel(Transform root, PanelManager panels, out Button boost, out LevelComplete result)
    {
        var panel = UiBuilder.CreatePanel(root, CompletePanelName, "LEVEL COMPLETE!", out var card, new Vector2(900f, 1040f));
        for (int i = 0; i < 3; i++)
        {
            var star = UiBuilder.CreateIcon(card.Transform, "Star", GameIcons.Star, CoinGold);
            // The middle star is bigger and stands 20 units higher than its neighbours. For i = 0,
            // 1, 2 the x offsets are -190, 0 and 190, with sizes 130, 170 and 130.
            float size = i == 1 ? 170f : 130f;
            star.Rect().Place(new Vector2(0.5f, 1f), new Vector2((i - 1) * 190f, i == 1 ? -275f : -295f), new Vector2(size, size));
        }
        var coin = UiBuilder.CreateIcon(card.Transform, "Coin Icon", GameIcons.Coin, CoinGold);
        coin.DetailColor = CoinRim;
        coin.Rect().Place(new Vector2(0.5f, 1f), new Vector2(-130f, -490f), new Vector2(150f, 150f));
        var won = UiBuilder.CreateText(card.Transform, "Coins Won", "+0", 150f, TextAnchor.MiddleLeft);
        won.Color = CoinGold;
        won.WordWrap = false;
        won.AutoShrink = true;
        won.Rect().Place(new Vector2(0.5f, 1f), new Vector2(150f, -475f), new Vector2(400f, 180f));
        var total = UiBuilder.CreateText(card.Transform, "Coins Total", "", 60f);
        Ink(total);
        total.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -640f), new Vector2(760f, 90f));
        // The panel manager keeps both texts so it can write the payout and balance later; "+0"
        // and the empty line are only their starting contents.
        panels.coinsWonText = won;
        panels.coinsTotalText = total;

        boost = BoosterButton(card.Transform, "Speed Up Button");
        boost.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(460f, 140f));
        // This component sits on the panel and is also handed out, because the rating prompt's
        // buttons carry on the result through this same instance.
        result = panel.GameObject.AddComponent<LevelComplete>();
        result.win = true;
        return panel.GameObject;
    }

    /// <summary>The level lost panel: the level's number as its figure; try again with another car, or skip the level.</summary>
    private static GameObject BuildLostPanel(Transform root, int index)
    {
        var panel = UiBuilder.CreatePanel(root, LostPanelName, "SO CLOSE!", out var card, new Vector2(900f, 1060f));
        var level = UiBuilder.CreateText(card.Transform, "Level", "LEVEL " + (index + 1).ToString(CultureInfo.InvariantCulture), 120f);
        level.Color = Color.FromHex("#FF5A5F");
        level.WordWrap = false;
        level.AutoShrink = true;
        level.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(760f, 160f));
        var why = UiBuilder.CreateText(card.Transform, "Reason", "An opponent reached the finish first.", 52f);
        Ink(why);
        why.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -440f), new Vector2(760f, 140f));

        // The lost panel has a LevelComplete of its own with win set to false. It must be added
        // before the two buttons below, since their click handlers are methods of this instance.
        var result = panel.GameObject.AddComponent<LevelComplete>();
        result.win = false;
        var garage = UiBuilder.CreateButton(card.Transform, RetryWithGarageButtonName, "TRY ANOTHER CAR", AgainColor, result.RetryWithGarage, 58f);
        garage.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 290f), new Vector2(640f, 150f));
        var skip = UiBuilder.CreateButton(card.Transform, SkipLevelButtonName, "SKIP LEVEL", BoosterColor, result.OfferSkipLevel, 58f);
        skip.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(640f, 150f));
        return panel.GameObject;
    }

    /// <summary>The pause panel: resume, restart, the sound and vibration switches, and the speed-up booster.</summary>
    private static GameObject BuildPausePanel(Transform root, int index, PanelManager panels, out Button boost)
    {
        var panel = UiBuilder.CreatePanel(root, PausePanelName, "PAUSED", out var card, new Vector2(900f, 1260f));
        var level = UiBuilder.CreateText(card.Transform, "Level", "LEVEL " + (index + 1).ToString(CultureInfo.InvariantCulture), 70f);
        Ink(level);
        level.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -205f), new Vector2(700f, 100f));

        // ResumeGame also serves the bridge panel's CONTINUE button, so a change to it affects
        // leaving both panels.
        var resume = UiBuilder.CreateButton(card.Transform, ResumeButtonName, "RESUME", GoColor, panels.ResumeGame, 66f);
        resume.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -340f), new Vector2(620f, 160f));
        var restart = UiBuilder.CreateButton(card.Transform, RestartButtonName, "RESTART", AgainColor, panels.RestartLevel, 62f);
        restart.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -530f), new Vector2(620f, 150f));

        // The settings component gets the on and off pictures as well as the two images to show
        // them in. Toggle binds ChangeSound and ChangeVibrate before those images are assigned,
        // which works because the handlers run only at a press.
        var settings = panel.GameObject.AddComponent<SettingsMenu>();
        settings.soundOn = IconLibrary.Get(GameIcons.SoundOn);
        settings.soundOff = IconLibrary.Get(GameIcons.SoundOff);
        settings.vibrateOn = IconLibrary.Get(GameIcons.VibrateOn);
        settings.vibrateOff = IconLibrary.Get(GameIcons.VibrateOff);
        // The switches stand 260 apart and are 210 wide, which leaves a gap of 50 between them.
        settings.imageSound = Toggle(card, SoundSwitchName, -130f, settings.ChangeSound);
        settings.imageVibrate = Toggle(card, VibrateSwitchName, 130f, settings.ChangeVibrate);

        boost = BoosterButton(card.Transform, "Speed Up Button");
        boost.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(460f, 140f));
        return panel.GameObject;
    }

    /// <summary>A square switch of the pause panel showing its setting's picture; returns the picture.</summary>
    private static Image Toggle(RectTransform card, string name, float x, Action change)
    {
        var body = UiBuilder.CreateImage(card.Transform, name, SettingsPanel.SwitchColor, ImageShape.Rounded);
        body.CornerRadius = 44f;
        body.EdgeDepth = 16f;
        body.Rect().Place(new Vector2(0.5f, 1f), new Vector2(x, -730f), new Vector2(210f, 190f));
        // The button goes on the body, so the whole square takes the press and not just the
        // picture in it.
        var b = body.GameObject.AddComponent<Button>();
        b.PressDepth = 10f;
        b.OnClick.AddListener(change);
        var icon = UiBuilder.CreateImage(body.Transform, "Icon", Color.White);
        icon.DetailColor = SettingsPanel.OffMarkColor;
        // The picture covers most of the body, so it lets presses through to the button beneath.
        icon.RaycastTarget = false;
        // The insets leave the picture 162 by 130 of the 210 by 190 body.
        icon.Rect().Stretch(24f, 28f, 24f, 32f);
        return icon;
    }

    /// <summary>The rating prompt: rate now, or later (the level result goes on either way).</summary>
    private static GameObject BuildRatePanel(Transform root, LevelComplete result)
    {
        var panel = UiBuilder.CreatePanel(root, RatePanelName, "ENJOYING IT?", out var card, new Vector2(900f, 860f));
        for (int i = 0; i < 5; i++)
        {
            var star = UiBuilder.CreateIcon(card.Transform, "Star", GameIcons.Star, CoinGold);
            // The five stars are centred on the card: i - 2 runs from -2 to 2, giving offsets from
            // -280 to 280. At 120 wide and 140 apart they keep a gap of 20. They are pictures,
            // with no click handler attached here.
            star.Rect().Place(new Vector2(0.5f, 1f), new Vector2((i - 2) * 140f, -260f), new Vector2(120f, 120f));
        }
        var ask = UiBuilder.CreateText(card.Transform, "Ask", "Give Brickspan a rating in the store.", 52f);
        Ink(ask);
        ask.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(760f, 120f));
        var rate = panel.GameObject.AddComponent<Rate>();
        var now = UiBuilder.CreateButton(card.Transform, "Rate Button", "RATE", GoColor, () =>
        {
            rate.Rate_App();
            // The same call that LATER makes, so both buttons leave the prompt by one path.
            // Without it, RATE would open the rating and never carry on the level result.
            result.ContinueLaterRate();
        }, 62f);
        now.Rect().Place(new Vector2(0.5f, 0f), new Vector2(-170f, 130f), new Vector2(310f, 150f));
        var later = UiBuilder.CreateButton(card.Transform, RateLaterButtonName, "LATER", AgainColor, result.ContinueLaterRate, 62f);
        later.Rect().Place(new Vector2(0.5f, 0f), new Vector2(170f, 130f), new Vector2(310f, 150f));
        return panel.GameObject;
    }

    /// <summary>The bridge-completed panel: how far the player has come, and a button to drive on.</summary>
    private static GameObject BuildBridgePanel(Transform root, PanelManager panels)
    {
        var panel = UiBuilder.CreatePanel(root, BridgePanelName, "BRIDGE DONE!", out var card, new Vector2(860f, 720f));
        var progress = UiBuilder.CreateText(card.Transform, "Progress", "", 70f);
        Ink(progress);
        progress.WordWrap = false;
        progress.AutoShrink = true;
        progress.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(740f, 120f));
        // The text is empty until the panel manager writes the progress into it through this
        // reference.
        panels.bridgeProgressText = progress;
        // The button's name comes from PanelManager rather than from the constants above, so
        // rename it there.
        var go = UiBuilder.CreateButton(card.Transform, PanelManager.BridgeContinueButtonName, "CONTINUE", GoColor, panels.ResumeGame, 66f);
        go.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(560f, 160f));
        return panel.GameObject;
    }

    /// <summary>
    /// The double-coin offer: a strip of a card on the banner, in the boosters' place. The finish
    /// run goes on behind it, up the screen: low on the screen lies only the way the car came.
    /// Taking it asks for the plain rewarded advert.
    /// </summary>
    private static GameObject BuildDoubleCoinOffer(Transform root, PanelManager panels)
    {
        // The strip is put together by hand instead of through CreatePanel: the image is both the
        // panel's object and its card, so it covers just its own area and leaves the race in view.
        var card = UiBuilder.CreateImage(root, DoubleCoinsName, UiBuilder.CardColor, ImageShape.Rounded);
        card.CornerRadius = 40f;
        card.EdgeDepth = 14f;
        card.EdgeColor = UiBuilder.CardEdgeColor;
        var rect = card.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, DoubleCoinsBottom), DoubleCoinsSize);
        var panel = card.GameObject.AddComponent<Panel>();
        panel.Card = rect;
        card.GameObject.AddComponent<CanvasGroup>();

        var coin = UiBuilder.CreateIcon(card.Transform, "Coin Icon", GameIcons.Coin, CoinGold);
        coin.DetailColor = CoinRim;
        coin.Rect().Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(86f, 86f));
        var ask = UiBuilder.CreateText(card.Transform, "Ask", "DOUBLE YOUR COINS?", 48f, TextAnchor.MiddleLeft);
        // The same three settings as Ink, written out: dark text with neither outline nor shadow
        // on the light card.
        ask.Color = UiBuilder.InkColor;
        ask.OutlineWidth = 0f;
        ask.ShadowColor = Color.Clear;
        ask.WordWrap = true;
        ask.AutoShrink = true;
        ask.Rect().Place(new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(360f, 150f));

        var take = UiBuilder.CreateButton(card.Transform, DoubleCoinsButtonName, "x2 COINS", BoosterColor, () =>
        {
            // With a live advert object the press asks for the advert; with none it calls
            // Getx2Scale directly, so the offer still answers. The booster buttons differ here:
            // without adverts they give nothing.
            if (MobilAdsShow.instance is { } ads && EngineObject.Alive(ads)) ads.Show_Rewarded();
            else panels.Getx2Scale();
        }, 58f);
        take.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-130f, 4f), new Vector2(320f, 130f));
        var close = UiBuilder.CreateIconButton(card.Transform, "Close", ImageShape.Cross, Color.FromHex("#A7AFC8"), panels.CloseGetx2CoinMenu, 90f);
        close.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(90f, 90f));
        // Hidden from the start; the panel manager receives it as Getx2Menu and decides when it
        // appears.
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>The double-coin strip's size and its bottom edge above the banner (canvas units).</summary>
    public static readonly Vector2 DoubleCoinsSize = new(980f, 200f);
    public const float DoubleCoinsBottom = 40f;

    /// <summary>Dark text on a panel's light card.</summary>
    private static void Ink(Text t)
    {
        t.Color = UiBuilder.InkColor;
        t.OutlineWidth = 0f;
        t.ShadowColor = Color.Clear;
    }

    private static Button BoosterButton(Transform parent, string name)
    {
        // Made without a click action: the caller must pass the button to Boost, or pressing it
        // does nothing. Splitting the two lets the panel builders create the button while
        // BuildCanvas chooses the word it reports.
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
        // The dot is a child of the ring, centred on it, so moving the ring carries the dot along
        // while the dot can still move by itself.
        var dot = UiBuilder.CreateImage(ring.Transform, "Finger", new Color(1f, 1f, 1f, 0.9f), ImageShape.Circle);
        dot.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
        var text = UiBuilder.CreateText(rect.Transform, "Caption", caption, 64f);
        text.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(900f, 120f));
        // Shrinking without wrapping keeps captions of different lengths on one line within the
        // 900 units.
        text.AutoShrink = true;
        text.WordWrap = false;
        return rect.GameObject;
    }
}
