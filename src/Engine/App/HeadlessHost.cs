namespace Engine.App;

/// <summary>
/// Runs the frame loop with no window and no audio, at a fixed frame time, as fast as it can.
/// The same loop as the windowed host, minus drawing. The host owns its runtime: <see cref="Run"/>
/// is a whole run and ends it, as the window host does when its window closes.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(Runtime runtime, float frameTime = 1f / 60f)
    {
        Runtime = runtime;
        FrameTime = frameTime;
    }

    public Runtime Runtime { get; }
    public float FrameTime { get; set; }
    public FrameStats Stats { get; } = new();
    /// <summary>The render step of each frame (none by default): tests hand in the engine's
    /// drawing without a window (<see cref="Rendering.RenderWorld.PrepareFrame"/>, the UI layout).</summary>
    public Action? Render { get; set; }
    /// <summary>Set by game code (or a quit request) to end <see cref="Run"/> early.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames (or until a quit is requested), then disposes the
    /// runtime; its objects stay readable for a closing report.</summary>
    public void Run(int frames)
    {
        try
        {
            for (int i = 0; i < frames && !QuitRequested && !Application.QuitRequested; i++) Step();
        }
        finally { Dispose(); }
    }

    /// <summary>Runs one frame (tests step this way and dispose the host when done).</summary>
    public void Step() => Stats.RunFrame(Runtime, FrameTime, Render);

    public void Dispose() => Runtime.Dispose();
}
