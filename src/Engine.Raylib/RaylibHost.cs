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
    /// <summary>
    /// Advance every frame by this many seconds instead of the real frame time (null: real
    /// time): frame N then shows the same moment on every run, as in a headless run.
    /// </summary>
    public float? FrameTime { get; init; }
    /// <summary>Ask for 4x multisampling; the window opens without it when the display has none.</summary>
    public bool Msaa { get; init; } = true;
    /// <summary>The window's icon (RGBA, rows from the top); null keeps the desktop's default.</summary>
    public Rendering.Texture? Icon { get; init; }
    /// <summary>The TTF for the UI and the 3D labels (null: <see cref="Application.FontFile"/> under Resources).</summary>
    public string? FontPath { get; init; }
    /// <summary>When multisampling was asked for but the display has none, smooth the 3D picture's edges with a post pass instead.</summary>
    public bool SmoothEdges { get; init; } = true;
}

/// <summary>Exit codes of a windowed run, beyond 0 (done) and 1 (stopped on an error).</summary>
public static class HostExitCodes
{
    /// <summary>No usable display: the window was never opened.</summary>
    public const int NoDisplay = 3;
    /// <summary>The run went through but the screenshot could not be written.</summary>
    public const int ScreenshotFailed = 4;
}

/// <summary>
/// The windowed host: opens a resizable window, runs the engine's frame loop with real frame
/// times, draws the 3D scene and the UI each frame at the window's real framebuffer size, and
/// closes cleanly when the window is closed, the game quits or the frame count is reached.
/// F11 toggles full screen (a borderless window the size of the monitor, so every size the
/// game reads stays the framebuffer's).
/// </summary>
public sealed class RaylibHost
{
    /// <summary>Frame times are clamped to this, so a stall (a debugger, a dragged window) is one long frame, not a jump.</summary>
    public const float MaxFrameTime = 0.1f;

    private readonly Func<Runtime> _prepare;
    private Runtime? _runtime;
    private readonly RaylibRenderer _renderer = new();
    private RaylibUiRenderer? _ui;
    private FontAtlas? _font;
    private Action? _render;
    private bool _captureThisFrame;
    private string? _captureError;
    private bool _captured;
    private Audio.IAudioBackend? _audio;
    private EdgeSmoothing? _smoothing;
    private int _smoothingFrames;
    private double _smoothingSeconds;
    private bool _smoothingKept;
    private Rendering.VibrationShake? _vibration;
    private bool _firstFrameDrawn;
    private GlContextHandoff? _handoff;
    private Thread? _gpuSetUp;
    private volatile bool _gpuSetUpDone;
    private System.Runtime.ExceptionServices.ExceptionDispatchInfo? _gpuSetUpFailure;

    public RaylibHost(Runtime runtime, WindowOptions options) : this(() => runtime, options) { }

    /// <summary>
    /// A host whose runtime is made by <paramref name="prepare"/> on a worker thread while the
    /// window opens (with whatever else start-up needs: opening the store, say), so that work
    /// costs no time before the first frame. It has finished before the first scene opens.
    /// </summary>
    public RaylibHost(Func<Runtime> prepare, WindowOptions options)
    {
        _prepare = prepare;
        Options = options;
    }

    /// <summary>The runtime being run (once <see cref="Run"/> has made it).</summary>
    public Runtime Runtime => _runtime ?? throw new InvalidOperationException("the runtime is made when the host runs");
    /// <summary>Whether <see cref="Run"/> got as far as making the runtime.</summary>
    public bool HasRuntime => _runtime is not null;
    public WindowOptions Options { get; }
    public FrameStats Stats { get; } = new();
    public RaylibRenderer Renderer => _renderer;

    /// <summary>
    /// Opens the window, runs the frame loop until it closes (or the frame count), returns an
    /// exit code: 0, 1 (an error stopped the host), or one of <see cref="HostExitCodes"/>.
    /// Nothing is prepared without a usable display. An exception from the prepare function
    /// comes out of here, after the window closed.
    /// </summary>
    public int Run(Action? openFirstScene = null)
    {
        int code = RunWindow(openFirstScene, out var startupFailure);
        startupFailure?.Throw();
        return code;
    }

    private int RunWindow(Action? openFirstScene, out System.Runtime.ExceptionServices.ExceptionDispatchInfo? startupFailure)
    {
        startupFailure = null;
        StartupTimeline.Mark("window host runs");
        if (!DisplayProbe.IsUsable(out string why))
        {
            Log.Error($"{why}; cannot open a window (run with --headless to play without one)");
            return HostExitCodes.NoDisplay;
        }
        RaylibLog.Install();
        WarmUps.Add("render batching", Rendering.RenderWorld.WarmUpBatching);
        // Made while the window opens: the runtime (and what the caller adds), the font's glyphs, the
        // sound device, the input's native look-ups.
        var prepare = new Task<Runtime>(() =>
        {
            StartupTimeline.Mark("runtime: making");
            var made = _prepare();
            StartupTimeline.Mark("runtime: made");
            // The warm-ups the prepare function did not start itself: the first frame reads what they make.
            WarmUps.BeginAll();
            return made;
        });
        var font = new Task<FontAtlas?>(() =>
        {
            // Found here, not before the window: the first look under Resources sets up its data reading (a few ms).
            string? fontPath = Options.FontPath ?? RaylibUiRenderer.DefaultFontPath;
            var atlas = fontPath is null ? null : FontAtlas.Rasterise(fontPath);
            StartupTimeline.Mark("font: rasterised");
            return atlas;
        });
        var audio = new Task<Audio.IAudioBackend?>(OpenAudio);
        var input = new Task(RaylibInputBackend.Prepare);
        // Started from a thread of their own: the thread pool comes up there (a few ms), while this
        // thread goes straight on to the window; that thread then loads the GL driver, which the
        // window needs only once its display connection is made.
        var starter = new Thread(() =>
        {
            font.Start();
            prepare.Start();
            audio.Start();
            input.Start();
            GlLibraries.Preload();
            StartupTimeline.Mark("GL libraries loaded");
        }) { IsBackground = true, Name = "start-up" };
        starter.Start();
        bool opened = false;
        try
        {
            StartupTimeline.Mark("window: opening");
            opened = OpenWindow();
            StartupTimeline.Mark("window: open");
            _font = font.GetAwaiter().GetResult();
            try { _runtime = prepare.GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                startupFailure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
                return 1;
            }
            if (!opened) return 1;
            StartupTimeline.Mark("runtime and font ready");
            // A steady run is for frame-exact repeats: a sound that became ready a frame sooner or
            // later on a busy machine would start, end or be dropped at another frame, so it waits
            // for its clip as a headless run does. Other runs must not stall their frames.
            _runtime.Audio.WaitForClips = Options.FrameTime is not null;
            _ui = new RaylibUiRenderer();
            BeginGpuSetUp();
            Runtime.Input.Backend = new RaylibInputBackend();
            _audio = audio.GetAwaiter().GetResult();
            Runtime.Audio.Backend = _audio;
            // A desktop cannot buzz: the picture shakes instead.
            _vibration = new Rendering.VibrationShake(Runtime);

            SyncScreenSize();
            // Sounds the first scene looks up or plays wait for the batch after its first frame.
            Audio.ClipLibrary.HoldMaking();
            StartupTimeline.Mark("first scene: opening");
            openFirstScene?.Invoke();
            StartupTimeline.Mark("first scene: open");
            _render = DrawFrame;
            int frames = 0;
            int limit = Options.Frames ?? int.MaxValue;
            while (!Raylib.WindowShouldClose() && !Application.QuitRequested && frames < limit)
            {
                // The game's sounds are made on worker threads once the first frame is on screen:
                // before, they would take the cores the window and the first scene need (a
                // quarter second of work). Until then the library holds them back, even those the
                // first scene plays, and nothing waits for them (see the audio system's WaitForClips).
                if (frames == 1) Audio.ClipLibrary.BeginMaking();
                float dt = Raylib.GetFrameTime();
                if (!(dt > 0f)) dt = 1f / 60f;
                if (_smoothing is not null && !_smoothingKept) WatchSmoothingBudget(dt);
                dt = Options.FrameTime ?? MathF.Min(dt, MaxFrameTime);
                SyncScreenSize();
                _captureThisFrame = Options.ScreenshotPath is not null && frames == limit - 1;

                Stats.RunFrame(Runtime, dt, _render);
                frames++;
                // Read from the engine's input, which sees a tap even when it falls within one frame.
                if (Runtime.Input.GetKeyDown(Input.Key.F11)) ToggleFullscreen();
            }
            if (Options.ScreenshotPath is not null)
            {
                if (_captureError is not null)
                {
                    Log.Error(_captureError);
                    return HostExitCodes.ScreenshotFailed;
                }
                // Closed early (window closed, quit): no screenshot frame came.
                if (!_captured) Log.Info("run ended before the screenshot frame; no screenshot written");
            }
            return 0;
        }
        catch (Exception e)
        {
            Log.Error($"the window host stopped on an error: {e}");
            return 1;
        }
        finally
        {
            StartupTimeline.Mark("window host: closing");
            _vibration?.Dispose();
            _vibration = null;
            starter.Join();
            if (!prepare.IsCompleted || !font.IsCompleted || !audio.IsCompleted || !input.IsCompleted)
            {
                try { Task.WaitAll(prepare, font, audio, input); }
                catch (AggregateException) { }
            }
            if (_font is null && font.IsCompletedSuccessfully) _font = font.Result;
            if (_audio is null && audio.IsCompletedSuccessfully) _audio = audio.Result;
            try { EndGpuSetUp(); }
            catch (Exception e) { Log.Error($"setting up the GPU failed: {e}"); }
            if (_runtime is not null)
            {
                _runtime.Input.Backend = null;
                _runtime.Audio.Backend = null;
            }
            StartupTimeline.Mark("window host: workers joined");
            (_audio as RaylibAudioBackend)?.Close();
            StartupTimeline.Mark("sound device closed");
            _ui?.Unload();
            _smoothing?.Unload();
            _renderer.Unload();
            _font?.Unload();
            if (opened) Raylib.CloseWindow();
            StartupTimeline.Mark("window closed");
            Runtime.Dispose();
        }
    }

    /// <summary>
    /// What the renderers need on the GPU before the first frame draws: the font's texture, the
    /// shaders, and a warm-up draw of each kind the frame makes (see
    /// <see cref="RaylibRenderer.WarmUpDraws"/>; tens of milliseconds under a software driver).
    /// None of it is needed to build the first scene and run its first update, so where the GL
    /// context can be lent to another thread it is done there meanwhile, and
    /// <see cref="EndGpuSetUp"/> takes the context back before anything draws. Elsewhere it is
    /// done here and now, without the warm-up (it would only move the driver's work, not hide it).
    /// </summary>
    private void BeginGpuSetUp()
    {
        var handoff = GlContextHandoff.Release();
        if (handoff is null)
        {
            SetUpGpu(warmUp: false);
            return;
        }
        _handoff = handoff;
        _gpuSetUp = new Thread(() =>
        {
            try
            {
                if (!handoff.Take()) return; // left to EndGpuSetUp, on the main thread
                try { SetUpGpu(warmUp: true); }
                finally { handoff.Drop(); }
                _gpuSetUpDone = true;
            }
            catch (Exception e)
            {
                _gpuSetUpFailure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
            }
        }) { IsBackground = true, Name = "GPU set-up" };
        _gpuSetUp.Start();
    }

    /// <summary>
    /// Waits for the GPU set-up's thread and makes the context current here again (doing the set-up
    /// here if that thread could not); an error on that thread comes out here. Does nothing when
    /// there is nothing to wait for.
    /// </summary>
    private void EndGpuSetUp()
    {
        var handoff = _handoff;
        if (handoff is null) return;
        _handoff = null;
        _gpuSetUp!.Join();
        _gpuSetUp = null;
        if (!handoff.Take()) throw new InvalidOperationException("the GL context could not be made current again on the main thread");
        StartupTimeline.Mark("GPU set-up joined");
        _gpuSetUpFailure?.Throw();
        if (!_gpuSetUpDone) SetUpGpu(warmUp: false);
    }

    private void SetUpGpu(bool warmUp)
    {
        if (_font is { IsUploaded: false }) { _font.Upload(); StartupTimeline.Mark("font uploaded"); }
        _renderer.Load(_font?.Font);
        StartupTimeline.Mark("renderer loaded");
        _ui!.Load(_font);
        _smoothing = ChooseEdgeSmoothing();
        if (!warmUp) return;
        _renderer.WarmUpDraws(_ui.Font);
        StartupTimeline.Mark("warm-up draws done");
    }

    /// <summary>
    /// The sound device, opened beside the window (it does not need it). Null without one: the
    /// audio system then stays silent. Its own warning says so, so raylib's line about the same
    /// device is dropped.
    /// </summary>
    private static Audio.IAudioBackend? OpenAudio()
    {
        RaylibLog.Hold();
        Audio.IAudioBackend? audio = null;
        try { audio = RaylibAudioBackend.TryCreate(); }
        finally { RaylibLog.Release(drop: audio is null); }
        return audio;
    }

    /// <summary>
    /// Raylib's "screen" size stays the windowed size in exclusive full screen while the
    /// framebuffer takes the monitor's; the framebuffer is what is drawn, so it is what the
    /// camera's aspect, the sky and the screenshot use.
    /// </summary>
    private void SyncScreenSize() => Runtime.Render.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>
    /// Full screen as a borderless window over the whole monitor: a real resize, which raylib
    /// passes to its screen size, viewport and 2D projection alike (its exclusive full screen
    /// keeps the windowed screen size and so stretched the 3D view and boxed in the UI).
    /// </summary>
    private static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    private bool OpenWindow()
    {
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
        if (Options.Icon is { } icon) SetIcon(icon);
        if (Options.Fullscreen) ToggleFullscreen();
        return true;
    }

    /// <summary>
    /// The window asks for 4x multisampling, but a display may give a framebuffer without it
    /// (a virtual display does) and raylib does not say so: ask GL, say it once, and smooth the
    /// edges with a post pass instead when allowed.
    /// </summary>
    private EdgeSmoothing? ChooseEdgeSmoothing()
    {
        if (!Options.Msaa) return null;
        int samples = EdgeSmoothing.FramebufferSamples();
        if (samples < 0)
        {
            Log.Info("cannot ask the GL driver whether multisampling is on; no edge smoothing added");
            return null;
        }
        if (samples >= 2) return null;
        if (!Options.SmoothEdges)
        {
            Log.Info("no multisampling on this display; edges are not smoothed");
            return null;
        }
        Log.Info("no multisampling on this display; edges are smoothed by a post pass instead");
        var s = new EdgeSmoothing();
        s.Load();
        return s;
    }

    /// <summary>Frames (after the first second) over which the smoothing pass must keep the frame budget.</summary>
    private const int SmoothingTrialFrames = 120;
    private const double FrameBudgetSeconds = 1.0 / 60.0;

    /// <summary>
    /// The post pass is cheap on a GPU but not on a software renderer (measured under a virtual
    /// display at 540 x 960: about 19 ms a frame): after the first second, if frames miss the
    /// 60 fps budget by more than a tenth, the pass goes and the log says so once.
    /// </summary>
    private void WatchSmoothingBudget(float dt)
    {
        _smoothingFrames++;
        if (_smoothingFrames <= 60) return;
        _smoothingSeconds += dt;
        if (_smoothingFrames < 60 + SmoothingTrialFrames) return;
        double mean = _smoothingSeconds / SmoothingTrialFrames;
        if (mean > FrameBudgetSeconds * 1.1)
        {
            Log.Info($"edge smoothing turned off: frames took {mean * 1000:0.0} ms with it, over the {FrameBudgetSeconds * 1000:0.0} ms budget");
            _smoothing!.Unload();
            _smoothing = null;
        }
        _smoothingKept = true;
    }

    private static unsafe void SetIcon(Rendering.Texture icon)
    {
        fixed (byte* p = icon.Pixels)
        {
            var image = new Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image); // GLFW copies the pixels
        }
    }

    /// <summary>The render step of a frame: 3D pass, UI, and the screenshot on the last frame.</summary>
    private void DrawFrame()
    {
        if (!_firstFrameDrawn) StartupTimeline.Mark("frame 1: update done");
        EndGpuSetUp();
        Raylib.BeginDrawing();
        try
        {
            if (!_firstFrameDrawn) StartupTimeline.Mark("frame 1: drawing");
            if (_smoothing is null) _renderer.Draw(Runtime.Render);
            else
            {
                _smoothing.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                try { _renderer.Draw(Runtime.Render); }
                finally { _smoothing.End(); }
            }
            if (!_firstFrameDrawn) StartupTimeline.Mark("frame 1: 3D pass done");
            try { _ui!.Draw(Runtime); }
            catch (Exception e) { Log.Error($"drawing the UI failed: {e}"); }
            if (!_firstFrameDrawn) StartupTimeline.Mark("frame 1: UI done");
            if (_captureThisFrame)
            {
                _captureError = Capture(Options.ScreenshotPath!);
                _captured = _captureError is null;
            }
        }
        finally
        {
            Raylib.EndDrawing();
            if (!_firstFrameDrawn) StartupTimeline.Mark("frame 1: presented");
            _firstFrameDrawn = true;
        }
    }

    /// <summary>
    /// The framebuffer's pixels as the screen shows them, top row first. A multisampled
    /// framebuffer is first resolved into a plain one by a blit: reading it directly returns
    /// one sample per pixel on some drivers (the virtual display's), so the picture lost its
    /// smoothed edges.
    /// </summary>
    private static unsafe byte* ReadResolvedPixels(int w, int h)
    {
        const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
        const int ColorBufferBit = 0x4000;
        var plain = Raylib.LoadRenderTexture(w, h);
        try
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            Rlgl.BindFramebuffer(DrawFramebuffer, plain.Id);
            BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
            Rlgl.BindFramebuffer(ReadFramebuffer, plain.Id);
            return Rlgl.ReadScreenPixels(w, h);
        }
        finally
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            Raylib.UnloadRenderTexture(plain);
        }
    }

    // Raylib-cs 7.0.2 binds rlBlitFramebuffer without its parameters.
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Writes the framebuffer as it is now to <paramref name="path"/> as PNG; returns null or the one-line reason it could not.</summary>
    private static unsafe string? Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"cannot write the screenshot \"{path}\": {e.Message}";
        }
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        byte* pixels = ReadResolvedPixels(w, h);
        byte[] png;
        try
        {
            var image = new Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            byte* data = Raylib.ExportImageToMemory(image, type, &size);
            if (data is null || size <= 0) return $"cannot write the screenshot {full}: the image could not be encoded";
            png = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(full, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"cannot write the screenshot {full}: {e.Message}";
        }
        Log.Info($"screenshot written to {full} ({w} x {h})");
        return null;
    }
}
