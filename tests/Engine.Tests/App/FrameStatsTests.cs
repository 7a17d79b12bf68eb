using Engine.App;

namespace Engine.Tests.App;

public class FrameStatsTests
{
    private static readonly FrameTimings NoTimings = default;

    /// <summary>A small seeded generator of frame times: mostly 2-20 ms, a few spikes up to 45 ms.</summary>
    private static IEnumerable<double> FrameTimes(int count, uint seed)
    {
        uint s = seed;
        for (int i = 0; i < count; i++)
        {
            s = s * 1664525u + 1013904223u;
            double u = (s >> 8) / (double)(1 << 24);
            yield return i % 97 == 0 ? 30 + u * 15 : 2 + u * 18;
        }
    }

    private static double ExactP99(IReadOnlyList<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[(int)Math.Ceiling(sorted.Length * 0.99) - 1];
    }

    [Theory]
    [InlineData(500, 1u)]
    [InlineData(20_000, 7u)]
    [InlineData(200_000, 42u)]
    public void P99AgreesWithTheExactFigureToTwoDecimals(int count, uint seed)
    {
        var stats = new FrameStats();
        for (int i = 0; i < FrameStats.WarmupFrames; i++) stats.Add(500, NoTimings, 0);
        var times = FrameTimes(count, seed).ToList();
        foreach (double ms in times) stats.Add(ms, NoTimings, 0);

        double exact = ExactP99(times);
        Assert.True(Math.Abs(stats.P99Ms - exact) <= 0.0005, $"p99 {stats.P99Ms} vs exact {exact}");
        Assert.Equal(times.Average(), stats.MeanMs, 9);
    }

    [Fact]
    public void MemoryStaysFlatOverALongRun()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 1000; i++) stats.Add(16.6, NoTimings, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1_000_000; i++) stats.Add(1 + (i % 3000) * 0.01, NoTimings, 0);
        long grew = GC.GetAllocatedBytesForCurrentThread() - before;
        // Keeping every frame time costs 8 MB and more here; a few KB can come from the runtime
        // itself (tiering up the loop), so the bound is loose but far below any per-frame cost.
        Assert.True(grew < 64 * 1024, $"a million frames allocated {grew} bytes");
        Assert.Equal(1_001_000, stats.Frames);
    }

    [Fact]
    public void EveryFigureSkipsTheWarmUp()
    {
        var stats = new FrameStats();
        // Warm-up: slow frames, allocations and collections that must not show.
        for (int i = 0; i < FrameStats.WarmupFrames; i++)
            stats.Add(200, new FrameTimings { UpdateMs = 50, RenderMs = 100 }, 1_000_000, gen0CollectionsSoFar: 10 + i);
        for (int i = 0; i < 100; i++)
            stats.Add(4, new FrameTimings { UpdateMs = 1, RenderMs = 2 }, 8, gen0CollectionsSoFar: 69 + i / 50);

        Assert.Equal(4, stats.MeanMs, 9);
        Assert.Equal(4, stats.P99Ms, 2);
        Assert.Equal(8, stats.AllocBytesPerFrame);
        Assert.Equal(1, stats.Gen0Collections); // 69 at the end of warm-up, 70 at the end
        string json = stats.ToJson("S");
        Assert.Contains("\"frames\":160", json);
        Assert.Contains("\"updateMs\":1,", json);
        Assert.Contains("\"renderMs\":2,", json);
        Assert.Contains("\"gen0Collections\":1,", json);
    }

    [Fact]
    public void ARunShorterThanTheWarmUpStillReportsItsFrames()
    {
        var stats = new FrameStats();
        foreach (double ms in new[] { 10.0, 20.0, 30.0 }) stats.Add(ms, NoTimings, 100, 5);
        Assert.Equal(20, stats.MeanMs, 9);
        Assert.Equal(30, stats.P99Ms, 9);
        Assert.Equal(0, stats.AllocBytesPerFrame);
        Assert.Equal(0, stats.Gen0Collections);
    }

    [Theory]
    [InlineData(75.0)]     // coarse bins
    [InlineData(9000.0)]   // past the last bin: the longest frame seen
    public void LongFramesStayCloseToTheirTime(double ms)
    {
        var stats = new FrameStats();
        for (int i = 0; i < FrameStats.WarmupFrames + 10; i++) stats.Add(ms, NoTimings, 0);
        Assert.True(Math.Abs(stats.P99Ms - ms) <= 0.05, $"{stats.P99Ms} for {ms}");
    }
}
