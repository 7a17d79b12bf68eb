/*
 * Loads the shipped level files, builds their scenes and checks one against the other. The theory
 * runs once per level: it reads the file, starts a host on the scene of the same number, steps it
 * for 120 frames, and then compares platforms, bridges, finish and pickups with the file's
 * figures. The remaining tests need no running scene: one checks the order of the build list, the
 * other how difficulty rises from file to file.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.scenes;

/// <summary>Every level of the build, as the game ships it, loads and runs headless.</summary>
public class LevelScenesTests
{
    /// <summary>
    /// Gives each level index its own test case, so a failure names the level, and a higher
    /// LevelCount is covered without edits here.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelFile.LevelCount; i++) data.Add(i);
        return data;
    }

    [Fact]
    public void The_build_lists_the_twenty_levels_first_then_the_menus()
    {
        var build = global::Scenes.CreateBuildList();
        // A level's scene name is its index in plain digits, and its place in the build list is
        // that same number.
        for (int i = 0; i < LevelFile.LevelCount; i++) Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), build.NameAt(i));
        Assert.Equal(["MainMenu", "Garage", "Levels"], Enumerable.Range(LevelFile.LevelCount, 3).Select(build.NameAt));
        Assert.Equal(LevelFile.LevelCount + 3, build.Count);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_file_loads_and_builds_its_scene(int index)
    {
        // The counter is shared by the whole process, so only its growth during this test matters.
        int errors = Log.ErrorCount;
        var file = LevelFile.Load(index, CarComplete.Instance.carEdits.Count);
        using var host = GameTest.Host(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        host.Step(120);
        Assert.Equal(errors, Log.ErrorCount);

        var manager = LevelManager.instance!;
        Assert.Equal(file.platforms.Count, manager.platforms.Count);
        Assert.Equal(file.opponents.Count, EngineObject.FindObjectsOfType<Enemy>().Count);
        Assert.Equal(file.createOurCar, manager.OurCarObject is not null);
        for (int k = 0; k < manager.platforms.Count; k++)
        {
            var platform = manager.platforms[k];
            // Each platform after the first must stand as high as the one before it plus the rise
            // of that platform's first bridge, to two decimals.
            var p = platform.Transform.Position;
            if (k > 0)
                Assert.Equal(manager.platforms[k - 1].Transform.Position.Y + file.platforms[k - 1].bridges[0].rise, p.Y, 2);
            for (int b = 0; b < platform.bridges.Count; b++)
            {
                var bridge = platform.GetBridge(b)!;
                Assert.NotNull(bridge);
                // Looking up the bridge by index and the index by bridge must agree, or the two
                // numberings have drifted apart.
                Assert.Equal(b, platform.GetBridgeId(bridge));
                Assert.Equal(file.platforms[k].bridges[b].capacity, bridge.Capacity);
                // The point an opponent aims at lies inside the entrance trigger, in its lane: it
                // decides again within 1.5 of that point, so a point short of the trigger would turn
                // it away before its nose was in.
                var t = platform.bridges[b].Transform;
                // Steps back from the bridge marker by half its scale and one more unit in Z: a
                // scale of 4 in Z puts the point 3 before the marker's centre.
                var entry = t.Position - t.LocalScale * 0.5f - new Vector3(0f, 0f, 1f);
                var trigger = bridge.GetComponent<BoxCollider>()!;
                Assert.True(trigger.IsTrigger);
                float near = bridge.Transform.Position.Z;
                Assert.InRange(entry.Z - near, 0.1f, LevelGeometry.EntranceDepth - 0.1f);
                // The point must stay half a unit inside the lane's edge, so a lane 4 wide allows
                // 1.5 to either side of the centre.
                Assert.InRange(MathF.Abs(entry.X - bridge.Transform.Position.X), 0f, LevelGeometry.LaneWidth * 0.5f - 0.5f);
            }
        }
        var finish = GameObject.FindWithTag(LevelManager.FinishPlatformTag)!;
        // The finish stands 8 above the end of the last platform's first bridge, so changing a
        // rise in any level moves it too.
        float lastExit = LevelManager.FirstBridge(manager.platforms[^1])!.finishPos!.Position.Y;
        Assert.Equal(lastExit + 8f, finish.Transform.Position.Y, 3);
        // One trigger past the last step throws a car that still has bricks.
        Assert.Equal(file.finish.steps + 1, GameObject.FindGameObjectsWithTag("Finish").Count);
        Assert.Equal(file.finish.steps, FinishScript.Instance!.finishObjects.Count);
        // The tag alone is not enough: only tagged objects that carry the FinishX component are
        // taken as multiplier blocks.
        var blocks = GameObject.FindGameObjectsWithTag("FinishX").Where(b => b.GetComponent<FinishX>() is not null).ToList();
        // The multiplier is the number before the 'x' in the block's name, so "3x" gives 3; order
        // counts as well as values.
        Assert.Equal(file.finish.multipliers, blocks.Select(b => int.Parse(b.Name[..b.Name.IndexOf('x')], System.Globalization.CultureInfo.InvariantCulture)));
        // The animation is expected on the first child of the block's first child, so reordering
        // that hierarchy breaks this lookup.
        Assert.All(blocks, b => Assert.NotNull(b.Transform.GetChild(0).GetChild(0).GameObject.GetComponent<global::Engine.Rendering.ProceduralAnimation>()));
        Assert.Equal(file.platforms.Sum(p => p.stones.Count), GameObject.FindGameObjectsWithTag("Stone").Count);
        Assert.Equal(file.platforms.Sum(p => p.coins.Count), GameObject.FindGameObjectsWithTag("Coin").Count);
    }

    [Fact]
    public void The_levels_grow_from_two_platforms_and_one_opponent_to_five_and_three_with_longer_bridges()
    {
        var files = Enumerable.Range(0, LevelFile.LevelCount).Select(i => LevelFile.Load(i, CarComplete.Instance.carEdits.Count)).ToList();
        Assert.Equal((2, 1), (files[0].platforms.Count, files[0].opponents.Count));
        Assert.Equal((5, 3), (files[^1].platforms.Count, files[^1].opponents.Count));
        Assert.False(files[0].createOurCar);
        Assert.All(files.Skip(1), f => Assert.True(f.createOurCar));
        // Neighbouring levels may be equal but may not shrink; capacity is compared on the first
        // bridge of the first platform only.
        for (int i = 1; i < files.Count; i++)
        {
            Assert.True(files[i].platforms.Count >= files[i - 1].platforms.Count, $"level {i}");
            Assert.True(files[i].opponents.Count >= files[i - 1].opponents.Count, $"level {i}");
            Assert.True(files[i].platforms[0].bridges[0].capacity >= files[i - 1].platforms[0].bridges[0].capacity, $"level {i}");
        }
        Assert.True(files[^1].platforms[0].bridges[0].capacity >= 2 * files[0].platforms[0].bridges[0].capacity);
        // Stones have to turn up somewhere within the first three levels.
        Assert.Contains(files.Take(3), f => f.platforms.Any(p => p.stones.Count > 0));
        // Every level needs a coin on at least one platform, not on each.
        Assert.All(files, f => Assert.Contains(f.platforms, p => p.coins.Count > 0));
        // Twenty levels, not one: the palettes differ from one level to the next.
        for (int i = 1; i < files.Count; i++)
            Assert.NotEqual(files[i - 1].look.platformRim, files[i].look.platformRim);
    }
}
