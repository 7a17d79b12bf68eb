using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>The parts of a frame's drawing that <see cref="PassTimes"/> tells apart.</summary>
public enum RenderPass
{
    /// <summary>The render model's part: culling, batching, sorting (CPU).</summary>
    Prepare,
    Sky, Opaque, Shadows, Transparent, Particles, WorldLabels, UiLayout, UiShapes, Text,
}

/// <summary>The kinds of UI shape draw that <see cref="PassTimes.Detailed"/> times apart.</summary>
public enum UiShapeKind
{
    /// <summary>The darker band under a raised button (the shape drawn again, lower).</summary>
    Edge,
    Rectangle, Rounded, Circle, Icon, Texture, Radial, Border, Joystick,
}

/// <summary>
/// Per-pass GPU and CPU time of a frame, for measuring: when <see cref="Enabled"/>, each pass
/// boundary flushes raylib's batch and waits for GL to finish (glFinish), so the time between two
/// boundaries is what that pass cost on the GPU and the CPU together. The waits slow the frame
/// they measure, so this is off in the game; off, a boundary is one branch.
/// </summary>
public sealed unsafe class PassTimes
{
    public static readonly int Count = Enum.GetValues<RenderPass>().Length;

    private static readonly nint GlFinish = FindFinish();

    private readonly double[] _ms = new double[Count];
    private readonly long[] _bytes = new long[Count];
    private long _mark, _markBytes;
    private readonly double[] _shapeMs = new double[Enum.GetValues<UiShapeKind>().Length];
    private readonly int[] _shapeCount = new int[Enum.GetValues<UiShapeKind>().Length];
    private long _shapeMark;

    /// <summary>With <see cref="Enabled"/>: every UI shape draw also waits for GL and is timed by its kind (slower still).</summary>
    public bool Detailed { get; set; }

    /// <summary>Milliseconds of each <see cref="UiShapeKind"/> since <see cref="BeginFrame"/> (with <see cref="Detailed"/>).</summary>
    public ReadOnlySpan<double> ShapeMilliseconds => _shapeMs;

    /// <summary>Draws of each <see cref="UiShapeKind"/> since <see cref="BeginFrame"/> (with <see cref="Detailed"/>).</summary>
    public ReadOnlySpan<int> ShapeCounts => _shapeCount;

    /// <summary>Whether shape draws are being timed by kind.</summary>
    public bool TimesShapes => Enabled && Detailed;

    /// <summary>Starts timing a shape draw (with <see cref="TimesShapes"/>).</summary>
    public void BeginShape()
    {
        Finish();
        _shapeMark = Stopwatch.GetTimestamp();
    }

    /// <summary>Charges what was drawn since <see cref="BeginShape"/> or the last shape to <paramref name="kind"/>.</summary>
    public void EndShape(UiShapeKind kind)
    {
        Finish();
        long now = Stopwatch.GetTimestamp();
        _shapeMs[(int)kind] += (now - _shapeMark) * 1000.0 / Stopwatch.Frequency;
        _shapeCount[(int)kind]++;
        _shapeMark = now;
    }

    /// <summary>Whether pass boundaries wait for the GPU and are timed (slows the frame).</summary>
    public bool Enabled { get; set; }

    /// <summary>Milliseconds of each pass in the frame since <see cref="BeginFrame"/>.</summary>
    public ReadOnlySpan<double> Milliseconds => _ms;

    /// <summary>Bytes the main thread allocated in each pass since <see cref="BeginFrame"/>.</summary>
    public ReadOnlySpan<long> Bytes => _bytes;

    /// <summary>Whether glFinish could be found (without it the times are the CPU's side only).</summary>
    public static bool CanFinish => GlFinish != 0;

    /// <summary>Clears the figures and waits for the GPU, so the first pass starts from idle.</summary>
    public void BeginFrame()
    {
        if (!Enabled) return;
        Array.Clear(_ms);
        Array.Clear(_bytes);
        Array.Clear(_shapeMs);
        Array.Clear(_shapeCount);
        Finish();
        _mark = Stopwatch.GetTimestamp();
        _markBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Restarts the clock without charging anyone: what came since the last boundary is left out.</summary>
    public void Skip()
    {
        if (!Enabled) return;
        Finish();
        _mark = Stopwatch.GetTimestamp();
        _markBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Charges what was drawn since the last boundary to <paramref name="pass"/>.</summary>
    public void End(RenderPass pass)
    {
        if (!Enabled) return;
        Finish();
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _ms[(int)pass] += (now - _mark) * 1000.0 / Stopwatch.Frequency;
        _bytes[(int)pass] += bytes - _markBytes;
        _mark = now;
        _markBytes = bytes;
    }

    private static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlFinish != 0) ((delegate* unmanaged<void>)GlFinish)();
    }

    private static nint FindFinish()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out nint gl)) return 0;
        return NativeLibrary.TryGetExport(gl, "glFinish", out nint f) ? f : 0;
    }
}
