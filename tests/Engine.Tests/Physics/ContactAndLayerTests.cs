using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public class ContactAndLayerTests
{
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
        Near(Vector3.UnitY, crate.LastNormal, 1e-2f);
        Near(-Vector3.UnitY, ground.LastNormal, 1e-2f);
        // Fell 1.5 m: about 5 m/s; the ground rises towards it.
        Assert.InRange(crate.LastRelativeVelocity.Y, 4f, 6f);
        Assert.InRange(crate.LastPoint.Y, -0.05f, 0.05f);
        Assert.Null(crate.LastRigidbody);
        Assert.Same(host.Get("crate").GetComponent<Rigidbody>(), ground.LastRigidbody);

        host.Get("crate").GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 5f, 0f);
        host.StepSeconds(2f);
        Assert.Equal(new[] { "hit:ground", "hit:ground" }, crate.Events);
    }

    // A mover (solid, or a trigger) flies at a static box; the layer matrix decides whether they meet.
    [Theory]
    [InlineData(Layers.Car, Layers.Car, false, true)]
    [InlineData(Layers.NonCollisionCar, Layers.Car, false, false)]
    [InlineData(Layers.NonCollisionCar, Layers.NonCollisionCar, false, false)]
    [InlineData(Layers.NonCollisionCar, Layers.Default, false, true)]
    [InlineData(Layers.Default, Layers.Car, false, true)]
    [InlineData(Layers.NonCollisionCar, Layers.Car, true, false)]
    [InlineData(Layers.OnlyBricks, Layers.Default, true, true)]
    [InlineData(Layers.OnlyBricks, Layers.Car, true, false)]
    [InlineData(Layers.OnlyBricks, Layers.OnlyBricks, true, false)]
    [InlineData(Layers.OnlyBricks, Layers.Default, false, true)]
    public void TheLayerMatrixDecidesWhoMeets(int moverLayer, int targetLayer, bool moverIsTrigger, bool meets)
    {
        using var host = Host(() =>
        {
            Box("target", Vector3.Zero, new Vector3(2f), layer: targetLayer);
            var mover = Box("mover", new Vector3(0f, 0f, -4f), new Vector3(1f), moverIsTrigger, moverLayer);
            Body(mover, gravity: false).Velocity = new Vector3(0f, 0f, 4f);
        });
        host.StepSeconds(2f);
        var events = host.Log("target").Events;
        if (moverIsTrigger) Assert.Equal(meets ? new[] { "enter:mover", "exit:mover" } : Array.Empty<string>(), events);
        else
        {
            Assert.Equal(meets ? new[] { "hit:mover" } : Array.Empty<string>(), events);
            float z = host.Get("mover").Transform.Position.Z;
            if (meets) Assert.True(z < -1.4f, $"mover went through to {z}");
            else Assert.True(z > 3.5f, $"mover stopped at {z}");
        }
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
        Engine.Physics.Physics.IgnoreLayerCollision(a, Layers.Default);
        Assert.True(Engine.Physics.Physics.GetIgnoreLayerCollision(Layers.Default, a));
        host.StepSeconds(2f);
        Assert.Empty(host.Log("target").Events);
        Assert.True(host.Get("mover").Transform.Position.Z > 3.5f);
    }

    [Fact]
    public void ACarMovedToNonCollisionCarStopsTouchingCarsAtOnce()
    {
        using var host = Host(() =>
        {
            Ground();
            Box("other car", new Vector3(0f, 1f, 4f), new Vector3(4f, 2f, 2f), layer: Layers.Car);
            // A capsule pushed nose-first into a wall would turn aside; this one may not turn at all.
            Car("car", new Vector3(0f, 0.8f, 0f), new Vector3(0f, 0f, 5f)).GetComponent<Rigidbody>()!.FreezeRotation = true;
        });
        host.StepSeconds(1f);
        var car = host.Get("car");
        float blockedAt = car.Transform.Position.Z;
        Assert.InRange(blockedAt, 1.3f, 1.6f); // nose against the other car (3 - 1.5)
        Assert.Equal(1, host.Log("car").Count("hit:other car"));

        car.Layer = Layers.NonCollisionCar;
        StepPhysics(host, 1);
        Assert.Equal(blockedAt + 5f * 0.02f, car.Transform.Position.Z, 2);
        host.StepSeconds(1.5f);
        Assert.True(car.Transform.Position.Z > 6f, $"still held at {car.Transform.Position.Z}");
        Assert.Equal(0.8f, car.Transform.Position.Y, 1); // still on the ground, a Default collider

        car.Layer = Layers.Car;
        car.Transform.Position = new Vector3(0f, 0.8f, 0f);
        host.StepSeconds(1f);
        Assert.Equal(2, host.Log("car").Count("hit:other car"));
    }
}
