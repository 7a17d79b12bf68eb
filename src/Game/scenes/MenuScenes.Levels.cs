using System.Numerics;
using Engine;
using Engine.UI;

public static partial class MenuScenes
{
    public const int LevelColumns = 4;
    // UI units: the grid's height at most, and its gap above the banner (room for a 200 high one under the title).
    private const float LevelGridHeight = 1280f, LevelGridLift = 80f;
    public static readonly Color LockedColor = Color.FromHex("#9AA3B8");

    /// <summary>The level list: one button per level scene of the build, locked past the saved last level.</summary>
    public static void BuildLevels()
    {
        CreateCamera(new Vector3(0f, 3f, -10f), new Vector3(0f, 1f, 0f), 40f);
        CreateAudio();
        CreateAdManager();
        var events = new GameObject("ApplicationEvents").AddComponent<ApplicationEvents>();

        var canvas = UiBuilder.CreateCanvas("Menu");
        var root = canvas.Transform;
        var title = UiBuilder.CreateText(root, "Title", "LEVELS", 120f);
        title.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(640f, 150f));
        title.WordWrap = false;

        // The grid keeps to the reference width and shrinks its cells when the build has many
        // levels; it stands on the banner, between it and the title.
        int count = Math.Max(0, SceneManager.SceneCount - ApplicationEvents.MenuSceneCount);
        int rows = Math.Max(1, (count + LevelColumns - 1) / LevelColumns);
        float cell = MathF.Min(230f, LevelGridHeight / rows);
        float size = cell * 0.84f;
        var grid = UiBuilder.CreateRect(CreateAboveBanner(root), "Level Grid");
        grid.Place(new Vector2(0.5f, 0f), new Vector2(0f, LevelGridLift), new Vector2(cell * LevelColumns, cell * rows));
        if (count == 0)
        {
            var none = UiBuilder.CreateText(grid.Transform, "No Levels", "MORE LEVELS SOON", 80f);
            none.Rect().Stretch();
        }
        for (int k = 0; k < count; k++)
        {
            int row = k / LevelColumns, col = k % LevelColumns;
            string name = ApplicationEvents.Decimal(k);
            var b = CreateButton(grid.Transform, name, name, LevelColor(k), events.OpenLevel, new Vector2(0f, 1f),
                new Vector2(col * cell + (cell - size) * 0.5f, -row * cell - (cell - size) * 0.5f), new Vector2(size, size), size * 0.42f);
            var image = b.GetComponent<Image>()!;
            image.CornerRadius = size * 0.22f;
            var lb = b.GameObject.AddComponent<LevelButton>();
            lb.text = b.GetComponentInChildren<Text>();
            var lockIcon = UiBuilder.CreateImage(b.Transform, "Lock", Color.White, ImageShape.Lock);
            lockIcon.RaycastTarget = false;
            lockIcon.Rect().Place(new Vector2(1f, 1f), new Vector2(-size * 0.06f, -size * 0.06f), new Vector2(size * 0.36f, size * 0.36f));
            lockIcon.GameObject.SetActive(false);
            lb.lockObject = lockIcon.GameObject;
        }

        CreateIconButton(root, "Home Button", ImageShape.Home, HomeColor, () => events.OpenScene("MainMenu"), new Vector2(0f, 1f), new Vector2(40f, -40f));
        CreateCoinCounter(root).GameObject.AddComponent<TextMoney>();
        CreateEscape(() => events.OpenScene("MainMenu"));
    }

    /// <summary>Levels in the team colours in turn, so the list reads in bands.</summary>
    private static Color LevelColor(int k) => TeamColors.All[k % TeamColors.All.Count];
}
