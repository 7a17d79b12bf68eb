/*
 * Runs small scenes through the test host and checks which contact and trigger messages the layer
 * matrix lets through. The Host helper applies the tests' layer matrix before each scene is built,
 * and the boxes and cars carry a PhysicsLog that turns each hook into a string such as
 * "hit:ground". A test then steps time and compares those strings, and often positions as well,
 * since a missing message alone would not show whether the bodies passed through each other. One
 * test builds its host directly, to see a world before that matrix is applied.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public class ContactAndLayerTests
{
    /// <summary>
    /// Waits on the physics step counter rather than on frames, so the caller need not know how
    /// many frames a step takes.
    /// </summary>
    private static void StepPhysics(Engine.App.TestHost host, int steps)
    {
        long until = host.Runtime.Physics.StepCount + steps;
        Assert.True(host.RunUntil(() => host.Runtime.Physics.StepCount >= until));
    }

    [Fact]
    public void ASolidContactEntersOncePerCrashOnBothSides()
    {
        using var host = Host(() =>
        {
            Ground();
            Body(Box("crate", new Vector3(0f, 2f, 0f), new Vector3(1f)));
        });
        host.StepSeconds(1.5f);
        var crate = host.Log("crate");
        var ground = host.Log("ground");
        Assert.Equal(new[] { "hit:ground" }, crate.Events);
        Assert.Equal(new[] { "hit:crate" }, ground.Events);
        // The normal points from the other collider towards the one that logs it: up for the
        // crate, down for the ground.
        Near(Vector3.UnitY, crate.LastNormal, 1e-2f);
        Near(-Vector3.UnitY, ground.LastNormal, 1e-2f);
        // Fell 1.5 m: about 5 m/s; the ground rises towards it.
        Assert.InRange(crate.LastRelativeVelocity.Y, 4f, 6f);
        Assert.InRange(crate.LastPoint.Y, -0.05f, 0.05f);
        // The logged rigidbody is the other side's, and the ground has none.
        Assert.Null(crate.LastRigidbody);
        Assert.Same(host.Get("crate").GetComponent<Rigidbody>(), ground.LastRigidbody);

        // Thrown up at 5 m/s, the crate leaves the ground and lands again after about one second,
        // so the two seconds below hold exactly one new contact.
        host.Get("crate").GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 5f, 0f);
        host.StepSeconds(2f);
        Assert.Equal(new[] { "hit:ground", "hit:ground" }, crate.Events);
    }

    private static int L(string name)
    {
        _ = TestLayers.Vehicle; // the tests' layers are named before they are looked up
        int layer = Layers.NameToLayer(name);
        Assert.True(layer >= 0, $"no layer {name}");
        return layer;
    }

    // A mover (solid, or a trigger) flies at a static box; the layer matrix the tests set up
    // through the engine's means decides whether they meet.
    [Theory]
    [InlineData("Vehicle", "Vehicle", false, true)]
    [InlineData("Ghost", "Vehicle", false, false)]
    [InlineData("Ghost", "Ghost", false, false)]
    [InlineData("Ghost", "Default", false, true)]
    [InlineData("Default", "Vehicle", false, true)]
    [InlineData("Ghost", "Vehicle", true, false)]
    [InlineData("Sieve", "Grain", true, true)]
    [InlineData("Sieve", "Default", true, false)]
    [InlineData("Sieve", "Vehicle", true, false)]
    [InlineData("Sieve", "Sieve", true, false)]
    [InlineData("Sieve", "Grain", false, true)]
    [InlineData("Grain", "Vehicle", true, true)]
    public void TheLayerMatrixDecidesWhoMeets(string moverLayer, string targetLayer, bool moverIsTrigger, bool meets)
    {
        // Looked up before the host is built, because the scene lambda captures both numbers.
        int mover = L(moverLayer), target = L(targetLayer);
        using var host = Host(() =>
        {
            Box("target", Vector3.Zero, new Vector3(2f), layer: target);
            var m = Box("mover", new Vector3(0f, 0f, -4f), new Vector3(1f), moverIsTrigger, mover);
            Body(m, gravity: false).Velocity = new Vector3(0f, 0f, 4f);
        });
        // Unhindered, the mover goes from z = -4 to about 4. A trigger overlaps the target from z
        // = -1.5 to 1.5, so both its enter and its exit fall within the two seconds.
        host.StepSeconds(2f);
        var events = host.Log("target").Events;
        if (moverIsTrigger) Assert.Equal(meets ? new[] { "enter:mover", "exit:mover" } : Array.Empty<string>(), events);
        else
        {
            Assert.Equal(meets ? new[] { "hit:mover" } : Array.Empty<string>(), events);
            // The target's face is at z = -1 and the mover's half size is 0.5, so a blocked mover
            // stops near -1.5.
            float z = host.Get("mover").Transform.Position.Z;
            if (meets) Assert.True(z < -1.4f, $"mover went through to {z}");
            else Assert.True(z > 3.5f, $"mover stopped at {z}");
        }
    }

    [Fact]
    public void ANewWorldLetsEveryLayerMeetAndTheMeansSetTheMatrix()
    {
        // Built without the Host helper, so TestLayers.Apply has not touched this world's matrix.
        using var host = new Engine.App.TestHost(new BuildList().Add("t", () => { }), "t");
        var world = host.Runtime.Physics;
        for (int l = 0; l < 32; l++) Assert.Equal(~0, world.GetLayerCollisionMask(l));
        Assert.Null(world.GetLayerFriction(0, 0));

        int zone = L("Sieve"), grain = L("Grain");
        // Setting one layer's mask also changes the other layers' view of it: Default is not in
        // the mask, so Default and the zone ignore each other from either side.
        world.SetLayerCollisionMask(zone, (1 << grain) | (1 << zone));
        Assert.Equal((1 << grain) | (1 << zone), world.GetLayerCollisionMask(zone));
        Assert.True(world.GetIgnoreLayerCollision(Layers.Default, zone)); // both ways
        Assert.False(world.GetIgnoreLayerCollision(grain, zone));
        // Written as (grain, zone) and read back as (zone, grain): the order of the pair does not
        // matter.
        world.SetLayerFriction(grain, zone, 0.3f);
        Assert.Equal(0.3f, world.GetLayerFriction(zone, grain));

        // The reset clears the friction set for pairs as well as the masks.
        world.ResetLayerCollisions();
        Assert.Equal(~0, world.GetLayerCollisionMask(zone));
        Assert.Null(world.GetLayerFriction(zone, grain));
        Assert.Equal(-1, Layers.NameToLayer("Car")); // the engine names no game layer
        // Defining a name that already exists gives back its number instead of taking another
        // layer.
        Assert.Equal(L("Vehicle"), Layers.Define("Vehicle"));
    }

    [Fact]
    public void IgnoringALayerPairAtRunTimeLetsThemPass()
    {
        int a = Layers.Define("TestLayerA");
        using var host = Host(() =>
        {
            Box("target", Vector3.Zero, new Vector3(2f), layer: a);
            Body(Box("mover", new Vector3(0f, 0f, -4f), new Vector3(1f)), gravity: false).Velocity = new Vector3(0f, 0f, 4f);
        });
        Assert.False(Engine.Physics.Physics.GetIgnoreLayerCollision(a, Layers.Default));
        // Only this pair is changed, and the check after it swaps the arguments to show that it
        // holds both ways.
        Engine.Physics.Physics.IgnoreLayerCollision(a, Layers.Default);
        Assert.True(Engine.Physics.Physics.GetIgnoreLayerCollision(Layers.Default, a));
        host.StepSeconds(2f);
        Assert.Empty(host.Log("target").Events);
        Assert.True(host.Get("mover").Transform.Position.Z > 3.5f);
    }

    [Fact]
    public void ACarMovedToALayerThatIgnoresCarsStopsTouchingThemAtOnce()
    {
        using var host = Host(() =>
        {
            Ground();
            Box("other car", new Vector3(0f, 1f, 4f), new Vector3(4f, 2f, 2f), layer: TestLayers.Vehicle);
            Car("car", new Vector3(0f, 0.8f, 0f), new Vector3(0f, 0f, 5f));
        });
        host.StepSeconds(1f);
        var car = host.Get("car");
        float blockedAt = car.Transform.Position.Z;
        Assert.InRange(blockedAt, 1.3f, 1.6f); // nose against the other car (3 - 1.5)
        Assert.Equal(1, host.Log("car").Count("hit:other car"));

        car.Layer = TestLayers.Ghost;
        // A single step is enough to tell: the driver sets 5 u/s every step, so a freed car gains
        // 5 * 0.02 = 0.1, while a contact kept from before the layer change would hold it in
        // place.
        StepPhysics(host, 1);
        Assert.Equal(blockedAt + 5f * 0.02f, car.Transform.Position.Z, 2);
        host.StepSeconds(1.5f);
        Assert.True(car.Transform.Position.Z > 6f, $"still held at {car.Transform.Position.Z}");
        Assert.Equal(0.8f, car.Transform.Position.Y, 1); // still on the ground, a Default collider

        // Back on the Vehicle layer and at its start, the car has 1.5 to cover before it touches
        // again, which makes the second hit.
        car.Layer = TestLayers.Vehicle;
        car.Transform.Position = new Vector3(0f, 0.8f, 0f);
        host.StepSeconds(1f);
        Assert.Equal(2, host.Log("car").Count("hit:other car"));
    }
}
