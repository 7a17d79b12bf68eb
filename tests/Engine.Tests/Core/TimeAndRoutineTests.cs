/*
 * Checks the engine's clock, its routines and delayed calls, and its seeded random draws. Stepper
 * is the shared subject: it counts its frame and physics hooks and its routines write to Marks, so
 * a test can step the host and read what ran and in which order. Host builds a scene around one
 * Stepper without stepping it, so most tests take a first step themselves. Two tests also measure
 * allocated bytes to hold restarted and reserved routine handles to zero allocation.
 */
using System.Collections;
using Engine;
using Engine.App;

namespace Engine.Tests.Core;

public sealed class Stepper : Component
{
    public int FixedSteps, Frames;
    public readonly List<string> Marks = new();
    protected internal override void FixedUpdate() => FixedSteps++;
    protected internal override void Update() => Frames++;

    public IEnumerator GameSeconds(float s) { yield return new WaitForSeconds(s); Marks.Add("game"); }
    public IEnumerator RealSeconds(float s) { yield return new WaitForSecondsRealtime(s); Marks.Add("real"); }

    /// <summary>
    /// Each mark carries the FixedSteps count at the moment of resuming, which shows both that the
    /// wait lasted one step and that FixedUpdate had run before the routine went on.
    /// </summary>
    public IEnumerator PhysicsTicks(int n)
    {
        for (int i = 0; i < n; i++)
        {
            yield return Wait.PhysicsStep;
            Marks.Add($"tick{FixedSteps}");
        }
    }

    public IEnumerator Outer()
    {
        Marks.Add("outer-start");
        // Yielding another enumerator runs it to its end before this body continues.
        yield return Inner();
        Marks.Add("outer-end");
    }

    private IEnumerator Inner()
    {
        yield return null;
        Marks.Add("inner");
    }
}

public class TimeAndRoutineTests
{
    private static TestHost Host(out Stepper s)
    {
        Stepper? made = null;
        var host = new TestHost(new BuildList().Add("t", () => made = new GameObject("s").AddComponent<Stepper>()), "t");
        s = made!;
        return host;
    }

    [Fact]
    public void PhysicsStepsFollowScaledTimeAtTheFixedLength()
    {
        using var host = Host(out var s);
        host.Step(60); // one second at 60 fps
        // One second at 0.02 s a step is 50 steps; the margin of one allows for rounding in the
        // accumulated time.
        Assert.InRange(s.FixedSteps, 49, 51);

        Time.TimeScale = 0.5f;
        int before = s.FixedSteps;
        host.Step(60);
        // At half speed, 60 frames give 0.5 s of game time, so about 25 steps. Slowing time makes
        // steps rarer and leaves their length alone.
        Assert.InRange(s.FixedSteps - before, 24, 26);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
    }

    [Fact]
    public void TimeScaleZeroStopsGameTimeButNotRealTime()
    {
        using var host = Host(out var s);
        host.Step();
        s.StartRoutine(s.GameSeconds(0.5f));
        s.StartRoutine(s.RealSeconds(0.5f));
        bool gameCall = false, realCall = false;
        s.Invoke(() => gameCall = true, 0.5f);
        // Four waits of the same 0.5 s now run, a routine and a delayed call on each clock, so
        // only the clock can tell them apart.
        s.Invoke(() => realCall = true, 0.5f, realTime: true);

        Time.TimeScale = 0f;
        int steps = s.FixedSteps, frames = s.Frames;
        // Twice the wait in real time, so whatever follows the real clock must have fired by the
        // end.
        host.StepSeconds(1f);
        Assert.Equal(steps, s.FixedSteps);
        Assert.True(s.Frames > frames, "frame steps go on while paused");
        Assert.Equal(new[] { "real" }, s.Marks);
        Assert.True(realCall);
        Assert.False(gameCall);
        Assert.Equal(0f, Time.DeltaTime);

        Time.TimeScale = 1f;
        // Slightly more than the whole 0.5 s, since no game time passed during the pause.
        host.StepSeconds(0.55f);
        Assert.Equal(new[] { "real", "game" }, s.Marks);
        Assert.True(gameCall);
    }

    [Fact]
    public void PhysicsStepRoutinesResumeOncePerStep()
    {
        using var host = Host(out var s);
        host.Step();
        int start = s.FixedSteps;
        s.StartRoutine(s.PhysicsTicks(3));
        // Ten frames are about 0.167 s, or 8 physics steps: more than the three ticks need, so an
        // extra resume would show up as an extra mark.
        host.Step(10);
        Assert.Equal(new[] { $"tick{start + 1}", $"tick{start + 2}", $"tick{start + 3}" }, s.Marks);
    }

    /// <summary>Physics ticks as a body object that can run again, as a routine started over and over keeps one.</summary>
    private sealed class Ticks(Stepper s, int n) : IEnumerator
    {
        /// <summary>
        /// Equals n only before the first MoveNext, which is how that call is recognised.
        /// </summary>
        private int _left;
        /// <summary>
        /// Has to be called before each start: a finished body is left at -1 and would not begin
        /// afresh.
        /// </summary>
        public Ticks Again() { _left = n; return this; }
        public object? Current => Wait.PhysicsStep;
        /// <summary>
        /// The first call only reaches the first wait and marks nothing. With n = 2, _left goes 2
        /// to 1 (waits), 1 to 0 (marks, waits), 0 to -1 (marks, ends), giving two marks.
        /// </summary>
        public bool MoveNext()
        {
            if (_left == n) { _left--; return true; }
            s.Marks.Add("tick");
            return _left-- > 0;
        }
        public void Reset() => _left = n;
    }

    [Fact]
    public void ARoutineStartedAgainOnItsEndedHandleRunsAsNewAndAllocatesNothing()
    {
        using var host = Host(out var s);
        host.Step();
        var body = new Ticks(s, 2);
        // With no handle to reuse, this start makes a new one; it becomes restartable only once
        // the body has ended.
        var r = s.StartRoutine(body.Again(), null);
        Assert.False(r.CanRestart);
        host.Step(10);
        Assert.True(r.CanRestart);
        Assert.Equal(["tick", "tick"], s.Marks);

        s.Marks.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The body object and the handle are both reused, so nothing is left to allocate.
        var again = s.StartRoutine(body.Again(), r);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(r, again);
        Assert.Equal(0, bytes);
        Assert.False(again.IsDone);
        host.Step(10);
        Assert.Equal(["tick", "tick"], s.Marks);

        // Stopped while it waits, the runner still holds it until its next pass: a new handle then.
        var waiting = s.StartRoutine(s.GameSeconds(1f));
        waiting.Stop();
        Assert.False(waiting.CanRestart);
        Assert.NotSame(waiting, s.StartRoutine(s.GameSeconds(0.1f), waiting));
        // The runner's next pass lets go of the stopped handle, and only then may it be reused.
        host.Step();
        Assert.True(waiting.CanRestart);
        // Another component's handle is never taken over.
        var other = new GameObject("other").AddComponent<Stepper>();
        // The handle is restartable at this point, so its owner is the only reason left to refuse
        // it.
        Assert.NotSame(waiting, other.StartRoutine(other.GameSeconds(0.1f), waiting));
    }

    [Fact]
    public void AHandleReservedAheadRunsItsFirstBodyAsANewOneAndAllocatesNothing()
    {
        using var host = Host(out var s);
        host.Step();
        var body = new Ticks(s, 2);
        var reserved = s.ReserveRoutine();
        // A reserved handle looks like one whose routine has ended, so StartRoutine can take it by
        // the same rule.
        Assert.True(reserved.IsDone);
        Assert.True(reserved.CanRestart);
        host.Step(3);
        Assert.Empty(s.Marks); // a reserved handle is on no list: nothing runs before it is started

        // A routine run before sizes the runner's lists, as a level's earlier ones do.
        s.StartRoutine(new Ticks(s, 0).Again());
        // With n = 0 the body still waits once and marks once before ending, which is why Marks is
        // cleared afterwards.
        host.Step(3);
        s.Marks.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        var started = s.StartRoutine(body.Again(), reserved);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(reserved, started);
        Assert.Equal(0, bytes);
        Assert.False(started.IsDone);
        host.Step(10);
        Assert.Equal(["tick", "tick"], s.Marks);
        Assert.True(started.CanRestart);

        // Another component's reserved handle is never taken over.
        var other = new GameObject("other").AddComponent<Stepper>();
        var foreign = other.ReserveRoutine();
        // Passing a handle of another owner is no error: the routine starts on a different handle
        // and the foreign one stays free for its owner.
        Assert.NotSame(foreign, s.StartRoutine(body.Again(), foreign));
        Assert.True(foreign.CanRestart);
    }

    [Fact]
    public void NestedRoutinesRunInlineAndStopWithTheirOwner()
    {
        using var host = Host(out var s);
        host.Step();
        s.StartRoutine(s.Outer());
        // Inner has begun as well, but it marks nothing before its own first yield.
        Assert.Equal(new[] { "outer-start" }, s.Marks); // ran to its first yield at once
        host.Step(2);
        Assert.Equal(new[] { "outer-start", "inner", "outer-end" }, s.Marks);

        s.Marks.Clear();
        var r = s.StartRoutine(s.GameSeconds(0.1f));
        // Switching the object off ends its routines instead of pausing them: the handle reports
        // done although the 0.1 s wait never led to a mark.
        s.GameObject.SetActive(false);
        host.StepSeconds(0.2f);
        Assert.True(r.IsDone);
        Assert.Empty(s.Marks);

        s.GameObject.SetActive(true);
        var r2 = s.StartRoutine(s.GameSeconds(0.1f));
        // Destroying the object must end the routine in the same way, handle included.
        EngineObject.Destroy(s.GameObject);
        host.StepSeconds(0.2f);
        Assert.Empty(s.Marks);
        Assert.True(r2.IsDone);
    }

    [Fact]
    public void InvokeByNameCallsTheMethodAfterTheDelay()
    {
        using var host = Host(out var s);
        var c = s.GameObject.AddComponent<Named>();
        c.Invoke("Ping", 0.25f);
        // The checks at 0.2 s and 0.3 s lie on either side of the 0.25 s delay.
        host.StepSeconds(0.2f);
        Assert.Equal(0, c.Pings);
        host.StepSeconds(0.1f);
        Assert.Equal(1, c.Pings);
    }

    private sealed class Named : Component
    {
        public int Pings;
        /// <summary>
        /// Private, yet Invoke reaches it by its name given as a string, so renaming it means
        /// changing that string too.
        /// </summary>
        private void Ping() => Pings++;
    }

    [Fact]
    public void SeededDrawsReplay()
    {
        // Setting the same seed again restarts the sequence, so both runs of 20 draws must match
        // value for value.
        Rng.Seed(42);
        var a = Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 1000)).ToArray();
        Rng.Seed(42);
        var b = Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
        // The upper bound of a whole-number range is excluded: Range(1, 7) gives 1 to 6, like a
        // die. The check on fractional draws accepts both ends.
        Assert.All(Enumerable.Range(0, 2000).Select(_ => Rng.Range(1, 7)), v => Assert.InRange(v, 1, 6));
        Assert.All(Enumerable.Range(0, 2000).Select(_ => Rng.Range(-3f, 3f)), v => Assert.InRange(v, -3f, 3f));
    }
}
