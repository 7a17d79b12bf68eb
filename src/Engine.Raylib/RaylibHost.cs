namespace Engine.RaylibHost;

/// <summary>Window options from the command line.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "Bridge Race";
    /// <summary>Quit after this many frames (null: run until the window closes).</summary>
    public int? Frames { get; init; }
    /// <summary>Write the last frame to this PNG file.</summary>
    public string? ScreenshotPath { get; init; }
}

/// <summary>The windowed host. (Placeholder until the rendering layer lands.)</summary>
public sealed class RaylibHost(Runtime runtime, WindowOptions options)
{
    public Runtime Runtime { get; } = runtime;
    public WindowOptions Options { get; } = options;
    public App.FrameStats Stats { get; } = new();

    /// <summary>Opens the window, runs the frame loop until it closes (or the frame count), returns an exit code.</summary>
    public int Run(Action? openFirstScene = null)
    {
        openFirstScene?.Invoke();
        return 0;
    }
}
