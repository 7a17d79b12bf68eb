using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Cars;

/// <summary>Free motion on a platform: acceleration, coasting, the load of the stack, the clamp.</summary>
public class CarMotionTests
{
    private const float Dt = Clock.DefaultFixedDeltaTime;

    [Theory]
    // speed, acceleration time: the car reaches its top speed after exactly that time, then stays there.
    [InlineData(600f, 1f)]
    [InlineData(420f, 1.5f)]
    [InlineData(700f, 0.4f)]
    public void AFingerDownTakesTheCarToItsTopSpeedInItsAccelerationTime(float speed, float seconds)
    {
        using var f = new CarField();
        var (car, d) = f.AddCar(new Vector3(0, 0, -15), speed: speed, accelerationTime: seconds);
        car.Accelerating = true;
        int steps = (int)MathF.Round(seconds / Dt);
        f.PhysicsSteps(d, steps - 1);
        Assert.True(car.currendSpeed < speed, $"already {car.currendSpeed} one step early");
        f.PhysicsSteps(d, 1);
        Assert.Equal(speed, car.currendSpeed, 1);
        f.PhysicsSteps(d, 10);
        Assert.Equal(speed, car.currendSpeed, 3);
        // Speed units times the step length give world units per second along the car's heading.
        Assert.Equal(speed * Dt, car.rigidbody.Velocity.Z, 1);
        Assert.Equal(0f, car.rigidbody.Velocity.X, 2);
    }

    [Theory]
    // top speed, drag, seconds to a stop
    [InlineData(600f, 500f, 1.2f)]
    [InlineData(400f, 500f, 0.8f)]
    [InlineData(600f, 1000f, 0.6f)]
    public void ALiftedFingerLetsTheCarCoastToAStopWithItsDrag(float speed, float drag, float seconds)
    {
        using var f = new CarField();
        var (car, d) = f.AddCar(new Vector3(0, 0, -15), speed: speed);
        car.drag = drag;
        car.currendSpeed = speed;
        car.Accelerating = false;
        int steps = (int)MathF.Round(seconds / Dt);
        f.PhysicsSteps(d, steps - 2);
        Assert.True(car.currendSpeed > 0f, "stopped too early");
        f.PhysicsSteps(d, 2);
        Assert.Equal(0f, car.currendSpeed);
        float z = car.Transform.Position.Z;
        f.PhysicsSteps(d, 20);
        Assert.Equal(0f, car.currendSpeed);
        Assert.Equal(z, car.Transform.Position.Z, 2);
    }

    [Theory]
    // speed, load, bricks, world units per second expected (speed units x step length)
    [InlineData(600f, 5f, 0, 12f)]
    [InlineData(600f, 5f, 10, 11f)]
    [InlineData(600f, 5f, 70, 5f)]
    [InlineData(100f, 5f, 30, 0f)]
    [InlineData(420f, 4f, 20, 6.8f)]
    public void EveryStackedBrickTakesItsLoadOffTheSpeed(float speed, float load, int bricks, float unitsPerSecond)
    {
        using var f = new CarField();
        var (car, d) = f.AddCar(new Vector3(0, 0, -15), speed: speed, load: load, bricks: bricks);
        car.currendSpeed = speed;
        car.Accelerating = true;
        float z0 = car.Transform.Position.Z;
        f.PhysicsSteps(d, 50);
        Assert.Equal(speed, car.currendSpeed, 1);
        Assert.Equal(unitsPerSecond, car.rigidbody.Velocity.Z, 1);
        Assert.Equal(unitsPerSecond, car.Transform.Position.Z - z0, 0);
    }

    [Fact]
    public void ALoweredTopSpeedClampsTheCurrentSpeedAtTheNextStep()
    {
        using var f = new CarField();
        var (car, d) = f.AddCar(new Vector3(0, 0, -15));
        car.currendSpeed = 600f;
        car.Accelerating = true;
        car.midSpeed = 300f;
        f.PhysicsSteps(d, 1);
        Assert.Equal(300f, car.currendSpeed);
    }

    [Fact]
    public void TheCarDrivesAlongItsOwnHeadingAndFallsWithGravity()
    {
        using var f = new CarField();
        var (car, d) = f.AddCar(new Vector3(0, 0, -10), yaw: 90f);
        car.currendSpeed = 600f;
        car.Accelerating = true;
        f.PhysicsSteps(d, 25);
        Assert.True(car.Transform.Position.X > 5f, "it should head along +x");
        Assert.Equal(-10f, car.Transform.Position.Z, 0);
        // Gravity times the step length goes into the set velocity before the solver runs.
        Assert.Equal(Physics.Gravity.Y * Dt, car.StepVelocity.Y + Physics.Gravity.Y * Dt, 3);
        Assert.Equal(CarField.FloorTop, car.Transform.Position.Y, 1);
    }

    [Fact]
    public void TheFrameTidyUpTakesOneStrayBrickOffTheCollectorPerFrame()
    {
        using var f = new CarField();
        var (car, d) = f.AddCar(new Vector3(0, 0, -10), bricks: 2);
        // Two more bricks hang on the collector but are not in the stack.
        FieldFixture2.Hang(car.collector);
        FieldFixture2.Hang(car.collector);
        Assert.Equal(4, car.collector.ChildCount);
        f.Host.Step();
        Assert.Equal(3, car.collector.ChildCount);
        f.Host.Step();
        Assert.Equal(2, car.collector.ChildCount);
        f.Host.Step(3);
        Assert.Equal(2, car.collector.ChildCount);
        Assert.Equal(2, car.GetBricksCount);
    }
}

internal static class FieldFixture2
{
    public static void Hang(Transform collector) => Game.Tests.level.FieldFixture.StackBrick(collector, GameColors.Blue);
}
