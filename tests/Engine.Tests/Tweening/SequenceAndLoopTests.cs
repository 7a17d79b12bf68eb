/*
 * Checks where sequences and looping tweens place their parts in time, by stepping a test host a
 * set number of frames and reading positions, callbacks and handles in between. Sixty frames make
 * one second, so 0.25 s is 15 steps, and Frames turns seconds into such counts. Each test takes
 * its own host, which also hands out the object to animate. Moves whose values are worked out in
 * advance use linear ease, so an expected position is a plain proportion.
 */
using Engine.Tweening;
using static Engine.Tests.Tweening.TweenTest;

namespace Engine.Tests.Tweening;

public class SequenceAndLoopTests
{
    [Fact]
    public void SequencePlacesAppendJoinInsertIntervalsAndCallbacksOnTheTimeline()
    {
        using var host = Host(out var a);
        Transform at = a.Transform, b = new GameObject("b").Transform, c = new GameObject("c").Transform;
        var marks = new List<(string What, int Frame)>();
        int frame0 = Time.FrameCount;
        // Marks hold frames since frame0. The count is read when the returned action runs, so the
        // list records both the order and the frame of each callback.
        Action Mark(string what) => () => marks.Add((what, Time.FrameCount - frame0));

        // Append places a part at the current end, Join beside the part appended last, and Insert
        // at a given time. The joined move ends at 0.25, yet the interval starts at 0.5, because
        // the longer of the two sets the end. Insert is called last but plays from 0.1 and does
        // not move the end.
        var s = Tween.Sequence()
            .Append(at.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear).OnComplete(Mark("a")))      // 0 – 0.5
            .Join(b.TweenMoveX(1f, 0.25f).SetEase(Ease.Linear).OnComplete(Mark("b")))        // 0 – 0.25
            .AppendInterval(0.25f)                                                           // 0.5 – 0.75
            .AppendCallback(Mark("callback"))                                                // 0.75
            .Append(at.TweenMoveX(3f, 0.5f).SetEase(Ease.Linear).OnComplete(Mark("a again"))) // 0.75 – 1.25
            .Insert(0.1f, c.TweenMoveX(1f, 0.2f).SetEase(Ease.Linear).OnComplete(Mark("c"))) // 0.1 – 0.3
            .OnComplete(Mark("sequence"));
        Assert.Equal(1.25f, s.Duration, 5);

        host.Step(5);
        Assert.Equal(0f, c.Position.X); // inserted at 0.1: not moved yet
        host.Step(7);
        Assert.Equal(0.5f, c.Position.X, 4);
        host.Step(28); // 0.667 s: in the interval
        Assert.Equal(1f, at.Position.X);
        host.Step(20); // 1.0 s: the second move started from 1, where the first one ended
        Assert.Equal(2f, at.Position.X, 4);
        host.Step(30);

        // Frames are seconds times 60: c ends at 0.1 + 0.2 = 0.3 s, which is 18. The order counts
        // too: at frame 75 the last move completes before the sequence does.
        Assert.Equal(new[] { ("b", 15), ("c", 18), ("a", 30), ("callback", 45), ("a again", 75), ("sequence", 75) }, marks);
        Assert.Equal(3f, at.Position.X);
        Assert.False(s.IsActive);
    }

    [Theory]
    // loop type, loops, then (seconds, expected x) samples of a 0 → 1 move over 0.5 s, linear
    [InlineData(LoopType.Yoyo, 3, new[] { 0.25f, 0.5f, 0.5f, 1f, 0.75f, 0.5f, 1f, 0f, 1.25f, 0.5f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 0.75f, 0.5f, 0.9f, 0.2f })]
    [InlineData(LoopType.Restart, 3, new[] { 0.25f, 0.5f, 0.75f, 0.5f, 1.25f, 0.5f })]
    public void LoopsGoThereAndBackOrRestartAndCompleteOnceAfterTheLast(LoopType type, int loops, float[] samples)
    {
        using var host = Host(out var a);
        int completed = 0, frame0 = Time.FrameCount, completedAt = -1;
        a.Transform.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnComplete(() => { completed++; completedAt = Time.FrameCount - frame0; });
        for (int i = 0; i < samples.Length; i += 2)
        {
            // Sample times count from the start, so each step covers just the frames still
            // missing. For Yoyo, 0.9 s lies 0.4 s into the way back, which gives 1 - 0.8 = 0.2.
            host.Step(Frames(samples[i]) - (Time.FrameCount - frame0));
            Assert.Equal(samples[i + 1], a.Transform.Position.X, 4);
        }
        // Runs 30 frames beyond the last loop, so a second completion or a further loop would
        // show.
        host.Step(Frames(0.5f * loops) + 30 - (Time.FrameCount - frame0));
        Assert.Equal(1, completed);
        Assert.Equal(Frames(0.5f * loops), completedAt);
        // An even number of yoyo loops ends on a way back, at 0; an odd number, or a restarting
        // tween, ends at 1.
        float end = type == LoopType.Yoyo && loops % 2 == 0 ? 0f : 1f;
        Assert.Equal(end, a.Transform.Position.X);
    }

    [Fact]
    public void AnEndlessYoyoKeepsGoingUntilKilled()
    {
        using var host = Host(out var a);
        int completed = 0, killed = 0;
        var t = a.Transform.TweenScale(2f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnComplete(() => completed++).OnKill(() => killed++);
        host.Step(Frames(10.25f)); // loop 20 (forward), 0.25 s in: halfway
        Assert.Equal(1.5f, a.Transform.LocalScale.X, 3);
        host.Step(Frames(0.5f)); // loop 21 (back), 0.25 s in: halfway again
        Assert.Equal(1.5f, a.Transform.LocalScale.X, 3);
        Assert.True(t.IsActive);
        t.Kill();
        Assert.Equal((0, 1), (completed, killed));
    }

    [Fact]
    public void AYoyoSequencePlaysItsTimelineBackwards()
    {
        using var host = Host(out var a);
        var tf = a.Transform;
        int callbacks = 0, completed = 0;
        Tween.Sequence()
            .Append(tf.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => callbacks++) // at 0.5, passed forward and again backward
            .Append(tf.TweenMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => completed++);
        // On the way back the timeline stands at 2 minus the elapsed seconds: at 1.25 s it is at
        // 0.75, so x is 1.5, as it was going forward at 0.75 s.
        float[] samples = { 0.25f, 0.5f, 0.75f, 1.5f, 1.25f, 1.5f, 1.75f, 0.5f };
        int frame0 = Time.FrameCount;
        for (int i = 0; i < samples.Length; i += 2)
        {
            host.Step(Frames(samples[i]) - (Time.FrameCount - frame0));
            Assert.Equal(samples[i + 1], tf.Position.X, 4);
        }
        host.Step(15);
        Assert.Equal(0f, tf.Position.X);
        Assert.Equal(2, callbacks);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void ARestartingSequenceRewindsToItsCapturedStartEachLoop()
    {
        using var host = Host(out var a);
        var tf = a.Transform;
        int callbacks = 0;
        var s = Tween.Sequence()
            .AppendCallback(() => callbacks++) // at 0: once per loop
            .Append(tf.TweenMoveX(1f, 0.25f).SetEase(Ease.Linear))
            .Append(tf.TweenMoveZ(1f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(3);
        host.Step(Frames(0.65f)); // second loop, 0.15 s into the first move again
        Assert.Equal(0.6f, tf.Position.X, 4);
        // The first loop brought z to 1, so reading 0 here shows that the restart also puts back
        // what later parts of the timeline changed.
        Assert.Equal(0f, tf.Position.Z);
        host.Step(Frames(1.5f) - Frames(0.65f));
        Assert.False(s.IsActive);
        Assert.Equal(3, callbacks);
        Assert.Equal((1f, 1f), (tf.Position.X, tf.Position.Z));
    }

    [Fact]
    public void ASequenceWaitsOutItsDelayAndItsNestedTweensDelaysShiftThem()
    {
        using var host = Host(out var a);
        var tf = a.Transform;
        int frame0 = Time.FrameCount, doneAt = -1;
        var s = Tween.Sequence()
            .Append(tf.TweenMoveX(1f, 0.25f).SetDelay(0.25f).SetEase(Ease.Linear))
            .SetDelay(0.5f)
            .OnComplete(() => doneAt = Time.FrameCount - frame0);
        // Duration counts the nested delay, 0.25 + 0.25, but not the sequence's own 0.5 s delay.
        Assert.Equal(0.5f, s.Duration, 5);
        host.Step(Frames(0.9f)); // 0.15 s into the move
        Assert.Equal(0.6f, tf.Position.X, 4);
        host.Step(30);
        Assert.Equal(Frames(1f), doneAt); // 0.5 s delay + 0.25 s nested delay + 0.25 s move
    }

    [Fact]
    public void NestedTweensFollowTheirSequence()
    {
        using var host = Host(out var a);
        var tf = a.Transform;
        var inner = tf.TweenMoveX(1f, 1f);
        var s = Tween.Sequence().Append(inner);
        inner.SetDelay(3f); // too late: the timeline is fixed (a warning is logged)
        host.Step(30);
        // Had the late delay of 3 s been taken, x would still be 0 after these 30 frames.
        Assert.True(tf.Position.X > 0f);
        inner.Pause(); // acts on the sequence
        Assert.False(s.IsPlaying);
        float x = tf.Position.X;
        host.Step(10);
        Assert.Equal(x, tf.Position.X);
        inner.Kill(); // kills the sequence
        Assert.False(s.IsActive);
    }
}
