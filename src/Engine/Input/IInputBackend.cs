namespace Engine.Input;

/// <summary>
/// Where input comes from: a device (the window host's backend) or a script (tests).
/// <see cref="InputSystem.Poll"/> calls <see cref="Read"/> once at the start of every frame, on
/// the main thread, with a frame record whose held keys, buttons, touches and typed characters
/// have been cleared; the backend writes what the device holds at this moment. The input system
/// works out the edges (pressed this frame, released this frame) and the touch phases itself,
/// so a backend reports levels; one that can also tell a press that came and went since the
/// last read (a device's event queue) reports it too, so quick taps are not lost.
/// </summary>
public interface IInputBackend
{
    void Read(InputFrame frame);
}
