using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;

/// <summary>
/// What a level whose file cannot be read shows instead of a half-built level: a calm sky, a card
/// that says which file, which field and why, and a way back to the main menu. Nothing is saved
/// or changed by it.
/// </summary>
public static class LevelErrorScene
{
    public const string MessageName = "Level Error Message";

    public static void Build(int index, ResourceLoadException e)
    {
        RenderSettings.Reset();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 4f, -10f);
        cam.Transform.LookAt(new Vector3(0f, 3f, 0f));

        var canvas = UiBuilder.CreateCanvas("Error Canvas");
        var card = UiBuilder.CreateImage(canvas.Transform, "Card", UiBuilder.CardColor, ImageShape.Rounded);
        card.CornerRadius = 56f;
        card.EdgeDepth = 22f;
        card.EdgeColor = UiBuilder.CardEdgeColor;
        card.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(960f, 1100f));

        var title = UiBuilder.CreateText(card.Transform, "Title", "LEVEL " + (index + 1).ToString(CultureInfo.InvariantCulture) + " CANNOT OPEN", 76f);
        title.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(880f, 130f));
        title.AutoShrink = true;
        title.WordWrap = false;

        var message = UiBuilder.CreateText(card.Transform, MessageName, Describe(e), 40f, TextAnchor.UpperLeft);
        message.Rect().Stretch(60f, 240f, 60f, 200f);
        message.Color = UiBuilder.InkColor;
        message.OutlineWidth = 0f;
        message.ShadowColor = Color.Clear;
        message.AutoShrink = true;

        var back = UiBuilder.CreateButton(card.Transform, "Menu Button", "MAIN MENU", Color.FromHex("#3A86FF"),
            () => SceneManager.LoadScene("MainMenu"));
        back.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(520f, 150f));
    }

    /// <summary>The file, the field and the reason, as the player (or the level's author) reads them.</summary>
    public static string Describe(ResourceLoadException e)
        => "The level file is damaged, so the level was not built. Your progress is safe.\n\n"
           + "File: " + e.FilePath + "\n"
           + "Field: " + (e.JsonPath ?? "(the whole file)") + (e.Line is { } line ? " (line " + line.ToString(CultureInfo.InvariantCulture) + ")" : "") + "\n"
           + "Reason: " + e.Reason;
}
