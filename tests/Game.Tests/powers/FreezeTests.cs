/*
 * Freezes one car on a small field by calling ControlIceSpeed and follows it until it thaws. The
 * nested Frozen class sets up the field, the freeze panels and the car, and remembers the car's
 * material before any freeze. The tests then step the host or script taps and compare the frozen
 * flag, the worn material, the countdown label and the tap count. Time is game time, so results
 * depend on the frames stepped and not on the real clock.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Game.Tests.Cars;

namespace Game.Tests.Powers;

/// <summary>A frozen car: five seconds in the frozen material with the countdown, four taps for the player, nothing on a bridge.</summary>
public class FreezeTests
{
    private sealed class Frozen : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so the field exists by the time
        /// the freeze services and the car are added.
        /// </summary>
        public readonly CarField Field = new();
        public readonly PanelManager Panels;
        public readonly BaseCar Car;
        public readonly CarDriver Driver;
        public readonly Material Paint;

        public Frozen(CarKind kind = CarKind.Player)
        {
            Panels = PowerFixture.AddFreezeServices();
            (Car, Driver) = Field.AddCar(new Vector3(0, 0, -5), kind: kind, pickUp: false);
            // Taken before any freeze; the tests require this same material back after the thaw.
            Paint = Car.carModels[0].SharedMaterial!;
            Field.Host.Step();
        }

        public string Countdown => Panels.freezeText!.Value;
        public bool CountdownShown => Panels.freezeText!.GameObject.ActiveSelf;
        public bool WearsIce => Car.carModels[0].SharedMaterial == MaterialManager.instance!.freeze;

        public void Dispose() => Field.Dispose();
    }

    [Fact]
    public void AFrozenCarStandsStillInTheFrozenLookForFiveSecondsWhileTheLabelCountsDown()
    {
        using var s = new Frozen();
        var car = s.Car;
        Platform.hasFreezePower = true;
        // The car is driving when the freeze comes, so standing still afterwards is the freeze's
        // doing and not a lack of speed.
        car.currendSpeed = 600f;
        car.Accelerating = true;
        s.Field.Host.StepSeconds(0.2f);
        car.ControlIceSpeed();
        Assert.True(car.Frozen);
        Assert.False(car.move);
        Assert.True(s.WearsIce);
        Assert.True(s.CountdownShown);
        Assert.Equal("5", s.Countdown);
        var at = car.Transform.Position;

        // Each whole second takes one off: 5 4 3 2 1, and the thaw at 5 s.
        var seen = new List<string>();
        var changedAt = new List<float>();
        // No frame passes between the freeze and this reading, so the times below count from the
        // freeze itself.
        float start = Time.GameTime;
        // The condition also records: it notes a label only when it differs from the last one. The
        // thaw is checked first, so whatever the label holds afterwards is not noted. The limit of
        // 400 frames is about 6.7 s, enough for a five-second freeze.
        s.Field.Host.RunUntil(() =>
        {
            if (!car.Frozen) return true;
            if (seen.Count == 0 || seen[^1] != s.Countdown)
            {
                seen.Add(s.Countdown);
                changedAt.Add(Time.GameTime - start);
            }
            return false;
        }, 400);
        float lasted = Time.GameTime - start;
        Assert.Equal(5f, lasted, 2f / 60f);
        Assert.Equal(new[] { "5", "4", "3", "2", "1" }, seen);
        // Entry 0 is the "5" seen at the start, so entry k must appear after k seconds: "4" at 1
        // s, "1" at 4 s. The tolerance is two frames.
        for (int k = 1; k < changedAt.Count; k++) Assert.Equal(k, changedAt[k], 2f / 60f);
        Assert.Equal(at.X, car.Transform.Position.X, 2);
        Assert.Equal(at.Z, car.Transform.Position.Z, 2);

        Assert.True(car.move);
        Assert.False(s.CountdownShown);
        Assert.Same(s.Paint, car.carModels[0].SharedMaterial);
        Assert.False(Platform.hasFreezePower);
        s.Field.Host.StepSeconds(0.3f);
        Assert.True(car.Transform.Position.Z > at.Z + 0.5f, "it drives on after the thaw");
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void ThePlayerBreaksFreeWithTheFourthTap(int taps, bool stillFrozen)
    {
        using var s = new Frozen();
        var input = ScriptedInput.Install(s.Field.Host.Runtime);
        // ControlIceSpeed is called without a power object, so the active flag and the hint are
        // switched on by hand. Breaking free must switch both off.
        ApplicationEvents.iceActive = true;
        s.Panels.freezeAnim!.SetActive(true);
        s.Car.ControlIceSpeed();
        for (int i = 0; i < taps; i++)
        {
            // Press and release fall in separate frames, so that each round counts as a new tap
            // and not as one long press.
            input.MouseDown(new Vector2(500, 900));
            s.Field.Host.Step();
            input.MouseUp();
            s.Field.Host.Step();
        }
        Assert.Equal(stillFrozen, s.Car.Frozen);
        Assert.Equal(stillFrozen, s.WearsIce);
        Assert.Equal(stillFrozen, s.CountdownShown);
        Assert.Equal(stillFrozen, s.Panels.freezeAnim.ActiveSelf);
        // The count goes back to zero on breaking free: three taps leave 3, the fourth leaves 0.
        Assert.Equal(stillFrozen ? taps : 0, s.Car.IceTaps);
        Assert.Equal(stillFrozen, ApplicationEvents.iceActive);
    }

    [Fact]
    public void AnOpponentIgnoresTaps()
    {
        using var s = new Frozen(CarKind.Opponent);
        var input = ScriptedInput.Install(s.Field.Host.Runtime);
        s.Car.ControlIceSpeed();
        // Five taps are one more than would free the player.
        for (int i = 0; i < 5; i++)
        {
            input.MouseDown(new Vector2(500, 900));
            s.Field.Host.Step();
            input.MouseUp();
            s.Field.Host.Step();
        }
        Assert.True(s.Car.Frozen);
        Assert.Equal(0, s.Car.IceTaps);
    }

    [Fact]
    public void ACarOnABridgeCannotBeFrozen()
    {
        using var s = new Frozen();
        s.Car.inBridge = true;
        Platform.hasFreezePower = true;
        s.Car.ControlIceSpeed();
        Assert.False(s.Car.Frozen);
        Assert.True(s.Car.move);
        Assert.False(s.WearsIce);
        Assert.False(s.CountdownShown);
        // The refused freeze must leave the level's flag alone; only a freeze that ran its course
        // clears it, as the five-second test shows.
        Assert.True(Platform.hasFreezePower);
    }

    [Fact]
    public void AFreezeAgainWithinFiveSecondsEndsWithTheFirstAndTheCarGetsItsOwnLookBack()
    {
        using var s = new Frozen();
        s.Car.ControlIceSpeed();
        s.Field.Host.StepSeconds(2f);
        s.Car.ControlIceSpeed();
        // The second freeze restarts the label at 5 but does not extend the first countdown.
        Assert.Equal("5", s.Countdown);
        float lasted = PowerFixture.SecondsUntil(s.Field, () => !s.Car.Frozen);
        // The first countdown ends 5 s after the first freeze, and 2 s had gone by, so 3 s remain.
        Assert.Equal(3f, lasted, 2f / 60f);
        // Fails if the second freeze took the frozen material for the car's own look and gave that
        // back.
        Assert.Same(s.Paint, s.Car.carModels[0].SharedMaterial);
        // The second countdown's end thaws again, harmlessly.
        s.Field.Host.StepSeconds(2.1f);
        // Now 3 + 2.1 = 5.1 s after the second freeze, so its own countdown has run out too.
        Assert.False(s.Car.Frozen);
        Assert.Same(s.Paint, s.Car.carModels[0].SharedMaterial);
    }
}
