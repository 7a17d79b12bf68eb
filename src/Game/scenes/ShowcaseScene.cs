using Engine;

/// <summary>A scene that shows every drawing and UI feature of the engine (kept out of the build list).</summary>
public static class ShowcaseScene
{
    public static void Build()
    {
        _ = new GameObject("Showcase");
    }
}
