using System.Numerics;
using Engine.Physics;
using Xunit.Abstractions;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>
/// Cars set up by <see cref="CarBody"/> and driven as the game drives them (velocity every
/// physics step, heading through the transform): a crash is one contact, physics never turns
/// a car, and the floor takes nothing off the set speed.
/// </summary>
public class CarCrashTests(ITestOutputHelper output)
{
    private static float MeasureSpeed(Engine.App.TestHost host, GameObject car, float seconds, out Vector3 moved)
    {
        var from = car.Transform.Position;
        long s0 = host.Runtime.Physics.StepCount;
        host.StepSeconds(seconds);
        moved = car.Transform.Position - from;
        return new Vector2(moved.X, moved.Z).Length() / ((host.Runtime.Physics.StepCount - s0) * Time.FixedDeltaTime);
    }

    private static void HeadingIs(float expected, GameObject car)
    {
        float delta = MathF.Abs(MathX.DeltaAngle(expected, Heading(car)));
        Assert.True(delta < 0.01f, $"{car.Name} heads {Heading(car)}, not {expected}");
        Assert.True(car.Transform.Up.Y > 0.99999f, $"{car.Name} tipped: up {car.Transform.Up}");
    }

    [Fact]
    public void ACarDrivenIntoAWallHitsItOnceAndKeepsItsHeadingWhilePushingAndSteering()
    {
        using var host = Host(() =>
        {
            Ground();
            Box("wall", new Vector3(0f, 1f, 6f), new Vector3(20f, 2f, 1f)); // face at z = 5.5
            DrivenCar("car", new Vector3(0f, 0.8f, 0f), 0f, 6f);
        });
        var car = host.Get("car");
        host.StepSeconds(3f);
        output.WriteLine($"head-on into the wall at 6 u/s, 3 s: {string.Join(",", host.Log("car").Events)}; heading {Heading(car)}; at {car.Transform.Position}");
        Assert.Equal(new[] { "hit:ground", "hit:wall" }, host.Log("car").Events);
        Assert.Equal(new[] { "hit:car" }, host.Log("wall").Events);
        HeadingIs(0f, car);
        Assert.Equal(4f, car.Transform.Position.Z, 1); // nose against the wall
        Assert.Equal(0f, car.Transform.Position.X, 3);

        // Steered along the wall while pressed to it: the game's heading reaches the body, and
        // sliding along the wall is still the same contact.
        car.GetComponent<CarDriver>()!.Yaw = 20f;
        float speed = MeasureSpeed(host, car, 2f, out var moved);
        output.WriteLine($"steered to 20° against the wall, 2 s: {string.Join(",", host.Log("car").Events)}; heading {Heading(car)}; slid {moved.X:F2} at {speed:F2} u/s");
        Assert.Equal(new[] { "hit:ground", "hit:wall" }, host.Log("car").Events);
        HeadingIs(20f, car);
        Assert.True(moved.X > 3f, $"slid only {moved.X} along the wall");
        Assert.InRange(car.Transform.Position.Z, 3.8f, 4.2f);
    }

    [Fact]
    public void TwoCarsHeadOnTouchOnceEachAndPushWithoutSlidingApart()
    {
        using var host = Host(() =>
        {
            Ground();
            DrivenCar("a", new Vector3(0f, 0.8f, -5f), 0f, 4f);
            DrivenCar("b", new Vector3(0f, 0.8f, 5f), 180f, 4f);
        });
        host.StepSeconds(3f);
        GameObject a = host.Get("a"), b = host.Get("b");
        output.WriteLine($"head-on at 4 u/s, 3 s: a {string.Join(",", host.Log("a").Events)} heading {Heading(a)} at {a.Transform.Position}; b {string.Join(",", host.Log("b").Events)} heading {Heading(b)} at {b.Transform.Position}");
        Assert.Equal(1, host.Log("a").Count("hit:b"));
        Assert.Equal(1, host.Log("b").Count("hit:a"));
        Assert.Equal(1, host.Log("a").Count("hit:ground"));
        Assert.Equal(1, host.Log("b").Count("hit:ground"));
        HeadingIs(0f, a);
        HeadingIs(180f, b);
        // Nose to nose (each 1.5 from its centre), neither pushed aside.
        Assert.Equal(3f, b.Transform.Position.Z - a.Transform.Position.Z, 1);
        Assert.True(MathF.Abs(a.Transform.Position.X) < 0.01f && MathF.Abs(b.Transform.Position.X) < 0.01f,
            $"slid apart: a.x {a.Transform.Position.X}, b.x {b.Transform.Position.X}");
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(12f)]
    public void OnAFlatFloorACarKeepsItsSetSpeed(float speed)
    {
        using var host = Host(() =>
        {
            Ground();
            DrivenCar("car", new Vector3(0f, 0.8f, -40f), 0f, speed);
        });
        var car = host.Get("car");
        host.StepSeconds(0.5f);
        float measured = MeasureSpeed(host, car, 2f, out _);
        output.WriteLine($"set {speed} u/s: runs at {measured:F4} u/s; {string.Join(",", host.Log("car").Events)}");
        Assert.InRange(measured, speed * 0.99f, speed * 1.01f);
        Assert.Equal(new[] { "hit:ground" }, host.Log("car").Events);
        HeadingIs(0f, car);
    }

    [Fact]
    public void ACarGrazingAWallAt30DegreesTouchesItOnceAndSlidesAlongWithItsHeading()
    {
        using var host = Host(() =>
        {
            Ground();
            Box("wall", new Vector3(5f, 1f, 0f), new Vector3(1f, 2f, 80f)); // face at x = 4.5
            DrivenCar("car", new Vector3(0f, 0.8f, -20f), 30f, 6f);
        });
        var car = host.Get("car");
        host.StepSeconds(2.5f); // reaches the wall after about 1.5 s
        output.WriteLine($"grazing at 30°, 6 u/s, 2.5 s: {string.Join(",", host.Log("car").Events)}; heading {Heading(car)}");
        Assert.Equal(1, host.Log("car").Count("hit:wall"));
        float speed = MeasureSpeed(host, car, 2f, out var moved);
        output.WriteLine($"grazing at 30°, 6 u/s: {string.Join(",", host.Log("car").Events)}; heading {Heading(car)}; slides at {speed:F3} u/s, moved {moved}");
        Assert.Equal(new[] { "hit:ground", "hit:wall" }, host.Log("car").Events);
        HeadingIs(30f, car);
        // Pressed to the wall by its nose, sliding on along it with the part of its speed the
        // wall does not take (6 cos 30°).
        Assert.True(MathF.Abs(moved.X) < 0.01f, $"left the wall: moved {moved}");
        Assert.InRange(speed, 6f * MathF.Cos(MathF.PI / 6f) * 0.99f, 6f * MathF.Cos(MathF.PI / 6f) * 1.01f);
    }
}
