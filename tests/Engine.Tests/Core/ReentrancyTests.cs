/*
 * Checks what happens when component code changes the engine's timers, routines or active state,
 * some of it while the engine is still walking them. Host builds a one-object scene and steps it
 * once, then each test drives the Probe and reads the order of events from its Marks list.
 */
using System.Collections;
using Engine;
using Engine.App;

namespace Engine.Tests.Core;

/// <summary>Calls that reach back into the engine from inside its own loops.</summary>
public class ReentrancyTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Marks = new();

        public IEnumerator Ticker(string name)
        {
            // Never ends by itself, so only a stop from outside can keep the count of marks down.
            while (true)
            {
                Marks.Add(name);
                yield return null;
            }
        }

        public IEnumerator StopperAfterOneFrame()
        {
            yield return null;
            // Stopping cannot break off code that is already running: this body goes on to its
            // next yield and is simply not resumed after it.
            StopAllRoutines();
            Marks.Add("stopper-went-on");
            yield return null;
            Marks.Add("stopper-after-stop");
        }
    }

    private static TestHost Host(out Probe p)
    {
        Probe? made = null;
        var host = new TestHost(new BuildList().Add("t", () => made = new GameObject("probe").AddComponent<Probe>()), "t");
        // The scene callback has run by the time the constructor returns, so made is set here.
        p = made!;
        host.Step();
        return host;
    }

    [Fact]
    public void CancelInvokeInsideADelayedCallCancelsTheCallsDueWithIt()
    {
        using var host = Host(out var p);
        // Both calls fall due at 0.1 s and the test runs to 0.3 s, so a missing "second" was
        // cancelled, not merely late.
        p.Invoke(() => { p.Marks.Add("first"); p.CancelInvoke(); }, 0.1f);
        p.Invoke(() => p.Marks.Add("second"), 0.1f);
        host.StepSeconds(0.3f);
        Assert.Equal(new[] { "first" }, p.Marks);
    }

    [Fact]
    public void StopAllRoutinesFromARoutineStopsEveryRoutineOfItsOwner()
    {
        using var host = Host(out var p);
        p.StartRoutine(p.StopperAfterOneFrame());
        // Started after the stopper, so on the next frame the stopper resumes first and ends the
        // ticker before its second mark.
        p.StartRoutine(p.Ticker("tick"));
        host.Step(5);
        Assert.Equal(1, p.Marks.Count(m => m == "tick")); // the ticker ran once, at start
        Assert.Contains("stopper-went-on", p.Marks); // the running stretch finishes
        Assert.DoesNotContain("stopper-after-stop", p.Marks);
    }

    [Fact]
    public void AComponentsNameFollowsItsObject()
    {
        using var host = Host(out var p);
        p.GameObject.Name = "renamed";
        Assert.Equal("renamed", p.Name);
        p.Name = "again";
        Assert.Equal("again", p.GameObject.Name);
    }

    [Fact]
    public void SwitchingAnObjectOffAndOnAllocatesNothing()
    {
        using var host = Host(out var p);
        var go = p.GameObject;
        // One-time allocations happen here, outside the measured stretch.
        for (int i = 0; i < 10; i++) { go.SetActive(false); go.SetActive(true); } // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { go.SetActive(false); go.SetActive(true); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
