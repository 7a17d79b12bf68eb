using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The three menu scenes: the main menu, the garage and the level list. Each holds the menu
/// sounds and the background music (the first scene opened keeps them for the run), a coin
/// counter in the top-right corner and a back-key handler. Sizes are UI units of the portrait
/// 1080 x 1920 reference; the corners follow the window, so nothing is cut off from 9:16 to 16:9.
/// </summary>
public static partial class MenuScenes
{
    public static readonly Color PlayColor = Color.FromHex("#2FCB57");
    public static readonly Color GarageColor = Color.FromHex("#3FA9F5");
    public static readonly Color LevelsColor = Color.FromHex("#FF9F1C");
    public static readonly Color RewardColor = Color.FromHex("#9B5DE5");
    public static readonly Color BuyColor = Color.FromHex("#FFC933");
    public static readonly Color HomeColor = Color.FromHex("#7C8CFF");
    public static readonly Color QuitColor = Color.FromHex("#FF6B6B");
    public static readonly Color CoinColor = Color.FromHex("#FFC933");
    public static readonly Color CoinEdgeColor = Color.FromHex("#E08A00");
    public static readonly Color PillColor = new(0.06f, 0.08f, 0.2f, 0.5f);

    /// <summary>The camera and the sun of a menu.</summary>
    private static Camera CreateCamera(Vector3 position, Vector3 target, float fieldOfView)
    {
        RenderSettings.Reset();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = position;
        cam.Transform.LookAt(target);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.LookRotation(RenderSettings.SunDirection);
        sun.AddComponent<Light>().Intensity = 0.85f;
        return camera;
    }

    /// <summary>The menu sounds and the music, kept from the first scene of the run.</summary>
    private static void CreateAudio()
    {
        GameAudio.CreateMenuMusic();
        GameAudio.CreateBackgroundMusic();
        new GameObject("Analytics").AddComponent<MyAnalyticsMain>();
    }

    /// <summary>A raised rounded button with a label that clicks when pressed.</summary>
    internal static Button CreateButton(Transform parent, string name, string label, Color color, Action? onClick, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 64f)
    {
        var b = UiBuilder.CreateButton(parent, name, label, color, onClick, fontSize);
        b.Rect().Place(anchor, position, size);
        b.GameObject.AddComponent<ClickEffect>();
        return b;
    }

    internal static Button CreateIconButton(Transform parent, string name, ImageShape icon, Color color, Action? onClick, Vector2 anchor, Vector2 position, float size = 130f)
    {
        var b = UiBuilder.CreateIconButton(parent, name, icon, color, onClick, size);
        b.Rect().Place(anchor, position, new Vector2(size, size));
        b.GameObject.AddComponent<ClickEffect>();
        return b;
    }

    /// <summary>The coin counter in the top-right corner: a coin on a dark pill and the balance; returns the figure's label.</summary>
    private static Text CreateCoinCounter(Transform root)
    {
        var pill = UiBuilder.CreateImage(root, "Coin Counter", PillColor, ImageShape.Rounded);
        pill.CornerRadius = 60f;
        pill.Rect().Place(new Vector2(1f, 1f), new Vector2(-36f, -40f), new Vector2(330f, 112f));
        var icon = UiBuilder.CreateIcon(pill.Transform, "Coin Icon", GameIcons.Coin, CoinColor);
        icon.DetailColor = CoinEdgeColor;
        icon.Rect().Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(92f, 92f));
        var coins = UiBuilder.CreateText(pill.Transform, "Coins", "0", 64f, TextAnchor.MiddleRight);
        coins.Rect().Stretch(112f, 4f, 30f, 4f);
        coins.WordWrap = false;
        coins.AutoShrink = true;
        return coins;
    }

    /// <summary>The scene's back key.</summary>
    private static Escape CreateEscape(Action onBack)
    {
        var escape = new GameObject("Escape").AddComponent<Escape>();
        escape.escapeAction.AddListener(onBack);
        return escape;
    }

    /// <summary>The scene's advert offers, and the ad manager (the first scene's is kept for the run).</summary>
    private static MobilAdsShow CreateAds()
    {
        CreateAdManager();
        return new GameObject("MobilAdsShow").AddComponent<MobilAdsShow>();
    }

    /// <summary>
    /// What stands at the bottom of a screen is placed from the returned line rather than from the
    /// screen's bottom edge, so a banner never covers it: a spacer as high as the banner on the
    /// screen (<see cref="BannerArea"/>), and a line of no height along its top.
    /// </summary>
    internal static Transform CreateAboveBanner(Transform root)
    {
        var bannerArea = UiBuilder.CreateRect(root, "Banner Area");
        bannerArea.AnchorMin = Vector2.Zero;
        bannerArea.AnchorMax = new Vector2(1f, 0f);
        bannerArea.Pivot = new Vector2(0.5f, 0f);
        bannerArea.SizeDelta = Vector2.Zero;
        bannerArea.AnchoredPosition = Vector2.Zero;
        bannerArea.GameObject.AddComponent<BannerArea>();
        var line = UiBuilder.CreateRect(bannerArea.Transform, "Above Banner");
        line.AnchorMin = new Vector2(0f, 1f);
        line.AnchorMax = Vector2.One;
        line.Pivot = new Vector2(0.5f, 0f);
        line.SizeDelta = Vector2.Zero;
        line.AnchoredPosition = Vector2.Zero;
        return line.Transform;
    }

    /// <summary>Every scene carries an ad manager, so whichever the run opens first starts the networks.</summary>
    internal static void CreateAdManager() => new GameObject("MoAdsManager").AddComponent<MoAdsManager>();

    /// <summary>A round floating stage: a pale top on a darker rim, like the level platforms.</summary>
    private static Transform CreateTurntable(string name, Transform? parent, Vector3 at, float diameter)
    {
        var root = new GameObject(name);
        if (parent is not null) root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = at;
        MeshRenderer.Create("Top", PrimitiveType.Cylinder, TurntableTop, root.Transform,
            new Vector3(0f, -0.06f, 0f), new Vector3(diameter, 0.06f, diameter));
        var ring = MeshRenderer.Create("Light Ring", PrimitiveType.Cylinder, TurntableLight, root.Transform,
            new Vector3(0f, -0.1f, 0f), new Vector3(diameter * 1.04f, 0.05f, diameter * 1.04f));
        ring.ReceiveShadows = false;
        var rim = MeshRenderer.Create("Rim", PrimitiveType.Cylinder, TurntableRim, root.Transform,
            new Vector3(0f, -0.32f, 0f), new Vector3(diameter * 1.08f, 0.22f, diameter * 1.08f));
        rim.ReceiveShadows = false;
        MeshRenderer.Create("Base", PrimitiveType.Cylinder, TurntableRim, root.Transform,
            new Vector3(0f, -0.8f, 0f), new Vector3(diameter * 0.7f, 0.3f, diameter * 0.7f)).ReceiveShadows = false;
        return root.Transform;
    }

    private static readonly Material TurntableTop = new("Turntable Top", Color.FromHex("#EEF1F6"));
    private static readonly Material TurntableRim = new("Turntable Rim", Color.FromHex("#8E9BB5"));
    private static readonly Material TurntableLight = new("Turntable Light", Color.FromHex("#7FE3FF")) { Unlit = true };

    /// <summary>A white label without outline for text on a light card.</summary>
    private static Text CardText(Transform parent, string name, string value, float size, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var t = UiBuilder.CreateText(parent, name, value, size, anchor);
        t.Color = UiBuilder.InkColor;
        t.OutlineWidth = 0f;
        t.ShadowColor = Color.Clear;
        t.WordWrap = false;
        t.AutoShrink = true;
        return t;
    }
}
