using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Cars;

/// <summary>The opponents' start, speed, decisions, bridge choice and recovery, on the shipped level scenes.</summary>
public class EnemyDecisionTests
{
    /// <summary>Player's colour, then the colours the three opponents of level "10" take in start order.</summary>
    [Theory]
    [InlineData(GameColors.Blue, GameColors.Red, GameColors.Yellow, GameColors.Green)]
    [InlineData(GameColors.Red, GameColors.Yellow, GameColors.Green, GameColors.Blue)]
    [InlineData(GameColors.Green, GameColors.Blue, GameColors.Red, GameColors.Yellow)]
    public void Opponents_take_the_colours_after_the_players_in_the_order_they_start(GameColors player, GameColors first, GameColors second, GameColors third)
    {
        using var level = new OpponentLevel("10", beforeLoad: () => Prefbs.ColorChoice = (int)player);
        var opponents = level.Opponents;
        Assert.Equal(3, opponents.Count);
        Assert.Equal(3, Enemy.colorIndex);
        Assert.Equal([first, second, third], opponents.Select(e => e.myColor));
        var platform = level.Level.platforms[0];
        var textures = ColorManager.Instance!.textureCars;
        foreach (var e in opponents)
        {
            // Its own copy of the paint, in its colour; the shared paint of the player's car is untouched.
            var material = e.carModels[0].SharedMaterial!;
            Assert.NotSame(CarTemplates.SharedPaint, material);
            Assert.Same(textures[(int)e.myColor], material.MainTexture);
            Assert.InRange(e.CollectingCarBricks, 2, 4);
            Assert.Equal(100, e.ChanceRAZ);
            // Its quota stands on the first platform for it.
            Assert.Equal(platform.brickCountPerCar, platform.Slots.Count(b => b.visibilty && b.myColor == e.myColor)
                + e.GetBricksCount + CountPowersOf(e.myColor));
        }
    }

    private static int CountPowersOf(GameColors colour)
        => EngineObject.FindObjectsOfType<Brick>().Count(b => b.effected && b.oldColor == colour);

    /// <summary>Saved level and the level speed in percent of the catalogue speed (95 percent in the shipped settings, 20 level scenes).</summary>
    [Theory]
    [InlineData(0, 95f)]
    [InlineData(10, 100f)]
    [InlineData(19, 104.5f)]
    [InlineData(20, 95f)]
    [InlineData(25, 97.5f)]
    public void The_speed_grows_by_half_a_percent_a_saved_level_and_starts_again_after_the_last_level(int lastLevel, float percent)
    {
        using var level = new OpponentLevel("3", beforeLoad: () => Prefbs.LastLevel = lastLevel);
        Assert.Equal(95, SceneCreator.Instance.EnemySpeedPercent);
        Assert.Equal(23, SceneManager.SceneCount);
        foreach (var e in level.Opponents)
        {
            float catalogue = CarComplete.Instance.carEdits[e.id].speed;
            Assert.Equal(catalogue * percent / 100f, e.midSpeed, 2);
            Assert.Equal(e.midSpeed, e.MaxSpeed);
            Assert.Equal(catalogue / CarComplete.Instance.carEdits[e.id].accelarationTime, e.acceleraty, 2);
        }
    }

    [Fact]
    public void Every_second_decision_compares_the_load_with_the_goal_and_only_more_bricks_send_the_opponent_to_its_bridge()
    {
        using var level = new OpponentLevel("1");
        var e = level.Opponents[0];
        e.move = false; // its own steps stay out; the test decides for it
        level.Host.Step();
        Assert.Equal(1, e.DesicianCounter); // the start made the first decision
        var platform = level.Level.platforms[0];
        var bridge = platform.bridges[e.BridgeId].Transform;
        Vector3 entry = bridge.Position - bridge.LocalScale * 0.5f - new Vector3(0f, 0f, 1f);
        bool AtEntry() => MathF.Abs(e.TargetPoint.X - entry.X) < 1e-3f && MathF.Abs(e.TargetPoint.Z - entry.Z) < 1e-3f;

        e.CollectingCarBricks = 3;
        OpponentLevel.GiveBricks(e, 3);
        e.Desicion(); // second: collects, whatever the load
        Assert.Equal(2, e.DesicianCounter);
        Assert.False(AtEntry());
        e.Desicion(); // third: compares; exactly the goal is not more
        Assert.Equal(1, e.DesicianCounter);
        Assert.False(AtEntry());
        Assert.Contains(platform.Slots, b => b.visibilty && MathF.Abs(b.Transform.Position.X - e.TargetPoint.X) < 1e-3f);

        OpponentLevel.GiveBricks(e, 1);
        e.Desicion(); // fourth: collects
        Assert.Equal(2, e.DesicianCounter);
        Assert.False(AtEntry());
        e.Desicion(); // fifth: compares, 4 > 3
        Assert.Equal(1, e.DesicianCounter);
        Assert.True(AtEntry());
    }

    [Fact]
    public void An_opponent_on_the_players_platform_and_bridge_draws_another_bridge_in_the_same_frame()
    {
        using var level = new OpponentLevel("1");
        var e = level.Opponents[0];
        Assert.Equal(2, level.Level.platforms[0].bridges.Count);
        for (int round = 0; round < 20; round++)
        {
            level.Player.lastBridge = round % 2;
            e.BridgeId = round % 2;
            level.Host.Step();
            Assert.Equal(1 - round % 2, e.BridgeId);
        }
        // Once the player is on another platform, its bridge there means nothing here.
        level.Player.onPlatformIndex = 1;
        level.Player.lastBridge = 0;
        e.BridgeId = 0;
        level.Host.Step();
        Assert.Equal(0, e.BridgeId);
    }

    [Fact]
    public void With_a_single_bridge_the_opponent_keeps_it_even_when_the_player_uses_it()
    {
        using var level = new OpponentLevel("1");
        var e = level.Opponents[0];
        e.onPlatformIndex = 1; // the platform with one bridge
        level.Player.onPlatformIndex = 1;
        level.Player.lastBridge = 0;
        e.BridgeId = 0;
        e.ChangeBridge();
        Assert.Equal(0, e.BridgeId);
    }

    [Fact]
    public void A_stuck_opponent_backs_off_three_units_once_and_decides_again()
    {
        using var level = new OpponentLevel("1");
        var e = level.Opponents[0];
        level.ParkPlayer();
        level.Host.StepSeconds(1f); // landed
        OpponentLevel.Place(e, new Vector3(-4f, 0f, -2f));
        e.midSpeed = 0f; // it cannot move from here
        e.currendSpeed = 0f;
        e.TargetPoint = e.Transform.Position + new Vector3(0f, 0f, 10f);
        Vector3 start = e.Transform.Position;
        int counter = e.DesicianCounter;

        level.Host.StepSeconds(1.4f);
        Assert.False(e.FirstControl);
        Assert.True(level.Host.RunUntil(() => e.FirstControl, 30));
        Vector3 back = -e.Transform.Forward;
        level.Host.StepSeconds(0.7f);
        Vector3 moved = e.Transform.Position - start;
        Assert.Equal(3f, new Vector2(moved.X, moved.Z).Length(), 0);
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(moved.X, 0f, moved.Z)), back) > 0.9f);
        Assert.NotEqual(counter, e.DesicianCounter); // the back-off ended in a decision
        Assert.Equal(0, e.Respawns);
    }

    [Fact]
    public void An_opponent_that_only_creeps_is_put_back_above_its_platform_after_two_and_a_quarter_seconds()
    {
        using var level = new OpponentLevel("1");
        var e = level.Opponents[0];
        level.ParkPlayer();
        level.Host.StepSeconds(1f);
        OpponentLevel.Place(e, new Vector3(-8f, 0f, -8f));
        // 0.04 a step: under the 0.05 that counts as moving, and soon farther than 2 from where it stuck, so no back-off.
        e.midSpeed = 0.04f / (Time.FixedDeltaTime * Time.FixedDeltaTime);
        e.currendSpeed = e.midSpeed;
        e.loadValue = 0f;
        e.TargetPoint = e.Transform.Position + new Vector3(0f, 0f, 15f);

        level.Host.StepSeconds(2.1f);
        Assert.Equal(0, e.Respawns);
        Assert.True(level.Host.RunUntil(() => e.Respawns == 1, 15));
        var platform = level.Level.platforms[0].Transform.Position;
        Assert.Equal(platform + Enemy.RespawnOffset, e.Transform.Position, new Vector3Tolerance(0.1f));
        Assert.True(e.Transform.Up.Y > 0.999f);
        Assert.False(e.FirstControl);
        Assert.False(e.inBridge);
    }

    [Theory]
    [InlineData(-6f)]   // below the fixed height
    [InlineData(3.5f)]  // a unit under its platform's surface, off the platform for a second
    public void A_fallen_opponent_is_put_back_above_its_platform(float height)
    {
        using var level = new OpponentLevel("1");
        var e = level.Opponents[0];
        level.ParkPlayer();
        level.Host.StepSeconds(1f);
        var at = new Vector3(40f, height, 0f);
        e.rigidbody.Position = at;
        e.Transform.Position = at;
        e.rigidbody.UseGravity = false;
        Assert.True(level.Host.RunUntil(() => e.Respawns == 1, 90));
        Assert.Equal(level.Level.platforms[0].Transform.Position + Enemy.RespawnOffset, e.Transform.Position, new Vector3Tolerance(0.3f));
    }

    [Fact]
    public void Special_actions_wait_for_saved_level_eleven_and_then_keep_ten_seconds_apart()
    {
        using (var early = new OpponentLevel("3", beforeLoad: () => Prefbs.LastLevel = 10))
        {
            var e = early.Opponents[0];
            e.ControlRAZ(false);
            Assert.Equal(0f, e.TimeRAZRemain);
        }
        using var level = new OpponentLevel("3", beforeLoad: () => Prefbs.LastLevel = 11);
        var first = level.Opponents[0];
        // The start's first decision came before the chance was raised to 100: it took none.
        Assert.Equal(0f, first.TimeRAZRemain);
        first.move = false;
        first.GoToTarget();
        Assert.Equal(10f, first.TimeRAZRemain);
        first.move = true;
        level.Host.StepSeconds(5f);
        // It counts down only while the car drives: a crash's spin holds it for 0.75 s.
        Assert.InRange(first.TimeRAZRemain, 4.8f, 5.9f);
        float before = first.TimeRAZRemain;
        first.ControlRAZ(false);
        Assert.Equal(before, first.TimeRAZRemain);
        first.TimeRAZRemain = 0f;
        first.ControlRAZ(true);
        Assert.Equal(10f, first.TimeRAZRemain);
        Assert.Equal(first.GetBridgeHasMaxBridges(), first.BridgeId);
    }
}

/// <summary>Compares vectors within a distance.</summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
