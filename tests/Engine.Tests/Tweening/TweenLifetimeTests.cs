/*
 * Checks how tweens end and what happens to their callbacks, owners and pooled state when they do.
 * Tests create tweens on a stepped host, end them by handle, by target, by destroying an object or
 * by a failing callback, then step on well past the normal duration to show that nothing more
 * happens. OnKill and OnComplete counters tell the two kinds of ending apart, and an unrelated
 * tween often runs alongside to show that it is spared. The last tests cover pausing and the
 * allocations of creating and running tweens.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using static Engine.Tests.Tweening.TweenTest;

namespace Engine.Tests.Tweening;

public class TweenLifetimeTests
{
    [Theory]
    [InlineData("handle")]
    [InlineData("Tween.Kill(transform)")]
    [InlineData("transform.KillTweens")]
    [InlineData("gameObject.KillTweens")]
    [InlineData("destroy")]
    [InlineData("destroy parent")]
    [InlineData("destroy immediate")]
    public void AKilledTweenStopsWhereItIsAndRunsOnKillButNotOnComplete(string how)
    {
        using var host = Host(out var a);
        var parent = new GameObject("parent");
        // Makes a a child, so that destroying the parent has to end its tween as well.
        a.Transform.SetParent(parent.Transform);
        var other = new GameObject("other").Transform;
        int completed = 0, killed = 0, otherCompleted = 0;
        var t = a.Transform.TweenMoveX(1f, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        other.TweenMoveX(1f, 1f).OnComplete(() => otherCompleted++);
        host.Step(15);

        switch (how)
        {
            case "handle": t.Kill(); break;
            case "Tween.Kill(transform)": Assert.Equal(1, Tween.Kill(a.Transform)); break;
            case "transform.KillTweens": a.Transform.KillTweens(); break;
            case "gameObject.KillTweens": a.KillTweens(); break;
            case "destroy": EngineObject.Destroy(a); break;
            case "destroy parent": EngineObject.Destroy(parent); break;
            default: EngineObject.DestroyImmediate(a); break;
        }
        host.Step(); // a queued destruction happens at the end of this frame
        // After 16 of 60 frames the default OutQuad gives 1 - (1 - 16/60)^2, about 0.46, so x is
        // under 0.5 whichever way the tween died. The position can still be read after the object
        // is destroyed, which the comparison below relies on.
        float x = a.Transform.Position.X;
        host.Step(60);

        Assert.False(t.IsActive);
        Assert.Equal(x, a.Transform.Position.X);
        Assert.True(x < 0.5f);
        Assert.Equal(0, completed);
        Assert.Equal(1, killed);
        Assert.Equal(1, otherCompleted); // killing by target spares the other object's tween
    }

    [Fact]
    public void KillWithCompleteAndCompleteJumpToTheEndThenRunOnCompleteAndOnKill()
    {
        using var host = Host(out var a);
        var log = new List<string>();
        var t1 = a.Transform.TweenMoveX(5f, 1f).OnComplete(() => log.Add("complete1")).OnKill(() => log.Add("kill1"));
        var t2 = a.Transform.TweenScale(3f, 1f).SetDelay(2f).OnComplete(() => log.Add("complete2")).OnKill(() => log.Add("kill2"));
        host.Step(10);
        // No step follows: the jump to the end and both callbacks happen inside the call.
        t1.Kill(complete: true);
        Assert.Equal(5f, a.Transform.Position.X);
        t2.Complete(); // still in its delay: it starts, then ends
        Assert.Equal(new Vector3(3f), a.Transform.LocalScale);
        Assert.Equal(new[] { "complete1", "kill1", "complete2", "kill2" }, log);
        // 200 frames are more than t2's 2 s delay and 1 s length together, so a tween left running
        // would add to the log.
        host.Step(200);
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void MaterialAndComponentTweensDieWithTheObjectThatOwnsThem()
    {
        using var host = Host(out var a);
        var brickLook = new Material();
        var shared = new Material();
        brickLook.SetColor("_BaseColor", Color.Red);
        shared.SetColor("_BaseColor", Color.Red);
        bool linkedCompleted = false;
        // Neither material was given to a renderer, so SetLink is what ties this tween to a; the
        // colour tween on shared has no such tie.
        brickLook.TweenColor(Color.Black, "_BaseColor", 1f).SetLink(a).OnComplete(() => linkedCompleted = true);
        shared.TweenColor(Color.Blue, "_BaseColor", 1f).SetEase(Ease.Linear);
        var body = a.AddComponent<Rigidbody>();
        var bodyTween = body.TweenMoveY(5f, 1f);
        var moveTween = a.Transform.TweenMoveZ(5f, 1f);
        var counter = Tween.Float(0f, 1f, 1f, _ => { }).SetTarget(body);

        host.Step(10);
        EngineObject.DestroyImmediate(body); // only the body goes
        Assert.False(bodyTween.IsActive);
        Assert.False(counter.IsActive); // its target was the body
        Assert.True(moveTween.IsActive);

        EngineObject.Destroy(a);
        host.Step();
        // Read after the step, once the queued destruction has ended the tween, so a later change
        // would mean that it still runs.
        var frozen = brickLook.GetColor("_BaseColor");
        // Brings the total to 71 frames, beyond the 60 that the unlinked colour tween needs.
        host.Step(60);
        Assert.Equal(frozen, brickLook.GetColor("_BaseColor"));
        Assert.False(linkedCompleted);
        Assert.Equal(Color.Blue, shared.GetColor("_BaseColor")); // not linked: runs to its end

        // A tween on an object already destroyed never runs.
        var late = a.Transform.TweenMoveX(9f, 0.1f);
        Assert.False(late.IsActive);
    }

    [Theory]
    [InlineData("own copy", true)]        // renderer.Material: the renderer's own
    [InlineData("given as own", true)]    // renderer.Material = m
    [InlineData("shared again", false)]   // own, then SharedMaterial = m: no longer its own
    [InlineData("owner replaced", false)] // own, then the renderer took another material as its own
    [InlineData("owner gone", false)]     // its renderer destroyed before the tween was made
    [InlineData("two owners", true)]      // own to two renderers: the first made holds the tween
    public void AColourTweenBelongsToTheRendererWhoseOwnMaterialItIs(string how, bool linked)
    {
        using var host = Host(out _);
        MeshRenderer R(string n) => new GameObject(n).AddComponent<MeshRenderer>();
        var first = R("first");
        var second = R("second");
        var m = new Material();
        switch (how)
        {
            case "own copy": m = first.Material; break;
            case "given as own": first.Material = m; break;
            case "shared again": first.Material = m; first.SharedMaterial = m; break;
            case "owner replaced": first.Material = m; first.Material = new Material(); break;
            case "owner gone": first.Material = m; EngineObject.DestroyImmediate(first.GameObject); break;
            case "two owners": first.Material = m; second.Material = m; break;
        }
        // Each case settles who owns the material before the tween is made, and the call names no
        // renderer, so the tween has to find the owner from the material.
        var t = m.TweenColor(Color.Blue, "_BaseColor", 1f);
        host.Step(5);
        if (how != "owner gone") EngineObject.Destroy(first.GameObject);
        host.Step();
        // Only 6 of the tween's 60 frames have passed, so an inactive tween was ended by the
        // destruction and not by its duration.
        Assert.Equal(!linked, t.IsActive);
    }

    [Fact]
    public void ASequenceDiesWhenAnyObjectItAnimatesIsDestroyedOrKilledByTarget()
    {
        using var host = Host(out var a);
        Transform T(string n) => new GameObject(n).Transform;
        Transform b = T("b"), c = T("c"), d = T("d"), e = T("e");
        int done = 0;
        // Animates two transforms one after the other, so during the first half the second one's
        // tween has not started yet. All sequences made here count their completion in the same
        // done.
        Sequence Two(Transform first, Transform second) => Tween.Sequence()
            .Append(first.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear)).Append(second.TweenMoveX(1f, 0.5f)).OnComplete(() => done++);
        var s1 = Two(a.Transform, b);
        var s2 = Two(c, d);
        // Uses one object twice and is left alone, as the control that must complete.
        var s3 = Two(e, e);
        host.Step(10);
        EngineObject.Destroy(b.GameObject); // s1 is moving a, but its second half would move b
        Assert.Equal(1, Tween.Kill(d));       // s2 is moving c, and holds a tween of d
        host.Step(90);
        Assert.False(s1.IsActive);
        Assert.False(s2.IsActive);
        // a and c had covered about a third of the way, 10 linear frames of 30, so a value below
        // 0.5 shows that they stopped there.
        Assert.True(a.Transform.Position.X < 0.5f);
        Assert.True(c.Position.X < 0.5f);
        Assert.Equal(1, done); // only s3
        Assert.Equal(1f, e.Position.X);
    }

    [Fact]
    public void AStaleHandleCannotTouchTheTweenThatReusedItsState()
    {
        using var host = Host(out var a);
        // 0.1 s is six frames, so the ten below end the tween and free its state for the next one.
        var old = a.Transform.TweenMoveX(1f, 0.1f);
        host.Step(10);
        Assert.False(old.IsActive);
        var fresh = a.Transform.TweenMoveY(2f, 0.5f);
        Assert.Same(old.Core, fresh.Core); // pooled: the same state serves the new tween
        Assert.NotEqual(old, fresh);

        // These calls go through the old handle while its state serves fresh. If one got through,
        // fresh would be killed, paused or completed early, or would loop without end, start late
        // or throw.
        old.Kill();
        old.Pause();
        old.Complete();
        old.SetLoops(-1).SetDelay(5f).OnComplete(() => throw new InvalidOperationException("stale"));
        Assert.True(fresh.IsActive && fresh.IsPlaying);
        host.Step(30);
        Assert.False(fresh.IsActive);
        Assert.Equal(2f, a.Transform.Position.Y);
        Assert.False(default(Tween).IsActive);
        default(Tween).Kill(); // inert
    }

    [Fact]
    public void ACompletionCallbackCanChainANewTweenThatStartsAtOnce()
    {
        using var host = Host(out var a);
        var tf = a.Transform;
        bool second = false;
        // The second move is made inside the callback, in frame 30. It takes its start value then
        // and advances from the next frame on, so it ends 30 frames later, at frame 60.
        tf.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() =>
            tf.TweenMoveX(3f, 0.5f).SetEase(Ease.Linear).OnComplete(() => second = true));
        host.Step(30);
        Assert.Equal(1f, tf.Position.X);
        host.Step(15);
        Assert.Equal(2f, tf.Position.X, 4); // the chained tween started from 1 in the frame the first ended
        host.Step(14);
        Assert.False(second);
        host.Step();
        Assert.Equal(3f, tf.Position.X);
        Assert.True(second);
    }

    [Fact]
    public void ATweenKilledByACallbackGetsNoUpdateInThatTick()
    {
        using var host = Host(out var a);
        var b = new GameObject("b").Transform;
        // Declared first because the callback below captures the variable, not its value: when it
        // runs, it finds the handle assigned after it.
        Tween victim = default;
        a.Transform.TweenMoveX(1f, 0.25f).OnComplete(() => victim.Kill());
        victim = b.TweenMoveX(1f, 1f); // ticks after the first one
        host.Step(14);
        float before = b.Position.X;
        host.Step(); // the first completes here and kills the victim before its turn
        Assert.Equal(before, b.Position.X);
        host.Step(10);
        Assert.Equal(before, b.Position.X);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndKillsOnlyItsTween()
    {
        using var host = Host(out var a);
        host.ExpectErrors(2);
        var errors = new List<string>();
        // Log.Listener is one global slot, so the former listener is kept and put back in the
        // finally block, even when an assertion fails.
        var listener = Log.Listener;
        Log.Listener = (level, msg) => { if (level == LogLevel.Error) errors.Add(msg); };
        try
        {
            int killed = 0, completed = 0, frames = 0;
            // Throws on its fifth update, long before its 60 frames are over, so the exception is
            // what ends it: OnKill runs and OnComplete does not.
            var bad = a.Transform.TweenMoveX(1f, 1f)
                .OnUpdate(() => { if (++frames == 5) throw new InvalidOperationException("boom"); })
                .OnComplete(() => completed++)
                .OnKill(() => killed++);
            var failingEnd = a.Transform.TweenMoveY(1f, 0.2f).OnComplete(() => throw new InvalidOperationException("bang"));
            int afterEnd = 0;
            failingEnd.OnKill(() => afterEnd++);
            var good = new GameObject("b").Transform.TweenMoveX(1f, 0.5f);

            host.Step(60); // nothing reaches the caller
            Assert.False(bad.IsActive);
            Assert.Equal(1, killed);
            Assert.Equal(0, completed);
            Assert.Equal(1, afterEnd); // OnKill still runs after a failing OnComplete
            Assert.False(good.IsActive);
            Assert.Equal(1f, host.Get("b").Transform.Position.X);
            Assert.Contains(errors, e => e.Contains("boom"));
            Assert.Contains(errors, e => e.Contains("bang"));
        }
        finally { Log.Listener = listener; }
    }

    [Fact]
    public void PauseHoldsATweenAndPlayResumesIt()
    {
        using var host = Host(out var a);
        var t = a.Transform.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear).Pause();
        host.Step(20);
        Assert.Equal(0f, a.Transform.Position.X);
        Assert.True(t.IsActive);
        Assert.False(t.IsPlaying);
        t.Play();
        host.Step(15);
        Assert.Equal(0.5f, a.Transform.Position.X, 4); // the paused time does not count
        t.Pause();
        // Held again halfway: 15 playing frames before and 15 after make up the 30 of the
        // duration, and the 30 in between do not count.
        host.Step(30);
        t.Play();
        host.Step(15);
        Assert.Equal(1f, a.Transform.Position.X);
    }

    [Fact]
    public void RunningTweensAllocateNothingPerFrameAndNewOnesComeFromThePool()
    {
        using var host = Host(out var a);
        var tweens = host.Runtime.Tweens;
        var objects = new Transform[50];
        for (int i = 0; i < objects.Length; i++) objects[i] = new GameObject("o" + i).Transform;
        var mat = new Material();
        // Static lambdas capture nothing, and both delegates are made once here, so the callbacks
        // add no allocation to the measured part.
        Action<float> onValue = static _ => { };
        Action onDone = static () => { };

        void MakeAll()
        {
            foreach (var o in objects)
            {
                o.TweenMove(new Vector3(1f, 2f, 3f), 0.5f);
                o.TweenRotate(new Vector3(0f, 90f, 0f), 0.5f).SetLoops(2, LoopType.Yoyo);
                o.TweenScale(2f, 0.25f).SetEase(Ease.OutElastic).OnComplete(onDone);
                Tween.Sequence().Append(o.TweenMoveY(3f, 0.2f)).AppendInterval(0.1f).AppendCallback(onDone)
                    .Join(o.TweenLookAt(Vector3.Zero, 0.2f));
            }
            mat.TweenColor(Color.Blue, "_BaseColor", 0.5f);
            Tween.Float(0f, 1f, 0.5f, onValue, onDone);
        }

        void RunOut()
        {
            // Drives the tweens directly instead of through host.Step, so the rest of a host frame
            // is not measured. 70 frames outlast the longest tween, the rotation with two loops of
            // 0.5 s, which ends after 60.
            for (int f = 0; f < 70; f++) tweens.UpdateFrame(1f / 60f, 1f / 60f);
        }

        MakeAll(); // warm up: pool, lists and dictionaries reach their size
        RunOut();
        // With nothing active any more, the second round can take its tweens from the pool instead
        // of making new ones.
        Assert.Equal(0, tweens.ActiveCount);

        // The counter covers the current thread alone, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        MakeAll();
        RunOut();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);

        // Made ahead, the room serves a first busy moment with nothing allocated (the code above has run once already).
        using var second = Host(out _);
        // Replaces the array's entries before the counter is read, so MakeAll animates new objects
        // and their creation is not measured.
        for (int i = 0; i < objects.Length; i++) objects[i] = new GameObject("p" + i).Transform;
        // Has to come before the counter is read, so that making the room is not measured. For
        // each object MakeAll creates three single tweens, one sequence and two tweens inside it.
        second.Runtime.Tweens.Reserve(objects.Length * 6, objects.Length, 3);
        before = GC.GetAllocatedBytesForCurrentThread();
        MakeAll();
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
