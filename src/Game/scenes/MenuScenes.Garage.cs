/*
 * Builds the garage scene in code: camera, sound, colour manager, car row and the whole screen
 * layout. BuildGarage creates the GarageScene component early, then hands it each piece of the
 * interface as that piece is made, so its fields double as the list of what the layout must
 * supply. BuildBars and BuildPaints fill the lower part of the screen, and BuildFreeCar adds the
 * gift button and its panel. Button presses go to GarageScene, ApplicationEvents or the adverts
 * object, and adverts report back through two separate reward events. Objects built later are
 * drawn over earlier ones, so the order of the calls is also the stacking order.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;

public static partial class MenuScenes
{
    /// <summary>Scale of the box the rating bars are drawn in: a full bar (125) spans 450 units.</summary>
    public const float BarBoxScale = 3.6f;
    /// <summary>
    /// The three colours go to ColorManager as its low, middle and high values. The middle one is
    /// also the colour the bars are built with.
    /// </summary>
    public static readonly Color BarMinColor = Color.FromHex("#FF5A5F");
    public static readonly Color BarMidColor = Color.FromHex("#FFC933");
    public static readonly Color BarMaxColor = Color.FromHex("#2FCB57");

    /// <summary>Where the camera looks at the car on show.</summary>
    public static readonly Vector3 GarageCameraPosition = new(0f, 2.4f, -20f);
    /// <summary>
    /// The target lies 2.8 units below the camera over a depth of 20, so the view tilts down by
    /// about 8 degrees.
    /// </summary>
    public static readonly Vector3 GarageCameraTarget = new(0f, -0.4f, 0f);

    /// <summary>
    /// The garage: the catalogue's cars in a row of floating turntables that slides under a fixed
    /// camera; the name, the three bars and the four paints below; select, buy or unlock at the
    /// bottom; home (or skip, in a new-car offer) and the coins in the top corners.
    /// </summary>
    public static void BuildGarage()
    {
        CreateCamera(GarageCameraPosition, GarageCameraTarget, 34f);
        CreateAudio();

        var paint = new GameObject("ColorManager").AddComponent<ColorManager>();
        paint.minValue = BarMinColor;
        paint.midValue = BarMidColor;
        paint.maxValue = BarMaxColor;
        paint.textureCars = CarPaints.Textures;
        paint.materialCar = CarTemplates.SharedPaint;

        var garageObject = new GameObject("Garage");
        // PlayOnAwake is off so that the fail clip does not sound as the garage opens.
        var notEnoughSound = garageObject.AddComponent<AudioSource>();
        notEnoughSound.PlayOnAwake = false;
        notEnoughSound.Clip = ClipLibrary.Get("fail");
        var garage = garageObject.AddComponent<GarageScene>();
        var events = new GameObject("ApplicationEvents").AddComponent<ApplicationEvents>();
        var ads = CreateAds();
        // Pressing the reward button only asks for the advert. The car is earned here, when the
        // reward event comes back, so without this listener a watched advert would give nothing.
        ads.Event_reward.AddListener(garage.EarnCar);

        var row = new GameObject("Car Platform");
        garage.carPlatform = row;
        garage.startPos = Vector3.Zero;
        // AddCars comes after the row and the start position are set, and before the loop below,
        // which finds the cars as children of the row. If the loop ran first it would see an empty
        // row and make no turntables.
        garage.AddCars();
        for (int i = 0; i < row.Transform.ChildCount; i++)
        {
            // Each car stands on its own turntable, which turns with it.
            var car = row.Transform.GetChild(i);
            // The turntable is parented to the car and not to the row, so the row's child count
            // stays the number of cars while the loop runs.
            CreateTurntable("Turntable", car, Vector3.Zero, 2.3f);
        }

        var confetti = new GameObject("Confetti");
        // Above the car on show, which stands at the origin, and one unit nearer the camera, so
        // the paper falls in front of it.
        confetti.Transform.Position = new Vector3(0f, 3.5f, -1f);
        var fx = confetti.AddComponent<ParticleEffect>();
        fx.Preset = ParticlePreset.Confetti;
        garage.confetti = fx;

        var canvas = UiBuilder.CreateCanvas("Menu");
        var root = canvas.Transform;
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        var topLeft = new Vector2(0f, 1f);

        var banner = UiBuilder.CreateImage(root, "Unlock Banner", LevelsColor, ImageShape.Rounded);
        banner.CornerRadius = 40f;
        banner.EdgeDepth = 12f;
        banner.Rect().Place(top, new Vector2(0f, -230f), new Vector2(560f, 120f));
        var bannerText = UiBuilder.CreateText(banner.Transform, "Text", "FREE CAR", 76f);
        bannerText.Rect().Stretch(20f, 6f, 20f, 6f);
        bannerText.WordWrap = false;
        bannerText.AutoShrink = true;
        banner.GameObject.SetActive(false);
        // Despite the field's name this is the whole banner and not only its text, so switching it
        // on or off takes the background along. It starts hidden.
        garage.unlockText = banner.GameObject;

        var name = UiBuilder.CreateText(root, "Car Name", "", 100f);
        name.Rect().Place(top, new Vector2(0f, -380f), new Vector2(900f, 140f));
        // With wrapping off and shrinking on, a long car name stays on one line and gets smaller
        // to fit the 900 units.
        name.WordWrap = false;
        name.AutoShrink = true;
        garage.carNameText = name;

        // The flag passed to NextCar carries the direction: true from the left arrow, false from
        // the right one.
        garage.leftObject = CreateIconButton(root, "Left Arrow", ImageShape.ArrowLeft, GarageColor, () => garage.NextCar(true),
            new Vector2(0.5f, 0.5f), new Vector2(-440f, 160f), 150f).GameObject;
        garage.rightObject = CreateIconButton(root, "Right Arrow", ImageShape.ArrowRight, GarageColor, () => garage.NextCar(false),
            new Vector2(0.5f, 0.5f), new Vector2(440f, 160f), 150f).GameObject;

        var unlocked = UiBuilder.CreateImage(root, "Selected Banner", PlayColor, ImageShape.Rounded);
        unlocked.CornerRadius = 44f;
        unlocked.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 420f), new Vector2(620f, 130f));
        var unlockedText = UiBuilder.CreateText(unlocked.Transform, "Text", "UNLOCKED!", 84f);
        unlockedText.Rect().Stretch();
        unlockedText.WordWrap = false;
        unlocked.GameObject.SetActive(false);
        // The field receives the "UNLOCKED!" banner, built switched off, and not a mark for the
        // selected car.
        garage.isSelectedUi = unlocked.GameObject;

        // Everything at the bottom stands on the banner.
        var low = CreateAboveBanner(root);
        BuildBars(low, garage);
        BuildPaints(low, garage);

        // The action buttons share one place: only the one for the car on show is up.
        var action = new Vector2(0f, 70f);
        var actionSize = new Vector2(600f, 180f);
        // Select, buy, reward and play are all built switched on, at the same position and size.
        // This method hides none of them: it hands each object to GarageScene, which has to leave
        // just one showing.
        garage.selectUi = CreateButton(low, "Select Button", "SELECT", GarageColor, garage.SelectThisCar, bottom, action, actionSize, 84f).GameObject;
        var buy = CreateButton(low, "Buy Button", "", BuyColor, garage.BuyThisCar, bottom, action, actionSize, 84f);
        var price = buy.GetComponentInChildren<Text>()!;
        // The left margin of 150 keeps the price clear of the coin, which starts at 50 and is 100
        // wide.
        price.Rect().Stretch(150f, 8f, 50f, 8f);
        var coin = UiBuilder.CreateIcon(buy.Transform, "Coin Icon", GameIcons.Coin, CoinColor);
        coin.DetailColor = CoinEdgeColor;
        // The icon lies on top of the button, so it must ignore presses or a tap on the coin would
        // not reach the button.
        coin.RaycastTarget = false;
        coin.Rect().Place(new Vector2(0f, 0.5f), new Vector2(50f, 4f), new Vector2(100f, 100f));
        // No start animation is set here, unlike the spinning car spot in BuildFreeCar. The
        // component is only configured and passed on as notEnough, for GarageScene to play.
        var pulse = buy.GameObject.AddComponent<ProceduralAnimation>();
        pulse.Strength = 1.15f;
        garage.notEnough = pulse;
        garage.coinText = price;
        garage.buyUi = buy.GameObject;
        // The adverts object is looked up at the moment of the press, and a press does nothing
        // when there is no instance.
        var reward = CreateButton(low, "Reward Button", "UNLOCK", RewardColor, () => MobilAdsShow.instance?.Show_Rewarded(), bottom, action, actionSize, 84f);
        reward.GetComponentInChildren<Text>()!.Rect().Stretch(150f, 8f, 50f, 8f);
        var video = UiBuilder.CreateImage(reward.Transform, "Video Icon", Color.White, ImageShape.Play);
        video.RaycastTarget = false;
        video.Rect().Place(new Vector2(0f, 0.5f), new Vector2(55f, 4f), new Vector2(90f, 90f));
        garage.rewardedUi = reward.GameObject;
        var playUi = CreateButton(low, "Play Button", PlayButton.PlayText, PlayColor, events.PlayLastLevel, bottom, action, actionSize, 92f);
        garage.playUi = playUi.GameObject;

        garage.homeUi = CreateIconButton(root, "Home Button", ImageShape.Home, HomeColor, garage.GoMainofGarage, topLeft, new Vector2(40f, -40f)).GameObject;
        // Skip takes the same corner as the home button and starts hidden. The two would overlap
        // if shown together, so whoever switches one on must switch the other off. Both lead to
        // GoMainofGarage, as does the escape key.
        var skip = CreateButton(root, "Skip Button", "SKIP", HomeColor, garage.GoMainofGarage, topLeft, new Vector2(40f, -40f), new Vector2(260f, 120f), 60f);
        skip.GameObject.SetActive(false);
        garage.skipui = skip.GameObject;

        garage.yourCoinText = CreateCoinCounter(root);
        // Built after the rest of the interface so that its full-screen panel covers the buttons,
        // arrows and coin counter when it opens.
        BuildFreeCar(root, garage, ads);
        CreateEscape(garage.GoMainofGarage);
    }

    /// <summary>Speed, acceleration and load: a label and a track each, the bars in a box scaled so their authored 0..125 width fills the track.</summary>
    private static void BuildBars(Transform root, GarageScene garage)
    {
        var card = UiBuilder.CreateImage(root, "Stats", new Color(1f, 1f, 1f, 0.9f), ImageShape.Rounded);
        card.CornerRadius = 40f;
        card.EdgeDepth = 12f;
        card.EdgeColor = UiBuilder.CardEdgeColor;
        card.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 470f), new Vector2(880f, 290f));
        // The order matters: the bars are handed to GarageScene by index after the loop, so a
        // label moved here would name the wrong rating.
        string[] labels = ["SPEED", "ACCEL", "LOAD"];
        var bars = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            // The rows sit 90 units apart around the middle of the card, at 95, 5 and -85.
            float y = 95f - i * 90f;
            var label = CardText(card.Transform, labels[i] + " Label", labels[i], 54f, TextAnchor.MiddleLeft);
            label.Rect().Place(new Vector2(0f, 0.5f), new Vector2(40f, y), new Vector2(300f, 80f));
            var track = UiBuilder.CreateImage(card.Transform, labels[i] + " Track", new Color(0.16f, 0.2f, 0.36f, 0.14f), ImageShape.Rounded);
            track.CornerRadius = 22f;
            // The extra 16 leaves a rim of 8 at each end: a bar width of 125 becomes 450 on
            // screen, inside a track of 466.
            track.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-40f, y), new Vector2(GarageScene.BarWidth * BarBoxScale + 16f, 56f));
            var box = UiBuilder.CreateRect(track.Transform, "Box");
            // Sizes inside the box are in unscaled units. The height is divided by the scale, so
            // about 11.1 units come out as 40 on screen, and the corner radius of 5 below comes
            // out as 18.
            box.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(GarageScene.BarWidth, 40f / BarBoxScale));
            box.Transform.LocalScale = new Vector3(BarBoxScale, BarBoxScale, 1f);
            var bar = UiBuilder.CreateImage(box.Transform, labels[i] + " Bar", BarMidColor, ImageShape.Rounded);
            bar.CornerRadius = 5f;
            // Anchored to the left middle of the box, where the track begins. The bar is built at
            // full width.
            bars[i] = bar.Rect().Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(GarageScene.BarWidth, 40f / BarBoxScale));
        }
        garage.speedBar = bars[0];
        garage.accelarationBar = bars[1];
        garage.loadBar = bars[2];
    }

    /// <summary>One round button per paint, in the colour order, and the ring that marks the chosen one.</summary>
    private static void BuildPaints(Transform root, GarageScene garage)
    {
        var strip = UiBuilder.CreateRect(root, "Paints");
        strip.Place(new Vector2(0.5f, 0f), new Vector2(0f, 290f), new Vector2(720f, 150f));
        var pointer = UiBuilder.CreateImage(strip.Transform, "Paint Pointer", Color.White, ImageShape.Ring);
        pointer.RaycastTarget = false;
        // At 150 across, the ring shows 17 units beyond the edge of a 116 wide paint button. It is
        // made before the buttons, so it is drawn beneath them.
        pointer.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        garage.pointerColor = pointer.GameObject;
        var buttons = new GameObject[CarPaints.Count];
        for (int c = 0; c < buttons.Length; c++)
        {
            // The press handler needs its own copy of the index. The loop variable is shared by
            // all the handlers, so capturing it would make each button ask for the value left
            // after the loop.
            int colour = c;
            // Subtracting 1.5 centres exactly four buttons, at -262.5, -87.5, 87.5 and 262.5.
            // Another number of paints needs another offset, and TeamColors.Names must have an
            // entry for each paint.
            var b = CreateIconButton(strip.Transform, TeamColors.Names[c] + " Paint", ImageShape.Circle, CarPaints.BodyColors[c],
                () => garage.ChangeColor(colour), new Vector2(0.5f, 0.5f), new Vector2((c - 1.5f) * 175f, 0f), 116f);
            // The icon would be a white dot on the paint: the paint alone says it.
            b.Transform.GetChild(0).GameObject.SetActive(false);
            buttons[c] = b.GameObject;
        }
        garage.colorButtons = buttons;
    }

    /// <summary>
    /// The free-car gift: a button under the home button asks for a rewarded advert; its reward
    /// switches the unlock panel on, whose start step gives the next locked car and shows it.
    /// </summary>
    private static void BuildFreeCar(Transform root, GarageScene garage, MobilAdsShow ads)
    {
        // Uses its own advert call and its own reward event, so this gift cannot be mistaken for
        // the reward that unlocks the car on show. Its top at -200 leaves 40 units below the skip
        // button, which ends at -160.
        var gift = CreateButton(root, "Free Car Button", "FREE CAR", RewardColor, () => ads.Show_Rewarded_Ice(),
            new Vector2(0f, 1f), new Vector2(40f, -200f), new Vector2(300f, 110f), 50f);
        var giftObject = gift.GameObject;
        giftObject.AddComponent<FreeCarButton>().garage = garage;

        var spot = new GameObject("Unlock Car Spot");
        // A place in the world, not on the canvas: 6 units nearer the camera than the row, so the
        // gift car appears in front of the cars on their turntables.
        spot.Transform.Position = new Vector3(0f, 0.4f, -6f);
        spot.Transform.EulerAngles = new Vector3(15f, 150f, 0f);
        spot.Transform.LocalScale = new Vector3(1.3f);
        spot.AddComponent<ProceduralAnimation>().PlayOnStart = ProceduralAnimation.Spin;

        var panelRoot = UiBuilder.CreateRect(root, "Car Unlock Panel").Stretch();
        // Holds the presses off the garage behind it, and dims it a little.
        panelRoot.GameObject.AddComponent<Image>().Color = new Color(0.02f, 0.04f, 0.12f, 0.3f);
        var card = UiBuilder.CreateImage(panelRoot.Transform, "Card", UiBuilder.CardColor, ImageShape.Rounded);
        card.CornerRadius = 56f;
        card.EdgeDepth = 22f;
        card.EdgeColor = UiBuilder.CardEdgeColor;
        // The card moves into the area above the advert banner before it is placed, because its
        // anchor and offset are measured from its parent.
        card.Transform.SetParent(CreateAboveBanner(panelRoot.Transform), false);
        card.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(900f, 620f));
        var heading = CardText(card.Transform, "Title", "YOU GOT A NEW CAR!", 76f);
        heading.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(820f, 110f));
        var carName = CardText(card.Transform, "Car Name", "", 64f);
        carName.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(820f, 90f));

        var panel = panelRoot.GameObject.AddComponent<CarUnblcokPanel>();
        // The panel and the view below share this one spot: the first gets its transform, the
        // second the object itself.
        panel.platformCar = spot.Transform;
        panelRoot.GameObject.AddComponent<Close>();
        var show = panelRoot.GameObject.AddComponent<FreeCarView>();
        show.freeCarButton = giftObject;
        show.garage = garage;
        show.carName = carName;
        show.spot = spot;

        // Select chooses the new car first and then closes through Done. Later only calls Done, so
        // it leaves the choice of car alone.
        CreateButton(card.Transform, "Select Button", "SELECT", PlayColor, () => { panel.SelectCar(); show.Done(); },
            new Vector2(0.5f, 0f), new Vector2(-200f, 70f), new Vector2(360f, 160f), 64f);
        CreateButton(card.Transform, "Close Button", "LATER", HomeColor, show.Done,
            new Vector2(0.5f, 0f), new Vector2(200f, 70f), new Vector2(360f, 160f), 64f);
        // Must be off from the outset: the panel's start step gives a car, so a panel left on
        // would give one as soon as the garage opened, with no advert watched.
        panelRoot.GameObject.SetActive(false);
        ads.Event_reward_ice.AddListener(() =>
        {
            if (!garage.isMoving) panelRoot.GameObject.SetActive(true);
        });
    }
}
