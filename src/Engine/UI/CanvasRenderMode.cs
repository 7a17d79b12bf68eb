namespace Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole window, on top of the 3D scene.</summary>
    ScreenSpace,
    /// <summary>A small rectangle that follows a point of the 3D world (labels over moving objects), under the screen canvases.</summary>
    WorldSpace,
}
