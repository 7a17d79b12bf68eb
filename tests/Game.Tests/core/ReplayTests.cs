using Engine;
using Engine.App;
using Game.Tests.Finish;
using Game.Tests.Ui;

namespace Game.Tests.Core;

/// <summary>
/// A seeded run replays exactly, whatever ran before it in the same process: the test assembly
/// runs hundreds of runs one after the other, in an order that changes as tests come and go, so
/// what one run leaves behind (a loaded asset it changed, a value it kept) must not reach the next.
/// </summary>
public class ReplayTests
{
    /// <summary>The autopilot plays level <paramref name="scene"/> to its result; the fingerprint of every object's pose then.</summary>
    private static ulong PlayLevel(string scene)
    {
        MenuFixture.ResetStatics();
        using var host = GameTest.Host(scene, seed: 7);
        var pilot = Autopilot.Enable();
        Assert.True(host.RunUntil(() => PanelManager.Instance?.Outcome == LevelOutcome.Won, 60 * 120), $"the race was not won: {pilot.Activity}");
        host.Step(60);
        return StateHash.Compute(host.Runtime);
    }

    [Fact]
    public void A_seeded_level_replays_bit_for_bit_after_other_runs_in_the_same_process()
    {
        ulong first = PlayLevel("1");

        // Other runs, as other tests make them: menus, a finish that gives away its gift car,
        // and a test that tries another pick-up zone size and puts the shipped one back.
        foreach (var scene in new[] { "MainMenu", "Garage", "Levels" })
        {
            using var menu = GameTest.Host(scene);
            menu.Step(30);
        }
        using (var gift = new FinishRun("1"))
        {
            var car = gift.PlaceBeforeLastBridge(29);
            Assert.True(gift.RunToLanding());
            Assert.True(car.IsNewGiftCar);
        }
        SceneCreator.Instance.sizeCollideScaleForBricks = 1f;
        SceneCreator.Unload();

        Assert.Equal(first, PlayLevel("1"));
    }

    [Fact]
    public void A_gift_car_won_in_one_run_is_not_owned_by_the_next_fresh_run()
    {
        int giftId;
        using (var won = new FinishRun("1"))
        {
            giftId = won.Finish.carFinish!.carId;
            won.PlaceBeforeLastBridge(29);
            Assert.True(won.RunToLanding());
            Assert.True(won.Finish.carFinish.isOpened);
        }
        // A new run has fresh saves: the same car is on offer again.
        using var next = new FinishRun("1");
        Assert.Equal(giftId, next.Finish.carFinish!.carId);
        Assert.False(CarComplete.Instance.GetCarEdits(giftId)!.isOpened);
    }
}
