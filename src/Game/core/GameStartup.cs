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

    /// <summary>
    /// Registers it all. With <paramref name="startWarmUps"/> (a windowed run) each warm-up
    /// starts on a worker thread as soon as what it reads is registered.
    /// </summary>
    public static void Prepare(bool startWarmUps = false)
    {
        GameIdentity.Apply();
        // A level checks the connection as it starts: read meanwhile, off the main thread.
        Application.PrefetchReachability();
        Application.FontFile = FontFile;
        GameDataFiles.Use();
        // The ad manager the main menu makes reads them as it wakes: the costliest first read of a
        // kind of file (its reading code is compiled as it runs), and it needs nothing registered,
        // so it goes first.
        WarmUps.Add("ad settings", static () => Engine.Storage.Resources.Load<Tovaran.MoAdsSetting>(Tovaran.MoAdsSetting.Name));
        if (startWarmUps) WarmUps.BeginAll();
        GameClips.Register();
        GameTextures.Register();
        GameIcons.Register();
        CarTemplates.Register();
        LevelTemplates.Register();
        // Read on the main menu's first frame; they need the car templates.
        WarmUps.Add("car catalogue", static () => Engine.Storage.Resources.Load<CarComplete>(nameof(CarComplete)));
        WarmUps.Add("first car", static () => CarTemplates.SketchOf(CarDesigns.All[0]));
        if (startWarmUps) WarmUps.BeginAll();
    }
}
