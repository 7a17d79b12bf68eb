/*
 * Drives the player's car through whole scenes, with the car running its own steps and trigger
 * rules. Level boots a scene, finds the car and attaches a watching driver, whose physicsSteps
 * serves as the clock for the speed test. The bridge test instead waits for the car's platform
 * index to change.
 */
using System.Numerics;
using Engine;
using Engine.App;
using Game.Tests.level;

namespace Game.Tests.Cars;

/// <summary>The common car on the shipped level scenes, driving the car the level start created.</summary>
public class CarOnLevelTests
{
    private static (TestHost Host, Car Car, CarDriver Driver) Level(string scene)
    {
        var host = GameTest.Host(scene);
        host.Step();
        var car = host.FindComponent<Car>()!;
        car.GetSpeed(Prefbs.SelectedCar);
        var d = car.GameObject.AddComponent<CarDriver>();
        d.car = car;
        // Must be set before the next step, or the driver would run the car's physics a second
        // time in each step.
        d.watchOnly = true;
        // Let it land on the first platform.
        host.StepSeconds(1.5f);
        return (host, car, d);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("3")]
    public void ThePlayersCarReachesItsCatalogueSpeedInItsAccelerationTime(string scene)
    {
        var (host, car, d) = Level(scene);
        using var _ = host;
        var e = CarComplete.Instance.carEdits[Prefbs.SelectedCar];
        car.currendSpeed = 0f;
        car.Accelerating = true;
        int steps = (int)MathF.Round(e.accelarationTime / Clock.DefaultFixedDeltaTime);
        // The driver has already counted the steps of the landing, so the target is relative, and
        // it stops one step short to prove the top speed is not reached early.
        int until = d.physicsSteps + steps - 1;
        host.RunUntil(() => d.physicsSteps >= until, 400);
        Assert.True(car.currendSpeed < e.speed);
        host.RunUntil(() => d.physicsSteps >= until + 1, 10);
        Assert.Equal(e.speed, car.currendSpeed, 0);
        Assert.Equal(e.load, car.loadValue);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("5")]
    public void ACarWithEnoughBricksCrossesTheFirstBridgeAndTheNextPlatformShowsItsQuota(string scene)
    {
        var (host, car, d) = Level(scene);
        using var _ = host;
        var level = LevelManager.instance!;
        var first = level.platforms[0];
        var bridge = first.GetBridge(0)!;
        var entrance = bridge.Transform.Position;
        d.pickUp = false;
        car.rigidbody.Position = new Vector3(entrance.X, car.Transform.Position.Y, entrance.Z - 6f);
        car.Transform.Rotation = Quaternion.Identity;
        // On top of the level's start bricks.
        int start = car.GetBricksCount;
        // Capacity bricks go into the bridge and three are left over, which is why the count must
        // end at start + 3.
        for (int i = 0; i < bridge.Capacity + 3; i++) car.StackBrickFrom(car.Transform.Position);
        car.currendSpeed = car.midSpeed;
        car.Accelerating = true;
        host.RunUntil(() => car.onPlatformIndex == 1, 3000);
        Assert.Equal(1, car.onPlatformIndex);
        Assert.Equal(start + 3, car.GetBricksCount);
        Assert.All(bridge.ColorList, c => Assert.Equal(car.myColor, c));
        Assert.Equal(level.platforms[1].brickCountPerCar, FieldFixture.Present(level.platforms[1], car.myColor));
    }
}
