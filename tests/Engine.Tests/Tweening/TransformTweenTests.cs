/*
 * Checks tweens that move, scale and turn a transform, by stepping a test host at 60 frames per
 * second and comparing the transform with values worked out by hand or with Easing.Evaluate.
 * Samples in the middle of a tween show its path and direction, and steps up to one frame before
 * the end show that it does not finish early. Some tests put the object under a turned parent, so
 * that world and local values differ. Others drive it from a probe whose callbacks run in each
 * frame, one before the tweens are applied and one after.
 */
using System.Numerics;
using Engine.Tweening;
using static Engine.Tests.Tweening.TweenTest;

namespace Engine.Tests.Tweening;

public class TransformTweenTests
{
    /// <summary>"a" under a moved and turned parent, so world and local values differ.</summary>
    private static Transform Child(out Engine.App.TestHost host)
    {
        // The caller receives the host and has to dispose it, since the tweens are stepped after
        // this method has returned.
        host = Host(out var a);
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.Rotation = MathX.Euler(0f, 90f, 0f);
        a.Transform.SetParent(parent, false);
        a.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        return a.Transform;
    }

    [Theory]
    [InlineData("move", Ease.OutQuad)] // OutQuad is the default: this row sets no ease
    [InlineData("moveY", Ease.Linear)]
    [InlineData("localMove", Ease.InOutCubic)]
    [InlineData("localMoveZ", Ease.OutBack)]
    [InlineData("scale", Ease.InSine)]
    [InlineData("moveBy", Ease.OutBounce)]
    public void VectorTweensFollowTheirEaseAndLandExactlyAtTheDuration(string kind, Ease ease)
    {
        var tf = Child(out var host);
        using var _ = host;
        // Reads in the space the tween works in; under the turned parent a world position would
        // not show whether a local tween is right.
        Func<Vector3> read = kind is "localMove" or "localMoveZ" ? () => tf.LocalPosition
            : kind == "scale" ? () => tf.LocalScale : () => tf.Position;
        Vector3 start = read();
        // The end is worked out from the start, so one-axis moves keep the other two axes and
        // moveBy adds its offset to where it began.
        Vector3 end = kind switch
        {
            "moveY" => start with { Y = -4f },
            "localMoveZ" => start with { Z = 7f },
            "moveBy" => start + new Vector3(-1f, 8f, 0f),
            _ => new Vector3(5f, -2f, 0.5f),
        };
        Tween t = kind switch
        {
            "move" => tf.TweenMove(end, 1f),
            "moveY" => tf.TweenMoveY(end.Y, 1f),
            "localMove" => tf.TweenLocalMove(end, 1f),
            "localMoveZ" => tf.TweenLocalMoveZ(end.Z, 1f),
            "scale" => tf.TweenScale(end, 1f),
            _ => tf.TweenMove(new Vector3(-1f, 8f, 0f), 1f).SetRelative(),
        };
        // When the row's ease is the default, none is set, so the tween has to apply it by itself.
        if (ease != Tween.DefaultEase) t.SetEase(ease);

        foreach (int frame in new[] { 15, 30, 45 })
        {
            host.Step(15);
            // The factor may leave the range 0 to 1, as with OutBack, and the same formula then
            // gives a point beyond the end. At frame 30 of the OutQuad row p is 0.75.
            float p = Easing.Evaluate(ease, frame / 60f);
            Near(start + (end - start) * p, read());
        }
        host.Step(14);
        Assert.True(t.IsActive, "still running one frame before the end");
        Assert.NotEqual(end, read());
        host.Step();
        Assert.False(t.IsActive);
        // Local values land exactly; world ones go through the parent's matrix and back.
        if (kind is "localMove" or "localMoveZ" or "scale") Assert.Equal(end, read());
        else Near(end, read(), 1e-5f);
    }

    [Fact]
    public void OneAxisMovesLeaveTheOtherAxesToOthers()
    {
        using var host = Host(out var a);
        var tf = a.Transform;
        tf.TweenMoveX(4f, 0.5f);
        // Delay and length add up to 0.5 s, so both moves end on frame 30, the last one stepped.
        tf.TweenMoveZ(-2f, 0.25f).SetDelay(0.25f);
        host.Step(10);
        tf.Position = tf.Position with { Y = 3f }; // game code moves y meanwhile
        host.Step(20);
        // y keeps 3 only if each move writes its own axis onto the current position, not onto one
        // saved at its start.
        Assert.Equal(new Vector3(4f, 3f, -2f), tf.Position);
    }

    [Theory]
    [InlineData(350f, 10f, RotateMode.Shortest, 0f)]
    [InlineData(10f, 350f, RotateMode.Shortest, 0f)]
    [InlineData(0f, 270f, RotateMode.Shortest, -45f)]
    [InlineData(350f, 10f, RotateMode.Raw, 180f)]   // raw difference −340: the long way
    [InlineData(0f, 270f, RotateMode.Raw, 135f)]
    [InlineData(0f, 360f, RotateMode.Raw, 180f)]    // a full turn
    [InlineData(0f, 360f, RotateMode.Shortest, 0f)] // no turn at all
    public void RotationsTakeTheShortWayOrTheRawDifference(float fromYaw, float toYaw, RotateMode mode, float midYaw)
    {
        // World and local turns run separately under a parent rolled by 30 degrees, so that taking
        // one space for the other gives a different rotation.
        foreach (bool local in new[] { false, true })
        {
            using var host = Host(out var a);
            var tf = a.Transform;
            var parent = new GameObject("p").Transform;
            parent.Rotation = MathX.Euler(0f, 0f, 30f);
            tf.SetParent(parent, false);
            if (local) tf.LocalRotation = MathX.Euler(0f, fromYaw, 0f);
            else tf.Rotation = MathX.Euler(0f, fromYaw, 0f);
            Func<Quaternion> read = local ? () => tf.LocalRotation : () => tf.Rotation;

            var goal = new Vector3(0f, toYaw, 0f);
            (local ? tf.TweenLocalRotate(goal, 1f, mode) : tf.TweenRotate(goal, 1f, mode)).SetEase(Ease.Linear);
            // The middle of the turn tells its direction, which the end alone cannot: 0 to 270
            // stands at -45 by the short way (-90) and at 135 by the raw one.
            host.Step(30);
            Near(MathX.Euler(0f, midYaw, 0f), read());
            host.Step(30);
            Near(MathX.Euler(goal), read(), 0.01f);
        }
    }

    [Fact]
    public void ASpinOfShortestRotationsReallyTurnsThroughTheHalfTurns()
    {
        // The car's spin after a crash: four shortest-path rotations in a row, from yaw 30.
        using var host = Host(out var a);
        var tf = a.Transform;
        tf.Rotation = MathX.Euler(0f, 30f, 0f);
        bool done = false;
        // The second rotation has the goal that the first has reached, so it just holds for 0.05
        // s. The third takes z from 180 to 360, exactly half a turn, where both directions are
        // equally short, and it has to go on upwards. No ease is set, so the parts run with the
        // default, OutQuad.
        Tween.Sequence()
            .Append(tf.TweenRotate(new Vector3(0f, 30f, 180f), 0.2f))
            .Append(tf.TweenRotate(new Vector3(0f, 30f, 180f), 0.05f))
            .Append(tf.TweenRotate(new Vector3(0f, 0f, 360f), 0.4f))
            .Append(tf.TweenRotate(new Vector3(0f, 30f, 0f), 0.1f))
            .OnComplete(() => done = true);
        host.Step(Frames(0.45f)); // halfway through the third: z = 180 + 180 · OutQuad(0.5)
        Near(MathX.Euler(0f, 30f - 30f * 0.75f, 315f), tf.Rotation);
        host.Step(Frames(0.3f) - 1);
        Assert.False(done);
        host.Step();
        Assert.True(done);
        Near(MathX.Euler(0f, 30f, 0f), tf.Rotation);
    }

    [Fact]
    public void QuaternionRotationGoesAlongTheShortestArc()
    {
        using var host = Host(out var a);
        var tf = a.Transform;
        tf.Rotation = MathX.Euler(0f, 350f, 0f);
        tf.TweenRotate(MathX.Euler(0f, 50f, 0f), 1f).SetEase(Ease.Linear);
        // From 350 to 50 the short arc is 60 degrees through 0, so half of it leads to 380, which
        // is 20.
        host.Step(30);
        Near(MathX.Euler(0f, 20f, 0f), tf.Rotation);
        host.Step(30);
        Near(MathX.Euler(0f, 50f, 0f), tf.Rotation, 0.01f);
    }

    [Theory]
    [InlineData(AxisConstraint.None)]
    [InlineData(AxisConstraint.Y)]
    public void LookAtTurnsToFaceThePoint(AxisConstraint axis)
    {
        using var host = Host(out var a);
        var tf = a.Transform;
        tf.Position = new Vector3(1f, 0f, 1f);
        var point = new Vector3(11f, 10f, 1f); // to the right and up
        var t = tf.TweenLookAt(point, 0.5f, axis);
        host.Step(15);
        Assert.True(t.IsActive);
        host.Step(15);
        Assert.False(t.IsActive);
        // The offset to the point is (10, 10, 0). The Y constraint drops its height and leaves
        // pure x; without it the direction is the diagonal.
        var expected = axis == AxisConstraint.Y ? Vector3.UnitX : Vector3.Normalize(new Vector3(1f, 1f, 0f));
        Near(expected, tf.Forward, 1e-3f);
        if (axis == AxisConstraint.Y) Near(Vector3.UnitY, tf.Up, 1e-3f); // only the heading changed
    }

    /// <summary>A car turning towards each new finger point: a new look-at tween every frame, dozens
    /// running at once on a turned parent's child. With <paramref name="watched"/> every tween has an
    /// update callback; a value tween made halfway reads the rotation in the middle of the tick.</summary>
    private static List<Quaternion> OverlappingTurns(bool watched)
    {
        var tf = Child(out var host);
        using var _ = host;
        var probe = ProbeOf(tf.GameObject);
        var seen = new List<Quaternion>();
        int frame = 0;
        probe.OnUpdate = () =>
        {
            frame++;
            var point = new Vector3(MathF.Sin(frame * 0.3f) * 20f, frame * 0.1f, 30f);
            // A 0.7 s turn lasts 42 frames, so about that many overlap and write the same
            // rotation.
            var t = tf.TweenLookAt(point, 0.7f).SetLink(tf.GameObject);
            // The callback does nothing; its presence is the one difference between the two runs
            // that are compared.
            if (watched) t.OnUpdate(() => { });
            if (frame == 20) Tween.Float(0f, 1f, 0.5f, _ => seen.Add(tf.Rotation));
        };
        probe.OnLate = () => seen.Add(tf.Rotation);
        host.Step(Frames(1.5f));
        seen.Add(tf.LocalRotation);
        return seen;
    }

    [Fact]
    public void OverlappingTurnsOfOneTransformLandBitForBitWhereEachWrittenInTurnWould()
    {
        // Both runs take their samples at the same points, so the lists match index by index.
        // Equals allows no tolerance, so a small rounding difference is enough to fail.
        var each = OverlappingTurns(watched: true);
        var run = OverlappingTurns(watched: false);
        Assert.Equal(each.Count, run.Count);
        for (int i = 0; i < each.Count; i++)
            Assert.True(each[i].Equals(run[i]), $"at {i}: {each[i]} written in turn, {run[i]} in a run");
    }

    [Fact]
    public void ZeroLengthTweensMadeInAFrameStepApplyInThatFrame()
    {
        using var host = Host(out var a);
        var probe = ProbeOf(a);
        var label = new GameObject("label").Transform;
        Vector3 seenForward = default, seenPos = default;
        int frame = 0;
        probe.OnUpdate = () =>
        {
            frame++;
            // Both goals change with the frame, so after three steps only tweens applied in the
            // third frame itself give x = 3 here and y = 3 below; a result one frame late would
            // show 2.
            label.TweenLookAt(label.Position + new Vector3(frame, 0f, 15f), 0f);
            a.Transform.TweenLocalMoveY(frame, 0f);
        };
        probe.OnLate = () => { seenForward = label.Forward; seenPos = a.Transform.LocalPosition; };
        host.Step(3);
        Near(Vector3.Normalize(new Vector3(3f, 0f, 15f)), seenForward, 1e-4f);
        Assert.Equal(3f, seenPos.Y);
    }

    [Fact]
    public void TheStartValueIsTakenWhenTheTweenStartsAfterItsDelay()
    {
        using var host = Host(out var a);
        var tf = a.Transform;
        var t = tf.TweenMoveX(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.Step(15);
        Assert.Equal(0f, tf.Position.X); // nothing happens during the delay
        tf.Position = new Vector3(4f, 0f, 0f);
        host.Step(15 + 30);
        Assert.Equal(7f, tf.Position.X, 4); // halfway from 4, not from 0
        host.Step(29);
        Assert.True(t.IsActive);
        host.Step();
        Assert.Equal(10f, tf.Position.X);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void FromPlaysFromTheGivenValueBackToTheCurrentOne()
    {
        using var host = Host(out var a);
        var tf = a.Transform;
        tf.LocalScale = new Vector3(2f);
        // From makes 0 the start and the current scale of 2 the end, so 15 of the 30 frames give
        // 1.
        tf.TweenScale(0f, 0.5f).From().SetEase(Ease.Linear);
        host.Step(15);
        Near(new Vector3(1f), tf.LocalScale);
        host.Step(15);
        Assert.Equal(new Vector3(2f), tf.LocalScale);
    }
}
