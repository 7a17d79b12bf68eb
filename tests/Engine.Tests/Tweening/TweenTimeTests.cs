/*
 * Checks which clock drives a tween: scaled game time, real time or the physics step. The tests
 * step the host by frames of 1/60 s and compare values at frames where the linear result is known
 * exactly. Physics tests count steps through the Probe, since a 0.02 s step is longer than a frame
 * and the two do not line up.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tweening;
using static Engine.Tests.Tweening.TweenTest;

namespace Engine.Tests.Tweening;

public class TweenTimeTests
{
    [Fact]
    public void TimeScaleZeroFreezesGameTimeTweensWhileRealTimeOnesAndRealTimeCallsGoOn()
    {
        using var host = Host(out var a);
        var b = new GameObject("b").Transform;
        var game = a.Transform.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear);
        var real = b.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear).SetUpdate(true);
        bool gameCall = false, realCall = false;
        Tween.DelayedCall(0.3f, () => gameCall = true);
        Tween.DelayedCall(0.3f, () => realCall = true, realTime: true);

        Time.TimeScale = 0f;
        host.Step(15);
        Assert.Equal(0.5f, b.Position.X, 4);
        // 36 frames make 0.6 s of real time, past both the 0.5 s move and the 0.3 s call.
        host.Step(21);
        Assert.Equal(0f, a.Transform.Position.X);
        Assert.True(game.IsActive);
        Assert.Equal(1f, b.Position.X);
        Assert.False(real.IsActive);
        Assert.True(realCall);
        Assert.False(gameCall);

        Time.TimeScale = 0.5f; // half speed: 0.5 s of game time takes a second
        // 30 frames at half speed add 0.25 s of game time, half of the move.
        host.Step(30);
        Assert.Equal(0.5f, a.Transform.Position.X, 4);
        Time.TimeScale = 1f;
        // 14 frames bring game time to about 0.483 s, just short of the end; the next frame
        // reaches 0.5 s.
        host.Step(14);
        Assert.True(game.IsActive);
        host.Step();
        Assert.Equal(1f, a.Transform.Position.X);
        Assert.True(gameCall);
    }

    [Fact]
    public void DelayedCallsFireOnceAtTheirTimeAndCanBeCancelled()
    {
        using var host = Host(out _);
        int fired = 0, cancelledFired = 0;
        int startFrame = Time.FrameCount, firedFrame = -1;
        // The callback notes the frame it runs in: 0.25 s at 60 frames a second is frame 15.
        Tween.DelayedCall(0.25f, () => { fired++; firedFrame = Time.FrameCount - startFrame; });
        var cancel = Tween.DelayedCall(0.25f, () => cancelledFired++);
        host.Step(5);
        cancel.Kill();
        host.Step(60);
        Assert.Equal(1, fired);
        Assert.Equal(15, firedFrame);
        Assert.Equal(0, cancelledFired);
    }

    [Fact]
    public void ABodyRotationAdvancesOnlyInPhysicsSteps()
    {
        using var host = Host(out var a);
        var probe = ProbeOf(a);
        var body = a.AddComponent<Rigidbody>();
        host.Step();
        var goal = new Vector3(0f, 90f, 0f);
        var t = body.TweenRotate(goal, 0.2f).SetEase(Ease.Linear);

        int steps0 = probe.FixedSteps, framesWithoutStep = 0;
        var last = body.Rotation;
        // The limit of 20 steps, twice the expected ten, ends the loop if the tween overruns.
        while (t.IsActive && probe.FixedSteps - steps0 < 20)
        {
            int before = probe.FixedSteps;
            host.Step();
            int stepsThisFrame = probe.FixedSteps - before;
            bool moved = MathX.Angle(last, body.Rotation) > 1e-3f;
            // Movement and physics steps must coincide in both directions: no motion without a
            // step, and no step without motion.
            Assert.Equal(stepsThisFrame > 0, moved);
            if (stepsThisFrame == 0) framesWithoutStep++;
            else if (t.IsActive) Near(MathX.Euler(0f, 90f * (probe.FixedSteps - steps0) / 10f, 0f), body.Rotation);
            last = body.Rotation;
        }
        Assert.True(framesWithoutStep > 0, "at 60 frames a second some frames have no physics step");
        Assert.Equal(10, probe.FixedSteps - steps0); // 0.2 s = ten steps of 0.02 s
        Near(MathX.Euler(goal), body.Rotation, 0.01f);

        // A paused game runs no physics steps, so physics tweens stand still.
        var again = body.TweenRotate(Vector3.Zero, 0.2f);
        Time.TimeScale = 0f;
        // Half a second of frames, more than the 0.2 s the tween would need if it ran.
        host.Step(30);
        Assert.True(again.IsActive);
        Near(MathX.Euler(goal), body.Rotation, 0.01f);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void ABodyMovesAlongOneAxisInPhysicsSteps()
    {
        using var host = Host(out var a);
        var body = a.AddComponent<Rigidbody>();
        var probe = ProbeOf(a);
        host.Step();
        // NaN fails the comparison below if the sixth step is never seen.
        float seenInStep = float.NaN;
        int steps0 = probe.FixedSteps;
        body.TweenMoveX(3f, 0.3f).SetEase(Ease.Linear);
        // A tween ticks in the physics step after the components' physics step.
        probe.OnFixed = () => { if (probe.FixedSteps - steps0 == 6) seenInStep = body.Position.X; };
        host.StepSeconds(0.4f);
        Assert.Equal(3f, body.Position.X);
        Assert.Equal(1f, seenInStep, 4); // after five steps of fifteen: a third of the way
    }
}
