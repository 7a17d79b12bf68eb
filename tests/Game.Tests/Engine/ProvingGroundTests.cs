using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.App;

namespace Game.Tests.Engine;

/// <summary>
/// The proving ground is the engine's API doing what the game will ask of it: a velocity-driven
/// capsule car over brick triggers into a bridge trigger, a tween on its rigid body and a routine
/// that waits for physics steps.
/// </summary>
public class ProvingGroundTests
{
    private static TestHost Start(int seed = 7) => GameTest.Host("Proving", seed);

    [Fact]
    public void TheCarCollectsBricksAndReachesTheBridgeWithEveryEventOnce()
    {
        using var host = Start();
        var car = host.Get("Car").GetComponent<ProvingCar>()!;

        Assert.True(host.RunUntil(() => car.OnBridge, 600), string.Join("\n", car.Events));
        host.StepSeconds(0.5f);

        var enters = car.Events.Where(e => e.StartsWith("enter ")).Select(e => e.Split(' ')[1]).ToList();
        Assert.Equal(enters.Count, enters.Distinct().Count()); // no trigger entered twice in one pass
        Assert.Single(enters, n => n == "Bridge");
        // The car crosses every row of the field, so it meets at least one brick per row.
        for (int r = 0; r < ProvingScene.BrickRows; r++)
            Assert.Contains(car.BricksTaken, b => b.StartsWith($"Brick{r}_"));
        // Column 0 (x = -4) lies out of the car's reach all the way.
        Assert.DoesNotContain(car.BricksTaken, b => b.EndsWith("_0"));
        foreach (var e in car.Events.Where(e => e.StartsWith("exit ")))
        {
            string name = e.Split(' ')[1];
            Assert.True(car.Events.IndexOf($"enter {name} @") <= car.Events.IndexOf(e) || enters.Contains(name), e);
        }

        // The routine resumed once after every physics step, the tween moved the car sideways.
        Assert.Equal(car.PhysicsSteps, car.RoutineTicks);
        Assert.True(car.TicksOnBridge > 0);
        var t = car.Transform;
        Assert.Equal(ProvingScene.SideShift, t.Position.X, 2);
    }

    [Fact]
    public void TheCarRunsAtItsSetSpeedWithoutTippingAndYawsWhenTurned()
    {
        using var host = Start();
        var car = host.Get("Car");
        host.StepSeconds(0.3f);
        float z0 = car.Transform.Position.Z;
        int s0 = car.GetComponent<ProvingCar>()!.PhysicsSteps;
        host.StepSeconds(1f);
        int steps = car.GetComponent<ProvingCar>()!.PhysicsSteps - s0;
        float speed = (car.Transform.Position.Z - z0) / (steps * Time.FixedDeltaTime);
        Assert.InRange(speed, ProvingScene.CarSpeed * 0.99f, ProvingScene.CarSpeed * 1.01f);
        var e = car.Transform.EulerAngles;
        Assert.True(MathF.Min(e.X, 360 - e.X) < 0.01f && MathF.Min(e.Z, 360 - e.Z) < 0.01f, $"tipped: {e}");

        host.StepSeconds(0.5f); // the sideways tween is over
        car.Transform.Rotation = MathX.Euler(0, 90, 0);
        float x0 = car.Transform.Position.X;
        host.StepSeconds(0.5f);
        Assert.True(car.Transform.Position.X - x0 > ProvingScene.CarSpeed * 0.4f, "turned car drives along +X");
        Assert.Equal(90f, car.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void TimeScaleZeroFreezesTheGround()
    {
        using var host = Start();
        host.StepSeconds(0.5f);
        var car = host.Get("Car");
        var proving = car.GetComponent<ProvingCar>()!;
        Time.TimeScale = 0f;
        var pos = car.Transform.Position;
        int steps = proving.PhysicsSteps;
        host.StepSeconds(1f);
        Assert.Equal(steps, proving.PhysicsSteps);
        Assert.Equal(pos, car.Transform.Position);
        Time.TimeScale = 1f;
        host.StepSeconds(0.2f);
        Assert.NotEqual(pos, car.Transform.Position);
    }

    [Fact]
    public void ASeededRunReplaysBitForBitInAnotherProcess()
    {
        string a = RunHeadless(7), b = RunHeadless(7), c = RunHeadless(8);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    private static string RunHeadless(int seed)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Game.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        string data = Path.Combine(Path.GetTempPath(), "proving-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { dll, "--headless", "--scene", "Proving", "--seed", seed.ToString(), "--frames", "300", "--stats", "--data-dir", data })
            psi.ArgumentList.Add(arg);
        try
        {
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "headless run hung");
            Assert.Equal(0, p.ExitCode);
            var m = Regex.Match(output, "\"stateHash\":\"([0-9a-f]{16})\"");
            Assert.True(m.Success, output);
            return m.Groups[1].Value;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
