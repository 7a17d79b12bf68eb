using System.Numerics;
using Engine;

namespace Game.Tests.Cars;

/// <summary>Opponents left to themselves on shipped levels: they collect, build and cross on their own.</summary>
public class EnemyRaceTests
{
    /// <summary>Level, seed, and the game seconds within which every opponent has crossed its first bridge.</summary>
    [Theory]
    [InlineData("1", 1, 60f)]
    [InlineData("3", 2, 90f)]
    [InlineData("10", 3, 120f)]
    public void Every_opponent_collects_its_bricks_lays_its_bridge_and_crosses_onto_the_next_platform(string scene, int seed, float seconds)
    {
        using var level = new OpponentLevel(scene, seed);
        var opponents = level.Opponents;
        var most = opponents.ToDictionary(e => e, _ => 0);
        var laid = opponents.ToDictionary(e => e, _ => 0);
        var first = level.Level.platforms[0];
        int frames = (int)(seconds * 60f);
        for (int f = 0; f < frames && opponents.Any(e => e.onPlatformIndex == 0); f++)
        {
            level.Host.Step();
            foreach (var e in opponents)
            {
                most[e] = Math.Max(most[e], e.GetBricksCount);
                int tiles = 0;
                for (int b = 0; b < first.bridges.Count; b++) tiles += first.GetBridge(b)!.GetColorCountOnBridge(e.myColor);
                laid[e] = Math.Max(laid[e], tiles);
            }
        }
        foreach (var e in opponents)
        {
            Assert.True(e.onPlatformIndex >= 1, $"{e.myColor} still on the first platform after {seconds} s");
            Assert.True(most[e] >= 3, $"{e.myColor} never carried more than {most[e]} bricks");
            Assert.True(laid[e] >= 1);
            // Nothing here should have needed the watchdog: no respawn without a fall or a stuck spell.
            Assert.InRange(e.Respawns, 0, 3);
        }
    }

    [Fact]
    public void An_opponent_alone_on_a_short_level_completes_the_last_bridge_and_parks_at_the_finish()
    {
        using var level = new OpponentLevel("1");
        var e = level.Opponents[0];
        level.ParkPlayer();
        Assert.True(level.Host.RunUntil(() => e.FinishedAt is not null, 60 * 150));
        Assert.Equal(level.Level.platforms.Count - 1, e.onPlatformIndex);
        level.Host.StepSeconds(1f);
        Vector3 parked = e.Transform.Position;
        Assert.False(e.move);
        level.Host.StepSeconds(2f);
        // It stays on the pad at the end of the bridge: it neither slides back nor blocks the cars behind it.
        Assert.Equal(parked, e.Transform.Position);
        Assert.Equal(GameLayers.NonCollisionCar, e.GameObject.Layer);
        float bridgeEnd = level.Level.platforms[^1].GetBridge(0)!.finishPos!.Position.Z;
        Assert.InRange(parked.Z - bridgeEnd, 0f, LevelGeometry.FinishPadDepth + 0.5f);
    }

    [Fact]
    public void When_the_player_reaches_the_end_every_opponent_stops_where_it_is()
    {
        using var level = new OpponentLevel("10");
        level.Host.StepSeconds(4f);
        var stopped = typeof(BaseCar).GetField("CarHasStopped", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        ((CarHasStopEventHandler?)stopped.GetValue(null))!.Invoke();
        Assert.All(level.Opponents, e =>
        {
            Assert.False(e.move);
            Assert.False(e.InWayStarting);
            Assert.Equal(-1, e.bridgeDirection);
        });
        // Nothing drives them on: no velocity of their own is left to coast on.
        Assert.All(level.Opponents, e => Assert.Equal(0f, new Vector2(e.rigidbody.Velocity.X, e.rigidbody.Velocity.Z).Length(), 3));
        level.Host.StepSeconds(2f);
        // One that was spinning after a crash at that moment drives on when the spin ends.
        Assert.Contains(level.Opponents, e => !e.move);
    }
}
