using System.Text.Json;

namespace Engine.App;

/// <summary>Frame timings and allocations gathered by a host, for the --stats line.</summary>
public sealed class FrameStats
{
    /// <summary>Frames at the start that do not count towards the allocation figure (warm-up).</summary>
    public const int WarmupFrames = 60;

    private readonly List<double> _frameMs = new(4096);
    private double _update, _physics, _render;
    private long _allocAfterWarmup;
    private int _framesAfterWarmup;

    public int Frames => _frameMs.Count;

    /// <summary>Runs one frame of <paramref name="runtime"/> and counts its time and the bytes it allocated.</summary>
    public void RunFrame(Runtime runtime, float dt, Action? render = null)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        runtime.Frame(dt, render);
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Add(ms, runtime.LastTimings, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public void Add(double frameMs, FrameTimings t, long allocatedBytes)
    {
        _frameMs.Add(frameMs);
        _update += t.UpdateMs;
        _physics += t.PhysicsMs;
        _render += t.RenderMs;
        if (_frameMs.Count > WarmupFrames)
        {
            _allocAfterWarmup += allocatedBytes;
            _framesAfterWarmup++;
        }
    }

    public double MeanMs => _frameMs.Count == 0 ? 0 : _frameMs.Average();

    public double P99Ms
    {
        get
        {
            if (_frameMs.Count == 0) return 0;
            var sorted = _frameMs.ToArray();
            Array.Sort(sorted);
            return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        }
    }

    public double AllocBytesPerFrame => _framesAfterWarmup == 0 ? 0 : (double)_allocAfterWarmup / _framesAfterWarmup;

    /// <summary>Writes the common fields; <paramref name="extra"/> adds the game's own.</summary>
    public string ToJson(string scene, Action<Utf8JsonWriter>? extra = null)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            int n = Math.Max(1, Frames);
            w.WriteStartObject();
            w.WriteNumber("frames", Frames);
            w.WriteNumber("frameMsMean", Math.Round(MeanMs, 4));
            w.WriteNumber("frameMsP99", Math.Round(P99Ms, 4));
            w.WriteNumber("updateMs", Math.Round(_update / n, 4));
            w.WriteNumber("physicsMs", Math.Round(_physics / n, 4));
            w.WriteNumber("renderMs", Math.Round(_render / n, 4));
            w.WriteNumber("allocBytesPerFrame", Math.Round(AllocBytesPerFrame, 1));
            w.WriteString("scene", scene);
            extra?.Invoke(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
