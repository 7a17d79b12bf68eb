/*
 * Checks how bricks are revealed in a platform's grid and when a power object takes a slot
 * instead. The tests seed the shared `Rng`, reveal, and then compare the generator's next number
 * with that of a reference run, so they pin the number of draws as well as the result. `Predict`
 * replays the draws from a seed and tells which slot and outcome to expect. The power flags on
 * `Platform` are static and hold for the whole level: while one is set, no other object of that
 * kind may be placed.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.level;

/// <summary>Bricks appearing in a grid: the cap per colour, the draws and their order, and where power objects may appear.</summary>
public class PlatformRevealTests
{
    /// <summary>
    /// What one reveal can leave behind: a coloured brick in the slot, or one of three power
    /// objects lying at its position.
    /// </summary>
    private enum Outcome { Brick, Destroy, NonDestroy, Freeze }

    /// <summary>The draws a first reveal on an empty grid of <paramref name="slots"/> slots makes, worked out from the seed alone.</summary>
    private static (int Slot, Outcome Outcome) Predict(int seed, int slots, bool freezeLevel)
    {
        // Leaves the generator just past the last draw of the reveal, so a caller can read the
        // number that should follow. The prediction holds while no power flag is set, since a
        // power that is already out changes the outcome.
        Rng.Seed(seed);
        // The upper bound is exclusive, so 30 slots give 0 to 29, and the ranges below give 1 to 6
        // and 1 to 19.
        int slot = Rng.Range(0, slots);
        // A hit ends the reveal at once and the later draws are not made. Destroy therefore has a
        // chance of 1/6 and non-destroy 5/6 x 1/6 = 5/36.
        if (Rng.Range(1, 7) == 2) return (slot, Outcome.Destroy);
        if (Rng.Range(1, 7) == 2) return (slot, Outcome.NonDestroy);
        // The level is tested before the draw, so below the freeze levels no number is used up and
        // the sequence stays one draw shorter.
        if (freezeLevel && Rng.Range(1, 20) == 2) return (slot, Outcome.Freeze);
        return (slot, Outcome.Brick);
    }

    [Fact]
    public void Revealed_bricks_take_their_colour_and_material_and_can_be_seen_and_touched()
    {
        Platform p = null!;
        // No brick creator is added here, so no power object can take a slot and exactly four
        // bricks must show.
        using var host = FieldFixture.Host("Field", () => p = FieldFixture.AddPlatform("Platform", Vector3.Zero, 3, 10));
        host.Step();

        p.GetBrickPos(GameColors.Yellow, 4);

        var shown = p.Slots.Where(b => b.visibilty).ToList();
        Assert.Equal(4, shown.Count);
        Assert.All(shown, b =>
        {
            Assert.Equal(GameColors.Yellow, b.myColor);
            Assert.Equal(GameColors.None, b.oldColor);
            Assert.False(b.effected);
            Assert.True(b._MeshRenderer!.Enabled);
            Assert.True(b._BoxCollider!.Enabled);
            // Materials are indexed by the colour's enum value, so the order of `brickMaterials`
            // has to match the enum.
            Assert.Same(p.brickMaterials[(int)GameColors.Yellow], b._MeshRenderer.SharedMaterial);
        });
        Assert.True(p.HasBrickOfColor(GameColors.Yellow));
        Assert.False(p.HasBrickOfColor(GameColors.Green));
    }

    [Theory]
    [InlineData(GameColors.Blue, 10)]
    [InlineData(GameColors.Red, 10)]
    [InlineData(GameColors.Green, 3)]
    [InlineData(GameColors.Yellow, 1)]
    public void A_colour_at_its_cap_gets_no_more_bricks_but_a_slot_is_still_drawn(GameColors color, int perCar)
    {
        Platform p = null!;
        using var host = FieldFixture.Host("Field", () => p = FieldFixture.AddPlatform("Platform", Vector3.Zero, 3, perCar));
        host.Step();

        // Asks for five more than the cap. With 3 bricks per car, 8 green are asked for, 3 appear
        // and 6 of the 9 slots stay free.
        p.GetBrickPos(color, perCar + 5);
        Assert.Equal(perCar, FieldFixture.Present(p, color));
        Assert.Equal(3 * perCar - perCar, FieldFixture.Free(p));

        // Other colours have caps of their own.
        var other = color == GameColors.Blue ? GameColors.Red : GameColors.Blue;
        p.GetBrickPos(other);
        Assert.Equal(1, FieldFixture.Present(p, other));

        // Compares generator states to count draws: one reveal at the cap must use up as much as
        // one `Range` call. The bounds of the reference call do not matter, because its value is
        // thrown away.
        Rng.Seed(77);
        p.GetBrickPos(color);
        uint after = Rng.NextUInt();
        Rng.Seed(77);
        Rng.Range(0, 1);
        Assert.Equal(after, Rng.NextUInt());
        Assert.Equal(perCar, FieldFixture.Present(p, color));
    }

    [Fact]
    public void Picked_up_bricks_free_their_slots_for_new_ones()
    {
        Platform p = null!;
        using var host = FieldFixture.Host("Field", () => p = FieldFixture.AddPlatform("Platform", Vector3.Zero, 2, 3));
        host.Step();

        // Two colours at their cap of 3 fill all 6 slots, so the slot hidden next is the only
        // place for green.
        p.GetBrickPos(GameColors.Red, 3);
        p.GetBrickPos(GameColors.Blue, 3);
        Assert.Equal(0, FieldFixture.Free(p));

        var picked = p.Slots.First(b => b.myColor == GameColors.Red);
        // Hiding has to clear the visible flag as well as the renderer and collider, because the
        // flag is what marks a slot as free.
        picked.Hide();
        Assert.False(picked.visibilty);
        Assert.False(picked._MeshRenderer!.Enabled);
        Assert.False(picked._BoxCollider!.Enabled);
        Assert.False(p.HasBrickOfColor(GameColors.Green));

        // The only free slot is the one just picked up.
        p.GetBrickPos(GameColors.Green);
        Assert.Equal(GameColors.Green, picked.myColor);
        Assert.True(picked.visibilty);
    }

    [Fact]
    public void A_full_grid_reveals_nothing_and_draws_nothing()
    {
        Platform p = null!;
        using var host = FieldFixture.Host("Field", () => p = FieldFixture.AddPlatform("Platform", Vector3.Zero, 2, 2));
        host.Step();
        // Two colours at their cap of 2 fill the four slots with coloured bricks, so there is no
        // slot taken by a power that a reveal could reuse.
        p.GetBrickPos(GameColors.Red, 2);
        p.GetBrickPos(GameColors.Blue, 2);

        // Here even the slot is not drawn: the first number after the reveal is the first number
        // of the seed. A colour at its cap on a grid with free slots does use up one.
        Rng.Seed(5);
        p.GetBrickPos(GameColors.Green);
        uint after = Rng.NextUInt();
        Rng.Seed(5);
        Assert.Equal(after, Rng.NextUInt());
        Assert.False(p.HasBrickOfColor(GameColors.Green));
    }

    [Fact]
    public void A_reveal_of_no_colour_shows_nothing_after_drawing_its_slot()
    {
        Platform p = null!;
        using var host = FieldFixture.Host("9", () =>
        {
            FieldFixture.AddCreator();
            p = FieldFixture.AddPlatform("Platform", Vector3.Zero, 3, 10);
        });
        host.Step();

        // With a creator present, a draw for destroy alone would hit in about one seed in six, so
        // fifty seeds would show a power if a colourless reveal went on to those draws.
        for (int seed = 1; seed <= 50; seed++)
        {
            Rng.Seed(seed);
            p.GetBrickPos(GameColors.None);
            uint after = Rng.NextUInt();
            Rng.Seed(seed);
            Rng.Range(0, 30);
            Assert.Equal(after, Rng.NextUInt());
        }
        Assert.Equal(30, FieldFixture.Free(p));
        Assert.Equal((0, 0, 0), FieldFixture.Powers());
        Assert.False(Platform.hasDestroyPower || Platform.hasNoDestroyPower || Platform.hasFreezePower);
    }

    /// <summary>
    /// Freeze needs a scene whose name is a number of at least 6. Scene 5 checks the value just
    /// under that limit.
    /// </summary>
    [Theory]
    [InlineData("6", true)]
    [InlineData("19", true)]
    [InlineData("5", false)]
    [InlineData("0", false)]
    [InlineData("Field", false)]   // not a level: no freeze power
    public void Each_reveal_draws_its_slot_then_destroy_non_destroy_and_freeze_in_that_order(string scene, bool freezeLevel)
    {
        Platform p = null!;
        using var host = FieldFixture.Host(scene, () =>
        {
            FieldFixture.AddCreator();
            p = FieldFixture.AddPlatform("Platform", new Vector3(0f, 2f, 0f), 3, 10);
        });
        host.Step();

        var seen = new HashSet<Outcome>();
        // Freeze is the rarest outcome, at 5/6 x 5/6 x 1/19 or about 3.7 percent, which gives some
        // 15 hits in 400 seeds.
        for (int seed = 1; seed <= 400; seed++)
        {
            // The grid and the powers must be empty before each seed, as `Predict` assumes, or the
            // slot index and the outcome would not match.
            FieldFixture.ClearField(p);
            var (slot, outcome) = Predict(seed, 30, freezeLevel);
            // Has to be read straight after `Predict`, before the generator is seeded again for
            // the real reveal.
            uint expectedNext = Rng.NextUInt();
            seen.Add(outcome);

            Rng.Seed(seed);
            p.GetBrickPos(GameColors.Red);
            // Equal numbers mean that the reveal made exactly the predicted draws. An extra or
            // missing draw would show here even when slot and outcome agree.
            Assert.Equal(expectedNext, Rng.NextUInt());

            var s = p.Slots[slot];
            Assert.True(s.visibilty);
            var powers = FieldFixture.Powers();
            if (outcome == Outcome.Brick)
            {
                Assert.Equal(GameColors.Red, s.myColor);
                Assert.True(s._MeshRenderer!.Enabled);
                Assert.Equal((0, 0, 0), powers);
                continue;
            }

            // The slot is taken but stays hidden and colourless; the power object lies where it was.
            Assert.Equal(GameColors.None, s.myColor);
            Assert.False(s._MeshRenderer!.Enabled);
            // The colourless slot counted here is the one just taken: visible by its flag, but not
            // drawn.
            Assert.Equal(1, FieldFixture.Present(p, GameColors.None));
            Assert.Equal(0, FieldFixture.Present(p, GameColors.Red));
            Assert.Equal(outcome == Outcome.Destroy ? 1 : 0, powers.Destroy);
            Assert.Equal(outcome == Outcome.NonDestroy ? 1 : 0, powers.NonDestroy);
            Assert.Equal(outcome == Outcome.Freeze ? 1 : 0, powers.Freeze);
            Assert.Equal(outcome == Outcome.Destroy, Platform.hasDestroyPower);
            Assert.Equal(outcome == Outcome.NonDestroy, Platform.hasNoDestroyPower);
            Assert.Equal(outcome == Outcome.Freeze, Platform.hasFreezePower);

            // Destroy and non-destroy powers share the `PowerObject` type and are told apart by
            // `hasDestroyingEffect` on their brick. Freeze has a type of its own.
            Component power = outcome == Outcome.Freeze
                ? EngineObject.FindObjectOfType<FreezePower>()!
                : EngineObject.FindObjectOfType<PowerObject>()!;
            var pb = power.GetComponent<Brick>()!;
            Assert.Equal(s.Transform.Position, power.Transform.Position);
            Assert.True(pb.effected);
            Assert.Equal(outcome == Outcome.Destroy, pb.hasDestroyingEffect);
            // The power's brick remembers the colour that was asked for, while the slot beneath it
            // has none.
            Assert.Equal(GameColors.Red, pb.oldColor);
            Assert.True(pb.visibilty);
            Assert.True(pb._MeshRenderer!.Enabled);
            Assert.True(pb._BoxCollider!.Enabled);
            // The power carries a brick of its own, so code that walks the slots does not meet it.
            Assert.DoesNotContain(pb, p.Slots);
        }

        Assert.Contains(Outcome.Brick, seen);
        Assert.Contains(Outcome.Destroy, seen);
        Assert.Contains(Outcome.NonDestroy, seen);
        // Checks both directions: freeze must turn up on the levels that allow it and must be
        // absent on the others.
        Assert.Equal(freezeLevel, seen.Contains(Outcome.Freeze));
    }

    [Fact]
    public void The_destroy_power_is_found_only_on_the_platform_it_lies_on()
    {
        Platform a = null!, b = null!;
        using var host = FieldFixture.Host("3", () =>
        {
            FieldFixture.AddCreator();
            a = FieldFixture.AddPlatform("A", Vector3.Zero, 3, 10);
            b = FieldFixture.AddPlatform("B", new Vector3(0f, 3f, 80f), 3, 10);
        });
        host.Step();

        // Find a seed whose first reveal places the destroy power.
        int seed = Enumerable.Range(1, 500).First(s => Predict(s, 30, false).Outcome == Outcome.Destroy);
        // Seeded again because the search ran the generator through many predictions.
        Rng.Seed(seed);
        a.GetBrickPos(GameColors.Blue);
        var where = EngineObject.FindObjectOfType<PowerObject>()!.Transform.Position;

        var target = new Vector3(-1f);
        // The flag is level-wide and already set at this point, so B must also check that the
        // power lies on its own grid. The marker value shows that `target` was left alone.
        Assert.False(b.GetPosDestroyPower(ref target));
        Assert.Equal(new Vector3(-1f), target);
        Assert.True(a.GetPosDestroyPower(ref target));
        Assert.Equal(where, target);
        Assert.Same(a, Platform.DestroyPlatform);

        // Once the power has ended, it is no longer reported.
        Platform.hasDestroyPower = false;
        // The power object is still in the scene, so the cleared flag alone must stop it from
        // being reported.
        target = new Vector3(-1f);
        Assert.False(a.GetPosDestroyPower(ref target));
        Assert.Equal(new Vector3(-1f), target);
    }

    [Theory]
    [InlineData("7", 1)]
    [InlineData("12", 2)]
    [InlineData("4", 3)]
    public void No_more_than_one_power_object_of_a_kind_is_out_in_the_level_at_a_time(string scene, int seed)
    {
        Platform a = null!, b = null!;
        using var host = FieldFixture.Host(scene, () =>
        {
            FieldFixture.AddCreator();
            a = FieldFixture.AddPlatform("A", Vector3.Zero, 3, 10);
            b = FieldFixture.AddPlatform("B", new Vector3(0f, 3f, 80f), 3, 10);
        }, seed);
        host.Step();

        var colors = new[] { GameColors.Blue, GameColors.Red, GameColors.Yellow, GameColors.Green };
        int placedDestroy = 0;
        bool hadDestroy = false;
        // Even rounds use platform A with blue and yellow, odd rounds platform B with red and
        // green. Both share the flags, so a power on one must block the same kind on the other.
        for (int round = 0; round < 3000; round++)
        {
            var p = round % 2 == 0 ? a : b;
            p.GetBrickPos(colors[round % 4]);

            var (d, n, f) = FieldFixture.Powers();
            Assert.InRange(d, 0, 1);
            Assert.InRange(n, 0, 1);
            Assert.InRange(f, 0, 1);
            // Flag and object must agree after every round: a flag without an object would block
            // that power for good, and an object without its flag would allow a second one.
            Assert.Equal(Platform.hasDestroyPower, d == 1);
            Assert.Equal(Platform.hasNoDestroyPower, n == 1);
            Assert.Equal(Platform.hasFreezePower, f == 1);
            if (int.Parse(scene) < 6) Assert.Equal(0, f);
            // Counts the rounds in which a destroy power appears after being absent, so one that
            // lies there for many rounds counts once.
            if (d == 1 && !hadDestroy) placedDestroy++;
            hadDestroy = d == 1;

            // A car picks up a random present brick now and then, so there are free slots again.
            var present = p.Slots.Where(s => s.visibilty && s.myColor != GameColors.None).ToList();
            // Two rounds in three free a brick on the platform just used. This draws from the same
            // generator as the reveals, so it is part of the seeded sequence.
            if (present.Count > 0 && round % 3 != 0) present[Rng.Range(0, present.Count)].Hide();

            // A power ends: its flag is cleared and its object gone, so another may come.
            if (round % 97 == 96)
            {
                // Removal must be immediate, because the next round counts the objects without a
                // frame in between. It happens 30 times in 3000 rounds.
                foreach (var o in EngineObject.FindObjectsOfType<PowerObject>()) EngineObject.DestroyImmediate(o.GameObject);
                foreach (var o in EngineObject.FindObjectsOfType<FreezePower>()) EngineObject.DestroyImmediate(o.GameObject);
                Platform.hasDestroyPower = Platform.hasNoDestroyPower = Platform.hasFreezePower = false;
            }
        }
        Assert.True(placedDestroy > 1, "a destroy power came back after the first one ended");
    }

    [Fact]
    public void A_level_without_power_templates_only_ever_shows_bricks()
    {
        Platform p = null!;
        using var host = FieldFixture.Host("8", () =>
        {
            FieldFixture.AddCreator(powers: false);
            p = FieldFixture.AddPlatform("Platform", Vector3.Zero, 3, 10);
        });
        host.Step();
        // Both colours must reach their full cap of 10. A power object would have used up one of
        // these reveals and left a colour one short.
        p.GetBrickPos(GameColors.Green, 10);
        p.GetBrickPos(GameColors.Blue, 10);
        Assert.Equal(10, FieldFixture.Present(p, GameColors.Green));
        Assert.Equal(10, FieldFixture.Present(p, GameColors.Blue));
        Assert.Equal((0, 0, 0), FieldFixture.Powers());
    }

    [Fact]
    public void The_brick_creator_of_a_level_that_was_left_places_no_power_objects()
    {
        Platform p = null!;
        using var host = FieldFixture.Host("6", () => FieldFixture.AddCreator());
        // Makes sure that the first level's creator was registered, otherwise the test would pass
        // without a creator to leave behind.
        Assert.NotNull(BrickCreator.ins);
        host.Runtime.Build.Add("7", () => p = FieldFixture.AddPlatform("Platform", Vector3.Zero, 3, 10));
        // Runs the callback registered for scene 7, so `p` is null until this call. That scene
        // adds no creator of its own.
        host.Runtime.LoadSceneNow("7");
        host.Step();

        for (int i = 0; i < 200; i++)
        {
            p.GetBrickPos(GameColors.Red);
            var shown = p.Slots.FirstOrDefault(s => s.visibilty);
            // Hides a shown brick each round, so red stays below its cap and all 200 reveals can
            // reach the power draws.
            shown?.Hide();
        }
        Assert.Equal((0, 0, 0), FieldFixture.Powers());
    }

    [Fact]
    public void When_every_slot_is_taken_a_slot_a_power_took_gets_a_brick()
    {
        Platform p = null!;
        using var host = FieldFixture.Host("8", () =>
        {
            FieldFixture.AddCreator();
            p = FieldFixture.AddPlatform("Platform", Vector3.Zero, 2, 2);
        });
        host.Step();

        // A seed whose first reveal on four slots places the non-destroy power.
        int seed = Enumerable.Range(1, 500).First(s => Predict(s, 4, true).Outcome == Outcome.NonDestroy);
        // `Predict` was given the freeze flag because scene 8 is a freeze level. The search moved
        // the generator, so the seed is set again.
        Rng.Seed(seed);
        p.GetBrickPos(GameColors.Red);
        var taken = p.Slots.Single(s => s.visibilty);
        Platform.hasDestroyPower = Platform.hasFreezePower = true;   // keep further reveals plain
        // Two blue and one red fill the three slots that remain. The taken slot keeps its
        // colourless state as long as free ones exist.
        p.GetBrickPos(GameColors.Blue, 2);
        p.GetBrickPos(GameColors.Red);
        Assert.Equal(0, FieldFixture.Free(p));
        Assert.Equal(GameColors.None, taken.myColor);

        // Yellow is below its cap and no slot is free, so the slot under the power is used. A grid
        // full of coloured bricks would reveal nothing.
        p.GetBrickPos(GameColors.Yellow);
        Assert.Equal(GameColors.Yellow, taken.myColor);
        Assert.True(taken._MeshRenderer!.Enabled);
    }

    [Fact]
    public void Moving_a_free_slot_returns_where_it_was()
    {
        Platform p = null!;
        // Two slots with one revealed leave exactly one free, so which slot gets moved is not left
        // to chance.
        using var host = FieldFixture.Host("Field", () => p = FieldFixture.AddPlatform("Platform", Vector3.Zero, 1, 2));
        host.Step();
        p.GetBrickPos(GameColors.Red);
        var free = p.Slots.Single(s => !s.visibilty);
        var was = free.Transform.Position;

        // The overload taking a position moves a free slot there and returns the old position, so
        // a caller can swap two places.
        Assert.Equal(was, p.GetBrickPos(new Vector3(50f, 1f, 2f)));
        Assert.Equal(new Vector3(50f, 1f, 2f), free.Transform.Position);
    }
}
