/*
 * Checks how bricks enter and leave a car's stack: from the grid, after falling off another car,
 * as a gift, and at the finish. Each test builds its own CarField; some drive the car into a brick
 * through physics, others call AddNewBrick or BrickDestroy directly. The pick-up zone tests also
 * change the scale on the shared SceneCreator instance, so they unload it in a finally block.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.level;

namespace Game.Tests.Cars;

/// <summary>Picking bricks up from the grid, the stack on the collector, the pick-up zone.</summary>
public class CarStackTests
{
    /// <summary>A slot of the first platform's grid away from its edges, and a car 4 units behind it driving at it.</summary>
    private static (BaseCar Car, CarDriver Driver, Brick Brick) DriveAtBrick(CarField f, GameColors car, GameColors brick, GameColors old = GameColors.None)
    {
        // The middle slot keeps the brick away from the grid's edges.
        var slot = f.First.Slots.Count / 2;
        var b = CarField.Show(f.First, slot, brick, old);
        var p = b.Transform.Position;
        var (c, d) = f.AddCar(new Vector3(p.X, 0, p.Z - 4f), color: car);
        c.currendSpeed = 600f;
        c.Accelerating = true;
        // At speed 600 the car covers about 12 units a second, or 0.24 a step, so 40 steps carry
        // it some 9.6 units: well past a brick 4 units ahead.
        f.PhysicsSteps(d, 40);
        return (c, d, b);
    }

    [Theory]
    [InlineData(GameColors.Blue, GameColors.Blue, true)]
    [InlineData(GameColors.Red, GameColors.Red, true)]
    [InlineData(GameColors.Blue, GameColors.Red, false)]
    [InlineData(GameColors.Yellow, GameColors.Green, false)]
    public void ACarTakesOnlyBricksOfItsOwnColourFromTheGrid(GameColors car, GameColors brick, bool taken)
    {
        using var f = new CarField();
        var (c, d, b) = DriveAtBrick(f, car, brick);
        // Without this check the rows that expect no pick-up would also pass if the car had missed
        // the brick.
        Assert.True(d.bricksTouched >= 1, "the car never touched the brick");
        Assert.Equal(taken ? 1 : 0, c.GetBricksCount);
        Assert.Equal(!taken, b.visibilty);
        Assert.Equal(!taken, b._BoxCollider!.Enabled);
        // Taking one's own brick reveals no replacement: that comes when the brick is laid.
        Assert.Equal(taken ? 0 : 1, FieldFixture.Present(f.First, brick));
        if (taken)
        {
            var stacked = c.Stack[0];
            Assert.Same(c.collector, stacked.Transform.Parent);
            Assert.Equal(car, stacked.myColor);
            Assert.False(stacked._BoxCollider!.Enabled);
            // Each stack brick wears a material of its own (the pulse and the bridge tint it), in the car's colour.
            var renderer = stacked._MeshRenderer!;
            Assert.True(renderer.HasOwnMaterial);
            // The renderer has its own material, so the colour is compared with the shared one
            // rather than the object.
            Assert.Equal(BrickCreator.ins!.brickMaterials[(int)car].Color, renderer.Material.Color);
        }
    }

    [Theory]
    [InlineData(GameColors.Blue, GameColors.Green)]
    [InlineData(GameColors.Red, GameColors.Green)]
    [InlineData(GameColors.Yellow, GameColors.Blue)]
    public void AGreyBrickIsTakenByAnyCarAndTheGridGetsItsOldColourBack(GameColors car, GameColors old)
    {
        using var f = new CarField();
        // Counted before the drive, so the final check measures only the one brick that the
        // pick-up brings back.
        int before = FieldFixture.Present(f.First, old);
        var (c, _, b) = DriveAtBrick(f, car, GameColors.None, old);
        Assert.Equal(1, c.GetBricksCount);
        Assert.False(b.visibilty);
        Assert.Equal(car, c.Stack[0].myColor);
        Assert.Equal(before + 1, FieldFixture.Present(f.First, old));
    }

    [Fact]
    public void ABrickKnockedOffACarLiesGreyOnThePlatformAndAnotherColourPicksItUp()
    {
        using var f = new CarField();
        // The car carries exactly one brick, so one call to FallBricks leaves a single brick to
        // look for and an empty stack.
        var (loser, ld) = f.AddCar(new Vector3(-10, 0, -5), color: GameColors.Green, bricks: 1);
        f.Host.StepSeconds(0.3f);
        loser.FallBricks();
        // Out of the way before the brick lands, or it would take its brick straight back.
        loser.rigidbody.Position += new Vector3(12f, 0f, 0f);
        f.Host.StepSeconds(1f);
        // A stacked brick hangs on a collector, so having no parent marks the loose one, and
        // oldColor keeps the colour it lost. Single also fails the test if there are none or
        // several.
        var fallen = EngineObject.FindObjectsOfType<Brick>().Single(b => b.Transform.Parent is null && b.oldColor == GameColors.Green);
        Assert.Equal(GameColors.None, fallen.myColor);
        Assert.False(fallen.GetComponent<Rigidbody>() is { Enabled: true }, "a landed brick should fly no more");
        Assert.Equal(CarField.FloorTop, fallen.Transform.Position.Y, 2);
        Assert.True(fallen._BoxCollider!.Enabled);
        Assert.False(fallen.GetComponent<Rigidbody>() is { Enabled: true }, "a landed brick should fly no more");
        Assert.Equal(0, loser.GetBricksCount);

        var p = fallen.Transform.Position;
        var (taker, td) = f.AddCar(new Vector3(p.X, 0, p.Z - 4f), color: GameColors.Red);
        taker.currendSpeed = 600f;
        taker.Accelerating = true;
        // Taken after the fall and before the drive, so the increase of one belongs to the red
        // car's pick-up and not to the knock-off.
        int green = FieldFixture.Present(f.First, GameColors.Green);
        f.PhysicsSteps(td, 40);
        Assert.Equal(1, taker.GetBricksCount);
        Assert.Equal(green + 1, FieldFixture.Present(f.First, GameColors.Green));
    }

    [Fact]
    public void AGivenBrickShowsOneNewGridBrickOfTheCarsColour()
    {
        using var f = new CarField();
        var (c, _) = f.AddCar(new Vector3(0, 0, -5), color: GameColors.Yellow);
        var given = FieldFixture.StackBrick(f.First.Transform, GameColors.Yellow);
        for (int i = 1; i <= 3; i++)
        {
            // False marks the brick as given rather than taken from the grid. The same collider
            // can therefore be passed three times, each call adding one to the stack and one
            // yellow brick to the grid.
            c.AddNewBrick(given._BoxCollider!, false);
            Assert.Equal(i, c.GetBricksCount);
            Assert.Equal(i, FieldFixture.Present(f.First, GameColors.Yellow));
        }
        Assert.True(given._MeshRenderer!.Enabled, "a given brick is not hidden");
    }

    [Fact]
    public void TheStackHoldsSeventyBricksAndTheyStandOneAboveTheOther()
    {
        using var f = new CarField();
        // One short of the limit: the first pick-up brings the stack to 70 and the second must be
        // refused.
        var (c, _) = f.AddCar(new Vector3(0, 0, -5), bricks: 69);
        var b = CarField.Show(f.First, 0, GameColors.Blue);
        c.AddNewBrick(b._BoxCollider!, true);
        Assert.Equal(70, c.GetBricksCount);
        var next = CarField.Show(f.First, 1, GameColors.Blue);
        c.AddNewBrick(next._BoxCollider!, true);
        Assert.Equal(70, c.GetBricksCount);
        Assert.True(next.visibilty, "a full stack leaves the brick on the grid");

        f.Host.StepSeconds(0.5f);
        // Steps of 23 sample bricks 0, 23, 46 and 69, which include the bottom and the top of a
        // full stack.
        for (int k = 0; k < 70; k += 23)
        {
            var t = c.Stack[k].Transform;
            float thickness = t.LocalScale.Z;
            // Bricks lie turned 90 degrees about X, so their local Z scale is their height in the
            // stack. Brick 23 stands at 23 times that thickness plus a 0.1 gap.
            Assert.Equal(new Vector3(0, k * (thickness + 0.1f), 0), t.LocalPosition, new Vector3Comparer(1e-3f));
            Assert.Equal(90f, t.LocalEulerAngles.X, 1);
        }
    }

    [Fact]
    public void APickedUpBrickPopsOntoTheStackWithABounce()
    {
        using var f = new CarField();
        var (c, _) = f.AddCar(new Vector3(0, 0, -5), bricks: 4);
        f.Host.StepSeconds(0.5f);
        var b = CarField.Show(f.First, 0, GameColors.Blue);
        c.AddNewBrick(b._BoxCollider!, true);
        var t = c.Stack[4].Transform;
        // The new brick has index 4, above the four already there, so it rests four spacings up.
        float rest = 4 * (t.LocalScale.Z + 0.1f);
        float highest = float.MinValue;
        // Height is sampled after every frame because the overshoot is brief. The peak must pass
        // the rest height by more than 0.01, and by the fifteenth frame the brick must be back at
        // rest.
        for (int i = 0; i < 15; i++)
        {
            f.Host.Step();
            highest = MathF.Max(highest, t.LocalPosition.Y);
        }
        Assert.True(highest > rest + 0.01f, $"no overshoot: highest {highest}, rest {rest}");
        Assert.Equal(rest, t.LocalPosition.Y, 3);
    }

    [Theory]
    // level scale, opponent?, radius factor, height factor of the car's own capsule
    [InlineData(1.5f, false, 3f, 1.5f)]
    [InlineData(1.5f, true, 2.25f, 1.125f)]
    [InlineData(2f, false, 4f, 2f)]
    public void TheEnlargedPickUpZoneFollowsTheLevelScale(float scale, bool opponent, float radius, float height)
    {
        using var f = new CarField();
        SceneCreator.Instance!.sizeCollideScaleForBricks = scale;
        try
        {
            var (c, _) = f.AddCar(new Vector3(0, 0, -5), kind: opponent ? CarKind.Opponent : CarKind.Player);
            // The zone is created on the car's first child, so this lookup on the car itself gives
            // the capsule that the zone is measured against.
            var own = c.GetComponent<CapsuleCollider>()!;
            c.CreateCollideForBricks();
            var holder = c.Transform.GetChild(0).GameObject;
            var zone = holder.GetComponent<CapsuleCollider>()!;
            Assert.True(zone.IsTrigger);
            Assert.Equal(GameLayers.OnlyBricks, holder.Layer);
            // For the player the radius grows by twice the scale and the height by the scale
            // itself: 1.5 gives 3 and 1.5. The opponent gets three quarters of that, 2.25 and
            // 1.125.
            Assert.Equal(radius * own.Radius, zone.Radius, 3);
            Assert.Equal(height * own.Height, zone.Height, 3);
            Assert.Equal(own.Center, zone.Center);
            Assert.Equal(own.Direction, zone.Direction);
        }
        finally
        {
            // Runs even when an assertion throws, because the scale was set on a shared instance.
            SceneCreator.Unload();
        }
    }

    [Fact]
    public void NoZoneWithoutAnEnlargedScale()
    {
        using var f = new CarField();
        SceneCreator.Instance!.sizeCollideScaleForBricks = 1f;
        try
        {
            var (c, _) = f.AddCar(new Vector3(0, 0, -5));
            c.CreateCollideForBricks();
            // The first child still exists at scale 1; only the capsule must be missing from it.
            Assert.Null(c.Transform.GetChild(0).GameObject.GetComponent<CapsuleCollider>());
        }
        finally
        {
            SceneCreator.Unload();
        }
    }

    [Fact]
    public void ABrickTouchedByTheCarAndItsZoneAtOnceJoinsTheStackOnce()
    {
        using var f = new CarField();
        SceneCreator.Instance!.sizeCollideScaleForBricks = 1.5f;
        try
        {
            var slot = f.First.Slots.Count / 2;
            var b = CarField.Show(f.First, slot, GameColors.Blue);
            var p = b.Transform.Position;
            var (c, d) = f.AddCar(new Vector3(p.X, 0, p.Z - 5f));
            // Added before the drive, so that both the car's own capsule and the larger zone meet
            // the brick on the way.
            c.CreateCollideForBricks();
            c.currendSpeed = 600f;
            c.Accelerating = true;
            f.PhysicsSteps(d, 50);
            Assert.Equal(1, c.GetBricksCount);
            // Checked as well as the stack count, because a brick can hang on the collector
            // without being in the stack.
            Assert.Equal(1, c.collector.ChildCount);
        }
        finally
        {
            SceneCreator.Unload();
        }
    }

    [Fact]
    public void TheFinishAreaTakesTheTopBrick()
    {
        using var f = new CarField();
        var (c, _) = f.AddCar(new Vector3(0, 0, -5), bricks: 3);
        var top = c.Stack[2];
        // Removes from the end of the list: of three bricks, index 2 goes and two remain.
        c.BrickDestroy();
        f.Host.Step();
        Assert.Equal(2, c.GetBricksCount);
        // It leaves the race for the level's store of stack bricks, and is the next one stacked.
        Assert.False(top.GameObject.ActiveInHierarchy);
        Assert.NotSame(c.collector, top.Transform.Parent);
        c.StackBrickFrom(c.Transform.Position);
        // The same object comes back, so a removed brick is reused and must be reactivated, hung
        // on the collector and coloured again.
        Assert.Same(top, c.Stack[2]);
        Assert.True(top.GameObject.ActiveInHierarchy);
        Assert.Same(c.collector, top.Transform.Parent);
        Assert.Equal(c.myColor, top.myColor);
        c.BrickDestroy();
        c.BrickDestroy();
        c.BrickDestroy();
        // Restacking brought the count back to three, so this fourth call meets an empty stack and
        // must leave the count at zero.
        c.BrickDestroy();
        Assert.Equal(0, c.GetBricksCount);
    }
}

/// <summary>
/// Treats two vectors as equal when the distance between them is within the tolerance, so small
/// float errors in stack positions do not fail a test.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors equal within a tolerance can differ in every component, so only a constant hash
    /// keeps equal values on equal hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
