using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Shortcuts that build the usual UI pieces in the game's look: canvases, images, outlined
/// text, raised rounded buttons, text fields, panels with a dimmed backdrop and a centred card,
/// the joystick. Each returns its main component; place it with <see cref="Rect(Component)"/>
/// (<c>UiBuilder.CreateButton(...).Rect().Place(...)</c>). Sizes are UI units of the
/// 1080 x 1920 reference. Scene builders call these; they allocate, so not per frame.
/// </summary>
public static class UiBuilder
{
    public static readonly Color TextColor = Color.White;
    public static readonly Color OutlineColor = new(0.09f, 0.11f, 0.24f, 0.92f);
    public static readonly Color CardColor = new(0.97f, 0.97f, 1f);
    public static readonly Color CardEdgeColor = new(0.72f, 0.76f, 0.88f);
    public static readonly Color BackdropColor = new(0.02f, 0.04f, 0.12f, 0.6f);
    public static readonly Color InkColor = new(0.16f, 0.2f, 0.36f);

    /// <summary>The object's <see cref="RectTransform"/>, added when it has none.</summary>
    public static RectTransform Rect(this Component component) => Rect(component.GameObject);

    public static RectTransform Rect(this GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>A screen canvas over the whole window (reference 1080 x 1920, always fully visible).</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A world-space canvas that follows <paramref name="follow"/> (it becomes its child) at <paramref name="offset"/> above it.</summary>
    public static Canvas CreateWorldCanvas(string name, Transform? follow, Vector3 offset, Vector2 size)
    {
        var go = new GameObject(name);
        if (follow is not null) go.Transform.SetParent(follow, false);
        var c = go.AddComponent<Canvas>();
        c.RenderMode = CanvasRenderMode.WorldSpace;
        c.WorldOffset = follow is null ? offset : Vector3.Zero;
        if (follow is not null) go.Transform.LocalPosition = offset;
        c.WorldSize = size;
        return c;
    }

    /// <summary>A name label over a moving object: outlined text of the given colour on a world canvas.</summary>
    public static Text CreateWorldLabel(Transform follow, string text, Color color, float height = 2.2f, float fontSize = 46f)
    {
        var canvas = CreateWorldCanvas(follow.Name + " Label", follow, new Vector3(0f, height, 0f), new Vector2(420f, 90f));
        var t = CreateText(canvas.Transform, "Name", text, fontSize);
        t.Rect().Stretch();
        t.Color = color;
        t.WordWrap = false;
        t.AutoShrink = true;
        return t;
    }

    public static RectTransform CreateRect(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    public static Image CreateImage(Transform parent, string name, Color color, ImageShape shape = ImageShape.Rectangle)
    {
        var img = CreateRect(parent, name).GameObject.AddComponent<Image>();
        img.Color = color;
        img.Shape = shape;
        return img;
    }

    /// <summary>An image showing the icon registered as <paramref name="iconName"/> in <see cref="IconLibrary"/>.</summary>
    public static Image CreateIcon(Transform parent, string name, string iconName, Color color)
    {
        var img = CreateImage(parent, name, color);
        img.Icon = IconLibrary.Get(iconName);
        return img;
    }

    /// <summary>White text with a dark outline and shadow (the look of text over the scene).</summary>
    public static Text CreateText(Transform parent, string name, string value, float fontSize = 56f, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = CreateRect(parent, name).GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = TextColor;
        t.OutlineWidth = MathF.Max(2f, fontSize * 0.07f);
        t.OutlineColor = OutlineColor;
        t.ShadowOffset = new Vector2(0f, -MathF.Max(3f, fontSize * 0.08f));
        return t;
    }

    /// <summary>A raised rounded button (darker bottom edge) with a label; <paramref name="onClick"/> is added to its listeners.</summary>
    public static Button CreateButton(Transform parent, string name, string label, Color color, Action? onClick = null, float fontSize = 60f)
    {
        var img = CreateImage(parent, name, color, ImageShape.Rounded);
        img.CornerRadius = 40f;
        img.EdgeDepth = 16f;
        img.Rect().SizeDelta = new Vector2(480f, 150f);
        var b = img.GameObject.AddComponent<Button>();
        b.PressDepth = 10f;
        if (onClick is not null) b.OnClick.AddListener(onClick);
        var t = CreateText(img.Transform, "Label", label, fontSize);
        t.Rect().Stretch(24f, 8f, 24f, 8f);
        t.WordWrap = false;
        t.AutoShrink = true;
        return b;
    }

    /// <summary>A round raised button showing a built-in icon.</summary>
    public static Button CreateIconButton(Transform parent, string name, ImageShape icon, Color color, Action? onClick = null, float size = 150f)
    {
        var img = CreateImage(parent, name, color, ImageShape.Rounded);
        img.CornerRadius = size;
        img.EdgeDepth = size * 0.1f;
        img.Rect().SizeDelta = new Vector2(size, size);
        var b = img.GameObject.AddComponent<Button>();
        if (onClick is not null) b.OnClick.AddListener(onClick);
        var ico = CreateImage(img.Transform, "Icon", Color.White, icon);
        ico.RaycastTarget = false;
        ico.Rect().Stretch(size * 0.24f, size * 0.24f, size * 0.24f, size * 0.24f);
        return b;
    }

    /// <summary>A white rounded field with dark text and a grey placeholder.</summary>
    public static InputField CreateInputField(Transform parent, string name, string placeholder, int characterLimit = 0, float fontSize = 52f)
    {
        var bg = CreateImage(parent, name, Color.White, ImageShape.Rounded);
        bg.CornerRadius = 30f;
        bg.BorderWidth = 5f;
        bg.BorderColor = CardEdgeColor;
        bg.Rect().SizeDelta = new Vector2(640f, 120f);
        var field = bg.GameObject.AddComponent<InputField>();
        field.CharacterLimit = characterLimit;

        var text = CreateText(bg.Transform, "Text", "", fontSize, TextAnchor.MiddleLeft);
        text.Rect().Stretch(34f, 8f, 34f, 8f);
        text.Color = InkColor;
        text.OutlineWidth = 0f;
        text.ShadowColor = Color.Clear;
        text.WordWrap = false;
        text.ClipToRect = true;

        var ph = CreateText(bg.Transform, "Placeholder", placeholder, fontSize, TextAnchor.MiddleLeft);
        ph.Rect().Stretch(34f, 8f, 34f, 8f);
        ph.Color = new Color(0.55f, 0.58f, 0.68f);
        ph.OutlineWidth = 0f;
        ph.ShadowColor = Color.Clear;
        ph.WordWrap = false;
        ph.ClipToRect = true;

        field.TextComponent = text;
        field.PlaceholderComponent = ph;
        return field;
    }

    /// <summary>
    /// A panel: a dimmed full-window backdrop that blocks the game, and a centred card with a
    /// title at its top. The panel starts hidden; call <see cref="Panel.Show"/>. Add content to <paramref name="card"/>.
    /// </summary>
    public static Panel CreatePanel(Transform parent, string name, string title, out RectTransform card, Vector2? cardSize = null)
    {
        var root = CreateRect(parent, name).Stretch();
        var backdrop = root.GameObject.AddComponent<Image>();
        backdrop.Color = BackdropColor;
        var panel = root.GameObject.AddComponent<Panel>();
        root.GameObject.AddComponent<CanvasGroup>();

        var cardImg = CreateImage(root.Transform, "Card", CardColor, ImageShape.Rounded);
        cardImg.CornerRadius = 56f;
        cardImg.EdgeDepth = 22f;
        cardImg.EdgeColor = CardEdgeColor;
        card = cardImg.Rect();
        card.SizeDelta = cardSize ?? new Vector2(900f, 1100f);
        panel.Card = card;

        var titleText = CreateText(card.Transform, "Title", title, 86f);
        titleText.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(card.SizeDelta.X - 80f, 130f));
        titleText.AutoShrink = true;
        titleText.WordWrap = false;

        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>The dynamic joystick over the whole of <paramref name="parent"/>.</summary>
    public static DynamicJoystick CreateJoystick(Transform parent, string name = "Joystick")
    {
        var rt = CreateRect(parent, name).Stretch();
        return rt.GameObject.AddComponent<DynamicJoystick>();
    }
}
