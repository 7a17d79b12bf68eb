/*
 * Checks the registry of named warm-ups, both run in place by RunAll and started on workers by
 * BeginAll. The registry is static and outlives a test, so names carry a fresh GUID to avoid
 * meeting an earlier registration.
 */
using Engine.App;

namespace Engine.Tests.App;

public class WarmUpsTests
{
    [Fact]
    public void EachNamedWarmUpRunsOnceAndOneThatThrowsStopsNothing()
    {
        string name = "warm-" + Guid.NewGuid().ToString("N");
        int runs = 0, after = 0;
        WarmUps.Add(name, () => runs++);
        // Adding 100 makes a wrongly kept duplicate show up in the total, which must stay 1.
        WarmUps.Add(name, () => runs += 100);   // start-up code run again: the first one stands
        WarmUps.Add(name + "-bad", () => throw new InvalidOperationException("no such file"));
        WarmUps.Add(name + "-after", () => after++);
        int errors = Log.ErrorCount;

        WarmUps.RunAll();
        // The second pass must not run anything again.
        WarmUps.RunAll();
        Assert.Equal(1, runs);
        Assert.Equal(1, after);
        Assert.Equal(errors, Log.ErrorCount);   // left to the real use to report
    }

    [Fact]
    public void BeginAllRunsThemOnWorkerThreadsWithoutWaiting()
    {
        using var gate = new ManualResetEventSlim(false);
        using var done = new ManualResetEventSlim(false);
        int thread = 0;
        WarmUps.Add("held-" + Guid.NewGuid().ToString("N"), () =>
        {
            gate.Wait();
            thread = Environment.CurrentManagedThreadId;
            done.Set();
        });
        // Were the warm-up run on this thread, it would wait here for a gate that is opened only
        // on the next line.
        WarmUps.BeginAll();   // returns although the warm-up is held
        gate.Set();
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }
}
