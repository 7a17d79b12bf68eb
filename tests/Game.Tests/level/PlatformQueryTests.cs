/*
 * Checks what a platform answers when asked for a brick to drive to or a bridge to cross. For a
 * target it tries the asker's own bricks, then slots a power object took, then reveals a new
 * brick, and at last falls back to any slot; each test sets up the grid so that one of these steps
 * decides. Bridge questions hand out indexes and mark bridges as selected, so there the order of
 * calls matters. Where an answer is random, the tests ask many times and check the set of answers.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.level;

/// <summary>The questions opponents and the player's car ask a platform: where to drive, and which bridge to take.</summary>
public class PlatformQueryTests
{
    /// <summary>
    /// Copies the positions into a list, so later answers are compared with where the slots lay at
    /// the time of the call.
    /// </summary>
    private static List<Vector3> SlotPositions(Platform p) => p.Slots.Select(s => s.Transform.Position).ToList();

    [Fact]
    public void A_target_is_one_of_the_opponents_own_bricks_when_there_are_any()
    {
        Platform p = null!;
        using var host = FieldFixture.Host("Field", () => p = FieldFixture.AddPlatform("Platform", Vector3.Zero, 3, 10));
        host.Step();
        // This overload reveals the given number of bricks of a colour. The reds are there so that
        // a wrong answer is possible.
        p.GetBrickPos(GameColors.Green, 3);
        p.GetBrickPos(GameColors.Red, 5);
        var greens = p.Slots.Where(s => s.visibilty && s.myColor == GameColors.Green).Select(s => s.Transform.Position).ToList();

        var hits = new HashSet<Vector3>();
        // Sixty even draws miss one of three bricks with a chance of about 3 x (2/3)^60, under one
        // in a billion, so the count of 3 below is a stable check.
        for (int i = 0; i < 60; i++)
        {
            var at = p.GetOnlyTargetBrick(GameColors.Green);
            Assert.Contains(at, greens);
            hits.Add(at);
        }
        Assert.Equal(3, hits.Count);
        // Asking revealed nothing.
        Assert.Equal(3, FieldFixture.Present(p, GameColors.Green));
    }

    [Fact]
    public void Without_own_bricks_a_target_is_a_slot_a_power_object_took()
    {
        Platform p = null!;
        using var host = FieldFixture.Host("Field", () => p = FieldFixture.AddPlatform("Platform", Vector3.Zero, 3, 10));
        host.Step();
        p.GetBrickPos(GameColors.Red, 5);
        var taken = p.Slots.First(s => !s.visibilty);
        // What a power object leaves in the grid: taken, colourless, hidden.
        taken.visibilty = true;

        // One slot is taken and colourless, so the answer is the same on every ask although 25
        // slots are free. No blue brick may appear, which shows that this step comes before
        // revealing.
        for (int i = 0; i < 10; i++) Assert.Equal(taken.Transform.Position, p.GetOnlyTargetBrick(GameColors.Blue));
        Assert.Equal(0, FieldFixture.Present(p, GameColors.Blue));
    }

    [Fact]
    public void Without_own_bricks_or_power_slots_a_brick_is_revealed_for_the_opponent_and_is_its_target()
    {
        Platform p = null!;
        using var host = FieldFixture.Host("Field", () => p = FieldFixture.AddPlatform("Platform", Vector3.Zero, 3, 10));
        host.Step();
        // Four reds make the grid non-empty without giving yellow a brick or leaving a power slot,
        // so the ask has to reveal.
        p.GetBrickPos(GameColors.Red, 4);

        var at = p.GetOnlyTargetBrick(GameColors.Yellow);

        var yellow = Assert.Single(p.Slots, s => s.visibilty && s.myColor == GameColors.Yellow);
        Assert.Equal(yellow.Transform.Position, at);
        // The guard is down again: a second empty-handed ask reveals again.
        yellow.Hide();
        // The position alone would not show a reveal, so the next check also requires exactly one
        // yellow brick, lying at the position returned.
        at = p.GetOnlyTargetBrick(GameColors.Yellow);
        Assert.Equal(Assert.Single(p.Slots, s => s.visibilty && s.myColor == GameColors.Yellow).Transform.Position, at);
    }

    [Fact]
    public void When_no_brick_can_be_revealed_a_target_is_any_slot_and_the_guard_is_cleared()
    {
        Platform p = null!;
        // Three cars with two bricks each give 6 slots, and two bricks of three colours fill them
        // all, so blue has nowhere to appear.
        using var host = FieldFixture.Host("Field", () => p = FieldFixture.AddPlatform("Platform", Vector3.Zero, 3, 2));
        host.Step();
        p.GetBrickPos(GameColors.Red, 2);
        p.GetBrickPos(GameColors.Yellow, 2);
        p.GetBrickPos(GameColors.Green, 2);
        var slots = SlotPositions(p);

        // Repeated because the fallback may pick any slot. It also shows that a failed reveal does
        // not stop later asks from answering.
        for (int i = 0; i < 20; i++) Assert.Contains(p.GetOnlyTargetBrick(GameColors.Blue), slots);
        Assert.False(p.HasBrickOfColor(GameColors.Blue));

        // Once a slot is free again, the next ask reveals the opponent's brick there.
        var freed = p.Slots.First(s => s.myColor == GameColors.Red);
        freed.Hide();
        // Blue still has no brick, so this ask gets as far as revealing, and the freed slot is the
        // one place left.
        Assert.Equal(freed.Transform.Position, p.GetOnlyTargetBrick(GameColors.Blue));
        Assert.Equal(GameColors.Blue, freed.myColor);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Looking_for_ownerless_bricks_never_reveals_one_and_falls_back_to_a_slot(bool withPowerSlot)
    {
        Platform p = null!;
        using var host = FieldFixture.Host("Field", () => p = FieldFixture.AddPlatform("Platform", Vector3.Zero, 3, 10));
        host.Step();
        p.GetBrickPos(GameColors.Red, 3);
        Brick? taken = null;
        if (withPowerSlot)
        {
            // A visible flag with no colour is how the grid marks a slot taken by a power object,
            // so setting the flag by hand is enough.
            taken = p.Slots.First(s => !s.visibilty);
            taken.visibilty = true;
        }
        var slots = SlotPositions(p);

        for (int i = 0; i < 20; i++)
        {
            var at = p.GetOnlyTargetBrick(GameColors.None);
            if (taken is not null) Assert.Equal(taken.Transform.Position, at);
            else Assert.Contains(at, slots);
        }
        Assert.Equal(3, p.Slots.Count(s => s.visibilty && s.myColor == GameColors.Red));
        // Of 30 slots 3 are red, which leaves 27 free, or 26 when one is marked as taken. A reveal
        // during the loop would lower the number.
        Assert.Equal(withPowerSlot ? 26 : 27, FieldFixture.Free(p));
    }

    /// <summary>
    /// The case of a single bridge checks that the random choice still works when index 0 is the
    /// whole range.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void Opponents_asking_for_a_bridge_are_spread_over_the_bridges_in_order_then_sent_anywhere(int bridgeCount)
    {
        Platform p = null!;
        var bridges = new List<Bridge>();
        using var host = FieldFixture.Host("Field", () =>
        {
            p = FieldFixture.AddPlatform("Platform", Vector3.Zero, 3, 10);
            for (int i = 0; i < bridgeCount; i++) bridges.Add(FieldFixture.AddBridge(p, -10f + 10f * i, door: false));
        });
        host.Step();

        for (int i = 0; i < bridgeCount; i++)
        {
            Assert.Equal(i, p.GetRandomBridge());
            Assert.True(bridges[i].isSelected);
            // Bridges further on must still be unselected, so one call marks one bridge and the
            // next call moves on to the next.
            for (int k = i + 1; k < bridgeCount; k++) Assert.False(bridges[k].isSelected);
        }
        var later = new HashSet<int>();
        // With all bridges selected the choice is random. Two hundred draws over three bridges
        // practically cannot miss one, so the set must hold every index.
        for (int i = 0; i < 200; i++)
        {
            int id = p.GetRandomBridge();
            Assert.InRange(id, 0, bridgeCount - 1);
            later.Add(id);
        }
        Assert.Equal(bridgeCount, later.Count);
        Assert.All(bridges, b => Assert.True(b.isSelected));
    }

    [Fact]
    public void A_bridge_whose_component_cannot_be_found_is_passed_over()
    {
        Platform p = null!;
        Bridge second = null!;
        using var host = FieldFixture.Host("Field", () =>
        {
            p = FieldFixture.AddPlatform("Platform", Vector3.Zero, 3, 10);
            // Deactivating the bridge's object hides its component from the lookup, while the
            // bridge still holds its place in the list.
            FieldFixture.AddBridge(p, 0f, door: false).GameObject.SetActive(false);
            second = FieldFixture.AddBridge(p, 10f, door: false);
        });
        host.Step();

        // The answer is 1 and not 0: indexes count the bridges as they stand, including the one
        // passed over.
        Assert.Equal(1, p.GetRandomBridge());
        Assert.True(second.isSelected);
    }

    [Fact]
    public void Without_bridges_there_is_no_bridge_to_take()
    {
        Platform p = null!;
        using var host = FieldFixture.Host("Field", () => p = FieldFixture.AddPlatform("Platform", Vector3.Zero, 3, 10));
        // -1 means no bridge, so a caller must test the index before using it. `GetBridge` answers
        // null for an index out of range, negative ones included.
        Assert.Equal(-1, p.GetRandomBridge());
        Assert.Null(p.GetBridge(0));
        Assert.Null(p.GetBridge(-1));
    }

    /// <summary>
    /// The comparison has no tolerance. Floats near 8.75 lie about 0.000001 apart, so even an
    /// offset of 0.0001 survives rounding and makes the lookup fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.001f, -1)]
    [InlineData(-0.0001f, -1)]
    [InlineData(0.5f, -1)]
    public void A_bridge_is_known_by_its_exact_x(float offset, int expected)
    {
        Platform p = null!;
        Bridge b = null!;
        using var host = FieldFixture.Host("Field", () =>
        {
            p = FieldFixture.AddPlatform("Platform", new Vector3(2.5f, 0f, 0f), 3, 10);
            FieldFixture.AddBridge(p, -6.25f, door: false);
            b = FieldFixture.AddBridge(p, 8.75f, componentOffsetX: offset, door: false);
            FieldFixture.AddBridge(p, 20f, door: false);
        });

        Assert.Equal(expected, p.GetBridgeId(b));
        // Bridges without an offset map from index to component and back to the same index, also
        // with a mismatched one between them.
        Assert.Equal(0, p.GetBridgeId(p.GetBridge(0)!));
        Assert.Equal(2, p.GetBridgeId(p.GetBridge(2)!));
    }

    [Fact]
    public void A_bridge_by_index_is_the_component_on_its_first_childs_first_child()
    {
        Platform p = null!;
        var made = new List<Bridge>();
        using var host = FieldFixture.Host("Field", () =>
        {
            p = FieldFixture.AddPlatform("Platform", Vector3.Zero, 3, 10);
            for (int i = 0; i < 3; i++) made.Add(FieldFixture.AddBridge(p, 10f * i, door: false));
        });
        for (int i = 0; i < 3; i++) Assert.Same(made[i], p.GetBridge(i));
        // Index 3 is one past the last of three bridges and gives null instead of throwing.
        Assert.Null(p.GetBridge(3));
    }
}
