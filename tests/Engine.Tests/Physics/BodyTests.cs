/*
 * Runs small scenes built with PhysicsScene's helpers and checks how rigidbodies and colliders
 * behave as the simulation steps: driving, friction, gravity, tweens, contacts, compound shapes,
 * and bodies added, switched off or destroyed at run time. Each test hands a build callback to
 * Host, steps by frames or seconds, and looks its objects up by name. Contacts are read from the
 * objects' logs as "hit:", "enter:" and "exit:" entries naming the other object. When a test moves
 * a collider through its transform, it steps the host before a raycast looks for the new place.
 * Expected distances that depend on exact time use the physics step count.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tweening;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>Moves a kinematic body forward with MovePosition every physics step.</summary>
public sealed class Pusher : Component
{
    /// <summary>
    /// In metres per second along world +Z.
    /// </summary>
    public float Speed = 3f;

    /// <summary>
    /// Each step aims Speed * FixedDeltaTime beyond the body's present position, so after n steps
    /// the body has gone n times that distance, which the pushing test relies on. The object must
    /// also carry a Rigidbody, as the result of GetComponent is used unchecked.
    /// </summary>
    protected internal override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        rb.MovePosition(rb.Position + new Vector3(0f, 0f, Speed * Time.FixedDeltaTime));
    }
}

public class BodyTests
{
    [Fact]
    public void AVelocityDrivenCarSlidesAtItsSpeedStaysUprightAndYawsWhenTurned()
    {
        using var host = Host(() =>
        {
            Ground();
            Car("car", new Vector3(0f, 0.8f, 0f), new Vector3(0f, 0f, 10f));
        });
        var car = host.Get("car");
        var physics = host.Runtime.Physics;
        // Lets the car settle on the ground before its speed is measured.
        host.StepSeconds(0.5f);
        float z0 = car.Transform.Position.Z;
        long s0 = physics.StepCount;
        host.StepSeconds(2f);
        // Divides by the time physics really simulated, not by the 2 seconds asked for, so the
        // result does not hang on how many steps those frames produced.
        float speed = (car.Transform.Position.Z - z0) / ((physics.StepCount - s0) * Time.FixedDeltaTime);
        Assert.InRange(speed, 9.9f, 10.1f);
        Assert.True(car.Transform.Up.Y > 0.9999f, $"tipped: up {car.Transform.Up}");

        // A hard shove at the roof must not tip it either.
        var rb = car.GetComponent<Rigidbody>()!;
        // Pushing along X from 1 above the car's position gives a turning force about Z, which
        // would roll a body free to tip.
        rb.AddForceAtPosition(new Vector3(30f, 0f, 0f), car.Transform.Position + new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        var driver = car.GetComponent<VelocityDriver>()!;
        driver.Yaw = 90f;
        // Heading and velocity are set separately: a yaw of 90 turns forward from +Z to +X, and
        // the velocity is pointed the same way. The shove was along X too, so a final speed close
        // to 10 shows that the driver's value prevails over it.
        driver.Velocity = new Vector3(10f, 0f, 0f);
        host.StepSeconds(1f);
        Near(Vector3.UnitX, car.Transform.Forward, 1e-3f);
        Assert.True(car.Transform.Up.Y > 0.9999f, $"tipped: up {car.Transform.Up}");
        Assert.Equal(0.8f, car.Transform.Position.Y, 2);
        Assert.InRange(rb.Velocity.X, 9.9f, 10.1f);
    }

    [Fact]
    public void ABodyWithKinematicRotationTurnsOnlyWhenCodeTurnsIt()
    {
        using var host = Host(() =>
        {
            Ground();
            var crate = Box("crate", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 2f));
            Body(crate).KinematicRotation = true;
        });
        var crate = host.Get("crate");
        var rb = crate.GetComponent<Rigidbody>()!;
        // Constraints the game sets later (a car on a platform frees Y) do not hand rotation back to physics.
        rb.Constraints = RigidbodyConstraints.FreezeRotationX;
        // Tries three ways to spin the body: a torque, a direct angular velocity and an off-centre
        // push. The angular velocity must read zero at once, before any step.
        rb.AddTorque(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        rb.AngularVelocity = new Vector3(1f, 2f, 3f);
        rb.AddForceAtPosition(new Vector3(5f, 0f, 0f), crate.Transform.Position + new Vector3(0f, 0.5f, 1f), ForceMode.Impulse);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        host.StepSeconds(0.5f);
        Assert.Equal(Quaternion.Identity, crate.Transform.Rotation);
        // Only the turning part of the off-centre push is dropped; its straight part still carries
        // the crate along X.
        Assert.True(crate.Transform.Position.X > 0.5f, "the push still moved it");

        // Turns made by code do count, first by writing the transform and then by a tween. The 0.5
        // s wait outlasts the 0.2 s tween, so it also shows that the final angle holds.
        crate.Transform.Rotation = MathX.Euler(0f, 40f, 0f);
        host.StepSeconds(0.3f);
        Assert.Equal(40f, Heading(crate), 3);
        rb.TweenRotate(new Vector3(0f, 90f, 0f), 0.2f);
        host.StepSeconds(0.5f);
        Assert.Equal(90f, Heading(crate), 2);
        Assert.True(crate.Transform.Up.Y > 0.99999f);
    }

    // A crate slides at 3 m/s over the floor: the smaller collider friction holds unless the
    // layer pair has its own.
    [Theory]
    [InlineData(0.5f, null, true)]
    [InlineData(0f, null, false)]
    [InlineData(0.5f, 0f, false)]
    [InlineData(0f, 0.8f, true)]
    public void FrictionIsTheLayerPairsWhereSetElseTheSmallerColliders(float crateFriction, float? pairFriction, bool stops)
    {
        using var host = Host(() =>
        {
            Ground();
            var crate = Box("crate", new Vector3(0f, 0.5f, 0f), new Vector3(1f), layer: TestLayers.Grain);
            crate.GetComponent<BoxCollider>()!.Friction = crateFriction;
            // A null leaves the pair without a value, so the smaller collider friction decides and
            // a crate with 0 keeps sliding. A pair value replaces both colliders': 0 lets the 0.5
            // crate slide, and 0.8 stops the crate with 0.
            Engine.Physics.Physics.SetLayerFriction(TestLayers.Grain, Layers.Default, pairFriction);
            Body(crate).Velocity = new Vector3(3f, 0f, 0f);
        });
        // Long enough to tell the cases apart: friction 0.5 slows the crate by about 4.9 m/s²,
        // which uses up 3 m/s in roughly 0.6 s.
        host.StepSeconds(1.5f);
        float vx = host.Get("crate").GetComponent<Rigidbody>()!.Velocity.X;
        if (stops) Assert.True(vx < 0.01f, $"still sliding at {vx}");
        else Assert.Equal(3f, vx, 2);
    }

    [Fact]
    public void GravityPullsOnlyBodiesThatUseIt()
    {
        using var host = Host(() =>
        {
            Body(Box("falls", new Vector3(0f, 10f, 0f), new Vector3(1f)));
            Body(Box("floats", new Vector3(5f, 10f, 0f), new Vector3(1f)), gravity: false);
        });
        host.StepSeconds(1f);
        float fallen = 10f - host.Get("falls").Transform.Position.Y;
        // Simulated time from the step count, so that the fall formula below uses the time the
        // bodies really fell.
        float t = host.Runtime.Physics.StepCount * Time.FixedDeltaTime;
        // Half g t² gives about 4.9 m after one second. The 5% either way allows for motion
        // advanced in discrete steps, which does not match the formula exactly.
        Assert.InRange(fallen, 0.5f * 9.81f * t * t * 0.95f, 0.5f * 9.81f * t * t * 1.05f);
        Assert.Equal(10f, host.Get("floats").Transform.Position.Y, 4);

        // Jitter applies a step's gravity in the step after it, so a change shows one step late.
        Engine.Physics.Physics.Gravity = Vector3.Zero;
        host.StepSeconds(0.1f);
        // Taken after the late step has passed; from here on the speed must stay as it is, neither
        // growing nor fading.
        var v = host.Get("falls").GetComponent<Rigidbody>()!.Velocity;
        host.StepSeconds(0.5f);
        Near(v, host.Get("falls").GetComponent<Rigidbody>()!.Velocity, 1e-4f);
    }

    [Fact]
    public void AKinematicBodyMovedByMovePositionPushesADynamicBody()
    {
        using var host = Host(() =>
        {
            Ground();
            var pusher = Box("pusher", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 1f));
            Body(pusher, kinematic: true);
            pusher.AddComponent<Pusher>();
            // The pusher's front face starts at z 0.5 and the crate's near face at 1.5, so at 3
            // m/s they meet after about a third of a second.
            Body(Box("crate", new Vector3(0f, 0.5f, 2f), new Vector3(1f)));
        });
        host.StepSeconds(2f);
        float steps = host.Runtime.Physics.StepCount;
        var pusher = host.Get("pusher").Transform.Position;
        var crate = host.Get("crate").Transform.Position;
        // The pusher covers its full distance, so the crate's weight does not hold it back.
        Assert.Equal(3f * Time.FixedDeltaTime * steps, pusher.Z, 1);
        Assert.Equal(0.5f, pusher.Y, 4);
        // Two half depths of 0.5 put a touching crate 1 ahead of the pusher. The lower limit
        // allows a slight overlap, and the upper one catches a crate thrown off instead of pushed.
        Assert.True(crate.Z > pusher.Z + 0.95f, $"crate at {crate.Z}, pusher at {pusher.Z}");
        Assert.True(crate.Z < pusher.Z + 1.6f, $"crate flew off to {crate.Z}");
        // The long push counts as one hit, logged when contact begins and not again for each step.
        Assert.Equal(1, host.Log("crate").Count("hit:pusher"));
        Assert.Equal(0, host.Log("ground").Count("hit:pusher")); // kinematic and static make no contact
    }

    [Fact]
    public void TweensMoveDynamicBodiesWithoutFightingTheirOtherMotion()
    {
        using var host = Host(() =>
        {
            Ground();
            Car("car", new Vector3(0f, 0.8f, -20f), new Vector3(0f, 0f, 8f)).GetComponent<VelocityDriver>()!.Yaw = 0f;
            Body(Box("crate", new Vector3(10f, 0.5f, 0f), new Vector3(1f)));
        });
        host.StepSeconds(0.2f);
        var car = host.Get("car");
        float z0 = car.Transform.Position.Z;
        car.GetComponent<Rigidbody>()!.TweenMoveX(3f, 1f);
        var crate = host.Get("crate").GetComponent<Rigidbody>()!;
        // This tween ends after 0.5 s, leaving the crate about 0.7 s of free fall before the
        // checks.
        crate.TweenMoveY(4f, 0.5f);
        host.StepSeconds(1.2f);
        Assert.Equal(3f, car.Transform.Position.X, 3);
        Assert.InRange(car.Transform.Position.Z - z0, 8f * 1.2f - 0.4f, 8f * 1.2f + 0.4f); // kept driving while it slid sideways
        // Lifted by the tween, the crate starts falling from rest, not with the speed gravity gave it meanwhile.
        Assert.True(crate.Transform.Position.Y < 4f);
        // The bound allows 0.8 s of fall from rest, about 3.14 m, plus 0.1, so the crate must be
        // above roughly 0.76. Half a second of stored gravity would add about 4.9 m/s and put it
        // on the floor at 0.5.
        Assert.True(crate.Transform.Position.Y > 4f - 0.5f * 9.81f * 0.8f * 0.8f - 0.1f, $"fell to {crate.Transform.Position.Y}");
    }

    [Fact]
    public void ARigidbodyAddedAndRemovedAtRunTimeTakesItsCollidersAlong()
    {
        using var host = Host(() =>
        {
            Ground();
            Box("brick", new Vector3(0f, 3f, 0f), new Vector3(0.5f));
        });
        var brick = host.Get("brick");
        // Already includes the brick, whose collider has a static body of its own before any
        // Rigidbody is added.
        int bodies = host.Runtime.Physics.BodyCount;
        host.StepSeconds(0.3f);
        Assert.Equal(3f, brick.Transform.Position.Y);

        var rb = brick.AddComponent<Rigidbody>();
        rb.AddTorque(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        Near(new Vector3(0f, 3f, 0f), rb.AngularVelocity, 1e-5f);
        Assert.Equal(bodies, host.Runtime.Physics.BodyCount); // its static body became the dynamic one
        host.StepSeconds(0.3f);
        Assert.True(brick.Transform.Position.Y < 2.8f);
        // 3 radians per second for 0.3 s is about 52 degrees, well over the 30 asked for.
        Assert.True(MathX.Angle(Quaternion.Identity, brick.Transform.Rotation) > 30f, "the torque did not spin it");
        host.StepSeconds(2f);
        // Half the brick's 0.5 height, so it lies on the ground at y 0.
        Assert.Equal(0.25f, brick.Transform.Position.Y, 1);
        Assert.Equal(1, host.Log("brick").Count("hit:ground"));

        EngineObject.Destroy(rb);
        // The removal is checked only after a step. The count must then be unchanged, because the
        // collider has gone back to a static body.
        host.Step();
        Assert.Equal(bodies, host.Runtime.Physics.BodyCount);
        // With no Rigidbody left, the brick must stay exactly where code puts it, and a ray must
        // find its collider there with no body attached.
        brick.Transform.Position = new Vector3(4f, 5f, 0f);
        host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(4f, 5f, 0f), brick.Transform.Position);
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(4f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(brick.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void ARigidbodySwitchedOffAndOnAgainMovesAsAFreshOneAndMakesNoNewBody()
    {
        using var host = Host(() =>
        {
            Ground();
            Box("kept", new Vector3(0f, 3f, 0f), new Vector3(0.5f));
            Box("fresh", new Vector3(3f, 3f, 0f), new Vector3(0.5f));
        });
        var kept = host.Get("kept");
        var rb = kept.AddComponent<Rigidbody>();
        rb.Velocity = new Vector3(0f, 0f, 2f);
        rb.AddTorque(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        // Time to fall, spin and land, so the body has a motion history that must not leak into
        // its second life.
        host.StepSeconds(2f);
        int bodies = host.Runtime.Physics.BodyCount;

        // Off: it lies where it landed, a static collider again.
        rb.Enabled = false;
        host.Step();
        // The static collider takes the place of the moving body, so the count stays the same when
        // the Rigidbody goes off, comes back on and is destroyed.
        Assert.Equal(bodies, host.Runtime.Physics.BodyCount);
        // Parked, its body sleeps: an awake one would be walked by every step for nothing.
        Assert.False(rb.Parked!.Body.IsActive, "the parked body is still awake");
        var rest = kept.Transform.Position;
        host.StepSeconds(0.5f);
        Assert.Equal(rest, kept.Transform.Position);

        // On again beside a body made now: both start still, get the same throw and move alike.
        kept.Transform.Position = new Vector3(0f, 3f, 0f);
        kept.Transform.Rotation = Quaternion.Identity;
        // Clears the motion while the component is off, so that it starts from rest like the fresh
        // one.
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        // A first switch readies what the world keeps for it (its collider's static body); from then on a switch costs nothing.
        rb.Enabled = true;
        rb.Enabled = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        rb.Enabled = true;
        // Read before the fresh Rigidbody is added, since that allocation must not count against
        // the switch.
        long reenable = GC.GetAllocatedBytesForCurrentThread() - before;
        var fresh = host.Get("fresh").AddComponent<Rigidbody>();
        foreach (var body in new[] { rb, fresh })
        {
            body.Velocity = new Vector3(0f, 1f, 0f);
            body.AddTorque(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        }
        Assert.Equal(0, reenable);
        Assert.Equal(bodies, host.Runtime.Physics.BodyCount);
        host.StepSeconds(0.3f);
        var k = kept.Transform;
        var f = host.Get("fresh").Transform;
        // Without this, two bodies that both failed to move would pass the comparison below.
        Assert.True(k.Position.Y < 3f, "the re-enabled body did not fall");
        // The fresh box started 3 further along X, so that offset is taken off before the
        // positions are compared.
        Near(f.Position - new Vector3(3f, 0f, 0f), k.Position, 1e-5f);
        Assert.True(MathX.Angle(f.Rotation, k.Rotation) < 1e-3f, $"turned apart: {k.Rotation} and {f.Rotation}");

        // Destroyed, it gives its kept body back to the world.
        rb.Enabled = false;
        // Destroying it while it is off covers the case where the body is parked and not in use.
        // The count stays because the collider's static body remains.
        EngineObject.Destroy(rb);
        host.Step();
        Assert.Equal(bodies, host.Runtime.Physics.BodyCount);
        Assert.Null(rb.Parked);
    }

    [Fact]
    public void MovedStaticCollidersCarryWhatRestsOnThemAndDynamicChildrenIgnoreTheirParent()
    {
        using var host = Host(() =>
        {
            Box("platform", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
            Body(Box("crate", new Vector3(0f, 0.5f, 0f), new Vector3(1f)));
            var holder = new GameObject("holder");
            var ball = new GameObject("ball");
            ball.Transform.SetParent(holder.Transform, false);
            ball.Transform.LocalPosition = new Vector3(20f, 5f, 0f);
            ball.AddComponent<SphereCollider>();
            // Without gravity the ball hangs still, so any movement could only come from its
            // parent.
            Body(ball, gravity: false);
        });
        host.StepSeconds(0.3f);
        // A level lifts its platform at the start, in small steps, with a crate already on it.
        var platform = host.Get("platform").Transform;
        for (int i = 1; i <= 50; i++)
        {
            // Rises 0.04 per frame from -0.5 to 1.5. The platform's top then lies at 2, which puts
            // the centre of the crate standing on it at 2.5.
            platform.Position = new Vector3(0f, -0.5f + 2f * i / 50f, 0f);
            host.Step();
        }
        host.StepSeconds(0.5f);
        Assert.Equal(2.5f, host.Get("crate").Transform.Position.Y, 1);

        var ball = host.Get("ball").Transform;
        host.Get("holder").Transform.Position = new Vector3(0f, 0f, 7f);
        host.StepSeconds(0.2f);
        Near(new Vector3(20f, 5f, 0f), ball.Position, 1e-4f);
        // The ball kept its place in the world while its parent went 7 along Z, so its local Z has
        // to become -7.
        Near(new Vector3(20f, 5f, -7f), ball.LocalPosition, 1e-4f);
    }

    [Fact]
    public void ACollidersMoveReachesPhysicsThroughEveryParentAboveItAndOnlyThroughItsOwn()
    {
        using var host = Host(() =>
        {
            var car = new GameObject("car");
            var holder = new GameObject("holder");
            holder.Transform.SetParent(car.Transform, false);
            // A stack of bodiless bricks beside the collider: moves need not walk them.
            for (int i = 0; i < 20; i++) new GameObject("brick " + i).Transform.SetParent(car.Transform, false);
            var box = Box("box", Vector3.Zero, new Vector3(1f));
            box.Transform.SetParent(holder.Transform, false);
            new GameObject("truck");
        });
        var car = host.Get("car").Transform;
        var holder = host.Get("holder").Transform;
        var truck = host.Get("truck").Transform;
        host.Step();
        // Casts straight down from the given point and fails unless the box is what it meets. The
        // box is 1 wide at first, so a hit places it within half a unit of the expected spot.
        float HitX(Vector3 from)
        {
            Assert.True(Engine.Physics.Physics.Raycast(from, -Vector3.UnitY, out var hit, 100f));
            Assert.Equal("box", hit.Collider.GameObject.Name);
            return hit.Point.X;
        }

        // Moves the box's grandparent; the collider's own transform and its direct parent are not
        // touched.
        car.Position = new Vector3(10f, 0f, 0f);
        host.Step();
        Assert.Equal(10f, HitX(new Vector3(10f, 10f, 0f)), 3);
        car.EulerAngles = new Vector3(0f, 0f, 0f);
        holder.LocalPosition = new Vector3(0f, 0f, 3f);
        host.Step();
        Assert.Equal(10f, HitX(new Vector3(10f, 10f, 3f)), 3);

        // Keeps the holder's local offset of 3 along Z, so under the truck at x -20 the box
        // belongs at (-20, 0, 3).
        holder.SetParent(truck, worldPositionStays: false);
        truck.Position = new Vector3(-20f, 0f, 0f);
        host.Step();
        Assert.Equal(-20f, HitX(new Vector3(-20f, 10f, 3f)), 3);
        // The former parent moves away and must no longer take the box along: the ray at x 30
        // misses and the box is still at -20.
        car.Position = new Vector3(30f, 0f, 0f);
        host.Step();
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(30f, 10f, 3f), -Vector3.UnitY, 100f));
        Assert.Equal(-20f, HitX(new Vector3(-20f, 10f, 3f)), 3);

        // Its collider gone and a new one put on, the holder's moves still reach physics through the car.
        holder.SetParent(car, worldPositionStays: false);
        var box = host.Get("box");
        // The old collider is gone for a whole step before the new one arrives, so for that time
        // nothing under the car needs to hear of its moves.
        EngineObject.Destroy(box.GetComponent<BoxCollider>()!);
        host.Step();
        box.AddComponent<BoxCollider>();
        host.Step();
        car.Position = new Vector3(0f, 0f, 0f);
        host.Step();
        Assert.Equal(0f, HitX(new Vector3(0f, 10f, 3f)), 3);
    }

    [Fact]
    public void StaticCollidersRestOutOfTheStepYetStillMeetWhatMoves()
    {
        using var host = Host(() =>
        {
            Ground();
            // A row from x -20 to 19 at z -20, far from the car's path, there to be counted if any
            // post stays awake.
            for (int i = 0; i < 40; i++) Box("post " + i, new Vector3(-20f + i, 0.5f, -20f), new Vector3(0.5f));
            Box("wall", new Vector3(0f, 1f, 10f), new Vector3(6f, 2f, 1f));
            Box("gate", new Vector3(30f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
            DrivenCar("car", new Vector3(0f, 0.8f, 0f), 0f, 8f);
        });
        var physics = host.Runtime.Physics;
        var wall = host.Get("wall").Transform;
        var car = host.Get("car");
        // Scenery moved by code every frame (a wall sliding aside a little) is woken by Jitter
        // and must rest again, and still stop the car that drives into it.
        for (int i = 0; i < 150; i++)
        {
            // Slides only about 0.3 in all, so the 6 wide wall still blocks the car at x 0. Each
            // frame's move wakes the wall, and the count of 1 leaves room for the car alone.
            wall.Position = new Vector3(0.002f * i, 1f, 10f);
            host.Step();
            Assert.Equal(1, physics.AwakeBodyCount);
        }
        Assert.Equal(1, host.Log("car").Count("hit:wall"));
        // The wall's near face is at z 9.5, so the car's centre stops short of it by the car's own
        // front half.
        Assert.InRange(car.Transform.Position.Z, 7.5f, 8.2f);

        // A static trigger moved onto the car and away again, while the car is pressed on the wall.
        var gate = host.Get("gate").Transform;
        gate.Position = car.Transform.Position;
        // Three frames inside and three outside give the overlap time to be noticed both ways.
        // Exactly one enter and one exit may result, though both the car and the gate are pressed
        // or resting.
        host.Step(3);
        gate.Position = new Vector3(30f, 1f, 0f);
        host.Step(3);
        Assert.Equal(["enter:car", "exit:car"], host.Log("gate").Events);
        Assert.Equal(1, physics.AwakeBodyCount);
    }

    [Fact]
    public void ChildCollidersFormOneScaledCompoundBody()
    {
        using var host = Host(() =>
        {
            var cart = new GameObject("cart");
            // The scale reaches both children: local offsets of 1 become 2, the unit box becomes 2
            // wide and the sphere's radius becomes 1.
            cart.Transform.LocalScale = new Vector3(2f);
            Body(cart, gravity: false);
            var left = new GameObject("left");
            left.Transform.SetParent(cart.Transform, false);
            left.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
            left.AddComponent<BoxCollider>();
            var right = new GameObject("right");
            right.Transform.SetParent(cart.Transform, false);
            right.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            right.AddComponent<SphereCollider>();
        });
        // The cart and its two children make a single body, since both colliders belong to the
        // Rigidbody above them.
        Assert.Equal(1, host.Runtime.Physics.BodyCount);
        var rb = host.Get("cart").GetComponent<Rigidbody>()!;
        // Volume-weighted: a 2 m box at x = -2 and a sphere of radius 1 at x = +2 (world).
        float box = 8f, sphere = 4f / 3f * MathF.PI;
        // With volumes 8 and about 4.19 this gives (-16 + 8.38) / 12.19, about -0.625 in the
        // world. CenterOfMass is in the cart's unscaled local space, hence the division by 2
        // below, to about -0.313.
        float comX = (box * -2f + sphere * 2f) / (box + sphere);
        Near(new Vector3(comX / 2f, 0f, 0f), rb.CenterOfMass, 1e-3f);

        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(-10f, 0f, 0f), Vector3.UnitX, out var hit));
        Assert.Equal("left", hit.Collider.GameObject.Name);
        // The left box is centred at -2 and reaches 1 to each side, so a ray from the left meets
        // it at -3.
        Assert.Equal(-3f, hit.Point.X, 3);
        Near(-Vector3.UnitX, hit.Normal);
        Assert.Same(rb, hit.Rigidbody);
        // The hit's Transform is that of the body's object, while its Collider names the child
        // that was struck.
        Assert.Equal("cart", hit.Transform.Name);
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(10f, 0f, 0f), -Vector3.UnitX, out hit));
        Assert.Equal("right", hit.Collider.GameObject.Name);
        Assert.Equal(3f, hit.Point.X, 3);
        var bounds = host.Get("left").GetComponent<BoxCollider>()!.Bounds;
        Near(new Vector3(-2f, 0f, 0f), bounds.Center);
        Near(new Vector3(2f), bounds.Size);

        // The compound turns as one, about its centre of mass.
        rb.AngularVelocity = new Vector3(0f, 2f, 0f);
        // 2 radians per second for half a second is about 57 degrees, enough to pass the 45
        // checked below.
        host.StepSeconds(0.5f);
        var turn = host.Get("cart").Transform.Rotation;
        Assert.True(MathX.Angle(Quaternion.Identity, turn) > 45f);
        var com = new Vector3(comX, 0f, 0f);
        // Turns the left box's offset from the centre of mass, about -1.375 along X, and adds it
        // back. Turning about the cart's origin instead would give another place.
        var left = com + Vector3.Transform(new Vector3(-2f, 0f, 0f) - com, turn);
        Near(left, host.Get("left").Transform.Position, 1e-3f);
        Assert.True(Engine.Physics.Physics.Raycast(left + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal("left", hit.Collider.GameObject.Name);
        Assert.Equal(1f, hit.Point.Y, 3);
    }

    [Fact]
    public void ACollidersObjectParentedUnderARigidBodyJoinsItAndLeavesWithIt()
    {
        using var host = Host(() =>
        {
            var car = new GameObject("car");
            car.Transform.Position = new Vector3(0f, 0f, -6f);
            Body(car, gravity: false).Velocity = new Vector3(0f, 0f, 3f);
            Box("brick", new Vector3(10f, 0f, 0f), new Vector3(0.5f), trigger: true);
            Box("gate", Vector3.Zero, new Vector3(4f, 4f, 1f));
        });
        var brick = host.Get("brick");
        // Parented after the scene is built, so the collider has to leave its own static body and
        // join the car's. A zero local position then puts it at the car's centre, z -6.
        brick.Transform.SetParent(host.Get("car").Transform, false);
        brick.Transform.LocalPosition = Vector3.Zero;
        host.StepSeconds(1f);
        Assert.Same(host.Get("car").GetComponent<Rigidbody>(), brick.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // After 2.5 s at 3 m/s the brick is at about z 1.5. Its rear edge at 1.25 is clear of the
        // gate, which ends at 0.5, so the exit has been logged as well.
        host.StepSeconds(1.5f); // carried through the gate
        Assert.Equal(new[] { "enter:brick", "exit:brick" }, host.Log("gate").Events);

        // Keeps the world position, so the brick stays near z 1.5 while the car gains another 1.5
        // in half a second; the check asks for a lead of more than 1.
        brick.Transform.SetParent(null, true);
        host.StepSeconds(0.5f);
        Assert.Null(brick.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.True(brick.Transform.Position.Z > 1f);
        Assert.True(host.Get("car").Transform.Position.Z > brick.Transform.Position.Z + 1f, "the brick still rides with the car");
    }

    [Fact]
    public void TheSameSceneRunsBitIdenticalTwice()
    {
        // Builds, runs and disposes a whole host per call, and returns the end state as text, so
        // two calls can be compared directly.
        static string Run()
        {
            using var host = Host(() =>
            {
                Ground();
                for (int i = 0; i < 12; i++)
                {
                    // Start positions and angles come from Rng, so both runs must draw the same
                    // numbers in the same order. An extra draw in only one of them would shift
                    // every later crate.
                    var crate = Box("crate" + i, new Vector3(Rng.Range(-1f, 1f), 1f + i * 1.1f, Rng.Range(-1f, 1f)), new Vector3(1f));
                    crate.Transform.EulerAngles = new Vector3(Rng.Range(0f, 90f), Rng.Range(0f, 90f), 0f);
                    Body(crate);
                }
                Car("car", new Vector3(0f, 0.8f, -10f), new Vector3(0f, 0f, 8f));
            });
            host.StepSeconds(3f);
            var sb = new System.Text.StringBuilder();
            // A fixed order, the car first and then crates 0 to 11, keeps the two texts comparable
            // line by line.
            foreach (var go in host.Runtime.FindAllByName("car").Concat(Enumerable.Range(0, 12).Select(i => host.Get("crate" + i))))
            {
                var p = go.Transform.Position;
                var q = go.Transform.Rotation;
                // Writes the raw bits of the floats, so a difference in the last bit shows and
                // rounding in number formatting cannot hide it.
                sb.Append($"{BitConverter.SingleToInt32Bits(p.X)},{BitConverter.SingleToInt32Bits(p.Y)},{BitConverter.SingleToInt32Bits(p.Z)},")
                  .Append($"{BitConverter.SingleToInt32Bits(q.X)},{BitConverter.SingleToInt32Bits(q.Y)},{BitConverter.SingleToInt32Bits(q.W)};");
                // The contact events are compared too, including their order, so runs that end
                // alike but collided differently still count as different.
                sb.Append(string.Join('|', go.GetComponent<PhysicsLog>()!.Events)).Append('\n');
            }
            return sb.ToString();
        }
        Assert.Equal(Run(), Run());
    }
}
