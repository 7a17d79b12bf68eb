/*
 * Checks what a finish pays and what the boosters do, on a level run by `LevelPlay`. A landing
 * pays through `PlayCurrrencyEffect`: the balance is saved at once, while the counting display,
 * the confetti and the complete panel follow over about two seconds, so the tests advance the time
 * in steps and look between events. The booster tests tap a button, finish the advert and then
 * check the reward. Saved coins and levels, the time scale and the advert's saved time scale are
 * shared state, so tests set what they depend on first.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.ui;
using Sdk.Analytics;

namespace Game.Tests.level;

/// <summary>The finish's payout and the boosters on a real level scene.</summary>
public class RewardTests
{
    /// <summary>
    /// The division comes first and drops the remainder: 50 / 20 = 2, times block 5 is 10.
    /// Multiplying first would give 250 / 20 = 12.
    /// </summary>
    [Theory]
    [InlineData(100, 3, 1, 15)]
    [InlineData(50, 1, 1, 2)]   // 50 / 20 is 2 whole coins a step, not 2.5
    [InlineData(50, 5, 1, 10)]
    [InlineData(19, 20, 1, 0)]  // under 20 a step is worth nothing
    [InlineData(320, 5, 1, 80)]
    [InlineData(320, 5, 2, 160)] // the double reward doubles what is added
    [InlineData(300, 20, 2, 600)]
    [InlineData(300, 0, 2, 0)]
    public void A_landing_pays_the_block_times_the_whole_coin_step_times_the_reward_scale(int coinValue, int block, int scale, int paid)
    {
        Assert.Equal(paid, LevelManager.Payout(coinValue, block, scale));

        using var play = new LevelPlay();
        // After the level start, which saves the opening coins on a first opening.
        Prefbs.SetCoinCount(250);
        play.Level.CoinValue = coinValue;
        play.Level.coinScale = scale;
        // The second argument is the z where the car came to rest and does not affect the sum. The
        // block is the multiplier.
        play.Level.PlayCurrrencyEffect(NewConfetti(play), 40f, block);
        Assert.Equal(250 + paid, Prefbs.CoinCount);
        Assert.Equal(paid, play.Level.CoinsPaid);
        Assert.Equal(block, play.Level.PaidMultiplier);
    }

    private static GameObject NewConfetti(LevelPlay play)
        => EngineObject.Instantiate(play.Level.confettiObject!, new Vector3(-3f, 20f, 30f), Quaternion.Identity);

    /// <summary>
    /// Counts by object name, so the confetti handed to the payout is included and the total goes
    /// from 1 to 3.
    /// </summary>
    private static int CountConfetti(LevelPlay play) => play.Host.Runtime.FindAllByName(ConfettiBurst.Name).Count;

    [Fact]
    public void The_balance_is_saved_at_once_the_display_counts_up_over_a_second_then_confetti_at_once_and_twice_more_and_the_panel_two_seconds_after_the_payout()
    {
        using var play = new LevelPlay();
        Prefbs.SetCoinCount(250);
        var level = play.Level;
        // Brings the display to 250 before the payout, since saving the balance does not by itself
        // refresh the text.
        level.UpdateCoinCount();
        level.CoinValue = 100;
        var confetti = NewConfetti(play);
        var effects = confetti.GetComponentsInChildren<ParticleEffect>(true);
        Assert.Equal(2, effects.Count);
        play.Wait(4f); // the landing's own burst is over
        Assert.All(effects, e => Assert.False(e.IsPlaying));
        var coins = level.CoinText!;
        Assert.Equal("250", coins.Value);

        level.PlayCurrrencyEffect(confetti, 44f, 3);
        // No frame has run yet, so the 15 coins (100 / 20 = 5, times 3) are saved even if the
        // player leaves during the animation.
        Assert.Equal(265, Prefbs.CoinCount);
        Assert.True(level.coinObject!.ActiveSelf);

        // Frames of 1/60 s: sample the display on the way up.
        var shown = new List<int>();
        // 55 frames are about 0.92 s, just short of the second the count takes, so no confetti may
        // have been replayed yet.
        for (int f = 0; f < 55; f++)
        {
            play.Host.Step();
            shown.Add(int.Parse(coins.Value, CultureInfo.InvariantCulture));
        }
        // Comparing the list with its sorted copy shows that the display does not step back.
        Assert.Equal(shown.Order(), shown);
        // Index 29 is the 30th frame, at 0.5 s. The bounds leave out 250 and 265, so the text must
        // be partway.
        Assert.InRange(shown[29], 251, 264);
        Assert.True(shown[20] < 265);
        Assert.Equal(1, CountConfetti(play));
        Assert.All(effects, e => Assert.False(e.IsPlaying));

        play.Wait(0.1f); // 1.0 s: counted up, the landing's confetti again where the car rests
        Assert.Equal("265", coins.Value);
        // The landing's confetti is moved in z alone and keeps its x and y; the later bursts
        // appear at the same place.
        Assert.Equal(44f, confetti.Transform.Position.Z, 3);
        Assert.Equal(new Vector2(-3f, 20f), new Vector2(confetti.Transform.Position.X, confetti.Transform.Position.Y));
        Assert.All(effects, e => Assert.True(e.IsPlaying));
        play.Wait(0.35f); // 1.35 s
        Assert.Equal(1, CountConfetti(play));
        play.Wait(0.1f);  // 1.45 s
        Assert.Equal(2, CountConfetti(play));
        play.Wait(0.3f);  // 1.75 s
        Assert.Equal(2, CountConfetti(play));
        play.Wait(0.1f);  // 1.85 s
        Assert.Equal(3, CountConfetti(play));
        var extra = play.Host.Runtime.FindAllByName(ConfettiBurst.Name).Where(c => c != confetti).ToList();
        Assert.All(extra, c => Assert.Equal(new Vector3(-3f, 20f, 44f), c.Transform.Position));

        play.Wait(0.1f);  // 1.95 s
        Assert.False(LevelPlay.Up(play.Panels.levelCompletePanel));
        play.Wait(0.1f);  // 2.05 s
        Assert.True(LevelPlay.Up(play.Panels.levelCompletePanel));
        // The panel stops game time, so this check comes last: nothing that runs on scaled time
        // would advance after it.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("+15", play.Panels.coinsWonText!.Value);
        Assert.Equal("TOTAL 265", play.Panels.coinsTotalText!.Value);
    }

    [Fact]
    public void The_coin_display_shows_the_saved_balance_when_asked()
    {
        using var play = new LevelPlay();
        Prefbs.SetCoinCount(777);
        play.Level.UpdateCoinCount();
        Assert.Equal("777", play.Level.CoinText!.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_double_coin_offer_shows_on_the_run_up_and_taking_it_doubles_the_coins_the_landing_pays(bool take)
    {
        using var play = new LevelPlay();
        Prefbs.SetCoinCount(100);
        var offer = play.Panels.Getx2Menu!;
        Assert.False(offer.ActiveSelf);
        // Static state that another test may have left behind. Zero stands for no saved time
        // scale.
        MobilAdsShow.beforeTimeScale = 0f;
        play.ReachesEnd(play.PlayerCar);
        // Set after the end is reached, so 0.7 is the pace in force when the offer is taken and
        // the one the reward has to give back.
        Time.TimeScale = 0.7f; // the run-up's slow motion
        Assert.True(LevelPlay.Up(offer));
        if (take)
        {
            play.Tap(LevelBuilder.DoubleCoinsButtonName);
            Assert.Equal(1, play.Level.coinScale); // not before the advert has been watched
            play.WatchAdvert();
            Assert.Equal(2, play.Level.coinScale);
            // The reward gives back the run-up's pace it interrupted.
            Assert.Equal(0.7f, Time.TimeScale);
            play.Wait(0.3f);
            Assert.False(offer.ActiveSelf);
        }
        play.Level.PlayCurrrencyEffect(NewConfetti(play), 60f, 5);
        // The brackets keep the whole-number division ahead of the multiplication, as in the
        // payout. The coin value is the level's own, so the sum is worked out here.
        int paid = 5 * (play.Level.CoinValue / 20) * (take ? 2 : 1);
        Assert.Equal(100 + paid, Prefbs.CoinCount);
        play.Wait(0.3f);
        // The payout closes an offer not taken: it could no longer change anything.
        Assert.False(offer.ActiveSelf);
    }

    [Fact]
    public void A_double_coin_reward_with_no_time_scale_saved_leaves_the_time_scale_as_it_is()
    {
        using var play = new LevelPlay();
        MobilAdsShow.beforeTimeScale = 0f;
        Time.TimeScale = 0.7f;
        // Calls the reward directly, without an advert that would save a time scale. Writing back
        // the zero would freeze the game.
        play.Panels.Getx2Scale();
        Assert.Equal(0.7f, Time.TimeScale);
        Assert.Equal(2, play.Level.coinScale);
    }

    [Fact]
    public void The_speed_up_button_reports_its_use_then_speeds_the_car_up_once_and_every_booster_button_goes()
    {
        AnalyticsService.Close();
        // The level number is saved before the scene loads, and it is also the prefix of the event
        // name checked below.
        using var play = new LevelPlay(beforeLoad: () => Prefbs.LastLevel = 5);
        var level = play.Level;
        var car = play.PlayerCar;
        float mid = car.midSpeed, current;
        var trails = car.part.trailTireEffect;
        Assert.False(trails.ActiveSelf);
        Assert.True(level.speedUpBoosterSceneButton!.ActiveInHierarchy);

        play.Tap("Speed Up Button");
        Assert.Equal(mid, car.midSpeed); // the reward comes with the advert watched to its end
        play.WatchAdvert();
        Assert.Equal(mid + 100f, car.midSpeed);
        Assert.True(trails.ActiveSelf);
        // The scene, pause and complete screens have a button each for the same booster, and using
        // one must hide all three.
        Assert.False(level.speedUpBoosterSceneButton.ActiveSelf);
        Assert.False(level.speedUpBoosterPauseButton!.ActiveSelf);
        Assert.False(level.speedUpBoosterCompleteButton!.ActiveSelf);
        Assert.Contains("5Level_SpeedUpScene", AnalyticsService.ReadAll().Select(e => e.Name));

        // Two bound controls pressed before they hide: each adds another 100.
        current = car.currendSpeed;
        // Called directly because the buttons are hidden by now. The handler does not guard
        // against a second call, so the total rises to 200 above the start.
        level.SpeedUpCar();
        Assert.Equal(mid + 200f, car.midSpeed);
        Assert.Equal(current + 100f, car.currendSpeed);
        AnalyticsService.Close();
    }

    [Fact]
    public void The_speed_up_button_pulses_when_an_opponent_gets_ahead()
    {
        using var play = new LevelPlay(beforeLoad: () => Prefbs.LastLevel = 5);
        var pulse = play.Level.SpeedUpButtonScale!;
        Assert.False(pulse.IsPlaying);
        // Called directly here, so the test covers the pulse itself and not how an opponent
        // getting ahead is noticed.
        play.Level.PlaySpeedUpScaleButton();
        Assert.Equal(ProceduralAnimation.ScalePulse, pulse.CurrentClip);
    }

    [Fact]
    public void A_freeze_power_freezes_every_opponent_off_the_bridges()
    {
        using var play = new LevelPlay();
        var level = play.Level;
        var opponents = play.Opponents;
        Assert.True(opponents.Length >= 2);
        // Freezing works from the level's `enemies` list, so opponents not yet entered are added,
        // without duplicates.
        foreach (var o in opponents)
            if (!level.enemies.Contains(o)) level.enemies.Add(o);
        // One opponent is put on a bridge as the exception. At least two are needed, or the loop
        // below would check nothing.
        opponents[0].inBridge = true;

        level.FrezzeEnemies();
        var ice = MaterialManager.instance!.freeze;
        // The ice material is shared, so comparing references tells a frozen car from one that
        // kept its own material.
        Assert.NotSame(ice, opponents[0].carModels[0].SharedMaterial);
        for (int i = 1; i < opponents.Length; i++)
        {
            Assert.Same(ice, opponents[i].carModels[0].SharedMaterial);
            Assert.False(opponents[i].move);
        }
        Assert.NotSame(ice, play.PlayerCar.carModels[0].SharedMaterial);
    }
}
