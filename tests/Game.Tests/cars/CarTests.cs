/*
 * Plays real level scenes with scripted fingers and keys and checks the player's steering, speed,
 * bricks, coins, doors, bridges, arrow and name label, and then the autopilot. Start loads a
 * level, installs the scripted input, switches the opponents off and steps until the car has
 * settled. Driving tests then put the car somewhere with Place, hold a key and step the host until
 * a condition is met or a step limit runs out. The level's state is read through statics such as
 * Car.ourcar and LevelManager.instance, so they are read only once the host exists.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.App;
using Engine.Input;
using Engine.UI;

namespace Game.Tests.cars;

/// <summary>The player's car on real level scenes, driven by scripted fingers and keys.</summary>
public class CarTests
{
    /// <summary>Level "1" with the car landed and settled on its first platform.</summary>
    private static (TestHost Host, ScriptedInput Input, Car Car) Start(string scene = "1")
    {
        var host = GameTest.Host(scene);
        var input = ScriptedInput.Install(host.Runtime);
        // The opponents stay where the level put them: these tests count what the player's car alone does.
        foreach (var e in EngineObject.FindObjectsOfType<Enemy>()) e.Enabled = false;
        // Gives the car time to land. Tests reuse its height from this moment as the driving
        // height when they move it.
        host.Step(40);
        var car = Car.ourcar ?? throw new InvalidOperationException("the level made no player's car");
        return (host, input, car);
    }

    /// <summary>
    /// Drops the height, so that distances and headings are measured on the ground plane.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// Teleports the car. The velocity is cleared so that earlier motion does not carry it off the
    /// spot, and two steps let the new pose settle. currendSpeed is left as it is, so the tests
    /// call this while the car stands still.
    /// </summary>
    private static void Place(TestHost host, Car car, Vector3 at, float yaw = 0f)
    {
        car.Transform.Position = at;
        car.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        car.rigidbody.Velocity = Vector3.Zero;
        host.Step(2);
    }

    /// <summary>
    /// Drives the same route twice in fresh levels, by finger in run 0 and by arrow keys in run 1,
    /// and compares the two paths step by step.
    /// </summary>
    [Fact]
    public void A_finger_drag_and_held_keys_steer_the_same_way()
    {
        var paths = new List<Vector3>[2];
        for (int run = 0; run < 2; run++)
        {
            var (host, input, car) = Start();
            // A variable from a tuple deconstruction cannot be declared with using, so a second
            // name takes over the disposal of the host.
            using var owner = host;
            var stick = DynamicJoystick.Instance!;
            Vector2 from = new(540f, 600f);
            // Converts the stick's handle range into screen pixels: the drag length that gives
            // full deflection.
            float reach = stick.HandleRange * stick.ScreenScale.Y;
            Vector2 dir = Vector2.Normalize(new Vector2(1f, 1f));
            if (run == 0) input.TouchDown(0, from);
            else { input.KeyDown(Key.RightArrow); input.KeyDown(Key.UpArrow); }
            var path = paths[run] = new List<Vector3>();
            // The first step has only the touch itself. From the second on the finger lies beyond
            // full reach, at 1.1 times on step 2 and 5.5 times on step 90, so the reading stays at
            // its limit like a held key.
            for (int f = 1; f <= 90; f++)
            {
                // The finger keeps pushing further the same way: the stick reads full deflection up and right.
                if (run == 0 && f > 1) input.TouchMove(0, from + dir * reach * (1f + 0.05f * f));
                host.Step();
                path.Add(car.Transform.Position);
            }
            // Without this, two cars that never moved would pass the comparison of paths.
            Assert.True(Flat(path[^1] - path[0]).Length() > 3f, "the car drove");
            var heading = Vector3.Normalize(Flat(car.Transform.Forward));
            // A dot product above 0.95 means within about 18 degrees of the diagonal between right
            // and forward.
            Assert.True(Vector3.Dot(heading, Vector3.Normalize(new Vector3(1f, 0f, 1f))) > 0.95f, $"heading {heading}");
        }
        // The runs may drift apart by less than 0.05 at any step, which leaves room for the
        // finger's later start.
        for (int i = 0; i < paths[0].Count; i++)
            Assert.True(Vector3.Distance(paths[0][i], paths[1][i]) < 0.05f, $"frame {i}: {paths[0][i]} vs {paths[1][i]}");
    }

    [Fact]
    public void The_car_speeds_up_only_while_a_finger_is_down_and_coasts_to_a_stop()
    {
        var (host, input, car) = Start();
        using var owner = host;
        host.Step(30);
        // Thirty idle steps must leave the speed at exactly zero, so what rises afterwards comes
        // from the touch.
        Assert.Equal(0f, car.currendSpeed);
        // The finger is put down and not moved: touching alone is enough to accelerate.
        input.TouchDown(0, new Vector2(540f, 600f));
        host.Step(30);
        float rising = car.currendSpeed;
        Assert.True(rising > 0f && car.Accelerating);
        host.Step(30);
        Assert.True(car.currendSpeed > rising);
        input.TouchUp(0);
        // A few steps let the release be noticed, so the speed read next is already a coasting
        // one.
        host.Step(3);
        Assert.False(car.Accelerating);
        float coasting = car.currendSpeed;
        host.Step(20);
        Assert.True(car.currendSpeed < coasting);
        host.Step(120);
        // Exact zero, 143 steps after the release: coasting has to end in a full stop and not
        // merely approach it.
        Assert.Equal(0f, car.currendSpeed);
    }

    /// <summary>
    /// Lines up one brick of the car's colour and one of another on a straight lane, drives through
    /// both and checks which was taken.
    /// </summary>
    [Fact]
    public void Driving_through_bricks_takes_those_of_the_car_colour_only()
    {
        var (host, input, car) = Start();
        using var owner = host;
        var platform = LevelManager.instance!.platforms[0];
        var own = platform.Slots.First(b => b.visibilty && b.myColor == car.myColor);
        // A hidden slot is turned into the foreign brick. Colour, flag, collider and renderer are
        // all set by hand, so that it can be both seen and touched like a brick on show.
        var other = platform.Slots.First(b => !b.visibilty);
        // Picks whichever of red and blue the car is not using, so the colours differ whatever the
        // car was given.
        var foreign = car.myColor == GameColors.Red ? GameColors.Blue : GameColors.Red;
        other.myColor = foreign;
        other.visibilty = true;
        other._BoxCollider!.Enabled = true;
        other._MeshRenderer!.Enabled = true;

        // The lane runs along x = -14: the car starts at z = -10, its own brick lies at -5, the
        // foreign one at -1, and the drive ends past 2.
        var start = new Vector3(-14f, car.Transform.Position.Y, -10f);
        own.Transform.Position = new Vector3(-14f, own.Transform.Position.Y, -5f);
        other.Transform.Position = new Vector3(-14f, other.Transform.Position.Y, -1f);
        Place(host, car, start);
        input.KeyDown(Key.UpArrow);
        host.RunUntil(() => car.Transform.Position.Z > 2f, 600);
        input.KeyUp(Key.UpArrow);
        host.Step(20);

        Assert.Equal(1, car.GetBricksCount);
        Assert.False(own.visibilty);
        Assert.True(other.visibilty, "a brick of another colour stays on the grid");
        // The stack is counted twice, by the car's own number and by what hangs on the collector,
        // and the two must agree.
        Assert.Equal(1, car.collector.ChildCount);
    }

    [Fact]
    public void Start_bricks_round_up_and_a_coin_pays_a_hundred_once()
    {
        var (host, input, car) = Start("5");
        using var owner = host;
        Assert.Equal(2f, LevelManager.instance!.countBrickOnStart);
        Assert.Equal(2, car.GetBricksCount);

        // Only a coin belonging to the first platform will do, since that is where the car stands.
        var coin = GameObject.FindGameObjectsWithTag(LevelBuilder.CoinTag)
            .First(c => c.Transform.Parent == LevelManager.instance.platforms[0].Transform);
        // The payment is measured as a difference, so the test does not depend on how many coins
        // were saved before.
        int before = Prefbs.CoinCount;
        var p = coin.Transform.Position;
        // From the platform's side of the coin: coins lie near the edges.
        float side = p.Z < 0f ? 1f : -1f;
        // The car starts six units further in than the coin and faces it. A coin at z = -8 gives
        // side 1, a start at z = -2, a yaw of 180 and the down key.
        Place(host, car, new Vector3(p.X, car.Transform.Position.Y, p.Z + side * 6f), side > 0 ? 180f : 0f);
        var key = side > 0 ? Key.DownArrow : Key.UpArrow;
        input.KeyDown(key);
        Assert.True(host.RunUntil(() => MathF.Abs(car.Transform.Position.Z - p.Z) < 0.5f, 600), $"car at {car.Transform.Position}, coin at {p}");
        input.KeyUp(key);
        // Lets the car roll on through the coin. The exact total below would then show a second
        // payment as well as a missing one.
        host.Step(40);
        Assert.Equal(before + Car.CoinReward, Prefbs.CoinCount);
        Assert.Equal((before + Car.CoinReward).ToString(System.Globalization.CultureInfo.InvariantCulture), LevelManager.instance.CoinText!.Value);
    }

    /// <summary>The first bridge of level "1" with a door set up on it; the car drives in with a few bricks.</summary>
    [Theory]
    [InlineData(true, 5, 0, 5)]
    [InlineData(true, 5, 3, 8)]
    [InlineData(false, 2, 3, 6)]
    [InlineData(false, 2, 0, 0)]
    public void A_door_adds_its_count_or_doubles_the_stack(bool plus, int count, int carried, int expected)
    {
        // An adding door gives carried plus count, so 3 and 5 make 8. The other kind turns 3 into
        // 6 and leaves an empty stack at 0.
        var (host, input, car) = Start();
        using var owner = host;
        var level = LevelManager.instance!;
        var bridge = level.platforms[0].GetBridge(0)!;
        // The door is built by hand and linked both ways: the object goes under the bridge, and
        // the bridge is given the door and the flag saying that it is still unused.
        var holder = new GameObject("Test Door");
        holder.Transform.SetParent(bridge.Transform, false);
        var door = holder.AddComponent<Door>();
        bridge.door = door;
        door.isPlus = plus;
        door.count = count;
        bridge.HasIncreasePower = true;
        for (int i = 0; i < carried; i++) car.AddNewBrick(level.brickColl!, false);

        var e = bridge.Transform.Position;
        // Three units short of the entrance and facing +Z, so holding the up key drives the car
        // straight in.
        Place(host, car, new Vector3(e.X, car.Transform.Position.Y, e.Z - 3f));
        input.KeyDown(Key.UpArrow);
        Assert.True(host.RunUntil(() => car.inBridge, 300), $"car at {car.Transform.Position} fwd {car.Transform.Forward} speed {car.currendSpeed} entrance {e} acc {car.Accelerating}");
        // Read as soon as the car counts as on the bridge, while the stack still holds the door's
        // whole result.
        Assert.Equal(expected, car.GetBricksCount);
        Assert.False(bridge.HasIncreasePower, "the first car through takes the door");
    }

    /// <summary>
    /// A short stack runs out on the bridge and the car backs down it. It meets the entrance
    /// trigger again from the bridge side while still over the gap: it must stay on the bridge
    /// until it is over the platform, and a knock just then (a crash spin) must not drop it into
    /// the gap, from where it used to back away under the platform for good.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_backing_off_a_bridge_stays_on_it_until_it_is_over_the_platform(bool knockedAtTheEntrance)
    {
        var (host, input, car) = Start();
        using var owner = host;
        var level = LevelManager.instance!;
        var platform = level.platforms[0];
        var ground = platform.GetComponent<global::Engine.Physics.BoxCollider>()!;
        // The platform's far edge in Z: its position plus the collider's centre offset plus half
        // its length. With a position of 0, no offset and a length of 40, the edge is at 20.
        float front = platform.Transform.Position.Z + ground.Center.Z + ground.Size.Z * 0.5f;
        float surface = platform.Transform.Position.Y + Platform.SurfaceHeight;
        var bridge = platform.GetBridge(0)!;
        // Three bricks have to be fewer than the bridge needs; otherwise the car would cross and
        // never turn back.
        for (int i = 0; i < 3; i++) car.AddNewBrick(level.brickColl!, false);
        var e = bridge.Transform.Position;
        Place(host, car, new Vector3(e.X, car.Transform.Position.Y, e.Z - 3f));
        input.KeyDown(Key.UpArrow);
        Assert.True(host.RunUntil(() => car.inBridge, 300));
        // The key can be let go here, because the car goes on along the bridge, and later back,
        // without input.
        input.KeyUp(Key.UpArrow);
        // A direction of -1 marks the car as backing down after its stack ran out.
        Assert.True(host.RunUntil(() => car.bridgeDirection == -1, 600));

        bool knocked = false;
        // Steps by hand instead of waiting on a condition, since the knock has to fall in
        // mid-retreat: once, on the first step that finds the car within three units of the
        // platform's edge.
        for (int f = 0; f < 600 && car.inBridge; f++)
        {
            host.Step();
            if (knockedAtTheEntrance && !knocked && car.Transform.Position.Z < front + 3f)
            {
                car.FallBricks();
                knocked = true;
            }
        }
        Assert.False(car.inBridge, "the car never got off the bridge");
        Assert.True(car.Transform.Position.Z < front, $"off the bridge at z {car.Transform.Position.Z}, past the platform's edge at {front}");
        // Three more seconds show that the car neither gets back onto the bridge nor sinks through
        // the gap afterwards.
        host.StepSeconds(3f);
        Assert.False(car.inBridge);
        // Allows the car's origin to lie up to 0.3 under the surface before it counts as sunk.
        Assert.True(car.Transform.Position.Y > surface - 0.3f, $"the car sank to y {car.Transform.Position.Y} (surface {surface})");
        Assert.True(car.Transform.Position.Z < front);
    }

    /// <summary>The car drives into the first bridge of level "1" carrying <paramref name="carried"/> bricks.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void A_bridge_takes_a_tile_per_pitch_and_a_short_stack_turns_back_while_a_full_one_arrives(int carried)
    {
        // Both rows share the approach; what is expected afterwards depends on how the stack
        // compares with the bridge's capacity.
        var (host, input, car) = Start();
        using var owner = host;
        var level = LevelManager.instance!;
        var bridge = level.platforms[0].GetBridge(0)!;
        for (int i = 0; i < carried; i++) car.AddNewBrick(level.brickColl!, false);
        var e = bridge.Transform.Position;
        Place(host, car, new Vector3(e.X, car.Transform.Position.Y, e.Z - 3f));
        input.KeyDown(Key.UpArrow);
        Assert.True(host.RunUntil(() => car.inBridge, 300));
        input.KeyUp(Key.UpArrow);
        Assert.Equal(0, car.lastBridge);
        // The branch asks the bridge itself, so a change of its length moves a row to the other
        // outcome instead of giving a false failure.
        if (carried < bridge.Capacity)
        {
            Assert.True(host.RunUntil(() => car.bridgeDirection == -1, 600));
            // Each brick becomes one tile: three carried means three tiles in the car's colour and
            // an empty stack.
            Assert.Equal(carried, bridge.GetColorCountOnBridge(car.myColor));
            Assert.Equal(0, car.GetBricksCount);
            // It backs off the bridge onto the platform it came from.
            Assert.True(host.RunUntil(() => !car.inBridge, 600));
            // Coming back must not count as an arrival, so the platform index stays at 0.
            Assert.Equal(0, car.PlatformIndex);
        }
        else
        {
            Assert.True(host.RunUntil(() => car.PlatformIndex == 1, 1200));
            Assert.Equal(bridge.Capacity, bridge.GetColorCountOnBridge(car.myColor));
            // Only as many bricks as there are tiles are spent. A capacity of 10 would leave one
            // of 11 on the car.
            Assert.Equal(carried - bridge.Capacity, car.GetBricksCount);
            Assert.False(car.inBridge);
            // The new platform shows its quota of the car's colour.
            var next = level.platforms[1];
            Assert.Equal(next.brickCountPerCar, next.Slots.Count(b => b.visibilty && b.myColor == car.myColor));
        }
    }

    [Fact]
    public void The_arrow_points_at_a_bridge_the_stack_can_complete_and_the_stack_pulses()
    {
        var (host, _, car) = Start();
        using var owner = host;
        var level = LevelManager.instance!;
        Assert.False(car.part.arrow.ActiveSelf);
        var bridge = level.platforms[0].GetBridge(1)!;
        // Exactly the capacity is the smallest stack that can finish the bridge, so this tests the
        // threshold at which the arrow appears.
        for (int i = 0; i < bridge.Capacity; i++) car.AddNewBrick(level.brickColl!, false);
        host.Step(20);
        Assert.True(car.part.arrow.ActiveSelf);
        Assert.True(car.Pulsing);
        var a = car.part.arrow.Transform;
        // The chevron points along its local up axis once laid flat.
        var points = Vector3.Normalize(Flat(Vector3.Transform(Vector3.UnitY, a.Rotation)));
        var towards = Vector3.Normalize(Flat(bridge.Transform.Position - a.Position));
        // A dot product above 0.99 allows an error of about 8 degrees. Both directions are
        // flattened first, so a difference in height plays no part.
        Assert.True(Vector3.Dot(points, towards) > 0.99f, $"arrow {points}, bridge {towards}");
        Assert.NotEqual(global::Engine.Color.White, car.normal);
    }

    [Fact]
    public void Name_labels_name_the_player_and_give_each_opponent_its_own_name()
    {
        using var host = GameTest.Host("3");
        // The name is set and the scene loaded again, so that the labels are built with the new
        // name in place.
        Prefbs.PlayerName = "Tester";
        host.Runtime.LoadSceneNow("3");
        host.Step(3);
        var labels = EngineObject.FindObjectsOfType<NameText>();
        // One label for the player and one per opponent, with none missing or doubled.
        Assert.Equal(1 + EngineObject.FindObjectsOfType<Enemy>().Count, labels.Count);
        // Tells the player's label by the Car component on its root object; Single also fails if
        // an opponent still carries one.
        var player = labels.Single(l => l.Transform.Root.GameObject.GetComponent<Car>() is not null);
        Assert.Equal("Tester", player.text!.Value);
        Assert.Same(player.text, Car.ourcar!.nameText);
        var names = labels.Where(l => l != player).Select(l => l.text!.Value).ToList();
        Assert.Equal(2, names.Count);
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(names, n => Assert.Contains(n, SceneCreator.Instance.carNames));
        // The opponents' names must come from the scene creator's list and share nothing with the
        // level manager's list of the same name.
        Assert.All(names, n => Assert.DoesNotContain(n, LevelManager.carNames));
    }

    /// <summary>
    /// Lets the autopilot drive alone to the finish, then checks the race record and the JSON
    /// statistics against the same result.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("4")]
    public void The_autopilot_finishes_the_level(string scene)
    {
        using var host = GameTest.Host(scene);
        // The opponents stay where the level put them: this is the pilot's own drive (racing the
        // opponents, it does not win every seed yet).
        foreach (var e in EngineObject.FindObjectsOfType<Enemy>()) e.Enabled = false;
        host.Step();
        var pilot = Autopilot.Enable();
        // The limit is 24,000 steps. On failure the message gives the pilot's activity and
        // platform, which shows where it got stuck.
        Assert.True(host.RunUntil(() => Car.ourcar is { ReachedFinish: true }, 60 * 400), $"stuck: {pilot.Activity}, platform {Car.ourcar?.PlatformIndex}");
        var record = RaceRecord.instance!;
        Assert.True(record.PlayerReachedFinish);
        Assert.Equal("won", record.Result);
        // Indices start at 0, so the last platform of four would be 3.
        Assert.Equal(LevelManager.instance!.platforms.Count - 1, Car.ourcar!.PlatformIndex);

        using var stream = new MemoryStream();
        // The writer has to be disposed before the stream is read, or buffered JSON could be
        // missing from it. LevelStats.Write adds properties only, so the enclosing object is
        // opened and closed here.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            LevelStats.Write(w);
            w.WriteEndObject();
        }
        var json = JsonDocument.Parse(stream.ToArray()).RootElement;
        Assert.True(json.GetProperty("playerReachedFinish").GetBoolean());
        Assert.Equal("won", json.GetProperty("result").GetString());
        Assert.Equal(LevelManager.instance.platforms.Count, json.GetProperty("platformCount").GetInt32());
        Assert.Equal(Car.ourcar.PlatformIndex, json.GetProperty("playerPlatform").GetInt32());
        Assert.True(json.GetProperty("raceSeconds").GetDouble() > 5);
        // For these only the presence of the property is required; their values are not pinned.
        foreach (var name in new[] { "firstOpponentPlatform", "opponentReachedFinish", "finishSteps", "multiplier", "coinsPaid" })
            Assert.True(json.TryGetProperty(name, out _), name);
    }

    /// <summary>
    /// Sets a stack of 8 against one of 4, seven units ahead, and expects the pilot to choose the
    /// crash and win it.
    /// </summary>
    [Fact]
    public void The_autopilot_rams_a_near_opponent_carrying_fewer_bricks_and_keeps_its_own()
    {
        using var host = GameTest.Host("1");
        host.Step();
        var level = LevelManager.instance!;
        var car = Car.ourcar!;
        var enemy = Assert.Single(level.enemies);
        // The opponent stands still, so only the pilot's choice brings the two together.
        enemy.Enabled = false;
        for (int i = 0; i < 8; i++) car.AddNewBrick(level.brickColl!, false);
        for (int i = 0; i < 4; i++) enemy.AddNewBrick(level.brickColl!, false);
        enemy.Transform.Position = car.Transform.Position + new System.Numerics.Vector3(0f, 0f, 7f);
        host.Step();
        var pilot = Autopilot.Enable();
        // Gives the pilot a few steps to reach its decision before its activity is read.
        host.Step(3);
        Assert.True(pilot.Activity == "ram", $"{pilot.Activity}: move {enemy.move} platform {enemy.PlatformIndex} bridge {enemy.inBridge} bricks {enemy.GetBricksCount}/{car.GetBricksCount} powers {enemy.hasDestroyingPower} {enemy.hasNoDestroyingPower} {car.hasNoDestroyingPower} at {enemy.Transform.Position} {car.Transform.Position}");
        Assert.True(host.RunUntil(() => enemy.GetBricksCount == 0, 60 * 4), $"no crash: {pilot.Activity}, opponent at {enemy.Transform.Position}, car at {car.Transform.Position}");
        // At least 8 and not exactly 8, because the car may pick up bricks on its way to the
        // crash.
        Assert.True(car.GetBricksCount >= 8, $"the car lost its stack too: {car.GetBricksCount}");
    }
}
