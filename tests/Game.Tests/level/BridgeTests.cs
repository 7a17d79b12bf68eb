/*
 * Calls Bridge.AddWay directly, in place of a driving car, and checks what it reports and what it
 * changes. Each test builds its own Field, a hosted scene with one platform, one bridge and a
 * holder for loose bricks, and disposes of it at the end. AddWay answers in two ways, a returned
 * bool and the ref finished flag, while its effects show in the tiles array, the colour counts and
 * the bricks present on the platform. Movement, sinking and fading take game time, so the tests
 * step the host before they compare positions or colours.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Game.Tests.level;

/// <summary>Laying bricks onto a bridge, tile by tile, as the cars do while they drive along it.</summary>
public class BridgeTests
{
    private sealed class Field : IDisposable
    {
        /// <summary>
        /// Filled in by the scene callback in Build, so these are usable only on a Field that Build
        /// has returned.
        /// </summary>
        public Platform Platform = null!;
        public Bridge Bridge = null!;
        public Transform Holder = null!;
        public global::Engine.App.TestHost Host = null!;

        /// <summary>
        /// Creates the object first because the scene callback writes into it, then runs one step
        /// so that the components have started before a test uses them.
        /// </summary>
        public static Field Build(int capacity = 25)
        {
            var f = new Field();
            f.Host = FieldFixture.Host("Field", () =>
            {
                f.Platform = FieldFixture.AddPlatform("Platform", Vector3.Zero, 3, 10);
                // Without a door template the bridge's start step places no bonus door, so nothing
                // random enters these tests.
                f.Bridge = FieldFixture.AddBridge(f.Platform, 0f, capacity, door: false);
                FieldFixture.AddLevel(f.Platform);
                f.Holder = new GameObject("Holder").Transform;
                f.Holder.Position = new Vector3(0f, 6f, 5f);
            });
            f.Host.Step();
            return f;
        }

        /// <summary>
        /// The new brick hangs under Holder, which stands in for the car's stack. A brick whose
        /// parent is still Holder was therefore not taken by the bridge.
        /// </summary>
        public Brick Brick(GameColors c) => FieldFixture.StackBrick(Holder, c);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Tiles lie 1.1 units apart along the forward axis of firstPos. Tile 0 is at firstPos itself
    /// and tile 7 is 7.7 units ahead of it.
    /// </summary>
    private static Vector3 TileAt(Bridge b, int value) => b.firstPos!.Position + b.firstPos.Forward * (value * 1.1f);

    [Fact]
    public void A_fresh_bridge_has_every_tile_position_empty()
    {
        using var f = Field.Build(25);
        Assert.Equal(25, f.Bridge.Capacity);
        Assert.Equal(25, f.Bridge.tiles.Length);
        Assert.All(f.Bridge.tiles, Assert.Null);
        // An empty position counts as None, so this count is the number of free tiles.
        Assert.Equal(25, f.Bridge.GetColorCountOnBridge(GameColors.None));
        Assert.Equal(0, f.Bridge.GetColorCountOnBridge(GameColors.Red));
    }

    [Fact]
    public void Every_position_takes_a_brick_and_the_last_one_finishes_the_bridge()
    {
        using var f = Field.Build(25);
        var laid = new List<Brick>();
        for (int value = 0; value < 25; value++)
        {
            var b = f.Brick(GameColors.Red);
            // Set to true before each call so that AddWay has to clear it itself for values 0 to
            // 23. Only value 24, which is Capacity - 1, may leave it true.
            bool finished = true;
            Assert.True(f.Bridge.AddWay(b, value, 0, ref finished, Color.White));
            Assert.Equal(value == 24, finished);
            laid.Add(b);
            f.Host.Step();
        }
        // The last brick has had just one step to travel, so it needs this time to reach its tile
        // before positions are compared.
        f.Host.StepSeconds(0.3f);

        for (int value = 0; value < 25; value++)
        {
            var b = laid[value];
            Assert.Same(b.GameObject, f.Bridge.tiles[value]);
            // A laid brick is detached from the holder and belongs to no other transform, so it no
            // longer moves with the car.
            Assert.Null(b.Transform.Parent);
            Assert.Equal(new Vector3(3.3f, 0.2f, 1f), b.Transform.LocalScale);
            Assert.Equal(Quaternion.Identity, b.Transform.Rotation);
            Assert.True(Vector3.Distance(TileAt(f.Bridge, value), b.Transform.Position) < 1e-3f, $"tile {value} at {b.Transform.Position}");
        }
        Assert.Equal(25, f.Bridge.GetColorCountOnBridge(GameColors.Red));
        Assert.Equal(0, f.Bridge.GetColorCountOnBridge(GameColors.None));
        // Each laid brick reveals one of its colour on the car's platform, up to the cap.
        Assert.Equal(10, FieldFixture.Present(f.Platform, GameColors.Red));
    }

    /// <summary>
    /// Valid positions run from 0 to capacity - 1. The rows with value equal to capacity try the
    /// first position past the end, and 40 on a bridge of 25 tries one far beyond it.
    /// </summary>
    [Theory]
    [InlineData(25, 25)]
    [InlineData(25, 40)]
    [InlineData(5, 5)]
    public void A_position_past_the_end_finishes_the_bridge_and_lays_nothing(int capacity, int value)
    {
        using var f = Field.Build(capacity);
        var b = f.Brick(GameColors.Blue);
        bool finished = false;

        // The return value is true here although nothing is laid, so true alone does not mean that
        // the brick was used. The parent and the None count show that it was not.
        Assert.True(f.Bridge.AddWay(b, value, 0, ref finished, Color.White));
        Assert.True(finished);
        Assert.Same(f.Holder, b.Transform.Parent);
        Assert.Equal(capacity, f.Bridge.GetColorCountOnBridge(GameColors.None));
        Assert.Equal(0, FieldFixture.Present(f.Platform, GameColors.Blue));
    }

    [Fact]
    public void A_tile_already_in_the_cars_colour_is_driven_over()
    {
        using var f = Field.Build();
        bool finished = false;
        var first = f.Brick(GameColors.Green);
        Assert.True(f.Bridge.AddWay(first, 3, 0, ref finished, Color.White));
        f.Host.StepSeconds(0.3f);
        // Taken after the first brick has been laid and has revealed its share, so that the second
        // call can be shown to add nothing.
        int present = FieldFixture.Present(f.Platform, GameColors.Green);

        var second = f.Brick(GameColors.Green);
        // Starts as true to show that AddWay also clears the flag when it refuses the brick.
        finished = true;
        // False is the answer for a tile that already has the brick's colour: the brick stays with
        // the car, the tile keeps its first brick and nothing is revealed on the platform.
        Assert.False(f.Bridge.AddWay(second, 3, 0, ref finished, Color.White));
        Assert.False(finished);
        Assert.Same(f.Holder, second.Transform.Parent);
        Assert.Same(first.GameObject, f.Bridge.tiles[3]);
        Assert.Equal(present, FieldFixture.Present(f.Platform, GameColors.Green));
        Assert.Equal(1, f.Bridge.GetColorCountOnBridge(GameColors.Green));
    }

    [Fact]
    public void A_tile_of_another_colour_sinks_and_goes_and_the_new_brick_takes_its_place()
    {
        using var f = Field.Build();
        bool finished = false;
        var red = f.Brick(GameColors.Red);
        f.Bridge.AddWay(red, 7, 0, ref finished, Color.White);
        f.Host.StepSeconds(0.3f);
        // Read once the red brick has settled, as the height from which its sinking is measured.
        float laidY = red.Transform.Position.Y;

        var blue = f.Brick(GameColors.Blue);
        Assert.True(f.Bridge.AddWay(blue, 7, 0, ref finished, Color.White));
        Assert.False(finished);
        // The array and the counts switch to the new brick within the call, before any step runs,
        // while the old brick still exists in the scene.
        Assert.Same(blue.GameObject, f.Bridge.tiles[7]);
        Assert.Equal(1, f.Bridge.GetColorCountOnBridge(GameColors.Blue));
        Assert.Equal(0, f.Bridge.GetColorCountOnBridge(GameColors.Red));
        Assert.Equal(1, FieldFixture.Present(f.Platform, GameColors.Blue));

        // Half a second in, the old brick must still exist and be 0.5 to 5 units lower. By 1.1
        // seconds in all it must be destroyed.
        f.Host.StepSeconds(0.5f);
        Assert.False(red.IsDestroyed);
        Assert.InRange(red.Transform.Position.Y, laidY - 5f, laidY - 0.5f);
        f.Host.StepSeconds(0.6f);
        Assert.True(red.IsDestroyed);
        Assert.False(blue.IsDestroyed);
        Assert.True(Vector3.Distance(TileAt(f.Bridge, 7), blue.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Laying_stops_a_brick_already_on_its_way_and_takes_it_off_the_car()
    {
        using var f = Field.Build();
        var b = f.Brick(GameColors.Yellow);
        // This move would run for five seconds. After the one second stepped below it would still
        // be pulling the brick away from tile 0, had laying not stopped it.
        b.Transform.TweenMove(new Vector3(100f, 100f, 100f), 5f);
        bool finished = false;
        f.Bridge.AddWay(b, 0, 0, ref finished, Color.White);
        f.Host.StepSeconds(1f);
        Assert.True(Vector3.Distance(TileAt(f.Bridge, 0), b.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// The third value is the expected final colour, with null for the brick's own. Row three shows
    /// that zero alpha is enough to count as transparent whatever its RGB, and the last row that
    /// white at half alpha is not treated as white.
    /// </summary>
    public static TheoryData<GameColors, Color, Color?> Tints => new()
    {
        // White or transparent means the brick's own colour; anything else is taken as it is.
        { GameColors.Red, Color.White, null },
        { GameColors.Green, Color.Clear, null },
        { GameColors.Blue, new Color(0.2f, 0.3f, 0.4f, 0f), null },
        { GameColors.Yellow, new Color(0.9f, 0.1f, 0.6f), new Color(0.9f, 0.1f, 0.6f) },
        { GameColors.Blue, new Color(1f, 1f, 1f, 0.5f), new Color(1f, 1f, 1f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Tints))]
    public void A_laid_brick_turns_white_and_fades_to_its_tint(GameColors color, Color colorn, Color? expected)
    {
        using var f = Field.Build();
        var b = f.Brick(color);
        // The template materials are indexed by the numeric value of the colour, which gives the
        // expected colour independently of the brick under test.
        var own = LevelTemplates.CreateBrickMaterials()[(int)color].Color;
        var shared = b._MeshRenderer!.SharedMaterial!;
        var other = f.Brick(color);
        // Both bricks now use one material object, so a tint written to the shared material
        // instead of a copy would show on the other brick.
        other._MeshRenderer!.SharedMaterial = shared;
        bool finished = false;

        f.Bridge.AddWay(b, 2, 0, ref finished, colorn);
        // No step has run yet: the brick turns white within the call itself, and the fade starts
        // from there.
        Assert.Equal(Color.White, b._MeshRenderer.Material.GetColor(Material.BaseColorProperty));
        // At 0.4 seconds the fade has left white, and at 0.9 seconds in all it must have arrived.
        f.Host.StepSeconds(0.4f);
        var mid = b._MeshRenderer.Material.GetColor(Material.BaseColorProperty);
        Assert.NotEqual(Color.White, mid);
        f.Host.StepSeconds(0.5f);

        var target = expected ?? own;
        var now = b._MeshRenderer.Material.GetColor(Material.BaseColorProperty);
        Assert.Equal(target.R, now.R, 4);
        Assert.Equal(target.G, now.G, 4);
        Assert.Equal(target.B, now.B, 4);
        Assert.Equal(target.A, now.A, 4);
        // The brick's own copy was tinted; bricks still on the car keep their colour.
        Assert.Equal(own, shared.Color);
        Assert.Equal(own, other._MeshRenderer.SharedMaterial!.Color);
    }

    [Fact]
    public void A_knocked_off_brick_fades_to_grey_and_remembers_its_colour()
    {
        using var f = Field.Build();
        var b = f.Brick(GameColors.Green);
        var other = f.Brick(GameColors.Green);
        // Sharing one material lets the last colour check below show that the fade to grey touches
        // only the knocked-off brick.
        other._MeshRenderer!.SharedMaterial = b._MeshRenderer!.SharedMaterial;
        var own = other._MeshRenderer.SharedMaterial!.Color;

        b.SetNoneColor();
        Assert.Equal(GameColors.None, b.myColor);
        Assert.Equal(GameColors.Green, b.oldColor);
        // The fade is still running at 0.2 seconds and has reached exact grey by 0.5.
        f.Host.StepSeconds(0.2f);
        Assert.NotEqual(Color.Grey, b._MeshRenderer.Material.Color);
        f.Host.StepSeconds(0.3f);
        Assert.Equal(Color.Grey, b._MeshRenderer.Material.Color);
        Assert.Equal(own, other._MeshRenderer.SharedMaterial!.Color);

        // Turning grey again keeps "no colour" as the old colour too.
        b.SetNoneColor();
        Assert.Equal(GameColors.None, b.oldColor);
    }

    [Fact]
    public void Laying_onto_a_platform_index_the_level_does_not_have_reveals_nothing()
    {
        using var f = Field.Build();
        bool finished = false;
        // The level has a single platform, at index 0, so 3 and -1 fall outside on either side.
        // The bricks are still laid and counted on the bridge, and only the reveal is skipped.
        Assert.True(f.Bridge.AddWay(f.Brick(GameColors.Red), 0, 3, ref finished, Color.White));
        Assert.True(f.Bridge.AddWay(f.Brick(GameColors.Red), 1, -1, ref finished, Color.White));
        Assert.Equal(0, FieldFixture.Present(f.Platform, GameColors.Red));
        Assert.Equal(2, f.Bridge.GetColorCountOnBridge(GameColors.Red));
    }
}
