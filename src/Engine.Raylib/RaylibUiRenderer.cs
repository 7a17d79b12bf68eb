namespace Engine.RaylibHost;

/// <summary>Draws the UI canvases over the 3D scene. (Placeholder.)</summary>
public sealed class RaylibUiRenderer
{
    /// <summary>After the window opened: fonts and textures.</summary>
    public void Load() { }
    /// <summary>Between BeginDrawing and EndDrawing, after the 3D scene.</summary>
    public void Draw(Runtime runtime) { }
    public void Unload() { }
}
