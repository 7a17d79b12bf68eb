/*
 * Sends cars into each other or into a stone and checks who loses the stack, who stands still for
 * the spin and what becomes of the bricks. HeadOn sets two cars nose to nose, Give sets their
 * powers, and RunToCrash steps the field until the meeting has shown an effect; Reset brings the
 * same pair back for another meeting. Tests read the stacks and the move flags soon after contact,
 * because a spin is over in under a second. One test calls FallBricks directly, with no collision
 * at all.
 */
using System.Numerics;
using Engine;
using Engine.App;
using Engine.Physics;
using Sdk.Analytics;

namespace Game.Tests.Cars;

/// <summary>Solid contacts: car against car with and without the powers, stones, the guard and the spin.</summary>
public class CarCrashTests
{
    /// <summary>
    /// Public because the public test methods take it as a parameter.
    /// </summary>
    public enum Power { None, Destroy, NonDestroy }

    private static void Give(BaseCar c, Power p)
    {
        // Both flags are written each time, so None also clears a power and a car never leaves
        // here holding two.
        c.hasDestroyingPower = p == Power.Destroy;
        c.hasNoDestroyingPower = p == Power.NonDestroy;
    }

    /// <summary>Two cars 12 units apart driving nose to nose at full speed.</summary>
    private static (BaseCar A, CarDriver DA, BaseCar B, CarDriver DB) HeadOn(CarField f, int bricksA, int bricksB,
        CarKind kindA = CarKind.Plain, float x = 0f)
    {
        // Yaw 0 faces along +Z and 180 faces back, so from -8 and 4 the cars close in on each
        // other.
        var (a, da) = f.AddCar(new Vector3(x, 0, -8), 0f, kindA, GameColors.Blue, bricks: bricksA, pickUp: false);
        var (b, db) = f.AddCar(new Vector3(x, 0, 4), 180f, CarKind.Plain, GameColors.Red, bricks: bricksB, pickUp: false);
        foreach (var c in new[] { a, b })
        {
            c.currendSpeed = 600f;
            c.Accelerating = true;
        }
        return (a, da, b, db);
    }

    private static void RunToCrash(CarField f, BaseCar a, BaseCar b)
    {
        // Counts are taken before the run so that any loss ends the wait. Two empty cars lose
        // nothing and are caught by move turning false; when a power spares both, neither sign
        // comes and the distance under 3.5 ends it. The extra 0.1 s lets the contact play out
        // while a spin is still running.
        int countA = a.GetBricksCount, countB = b.GetBricksCount;
        // Either drops, or they stand nose to nose.
        f.Host.RunUntil(() => a.GetBricksCount != countA || b.GetBricksCount != countB || !a.move || !b.move
                              || Vector3.Distance(a.Transform.Position, b.Transform.Position) < 3.5f, 200);
        f.Host.StepSeconds(0.1f);
    }

    /// <summary>
    /// Without powers the smaller stack drops, and equal ones both drop, even at 0 to 0. A lone
    /// Destroy spares its holder and costs the other car its stack, so 2 beats 5. When both hold
    /// Destroy the count works the other way round: 5 against 2 costs the 5. In the NonDestroy rows
    /// nobody drops, including the car facing a holder.
    /// </summary>
    public static TheoryData<int, Power, int, Power, bool, bool> Crashes => new()
    {
        // A's bricks, A's power, B's bricks, B's power, A drops, B drops
        { 5, Power.None, 2, Power.None, false, true },
        { 2, Power.None, 5, Power.None, true, false },
        { 3, Power.None, 3, Power.None, true, true },
        { 0, Power.None, 0, Power.None, true, true },
        { 5, Power.Destroy, 2, Power.None, false, true },
        { 5, Power.None, 2, Power.Destroy, true, false },
        { 5, Power.Destroy, 2, Power.Destroy, true, false },
        { 3, Power.Destroy, 3, Power.Destroy, true, true },
        { 3, Power.Destroy, 3, Power.None, false, true },
        { 5, Power.None, 2, Power.NonDestroy, false, false },
        { 3, Power.NonDestroy, 3, Power.NonDestroy, false, false },
    };

    [Theory]
    [MemberData(nameof(Crashes))]
    public void TheSmallerStackDropsUnlessAPowerDecidesOtherwise(int bricksA, Power powerA, int bricksB, Power powerB, bool aDrops, bool bDrops)
    {
        using var f = new CarField();
        var (a, _, b, _) = HeadOn(f, bricksA, bricksB);
        Give(a, powerA);
        Give(b, powerB);
        RunToCrash(f, a, b);
        // A car that drops loses its whole stack and stands still for its spin; the other keeps both.
        Assert.Equal(aDrops ? 0 : bricksA, a.GetBricksCount);
        Assert.Equal(bDrops ? 0 : bricksB, b.GetBricksCount);
        // With 0 against 0 the brick counts cannot tell a drop from none, so this flag carries the
        // check.
        Assert.Equal(!aDrops, a.move);
        Assert.Equal(!bDrops, b.move);
        // Both stop, so no second crash follows.
        foreach (var c in new[] { a, b })
        {
            c.Accelerating = false;
            c.currendSpeed = 0f;
        }
        f.Host.StepSeconds(0.8f);
        Assert.True(a.move && b.move, $"the spin lasts 0.75 s: {a.move} {b.move} {a.GetBricksCount} {b.GetBricksCount}");
        // The roll has to be back at zero, or the car would drive on tilted after its spin.
        Assert.Equal(0f, a.Transform.EulerAngles.Z, 0);
    }

    [Fact]
    public void TheKnockedOffBricksFlyTurnGreyAndLieOnThePlatform()
    {
        using var f = new CarField();
        var (a, _, b, _) = HeadOn(f, 6, 2);
        // Copied before the crash, since the stack is empty afterwards and the bricks could no
        // longer be found through it.
        var bricks = b.Stack.ToList();
        RunToCrash(f, a, b);
        Assert.Equal(0, b.GetBricksCount);
        // Checked about 0.1 s after the drop, while the bricks are still in the air and already
        // detached from the car.
        Assert.All(bricks, x => Assert.True(x.GetComponent<Rigidbody>() is { Enabled: true }, "a knocked-off brick should fly"));
        Assert.All(bricks, x => Assert.Null(x.Transform.Parent));
        f.Host.StepSeconds(1f);
        foreach (var x in bricks)
        {
            // Grey is None as the current colour; the former red is kept in oldColor.
            Assert.Equal(GameColors.None, x.myColor);
            Assert.Equal(GameColors.Red, x.oldColor);
            // Its flight body stays on the brick for its next fall, switched off.
            Assert.False(x.GetComponent<Rigidbody>() is { Enabled: true }, "a landed brick should fly no more");
            Assert.Equal(CarField.FloorTop, x.Transform.Position.Y, 2);
            Assert.Equal(new Vector3(1.2f, 0.6f, 0.5f), x.Transform.LocalScale);
        }
        Assert.Equal(6, a.GetBricksCount);
    }

    /// <summary>
    /// The guard is timed from the first crash: the second meeting falls inside two seconds and
    /// costs nothing, the third comes after them and costs both stacks.
    /// </summary>
    [Fact]
    public void ASecondCrashWithinTwoSecondsDropsNothingAndDoesNotSpin()
    {
        using var f = new CarField();
        var (a, _, b, _) = HeadOn(f, 3, 3);
        RunToCrash(f, a, b);
        Assert.Equal(0, a.GetBricksCount + b.GetBricksCount);
        // Outlasts the spin, so both cars can drive again when they are put back.
        f.Host.StepSeconds(0.8f);

        // Apart and loaded again, they meet a second time 1.5 s or so after the first crash.
        Reset(f, a, b, 3);
        // Nothing drops this time, so the wait ends on the distance between the cars.
        RunToCrash(f, a, b);
        Assert.Equal(3, a.GetBricksCount);
        Assert.Equal(3, b.GetBricksCount);
        Assert.True(a.move && b.move);

        // Past the guard the next crash drops both again.
        f.Host.StepSeconds(1f);
        // No bricks are added because both cars still carry the 3 they kept.
        Reset(f, a, b, 0);
        RunToCrash(f, a, b);
        Assert.Equal(0, a.GetBricksCount + b.GetBricksCount);
        Assert.False(a.move || b.move);
    }

    /// <summary>
    /// Adds bricks on top of whatever a car still holds.
    /// </summary>
    private static void Reset(CarField f, BaseCar a, BaseCar b, int bricks)
    {
        a.rigidbody.Position = new Vector3(0, CarField.FloorTop, -8);
        b.rigidbody.Position = new Vector3(0, CarField.FloorTop, 4);
        for (int i = 0; i < bricks; i++)
        {
            a.StackBrickFrom(a.Transform.Position);
            b.StackBrickFrom(b.Transform.Position);
        }
        a.currendSpeed = b.currendSpeed = 600f;
        // One step passes before RunToCrash measures between the transforms; places left over from
        // the last crash would end its wait at once.
        f.Host.Step();
    }

    [Theory]
    // power, drops, turns a quarter, layer after
    [InlineData(Power.None, true, false, "Car")]
    [InlineData(Power.NonDestroy, false, true, "NonCollisionCar")]
    [InlineData(Power.Destroy, false, false, "Car")]
    public void AStoneKnocksTheStackOffUnlessAPowerIsHeld(Power power, bool drops, bool turns, string layer)
    {
        using var f = new CarField();
        var stone = new GameObject("Stone") { Tag = "Stone" };
        stone.Transform.Position = new Vector3(0, CarField.FloorTop + 1f, 0);
        // Four units wide and centred on the car's line, so it cannot be passed without contact.
        stone.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 1);
        var (c, _) = f.AddCar(new Vector3(0, 0, -6), kind: CarKind.Player, bricks: 4, pickUp: false);
        Give(c, power);
        c.currendSpeed = 600f;
        c.Accelerating = true;
        float yaw = c.Transform.EulerAngles.Y;
        // Ends when the car gets close to the stone or when a knock stops it, whichever comes
        // first.
        f.Host.RunUntil(() => c.Transform.Position.Z > -1.5f || !c.move, 120);
        f.Host.StepSeconds(0.6f);
        Assert.Equal(drops ? 0 : 4, c.GetBricksCount);
        // The turn is measured from the yaw before contact. A car that dropped its stack has spun,
        // so its heading is left unchecked.
        if (turns) Assert.Equal(90f, MathX.DeltaAngle(yaw, c.Transform.EulerAngles.Y), 0);
        else if (!drops) Assert.Equal(0f, MathX.DeltaAngle(yaw, c.Transform.EulerAngles.Y), 0);
        // Holding NonDestroy leaves the car on a layer of its own, while the other cases stay on
        // Car.
        Assert.Equal(Layers.NameToLayer(layer), c.GameObject.Layer);
    }

    [Theory]
    // saved level, event expected
    [InlineData(0, "BrickFalled1")]
    [InlineData(4, "BrickFalled5")]
    [InlineData(5, null)]
    public void ThePlayersLostStackIsReportedOnTheFirstLevels(int savedLevel, string? expected)
    {
        // Saved levels count from 0 and event names from 1, so 4 gives BrickFalled5, and 5 is the
        // first level that reports nothing.
        using var f = new CarField();
        Prefbs.LastLevel = savedLevel;
        var (c, _) = f.AddCar(new Vector3(0, 0, -6), kind: CarKind.Player);
        // Events recorded before the fall are skipped, so only those it sends are compared.
        int before = AnalyticsService.ReadAll().Count;
        c.FallBricks();
        var sent = AnalyticsService.ReadAll().Skip(before).Select(e => e.Name).Where(n => n.StartsWith("BrickFalled")).ToList();
        if (expected is null) Assert.Empty(sent);
        else Assert.Equal(expected, Assert.Single(sent));
        // An empty stack still spins.
        Assert.False(c.move);
    }

    [Fact]
    public void OnlyThePlayersCarBuzzesAndSoundsInACrash()
    {
        var buzzes = new List<int>();
        // The event is static and outlives the test, so the handler is removed in the finally
        // block; otherwise later crashes would still reach this list.
        Application.VibrationRequested += buzzes.Add;
        try
        {
            using var f = new CarField();
            Prefbs.IsOnVibrate = true;
            // The player has the smaller stack and is the one that drops.
            var (a, _, b, _) = HeadOn(f, 1, 4, CarKind.Player);
            RunToCrash(f, a, b);
            Assert.Equal(0, a.GetBricksCount);
            Assert.Equal([100], buzzes);
        }
        finally
        {
            Application.VibrationRequested -= buzzes.Add;
        }
    }
}
