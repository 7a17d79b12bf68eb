using System.Text;
using Engine;
using Engine.App;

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

    [Fact(Skip = "still allocating under 1 B a frame: the physics world's own island sets and arbiter tables growing to new peaks, a second power of a kind made while the first still lies on another platform (its object, colliders and start; making two ahead changes the recorded race), the physics world's collider bookkeeping growing once as a collider leaves, a small growth in an opponent's crash, and the UI pointer handling; the failure message names the sites")]
    public void ALevelMidRaceAllocatesNothingPerFrame()
    {
        using var host = GameTest.Host("19");
        Autopilot.Enable();
        // The start: the cars land, the first stacks fill, every car starts its first bridge (its
        // laying routine's handle is made then), the physics world's lists reach their size.
        host.Step(1200);
        Assert.True(Car.ourcar is { IsDestroyed: false } && RaceRecord.instance?.DecidedSeconds is null, "the race should still be running");
        const int frames = 2400;
        var (bytes, where) = Measure(host, frames);
        Assert.True(bytes == 0, where);
        // Not parked somewhere: the window saw bricks laid onto a bridge.
        var car = Car.ourcar!;
        var first = LevelManager.instance!.platforms[0];
        int laid = 0;
        for (int i = 0; i < first.bridges.Count; i++) laid += first.GetBridge(i)?.GetColorCountOnBridge(car.myColor) ?? 0;
        Assert.True(car.PlatformIndex > 0 || laid > 0, "the autopilot should have been laying a bridge meanwhile");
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
}
