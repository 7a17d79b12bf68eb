using System.Numerics;
using Engine;
using Game.Tests.Cars;

namespace Game.Tests.Powers;

/// <summary>The timed powers picked up from the grid decide crashes as the common car's contact rules read them, until they end.</summary>
public class PowerCrashTests
{
    public static TheoryData<PowerType, bool, int, int, bool, bool> Crashes => new()
    {
        // A's power, crash after it ended, A's bricks, B's bricks, A drops, B drops
        { PowerType.Destroy, false, 2, 5, false, true },    // the smaller stack wins with the power
        { PowerType.Destroy, true, 2, 5, true, false },     // and loses again once it has ended
        { PowerType.NonDestroy, false, 2, 5, false, false }, // nobody drops: A never loses, B has the larger stack
        { PowerType.NonDestroy, true, 2, 5, true, false },
    };

    [Theory]
    [MemberData(nameof(Crashes))]
    public void APowerTakenFromTheGridDecidesACrashUntilItEnds(PowerType type, bool afterItEnded, int bricksA, int bricksB, bool aDrops, bool bDrops)
    {
        using var f = new CarField();
        var (a, _) = f.AddCar(new Vector3(0, 0, -8), 0f, CarKind.Plain, GameColors.Blue, bricks: bricksA, pickUp: false);
        var (b, _) = f.AddCar(new Vector3(0, 0, 4), 180f, CarKind.Plain, GameColors.Red, bricks: bricksB, pickUp: false);
        var power = PowerFixture.Place(type == PowerType.Destroy ? LevelTemplates.DestroyPower : LevelTemplates.NonDestroyPower,
            new Vector3(10, CarField.FloorTop, 0));
        f.Host.Step();
        PowerFixture.PickUp(a, power);
        if (afterItEnded) f.Host.StepSeconds(10.9f);
        Assert.Equal(!afterItEnded, type == PowerType.Destroy ? a.hasDestroyingPower : a.hasNoDestroyingPower);

        foreach (var c in new[] { a, b })
        {
            c.currendSpeed = 600f;
            c.Accelerating = true;
        }
        f.Host.RunUntil(() => a.GetBricksCount != bricksA || b.GetBricksCount != bricksB || !a.move || !b.move
                              || Vector3.Distance(a.Transform.Position, b.Transform.Position) < 3.5f, 200);
        f.Host.StepSeconds(0.1f);
        Assert.Equal(aDrops ? 0 : bricksA, a.GetBricksCount);
        Assert.Equal(bDrops ? 0 : bricksB, b.GetBricksCount);
    }
}
