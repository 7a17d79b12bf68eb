/*
 * Plays a level headless and checks which panel is up, the time scale, the outcome and the active
 * scene after each arrival, press, key or focus change. Each test makes its own LevelPlay, brings
 * the level into a state through its cars, events or panels, steps time with Wait, and disposes
 * the play when the test ends. Time.TimeScale and PanelManager's finished and remainRate are
 * static, so a test that relies on the rating count sets it or reads it first. Waits are chosen
 * just under and just over a delay, so changing a delay in the game means changing these numbers
 * too.
 */
using Engine;
using Engine.Input;

namespace Game.Tests.ui;

/// <summary>The level's panels on a real level scene, pressed through their real buttons.</summary>
public class PanelManagerTests
{
    /// <summary>
    /// A scale of 1 is the sign of a running game, as the panels that hold the game set it to 0. It
    /// does not prove that no panel is up: the rating prompt leaves the scale alone.
    /// </summary>
    private static void AssertPlaying() => Assert.Equal(1f, Time.TimeScale);

    /// <summary>
    /// The flag on the opponent decides the case: with noWinCar set, its arrival still counts as
    /// reaching the end, but neither the camera nor the result follows from it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_opponent_first_onto_the_last_platform_gets_the_camera_and_the_lost_panel_a_second_of_game_time_later(bool noWinCar)
    {
        using var play = new LevelPlay();
        var opponent = play.Opponents[0];
        opponent.noWinCar = noWinCar;
        Assert.True(play.ReachesEnd(opponent));

        if (noWinCar)
        {
            // Three seconds is well past the one-second delay, so a lost panel that was merely
            // late would show up here.
            play.Wait(3f);
            Assert.NotSame(opponent.Transform, CameraManager.instance!.FollowObject);
            Assert.False(LevelPlay.Up(play.Panels.levelLostPanel));
            Assert.False(PanelManager.finished);
            AssertPlaying();
            return;
        }
        Assert.Same(opponent.Transform, CameraManager.instance!.FollowObject);
        // A panel held up meanwhile holds the wait too: it counts game time.
        play.Wait(0.5f);
        // The bridge panel stops game time half a second into the wait. The two seconds behind it
        // must add nothing: the waits that count are 0.5 + 0.4 = 0.9 s, still too early, then 1.1
        // s, when the lost panel is due.
        EventManager.Instance!.PlayerCompletedBridge();
        play.Wait(2f);
        Assert.False(LevelPlay.Up(play.Panels.levelLostPanel));
        play.Tap(PanelManager.BridgeContinueButtonName);
        play.Wait(0.4f);
        Assert.False(LevelPlay.Up(play.Panels.levelLostPanel));
        play.Wait(0.2f);
        Assert.True(LevelPlay.Up(play.Panels.levelLostPanel));
        Assert.True(PanelManager.finished);
        Assert.Equal(LevelOutcome.Lost, play.Panels.Outcome);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void A_win_within_the_second_after_an_opponent_arrived_gives_the_complete_panel_alone()
    {
        using var play = new LevelPlay();
        // The arrival starts the one-second wait for the lost panel; the win below comes halfway
        // through it.
        play.ReachesEnd(play.Opponents[0]);
        play.Wait(0.5f);
        play.Panels.OpenLevelCompleteMenu();
        Assert.True(LevelPlay.Up(play.Panels.levelCompletePanel));
        // Whatever sets the game going again (a resume, a reward's time scale): the pending wait ends.
        Time.TimeScale = 1f;
        // With the half second before the win this makes 1.2 s of game time, past the moment the
        // lost panel would have opened.
        play.Wait(0.7f);
        Assert.False(LevelPlay.Up(play.Panels.levelLostPanel));
        Assert.Equal(LevelOutcome.Won, play.Panels.Outcome);
    }

    [Fact]
    public void An_opponent_arriving_after_the_player_reached_the_last_platform_loses_the_player_nothing()
    {
        using var play = new LevelPlay();
        Assert.True(play.ReachesEnd(play.PlayerCar));
        // The opponent comes second here, so its arrival must not start the wait for the lost
        // panel; finished staying false leaves the later win free to open its own panel.
        play.ReachesEnd(play.Opponents[0]);
        play.Wait(3f);
        Assert.False(LevelPlay.Up(play.Panels.levelLostPanel));
        Assert.False(PanelManager.finished);
        play.Panels.OpenLevelCompleteMenu();
        Assert.True(LevelPlay.Up(play.Panels.levelCompletePanel));
        Assert.Equal(LevelOutcome.Won, play.Panels.Outcome);
    }

    [Fact]
    public void The_pause_button_pauses_resume_plays_on_and_restart_starts_the_level_again()
    {
        using var play = new LevelPlay();
        // Kept to tell a real restart from a resume: the scene name is the same after both, but
        // only a reload brings another LevelManager.
        var first = play.Level;
        play.Tap("Pause Button");
        Assert.True(LevelPlay.Up(play.Panels.pauseDialogPanel));
        Assert.Equal(0f, Time.TimeScale);
        play.Tap(LevelBuilder.ResumeButtonName);
        AssertPlaying();
        // The game must run at once after the press, while the panel's object is given 0.3 s to
        // become inactive.
        play.Wait(0.3f);
        Assert.False(play.Panels.pauseDialogPanel!.ActiveSelf);

        // Read before the restart because each level start takes one off the count; a restart
        // counts as a start, hence rate - 1 below.
        int rate = PanelManager.remainRate;
        play.Tap("Pause Button");
        play.Tap(LevelBuilder.RestartButtonName);
        play.Host.Step(2);
        Assert.NotSame(first, LevelManager.instance);
        Assert.Equal("3", SceneManager.ActiveScene.Name);
        AssertPlaying();
        Assert.False(LevelPlay.Up(PanelManager.Instance!.pauseDialogPanel));
        Assert.Equal(rate - 1, PanelManager.remainRate);
    }

    /// <summary>The scenes made from a level for a look at one moment stand outside the build list:
    /// restarting one used its build position (none) and logged an error instead of restarting.</summary>
    [Theory]
    [InlineData("PowersLook")]
    [InlineData("FinishLook")]
    public void Restart_from_the_pause_panel_plays_a_scene_outside_the_build_list_again(string scene)
    {
        using var play = new LevelPlay(scene);
        var first = play.Level;
        play.Tap("Pause Button");
        play.Tap(LevelBuilder.RestartButtonName);
        play.Host.Step(2);
        Assert.Equal(scene, SceneManager.ActiveScene.Name);
        // The scene name alone would also match if the press had done nothing, so the new instance
        // is what proves the restart.
        Assert.NotSame(first, LevelManager.instance);
    }

    [Fact]
    public void The_pause_panels_switches_flip_and_save_sound_and_vibration()
    {
        using var play = new LevelPlay();
        Assert.True(Prefbs.IsOnSound);
        Assert.True(Prefbs.IsOnVibrate);
        play.Tap("Pause Button");
        play.Tap(LevelBuilder.SoundSwitchName);
        Assert.False(Prefbs.IsOnSound);
        // The switch must reach the audio as well as the saved setting.
        Assert.Equal(0f, global::Engine.Audio.AudioListener.Volume);
        play.Tap(LevelBuilder.VibrateSwitchName);
        Assert.False(Prefbs.IsOnVibrate);
        play.Tap(LevelBuilder.SoundSwitchName);
        Assert.True(Prefbs.IsOnSound);
        // Three presses on the switches later the game is still held: they change settings without
        // resuming.
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Crossing_a_bridge_holds_the_game_behind_its_panel_until_its_continue_button_and_the_pause_button_there_resumes()
    {
        using var play = new LevelPlay();
        // The index counts from zero, so index 1 reads as "PLATFORM 2" in the progress text.
        play.PlayerCar.onPlatformIndex = 1;
        EventManager.Instance!.PlayerCompletedBridge();
        Assert.True(LevelPlay.Up(play.Panels.BridgeCompletedPanel));
        Assert.Equal("PLATFORM 2 OF " + play.Level.platforms.Count, play.Panels.bridgeProgressText!.Value);
        Assert.Equal(0f, Time.TimeScale);
        play.Tap(PanelManager.BridgeContinueButtonName);
        AssertPlaying();

        EventManager.Instance!.PlayerCompletedBridge();
        // PauseGame acts as a toggle here: with the bridge panel holding the game it closes that
        // panel and resumes, and the pause panel stays down.
        play.Panels.PauseGame();
        AssertPlaying();
        play.Wait(0.3f);
        Assert.False(play.Panels.BridgeCompletedPanel!.ActiveSelf);
        Assert.False(play.Panels.pauseDialogPanel!.ActiveSelf);
    }

    /// <summary>
    /// What is up when the key comes: nothing, the pause panel, a panel that holds the game, a
    /// result, the rating prompt (which leaves the time scale alone), or a game held with no panel
    /// (as while an advert plays).
    /// </summary>
    [Theory]
    [InlineData("playing", "escape")]
    [InlineData("playing", "focus")]
    [InlineData("paused", "escape")]
    [InlineData("paused", "focus")]
    [InlineData("bridge", "escape")]
    [InlineData("bridge", "focus")]
    [InlineData("complete", "escape")]
    [InlineData("lost", "escape")]
    [InlineData("rate", "escape")]
    [InlineData("held", "escape")]
    [InlineData("held", "focus")]
    public void Escape_and_a_lost_focus_only_open_the_pause_panel_over_a_running_game_and_never_resume(string state, string how)
    {
        using var play = new LevelPlay();
        var p = play.Panels;
        // Focus has to be gained before it can be lost, since a window that never had it does not
        // pause. The step lets the game see the gain before the state is set up.
        play.Input.SetFocus(true);
        play.Host.Step();
        // "playing" has no case: the level is left running as it started.
        switch (state)
        {
            case "paused": p.PauseGame(); break;
            case "bridge": EventManager.Instance!.PlayerCompletedBridge(); break;
            case "complete": p.OpenLevelCompleteMenu(); break;
            case "lost":
                play.ReachesEnd(play.Opponents[0]);
                play.Wait(1.1f);
                break;
            case "rate":
                // A count of zero makes the prompt due, without going through the level starts
                // that would use it up.
                PanelManager.remainRate = 0;
                Assert.True(p.OpenRate());
                break;
            case "held": Time.TimeScale = 0f; break;
        }
        // Lets the panel settle before the snapshot, yet stays well short of the real second after
        // which the complete panel leaves the level.
        play.Wait(0.3f);
        bool pausedBefore = LevelPlay.Up(p.pauseDialogPanel);
        float scaleBefore = Time.TimeScale;

        if (how == "escape") play.Input.KeyTap(Key.Escape);
        else play.Input.SetFocus(false);
        play.Host.Step(3);

        if (state == "playing")
        {
            Assert.True(LevelPlay.Up(p.pauseDialogPanel));
            Assert.Equal(0f, Time.TimeScale);
            return;
        }
        // In every state but "playing" the input must change nothing. Each of the four panels
        // below is up only in its own state, so for "paused" and "held" all four must be down.
        Assert.Equal(scaleBefore, Time.TimeScale);
        Assert.Equal(pausedBefore, LevelPlay.Up(p.pauseDialogPanel));
        Assert.Equal(state == "rate", LevelPlay.Up(p.RateUsPanel));
        Assert.Equal(state == "bridge", LevelPlay.Up(p.BridgeCompletedPanel));
        Assert.Equal(state == "complete", LevelPlay.Up(p.levelCompletePanel));
        Assert.Equal(state == "lost", LevelPlay.Up(p.levelLostPanel));
    }

    [Fact]
    public void A_window_that_never_had_the_focus_does_not_pause_the_level()
    {
        using var play = new LevelPlay();
        play.Input.SetFocus(false);
        play.Wait(0.5f);
        AssertPlaying();
        Assert.False(LevelPlay.Up(play.Panels.pauseDialogPanel));
    }

    [Fact]
    public void The_rating_prompt_is_due_from_the_fifth_level_start_of_a_run_then_every_sixth_and_never_once_rated()
    {
        // Set before the level is made, because making it is already the first start and takes one
        // off the count.
        PanelManager.remainRate = PanelManager.TIMERATE;
        using var play = new LevelPlay();
        var opened = new List<bool>();
        for (int start = 1; start <= 12; start++)
        {
            // The first start came with LevelPlay itself; loading again on the first pass would
            // shift the whole sequence by one.
            if (start > 1) play.Load("3");
            opened.Add(play.Panels.OpenRate());
            if (opened[^1]) Assert.True(LevelPlay.Up(play.Panels.RateUsPanel));
        }
        // Starts 1-4 no, 5 yes, 6-10 no, 11 yes, 12 no; a second ask at the same start says no.
        Assert.Equal([false, false, false, false, true, false, false, false, false, false, true, false], opened);
        Assert.False(play.Panels.OpenRate());

        Prefbs.isRated = true;
        // A count of zero would make the prompt due, so the refusal can only come from isRated.
        PanelManager.remainRate = 0;
        Assert.False(play.Panels.OpenRate());
    }

    [Fact]
    public void The_result_panels_leave_for_the_main_menu_a_real_second_after_they_open()
    {
        // Level 4's car is owned already: nothing to offer, so no garage on the way.
        using var play = new LevelPlay(beforeLoad: () => Prefbs.OpenCar(6));
        play.Panels.OpenLevelCompleteMenu();
        // 0.9 s is just short of the delay and the next wait brings it to 1.1 s, so the two checks
        // enclose the one-second mark.
        play.Wait(0.9f);
        Assert.Equal("3", SceneManager.ActiveScene.Name);
        play.Wait(0.2f);
        // The first interstitial of a run comes up over the result; the menu follows once it is closed.
        Assert.Equal(Sdk.Ads.TestAdKind.Interstitial, Game.Tests.Ads.AdTestSupport.Showing()?.ShowingKind);
        Assert.Equal("3", SceneManager.ActiveScene.Name);
        play.WatchAdvert();
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        // Scenes are numbered from "0", so winning scene "3" is level 4, and that is the number
        // saved.
        Assert.Equal(4, Prefbs.LastLevel);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>Level 4 makes car 6 available unless it is owned; the lost panel's buttons lead to it either way.</summary>
    [Theory]
    [InlineData(LevelBuilder.RetryWithGarageButtonName, true, "Garage", 0)]
    [InlineData(LevelBuilder.RetryWithGarageButtonName, false, "Garage", 0)]
    [InlineData(LevelBuilder.SkipLevelButtonName, true, "Garage", 4)]
    [InlineData(LevelBuilder.SkipLevelButtonName, false, "MainMenu", 4)]
    public void The_lost_panels_buttons_go_to_the_garage_or_skip_the_level(string button, bool carOffered, string scene, int lastLevel)
    {
        // The saves are written before the level loads; owning car 6 leaves the level with nothing
        // to offer.
        using var play = new LevelPlay(beforeLoad: () => { if (!carOffered) Prefbs.OpenCar(6); });
        play.ReachesEnd(play.Opponents[0]);
        play.Wait(1.05f);
        Assert.True(LevelPlay.Up(play.Panels.levelLostPanel));
        play.Host.StepSeconds(0.2f);
        var rect = play.ButtonNamed(button).GameObject.GetComponent<global::Engine.UI.RectTransform>()!;
        // Only queues the touch. The frames stepped below decide how much time passes before the
        // scene is checked.
        play.Input.Tap(rect.ScreenRect.Center);
        // The skip is the reward of its advert, watched to the end.
        if (button == LevelBuilder.SkipLevelButtonName) play.WatchAdvert();
        // A skip without a car to offer leaves a real second later, as a result does.
        play.Host.StepSeconds(scene == "MainMenu" ? 1.05f : 0.05f);
        Assert.Equal(scene, SceneManager.ActiveScene.Name);
        // Going to the garage to retry records no progress and leaves 0, while a skip saves 4 just
        // as a win does.
        Assert.Equal(lastLevel, Prefbs.LastLevel);
    }
}
