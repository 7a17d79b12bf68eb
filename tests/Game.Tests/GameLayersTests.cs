/*
 * Drives a car through a row of triggers and checks which enter and exit events reach it, then
 * checks the layer numbers, collision matrix and friction that a host starts with. Build lays out
 * the ground, the car and the triggers; ZoneCar pushes the car forward on each fixed step and
 * records what it meets in Events, which the first test compares with an exact list. The second
 * test runs an empty scene, so what it reads comes from the host's set-up and not from scene code.
 */
using System.Numerics;
using Engine;
using Engine.App;
using Engine.Physics;

namespace Game.Tests;

/// <summary>A car as the game builds one: its capsule, and the enlarged brick pick-up zone on
/// its first child. Its handlers write what they see, and a brick is taken (hidden) on its first
/// enter, as the game does.</summary>
public sealed class ZoneCar : Component
{
    public readonly List<string> Events = new();
    public float Speed = 12f;

    protected override void FixedUpdate()
    {
        var f = Transform.Forward;
        // The vertical speed is replaced on each step by one step's worth of gravity, so the car
        // stays pressed to the ground without its fall speed building up.
        GetComponent<Rigidbody>()!.Velocity = new Vector3(f.X, 0f, f.Z) * Speed + Physics.Gravity * Time.FixedDeltaTime;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Events.Add("enter:" + other.GameObject.Name);
        // SideBrick stays enabled and is left by driving past it, while TakenBrick must still give
        // its exit after its collider was switched off inside the enter handler.
        if (other.GameObject.Layer == GameLayers.Brick && other.GameObject.Name.StartsWith("Taken")) other.Enabled = false;
    }

    protected override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.GameObject.Name);
}

public class GameLayersTests
{
    private static GameObject Trigger(string name, float x, float z, int layer = Layers.Default, float size = 1f)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(x, 0.5f, z);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        box.IsTrigger = true;
        return go;
    }

    private static void Build()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 200f);

        var car = new GameObject("Car") { LayerName = "Car" };
        // The height equals the capsule's radius, so the car starts resting on the ground, whose
        // top face is at y = 0.
        car.Transform.Position = new Vector3(0f, 0.8f, -10f);
        var capsule = car.AddComponent<CapsuleCollider>();
        capsule.Direction = 2;
        capsule.Radius = 0.8f;
        capsule.Height = 3f;
        CarBody.Configure(car).Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        car.AddComponent<ZoneCar>();

        // The pick-up zone at a level scale of 1.5: twice the radius times the scale, the height times the scale.
        var model = new GameObject("Model") { LayerName = "OnlyBricks" };
        model.Transform.SetParent(car.Transform, false);
        var zone = model.AddComponent<CapsuleCollider>();
        zone.Direction = capsule.Direction;
        zone.Center = capsule.Center;
        // 1.5 * 2 * 0.8 gives 2.4. SideBrick spans x = 2 to 3, so the zone reaches it and the 0.8
        // capsule does not.
        zone.Radius = 1.5f * 2f * capsule.Radius;
        zone.Height = 1.5f * capsule.Height;
        zone.IsTrigger = true;

        // The triggers on the Default layer lie within reach of the zone as well, so if the layer
        // matrix let it meet them, extra events could appear.
        Trigger("BridgeEntrance", 0f, 10f, size: 4f);
        Trigger("Finish", 0f, 25f, size: 2f);
        Trigger("Coin", 0f, 40f);
        Trigger("Power", 0f, 55f);
        Trigger("Door", 0f, 70f, size: 3f);
        Trigger("SideBrick", 2.5f, 85f, GameLayers.Brick); // beyond the capsule, within the zone
        Trigger("TakenBrick", 0f, 100f, GameLayers.Brick);  // in the capsule's path too
    }

    [Fact]
    public void ACarWithItsPickUpZoneEntersAndLeavesEachTriggerOnceAndOnlyBricksReachTheZone()
    {
        using var host = new TestHost(new BuildList().Add("road", Build), "road");
        var car = host.Get("Car").GetComponent<ZoneCar>()!;
        // The 120 units from z = -10 take about ten seconds at speed 12; 1200 only caps the run if
        // the car gets stuck.
        Assert.True(host.RunUntil(() => car.Transform.Position.Z > 110f, 1200));

        string[] expected =
        [
            "enter:BridgeEntrance", "exit:BridgeEntrance", "enter:Finish", "exit:Finish", "enter:Coin", "exit:Coin",
            "enter:Power", "exit:Power", "enter:Door", "exit:Door", "enter:SideBrick", "exit:SideBrick",
            "enter:TakenBrick", "exit:TakenBrick",
        ];
        Assert.Equal(expected, car.Events);
    }

    [Fact]
    public void TheGameSetsItsOwnLayersAndMatrixOnEveryRuntime()
    {
        using var host = new TestHost(new BuildList().Add("empty", () => { }), "empty");
        var world = host.Runtime.Physics;
        // Build picks layers by name, so the names must resolve to the same numbers the game's
        // constants hold.
        Assert.Equal(GameLayers.Car, Layers.NameToLayer("Car"));
        Assert.Equal(GameLayers.NonCollisionCar, Layers.NameToLayer("NonCollisionCar"));
        Assert.Equal(GameLayers.OnlyBricks, Layers.NameToLayer("OnlyBricks"));
        Assert.True(world.GetIgnoreLayerCollision(GameLayers.NonCollisionCar, GameLayers.Car));
        Assert.True(world.GetIgnoreLayerCollision(GameLayers.NonCollisionCar, GameLayers.NonCollisionCar));
        Assert.False(world.GetIgnoreLayerCollision(GameLayers.NonCollisionCar, Layers.Default)); // still drives on platforms and bridges
        Assert.False(world.GetIgnoreLayerCollision(GameLayers.Car, GameLayers.Car));
        // The whole mask is compared, so one more layer let through to the zone fails here.
        Assert.Equal(1 << GameLayers.Brick, world.GetLayerCollisionMask(GameLayers.OnlyBricks));
        Assert.Equal(CarBody.GripBetweenCars, world.GetLayerFriction(GameLayers.Car, GameLayers.Car));
    }
}
