/*
 * Checks the grid of slots a platform builds from its two counts: rows and columns, slot
 * positions, the hidden starting state and the answers given when there are no slots. The tests
 * create their platform inside the callback handed to `FieldFixture.Host`, which assigns the local
 * `p`, and read it once the host exists. The power flags are static and so shared between tests,
 * which is why one test sets them itself before it builds a platform.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.level;

/// <summary>The grid a platform builds when its level loads: its size, where its slots lie, and that they start hidden.</summary>
public class PlatformGridTests
{
    /// <summary>
    /// Rows times columns equals the product of the two counts, so 3 x 10 = 30 gives 6 x 5, closer
    /// to a square than 10 x 3 or 15 x 2. The last three rows have products 1, 0 and 0 and expect
    /// an empty grid.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 6, 5)]   // the usual platform: 30 slots
    [InlineData(6, 6, 6, 6)]    // a square number gives a square
    [InlineData(4, 6, 6, 4)]    // 24: 6 x 4 beats 8 x 3
    [InlineData(2, 2, 2, 2)]
    [InlineData(1, 2, 1, 2)]    // the smallest grid
    [InlineData(1, 7, 1, 7)]    // a prime count has no better pair than 1 x n
    [InlineData(1, 13, 1, 13)]
    [InlineData(3, 4, 4, 3)]
    [InlineData(1, 1, 0, 0)]    // fewer than two slots: no grid at all
    [InlineData(3, 0, 0, 0)]
    [InlineData(0, 10, 0, 0)]
    public void The_grid_is_the_factor_pair_closest_to_a_square_with_the_larger_factor_in_rows(int cars, int perCar, int rows, int columns)
    {
        Platform p = null!;
        using var host = FieldFixture.Host("Field", () => p = FieldFixture.AddPlatform("Platform", Vector3.Zero, cars, perCar));

        Assert.Equal(rows, p.Rows);
        Assert.Equal(columns, p.Coloumns);
        Assert.Equal(rows * columns, p.Slots.Count);
        // Skipped for empty grids, because 1 x 1 has a product of 1 and still gives no slots.
        if (rows > 0) Assert.Equal(cars * perCar, p.Slots.Count);
    }

    [Fact]
    public void Sizing_again_gives_the_same_grid()
    {
        Platform p = null!;
        using var host = FieldFixture.Host("Field", () => p = FieldFixture.AddPlatform("Platform", Vector3.Zero, 3, 10));
        // Runs the sizing a second time on a platform already sized, so the result must not depend
        // on the rows and columns already stored.
        p.SetRowColoumns();
        Assert.Equal((6, 5), (p.Rows, p.Coloumns));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 2f, 40f)]
    [InlineData(-7.5f, 12f, 133f)]
    public void Slots_of_a_six_by_five_grid_lie_4_375_apart_in_x_and_3_apart_in_z_on_the_surface(float x, float y, float z)
    {
        Platform p = null!;
        using var host = FieldFixture.Host("Field", () => p = FieldFixture.AddPlatform("Platform", new Vector3(x, y, z), 3, 10));

        // The start is not half the grid's extent: x runs from -13.125 to 8.75 and z from -7.3 to
        // 4.7 around the platform. Slots also lie 4.5 above `StartPos`, which keeps the platform's
        // own y.
        Assert.Equal(new Vector3(x - 13.125f, y, z - 7.3f), p.StartPos);
        for (int i = 0; i < 6; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                // Row by row: the slot of row i and column j is the (i * 5 + j)th made.
                var at = p.Slots[i * 5 + j].Transform.Position;
                // Rows advance along x and columns along z, so slot 13 is row 2, column 3, at x
                // -4.375 and z 1.7 from the platform.
                Assert.Equal(x - 13.125f + 4.375f * i, at.X, 3);
                Assert.Equal(y + 4.5f, at.Y, 4);
                Assert.Equal(z - 7.3f + 3f * j, at.Z, 3);
            }
        }
    }

    [Fact]
    public void Slots_follow_the_size_factors()
    {
        Platform p = null!;
        using var host = FieldFixture.Host("Field", () =>
        {
            p = FieldFixture.AddPlatform("Platform", Vector3.Zero, 1, 7);
            // Set after the platform is added but still inside the callback, so the slots must be
            // placed from this size and not from the one the platform had when added.
            p.size = new Vector2(18f, 30f);
        });
        // 1 x 7: x from -18 * 0.5 / 3 = -3, z from -(3.5 + 30 / 7), 30 / 10 apart.
        float z0 = -(7 * 0.5f + 30f / 7f);
        for (int j = 0; j < 7; j++)
        {
            var at = p.Slots[j].Transform.Position;
            Assert.Equal(-3f, at.X, 4);
            Assert.Equal(z0 + 3f * j, at.Z, 4);
        }
    }

    [Fact]
    public void A_new_grid_is_hidden_free_colourless_and_moves_with_its_platform()
    {
        Platform p = null!;
        using var host = FieldFixture.Host("Field", () => p = FieldFixture.AddPlatform("Platform", new Vector3(0f, 1f, 0f), 3, 10));
        host.Step();

        Assert.All(p.Slots, b =>
        {
            Assert.Equal(GameColors.None, b.myColor);
            Assert.Equal(GameColors.None, b.oldColor);
            Assert.False(b.visibilty);
            Assert.False(b._MeshRenderer!.Enabled);
            Assert.False(b._BoxCollider!.Enabled);
            Assert.Same(p.Transform, b.Transform.Parent);
            Assert.Equal(Quaternion.Identity, b.Transform.Rotation);
        });

        // Slots are children of the platform, so they follow it: 9 plus the surface height of 4.5
        // gives 13.5.
        p.Transform.Position = new Vector3(0f, 9f, 0f);
        Assert.All(p.Slots, b => Assert.Equal(13.5f, b.Transform.Position.Y, 4));
    }

    [Fact]
    public void Creating_a_platform_clears_the_level_wide_power_flags()
    {
        // Raised first, so that finding them false afterwards proves the new platform cleared
        // them.
        Platform.hasDestroyPower = Platform.hasNoDestroyPower = Platform.hasFreezePower = true;
        using var host = FieldFixture.Host("Field", () => FieldFixture.AddPlatform("Platform", Vector3.Zero, 3, 10));
        Assert.False(Platform.hasDestroyPower);
        Assert.False(Platform.hasNoDestroyPower);
        Assert.False(Platform.hasFreezePower);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void A_platform_without_slots_finds_nothing_and_answers_with_its_own_position(int cars, int perCar)
    {
        Platform p = null!;
        // A numbered scene with a creator is one where power objects can appear, so the zero
        // counts at the end come from the lack of slots.
        using var host = FieldFixture.Host("7", () =>
        {
            FieldFixture.AddCreator();
            p = FieldFixture.AddPlatform("Platform", new Vector3(3f, 4f, 5f), cars, perCar);
        });
        host.Step();

        Assert.Empty(p.Slots);
        p.GetBrickPos(GameColors.Red, 5);
        Assert.False(p.HasBrickOfColor(GameColors.Red));
        Assert.Equal(new Vector3(3f, 4f, 5f), p.GetOnlyTargetBrick(GameColors.Red));
        Assert.Equal(new Vector3(3f, 4f, 5f), p.GetOnlyTargetBrick(GameColors.None));
        // With no slot to move, the overload taking a position hands back its argument, not the
        // platform's position.
        Assert.Equal(new Vector3(1f, 2f, 3f), p.GetBrickPos(new Vector3(1f, 2f, 3f)));
        var target = new Vector3(9f);
        // On failure the `ref` argument must keep its value, since the caller may go on using it.
        Assert.False(p.GetPosDestroyPower(ref target));
        Assert.Equal(new Vector3(9f), target);
        Assert.Equal((0, 0, 0), FieldFixture.Powers());
    }
}
