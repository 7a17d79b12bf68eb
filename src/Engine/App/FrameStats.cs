using System.Text.Json;

namespace Engine.App;

/// <summary>
/// Frame timings and allocations gathered by a host, for the --stats line. Every figure skips
/// the first <see cref="WarmupFrames"/> frames (uploads, JIT, pools filling); a run that ends
/// within the warm-up reports its frame times over every frame instead. Frame times go into a
/// fixed histogram, so memory stays flat however long the run: the p99 is within half a
/// microsecond below <see cref="FineLimitMs"/> and within 50 µs up to <see cref="CoarseLimitMs"/>.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames at the start that do not count towards any figure (warm-up).</summary>
    public const int WarmupFrames = 60;
    /// <summary>Frame times below this are binned to the microsecond.</summary>
    public const double FineLimitMs = 50.0;
    /// <summary>Frame times below this (and above <see cref="FineLimitMs"/>) are binned to 0.1 ms; longer ones count as this long.</summary>
    public const double CoarseLimitMs = 5000.0;

    private const double FineBinMs = 0.001, CoarseBinMs = 0.1;
    private const int FineBins = (int)(FineLimitMs / FineBinMs);
    private const int CoarseBins = (int)((CoarseLimitMs - FineLimitMs) / CoarseBinMs);

    private readonly double[] _warmupMs = new double[WarmupFrames];
    private int[]? _bins;
    private int _frames;
    private long _counted;
    private double _sumMs, _maxMs, _update, _physics, _render;
    private double _warmUpdate, _warmPhysics, _warmRender;
    private long _allocAfterWarmup;
    private int _gen0AtWarmupEnd = -1, _gen0Last;

    /// <summary>Every frame run, warm-up included.</summary>
    public int Frames => _frames;

    /// <summary>Wall-clock milliseconds of every frame run, warm-up included (the whole frame loop).</summary>
    public double TotalMs { get; private set; }

    /// <summary>Frames the figures cover: those after the warm-up, or every frame of a run that ended within it.</summary>
    public long CountedFrames => _counted > 0 ? _counted : Math.Min(_frames, WarmupFrames);

    /// <summary>Runs one frame of <paramref name="runtime"/> and counts its time, the bytes it allocated and the collections so far.</summary>
    public void RunFrame(Runtime runtime, float dt, Action? render = null)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        runtime.Frame(dt, render);
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Add(ms, runtime.LastTimings, GC.GetAllocatedBytesForCurrentThread() - before, GC.CollectionCount(0));
    }

    /// <summary>Counts a frame; <paramref name="gen0CollectionsSoFar"/> is the process's gen-0 collection count after it.</summary>
    public void Add(double frameMs, FrameTimings t, long allocatedBytes, int gen0CollectionsSoFar = 0)
    {
        _frames++;
        _gen0Last = gen0CollectionsSoFar;
        if (frameMs > 0) TotalMs += frameMs;
        if (_frames <= WarmupFrames)
        {
            _warmupMs[_frames - 1] = frameMs;
            _warmUpdate += t.UpdateMs;
            _warmPhysics += t.PhysicsMs;
            _warmRender += t.RenderMs;
            if (_frames == WarmupFrames) _gen0AtWarmupEnd = gen0CollectionsSoFar;
            return;
        }
        _counted++;
        _sumMs += frameMs;
        _update += t.UpdateMs;
        _physics += t.PhysicsMs;
        _render += t.RenderMs;
        _allocAfterWarmup += allocatedBytes;
        Bin(frameMs);
    }

    private void Bin(double ms)
    {
        _bins ??= new int[FineBins + CoarseBins];
        if (!(ms > 0)) ms = 0; // NaN and negatives (a clock step) as zero
        if (ms > _maxMs) _maxMs = ms;
        int i = ms < FineLimitMs ? (int)(ms / FineBinMs)
            : FineBins + Math.Min(CoarseBins - 1, (int)((ms - FineLimitMs) / CoarseBinMs));
        _bins[Math.Min(i, FineBins + CoarseBins - 1)]++;
    }

    public double MeanMs
    {
        get
        {
            if (_counted > 0) return _sumMs / _counted;
            int n = Math.Min(_frames, WarmupFrames);
            double sum = 0;
            for (int i = 0; i < n; i++) sum += _warmupMs[i];
            return n == 0 ? 0 : sum / n;
        }
    }

    /// <summary>The 99th percentile frame time: the smallest time at least 99 % of the counted frames took no longer than.</summary>
    public double P99Ms
    {
        get
        {
            if (_counted == 0) return WarmupP99();
            long rank = (long)Math.Ceiling(_counted * 0.99); // 1-based
            long seen = 0;
            var bins = _bins!;
            for (int i = 0; i < bins.Length; i++)
            {
                seen += bins[i];
                if (seen < rank) continue;
                if (i == bins.Length - 1) return _maxMs; // the last bin also holds every longer frame
                double mid = i < FineBins ? (i + 0.5) * FineBinMs : FineLimitMs + (i - FineBins + 0.5) * CoarseBinMs;
                return Math.Min(mid, _maxMs);
            }
            return _maxMs;
        }
    }

    private double WarmupP99()
    {
        int n = Math.Min(_frames, WarmupFrames);
        if (n == 0) return 0;
        var sorted = _warmupMs.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)];
    }

    public double AllocBytesPerFrame => _counted == 0 ? 0 : (double)_allocAfterWarmup / _counted;

    /// <summary>Gen-0 collections since the warm-up ended (0 while it lasts).</summary>
    public int Gen0Collections => _gen0AtWarmupEnd < 0 || _counted == 0 ? 0 : _gen0Last - _gen0AtWarmupEnd;

    /// <summary>Writes the common fields; <paramref name="extra"/> adds the game's own.</summary>
    public string ToJson(string scene, Action<Utf8JsonWriter>? extra = null)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            bool warm = _counted > 0;
            double n = Math.Max(1, CountedFrames);
            w.WriteStartObject();
            w.WriteNumber("frames", Frames);
            w.WriteNumber("frameMsMean", Math.Round(MeanMs, 4));
            w.WriteNumber("frameMsP99", Math.Round(P99Ms, 4));
            w.WriteNumber("updateMs", Math.Round((warm ? _update : _warmUpdate) / n, 4));
            w.WriteNumber("physicsMs", Math.Round((warm ? _physics : _warmPhysics) / n, 4));
            w.WriteNumber("renderMs", Math.Round((warm ? _render : _warmRender) / n, 4));
            w.WriteNumber("allocBytesPerFrame", Math.Round(AllocBytesPerFrame, 1));
            w.WriteNumber("gen0Collections", Gen0Collections);
            w.WriteString("scene", scene);
            extra?.Invoke(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
