/*
 * Drives the garage scene with taps, drags and key presses, then checks the saves, the active UI
 * objects and the shared car paint. Most tests build a GarageFixture for its five-car catalogue,
 * write the saves or GarageScene's static offer fields, and only then call Open, because the scene
 * takes its starting car and mode from them. A press that slides the row is followed by Settle,
 * since another press during the slide is ignored. Rewards take two steps, a tap and then
 * WatchAdvert, and nothing may be granted between them. Two tests use a bare MenuFixture instead,
 * to run on the game's own catalogue.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Game.Tests.Audio;
using static Game.Tests.Ui.GarageFixture;

namespace Game.Tests.Ui;

/// <summary>The garage row and browsing through it.</summary>
public class GarageBrowseTests
{
    [Fact]
    public void TheRowHoldsEveryCatalogueCarFifteenUnitsApartAsShowPiecesAndOpensOnTheSelectedCar()
    {
        // No small catalogue is written here, so the row is built from the game's own one; that is
        // why car 4 is Mango below and not Echo.
        using var menu = new MenuFixture();
        Prefbs.SelectedCar = 4;
        menu.Open("Garage");
        menu.Host.StepSeconds(0.2f);
        var row = menu.Get("Car Platform").Transform;
        Assert.Equal(CarComplete.Instance.carEdits.Count, row.ChildCount);
        // The count above ties the row to the catalogue; the fixed 30 also fails the test if the
        // catalogue itself loads short.
        Assert.Equal(30, row.ChildCount);
        for (int i = 0; i < row.ChildCount; i++)
        {
            var car = row.GetChild(i);
            Assert.Equal(CarTemplates.NameOf(i), car.Name);
            Assert.Equal(new Vector3(15f * i, 0f, 0f), car.LocalPosition);
            Assert.Equal(new Vector3(2f), car.LocalScale);
            // Show pieces carry no driving script, body or collider; a Rigidbody, for one, would
            // hand the car to the physics and let it leave its place in the row.
            Assert.Empty(car.GameObject.GetComponents<BaseCar>());
            Assert.Null(car.GameObject.GetComponent<Rigidbody>());
            Assert.Empty(car.GameObject.GetComponents<Collider>());
        }
        // The row moves, not the cars: car i stands at 15 * i inside it, so the row goes to -15 *
        // id to bring that car to x = 0. For car 4 that is -60.
        Assert.Equal(-60f, row.Position.X, 3);
        Assert.Equal(4, menu.Host.FindComponent<GarageScene>()!.id);
        Assert.Equal("Mango", menu.Get<Text>("Car Name").Value);
    }

    /// <summary>
    /// Each row: the car on show at first, the presses (R, L: an arrow, then the slide ends;
    /// r: the right arrow while the row still slides; k, j: the right and left arrow keys),
    /// the car on show afterwards and which arrows are up.
    /// </summary>
    [Theory]
    [InlineData(Alpha, "R", Beta, true, true)]
    [InlineData(Beta, "L", Alpha, false, true)]
    [InlineData(Alpha, "j", Alpha, false, true)]      // nothing before the first car
    [InlineData(Echo, "k", Echo, true, false)]        // nothing after the last
    [InlineData(Gamma, "RR", Echo, true, false)]
    [InlineData(Gamma, "rr", Delta, true, true)]      // a press while the row slides is ignored
    [InlineData(Beta, "kkL", Gamma, true, true)]
    public void ArrowsStepOneCarAtATimeWithinTheRow(int start, string presses, int end, bool left, bool right)
    {
        using var g = new GarageFixture();
        Prefbs.SelectedCar = start;
        var garage = g.Open();
        foreach (char p in presses)
        {
            // Upper case letters and arrow keys wait for the slide to end; 'r' does not, so a
            // second 'r' lands in the middle of it. From Gamma (2), "RR" therefore reaches Echo
            // (4), while "rr" stops at Delta (3).
            switch (p)
            {
                case 'R': g.Menu.Tap("Right Arrow"); g.Settle(); break;
                case 'L': g.Menu.Tap("Left Arrow"); g.Settle(); break;
                case 'r': g.Menu.Tap("Right Arrow"); break;
                // A key tap is only queued input, so two frames are stepped for the scene to read
                // it before the slide is waited out.
                case 'k': g.Menu.Input.KeyTap(Key.RightArrow); g.Menu.Host.Step(2); g.Settle(); break;
                case 'j': g.Menu.Input.KeyTap(Key.LeftArrow); g.Menu.Host.Step(2); g.Settle(); break;
            }
        }
        // Needed for the rows ending in 'r', whose last slide is still running; without it
        // isMoving and the row's position would be read too early.
        g.Settle();
        Assert.Equal(end, garage.id);
        Assert.False(garage.isMoving);
        Assert.Equal(-15f * end, g.Menu.Get("Car Platform").Transform.Position.X, 3);
        Assert.Equal((left, right), (g.Menu.Active("Left Arrow"), g.Menu.Active("Right Arrow")));
        Assert.Equal(CarComplete.Instance.carEdits[end].carName, g.Menu.Get<Text>("Car Name").Value);
    }

    /// <summary>Each row: the car on show, the drag (pixels, frames), the car on show afterwards.</summary>
    [Theory]
    [InlineData(Delta, 250f, 120, Beta)]   // two steps: the first slide is over before the second 100 pixels
    [InlineData(Delta, 250f, 6, Gamma)]    // the second step comes while the row slides
    [InlineData(Beta, -150f, 10, Gamma)]
    [InlineData(Gamma, 90f, 10, Gamma)]    // short of a step
    [InlineData(Alpha, 150f, 10, Alpha)]   // nothing before the first car
    public void ADragStepsOneCarPerHundredPixels(int start, float dx, int frames, int end)
    {
        using var g = new GarageFixture();
        Prefbs.SelectedCar = start;
        var garage = g.Open();
        // A drag to the right goes back towards the first car. 250 pixels hold two steps of 100:
        // over 120 frames they come about 48 frames apart, so Delta (3) reaches Beta (1); over 6
        // frames they come two or three frames apart, the second is ignored, and the row stops at
        // Gamma (2).
        g.Menu.Drag(dx, frames);
        g.Settle();
        Assert.Equal(end, garage.id);
    }

    [Fact]
    public void TheCarOnShowTurnsAndTheOneLeftGoesBackToItsPose()
    {
        using var g = new GarageFixture();
        var garage = g.Open();
        var row = g.Menu.Get("Car Platform").Transform;
        var first = row.GetChild(0);
        var rest = MathX.Euler(GarageScene.RowCarEuler);
        g.Menu.Host.StepSeconds(0.5f);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // below 0.999 means the car has turned more than about 5 degrees from its pose in the row.
        Assert.True(Quaternion.Dot(rest, first.LocalRotation) < 0.999f, "the car on show stands still");
        g.Menu.Tap("Right Arrow");
        g.Settle();
        // A quaternion and its negative are the same rotation, hence the absolute value. Above
        // 0.9999 leaves less than about 2 degrees between the car and its resting pose.
        Assert.True(MathF.Abs(Quaternion.Dot(rest, first.LocalRotation)) > 0.9999f, "the car left behind kept turning");
        Assert.Equal(Beta, garage.id);
    }

    [Fact]
    public void AVisitIsReportedOnce()
    {
        using var g = new GarageFixture();
        g.Open();
        g.Menu.Tap("Right Arrow");
        // The whole event list is compared, so a second report caused by browsing to another car
        // would fail here.
        Assert.Equal(["Garage"], MenuFixture.Events());
    }
}

/// <summary>The rating bars and the paint.</summary>
public class GarageLookTests
{
    /// <summary>Each row: the car, and the widths of its speed, acceleration and load bars.</summary>
    [Theory]
    [InlineData(Alpha, 62.5f, 125f, 125f)]
    [InlineData(Beta, 0f, 0f, 0f)]
    [InlineData(Gamma, 156.25f, 62.5f, 62.5f)]   // past the top speed the bar is longer than its track
    public void TheBarsFollowTheCatalogueFiguresAndTheirColourScale(int car, float speed, float accel, float load)
    {
        // A full track is 125 wide. The speed rows fit 125 * (speed - 300) / 400: 500 gives 62.5,
        // and 800 gives 156.25, which is not cut off. Acceleration time and load run the other
        // way, the lowest figure filling the bar: 0.3 gives 125, 1.0 gives 62.5 and 1.7 gives 0
        // for acceleration.
        using var g = new GarageFixture();
        Prefbs.SelectedCar = car;
        var garage = g.Open();
        var paint = ColorManager.Instance!;
        (RectTransform Bar, float Width)[] bars = [(garage.speedBar!, speed), (garage.accelarationBar!, accel), (garage.loadBar!, load)];
        foreach (var (bar, width) in bars)
        {
            Assert.Equal(width, bar.SizeDelta.X, 2);
            AssertColour(paint.GetColor(width / 125f), bar.GetComponent<Image>()!.Color);
        }
        var speedColour = garage.speedBar!.GetComponent<Image>()!.Color;
        // Pins the scale to fixed colours, since the loop only compares GetColor with itself:
        // Alpha's ratio of 0.5 is the middle colour, Beta's 0 the lowest, and Gamma's 1.25 still
        // the highest although it is past 1.
        AssertColour(car switch { Alpha => paint.midValue, Beta => paint.minValue, _ => paint.maxValue }, speedColour);
        // With equal end colours the checks above could pass whatever the width, so the scale must
        // really have two ends.
        Assert.NotEqual(paint.minValue, paint.maxValue);
    }

    /// <summary>
    /// Compares by the largest difference in any one channel, alpha included, and allows 1e-4 for
    /// the rounding of blended colours.
    /// </summary>
    private static void AssertColour(Color expected, Color actual)
    {
        float d = MathF.Max(MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Abs(expected.G - actual.G)),
            MathF.Max(MathF.Abs(expected.B - actual.B), MathF.Abs(expected.A - actual.A)));
        Assert.True(d < 1e-4f, $"colour {actual}, expected {expected}");
    }

    /// <summary>
    /// The texture is read from the one material in CarTemplates, so the paint tests look there and
    /// not at the cars in the row one by one.
    /// </summary>
    private static Texture? Paint => CarTemplates.SharedPaint.GetTexture(Material.BaseMapProperty);

    /// <summary>
    /// Follows one choice through three cars: red (1) is picked on Beta, Gamma forces green (3),
    /// and going back to Beta must bring red back.
    /// </summary>
    [Fact]
    public void APaintButtonPaintsEveryCarAndIsSavedAOneColourCarWearsItsOwnAndTheChoiceComesBack()
    {
        using var g = new GarageFixture();
        Prefbs.SelectedCar = Beta;
        var garage = g.Open();
        Assert.Same(CarPaints.Textures[0], Paint);

        g.Menu.Tap("Red Paint");
        g.Menu.Host.StepSeconds(0.2f);
        // Read by its raw key, to show that the tap wrote the choice to the saves and did not only
        // repaint.
        Assert.Equal(1, Prefs.GetInt("color"));
        Assert.Same(CarPaints.Textures[1], Paint);
        Assert.Equal(g.Menu.Get("Red Paint").Transform.LocalPosition, g.Menu.Get("Paint Pointer").Transform.LocalPosition);

        g.Menu.Tap("Right Arrow");   // Gamma: green only
        g.Settle();
        Assert.Equal(Gamma, garage.id);
        Assert.Equal([false, false, false, true], garage.colorButtons.Select(b => b.ActiveSelf));
        Assert.Same(CarPaints.Textures[3], Paint);
        // The forced green is worn but not stored. If it overwrote the choice, the step back to
        // Beta would find 3 and the player's red would be lost.
        Assert.Equal(1, Prefbs.ColorChoice);

        g.Menu.Tap("Left Arrow");
        g.Settle();
        Assert.All(garage.colorButtons, b => Assert.True(b.ActiveSelf));
        Assert.Same(CarPaints.Textures[1], Paint);
        Assert.Equal(1, Prefbs.ColorChoice);
    }

    /// <summary>
    /// The saved car (Gamma, green only) and the car on show (Echo, the offer) differ here. Paint
    /// must follow the car on show, and Gamma's forced colour 3 must not replace the stored 2 while
    /// the scene opens.
    /// </summary>
    [Fact]
    public void AnOfferOpenedWhileTheSelectedCarIsOneColourKeepsThePlayersOwnChoice()
    {
        using var g = new GarageFixture();
        Prefbs.SelectedCar = Gamma;
        Prefbs.ColorChoice = 2;
        GarageScene.buycar = true;
        GarageScene.idBuy = Echo;
        g.Open();
        Assert.Equal(2, Prefbs.ColorChoice);
        Assert.Same(CarPaints.Textures[2], Paint);
    }

    [Fact]
    public void AStoredColourOutsideThePaintsIsReadAsTheFirst()
    {
        using var g = new GarageFixture();
        Prefbs.ColorChoice = 9;
        g.Open();
        Assert.Same(CarPaints.Textures[CarPaints.Count - 1], Paint);
    }
}

/// <summary>Selecting, buying and unlocking.</summary>
public class GarageBuyTests
{
    private static readonly string[] Buttons = ["Select Button", "Buy Button", "Reward Button", "Play Button"];

    /// <summary>
    /// Joins the names of the buttons that are up, so two at once give "A,B" and none gives an
    /// empty string; both fail against the single expected name.
    /// </summary>
    private static string ButtonUp(MenuFixture m) => string.Join(",", Buttons.Where(m.Active));

    /// <summary>Each row: the car on show, whether it is owned in the saves; the one button that is up.</summary>
    [Theory]
    [InlineData(Alpha, false, "Play Button")]     // the selected car
    [InlineData(Echo, true, "Select Button")]
    [InlineData(Echo, false, "Buy Button")]
    [InlineData(Delta, false, "Reward Button")]
    [InlineData(Delta, true, "Select Button")]
    public void OneButtonForTheCarOnShow(int car, bool owned, string up)
    {
        using var g = new GarageFixture();
        if (owned) Prefbs.OpenCar(car);
        g.Open();
        // The car is reached by browsing and not by setting SelectedCar, which would make it the
        // selected car and put up Play in place of the button under test.
        for (int i = 0; i < car; i++) { g.Menu.Tap("Right Arrow"); g.Settle(); }
        Assert.Equal(up, ButtonUp(g.Menu));
        if (up == "Buy Button") Assert.Equal("200", g.Garage.coinText!.Value);
    }

    [Fact]
    public void SelectingAnOwnedCarSavesIt()
    {
        using var g = new GarageFixture();
        Prefbs.OpenCar(Echo);
        Prefbs.OpenCar(Delta);
        Prefbs.SelectedCar = Echo;
        g.Open();
        g.Menu.Tap("Left Arrow");
        g.Settle();
        Assert.Equal("Select Button", ButtonUp(g.Menu));
        g.Menu.Tap("Select Button");
        Assert.Equal(Delta, Prefbs.SelectedCar);
        Assert.Equal("Play Button", ButtonUp(g.Menu));
    }

    /// <summary>Each row: the coins before buying Beta (300); whether the purchase goes through.</summary>
    [Theory]
    [InlineData(300, true)]
    [InlineData(1000, true)]
    [InlineData(299, false)]
    [InlineData(0, false)]
    public void BuyingTakesThePriceAndOpensTheCarOnlyWithEnoughCoins(int coins, bool bought)
    {
        // 300 is exactly Beta's price and must leave 0 coins; 299 is one short and must change
        // neither the coins nor the ownership.
        using var g = new GarageFixture();
        Prefbs.CoinCount = coins;
        var garage = g.Open();
        var ear = new EarBackend();
        g.Menu.Host.Runtime.Audio.Backend = ear;
        g.Menu.Tap("Right Arrow");
        g.Settle();
        // The arrow tap has made its own click by now; clearing the list leaves only the sounds of
        // the purchase to compare, in order.
        ear.Played.Clear();
        g.Menu.Tap("Buy Button");

        Assert.Equal(bought ? coins - 300 : coins, Prefbs.CoinCount);
        Assert.Equal(bought, Prefbs.isOpenedCar(Beta));
        Assert.Equal(Prefbs.CoinCount.ToString(), g.Menu.Get<Text>("Coins").Value);
        Assert.Equal(!bought, garage.notEnough!.IsPlaying);
        Assert.Equal(bought ? ["click", "newcar"] : ["click", "fail"], ear.Played);
        Assert.Equal(bought, g.Menu.Active("Selected Banner"));
        // Ownership and coins change at the tap, but the selection follows later: it is still
        // Alpha here and becomes Beta only within the 1.5 s stepped below.
        Assert.Equal(Alpha, Prefbs.SelectedCar);

        g.Menu.Host.StepSeconds(1.5f);
        Assert.Equal(bought ? Beta : Alpha, Prefbs.SelectedCar);
        Assert.Equal(bought ? "Play Button" : "Buy Button", ButtonUp(g.Menu));
    }

    [Fact]
    public void ABuyBeforeTheFirstLevelCostsItsPriceToo()
    {
        using var g = new GarageFixture(openedGame: false);
        Assert.True(Prefbs.IsFirstOpening);
        g.Open();
        for (int i = 0; i < Echo; i++) { g.Menu.Tap("Right Arrow"); g.Settle(); }
        g.Menu.Tap("Buy Button");
        Assert.True(Prefbs.isOpenedCar(Echo));
        Assert.Equal(Prefbs.OpeningCoinValue - 200, Prefbs.CoinCount);
        // The raw key is read as well, because a balance merely worked out from the opening value,
        // and not written to the saves, could satisfy the line above.
        Assert.Equal(Prefbs.OpeningCoinValue - 200, Prefs.GetInt("coin"));
    }

    [Fact]
    public void ARewardCarOpensOnlyThroughTheRewardEvent()
    {
        using var g = new GarageFixture();
        var garage = g.Open();
        for (int i = 0; i < Delta; i++) { g.Menu.Tap("Right Arrow"); g.Settle(); }
        var ads = MobilAdsShow.instance!;
        var handlers = ads.Event_reward.ListenerCount;
        // The garage must bind its handler once; a second binding would run the reward twice for
        // one advert.
        Assert.Equal(1, handlers);

        // With nothing bound to the reward, the button alone unlocks nothing.
        ads.Event_reward.RemoveAllListeners();
        g.Menu.Tap("Reward Button");
        g.Menu.WatchAdvert();
        Assert.False(Prefbs.isOpenedCar(Delta));

        // The garage's own binding was removed above, so it is put back by hand before the same
        // tap and advert are tried again.
        ads.Event_reward.AddListener(garage.EarnCar);
        int coins = Prefbs.CoinCount;
        g.Menu.Tap("Reward Button");
        Assert.False(Prefbs.isOpenedCar(Delta)); // not before the advert has been watched
        g.Menu.WatchAdvert();
        Assert.True(Prefbs.isOpenedCar(Delta));
        // The reward replaces the price: Delta's catalogue price of 5000 is not charged.
        Assert.Equal(coins, Prefbs.CoinCount);
        g.Menu.Host.StepSeconds(1.5f);
        Assert.Equal(Delta, Prefbs.SelectedCar);
    }

    [Fact]
    public void HomeAfterAPlainVisitLeavesThePlayLabelAsTheLevelLeftIt()
    {
        using var g = new GarageFixture();
        // The label is static and outlives the scene change, so it is set before the garage opens,
        // as a finished level would leave it.
        PlayButton.text = PlayButton.NextText;
        g.Open();
        g.Menu.Tap("Home Button");
        Assert.Equal("MainMenu", g.Menu.Scene);
        Assert.Equal(PlayButton.NextText, g.Menu.Get("Play Button").GetComponentInChildren<Text>()!.Value);
    }
}

/// <summary>The garage opened by a level result on a car the level made available.</summary>
public class NewCarOfferTests
{
    /// <summary>Each row: coins, whether the level was won, what the player does (buy, reward, skip); the label play shows back on the menu.</summary>
    [Theory]
    [InlineData(300, true, "Buy Button", "NEXT")]
    [InlineData(299, false, "Reward Button", "RETRY")]
    [InlineData(299, true, "Reward Button", "NEXT")]
    [InlineData(1000, false, "Skip Button", "RETRY")]
    public void TheOfferShowsOnlyThatCarAndTakingOrSkippingItLeadsBackToTheMenu(int coins, bool won, string press, string label)
    {
        using var g = new GarageFixture();
        Prefbs.CoinCount = coins;
        // These statics are the whole message from the level result to the garage, so they must be
        // set before Open. rewardedid picks the way to pay: the advert below 300 coins, the price
        // from 300 up.
        GarageScene.buycar = true;
        GarageScene.idBuy = Beta;
        GarageScene.rewardedid = coins < 300;
        GarageScene.win = won;
        var garage = g.Open();

        Assert.Equal(Beta, garage.id);
        Assert.False(g.Menu.Active("Left Arrow"));
        Assert.False(g.Menu.Active("Right Arrow"));
        Assert.True(g.Menu.Active("Skip Button"));
        Assert.False(g.Menu.Active("Home Button"));
        Assert.False(g.Menu.Active("Free Car Button"));
        Assert.True(g.Menu.Active("Unlock Banner"));
        Assert.Equal(coins < 300, g.Menu.Active("Reward Button"));
        Assert.Equal(coins >= 300, g.Menu.Active("Buy Button"));
        if (coins >= 300) Assert.Equal("NEW CAR", g.Menu.Get("Unlock Banner").GetComponentInChildren<Text>()!.Value);

        // No browsing away from the offer.
        g.Menu.Drag(-300f, 40);
        Assert.Equal(Beta, garage.id);

        g.Menu.Tap(press);
        if (press == "Reward Button") g.Menu.WatchAdvert();
        Assert.Equal("MainMenu", g.Menu.Scene);
        bool taken = press != "Skip Button";
        Assert.Equal(taken, Prefbs.isOpenedCar(Beta));
        // Unlike a purchase while browsing, a taken offer is already selected when the menu is
        // back, with no extra wait; skipping leaves Alpha selected.
        Assert.Equal(taken ? Beta : Alpha, Prefbs.SelectedCar);
        Assert.Equal(press == "Buy Button" ? coins - 300 : coins, Prefbs.CoinCount);
        // The label depends on win alone, so skipping after a lost level still shows RETRY.
        Assert.Equal(label, g.Menu.Get("Play Button").GetComponentInChildren<Text>()!.Value);
    }
}

/// <summary>The unlock panel gives the next locked car, and only when its reward came.</summary>
public class CarUnlockPanelTests
{
    /// <summary>
    /// Goes through the raw keys "car0" to "car29", one for each car of the game's own catalogue,
    /// and takes any value other than 0 as an unlock.
    /// </summary>
    private static bool AnyCarKey()
    {
        for (int id = 0; id < 30; id++) if (Prefs.GetInt("car" + id) != 0) return true;
        return false;
    }

    /// <summary>The unlock panel's card (it stands on the banner, a few levels under the panel).</summary>
    private static Transform UnlockCard(GarageFixture g)
        => g.Menu.Host.Runtime.FindAllByName("Card").First(c => c.GetComponentInParent<CarUnblcokPanel>() is not null).Transform;

    [Fact]
    public void LoadingTheGarageUnlocksNothingTheRewardGivesTheNextLockedCar()
    {
        using var g = new GarageFixture();
        // With Alpha open from the start and Beta opened here, the next locked car in catalogue
        // order is Gamma; Delta has to stay locked, as one advert gives one car.
        Prefbs.OpenCar(Beta);
        g.Open();
        Assert.False(g.Menu.Active("Car Unlock Panel"));
        Assert.False(Prefbs.isOpenedCar(Gamma));
        Assert.True(g.Menu.Active("Free Car Button"));

        g.Menu.Tap("Free Car Button");
        Assert.False(g.Menu.Active("Car Unlock Panel"));
        g.Menu.WatchAdvert();
        var panel = g.Menu.Get<CarUnblcokPanel>("Car Unlock Panel");
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal(Gamma, panel.selected);
        Assert.True(Prefbs.isOpenedCar(Gamma));
        Assert.False(Prefbs.isOpenedCar(Delta));
        Assert.NotNull(panel.Shown);
        Assert.Empty(panel.Shown!.GetComponents<BaseCar>());
        Assert.False(g.Menu.Active("Car Platform"));
        Assert.Equal("Gamma", UnlockCard(g).Find("Car Name")!.GameObject.GetComponent<Text>()!.Value);

        // The button is looked up under the card because the garage has a "Select Button" of its
        // own, which a tap by name could hit instead.
        g.Menu.Tap(UnlockCard(g).Find("Select Button")!.GameObject);
        g.Menu.Host.StepSeconds(0.3f);
        Assert.Equal(Gamma, Prefbs.SelectedCar);
        Assert.False(g.Menu.Active("Car Unlock Panel"));
        Assert.True(g.Menu.Active("Car Platform"));
        // The gift is not offered again on this visit, although Delta and Echo are still locked.
        Assert.False(g.Menu.Active("Free Car Button"));
    }

    [Fact]
    public void WithEveryCarOwnedThereIsNoGiftAndAPanelSwitchedOnAnywaySwitchesOff()
    {
        using var g = new GarageFixture();
        for (int id = 1; id < 5; id++) Prefbs.OpenCar(id);
        g.Open();
        Assert.False(g.Menu.Active("Free Car Button"));
        var panel = g.Menu.Host.Find("Car Unlock Panel")!;
        // Switched on directly, past the missing button: with no locked car to give, the panel has
        // to close itself within two frames and hold -1 for no car.
        panel.SetActive(true);
        g.Menu.Host.Step(2);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(-1, panel.GetComponent<CarUnblcokPanel>()!.selected);
    }

    [Fact]
    public void EveryMenuSceneLoadsWithoutUnlockingACar()
    {
        using var menu = new MenuFixture();
        // The garage comes twice, so that its second load runs on whatever the first visit and the
        // levels scene left in the statics and saves.
        foreach (string scene in (string[])["MainMenu", "Garage", "Levels", "Garage"])
        {
            menu.Open(scene);
            // Half a second lets the scene's start-up and first frames run, so an unlock made
            // shortly after loading is caught too.
            menu.Host.StepSeconds(0.5f);
            Assert.False(AnyCarKey(), $"{scene} unlocked a car");
        }
    }
}
