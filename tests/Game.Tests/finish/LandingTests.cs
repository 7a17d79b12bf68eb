using System.Globalization;
using Engine;

namespace Game.Tests.Finish;

/// <summary>
/// Where the throws land on every shipped level: the real player's car runs the finish with the
/// bricks each speed index needs, and must come to rest inside that index's landing slot, beside
/// the block laid out for the slot, which its look to the left reads; the blocks' numbers never
/// fall as the index rises, and only the throw after ten steps with the stack used up wins the gift car.
/// </summary>
public class LandingTests
{
    /// <summary>A rest this close to a slot's edge is a layout that a slightly different car or bridge would tip over.</summary>
    private const float EdgeMargin = 1f;

    /// <summary>
    /// Bricks at the finish (the last tile's included) for each speed index: a step eats three;
    /// 29 runs out on the tenth step, the jump to the gift throw; 31 leave bricks after ten steps,
    /// for an eleventh step where there is one.
    /// </summary>
    private static int BricksFor(int speedIndex) => speedIndex switch
    {
        13 => 29,
        11 or 12 => 31,
        _ => 3 * (speedIndex - 1),
    };

    private static int StepsOf(int level) => LevelFile.Load(level, CarComplete.Instance.carEdits.Count).finish.steps;

    public static TheoryData<int, int> LevelsAndSpeedIndices()
    {
        var d = new TheoryData<int, int>();
        for (int level = 0; level < LevelFile.LevelCount; level++)
            for (int k = 1; k <= 13; k++)
                // A stack that outlasts ten steps throws with 11 after ten steps, 12 after eleven.
                if (k != 11 && k != 12 || k == 10 + StepsOf(level) - 9) d.Add(level, k);
        return d;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSpeedIndices))]
    public void Each_speed_index_rests_in_its_slot_beside_its_block_and_reads_its_number(int level, int speedIndex)
        => ThrowAndCheck(level.ToString(CultureInfo.InvariantCulture), speedIndex, carId: 0);

    public static TheoryData<int, int> CarsAndSpeedIndices()
    {
        // The slowest and the fastest of the catalogue stop furthest apart on the last bridge; 22 is a long one.
        var d = new TheoryData<int, int>();
        foreach (int car in new[] { 5, 14, 22, 29 })
            for (int k = 1; k <= 13; k++)
                if (k != 11) d.Add(car, k);
        return d;
    }

    /// <summary>The layout holds for other cars than the first: they stop elsewhere on the bridge and ride higher or lower (the level has eleven steps).</summary>
    [Theory]
    [MemberData(nameof(CarsAndSpeedIndices))]
    public void Other_cars_land_in_the_same_slots(int carId, int speedIndex)
        => ThrowAndCheck("17", speedIndex, carId);

    private static void ThrowAndCheck(string scene, int speedIndex, int carId)
    {
        using var run = new LandingRun(scene, carId);
        var file = LevelFile.Load(int.Parse(scene, CultureInfo.InvariantCulture), CarComplete.Instance.carEdits.Count);
        var multipliers = file.finish.multipliers;
        if (speedIndex == 1) run.ArriveWithNoBricks();
        else run.DriveOverLastBridge(BricksFor(speedIndex));

        Assert.True(run.RunToRest(), $"no rest: thrown {run.Car.isThrowing}, at {run.AlongField:0.0} along the field");
        Assert.Equal(speedIndex * BaseCar.ThrowSpeedPerIndex, run.Car.ThrowSpeed);
        Assert.Equal(speedIndex > BaseCar.GiftCarSpeedIndex, run.Car.IsNewGiftCar);

        int slot = LevelGeometry.SlotOf(speedIndex);
        float along = run.AlongField;
        float start = LevelGeometry.SlotStart(slot), end = LevelGeometry.LandingSlotEnds[slot];
        Assert.True(along > start + EdgeMargin && along < end - EdgeMargin,
            $"speed index {speedIndex} rests {along:0.0} along the field, outside its slot {start}..{end} (less {EdgeMargin} at each edge)");

        // The look to the left met a block, the one laid out over this slot, and read its number.
        int block = BlockOfSlot(slot, multipliers.Count);
        var hit = run.Car.LandedBlock;
        Assert.NotNull(hit);
        Assert.NotNull(hit!.GetComponent<FinishX>());
        Assert.StartsWith(multipliers[block].ToString(CultureInfo.InvariantCulture) + "x", hit.GameObject.Name);
        Assert.Equal(multipliers[block], run.Car.LandedMultiplier);
        // A stronger throw never reads a smaller number than the one below it.
        if (speedIndex > 1)
            Assert.True(multipliers[block] >= multipliers[BlockOfSlot(LevelGeometry.SlotOf(speedIndex - 1), multipliers.Count)]);
    }

    /// <summary>After an ordinary landing the camera shows the gift car, and the level pays two seconds of game time later, its coins flying into the counter.</summary>
    [Fact]
    public void An_ordinary_landing_shows_the_gift_car_and_pays_two_seconds_later()
    {
        using var run = new LandingRun("4");
        run.DriveOverLastBridge(BricksFor(6));
        Assert.True(run.RunToRest());
        Assert.True(CameraManager.instance!.IsLookingAtGiftCar);
        Assert.Equal(-1, run.Level.PaidMultiplier);
        int coins = Prefbs.CoinCount;
        float landedAt = Time.GameTime;
        Assert.True(run.Host.RunUntil(() => run.Level.PaidMultiplier >= 0, 600));
        Assert.Equal(BaseCar.PayoutAfterGiftLook, Time.GameTime - landedAt, 1);
        int no = run.Car.LandedMultiplier;
        Assert.Equal(no, run.Level.PaidMultiplier);
        Assert.Equal(no * (run.Level.CoinValue / 20) * run.Level.coinScale, run.Level.CoinsPaid);
        Assert.True(run.Host.RunUntil(() => Prefbs.CoinCount == coins + run.Level.CoinsPaid, 60));
        // The payout's coins fly from the car into the counter, every one of them.
        var flight = EngineObject.FindObjectOfType<CoinFlight>()!;
        Assert.True(flight.Flying);
        Assert.True(run.Host.RunUntil(() => !flight.Flying, 120));
        Assert.Equal(CoinFlight.Coins, flight.Arrived);
        Assert.All(flight.coins, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.False(run.Car.IsNewGiftCar);
        Assert.True(run.Car.GameObject.ActiveSelf);
    }

    private static int BlockOfSlot(int slot, int blocks)
    {
        for (int b = 0; b < blocks; b++)
        {
            var (first, end) = LevelGeometry.BlockSlots(b, blocks);
            if (slot >= first && slot < end) return b;
        }
        throw new InvalidOperationException($"no block covers slot {slot}");
    }
}
