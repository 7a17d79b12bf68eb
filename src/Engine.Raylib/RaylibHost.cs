using Engine.App;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>Window options from the command line.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = Application.ProductName;
    /// <summary>Quit after this many frames (null: run until the window closes).</summary>
    public int? Frames { get; init; }
    /// <summary>Write the last frame to this PNG file.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Wait for the display's refresh (off for benchmarks).</summary>
    public bool VSync { get; init; } = true;
    /// <summary>Frame-rate cap (0: none).</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Ask for 4x multisampling; the window opens without it when the display has none.</summary>
    public bool Msaa { get; init; } = true;
}

/// <summary>
/// The windowed host: opens a resizable window, runs the engine's frame loop with real frame
/// times, draws the 3D scene and the UI each frame, and closes cleanly when the window is
/// closed, the game quits or the frame count is reached. F11 toggles full screen.
/// </summary>
public sealed class RaylibHost(Runtime runtime, WindowOptions options)
{
    /// <summary>Frame times are clamped to this, so a stall (a debugger, a dragged window) is one long frame, not a jump.</summary>
    public const float MaxFrameTime = 0.1f;

    private readonly RaylibRenderer _renderer = new();
    private RaylibUiRenderer? _ui;
    private Action? _render;
    private bool _captureThisFrame;
    private Audio.IAudioBackend? _audio;

    public Runtime Runtime { get; } = runtime;
    public WindowOptions Options { get; } = options;
    public FrameStats Stats { get; } = new();
    public RaylibRenderer Renderer => _renderer;

    /// <summary>Opens the window, runs the frame loop until it closes (or the frame count), returns an exit code.</summary>
    public int Run(Action? openFirstScene = null)
    {
        if (!OpenWindow()) return 1;
        try
        {
            _renderer.Load();
            _ui = new RaylibUiRenderer();
            _ui.Load();
            Runtime.Input.Backend = new RaylibInputBackend();
            // Null without a sound device: the audio system then stays silent.
            _audio = RaylibAudioBackend.TryCreate();
            Runtime.Audio.Backend = _audio;

            Runtime.Render.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            openFirstScene?.Invoke();
            _render = DrawFrame;
            int frames = 0;
            int limit = Options.Frames ?? int.MaxValue;
            while (!Raylib.WindowShouldClose() && !Application.QuitRequested && frames < limit)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
                float dt = Raylib.GetFrameTime();
                if (!(dt > 0f)) dt = 1f / 60f;
                dt = MathF.Min(dt, MaxFrameTime);
                Runtime.Render.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                _captureThisFrame = Options.ScreenshotPath is not null && frames == limit - 1;

                Stats.RunFrame(Runtime, dt, _render);
                frames++;
            }
            // Closed early (window closed, quit): still leave the picture that was on screen.
            if (Options.ScreenshotPath is not null && frames < limit && frames > 0) Log.Info("run ended before the screenshot frame; no screenshot written");
            return 0;
        }
        catch (Exception e)
        {
            Log.Error($"the window host stopped on an error: {e}");
            return 1;
        }
        finally
        {
            Runtime.Input.Backend = null;
            if (_audio is not null)
            {
                Runtime.Audio.Backend = null;
                (_audio as RaylibAudioBackend)?.Close();
            }
            _ui?.Unload();
            _renderer.Unload();
            Raylib.CloseWindow();
            Runtime.Dispose();
        }
    }

    private bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Options.VSync) flags |= ConfigFlags.VSyncHint;
        if (Options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady() && Options.Msaa)
        {
            Log.Warning("no window with 4x multisampling; opening one without");
            Raylib.SetConfigFlags(flags & ~ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        }
        if (!Raylib.IsWindowReady())
        {
            Log.Error("could not open a window (is there a display? headless runs take --headless)");
            return false;
        }
        Raylib.SetWindowMinSize(160, 160);
        Raylib.SetTargetFPS(Options.TargetFps);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not "quit".
        if (Options.Fullscreen) Raylib.ToggleFullscreen();
        return true;
    }

    /// <summary>The render step of a frame: 3D pass, UI, and the screenshot on the last frame.</summary>
    private void DrawFrame()
    {
        Raylib.BeginDrawing();
        try
        {
            _renderer.Draw(Runtime.Render);
            try { _ui!.Draw(Runtime); }
            catch (Exception e) { Log.Error($"drawing the UI failed: {e}"); }
            if (_captureThisFrame) Capture(Options.ScreenshotPath!);
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    private static void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) Log.Error($"could not write the screenshot {full}");
            else Log.Info($"screenshot written to {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
