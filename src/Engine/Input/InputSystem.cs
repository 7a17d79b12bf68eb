namespace Engine.Input;

/// <summary>Input state of the current frame. (Placeholder until the input layer lands.)</summary>
public sealed class InputSystem
{
    internal void Poll() { }
}
