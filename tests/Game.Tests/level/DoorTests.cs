/*
 * Checks where bonus doors appear, which kind they are and what they grant. The bridges' start
 * steps draw from the shared random generator, so Predict repeats the same draws from the same
 * seed and the tests compare the outcome bridge by bridge. Rng, Bridge.countMax and
 * Prefbs.LastLevel are static state, which has to be set before host.Step runs those start steps.
 * The last test skips the random placement and attaches a door by hand to check its use.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.level;

/// <summary>Bonus doors at bridge entrances: when they appear (by the saved progress), which kind, and their use.</summary>
public class DoorTests
{
    /// <summary>
    /// Must equal the number of bridges BuildLevel makes: three on platform A and two on B.
    /// </summary>
    private const int BridgeCount = 5;

    /// <summary>
    /// The default value means no door. Plus tells a "+N" door from an "xN" one, and Count is N.
    /// </summary>
    private readonly record struct Expected(bool Door, bool Plus, int Count);

    /// <summary>The doors the bridges' start steps place, in their start order, worked out from the seed alone.</summary>
    private static List<Expected> Predict(int seed, int lastLevel)
    {
        Rng.Seed(seed);
        var result = new List<Expected>();
        int placed = 0;
        for (int i = 0; i < BridgeCount; i++)
        {
            // The order of the conditions matters: below level 2, or once two doors are placed,
            // the expression ends before Range is called and no draw is used up. Otherwise one
            // outcome in three places a door.
            if (lastLevel < 2 || placed > 1 || Rng.Range(0, 3) != 0)
            {
                result.Add(default);
                continue;
            }
            placed++;
            // The kind is drawn before the level is looked at, so levels 2 to 4 use up this draw
            // too, though they can only get plus doors. A plus door takes three draws in all and a
            // doubling door two. The upper bound is exclusive, so plus counts run from 3 to 9.
            if (Rng.Range(0, 2) == 1 && lastLevel > 4) result.Add(new Expected(true, false, 2));
            else result.Add(new Expected(true, true, Rng.Range(3, 10)));
        }
        return result;
    }

    /// <summary>
    /// The list order has to match the order in which the bridges start, because entry i is
    /// compared with prediction i.
    /// </summary>
    private static List<Bridge> BuildLevel()
    {
        var bridges = new List<Bridge>();
        var a = FieldFixture.AddPlatform("A", Vector3.Zero, 3, 2);
        var b = FieldFixture.AddPlatform("B", new Vector3(0f, 2f, 60f), 3, 2);
        for (int i = 0; i < 3; i++) bridges.Add(FieldFixture.AddBridge(a, -10f + 10f * i));
        for (int i = 0; i < 2; i++) bridges.Add(FieldFixture.AddBridge(b, -5f + 10f * i));
        return bridges;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(15)]
    public void Doors_follow_the_saved_level_at_most_two_a_level_plus_doors_first_and_doubling_doors_from_five_on(int lastLevel)
    {
        // The callback replaces this list on each scene load, so the loop below reads the bridges
        // of the current load.
        var bridges = new List<Bridge>();
        // Scene "1": the saved progress decides, not the level being played.
        using var host = FieldFixture.Host("1", () => bridges = BuildLevel());
        Prefbs.LastLevel = lastLevel;

        int plus = 0, doubling = 0;
        for (int seed = 1; seed <= 80; seed++)
        {
            host.Runtime.LoadSceneNow("1");
            // The count is static, and a value of 2 left by the previous seed would stop any door
            // from being placed.
            Bridge.countMax = 0;
            var expected = Predict(seed, lastLevel);
            // Predict leaves the generator just after its last draw, so this value marks how far
            // it got. The same value after the real step shows that the bridges used up the same
            // number of draws.
            uint next = Rng.NextUInt();
            Rng.Seed(seed);
            host.Step();
            Assert.Equal(next, Rng.NextUInt());

            int placed = 0;
            for (int i = 0; i < BridgeCount; i++)
            {
                var bridge = bridges[i];
                var e = expected[i];
                Assert.Equal(e.Door, bridge.HasIncreasePower);
                Assert.Equal(e.Door, bridge.door is not null);
                if (!e.Door)
                {
                    Assert.Null(bridge.GetComponentInChildren<Door>());
                    continue;
                }
                placed++;
                var door = bridge.door!;
                Assert.Equal(e.Plus, door.isPlus);
                Assert.Equal(e.Count, door.count);
                Assert.Same(bridge.Transform, door.Transform.Parent);
                Assert.Equal(Vector3.Zero, door.Transform.LocalPosition);
                Assert.Equal((e.Plus ? "+" : "x") + e.Count, door.TextMesh!.Text);
                if (e.Plus)
                {
                    Assert.InRange(door.count, 3, 9);
                    plus++;
                }
                else
                {
                    Assert.True(lastLevel > 4);
                    doubling++;
                }
            }
            Assert.Equal(placed, Bridge.countMax);
            Assert.InRange(placed, 0, 2);
        }

        // The 80 seeds are fixed, so the outcome repeats from run to run. Over them, plus doors
        // must turn up from level 2 on, and doubling doors exactly when the level is above 4.
        if (lastLevel < 2) Assert.Equal(0, plus + doubling);
        else Assert.True(plus > 0);
        Assert.Equal(lastLevel > 4, doubling > 0);
    }

    [Fact]
    public void A_level_that_already_has_two_doors_gets_no_more_and_makes_no_draw()
    {
        var bridges = new List<Bridge>();
        using var host = FieldFixture.Host("1", () => bridges = BuildLevel());
        Prefbs.LastLevel = 9;
        Bridge.countMax = 2;
        Rng.Seed(3);
        host.Step();
        // If the step made no draw, this is the first value after seed 3, which is what reseeding
        // gives below.
        uint next = Rng.NextUInt();
        Rng.Seed(3);
        Assert.Equal(next, Rng.NextUInt());
        Assert.All(bridges, b => Assert.False(b.HasIncreasePower));
        Assert.Equal(2, Bridge.countMax);
    }

    [Fact]
    public void A_bridge_without_a_door_template_places_no_door()
    {
        Bridge bridge = null!;
        using var host = FieldFixture.Host("1", () =>
        {
            var p = FieldFixture.AddPlatform("A", Vector3.Zero, 3, 2);
            bridge = FieldFixture.AddBridge(p, 0f, door: false);
        });
        // Level 9 allows both kinds of door, so the missing template is what keeps the bridge
        // empty over these seeds.
        Prefbs.LastLevel = 9;
        Bridge.countMax = 0;
        for (int seed = 1; seed <= 20; seed++)
        {
            host.Runtime.LoadSceneNow("1");
            Rng.Seed(seed);
            host.Step();
            Assert.False(bridge.HasIncreasePower);
            Assert.Null(bridge.door);
        }
        Assert.Equal(0, Bridge.countMax);
    }

    /// <summary>
    /// A plus door grants its count whatever the car carries: 9 with 14 aboard. An x2 door grants
    /// as many bricks as are carried, so 6 gives 6 and an empty car gets 0.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 0, 5)]
    [InlineData(true, 9, 14, 9)]
    [InlineData(false, 2, 6, 6)]
    [InlineData(false, 2, 0, 0)]
    public void The_first_car_through_takes_the_door_and_its_bricks(bool isPlus, int count, int carrying, int granted)
    {
        Bridge bridge = null!;
        using var host = FieldFixture.Host("1", () =>
        {
            var p = FieldFixture.AddPlatform("A", Vector3.Zero, 3, 2);
            bridge = FieldFixture.AddBridge(p, 0f);
        });
        // At level 0 the start step places no door, which leaves the bridge free for the one
        // attached below.
        Prefbs.LastLevel = 0;
        host.Step();

        // A door as the start step leaves it.
        var go = EngineObject.Instantiate(bridge.AddPointDoorObject!, bridge.Transform);
        bridge.door = go.GetComponent<Door>();
        bridge.door!.isPlus = isPlus;
        bridge.door.count = count;
        bridge.door.UpdateText();
        // The flag is stored apart from the door reference, so both have to be set by hand.
        bridge.HasIncreasePower = true;
        host.Step();
        Assert.Equal((isPlus ? "+" : "x") + count, bridge.door.TextMesh!.Text);

        Assert.Equal(granted, bridge.GetBrickCount(carrying));
        bridge.ClosePointDoorObject();
        Assert.False(bridge.HasIncreasePower);
        Assert.False(go.ActiveSelf);
        // Closing a second time must be harmless: the flag simply stays false.
        bridge.ClosePointDoorObject();
        Assert.False(bridge.HasIncreasePower);
    }
}
