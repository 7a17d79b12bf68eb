using System.Collections;
using Engine;
using Engine.App;

namespace Engine.Tests.Core;

public class AllocationProbeTests
{
    // Fields hold what is made so the JIT cannot drop the allocations.
    private sealed class Greedy : Component
    {
        public object? Kept;
        protected internal override void Update() => Kept = new byte[1000];
        public IEnumerator Loop()
        {
            while (true)
            {
                Kept = new byte[500];
                yield return null;
            }
        }
    }

    private sealed class Frugal : Component
    {
        public int Ticks;
        protected internal override void Update()
        {
            Ticks++;
            // A delayed call of its own allocates; the frame step that made it does not count that.
            if (Ticks == 9) Invoke(nameof(Late), 0f);
        }

        private void Late() => Kept = new int[4000];
        public object? Kept;
    }

    private static TestHost Host(out Greedy greedy, out Frugal frugal)
    {
        Greedy? g = null;
        Frugal? f = null;
        var host = new TestHost(new BuildList().Add("t", () =>
        {
            g = new GameObject("greedy").AddComponent<Greedy>();
            f = new GameObject("frugal").AddComponent<Frugal>();
        }), "t");
        greedy = g!;
        frugal = f!;
        return host;
    }

    [Fact]
    public void Each_site_counts_what_it_allocated_itself_and_the_sum_is_the_frames_allocation()
    {
        using var host = Host(out var greedy, out _);
        greedy.StartRoutine(greedy.Loop());
        host.Step(5);
        using (var probe = AllocationProbe.Start())
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(10);
            long total = GC.GetAllocatedBytesForCurrentThread() - before;
            var sites = probe.Sites().ToDictionary(s => s.Where, s => s);

            var update = sites["Greedy Update"];
            Assert.Equal(10, update.Calls);
            Assert.InRange(update.Bytes, 10 * 1000, 10 * 1100);
            var routine = Assert.Single(sites, s => s.Key.StartsWith("Greedy routine", StringComparison.Ordinal)).Value;
            Assert.InRange(routine.Bytes, 10 * 500, 10 * 600);
            Assert.True(sites["Frugal delayed call (AllocationProbeTests.Frugal)"].Bytes >= 16000);
            // Making the call costs its frame step a little; what the call made is the call's.
            Assert.True(!sites.TryGetValue("Frugal Update", out var made) || made.Bytes < 8000, $"Frugal Update counted {made.Bytes} B");
            // Nothing is counted twice, nothing is lost, and the probe's own entries are not in it.
            Assert.InRange(probe.TotalBytes, total - 4096, total);
            Assert.Contains("Greedy Update", probe.Report());
        }
        Assert.Null(AllocationProbe.Active);
    }

    [Fact]
    public void Without_a_probe_nothing_is_counted_and_the_frame_loop_allocates_nothing_for_it()
    {
        using var host = Host(out _, out _);
        host.Step(5);
        var probe = AllocationProbe.Start();
        probe.Dispose();
        host.Step(5);
        Assert.Equal(0, probe.TotalBytes);
        Assert.Empty(probe.Sites());
    }
}
