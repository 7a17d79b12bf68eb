namespace Engine.Input;

/// <summary>
/// Where input comes from: a device (the window host's backend) or a script (tests).
/// <see cref="InputSystem.Poll"/> calls <see cref="Read"/> once at the start of every frame, on
/// the main thread, with a frame record whose held keys, buttons, touches and typed characters
/// have been cleared; the backend writes what the device holds at this moment. The input system
/// works out the edges (pressed this frame, released this frame) and the touch phases itself,
/// so every backend only reports levels.
/// </summary>
public interface IInputBackend
{
    void Read(InputFrame frame);
}
