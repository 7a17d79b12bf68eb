/*
 * Drives a car over the last bridge of a level scene and checks what follows: who ends the race,
 * the steps lit, the throw, the landing and the payout. A scene test builds a FinishRun, places a
 * car with a chosen number of bricks, steps the host until the car reaches a state, then reads the
 * car, FinishScript, CameraManager and LevelManager. Placing comes before stepping, because it
 * attaches the driver that moves the car. The brick count steers the outcome: it sets the steps
 * reached, and through them the throw and the gift. Block names and the gift choice are checked
 * without a scene.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Finish;

/// <summary>The race's end on shipped level scenes: who decides it, the finish steps, the throw, the landing and the multiplier.</summary>
public class FinishTests
{
    /// <summary>
    /// CarHasStopped is a static event, so the handler comes off in the finally block even when an
    /// assertion fails; left on, it would keep counting for cars of later tests.
    /// </summary>
    [Fact]
    public void ThePlayersCarOntoTheLastPlatformStopsEveryOpponentAndTheFinishTakesIt()
    {
        using var run = new FinishRun("1");
        var car = run.PlaceBeforeLastBridge(7);
        int stopped = 0;
        void Count() => stopped++;
        BaseCar.CarHasStopped += Count;
        try
        {
            Assert.True(run.Host.RunUntil(() => car.GameFinished, 3000));
            Assert.Equal(1, stopped);
            Assert.Same(car, run.Finish.car);
            Assert.False(car.inBridge);
            Assert.Equal(GameLayers.Car, car.GameObject.Layer);
        }
        finally { BaseCar.CarHasStopped -= Count; }
    }

    /// <summary>
    /// Both cases send the same opponent over the bridge and differ only in noWinCar, so the
    /// camera's reaction can be put down to that flag.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnOpponentOntoTheLastPlatformTakesTheCameraUnlessItMayNotWin(bool noWinCar)
    {
        using var run = new FinishRun("1");
        var car = run.PlaceBeforeLastBridge(3, opponent: true);
        ((Enemy)car).noWinCar = noWinCar;
        // The camera's target and offset are noted before the run, because the expectations are
        // relative: unchanged for a car that may not win, otherwise the car as target and half the
        // offset.
        var camera = CameraManager.instance!;
        var followedBefore = camera.FollowObject;
        var offsetBefore = camera.CameraOffset;
        int stopped = 0;
        void Count() => stopped++;
        BaseCar.CarHasStopped += Count;
        try
        {
            var bridge = run.LastBridge;
            // An opponent never sets GameFinished, so completion is read from the bridge: as many
            // tiles in the car's colour as the bridge has capacity. The five extra steps leave
            // time for the reaction.
            Assert.True(run.Host.RunUntil(() => bridge.ColorList.Count(c => c == car.myColor) == bridge.Capacity, 3000));
            run.Host.Step(5);
            if (noWinCar)
            {
                Assert.Same(followedBefore, camera.FollowObject);
                Assert.Equal(offsetBefore, camera.CameraOffset);
            }
            else
            {
                Assert.Same(car.Transform, camera.FollowObject);
                Assert.Equal(offsetBefore / 2f, camera.CameraOffset);
            }
            // An opponent never starts the finish run, and stops no one.
            Assert.Equal(0, stopped);
            Assert.False(car.GameFinished);
            Assert.Null(run.Finish.car);
        }
        finally { BaseCar.CarHasStopped -= Count; }
    }

    /// <summary>Bricks at the finish (the last tile's included), steps lit, the throw's speed index and the gift; the level has 10 steps.</summary>
    [Theory]
    [InlineData(1, 1, 2, false)]
    [InlineData(7, 3, 4, false)]
    [InlineData(9, 3, 4, false)]
    [InlineData(10, 4, 5, false)]
    [InlineData(27, 9, 10, false)]
    [InlineData(28, 12, 13, true)]
    [InlineData(29, 12, 13, true)]
    [InlineData(30, 12, 13, true)]
    [InlineData(31, 10, 11, false)]
    [InlineData(40, 10, 11, false)]
    public void EachStepEatsUpToThreeBricksAndTheThrowGrowsWithTheStepsReached(int bricks, int steps, int speedIndex, bool gift)
    {
        // With 7 bricks the steps eat 3, 3 and 1, so three are lit, the fourth trigger throws and
        // the speed index is 4. With 28 the tenth step eats the last brick, which moves the step
        // id on to 12 and wins the gift. With 31 one brick outlasts the tenth step, so the id
        // stays 10 and there is no gift.
        using var run = new FinishRun("1");
        // The rows are worked out for ten steps; this stops the test early if the level's layout
        // changes.
        Assert.Equal(10, run.Finish.finishObjects.Count);
        var car = run.PlaceBeforeLastBridge(bricks);
        Assert.True(run.Host.RunUntil(() => car.isThrowing, 4000));
        Assert.Equal(steps, run.Finish.finishObjectId);
        Assert.Equal(speedIndex * BaseCar.ThrowSpeedPerIndex, car.ThrowSpeed);
        Assert.Equal(gift, car.IsNewGiftCar);
        int lit = run.Finish.finishObjects.Count(o => o.ActiveSelf);
        // The id can be 12 while only ten objects exist, hence the cap.
        Assert.Equal(Math.Min(steps, 10), lit);
        // The steps are lit in order: the first ones.
        for (int i = 0; i < lit; i++) Assert.True(run.Finish.finishObjects[i].ActiveSelf);
        // Ten steps eat at most 30 bricks, so 40 leave 10; a smaller stack is used up.
        Assert.Equal(bricks >= 31 ? bricks - 30 : 0, car.GetBricksCount);
        // Each trigger lit the next step until the bricks ran out; the one after threw the car.
        Assert.Equal(Math.Min(steps, 10) + 1, run.Driver.finishTriggers);
        // The run's closing figures say the same: the steps lit (not the jump's 12), the throw, the gift.
        var stats = LevelStatsJson();
        Assert.Equal(lit, stats.GetProperty("finishSteps").GetInt32());
        Assert.Equal(speedIndex, stats.GetProperty("throwIndex").GetInt32());
        Assert.Equal(gift, stats.GetProperty("giftWon").GetBoolean());
    }

    /// <summary>
    /// LevelStats.Write emits bare properties, so it needs an object already open around it. The
    /// inner using disposes the writer, which flushes it, before the stream is read. The
    /// JsonDocument is not disposed here, since the returned element reads from it and would throw
    /// afterwards.
    /// </summary>
    private static System.Text.Json.JsonElement LevelStatsJson()
    {
        using var stream = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            LevelStats.Write(w);
            w.WriteEndObject();
        }
        return System.Text.Json.JsonDocument.Parse(stream.ToArray()).RootElement;
    }

    [Fact]
    public void TheRunUpIsSlowMotionAtAFixedSpeedAndTheThrowLeavesTheTimeScale()
    {
        using var run = new FinishRun("1");
        var car = run.PlaceBeforeLastBridge(13);
        // Thirteen bricks last for five steps (four times 3, then 1), so at the second trigger the
        // car is still on its run-up and not yet thrown.
        Assert.True(run.Host.RunUntil(() => run.Driver.finishTriggers >= 2, 4000));
        Assert.Equal(BaseCar.FinishRunTimeScale, Time.TimeScale);
        // Precision 0 compares both speeds rounded to whole numbers.
        Assert.Equal(BaseCar.FinishRunSpeed * Time.FixedDeltaTime, car.rigidbody.Velocity.Length(), 0);
        Assert.True(CameraManager.instance!.IsSideView);
        Assert.True(run.Host.RunUntil(() => car.isThrowing, 2000));
        // IsPlaying turns false at touchdown. The slow time scale still holds then, which is why
        // waits after a landing have to be stretched.
        Assert.True(run.Host.RunUntil(() => !car.IsPlaying, 2000));
        Assert.Equal(BaseCar.FinishRunTimeScale, Time.TimeScale);
    }

    /// <summary>
    /// What stands before the first x must be a number by itself: "12x Side Left" gives 12 and "7"
    /// counts whole, while "Block 5x" leaves "Block 5" and "x5" leaves nothing. The out value is
    /// checked only when parsing succeeds.
    /// </summary>
    [Theory]
    [InlineData("5x Block", true, 5)]
    [InlineData("12x Side Left", true, 12)]
    [InlineData("20x", true, 20)]
    [InlineData("7", true, 7)]
    [InlineData("Block 5x", false, 0)]
    [InlineData("x5", false, 0)]
    [InlineData("", false, 0)]
    public void AMultiplierIsTheNumberBeforeTheFirstX(string name, bool parses, int expected)
    {
        Assert.Equal(parses, BaseCar.TryReadMultiplier(name, out int n));
        if (parses) Assert.Equal(expected, n);
    }

    /// <summary>
    /// Scene names are the level numbers 0 to 19, written with the invariant culture.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var d = new TheoryData<string>();
        for (int i = 0; i < 20; i++) d.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return d;
    }

    /// <summary>
    /// A car standing anywhere on the field reads the number of the block it stands on, all
    /// along the field (no gap between blocks lets the look through), and the block lights up;
    /// off the field's side it reads 20, beside a block with no number 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void TheLookToTheLeftReadsTheBlockBesideTheCarEverywhereOnTheField(string scene)
    {
        using var run = new FinishRun(scene);
        var car = run.PlaceBeforeLastBridge(1);
        var root = GameObject.FindWithTag(LevelManager.FinishPlatformTag)!.Transform;
        var blocks = new List<FinishX>();
        root.GameObject.GetComponentsInChildren(blocks);
        int n = blocks.Count;
        Assert.True(n > 0);
        float top = blocks[0].Transform.Position.Y;
        for (float along = 0.3f; along < LevelGeometry.FieldDepth - 0.3f; along += 0.7f)
        {
            // No frame is stepped inside the loop, so the body and the transform are both moved by
            // hand to the same spot.
            car.rigidbody.Position = new Vector3(root.Position.X, top + 0.05f, root.Position.Z + along);
            car.Transform.Position = car.rigidbody.Position;
            int read = car.ReadFinishPoint();
            // The expected block comes from the layout alone: the first whose far edge is not
            // short of the car, or the last one. This relies on the blocks being listed in order
            // along the field.
            int b = 0;
            while (b < n - 1 && LevelGeometry.BlockSpan(b, n).Far < along) b++;
            // A look that meets nothing becomes an empty name, which does not parse, so a gap
            // fails here with its distance.
            Assert.True(BaseCar.TryReadMultiplier(car.LandedBlock?.GameObject.Name ?? "", out int named), $"at {along}: read {car.LandedBlock?.GameObject.Name}");
            Assert.Equal(named, read);
            Assert.Same(blocks[b].GameObject, car.LandedBlock!.GameObject);
        }
        var glow = blocks[n - 1].Transform.GetChild(0).GetChild(0).GetComponent<global::Engine.Rendering.ProceduralAnimation>()!;
        Assert.True(glow.IsPlaying);

        car.Transform.Position = new Vector3(root.Position.X - 500f, top + 0.05f, root.Position.Z + 5f);
        Assert.Equal(BaseCar.NoBlockMultiplier, car.ReadFinishPoint());
        // Taking the number out of the first block's name separates "block without a number" from
        // the "no block" case above.
        blocks[0].GameObject.Name = "Block";
        car.Transform.Position = new Vector3(root.Position.X, top + 0.05f, root.Position.Z + 1f);
        Assert.Equal(BaseCar.UnnamedBlockMultiplier, car.ReadFinishPoint());
    }

    [Fact]
    public void AnOrdinaryLandingDriftsOnShowsTheGiftCarAndPaysTwoSecondsLater()
    {
        using var run = new FinishRun("1");
        var car = run.PlaceBeforeLastBridge(7);
        Assert.True(run.Host.RunUntil(() => !car.IsPlaying, 4000));
        // Taken at touchdown, before the drift, so that the drift can be measured from it. Seven
        // bricks give index 4, hence 2.2 x 4 = 8.8 further on.
        var landed = car.Transform.Position;
        float k = car.ThrowSpeed / BaseCar.ThrowSpeedPerIndex;
        Assert.True(run.RunToLanding(600));
        // The drift: 2.2 x the speed index further on, turned to 60 degrees.
        Assert.Equal(landed.Z + 2.2f * k, car.Transform.Position.Z, 1);
        Assert.Equal(BaseCar.DriftHeading, car.Transform.EulerAngles.Y, 1);
        Assert.True(CameraManager.instance!.IsLookingAtGiftCar);
        // PaidMultiplier stays at -1 until the level pays.
        Assert.Equal(-1, run.Level.PaidMultiplier);
        int no = car.LandedMultiplier;
        Assert.True(no > 0);
        // The delay is game time, which still runs slowly; dividing by the time scale turns it
        // into the time to step, with 0.1 to spare.
        run.Host.StepSeconds(BaseCar.PayoutAfterGiftLook / BaseCar.FinishRunTimeScale + 0.1f);
        Assert.Equal(no, run.Level.PaidMultiplier);
        Assert.Equal(no * (run.Level.CoinValue / 20) * run.Level.coinScale, run.Level.CoinsPaid);
        Assert.Equal(Vector3.Zero, car.collector.LocalScale);
        Assert.True(car.GameObject.ActiveSelf);
    }

    [Fact]
    public void AGiftWinSwapsInTheGiftCarWithAPuffPaysAtOnceAndSavesTheNewSelection()
    {
        using var run = new FinishRun("1");
        var gift = run.Finish.carFinish!;
        Assert.NotNull(run.Finish.carNew);
        var car = run.PlaceBeforeLastBridge(29);
        Assert.True(run.RunToLanding(4000));
        Assert.True(car.IsNewGiftCar);
        Assert.Equal(gift.carId, Prefbs.SelectedCar);
        Assert.True(gift.isOpened);
        Assert.True(Prefbs.isOpenedCar(gift.carId));
        // Checked in the frame the landing is read, with no further step: unlike an ordinary
        // landing, a gift win does not wait for the camera's look at the gift car.
        Assert.Equal(car.LandedMultiplier, run.Level.PaidMultiplier);
        Assert.False(CameraManager.instance!.IsLookingAtGiftCar);
        // The swap is not immediate; after 0.7 seconds the old car is hidden and the new one
        // stands unparented within 0.4 of its place.
        run.Host.StepSeconds(0.7f);
        Assert.False(car.GameObject.ActiveSelf);
        Assert.Null(run.Finish.carNew!.Transform.Parent);
        Assert.Equal(car.Transform.Position, run.Finish.carNew.Transform.Position, new Vec3Near(0.4f));
    }

    [Theory]
    [InlineData(3, 20)]
    [InlineData(21, 24)]
    [InlineData(29, 30)]
    [InlineData(30, 20)]
    public void TheGiftCarIsTheFirstUnownedTopRowCarThatIsAStepUp(int selected, int expected)
    {
        // Cars 0 to 19 are owned, 20 to 30 are not. From 21 the choice passes over the unowned 22
        // and 23 to 24; from 30 nothing higher is left, so it falls back to 20. With every car
        // owned there is no gift.
        var cars = new List<CarComplete.CarEditComplete>();
        for (int i = 0; i <= 30; i++) cars.Add(new CarComplete.CarEditComplete { carId = i, isOpened = i < 20 });
        Assert.Equal(expected, FinishScript.ChooseGiftCar(cars, selected)!.carId);
        foreach (var c in cars) c.isOpened = true;
        Assert.Null(FinishScript.ChooseGiftCar(cars, selected));
    }

    /// <summary>
    /// Nearness cannot be expressed in a hash, so all vectors share one and Equals alone decides.
    /// </summary>
    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
