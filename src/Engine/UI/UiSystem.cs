namespace Engine.UI;

/// <summary>Canvases, pointer routing and the selected element. (Placeholder until the UI layer lands.)</summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    internal void ProcessInput() { }
}
