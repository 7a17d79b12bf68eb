namespace Engine.Rendering;

/// <summary>What there is to draw. (Placeholder until the rendering layer lands.)</summary>
public sealed class RenderWorld
{
    internal void OnHierarchyChanged(GameObject go) { }
    internal void OnDestroyed(GameObject go) { }
}
