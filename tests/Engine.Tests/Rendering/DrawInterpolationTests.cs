/*
 * Checks that drawing between physics poses looks even and leaves the simulation untouched. Most
 * tests build a scene, set host.Host.Render to a hook that calls PrepareFrame, then step the host
 * frame by frame and compare what the hook recorded with the real poses. Drawn positions must be
 * read inside the hook, because the real poses are back once the frame ends. Setting the hook is
 * also what starts the recording of poses, so a test without one tracks nothing.
 */
using System.Numerics;
using Engine.App;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using static Engine.Tests.Rendering.RenderTestSupport;

namespace Engine.Tests.Rendering;

/// <summary>
/// Drawing at 60 frames a second over 50 physics steps a second: what moves in the physics step
/// is drawn between its poses, so it advances evenly, while everything that is not drawing
/// (physics, game code, the state hash) keeps seeing the real poses.
/// </summary>
public class DrawInterpolationTests
{
    /// <summary>
    /// Units a second: 0.12 in a physics step of 0.02 s, and 0.1 in a frame of 1/60 s. The limits
    /// below are derived from these two figures.
    /// </summary>
    private const float Speed = 6f;
    /// <summary>
    /// DrawnCar finds the car by this colour, so nothing else in a scene that uses it may be drawn
    /// in the same one.
    /// </summary>
    private static readonly Color CarColor = Color.FromHex("#EF3B3B");

    /// <summary>
    /// Tagged as the main camera, so that Render.MainCamera can find it. The position is set before
    /// LookAt, which turns the camera from where it stands.
    /// </summary>
    private static Camera Cam(Vector3? at = null)
    {
        var go = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        go.Transform.Position = at ?? new Vector3(0, 10, -20);
        go.Transform.LookAt(Vector3.Zero);
        return go.AddComponent<Camera>();
    }

    /// <summary>A body gliding along +X with no gravity, drawn as a child cube (a car and its body mesh).</summary>
    private static Rigidbody Glider(Vector3 start, Vector3 velocity)
    {
        var car = new GameObject("Car");
        car.Transform.Position = start;
        var rb = car.AddComponent<Rigidbody>();
        // With gravity off the velocity stays constant, so any unevenness in the drawn positions
        // comes from the drawing.
        rb.UseGravity = false;
        car.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 2);
        rb.Velocity = velocity;
        // The cube sits half a unit above the root, which is why tests compare it with
        // TransformPoint(0, 0.5, 0) and not with the body's own position.
        MeshRenderer.Create("Body", PrimitiveType.Cube, new Material("car", CarColor), car.Transform, new Vector3(0, 0.5f, 0));
        return rb;
    }

    /// <summary>Where the frame that <see cref="RenderWorld.PrepareFrame"/> built draws the car's body cube.</summary>
    private static Vector3 DrawnCar(RenderFrame f)
    {
        // Takes the first transform of the first batch in the car's colour, which identifies the
        // car only while the scene holds a single glider. It throws when there is none, so a car
        // that was not drawn fails the test and does not pass as a position of zero.
        foreach (var b in f.Opaque)
            if (b.Color == CarColor) return b.Transforms[0].Translation;
        throw new InvalidOperationException("the car was not drawn");
    }

    /// <summary>
    /// Gives the movement between neighbouring frames along one axis, one value fewer than there
    /// are points. Fewer than two points give an empty list, on which Assert.All would pass without
    /// checking anything.
    /// </summary>
    private static List<float> Deltas(List<Vector3> points, Func<Vector3, float> axis)
    {
        var d = new List<float>();
        for (int i = 1; i < points.Count; i++) d.Add(axis(points[i]) - axis(points[i - 1]));
        return d;
    }

    /// <summary>
    /// Runs the same glide with interpolation on and off. The second case shows that the stutter is
    /// really there to be removed, so the first cannot pass by accident.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABodyAtConstantSpeedIsDrawnAdvancingByEqualStepsEveryFrame(bool interpolate)
    {
        using var host = Empty();
        var cam = Cam();
        var rb = Glider(new Vector3(-10, 0, 0), new Vector3(Speed, 0, 0));
        host.Runtime.Interpolation.Enabled = interpolate;
        var drawn = new List<Vector3>();
        host.Host.Render = () => drawn.Add(DrawnCar(host.Runtime.Render.PrepareFrame(cam)));
        host.Step(12);
        // Drops the warm-up frames, so that only steady motion is measured.
        drawn.Clear();
        host.Step(60);

        var deltas = Deltas(drawn, p => p.X);
        if (interpolate)
        {
            // Even motion is 0.1 a frame. Undivided physics poses would give 0 or 0.12, and both
            // lie outside the tolerance of 0.002.
            Assert.All(deltas, d => Assert.InRange(d, Speed / 60f - 2e-3f, Speed / 60f + 2e-3f));
            // One step behind the simulation at most, never ahead of it.
            float lag = rb.Position.X - drawn[^1].X;
            Assert.InRange(lag, 0f, Speed * 0.02f + 1e-3f);
        }
        else
        {
            // The stutter this is about: every fifth or sixth frame repeats the last pose.
            Assert.InRange(deltas.Count(d => MathF.Abs(d) < 1e-5f), 9, 11);
        }
    }

    /// <summary>
    /// Records the real pose and its version at the end of the frame's game code, before the render
    /// hook runs. The test holds these against what it sees during and after drawing.
    /// </summary>
    private sealed class Watcher : Component
    {
        public int VersionAfterFrameCode;
        public Vector3 PositionAfterFrameCode;
        protected internal override void LateUpdate()
        {
            VersionAfterFrameCode = Transform.Version;
            PositionAfterFrameCode = Transform.Position;
        }
    }

    /// <summary>
    /// Drawing may change the position that is read, but not the version, and afterwards both must
    /// equal what the Watcher saw, to the bit. Code that caches by version would otherwise take
    /// each drawn frame for a movement.
    /// </summary>
    [Fact]
    public void DrawingSeesInBetweenPosesButTheRealOnesAndTheirVersionsComeBackExactly()
    {
        using var host = Empty();
        var cam = Cam();
        var rb = Glider(new Vector3(-10, 0, 0), new Vector3(Speed, 0, 0));
        var w = rb.GameObject.AddComponent<Watcher>();
        var child = rb.Transform.GetChild(0);
        int shifted = 0, childVersion = 0;
        Vector3 childPosition = default;
        host.Host.Render = () =>
        {
            childVersion = child.Version;
            host.Runtime.Render.PrepareFrame(cam);
            Assert.Equal(w.VersionAfterFrameCode, rb.Transform.Version);
            Assert.Equal(childVersion, child.Version);
            // Counts frames whose drawn pose differs from the real one. Some may fall on a physics
            // pose, so 20 of 30 is enough to prove that drawing did shift the car.
            if (rb.Transform.Position != w.PositionAfterFrameCode) shifted++;
        };
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            Assert.Equal(w.VersionAfterFrameCode, rb.Transform.Version);
            Assert.Equal(w.PositionAfterFrameCode, rb.Transform.Position);
            Assert.Equal(childVersion, child.Version);
            // The child's version has not changed, so a world pose cached while drawing would
            // still look current. Comparing with the parent's real transform shows that none was
            // left behind.
            childPosition = child.Position;
            Assert.Equal(rb.Transform.TransformPoint(new Vector3(0, 0.5f, 0)), childPosition);
        }
        Assert.True(shifted >= 20, $"only {shifted} of 30 frames drew an in-between pose");
        Assert.False(host.Runtime.Interpolation.IsApplied);
    }

    /// <summary>A small world that collides: a floor, tumbling boxes and a glider, the camera following it in the physics step.</summary>
    private static void Tumblers()
    {
        var floor = new GameObject("Floor");
        // Half of the floor's height of 1, so its top lies at y 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        MeshRenderer.Create("Floor Top", PrimitiveType.Cube, new Material("floor", Color.White), floor.Transform, null, new Vector3(40, 1, 40));
        for (int i = 0; i < 12; i++)
        {
            var box = new GameObject($"Box{i}");
            // Four columns by three rows, each box 0.6 higher than the last. Box 5 starts at x
            // -1.9, y 4, z 1.8. Within the twelve no two boxes share both column and row.
            box.Transform.Position = new Vector3(-3 + (i % 4) * 1.1f, 1 + i * 0.6f, (i % 3) * 0.9f);
            box.Transform.Rotation = MathX.Euler(i * 31f, i * 17f, i * 7f);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.4f, 0.8f);
            var rb = box.AddComponent<Rigidbody>();
            rb.AngularVelocity = new Vector3(1, 2, 0.5f);
            MeshRenderer.Create("Look", PrimitiveType.Cube, new Material("box", Color.Blue), box.Transform, null, new Vector3(0.6f, 0.4f, 0.8f)).CastShadow = true;
        }
        // Half the collider's height above the floor, so the car glides along its top, on a line
        // beside the boxes.
        var car = Glider(new Vector3(-10, 0.5f, 4), new Vector3(Speed, 0, 0));
        car.GameObject.AddComponent<BlobShadow>();
        var cam = Cam();
        cam.GameObject.AddComponent<StepFollower>().Target = car.Transform;
    }

    /// <summary>
    /// Moves and turns the camera in the physics step, three tenths of the way to its goal each
    /// time. It reads the target's position there, so a drawn pose left in place would feed into
    /// the camera's next pose. Without a target it does nothing.
    /// </summary>
    private sealed class StepFollower : Component
    {
        public Transform? Target;
        public Vector3 Offset = new(0, 6, -12);
        protected internal override void FixedUpdate()
        {
            if (Target is null) return;
            Transform.Position = Vector3.Lerp(Transform.Position, Target.Position + Offset, 0.3f);
            Transform.LookAt(Target.Position);
        }
    }

    /// <summary>
    /// Compares the state hash after 240 frames without drawing, with interpolated drawing and with
    /// plain drawing. A single drawn pose leaking into the simulation would make the runs diverge.
    /// </summary>
    [Fact]
    public void DrawingChangesNothingThatPhysicsOrTheStateHashSees()
    {
        ulong Run(bool draw, bool interpolate)
        {
            // All runs share one seed and one scene, so drawing and interpolation are the only
            // differences between them.
            using var host = new TestHost(new BuildList().Add("t", Tumblers), "t", seed: 5);
            host.Runtime.Interpolation.Enabled = interpolate;
            if (draw)
                host.Host.Render = () =>
                {
                    var f = host.Runtime.Render.PrepareFrame(host.Runtime.Render.MainCamera!);
                    // Layout runs in the hook too, because placing labels also reads the poses.
                    host.Runtime.Ui.UpdateLayout();
                    // Guards against a drawing run that draws nothing and would match trivially.
                    Assert.True(f.RendererCount > 0);
                };
            host.Step(240);
            return StateHash.Compute(host.Runtime);
        }

        ulong bare = Run(false, true);
        Assert.Equal(bare, Run(true, true));
        Assert.Equal(bare, Run(true, false));
    }

    /// <summary>
    /// Moves its object by a set amount at the moment that How names: in a physics step, in frame
    /// code or in a trigger handler. The string is matched in each callback, so a misspelt one
    /// would never jump; the test's count of jumps catches that.
    /// </summary>
    private sealed class Teleporter : Component
    {
        public string How = "";
        public Vector3 By;
        private int _steps;
        protected internal override void FixedUpdate()
        {
            // The counter passes 20 once, so the jump happens once. It comes first in the
            // condition and therefore counts in every mode.
            if (++_steps != 20 || !How.StartsWith("physics step", StringComparison.Ordinal)) return;
            Transform.Position += By;
            // Reports the move as a teleport. The "far" cases leave this out and rely on the
            // length of the move alone.
            if (How == "physics step, marked") GameObject.Runtime.Interpolation.Teleported(Transform);
        }
        protected internal override void Update()
        {
            if (How == "frame code" && Time.FrameCount == 24) Transform.Position += By;
        }
        protected internal override void OnTriggerEnter(Collider other)
        {
            if (How == "trigger handler") Transform.Position += By;
        }
    }

    /// <summary>
    /// A move of 2 made in the physics step has to be marked, while the moves of 8 and 5.5 must be
    /// recognised unmarked. Moves made in frame code or in a trigger handler need no mark.
    /// </summary>
    [Theory]
    [InlineData("frame code", 0f, 2f, 0f)]
    [InlineData("trigger handler", 0f, 2f, 0f)]
    [InlineData("physics step, marked", 0f, 2f, 0f)]
    [InlineData("physics step, far", 0f, 0f, 8f)]
    [InlineData("physics step, far", 0f, 0f, -5.5f)]
    public void ATeleportedObjectIsDrawnAtItsNewPoseWithNoSmear(string how, float x, float y, float z)
    {
        using var host = Empty();
        var cam = Cam();
        var rb = Glider(new Vector3(-10, 0, 0), new Vector3(Speed, 0, 0));
        var tp = rb.GameObject.AddComponent<Teleporter>();
        tp.How = how;
        tp.By = new Vector3(x, y, z);
        var gate = new GameObject("Gate");
        // Lies on the car's path, 3 units from its start. Only the "trigger handler" case reacts
        // to it.
        gate.Transform.Position = new Vector3(-7, 0, 0);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        var drawn = new List<Vector3>();
        var real = new List<Vector3>();
        host.Host.Render = () => drawn.Add(DrawnCar(host.Runtime.Render.PrepareFrame(cam)));
        for (int i = 0; i < 50; i++)
        {
            host.Step();
            // Read after the frame, when the real pose is back. The hook adds one drawn point per
            // frame, so equal indices in both lists mean the same frame.
            real.Add(rb.Transform.TransformPoint(new Vector3(0, 0.5f, 0)));
        }

        int jumps = 0;
        for (int i = 1; i < real.Count; i++)
        {
            // Normal travel is at most 0.12 a frame and the shortest teleport is 2, so 1 separates
            // them clearly.
            if (Vector3.Distance(real[i], real[i - 1]) > 1f)
            {
                // The frame of the jump draws the new pose, not a point on the way there.
                jumps++;
                Near(real[i], drawn[i], 1e-4f);
            }
            else
                // Every other frame, the jump's next ones included, moves on by its usual bit.
                Assert.True(Vector3.Distance(drawn[i], drawn[i - 1]) < Speed * 0.02f,
                    $"frame {i} drew a jump from {drawn[i - 1]} to {drawn[i]}");
        }
        // Proves that the teleport took place; with no jump at all the loop would pass as well.
        Assert.Equal(1, jumps);
    }

    [Fact]
    public void ChildrenLabelsAndShadowsFollowTheDrawnPoseOfTheirParent()
    {
        using var host = Empty();
        var cam = Cam(new Vector3(0, 12, -24));
        var floor = MeshRenderer.Create("Floor", PrimitiveType.Cube, new Material("floor", Color.White), null, new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        var rb = Glider(new Vector3(-10, 0, 0), new Vector3(Speed, 0, 0));
        rb.GameObject.AddComponent<BlobShadow>().Radius = 0.8f;
        // Its body cube casts one from its bounds too, which are cached on the pose.
        rb.Transform.GetChild(0).GetComponent<MeshRenderer>()!.CastShadow = true;
        // The label hangs 2 above the root and the body cube 0.5, which leaves the 1.5 added to
        // the drawn body below.
        var label = UiBuilder.CreateWorldCanvas("Label", rb.Transform, new Vector3(0, 2, 0), new Vector2(200, 60));
        var ui = host.Runtime.Ui;
        var seen = new List<(Vector3 Body, float[] ShadowsX, Vector2 Label, Vector2 LabelExpected)>();
        host.Host.Render = () =>
        {
            var f = host.Runtime.Render.PrepareFrame(cam);
            ui.UpdateLayout();
            var body = DrawnCar(f);
            var shadows = new float[f.ShadowCount];
            for (int i = 0; i < shadows.Length; i++) shadows[i] = f.Shadows[i].Position.X;
            var expected = cam.WorldToScreenPoint(body + new Vector3(0, 1.5f, 0));
            seen.Add((body, shadows, label.ScreenRect.Center, new Vector2(expected.X, expected.Y)));
        };
        host.Step(20);
        Assert.NotNull(floor);

        int between = 0;
        foreach (var (body, shadows, at, expected) in seen)
        {
            // One blob from the BlobShadow component and one from the cube's CastShadow.
            Assert.Equal(2, shadows.Length);
            Assert.All(shadows, x => Assert.Equal(body.X, x, 3));
            Assert.True(Vector2.Distance(at, expected) < 0.5f, $"label at {at}, drawn car's label point at {expected}");
            // The distance from the start counted in physics steps of 0.12. A drawn x of -9.76
            // gives 2, a physics pose; -9.7 gives 2.5, halfway between two, and is counted.
            float frac = (body.X + 10f) / (Speed * 0.02f);
            if (MathF.Abs(frac - MathF.Round(frac)) > 0.05f) between++;
        }
        // Most frames show the car between two physics poses; the label and the shadow go with it.
        Assert.True(between >= 10, $"only {between} frames drew the car between physics poses");
    }

    /// <summary>
    /// Covers a camera that moves by itself and one that moves within a parent that moves as well,
    /// where the two in-between poses have to combine.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACameraMovedInThePhysicsStepIsDrawnMovingEvenly(bool onRig)
    {
        using var host = Empty();
        var cam = Cam(new Vector3(0, 5, -20));
        var mover = cam.Transform;
        float speed = StepPusher.Speed;
        if (onRig)
        {
            // The camera zooms in within its rig while the rig moves: both move in the step, the
            // camera first, so it must still be placed after its rig.
            var rig = new GameObject("Rig");
            // Keeps the camera's world position while attaching it to the rig.
            cam.Transform.SetParent(rig.Transform, true);
            cam.GameObject.AddComponent<StepPusher>().Local = true;
            mover = rig.Transform;
            // The camera's push within the rig and the rig's own push add up, to 18 units a
            // second.
            speed *= 2f;
        }
        mover.GameObject.AddComponent<StepPusher>();
        var drawn = new List<Vector3>();
        host.Host.Render = () => drawn.Add(host.Runtime.Render.PrepareFrame(cam).CameraPosition);
        host.Step(10);
        drawn.Clear();
        host.Step(60);
        // Expects 0.15 a frame alone and 0.3 on the rig. Raw step poses would alternate between 0
        // and 0.18, or 0 and 0.36.
        Assert.All(Deltas(drawn, p => p.Z), d => Assert.InRange(d, speed / 60f - 2e-3f, speed / 60f + 2e-3f));
    }

    /// <summary>
    /// Pushes its object along Z in each physics step by writing the transform, with no body
    /// involved. Local moves it in its parent's space, on top of any motion of the parent.
    /// </summary>
    private sealed class StepPusher : Component
    {
        public const float Speed = 9f;
        public bool Local;
        protected internal override void FixedUpdate()
        {
            var by = new Vector3(0, 0, Speed * Time.DeltaTime);
            if (Local) Transform.LocalPosition += by;
            else Transform.Position += by;
        }
    }

    [Fact]
    public void RunsThatDoNotDrawRecordNothing()
    {
        using var host = Empty();
        Glider(Vector3.Zero, new Vector3(Speed, 0, 0));
        host.Step(10);
        Assert.Equal(0, host.Runtime.Interpolation.TrackedCount);
        // An empty hook is enough to start the recording. The car is then tracked as one object,
        // and its child is not counted separately.
        host.Host.Render = () => { };
        host.Step(10);
        Assert.Equal(1, host.Runtime.Interpolation.TrackedCount);
    }

    [Fact]
    public void DrawingManyMovingBodiesAllocatesNothingPerFrame()
    {
        using var host = new TestHost(new BuildList().Add("t", Tumblers), "t");
        // A wall of ten by ten, spaced 2.5 across and 2 up. Glider 37 starts at x 17.5, y 7. All
        // share one velocity and so keep their distance from each other.
        for (int i = 0; i < 100; i++) Glider(new Vector3((i % 10) * 2.5f, 1 + (i / 10) * 2f, 20), new Vector3(1, 0, 0));
        var cam = host.Runtime.Render.MainCamera!;
        host.Host.Render = () =>
        {
            host.Runtime.Render.PrepareFrame(cam);
            host.Runtime.Ui.UpdateLayout();
        };
        // Long enough for the boxes to settle: new contacts grow the physics world's sets.
        host.Step(180);
        // The counter covers this thread only. The frames are run directly on the runtime with the
        // hook made earlier, so creating the delegate is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) host.Runtime.Frame(1f / 60f, host.Host.Render);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Zero bytes mean something only if the hundred gliders really were interpolated in those
        // frames.
        Assert.True(host.Runtime.Interpolation.InterpolatedCount >= 100);
    }

    [Fact]
    public void AStepMovingMoreObjectsThanEverBeforeAllocatesNothing()
    {
        // Only a few move while the frames warm up; then, as when a filled stack or a crowd of
        // bricks sets off at once, hundreds move in one step: the lists must already hold them.
        using var host = Empty();
        var cam = Cam();
        var pushers = new List<StepPusher>();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("Brick " + i);
            // Twenty to a row by integer division: brick 45 stands at x 5, y 2.
            go.Transform.Position = new Vector3(i % 20, i / 20, 0);
            var p = go.AddComponent<StepPusher>();
            p.Enabled = i < 4;
            pushers.Add(p);
        }
        host.Host.Render = () => host.Runtime.Render.PrepareFrame(cam);
        host.Step(30);
        Assert.Equal(4, host.Runtime.Interpolation.TrackedCount);

        // Switched on before the counter is read, so the cost of enabling stays out of the
        // measurement.
        foreach (var p in pushers) p.Enabled = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) host.Runtime.Frame(1f / 60f, host.Host.Render);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // None of the bricks has a body, so this also shows that any transform moved in the
        // physics step is tracked, not just rigid bodies.
        Assert.Equal(300, host.Runtime.Interpolation.TrackedCount);
        Assert.Equal(300, host.Runtime.Interpolation.InterpolatedCount);
    }
}
