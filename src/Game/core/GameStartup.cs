using Engine.App;

/// <summary>
/// What the game hands the engine before its first scene: its identity, its font and its own
/// clips, textures, icons and level templates, and what to warm up while a window opens. Every way into the game
/// calls it (the runner, the game's tests); calling it again changes nothing.
/// </summary>
public static class GameStartup
{
    /// <summary>The UI and label font, under Resources.</summary>
    public const string FontFile = "fonts/Comfortaa-Bold.ttf";

    public static void Prepare()
    {
        GameIdentity.Apply();
        Application.FontFile = FontFile;
        GameClips.Register();
        GameTextures.Register();
        GameIcons.Register();
        CarTemplates.Register();
        LevelTemplates.Register();
        // Read on the main menu's first frame; a windowed run does them while its window opens.
        WarmUps.Add("car catalogue", static () => Engine.Storage.Resources.Load<CarComplete>(nameof(CarComplete)));
        WarmUps.Add("first car", static () => CarTemplates.SketchOf(CarDesigns.All[0]));
        // The ad manager the main menu makes reads them as it wakes (about 50 ms of reading a new
        // kind of file for the first time).
        WarmUps.Add("ad settings", static () => Engine.Storage.Resources.Load<Tovaran.MoAdsSetting>(Tovaran.MoAdsSetting.Name));
    }
}
