using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The garage: the whole catalogue as a row of cars, 15 units apart, that slides sideways under
/// arrows, swipes and the arrow keys. It shows the name and three rating bars of the car on show,
/// paints every car at once through the shared paint, and selects, buys or unlocks (rewarded
/// advert) the car on show. Opened by a level result on a car the level made available, it is the
/// new-car offer: that car only, no arrows, and back to the main menu once it is taken or skipped.
/// </summary>
public class GarageScene : Component
{
    /// <summary>Distance between two cars of the row.</summary>
    public const float CarSpacing = 15f;
    /// <summary>Full width of a rating bar (the bars are drawn in their own scaled box).</summary>
    public const float BarWidth = 125f;
    /// <summary>Pointer travel, in pixels, that steps one car.</summary>
    public const float SwipeStep = 100f;
    public const float TurnDegreesPerSecond = 60f;
    public const float SlideSeconds = 0.6f;
    public const string NewCarText = "NEW CAR";

    public static readonly Vector3 RowCarEuler = new(15.34f, 175f, 0f);
    public const float RowCarScale = 2f;

    public GameObject? carPlatform;
    public Vector3 startPos;
    public GameObject? leftObject, rightObject;
    public GameObject? isSelectedUi;
    public GameObject? selectUi;
    public GameObject? buyUi;
    public GameObject? rewardedUi;
    public GameObject? playUi;
    public GameObject? skipui, homeUi;
    public GameObject? unlockText;
    public Text? coinText;
    public Text? yourCoinText;
    public Text? carNameText;
    public int id;
    public ProceduralAnimation? notEnough;
    public RectTransform? speedBar, accelarationBar, loadBar;
    public GameObject? pointerColor;
    public AudioSource? moneyNotEnough;
    public GameObject[] colorButtons = [];
    /// <summary>Bursts over the car when it has just been taken (may be unset).</summary>
    public ParticleEffect? confetti;

    public readonly float minSpeed, maxSpeed;
    public readonly float minAcceration, maxAcceration;
    public readonly float minLoad, maxLoad;

    public bool isMoving;

    /// <summary>The level result opened the garage to offer car <see cref="idBuy"/>.</summary>
    public static bool buycar;
    /// <summary>The level before the offer was won: the menu's play says "NEXT", else "RETRY".</summary>
    public static bool win;
    public static int idBuy;
    /// <summary>The offered car is unlocked by a rewarded advert: the coins do not suffice.</summary>
    public static bool rewardedid;

    public Vector3 firstPos, currentPos;
    public Vector3 firstRotation;
    public int selectedOldColor;

    /// <summary>Where the row stands when car 0 is in the middle.</summary>
    private float _rowHomeX;
    private bool _swiping;

    public GarageScene()
    {
        minSpeed = 300f; maxSpeed = 700f;
        minAcceration = 0.3f; maxAcceration = 1.7f;
        minLoad = 0.3f; maxLoad = 4.5f;
    }

    private static List<CarComplete.CarEditComplete> Cars => CarComplete.Instance.carEdits;
    private int LastIndex => Math.Min(Cars.Count, carPlatform?.Transform.ChildCount ?? 0) - 1;
    private static CarComplete.CarEditComplete? Entry(int i) => (uint)i < (uint)Cars.Count ? Cars[i] : null;
    private Transform? RowCar(int i) => carPlatform is { } p && (uint)i < (uint)p.Transform.ChildCount ? p.Transform.GetChild(i) : null;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        id = Math.Clamp(buycar ? idBuy : Prefbs.SelectedCar, 0, Math.Max(0, LastIndex));
        isMoving = false;
        firstRotation = RowCar(id)?.LocalEulerAngles ?? Vector3.Zero;
        // Taken before any paint step: the paint steps below fall back on it, and must find the
        // player's own choice there, not the blue of a blank field.
        selectedOldColor = SavedColour;
        UpdateCoinText();
        GoCarOnStart();
        if (Entry(id) is { } car && carNameText is not null) carNameText.Value = car.carName ?? "";
        SetProperties();

        var selected = Entry(Prefbs.SelectedCar);
        if (selected is { onlyOneColor: true }) ChangeColor((int)selected.gameColor, false);
        else ChangeColor(SavedColour);
        SolveOnlyColors();
        selectedOldColor = SavedColour;

        AnalyticsLogSender.LogSend("Garage");
        if (buycar)
        {
            ChangeUi();
            UnlockBuyCAr();
        }
        else ChangeUi();
        moneyNotEnough = GetComponent<AudioSource>();
    }

    /// <summary>The saved colour choice, kept to a real paint.</summary>
    private static int SavedColour => Math.Clamp(Prefbs.ColorChoice, 0, CarPaints.Count - 1);

    protected override void Update()
    {
        if (RowCar(id) is { } shown) shown.Rotate(new Vector3(0f, TurnDegreesPerSecond * Time.DeltaTime, 0f));
        // The offer is of one car: no browsing away from it.
        if (buycar) return;
        Swipe();
        if (GameInput.GetKeyDown(Key.LeftArrow)) NextCar(true);
        else if (GameInput.GetKeyDown(Key.RightArrow)) NextCar(false);
    }

    private void UpdateCoinText()
    {
        if (yourCoinText is not null) yourCoinText.Value = Prefbs.CoinCount.ToString(CultureInfo.InvariantCulture);
    }

    private void GoCarOnStart()
    {
        if (carPlatform is not null)
        {
            var row = carPlatform.Transform;
            _rowHomeX = row.Position.X;
            row.TweenMoveX(RowX(id), 0.1f);
        }
        LeftRightButton();
    }

    private float RowX(int index) => _rowHomeX - CarSpacing * index;

    /// <summary>A pointer held and dragged: every further 100 pixels step one car (right: back, left: on).</summary>
    private void Swipe()
    {
        if (!TryPointer(out var phase, out var at))
        {
            _swiping = false;
            return;
        }
        if (phase == TouchPhase.Began || !_swiping)
        {
            firstPos = new Vector3(at, 0f);
            _swiping = true;
            return;
        }
        currentPos = new Vector3(at, 0f);
        float dx = currentPos.X - firstPos.X;
        if (dx > SwipeStep) { NextCar(true); firstPos = currentPos; }
        else if (dx < -SwipeStep) { NextCar(false); firstPos = currentPos; }
    }

    /// <summary>The one pointer held down (the mouse acts as finger 0; the steering keys are no pointer).</summary>
    private static bool TryPointer(out TouchPhase phase, out Vector2 position)
    {
        phase = TouchPhase.Canceled;
        position = default;
        int found = 0;
        for (int i = 0; i < GameInput.TouchCount; i++)
        {
            var t = GameInput.GetTouch(i);
            if (t.FingerId == InputSystem.KeyboardFingerId) continue;
            if (++found > 1) return false;
            phase = t.Phase;
            position = t.Position;
        }
        return found == 1 && phase is not (TouchPhase.Ended or TouchPhase.Canceled);
    }

    /// <summary>One car back (<paramref name="left"/>) or on; ignored while the row slides and past either end.</summary>
    public void NextCar(bool left)
    {
        if (isMoving) return;
        int s = left ? 1 : -1;
        int next = id - s;
        if (next < 0 || next > LastIndex) return;
        BackFirstRotation();
        id = next;
        firstRotation = RowCar(id)?.LocalEulerAngles ?? Vector3.Zero;
        LeftRightButton();
        if (carPlatform is not null)
        {
            isMoving = true;
            carPlatform.Transform.TweenMoveX(RowX(id), SlideSeconds).SetEase(Ease.InOutQuad).OnComplete(() => isMoving = false);
        }
        ChangeUi();
    }

    private void BackFirstRotation()
    {
        if (firstRotation == Vector3.Zero || RowCar(id) is not { } shown) return;
        shown.TweenLocalRotate(firstRotation, 0.2f);
    }

    private void LeftRightButton()
    {
        leftObject?.SetActive(true);
        rightObject?.SetActive(true);
        if (id == 0) leftObject?.SetActive(false);
        else if (id == LastIndex) rightObject?.SetActive(false);
    }

    /// <summary>The three rating bars of the car on show: widths from the catalogue figures, colours from the bar scale.</summary>
    private void SetProperties()
    {
        if (Entry(id) is not { } car) return;
        SetBar(speedBar, BarWidth / (maxSpeed - minSpeed) * (car.speed - minSpeed));
        SetBar(accelarationBar, BarWidth - BarWidth / (maxAcceration - minAcceration) * (car.accelarationTime - minAcceration));
        SetBar(loadBar, BarWidth - BarWidth / (maxLoad - minLoad) * (car.load - minLoad));
    }

    private static void SetBar(RectTransform? bar, float width)
    {
        if (bar is null) return;
        bar.SizeDelta = new Vector2(width, bar.SizeDelta.Y);
        if (bar.GetComponent<Image>() is { } image && ColorManager.Instance is { } colours)
            image.Color = colours.GetColor(width / BarWidth);
    }

    /// <summary>The buttons for the car on show: play when it is the selected car, select when owned, else unlock or buy.</summary>
    private void ChangeUi()
    {
        selectUi?.SetActive(false);
        buyUi?.SetActive(false);
        rewardedUi?.SetActive(false);
        isSelectedUi?.SetActive(false);
        playUi?.SetActive(false);
        if (Entry(id) is not { } car) return;
        if (id == Prefbs.SelectedCar) playUi?.SetActive(true);
        else if (car.isOpened || Prefbs.isOpenedCar(id)) selectUi?.SetActive(true);
        else if (car.isRewarded) rewardedUi?.SetActive(true);
        else
        {
            buyUi?.SetActive(true);
            if (coinText is not null) coinText.Value = car.price.ToString(CultureInfo.InvariantCulture);
        }
        if (carNameText is not null) carNameText.Value = car.carName ?? "";
        SetProperties();
        SolveOnlyColors();
    }

    /// <summary>Brings the buttons, bars and paint up to date (after a car was given elsewhere).</summary>
    public void Refresh() => ChangeUi();

    /// <summary>A colour button: paints every car and saves the choice.</summary>
    public void ChangeColor(int id) => ChangeColor(id, true);

    public void ChangeColor(int id, bool savePrefbs)
    {
        int c = Math.Clamp(id, 0, CarPaints.Count - 1);
        var paint = ColorManager.Instance;
        if (paint?.materialCar is { } material && c < paint.textureCars.Length)
            material.SetTexture(Material.BaseMapProperty, paint.textureCars[c]);
        MovePointer(c, UiSystem.SelectedObject is not null);
        if (!savePrefbs) return;
        Prefbs.ColorChoice = c;
        selectedOldColor = c;
    }

    private void MovePointer(int c, bool animate)
    {
        if (pointerColor is null || (uint)c >= (uint)colorButtons.Length) return;
        var to = colorButtons[c].Transform.LocalPosition;
        var t = pointerColor.Transform;
        t.KillTweens();
        if (animate) t.TweenLocalMove(to, 0.1f);
        else t.LocalPosition = to;
    }

    /// <summary>A one-colour car shows only its own colour button and wears it without touching the saved choice; any other car gets the last chosen colour back.</summary>
    private void SolveOnlyColors()
    {
        if (Entry(id) is not { } car) return;
        if (car.onlyOneColor)
        {
            int only = (int)car.gameColor;
            for (int i = 0; i < colorButtons.Length; i++) colorButtons[i].SetActive(i == only);
            MovePointer(only, false);
            ChangeColor(only, false);
            return;
        }
        foreach (var b in colorButtons) b.SetActive(true);
        MovePointer(selectedOldColor, false);
        ChangeColor(selectedOldColor);
    }

    public void SelectThisCar()
    {
        Prefbs.SelectedCar = id;
        rewardedUi?.SetActive(false);
        buyUi?.SetActive(false);
        ChangeUi();
    }

    public void BuyThisCar()
    {
        if (Entry(id) is not { } car) return;
        if (Prefbs.CoinCount < car.price)
        {
            notEnough?.Play(ProceduralAnimation.ScalePulse);
            moneyNotEnough?.Play();
            return;
        }
        // Until the first level start the balance reads as the opening coins whatever is written,
        // which would make a purchase free: the opening coins become a stored balance first.
        Prefbs.OpenedGame();
        Prefbs.CoinCount -= car.price;
        Prefbs.OpenCar(id);
        OpenCar();
        UpdateCoinText();
    }

    /// <summary>The reward of the rewarded advert: the car on show is unlocked.</summary>
    public void EarnCar()
    {
        if (Entry(id) is null) return;
        Prefbs.OpenCar(id);
        OpenCar();
    }

    /// <summary>The car on show has just been taken: the unlocked banner flashes, then the car is selected.</summary>
    private void OpenCar()
    {
        if (buycar) Prefbs.SelectedCar = id;
        buyUi?.SetActive(false);
        rewardedUi?.SetActive(false);
        isSelectedUi?.SetActive(true);
        var flash = isSelectedUi?.GetComponentInChildren<Image>(true);
        var buyImage = buyUi?.GetComponentInChildren<Image>(true);
        var clear = new Color(0f, 1f, 0f, 0f);
        if (flash is not null) flash.Color = clear;
        if (buyImage is not null) buyImage.Color = clear;
        if (flash is not null)
        {
            flash.TweenFade(1f, 0.5f).SetLoops(2, LoopType.Yoyo).OnComplete(() =>
            {
                if (buyImage is not null) buyImage.TweenFade(1f, 0.2f).OnComplete(SelectThisCar);
                else SelectThisCar();
            });
        }
        else SelectThisCar();
        Celebrate();
        if (buycar) GoMainofGarage();
    }

    private void Celebrate()
    {
        MainMenuMusics.Instance?.PlayNewCarEffect();
        confetti?.Play();
        if (RowCar(id) is { } shown)
        {
            var scale = shown.LocalScale;
            shown.KillTweens();
            shown.LocalScale = scale * 1.15f;
            shown.TweenScale(scale, 0.45f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>The new-car offer: that car only, skip instead of home, buy or reward as the coins allow.</summary>
    private void UnlockBuyCAr()
    {
        leftObject?.SetActive(false);
        rightObject?.SetActive(false);
        skipui?.SetActive(true);
        homeUi?.SetActive(false);
        unlockText?.SetActive(true);
        MainMenuMusics.Instance?.PlayNewCarEffect();
        if (rewardedid)
        {
            rewardedUi?.SetActive(true);
            buyUi?.SetActive(false);
            return;
        }
        rewardedUi?.SetActive(false);
        buyUi?.SetActive(true);
        if (unlockText?.GetComponentInChildren<Text>(true) is { } banner) banner.Value = NewCarText;
        if (coinText is not null && Entry(id) is { } car) coinText.Value = car.price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Home and skip: back to the main menu. After a new-car offer the play button says how the level went.</summary>
    public void GoMainofGarage()
    {
        // A plain visit leaves the label as the last level left it; only the offer knows the result.
        if (buycar) PlayButton.text = win ? PlayButton.NextText : PlayButton.RetryText;
        PlayButton.buyUi = true;
        SceneManager.LoadScene("MainMenu");
    }

    /// <summary>Builds the row: one car per catalogue entry, in order, along the row's right axis (a scene builder's step).</summary>
    public void AddCars()
    {
        if (carPlatform is null) return;
        var row = carPlatform.Transform;
        for (int i = row.ChildCount - 1; i >= 0; i--) DestroyImmediate(row.GetChild(i).GameObject);
        var catalogue = CarComplete.Instance;
        for (int i = 0; i < catalogue.carEdits.Count; i++)
        {
            var template = catalogue.GetCar(i);
            if (template is null) break;
            var car = Instantiate(template, row);
            car.Name = template.Name;
            var t = car.Transform;
            t.LocalEulerAngles = RowCarEuler;
            t.LocalScale = new Vector3(RowCarScale);
            t.LocalPosition = startPos + Vector3.UnitX * (CarSpacing * i);
            ShowOnly(car);
        }
    }

    /// <summary>A car kept for looking at: no car behaviour, no body, no collider.</summary>
    internal static void ShowOnly(GameObject car)
    {
        foreach (var c in car.GetComponents<BaseCar>()) DestroyImmediate(c);
        foreach (var c in car.GetComponents<Engine.Physics.Collider>()) DestroyImmediate(c);
        DestroyImmediate(car.GetComponent<Engine.Physics.Rigidbody>());
    }
}
