using Engine;

/// <summary>The menu scenes. They hold a camera and a title until the menus are built.</summary>
public static class MenuScenes
{
    public static void BuildMainMenu() => Placeholder("Main Menu");
    public static void BuildGarage() => Placeholder("Garage");
    public static void BuildLevels() => Placeholder("Levels");

    private static void Placeholder(string title)
    {
        _ = new GameObject(title);
    }
}
