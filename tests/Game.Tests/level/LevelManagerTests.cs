/*
 * Each test writes a level file with LevelFixture, opens it as a scene in a host and inspects what
 * the level start left in LevelManager.instance and the scene. The host begins in an empty scene,
 * so saved progress and static counters can be set before Open; set later, they would miss the
 * level start. Expected numbers follow from the fixture's layout and the rise and height passed to
 * it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Tests.level;

/// <summary>The level start on real level scenes built from small level files.</summary>
public class LevelManagerTests
{
    /// <summary>
    /// Serves as both the level file's name and the scene's name.
    /// </summary>
    private const int Index = 7;

    [Fact]
    public void Platforms_stand_on_the_exit_heights_of_their_first_bridges_and_the_finish_eight_above_the_last()
    {
        using var level = new LevelFixture();
        // The file gives all three platforms y 10, so the 12 and 14 expected below can only come
        // from the level start stacking them.
        level.Write(Index, LevelFixture.Level(platforms: 3, rise: 2f, y: 10f));
        using var host = level.Host(Index);
        LevelFixture.Open(host, Index);

        var manager = LevelManager.instance!;
        Assert.Equal(3, manager.platforms.Count);
        var heights = manager.platforms.Select(p => p.Transform.Position.Y).ToArray();
        Assert.Equal(10f, heights[0], 3);
        Assert.Equal(12f, heights[1], 3);
        Assert.Equal(14f, heights[2], 3);
        // Each exit is read after its own platform was placed: the heights add up along the chain.
        for (int k = 1; k < 3; k++)
            Assert.Equal(LevelManager.FirstBridge(manager.platforms[k - 1])!.finishPos!.Position.Y, heights[k], 4);
        var finish = GameObject.FindWithTag(LevelManager.FinishPlatformTag)!;
        // The last platform stands at 14, its own bridge climbs 2 more, and the finish is 8 above
        // that exit: 24.
        Assert.Equal(14f + 2f + 8f, finish.Transform.Position.Y, 3);
        // Only the height is changed by the level start; z stays as the file gave it.
        Assert.Equal(LevelFixture.PlatformZ(1, 2f), manager.platforms[1].Transform.Position.Z, 3);
    }

    [Fact]
    public void Walking_back_from_the_last_child_two_walls_are_raised_two_left_and_so_on()
    {
        using var level = new LevelFixture();
        // A rise of 1.5 puts the bridge exit at 11.5 over a platform at 10, so raised and unraised
        // walls have different heights.
        level.Write(Index, LevelFixture.Level(rise: 1.5f));
        using var host = level.Host(Index);
        LevelFixture.Open(host, Index);

        var platform = LevelManager.instance!.platforms[0];
        float exit = LevelManager.FirstBridge(platform)!.finishPos!.Position.Y;
        var walls = new List<Transform>();
        for (int c = 0; c < platform.Transform.ChildCount; c++)
        {
            var child = platform.Transform.GetChild(c);
            if (child.Name.StartsWith("Wall", StringComparison.Ordinal))
            {
                // The raising walks the children by index, so a wall placed below this index would
                // be among the children that are not moved.
                Assert.True(c >= LevelManager.FirstWallChild, $"wall {child.Name} at child {c}");
                walls.Add(child);
            }
        }
        // Matches the six walls the fixture puts on the first platform, and keeps the indexing
        // below in range.
        Assert.Equal(6, walls.Count);
        // The height of a wall left alone: on the kerb, measured from the platform's surface.
        float down = platform.Transform.Position.Y + Platform.SurfaceHeight + LevelBuilder.KerbHeight;
        // Met last first: walls 5 and 4 raised, 3 and 2 left, 1 and 0 raised.
        bool[] raised = [true, true, false, false, true, true];
        // Walls are listed in child order, while the pairs are counted from the end. With six
        // walls the pattern reads the same both ways, so the pair in the middle is the one left
        // down.
        for (int i = 0; i < 6; i++)
            Assert.Equal(raised[i] ? exit + LevelManager.WallRaise : down, walls[i].Position.Y, 3);
        // The platform's own body (children 0 to 4) is never moved.
        Assert.Equal(platform.Transform.Position.Y + Platform.SurfaceHeight - 0.15f, platform.Transform.GetChild(0).Position.Y, 3);
    }

    [Fact]
    public void The_intro_level_on_the_very_first_opening_shows_the_intro_for_seven_real_seconds_then_reloads_with_the_car()
    {
        using var level = new LevelFixture();
        level.Write(0, LevelFixture.Level(createOurCar: false));
        using var host = level.Host(0);
        // The intro depends on this saved state, and opening the level clears it, so it is checked
        // before Open.
        Assert.True(Prefbs.IsFirstOpening);
        LevelFixture.Open(host, 0);
        var first = LevelManager.instance!;
        Assert.True(first.TutorialStartObject!.ActiveSelf);
        Assert.False(first.MainCameraObject!.ActiveSelf);
        Assert.False(first.swipeScreen!.ActiveSelf); // no swipe hint on the first opening
        Assert.False(Prefbs.IsFirstOpening);       // the opening coins are saved at once

        // The reload counts real time: a paused game does not hold it up.
        Time.TimeScale = 0f;
        // 6.8 seconds is just short of the seven, and the 0.4 that follows brings the total to
        // 7.2, so the reload must fall between the two checks.
        host.StepSeconds(6.8f);
        Assert.Null(host.FindComponent<Car>());
        Assert.Same(first, LevelManager.instance);
        Time.TimeScale = 1f;
        host.StepSeconds(0.4f);

        var second = LevelManager.instance!;
        Assert.NotSame(first, second);
        Assert.NotNull(host.FindComponent<Car>());
        // The file still says false, so the flag was turned on by the reload and not read from the
        // level.
        Assert.True(second.createOurCar);
        Assert.True(second.MainCameraObject!.ActiveSelf);
        Assert.False(second.TutorialStartObject!.ActiveSelf);
        Assert.True(second.swipeScreen!.ActiveSelf);
        // Later openings go straight to the car: no second reload.
        host.StepSeconds(7.5f);
        // 7.5 seconds exceeds the intro's delay; the same instance shows that the scene was not
        // loaded again.
        Assert.Same(second, LevelManager.instance);
    }

    [Fact]
    public void A_level_that_creates_its_car_never_reloads_and_hides_the_hints()
    {
        using var level = new LevelFixture();
        level.Write(Index, LevelFixture.Level());
        using var host = level.Host(Index);
        LevelFixture.Open(host, Index);
        var manager = LevelManager.instance!;
        Assert.Null(manager.TutorialStartObject);
        Assert.False(host.Get(LevelBuilder.SwipeHintName).ActiveSelf);
        Assert.False(host.Get(LevelBuilder.TouchHintName).ActiveSelf);
        // Longer than the seven-second intro delay, so a reload started by mistake would have
        // happened by now.
        host.StepSeconds(8f);
        Assert.Same(manager, LevelManager.instance);
        Assert.Single(EngineObject.FindObjectsOfType<Car>());
    }

    /// <summary>Saved level, then whether the in-level and the level-complete speed-up buttons stay.</summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, true)]
    [InlineData(3, true, true)]
    [InlineData(9, true, true)]
    public void Booster_buttons_are_hidden_from_new_players(int lastLevel, bool sceneButton, bool completeButton)
    {
        using var level = new LevelFixture();
        level.Write(Index, LevelFixture.Level());
        using var host = level.Host(Index);
        // Must be set before Open, because the level start decides on the buttons. It is the saved
        // progress that counts, not the index of the level being played.
        Prefbs.LastLevel = lastLevel;
        LevelFixture.Open(host, Index);
        var manager = LevelManager.instance!;
        // Of the saved levels tried, the in-level button appears from 3 and the level-complete
        // button from 1, while the pause button stays in each case.
        Assert.Equal(sceneButton, manager.speedUpBoosterSceneButton!.ActiveSelf);
        Assert.Equal(completeButton, manager.speedUpBoosterCompleteButton!.ActiveSelf);
        Assert.True(manager.speedUpBoosterPauseButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    [InlineData(29)]
    public void The_selected_car_stands_five_above_the_first_platform_driven_by_its_car_component_alone(int selected)
    {
        using var level = new LevelFixture();
        level.Write(Index, LevelFixture.Level(y: 3f));
        using var host = level.Host(Index);
        // Saved before the level opens, since the car is created during the level start.
        Prefbs.SelectedCar = selected;
        LevelFixture.Open(host, Index);

        var manager = LevelManager.instance!;
        var go = manager.OurCarObject!;
        // The source template shows which catalogue car was instantiated, without comparing looks.
        Assert.Same(CarComplete.Instance.GetCar(selected), go.SourceTemplate);
        var platform = manager.platforms[0].Transform.Position;
        // With the platform at y 3, the car starts at y 8.
        Assert.Equal(platform + new Vector3(0f, 5f, 0f), go.Transform.Position);
        Assert.Null(go.GetComponent<Enemy>());
        var car = go.GetComponent<Car>()!;
        Assert.NotEmpty(car.carModels);
        // The renderers must belong to this instance; ones still pointing at the template would
        // paint the wrong object.
        Assert.All(car.carModels, r => Assert.Same(go.Transform, r.Transform.Root));
        Assert.Same(CarTemplates.SharedPaint.MainTexture, car.carModels[0].SharedMaterial!.MainTexture);

        // The opponent keeps its opponent component only, and its catalogue id and flag.
        var opponent = host.Get("Opponent 0");
        Assert.Null(opponent.GetComponent<Car>());
        var enemy = opponent.GetComponent<Enemy>()!;
        // Id 4 and the flag are the values the fixture writes for its one opponent.
        Assert.Equal((4, true), (enemy.id, enemy.noWinCar));
        host.Step(2);
        // Checked again after two frames, in case an opponent component turns up once the scene is
        // running.
        Assert.Null(go.GetComponent<Enemy>());
    }

    [Fact]
    public void The_level_start_copies_the_names_resets_the_counters_and_shows_the_saved_coins()
    {
        using var level = new LevelFixture();
        level.Write(Index, LevelFixture.Level());
        using var host = level.Host(Index);
        // These static values outlive a scene, so they are filled with leftovers that the level
        // start has to clear.
        Enemy.colorIndex = 3;
        Bridge.countMax = 2;
        LevelManager.carNames = ["stale"];
        Prefbs.OpenedGame();
        // Set after OpenedGame, so 1234 is the last coin value written before the level loads.
        Prefbs.CoinCount = 1234;
        LevelFixture.Open(host, Index);
        var manager = LevelManager.instance!;
        Assert.Equal(SceneCreator.Instance.carNames, LevelManager.carNames);
        // Equal content in a separate list: changing the level's names then leaves the shared
        // SceneCreator list intact.
        Assert.NotSame(SceneCreator.Instance.carNames, LevelManager.carNames);
        Assert.Equal(0, Enemy.colorIndex);
        Assert.Equal("1234", manager.CoinText!.Value);
        Assert.Same(SceneCreator.Instance.skybox, RenderSettings.Skybox);
        // Both values come from the level file, 300 and 2.
        Assert.Equal((300, 2f), (manager.CoinValue, manager.countBrickOnStart));
        Assert.NotNull(manager.brickColl);
        // The bridges' start steps ran after the reset: no door is counted from an earlier level.
        host.Step(1);
        // A range of 0 to 0 accepts only zero.
        Assert.InRange(Bridge.countMax, 0, 0);
    }
}
