/*
 * Puts computer-driven opponents into shipped levels and checks how they cross bridges, use doors,
 * slow down when ahead, chase other cars and receive catch-up bricks. Tests that drive place an
 * opponent, set its stack and step the host until something happens; others set platform indices
 * by hand and call a method or raise an event directly. The move flag is the switch that keeps
 * opponents still during set-up, and ParkPlayer deals with the player's car where it could
 * interfere. Settings that depend on the saved level are made in beforeLoad, ahead of the scene.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Sdk.Analytics;

namespace Game.Tests.Cars;

/// <summary>The opponents' bridges, doors, slow-down, chases and catch-up bricks, on the shipped level scenes.</summary>
public class EnemyContactTests
{
    /// <summary>Drives the opponent straight into bridge <paramref name="bridge"/> of its platform with <paramref name="bricks"/> bricks.</summary>
    private static Bridge SendOntoBridge(OpponentLevel level, Enemy e, int bridge, int bricks)
    {
        // It lands without collecting anything on the way.
        Hold(level);
        // The second passes with all opponents held, so they land first; only the chosen one is
        // released afterwards.
        level.Host.StepSeconds(1f);
        e.move = true;
        var platform = level.Level.platforms[e.onPlatformIndex];
        var b = platform.GetBridge(bridge)!;
        var entrance = b.Transform.Position;
        // Four units before the entrance, on its centre line. The target below lies 30 past the
        // entrance, so the straight way to it leads onto the bridge.
        OpponentLevel.Place(e, new Vector3(entrance.X, 0f, entrance.Z - 4f));
        OpponentLevel.GiveBricks(e, bricks);
        e.BridgeId = bridge;
        e.TargetPoint = entrance + new Vector3(0f, 0f, 30f);
        // Starts at cruising speed, so the approach does not depend on how quickly the opponent
        // accelerates.
        e.currendSpeed = e.midSpeed;
        return b;
    }

    /// <summary>No opponent drives or collects until the test lets it.</summary>
    private static void Hold(OpponentLevel level)
    {
        // Only the flag is cleared: the components stay enabled, and a test sets it again for the
        // opponent it wants to drive.
        foreach (var o in level.Opponents) o.move = false;
    }

    /// <summary>
    /// Follows one opponent through a whole crossing: tiles laid, arrival, slow-down while it
    /// leads, and full speed once the player catches up.
    /// </summary>
    [Fact]
    public void An_opponent_lays_its_bricks_as_tiles_of_its_colour_and_with_enough_crosses_onto_the_next_platform_ahead_of_the_player()
    {
        using var level = new OpponentLevel("1", beforeLoad: () => Prefbs.LastLevel = 0);
        var e = level.Opponents[0];
        level.ParkPlayer();
        // Events may already be in the log, so their number is noted and later reads skip that
        // many.
        int before = AnalyticsService.ReadAll().Count;
        // Fourteen has to be more than the bridge takes. The rest stays on the car: a capacity of
        // 10 would leave 4.
        var bridge = SendOntoBridge(level, e, 0, 14);
        Assert.True(level.Host.RunUntil(() => e.inBridge, 120));
        Assert.Equal(GameLayers.NonCollisionCar, e.GameObject.Layer);
        Assert.True(level.Host.RunUntil(() => e.onPlatformIndex == 1, 600));

        Assert.Equal(bridge.Capacity, bridge.GetColorCountOnBridge(e.myColor));
        Assert.Equal(14 - bridge.Capacity, e.GetBricksCount);
        Assert.False(e.inBridge);
        // The next platform shows its quota for it; the player is a platform behind: it slows down.
        var next = level.Level.platforms[1];
        // Part of the opponent's quota may lie there as effect bricks, which keep its colour in
        // oldColor. They are matched to this platform by standing within 0.01 of one of its slots,
        // and are added to the plain bricks below.
        int powersHere = EngineObject.FindObjectsOfType<Brick>().Count(b => b.effected && b.oldColor == e.myColor
            && next.Slots.Any(s => Vector3.Distance(s.Transform.Position, b.Transform.Position) < 0.01f));
        Assert.Equal(next.brickCountPerCar, next.Slots.Count(s => s.visibilty && s.myColor == e.myColor) + powersHere);
        Assert.True(e.AlreadySlowed);
        // The slowed speed is the maximum divided by 1.5, so 15 would become 10.
        Assert.Equal(e.MaxSpeed / 1.5f, e.midSpeed, 3);
        Assert.True(level.Level.SpeedUpButtonScale!.IsPlaying);
        Assert.Equal(["AIBridgePassed1"], AnalyticsService.ReadAll().Skip(before).Select(x => x.Name).Where(n => n.StartsWith("AIBridgePassed")));

        // Slowed, it is never taken for stuck (once it has driven onto the platform).
        level.Host.StepSeconds(1f);
        // With no speed the opponent stands still for three seconds, as a stuck one would, yet no
        // respawn may follow.
        e.midSpeed = 0f;
        level.Host.StepSeconds(3f);
        Assert.Equal(0, e.Respawns);
        Assert.False(e.FirstControl);

        // The player completes a bridge and stands on the opponent's platform: full speed again.
        level.Player.onPlatformIndex = 1;
        EventManager.Instance!.PlayerCompletedBridge();
        Assert.False(e.AlreadySlowed);
        Assert.Equal(e.MaxSpeed, e.midSpeed);
    }

    /// <summary>Saved level, and whether the opponent that gets ahead reports it.</summary>
    [Theory]
    [InlineData(3, "AIBridgePassed4")]
    [InlineData(4, "AIBridgePassed5")]
    [InlineData(5, null)]
    public void Getting_ahead_is_reported_on_the_first_five_saved_levels_only(int lastLevel, string? expected)
    {
        // The reported number is the saved level plus one: 3 gives AIBridgePassed4, 4 gives
        // AIBridgePassed5, and 5 gives no event. The slow-down happens in all three rows.
        using var level = new OpponentLevel("1", beforeLoad: () => Prefbs.LastLevel = lastLevel);
        var e = level.Opponents[0];
        int before = AnalyticsService.ReadAll().Count;
        // The opponent leads because the player is still on the first platform; no driving is
        // needed.
        e.onPlatformIndex = 1;
        e.SlowTheCar();
        var sent = AnalyticsService.ReadAll().Skip(before).Select(x => x.Name).Where(n => n.StartsWith("AIBridgePassed")).ToList();
        Assert.Equal(expected is null ? [] : [expected], sent);
        Assert.True(e.AlreadySlowed);
    }

    /// <summary>
    /// Being on the same platform is not being ahead, so the call must leave both the flag and the
    /// speed alone.
    /// </summary>
    [Fact]
    public void An_opponent_arriving_where_the_player_already_is_keeps_its_speed()
    {
        using var level = new OpponentLevel("1");
        var e = level.Opponents[0];
        level.Player.onPlatformIndex = 1;
        e.onPlatformIndex = 1;
        float speed = e.midSpeed;
        e.SlowTheCar();
        Assert.False(e.AlreadySlowed);
        Assert.Equal(speed, e.midSpeed);
    }

    [Fact]
    public void Out_of_bricks_on_a_bridge_the_opponent_turns_back_comes_down_and_decides_on_its_platform()
    {
        using var level = new OpponentLevel("1");
        var e = level.Opponents[0];
        level.ParkPlayer();
        // Three bricks are too few for this bridge, which forces the retreat that the rest of the
        // test observes.
        var bridge = SendOntoBridge(level, e, 1, 3);
        Assert.True(level.Host.RunUntil(() => e.inBridge, 120));
        Assert.True(level.Host.RunUntil(() => e.bridgeDirection == -1, 300));
        Assert.Equal(3, bridge.GetColorCountOnBridge(e.myColor));
        // It faces back down the bridge, and leaves it onto its platform, on the platform's layer.
        level.Host.StepSeconds(0.3f);
        // Below -0.9 means within about 26 degrees of straight back.
        Assert.True(e.Transform.Forward.Z < -0.9f, $"forward {e.Transform.Forward}");
        Assert.True(level.Host.RunUntil(() => !e.inBridge, 300));
        // One more second shows that it stays off the bridge after leaving it.
        level.Host.StepSeconds(1f);
        Assert.False(e.inBridge);
        Assert.Equal(GameLayers.Car, e.GameObject.Layer);
        Assert.Equal(0, e.onPlatformIndex);
        Assert.Equal(0, e.Respawns);
    }

    /// <summary>Door kind, its number, the bricks carried in, and the stack once through the door.</summary>
    [Theory]
    [InlineData(true, 5, 3, 8)]
    [InlineData(false, 2, 3, 6)]
    [InlineData(false, 2, 0, 0)]
    public void A_door_on_the_bridge_serves_the_first_opponent_that_drives_in(bool isPlus, int count, int carried, int expected)
    {
        using var level = new OpponentLevel("1");
        var e = level.Opponents[0];
        level.ParkPlayer();
        var bridge = level.Level.platforms[0].GetBridge(0)!;
        var doorObject = new GameObject("Test Door");
        doorObject.Transform.SetParent(bridge.Transform, false);
        var door = doorObject.AddComponent<Door>();
        door.isPlus = isPlus;
        door.count = count;
        bridge.door = door;
        bridge.HasIncreasePower = true;

        SendOntoBridge(level, e, 0, carried);
        // Waits for the door's flag to clear, since that is the moment the door is used up.
        Assert.True(level.Host.RunUntil(() => !bridge.HasIncreasePower, 120));
        Assert.False(doorObject.ActiveSelf);
        // Counted before the bridge takes the first tile.
        Assert.Equal(expected, e.GetBricksCount + bridge.GetColorCountOnBridge(e.myColor));
    }

    /// <summary>
    /// Shows the limit from both sides: a stack of 40 still takes a brick, and one of 41 does not.
    /// </summary>
    [Fact]
    public void The_field_gives_an_opponent_up_to_forty_one_bricks()
    {
        using var level = new OpponentLevel("1");
        var e = level.Opponents[0];
        level.ParkPlayer();
        level.Host.StepSeconds(1f);
        var platform = level.Level.platforms[0];
        OpponentLevel.GiveBricks(e, 40);
        // Held for one step after the stack is filled, then released without another step, so
        // bricks arrive only through the direct calls below.
        e.move = false;
        level.Host.Step();
        e.move = true;
        var collider = e.GetComponent<global::Engine.Physics.CapsuleCollider>()!;
        // GetBrickPos is called for its effect of putting a brick of this colour on show; its
        // result is dropped, and the brick is found by searching the slots.
        Brick Reveal()
        {
            platform.GetBrickPos(e.myColor);
            return platform.Slots.First(s => s.visibilty && s.myColor == e.myColor);
        }
        var b = Reveal();
        Invoke(e, b);
        Assert.Equal(41, e.GetBricksCount);
        b = Reveal();
        Invoke(e, b);
        Assert.Equal(41, e.GetBricksCount);
        Assert.True(b.visibilty); // left on the field
        _ = collider;
    }

    /// <summary>
    /// Calls the opponent's non-public trigger handler with the brick's collider, so a pick-up can
    /// be tested without driving. The handler is found by its name as text, so renaming it breaks
    /// this at run time and not at compile time.
    /// </summary>
    private static void Invoke(Enemy e, Brick b)
    {
        var m = typeof(Enemy).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        m.Invoke(e, [b._BoxCollider!]);
    }

    /// <summary>The chaser's bricks, the victim's, their distance, whether the chaser must outweigh it, and whether it gives chase.</summary>
    [Theory]
    [InlineData(5, 3, 10f, true, true)]
    [InlineData(4, 5, 10f, true, false)]  // it carries fewer: no chase
    [InlineData(4, 5, 10f, false, true)]  // after the destroy power it goes for anyone
    [InlineData(5, 0, 10f, true, false)]  // nothing to knock off
    [InlineData(5, 3, 20.5f, true, false)] // too far
    public void A_chase_goes_for_the_nearest_car_with_bricks_within_the_attack_distance(int mine, int theirs, float distance, bool isForMore, bool chases)
    {
        using var level = new OpponentLevel("3");
        var a = level.Opponents[0];
        var victim = level.Opponents[1];
        level.ParkPlayer();
        Hold(level);
        level.Host.StepSeconds(1f);
        OpponentLevel.Place(a, new Vector3(-10f, 0f, -6f));
        // Both cars share the same Z, so the row's distance is simply the gap in X.
        OpponentLevel.Place(victim, new Vector3(-10f + distance, 0f, -6f));
        victim.move = false;
        a.move = false;
        OpponentLevel.SetBricks(a, mine);
        OpponentLevel.SetBricks(victim, theirs);
        level.Host.Step();
        // Confirms that the step added or lost no bricks, as the comparison of stacks decides the
        // outcome.
        Assert.Equal((mine, theirs), (a.GetBricksCount, victim.GetBricksCount));

        a.AttackNearCar(isForMore);
        a.move = true;
        level.Host.Step();
        var v = victim.Transform.Position;
        // A chase shows in the target point, which must lie on the victim in X and Z to within a
        // thousandth. Height is ignored.
        bool following = MathF.Abs(a.TargetPoint.X - v.X) < 1e-3f && MathF.Abs(a.TargetPoint.Z - v.Z) < 1e-3f;
        Assert.Equal(chases, following);
    }

    /// <summary>
    /// Lets a chaser with 5 bricks run down a victim with 3, twelve units away, and checks that
    /// only the smaller stack is lost.
    /// </summary>
    [Fact]
    public void A_chase_bumps_the_victim_and_knocks_its_smaller_stack_off()
    {
        using var level = new OpponentLevel("3");
        var a = level.Opponents[0];
        var victim = level.Opponents[1];
        level.ParkPlayer();
        Hold(level);
        level.Host.StepSeconds(1f);
        a.move = true;
        OpponentLevel.Place(a, new Vector3(-12f, 0f, -6f));
        OpponentLevel.Place(victim, new Vector3(0f, 0f, -6f));
        victim.Enabled = false; // it stands and waits
        // Disabling the component leaves the rigid body its speed, so that is cleared separately.
        victim.rigidbody.Velocity = Vector3.Zero;
        OpponentLevel.SetBricks(a, 5);
        OpponentLevel.SetBricks(victim, 3);
        a.AttackNearCar(true);
        Assert.True(level.Host.RunUntil(() => victim.GetBricksCount == 0, 60 * 4));
        Assert.Equal(5, a.GetBricksCount);
        // Bricks knocked off lie about without a colour of their own and remember the victim's in
        // oldColor.
        Assert.Contains(EngineObject.FindObjectsOfType<Brick>(), b => b.myColor == GameColors.None && b.oldColor == victim.myColor);
    }

    [Fact]
    public void When_the_player_completes_a_bridge_opponents_behind_get_what_their_bridge_lacks_from_saved_level_eleven_only()
    {
        // Saved level 10 is the last one without the gift. The block disposes this level before
        // the second one is loaded.
        using (var early = new OpponentLevel("10", beforeLoad: () => Prefbs.LastLevel = 10))
        {
            foreach (var e in early.Opponents) e.move = false;
            early.Player.onPlatformIndex = 1;
            var counts = early.Opponents.Select(e => e.GetBricksCount).ToList();
            // A single event may bring nothing even where gifts are allowed, as the loop further
            // down assumes, so ten are raised to make the absence meaningful.
            for (int i = 0; i < 10; i++) EventManager.Instance!.PlayerCompletedBridge();
            Assert.Equal(counts, early.Opponents.Select(e => e.GetBricksCount));
        }

        using var level = new OpponentLevel("10", beforeLoad: () => Prefbs.LastLevel = 11);
        var platform = level.Level.platforms[0];
        foreach (var e in level.Opponents) e.move = false;
        level.Player.onPlatformIndex = 1;
        // Marks bridge 0 as the one the player used; opponents given bricks must then aim at
        // another.
        level.Player.lastBridge = 0;
        var given = new List<int>();
        for (int i = 0; i < 10 && given.Count == 0; i++)
        {
            // Counts are taken afresh before each event, so a gain belongs to that event alone.
            var counts = level.Opponents.Select(e => e.GetBricksCount).ToList();
            EventManager.Instance!.PlayerCompletedBridge();
            for (int k = 0; k < counts.Count; k++)
            {
                var e = level.Opponents[k];
                int gain = e.GetBricksCount - counts[k];
                if (gain == 0) continue;
                // It had not driven onto a bridge: it takes one away from the player's and aims at it.
                Assert.NotNull(e.bridge);
                Assert.Same(platform.GetBridge(e.BridgeId), e.bridge);
                Assert.NotEqual(0, e.BridgeId);
                // The opponent has laid no tiles yet, so what its bridge lacks is the full
                // capacity.
                Assert.Equal(e.bridge!.Capacity, gain);
                given.Add(gain);
            }
        }
        Assert.NotEmpty(given);

        // An opponent already on the player's platform gets nothing.
        var ahead = level.Opponents[0];
        // Equal indices mean that it is no longer behind, so ten further events must leave its
        // stack unchanged.
        ahead.onPlatformIndex = 1;
        int has = ahead.GetBricksCount;
        for (int i = 0; i < 10; i++) EventManager.Instance!.PlayerCompletedBridge();
        Assert.Equal(has, ahead.GetBricksCount);
    }
}
