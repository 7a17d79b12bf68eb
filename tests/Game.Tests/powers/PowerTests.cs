/*
 * Follows the two timed powers from the pick-up to their end, and the pulse of power objects
 * before it. A power in use shows in two places: a flag on the car, which gives the effect, and a
 * static flag on Platform, which keeps the grid from placing another of that kind. LevelFlag,
 * CarFlag and TemplateOf map a PowerType to these, so one theory covers both kinds. The tests
 * place and pick up objects through PowerFixture and time the rest with SecondsUntil, frame by
 * frame.
 */
using System.Numerics;
using Engine;
using Engine.App;
using Engine.Rendering;
using Game.Tests.Cars;
using Game.Tests.level;

namespace Game.Tests.Powers;

/// <summary>The destroy and non-destroy powers: the pick-up, the effect on the car, its lifetime with the blinks, the pulse on the grid.</summary>
public class PowerTests
{
    /// <summary>
    /// The tests advance in steps of a sixtieth of a second, so time tolerances are given as a few
    /// of these.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Returns a reference, so the same call can read the flag or assign to it. Any type but
    /// Destroy gives the non-destroy flag.
    /// </summary>
    private static ref bool LevelFlag(PowerType type)
    {
        if (type == PowerType.Destroy) return ref Platform.hasDestroyPower;
        return ref Platform.hasNoDestroyPower;
    }

    private static bool CarFlag(BaseCar c, PowerType type) => type == PowerType.Destroy ? c.hasDestroyingPower : c.hasNoDestroyingPower;

    private static string TemplateOf(PowerType type) => type == PowerType.Destroy ? LevelTemplates.DestroyPower : LevelTemplates.NonDestroyPower;

    [Theory]
    [InlineData(PowerType.Destroy)]
    [InlineData(PowerType.NonDestroy)]
    public void ATimedPowerLastsTenPointEightSecondsSteadyForSixThenBlinkingFourTimes(PowerType type)
    {
        using var f = new CarField();
        var (car, _) = f.AddCar(new Vector3(0, 0, -5));
        f.Host.Step();
        var power = PowerFixture.Place(TemplateOf(type), new Vector3(0, CarField.FloorTop, 5));
        LevelFlag(type) = true; // the reveal that placed it set its kind's flag
        f.Host.Step();

        PowerFixture.PickUp(car, power);
        f.Host.Step();
        Assert.True(power.IsDestroyed);
        Assert.True(CarFlag(car, type));
        Assert.False(type == PowerType.Destroy ? car.hasNoDestroyingPower : car.hasDestroyingPower);
        // Held in a local because the effect is checked again after the power has ended.
        var effect = car.lastPowerObject!;
        Assert.Same(car.Transform, effect.Transform.Parent);
        // It rides on the car's body, not at the car's origin.
        Assert.Equal(car.Transform.GetChild(0).Position, effect.Transform.Position);
        var glow = effect.GetComponent<AutoDestroy>()!;
        Assert.True(glow.isPower);
        Assert.Equal(type == PowerType.Destroy, glow.destroying);
        Assert.True(effect.GetComponent<ParticleEffect>()!.IsEmitting);

        // Steady for time - 4 = 6 s, then the first blink takes the sparks' colour away.
        float steady = PowerFixture.SecondsUntil(f, () => !glow.Lit);
        Assert.Equal(6f, steady, Frame * 2);
        Assert.Equal(0f, effect.GetComponent<ParticleEffect>()!.StartColor.A);
        var blinks = new List<float>();
        // Counting begins in the dark part of the first blink, so starting at false leaves that
        // blink out of the list.
        bool lit = false;
        float end = PowerFixture.SecondsUntil(f, () =>
        {
            // Tested before the flags: they drop when the effect goes, and the assertions below
            // would fail on that last frame.
            if (PowerFixture.Gone(glow.GameObject)) return true;
            if (glow.Lit != lit)
            {
                lit = glow.Lit;
                // Only a change from lit to dark counts as a blink; the return to lit just updates
                // the state.
                if (!lit) blinks.Add(Time.GameTime);
            }
            Assert.True(CarFlag(car, type));
            Assert.True(LevelFlag(type));
            return false;
        });
        // Four blinks in 4.8 s: the flags hold until the very end, 10.8 s after the pick-up.
        Assert.Equal(3, blinks.Count); // the three after the first
        // Four blinks of 1.2 s make 4.8 s, which with the steady 6 s gives the full 10.8 s.
        Assert.Equal(4.8f, end, Frame * 2);
        Assert.False(CarFlag(car, type));
        Assert.False(LevelFlag(type));
        Assert.True(PowerFixture.Gone(effect));
    }

    [Theory]
    [InlineData(PowerType.Destroy)]
    [InlineData(PowerType.NonDestroy)]
    public void OnceThePowerHasEndedTheGridMayPlaceAnotherOfItsKind(PowerType type)
    {
        using var f = new CarField();
        var creator = BrickCreator.ins!;
        // The grid creates powers from these two templates, so they must be set before any reveal.
        creator.brickDestroyPower = Templates.Get(LevelTemplates.DestroyPower);
        creator.brickNonDestroyPower = Templates.Get(LevelTemplates.NonDestroyPower);
        var (car, _) = f.AddCar(new Vector3(0, 0, -5), pickUp: false);
        var power = PowerFixture.Place(TemplateOf(type), new Vector3(0, CarField.FloorTop, 5));
        LevelFlag(type) = true;
        // The other kind is out as well, so every reveal's draw is one for this kind.
        if (type == PowerType.Destroy) Platform.hasNoDestroyPower = true;
        else Platform.hasDestroyPower = true;
        f.Host.Step();
        PowerFixture.PickUp(car, power);

        int Placed() => type == PowerType.Destroy ? FieldFixture.Powers().Destroy : FieldFixture.Powers().NonDestroy;
        // Asks the platform for a brick position n times, clearing the field before each. The
        // flags must survive the clearing, because they decide whether a reveal may still place a
        // power.
        void Reveal(int n)
        {
            for (int i = 0; i < n; i++)
            {
                FieldFixture.ClearFieldKeepingFlags(f.First);
                f.First.GetBrickPos(GameColors.Blue);
            }
        }

        f.Host.Step();
        Reveal(60);
        // The kind's flag is still set while the car uses the power, so none of the sixty reveals
        // may place one. The picked-up object no longer counts.
        Assert.Equal(0, Placed());
        // Just past the 10.8 s lifetime, so the flag has been cleared.
        f.Host.StepSeconds(10.9f);
        Assert.False(LevelFlag(type));
        Reveal(60); // one chance in six a reveal: sixty make a miss all but impossible
        // The chance of missing sixty times is (5/6)^60, about 0.00002. It is exactly one because
        // the first placement sets the flag again and blocks the later reveals.
        Assert.Equal(1, Placed());
        Assert.True(LevelFlag(type));
    }

    [Fact]
    public void ADestroyPowerReplacedByANonDestroyEndsAtOnceAndNoSecondDestroyComesThisLevel()
    {
        using var f = new CarField();
        var (car, _) = f.AddCar(new Vector3(0, 0, -5), pickUp: false);
        var destroy = PowerFixture.Place(LevelTemplates.DestroyPower, new Vector3(-4, CarField.FloorTop, 5));
        var shield = PowerFixture.Place(LevelTemplates.NonDestroyPower, new Vector3(4, CarField.FloorTop, 5));
        Platform.hasDestroyPower = Platform.hasNoDestroyPower = true;
        f.Host.Step();

        PowerFixture.PickUp(car, destroy);
        // Must be read before the second pick-up, which puts another effect in lastPowerObject.
        var first = car.lastPowerObject!;
        f.Host.StepSeconds(3f);
        PowerFixture.PickUp(car, shield);
        // Checked before any frame is stepped: the swap of the car's flags happens within the
        // pick-up itself.
        Assert.False(car.hasDestroyingPower);
        Assert.True(car.hasNoDestroyingPower);
        Assert.NotSame(first, car.lastPowerObject);
        f.Host.Step();
        Assert.True(PowerFixture.Gone(first));

        float lasted = PowerFixture.SecondsUntil(f, () => !car.hasNoDestroyingPower);
        // The new power gets its whole lifetime, with nothing taken off for the 3 s the first one
        // ran. One frame was already stepped before the timing began, hence the wider tolerance.
        Assert.Equal(10.8f, lasted, Frame * 3);
        Assert.False(Platform.hasNoDestroyPower);
        // The replaced power's routine never ended: its kind stays out for the rest of the level.
        Assert.True(Platform.hasDestroyPower);
    }

    [Fact]
    public void AnEffectWithoutACarOnlyBlinksAndVanishesAndATimeOfFourBlinksAtOnce()
    {
        using var f = new CarField();
        // Set so that the last line can show that the loose effect leaves it alone.
        Platform.hasDestroyPower = true;
        var loose = EngineObject.Instantiate(Templates.Get(LevelTemplates.DestroyEffect), Vector3.Zero, Quaternion.Identity);
        var glow = loose.GetComponent<AutoDestroy>()!;
        // Changed before the first step. The steady part is time - 4, here 0, so only the four
        // blinks remain.
        glow.time = 4f;
        f.Host.Step();
        f.Host.Step();
        Assert.False(glow.Lit);
        float gone = PowerFixture.SecondsUntil(f, () => loose.IsDestroyed);
        // The tolerance covers the two frames stepped before the timing began.
        Assert.Equal(4.8f, gone, 0.05f);
        Assert.True(Platform.hasDestroyPower); // bound to no car, it is no power and clears nothing
    }

    [Theory]
    [InlineData(LevelTemplates.DestroyPower)]
    [InlineData(LevelTemplates.NonDestroyPower)]
    [InlineData(LevelTemplates.FreezePowerName)]
    public void APowerObjectOnTheGridPulsesBetweenItsScalesUntilPickedUp(string template)
    {
        using var f = new CarField();
        var go = PowerFixture.Place(template, new Vector3(0, CarField.FloorTop, 5));
        Vector3 max, min;
        float half;
        // The freeze power has its own component in place of PowerObject, with the same scale and
        // time members, so both are read into common locals.
        if (go.GetComponent<PowerObject>() is { } p) (max, min, half) = (p.scaleMax, p.scaleMin, p.time);
        else
        {
            var fp = go.GetComponent<FreezePower>()!;
            (max, min, half) = (fp.scaleMax, fp.scaleMin, fp.time);
        }
        // Were the two scales equal, an object that does not pulse at all would pass the checks
        // below.
        Assert.True(half > 0f && max.X > min.X);
        var t = go.Transform;
        // The condition never holds, so SecondsUntil runs to its frame limit and serves only to
        // sample the scale in each frame. That limit is the given time plus ten frames: 0.5 s
        // gives 40 frames.
        float Largest(float seconds)
        {
            float best = 0f;
            PowerFixture.SecondsUntil(f, () => { best = MathF.Max(best, t.LocalScale.X); return false; }, seconds);
            return best;
        }
        float Smallest(float seconds)
        {
            // Starts at the largest float, so the first sample replaces it.
            float best = float.MaxValue;
            PowerFixture.SecondsUntil(f, () => { best = MathF.Min(best, t.LocalScale.X); return false; }, seconds);
            return best;
        }
        // Up in one half-period, down in the next, up again: it never settles.
        for (int round = 0; round < 2; round++)
        {
            Assert.Equal(max.X, Largest(half), 2);
            Assert.Equal(min.X, Smallest(half), 2);
        }
        // Added only now, so the pulse is measured with no car on the field.
        var (car, _) = f.AddCar(new Vector3(0, 0, -5), pickUp: false);
        PowerFixture.PickUp(car, go);
        // Runs one more full period after the pick-up, so a pulse still working on the destroyed
        // object would have time to show up in the error count.
        f.Host.StepSeconds(half * 2f);
        Assert.True(go.IsDestroyed);
        Assert.Equal(0, f.Host.ErrorCount);
    }
}
