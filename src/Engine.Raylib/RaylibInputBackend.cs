using Engine.Input;

namespace Engine.RaylibHost;

/// <summary>Mouse, touch and keyboard from the window. (Placeholder.)</summary>
public sealed class RaylibInputBackend : IInputBackend
{
}
