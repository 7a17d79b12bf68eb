namespace Engine.Input;

/// <summary>Where input comes from: a device (the window host) or a script (tests).</summary>
public interface IInputBackend
{
}
