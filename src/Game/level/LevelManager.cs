using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The running level's hub. Its creation step turns the authored level scene into a playable
/// level: it stacks the platforms to the heights their bridges reach, lifts the finish area and
/// every other pair of walls, applies the shared sky, handles the intro of the very first
/// opening, creates the player's selected car on the first platform and resets the per-level
/// counters of the cars and bridges. Cars, opponents, powers and panels then read its platform
/// list, opponent list, brick source and reward figures.
/// </summary>
public partial class LevelManager : Component
{
    /// <summary>The running level's manager, set by its creation step.</summary>
    public static LevelManager? instance;

    /// <summary>Names for the opponents' labels, copied from the level settings at every level start; each label takes one out.</summary>
    public static List<string> carNames = new();

    /// <summary>The intro of the very first opening reloads the level after this many seconds of real time.</summary>
    public const float IntroSeconds = 7f;
    /// <summary>A raised wall stands this much above its platform's exit height.</summary>
    public const float WallRaise = 5f;
    /// <summary>Children before this index are the platform's own body and are never walls.</summary>
    public const int FirstWallChild = 5;
    public const string WallPrefix = "Wall";
    public const string FinishPlatformTag = "FinishPlatform";

    public Template? confettiObject;
    public GameObject? coinObject;
    /// <summary>The swipe hint of level "0".</summary>
    public GameObject? swipeScreen;
    public GameObject? tutorialAnim;
    private ProceduralAnimation? coinAnimation;
    private Text? coinText;
    /// <summary>Every opponent adds itself at its start.</summary>
    public List<Enemy> enemies = new();
    /// <summary>Base coin reward of the level.</summary>
    public int CoinValue;
    /// <summary>Bricks the player's car carries at start.</summary>
    public float countBrickOnStart;
    /// <summary>The brick used as the source when bricks are given to a car without a platform brick.</summary>
    public Collider? brickColl;
    public GameObject? speedUpBoosterSceneButton;
    public GameObject? speedUpBoosterPauseButton;
    public GameObject? speedUpBoosterCompleteButton;
    public GameObject? MainCameraObject;
    /// <summary>The intro shown on the very first opening (level "0").</summary>
    public GameObject? TutorialStartObject;
    private ProceduralAnimation? mSpeedUpButtonScale;
    /// <summary>False in the intro level: the very first opening shows the intro instead of a car.</summary>
    public bool createOurCar = true;
    /// <summary>Reward multiplier; the double-reward offer sets 2.</summary>
    public int coinScale = 1;
    // State of the coin payout effect.
    private float z;
    private GameObject? confettiObjectN;
    private int no;
    private Vector3 pos;
    /// <summary>The level's platforms in crossing order, first platform first.</summary>
    public List<Platform> platforms = new();

    /// <summary>The pop played when coins are paid (authored with the scene).</summary>
    internal ProceduralAnimation? CoinAnimation { get => coinAnimation; set => coinAnimation = value; }
    /// <summary>The coin balance display (authored with the scene).</summary>
    internal Text? CoinText { get => coinText; set => coinText = value; }
    /// <summary>The pulse of the speed-up button (authored with the scene).</summary>
    internal ProceduralAnimation? SpeedUpButtonScale { get => mSpeedUpButtonScale; set => mSpeedUpButtonScale = value; }
    /// <summary>The player's car this level start created, if any.</summary>
    internal GameObject? OurCarObject { get; private set; }

    protected override void Awake()
    {
        ResolvePlatformHeight();

        if (SceneManager.ActiveScene.Name == "0" && !Prefbs.IsFirstOpening)
        {
            swipeScreen?.SetActive(true);
        }
        else
        {
            swipeScreen?.SetActive(false);
            tutorialAnim?.SetActive(false);
        }

        RenderSettings.Skybox = SceneCreator.Instance.skybox;
        instance = this;
        carNames = new List<string>(SceneCreator.Instance.carNames);

        if (!Prefbs.IsFirstOpening && !createOurCar)
        {
            createOurCar = true;
            MainCameraObject?.SetActive(true);
            TutorialStartObject?.SetActive(false);
        }
        else if (Prefbs.IsFirstOpening && !createOurCar)
        {
            // Real time: the intro plays at whatever time scale a hint may have set.
            Invoke(ReloadLevel, IntroSeconds, realTime: true);
        }

        Prefbs.OpenedGame();
        if (createOurCar) CreateOurCar();
        Enemy.colorIndex = 0;
        UpdateCoinCount();
        Bridge.countMax = 0;
        CloseButtonsToLevels();
    }

    /// <summary>Confetti bursts alive at once at the finish.</summary>
    private const int FinishBursts = 3;

    protected override void Start()
    {
        // The finish's bursts (the landing's, two more at the payout, the gift car's puff) take
        // particle pools made now instead of allocating them as they go off; made once the level's
        // own effects have woken, so those do not take them first.
        if (ReferenceEquals(confettiObject, ConfettiBurst.Template)) ConfettiBurst.ReservePools(FinishBursts);
        GiftPuff.ReservePools();
        StartRoutine(FreezeOpponentsIfEarned());
    }

    private static void ReloadLevel() => SceneManager.LoadScene(SceneManager.ActiveScene.Name);

    /// <summary>
    /// Stacks each platform on the exit height of the one before, lifts the finish platform above
    /// the last exit, and raises two walls of every four on each platform, counted from its last child.
    /// </summary>
    private void ResolvePlatformHeight()
    {
        for (int k = 1; k < platforms.Count; k++)
        {
            if (!ExitHeight(k - 1, out float h)) continue;
            var t = platforms[k].Transform;
            var p = t.Position;
            t.Position = new Vector3(p.X, h, p.Z);
        }

        var finish = GameObject.FindWithTag(FinishPlatformTag);
        if (finish is not null && platforms.Count > 0 && ExitHeight(platforms.Count - 1, out float last))
        {
            var p = finish.Transform.Position;
            finish.Transform.Position = new Vector3(p.X, last + LevelGeometry.FinishLift, p.Z);
        }
        else
        {
            Log.Warning("the level has no platform with a bridge or no object tagged \"" + FinishPlatformTag + "\": the finish area stays where it was authored");
        }

        for (int k = 0; k < platforms.Count; k++)
        {
            if (!ExitHeight(k, out float h)) continue;
            var t = platforms[k].Transform;
            int walls = 0;
            for (int c = t.ChildCount - 1; c >= FirstWallChild; c--)
            {
                var child = t.GetChild(c);
                if (!child.Name.StartsWith(WallPrefix, StringComparison.Ordinal)) continue;
                // Two raised, two left, and again: the 1st, 2nd, 5th, 6th... wall met.
                if (walls % 4 < 2)
                {
                    var p = child.Position;
                    child.Position = new Vector3(p.X, h + WallRaise, p.Z);
                }
                walls++;
            }
        }
    }

    /// <summary>The world height of the far end of platform <paramref name="k"/>'s first bridge; false (with a log line) when it has none.</summary>
    private bool ExitHeight(int k, out float height)
    {
        height = 0f;
        var platform = platforms[k];
        var bridge = platform is null ? null : FirstBridge(platform);
        if (bridge?.finishPos is null)
        {
            Log.Warning($"platform {k} of the level has no first bridge with a far end: it keeps its authored height");
            return false;
        }
        height = bridge.finishPos.Position.Y;
        return true;
    }

    /// <summary>The <see cref="Bridge"/> on the first child of the first child of the platform's first bridge object.</summary>
    internal static Bridge? FirstBridge(Platform platform)
    {
        if (platform.bridges.Count == 0 || platform.bridges[0] is not { } go) return null;
        var t = go.Transform;
        if (t.ChildCount == 0 || t.GetChild(0).ChildCount == 0) return null;
        return t.GetChild(0).GetChild(0).GameObject.GetComponent<Bridge>();
    }

    /// <summary>
    /// Creates the selected car 5 units above the first platform. Its template carries a car and an
    /// opponent component: the player's car keeps the opponent's renderers and drops the opponent.
    /// </summary>
    private void CreateOurCar()
    {
        var template = CarComplete.Instance.GetCar(Prefbs.SelectedCar);
        if (template is null || platforms.Count == 0)
        {
            Log.Warning("no car to create: the catalogue is empty or the level has no platform");
            return;
        }
        var at = platforms[0].Transform.Position + new Vector3(0f, LevelGeometry.CarDropHeight, 0f);
        var go = Instantiate(template, at, Quaternion.Identity);
        var car = go.GetComponent<Car>();
        var enemy = go.GetComponent<Enemy>();
        if (car is not null && enemy is not null) car.carModels = enemy.carModels;
        // At once, so the opponent's own steps never run on the player's car.
        if (enemy is not null) DestroyImmediate(enemy);
        NameText.Attach(go);
        OurCarObject = go;
    }

    /// <summary>New players see the speed-up booster on the level-complete panel from level 2 and in the level from level 4.</summary>
    private void CloseButtonsToLevels()
    {
        int last = Prefbs.LastLevel;
        if (last <= 0) speedUpBoosterCompleteButton?.SetActive(false);
        if (last <= 2) speedUpBoosterSceneButton?.SetActive(false);
    }
}
