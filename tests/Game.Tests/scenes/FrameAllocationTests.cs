using System.Numerics;
using System.Text;
using Engine;
using Engine.App;
using Game.Tests.ui;

namespace Game.Tests.scenes;

/// <summary>
/// Once a scene runs, its frames allocate nothing on the main thread: the busiest level
/// mid-race with the autopilot driving the player's car (collecting, laying bridges, crossing
/// platforms while the grids refill), and the menu scenes. A failure names the frames that allocated
/// and, from a second look under an allocation probe, the hooks and calls that did it.
/// </summary>
public class FrameAllocationTests
{
    /// <summary>Runs <paramref name="frames"/> frames under an allocation probe; the bytes they allocated, and where when any.</summary>
    private static (long Bytes, string Where) Measure(TestHost host, int frames)
    {
        var allocating = new List<(int Frame, long Bytes)>();
        long total = 0;
        using var probe = AllocationProbe.Start();
        for (int i = 0; i < frames; i++)
        {
            long own = probe.OwnBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (probe.OwnBytes - own);
            total += bytes;
            if (bytes != 0 && allocating.Count < 12) allocating.Add((i, bytes));
        }
        if (total == 0) return (0, "");
        var sb = new StringBuilder($"{total} B over {frames} frames; frames that allocated (index: bytes): ");
        sb.AppendJoin(", ", allocating.Select(a => $"{a.Frame}: {a.Bytes}"));
        sb.Append("\nwhere:\n").Append(probe.Report());
        return (total, sb.ToString());
    }

    [Fact]
    public void ALevelMidRaceAllocatesNothingPerFrame()
    {
        using var host = GameTest.Host("19");
        Autopilot.Enable();
        // The start: the cars land, the first stacks fill, every car starts its first bridge (its
        // laying routine's handle is made then), the physics world's lists reach their size.
        host.Step(1200);
        Assert.True(Car.ourcar is { IsDestroyed: false } && RaceRecord.instance?.DecidedSeconds is null, "the race should still be running");
        var car = Car.ourcar!;
        int platform = car.PlatformIndex, laid = LaidBy(car), stack = car.GetBricksCount;
        const int frames = 2400;
        var (bytes, where) = Measure(host, frames);
        Assert.True(bytes == 0, where);
        // Not parked somewhere: in the window the car gathered bricks, laid them or reached a platform further on.
        Assert.True(car.PlatformIndex > platform || LaidBy(car) > laid || car.GetBricksCount != stack,
            $"the autopilot should have been playing meanwhile: platform {platform} -> {car.PlatformIndex}, bricks on bridges {laid} -> {LaidBy(car)}, stack {stack} -> {car.GetBricksCount}");
    }

    /// <summary>Tiles of the car's colour on every bridge of the level.</summary>
    private static int LaidBy(Car car)
    {
        int n = 0;
        foreach (var platform in LevelManager.instance!.platforms)
            for (int i = 0; i < platform.bridges.Count; i++) n += platform.GetBridge(i)?.GetColorCountOnBridge(car.myColor) ?? 0;
        return n;
    }

    /// <summary>The scenes outside a race, as a player leaves them open: past their opening moments
    /// (the garage's banner check a few seconds in, a routine that then ends), nothing allocates.</summary>
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("Garage")]
    [InlineData("Levels")]
    public void AMenuSceneAllocatesNothingPerFrame(string scene)
    {
        using var host = GameTest.Host(scene);
        host.Step(420);
        Assert.Equal(scene, SceneManager.ActiveScene.Name);
        var (bytes, where) = Measure(host, 600);
        Assert.True(bytes == 0, where);
    }

    /// <summary>The finish's payout: the coin display counts up through a new figure every frame
    /// for a second, and shows each without making a string.</summary>
    [Fact]
    public void ThePayoutCountUpAllocatesNothingPerFrame()
    {
        using var play = new LevelPlay();
        Prefbs.SetCoinCount(250);
        var level = play.Level;
        level.CoinValue = 300;
        level.coinScale = 2;
        var confetti = EngineObject.Instantiate(level.confettiObject!, new Vector3(-3f, 20f, 30f), Quaternion.Identity);
        play.Wait(4f);
        level.PlayCurrrencyEffect(confetti, 44f, 20);
        // The payout's first frame starts its tween, flight and wait.
        play.Host.Step(2);
        var (bytes, where) = Measure(play.Host, 50);
        Assert.True(bytes == 0, where);
        play.Wait(0.5f);
        Assert.Equal("850", level.CoinText!.Value);
    }
}
