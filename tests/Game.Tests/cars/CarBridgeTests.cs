/*
 * Drives scripted cars at a bridge in a small simulated field and checks what they lay, keep and
 * do when bricks run out or the far side is reached. AtBridge places a loaded car already at
 * speed, PreLay covers tiles beforehand, and Laid counts the covered ones. Each test builds its
 * own CarField, steps its host until a condition or a step limit is reached, then reads the car,
 * its driver's records and the bridge. The result of RunUntil is not checked here, so a condition
 * that never comes shows up in the asserts after it.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Tests.Audio;
using Game.Tests.level;

namespace Game.Tests.Cars;

/// <summary>Crossing a bridge: laying a tile per 1.1 units, own-colour tiles, replacing, turning back, push-back, arrival.</summary>
public class CarBridgeTests
{
    /// <summary>A car with <paramref name="bricks"/> bricks 6 units before the bridge entrance, driving at it.</summary>
    private static (BaseCar Car, CarDriver Driver) AtBridge(CarField f, int bricks, CarKind kind = CarKind.Plain, GameColors color = GameColors.Blue)
    {
        // Picking up is off, so the stack changes only through what the bridge takes and the brick
        // counts can be checked exactly. The speed is set at once, which spares a run-up in the 6
        // units before the entrance.
        var (c, d) = f.AddCar(new Vector3(0, 0, CarField.BridgeZ - 6f), kind: kind, color: color, bricks: bricks, pickUp: false);
        c.currendSpeed = 600f;
        c.Accelerating = true;
        return (c, d);
    }

    /// <summary>Lays a tile of <paramref name="color"/> at <paramref name="index"/>, as a car of that colour would have.</summary>
    private static void PreLay(CarField f, int index, GameColors color)
    {
        // AddWay lays a brick that exists, so one is first put on the platform's side. The
        // finished flag has to be passed by reference but is not read; the returned true confirms
        // that the tile was taken.
        var b = FieldFixture.StackBrick(f.First.Transform, color);
        bool finished = false;
        Assert.True(f.Bridge.AddWay(b, index, 0, ref finished, Color.Clear));
    }

    /// <summary>
    /// A slot still at None is bare, so tiles of either colour count.
    /// </summary>
    private static int Laid(Bridge b) => b.ColorList.Count(c => c != GameColors.None);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void ATileIsLaidEveryOnePointOneUnitsUntilTheStackRunsOutThenTheCarTurnsBack(int bricks)
    {
        // Ten slots exceed the largest case of 6 bricks, so the bridge cannot be completed and the
        // car has to turn back.
        using var f = new CarField(capacity: 10);
        var (c, d) = AtBridge(f, bricks);
        f.Host.RunUntil(() => c.bridgeDirection == -1, 400);
        // Read on the very step the direction flips, before backing off moves the car away from
        // its furthest point.
        float turnedAt = c.Transform.Position.Z - d.layStartZ;
        Assert.Equal(bricks, d.tilesAt.Count);
        for (int k = 0; k < bricks; k++)
        {
            Assert.Equal(GameColors.Blue, f.Bridge.ColorList[k]);
            // Counted from the step the laying began; one step's travel is 0.19 to 0.24 units.
            Assert.InRange(d.tilesAt[k], 1.1f * (k + 1) - 0.3f, 1.1f * (k + 1) + 0.3f);
        }
        // The turn comes one tile length after the last brick, where the next would be due: with 3
        // bricks, tiles near 1.1, 2.2 and 3.3, and the turn near 4.4.
        Assert.InRange(turnedAt, 1.1f * (bricks + 1) - 0.3f, 1.1f * (bricks + 1) + 0.3f);
        Assert.Equal(0, c.GetBricksCount);
        Assert.False(c.Laying);
        // It lays at 80 % of its top speed, then drives back facing back.
        Assert.Equal(480f, c.currendSpeed);
        // The count is 0 at once, but the collector's children and the half turn are checked only
        // after this time.
        f.Host.StepSeconds(0.4f);
        Assert.Equal(0, c.collector.ChildCount);
        // Half a turn may come out as 180 or -180, hence the absolute value.
        Assert.Equal(180f, MathF.Abs(MathX.DeltaAngle(0f, c.Transform.EulerAngles.Y)), 0);
        Assert.True(c.rigidbody.Velocity.Z < -5f, "it should back off along the bridge");
        Assert.Equal(bricks, Laid(f.Bridge));
    }

    [Theory]
    // colour already lying on tiles 0..2, bricks used for them
    [InlineData(GameColors.Blue, 0)]
    [InlineData(GameColors.Red, 3)]
    [InlineData(GameColors.None, 3)]
    public void TilesOfTheCarsOwnColourCostNothingAndOtherColoursAreReplaced(GameColors lying, int used)
    {
        using var f = new CarField(capacity: 10);
        if (lying != GameColors.None)
            for (int i = 0; i < 3; i++) PreLay(f, i, lying);
        // A copy taken before the crossing, so the tile objects lying there can be compared with
        // those found afterwards.
        var old = f.Bridge.tiles.Take(3).ToArray();
        int shown = FieldFixture.Present(f.First, GameColors.Blue);
        var (c, _) = AtBridge(f, 5);
        // Past tile 2 and before tile 3.
        f.Host.RunUntil(() => c.LayIndex >= 3, 300);
        Assert.Equal(3, c.LayIndex);
        // Of 5 bricks, red or bare slots take 3 and leave 2, while blue ones take none and leave
        // 5.
        Assert.Equal(5 - used, c.GetBricksCount);
        for (int i = 0; i < 3; i++) Assert.Equal(GameColors.Blue, f.Bridge.ColorList[i]);
        // Each brick laid shows one new brick of its colour on the platform the car is on.
        Assert.Equal(used, FieldFixture.Present(f.First, GameColors.Blue) - shown);
        if (lying == GameColors.Red)
        {
            // A replaced tile is not destroyed at once, so the check waits for it to sink.
            f.Host.StepSeconds(1.2f);
            Assert.All(old, t => Assert.True(t!.IsDestroyed, "a replaced tile sinks and goes"));
        }
        else if (lying == GameColors.Blue)
        {
            // The same tile objects must still lie there; equal colours alone would also pass if
            // they had been swapped.
            Assert.Equal(old, f.Bridge.tiles.Take(3).ToArray());
        }
    }

    [Fact]
    public void ACarWithNoBricksIsPushedBackOffTheBridgeAndStops()
    {
        using var f = new CarField(capacity: 10);
        var (c, d) = AtBridge(f, 0);
        d.releaseOnBridge = true;
        f.Host.RunUntil(() => c.inBridge, 200);
        // Taken on the first step inside the bridge, so the push-back is measured from the entry
        // and not from the start.
        float entry = c.Transform.Position.Z;
        f.Host.StepSeconds(1.2f);
        Assert.Equal(0f, c.currendSpeed);
        Assert.Equal(0, Laid(f.Bridge));
        float back = c.Transform.Position.Z;
        Assert.InRange(entry - back, 4.5f, 6.5f);
        Assert.False(c.inBridge);
        f.Host.StepSeconds(1f);
        // A further second without movement shows that the push has ended and is not just slow.
        Assert.Equal(back, c.Transform.Position.Z, 1);
        Assert.Equal(0f, c.currendSpeed);
    }

    [Fact]
    public void ACompletedBridgeTakesThePlayerToTheNextPlatformWithItsQuotaOfBricks()
    {
        // The 8 bricks cover 5 slots and leave 3; perCar sets the 4 blue bricks expected on the
        // second platform.
        using var f = new CarField(capacity: 5, perCar: 4);
        var (c, _) = AtBridge(f, 8, CarKind.Player);
        f.Host.RunUntil(() => c.Laying, 200);
        f.Host.RunUntil(() => c.onPlatformIndex == 1, 300);
        Assert.Equal(1, c.onPlatformIndex);
        Assert.False(c.inBridge);
        Assert.False(c.Laying);
        Assert.Equal(3, c.GetBricksCount);
        Assert.Equal(Enumerable.Repeat(GameColors.Blue, 5), f.Bridge.ColorList);
        Assert.Equal(4, FieldFixture.Present(f.Second, GameColors.Blue));
        // Arrival restores the full 600 after the slower 480 used while laying.
        Assert.Equal(600f, c.currendSpeed);
        Assert.Equal(1, f.completedBridges);
        // It drives 7 units onto the new platform in a second.
        float z = c.Transform.Position.Z;
        f.Host.StepSeconds(1.05f);
        // (Its finger is still down, so it also drives on by itself.)
        Assert.InRange(c.Transform.Position.Z - z, 6.8f, 8f);
    }

    [Fact]
    public void AnOpponentsCompletedBridgeRaisesNothingForThePlayer()
    {
        // Six bricks on four slots leave 2, and the quota of 3 red bricks appears for an opponent
        // as well.
        using var f = new CarField(capacity: 4, perCar: 3);
        var (c, _) = AtBridge(f, 6, CarKind.Opponent, GameColors.Red);
        f.Host.RunUntil(() => c.onPlatformIndex == 1, 500);
        Assert.Equal(1, c.onPlatformIndex);
        Assert.Equal(0, f.completedBridges);
        Assert.Equal(3, FieldFixture.Present(f.Second, GameColors.Red));
        Assert.Equal(2, c.GetBricksCount);
    }

    [Fact]
    public void ThePlayerBackingOffLowersTheResumeTileOnePerTileAndNeverBelowZero()
    {
        using var f = new CarField(capacity: 10);
        var (c, d) = AtBridge(f, 3, CarKind.Player);
        f.Host.RunUntil(() => c.bridgeDirection == -1, 400);
        Assert.Equal(3, c.LayIndex);
        var lowered = new List<(int Index, float Z)>();
        // Starting from the value at the turn makes the first recorded change the jump to tile 3.
        int last = c.ResumeIndex;
        f.Host.RunUntil(() =>
        {
            if (c.ResumeIndex != last) { last = c.ResumeIndex; lowered.Add((last, c.Transform.Position.Z)); }
            return !c.inBridge;
        }, 400);
        // Backing starts by taking the resume tile to where the car turned.
        Assert.Equal([3, 2, 1, 0], lowered.Select(l => l.Index));
        // Starts at 2 because the jump to 3 happens at the turn, so the way from there to 2 need
        // not be a full tile. The gaps compared are 2 to 1 and 1 to 0.
        for (int i = 2; i < lowered.Count; i++) Assert.InRange(lowered[i - 1].Z - lowered[i].Z, 1.1f - 0.3f, 1.1f + 0.3f);
        Assert.Equal(0, c.ResumeIndex);
    }

    [Fact]
    public void ThePlayersLaidBricksRingTheSeriesFromItsFirstClip()
    {
        using var f = new CarField(capacity: 10);
        Prefbs.IsOnSound = true;
        var sound = SoundManager.Instance!;
        var (c, _) = AtBridge(f, 4, CarKind.Player);
        var heard = new List<AudioClip?>();
        int laid = 0;
        f.Host.RunUntil(() =>
        {
            int now = Laid(f.Bridge);
            // The clip is read on the same step the count rises, before the next brick can replace
            // it on the source.
            if (now > laid) { laid = now; heard.Add(sound.source!.Clip); }
            return c.bridgeDirection == -1;
        }, 400);
        Assert.Equal(4, heard.Count);
        // The remainder wraps to the first clip should the series hold fewer than four.
        for (int k = 0; k < 4; k++) Assert.Same(sound.putBrickSounds[k % sound.putBrickSounds.Length], heard[k]);
    }
}
