using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The menu scenes. Until the menus are built each one is a sky with the game's title, the
/// scene's name, the settings and a way into the engine showcase, so a first run shows something
/// readable. Each holds the menu sounds and the background music, which the first scene opened
/// keeps for the run.
/// </summary>
public static class MenuScenes
{
    public static void BuildMainMenu() => Placeholder("Main Menu");
    public static void BuildGarage() => Placeholder("Garage");
    public static void BuildLevels() => Placeholder("Levels");

    private static void Placeholder(string title)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 6, -12);
        cam.Transform.LookAt(new Vector3(0, 2, 0));

        var canvas = UiBuilder.CreateCanvas("Menu");
        var root = canvas.Transform;

        var name = UiBuilder.CreateText(root, "Title", "Brickspan", 140f);
        name.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -360f), new Vector2(960f, 180f));
        name.AutoShrink = true;
        name.WordWrap = false;

        var sub = UiBuilder.CreateText(root, "Scene", title, 72f);
        sub.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -560f), new Vector2(900f, 100f));

        var showcase = UiBuilder.CreateButton(root, "Showcase Button", "Showcase", Color.FromHex("#FFC933"),
            () => SceneManager.LoadScene("Showcase"));
        showcase.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(560f, 150f));

        GameAudio.CreateMenuMusic();
        GameAudio.CreateBackgroundMusic();
        Panel? settings = null;
        var open = UiBuilder.CreateIconButton(root, "Settings Button", ImageShape.Gear, Color.FromHex("#7C8CFF"), () =>
        {
            MainMenuMusics.Instance?.PlayClickEffect();
            settings?.Show();
        }, 140f);
        open.Rect().Place(new Vector2(1f, 1f), new Vector2(-110f, -110f), new Vector2(140f, 140f));
        // Built last, so it covers the menu when shown.
        settings = SettingsPanel.Create(root).GetComponent<Panel>();
    }
}
