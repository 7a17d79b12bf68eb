using System.Numerics;
using Engine;
using Engine.UI;
using static TeamColors;

/// <summary>The showcase's UI: text, an image, a button, an input field, a world-space label and the joystick.</summary>
public static partial class ShowcaseScene
{
    /// <summary>
    /// Adds the UI to the showcase; called at the end of <see cref="Build"/>. The band across
    /// the lower middle of the picture (the front row and the platform edge, which the smoke
    /// test reads) and one of the two sky points stay uncovered at every aspect.
    /// </summary>
    private static void BuildUi()
    {
        var canvas = UiBuilder.CreateCanvas("HUD");
        var root = canvas.Transform;

        // First in the hierarchy, so everything else draws over it.
        UiBuilder.CreateJoystick(root);

        var title = UiBuilder.CreateText(root, "Title", "Brickspan", 112f);
        title.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(900f, 130f));
        title.AutoShrink = true;
        title.WordWrap = false;

        var progressBack = UiBuilder.CreateImage(root, "Progress", new Color(0.08f, 0.1f, 0.24f, 0.45f), ImageShape.Rounded);
        progressBack.CornerRadius = 30f;
        progressBack.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(600f, 44f));
        var progress = UiBuilder.CreateImage(progressBack.Transform, "Fill", Green, ImageShape.Rounded);
        progress.CornerRadius = 30f;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0.62f;
        progress.Rect().Stretch(6f, 6f, 6f, 6f);

        // Top-right: the coin counter, an icon on a dark pill.
        var coinPill = UiBuilder.CreateImage(root, "Coin Counter", new Color(0.06f, 0.08f, 0.2f, 0.5f), ImageShape.Rounded);
        coinPill.CornerRadius = 60f;
        coinPill.Rect().Place(new Vector2(1f, 1f), new Vector2(-36f, -36f), new Vector2(330f, 112f));
        var coinIcon = UiBuilder.CreateIcon(coinPill.Transform, "Coin Icon", GameIcons.Coin, Color.FromHex("#FFC933"));
        coinIcon.DetailColor = Color.FromHex("#E08A00");
        coinIcon.Rect().Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(92f, 92f));
        var coins = UiBuilder.CreateText(coinPill.Transform, "Coins", "1250", 64f, TextAnchor.MiddleRight);
        coins.Rect().Stretch(116f, 4f, 30f, 4f);
        coins.WordWrap = false;
        coins.AutoShrink = true;

        // Top-left: pause and the level number.
        var pause = UiBuilder.CreateIconButton(root, "Pause Button", ImageShape.Pause, Blue, null, 120f);
        pause.Rect().Place(new Vector2(0f, 1f), new Vector2(36f, -36f), new Vector2(120f, 120f));
        var level = UiBuilder.CreateText(root, "Level", "Level 3", 60f, TextAnchor.MiddleLeft);
        level.Rect().Place(new Vector2(0f, 1f), new Vector2(180f, -36f), new Vector2(320f, 120f));

        // Bottom: a text field, and a button that counts its clicks.
        var nameField = UiBuilder.CreateInputField(root, "Name Field", "Your name", characterLimit: 14);
        nameField.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 215f), new Vector2(640f, 112f));

        int clicks = 0, coinCount = 1250;
        var counter = UiBuilder.CreateButton(root, "Click Button", "Clicks: 0", Yellow);
        counter.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(480f, 140f));
        var counterLabel = counter.GetComponentInChildren<Text>()!;
        counter.OnClick.AddListener(() =>
        {
            clicks++;
            coinCount += 10;
            counterLabel.Value = $"Clicks: {clicks}";
            coins.Value = coinCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        });

        // A pause panel: dimmed backdrop, card, title, the key figure, one button.
        var panel = UiBuilder.CreatePanel(root, "Pause Panel", "Paused", out var card, new Vector2(820f, 760f));
        var figure = UiBuilder.CreateText(card.Transform, "Figure", "Level 3", 72f);
        figure.Color = UiBuilder.InkColor;
        figure.OutlineWidth = 0f;
        figure.ShadowColor = Color.Clear;
        figure.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(700f, 120f));
        var resume = UiBuilder.CreateButton(card.Transform, "Resume Button", "Resume", Green, () => panel.Hide());
        resume.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(480f, 150f));
        pause.OnClick.AddListener(panel.Show);

        // A name label over the moving car (world space), renamed by the text field.
        var car = GameObject.Find("Car");
        if (car is null)
        {
            car = new GameObject("Label Anchor");
            car.Transform.Position = new Vector3(0f, 0.5f, 0f);
        }
        var label = UiBuilder.CreateWorldLabel(car.Transform, "YOU", Color.Lerp(Blue, Color.White, 0.35f), height: 2.9f, fontSize: 50f);
        nameField.OnEndEdit.AddListener(name => label.Value = name.Length > 0 ? name : "YOU");
    }
}
