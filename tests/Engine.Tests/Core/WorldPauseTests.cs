/*
 * Checks what stops while the world is paused and what goes on: hooks, routines, tweens, timers,
 * physics, posted work and scene loads wait, while the overlay keeps ticking, drawing and taking
 * touches. Tests pause and resume through the runtime with a holder object, and drive frames by
 * stepping a host by hand. A pause takes hold at a frame boundary, so most tests step once after
 * asking for it and only then take their baselines or queue work. Pointer tests feed scripted
 * input to buttons made by one shared helper, so the positions they tap are known.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.App;
using Engine.Input;
using Engine.Physics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Core;

public class WorldPauseTests
{
    private sealed class Counter : IOverlayTicker
    {
        /// <summary>
        /// Sums the real time handed to the ticker. The pause test sets it back to zero once the
        /// pause holds, so that it covers paused frames only.
        /// </summary>
        public float Seconds;
        public int Ticks;
        public void OverlayTick(float realDeltaTime) { Seconds += realDeltaTime; Ticks++; }
    }

    /// <summary>
    /// Scene with one thing of each kind that a pause has to stop. The fields are filled by the
    /// scene's build callback, and the tests read them after the constructor has stepped once.
    /// </summary>
    private sealed class World : IDisposable
    {
        public readonly TestHost Host;
        public Stepper Stepper = null!;
        public Rigidbody Body = null!;
        public GameObject Tweened = null!;

        public World()
        {
            Host = new TestHost(new BuildList().Add("w", () =>
            {
                Stepper = new GameObject("s").AddComponent<Stepper>();
                var box = new GameObject("falling");
                // High up with nothing built beneath it, so the body keeps falling whenever
                // physics runs.
                box.Transform.Position = new Vector3(0f, 100f, 0f);
                box.AddComponent<BoxCollider>();
                Body = box.AddComponent<Rigidbody>();
                Tweened = new GameObject("tweened");
            }).Add("other", () => new GameObject("other scene")), "w");
            Host.Step();
        }

        public Runtime Runtime => Host.Runtime;
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void APausedWorldRunsNoHookRoutineTweenDelayedCallOrPhysicsAndItsClocksStandStill()
    {
        using var w = new World();
        var s = w.Stepper;
        // Half a second is much shorter than the two paused seconds below, so any timer that kept
        // counting would fire and be noticed. The real-time variants are started as well, because
        // a world pause has to hold those too.
        s.StartRoutine(s.GameSeconds(0.5f));
        s.StartRoutine(s.RealSeconds(0.5f));
        bool gameCall = false, realCall = false;
        s.Invoke(() => gameCall = true, 0.5f);
        s.Invoke(() => realCall = true, 0.5f, realTime: true);
        var gameTween = w.Tweened.Transform.TweenMoveX(10f, 1f);
        var realTween = w.Tweened.Transform.TweenMoveZ(10f, 1f).SetUpdate(true);
        var counter = new Counter();
        w.Runtime.Overlay.AddTicker(counter);

        w.Runtime.PauseWorld(this);
        w.Host.Step(); // the frame boundary: the pause starts with the next frame
        // The baselines are read after the boundary step, since that step may still change them.
        int frames = s.Frames, steps = s.FixedSteps;
        float gameTime = Time.GameTime, unscaled = Time.UnscaledTime, y = w.Body.Transform.Position.Y;
        var pose = w.Tweened.Transform.Position;
        counter.Seconds = 0f;

        w.Host.StepSeconds(2f);

        Assert.Equal(frames, s.Frames);
        Assert.Equal(steps, s.FixedSteps);
        Assert.Empty(s.Marks);
        Assert.False(gameCall);
        Assert.False(realCall);
        Assert.Equal(gameTime, Time.GameTime);
        Assert.Equal(unscaled, Time.UnscaledTime);
        Assert.Equal(y, w.Body.Transform.Position.Y);
        Assert.Equal(pose, w.Tweened.Transform.Position);
        // The pause does not work by setting the time scale to zero, so code that reads the scale
        // sees its usual value.
        Assert.Equal(1f, Time.TimeScale);
        Assert.InRange(counter.Seconds, 1.99f, 2.05f); // the overlay counts real time meanwhile
        // The tweens are held, not finished or killed.
        Assert.True(gameTween.IsActive && realTween.IsActive);

        w.Runtime.ResumeWorld(this);
        // Long enough for the one-second tweens and the half-second timers to finish, counted from
        // where they stood.
        w.Host.StepSeconds(1.2f);
        Assert.True(s.Frames > frames && s.FixedSteps > steps);
        Assert.Contains("game", s.Marks);
        Assert.Contains("real", s.Marks);
        Assert.True(gameCall && realCall);
        Assert.True(w.Body.Transform.Position.Y < y);
        // Both tweens went on from where they stood: a second of the world's time finished them.
        Assert.Equal(10f, w.Tweened.Transform.Position.X, 3);
        Assert.Equal(10f, w.Tweened.Transform.Position.Z, 3);
    }

    [Fact]
    public void TheWorldStaysPausedUntilEveryHolderResumesAndSoundPausesWithIt()
    {
        using var w = new World();
        object a = new(), b = new();
        w.Runtime.PauseWorld(a);
        // A second pause by the same holder adds nothing: the single resume of a below is enough
        // to release it. Holders behave as a set, not as a count.
        w.Runtime.PauseWorld(a);
        w.Runtime.PauseWorld(b);
        // Sound pauses at the call itself, before any frame is stepped, and comes back the same
        // way on the last resume.
        Assert.True(w.Runtime.Audio.ListenerPaused);
        w.Host.Step(2);
        int frames = w.Stepper.Frames;

        w.Runtime.ResumeWorld(a);
        w.Host.Step(3);
        Assert.Equal(frames, w.Stepper.Frames);
        Assert.True(w.Runtime.IsWorldPaused);

        w.Runtime.ResumeWorld(b);
        Assert.False(w.Runtime.Audio.ListenerPaused);
        w.Host.Step(3);
        // Exactly three: the first step after the last resume already runs the world.
        Assert.Equal(frames + 3, w.Stepper.Frames);
    }

    [Fact]
    public void PostedWorkASceneLoadAndDestructionsWaitForTheWorldToRunAgain()
    {
        using var w = new World();
        int posted = 0;
        w.Runtime.PauseWorld(this);
        w.Host.Step();
        // Queued after a step has let the pause take hold, so none of it can slip through in the
        // boundary frame.
        w.Runtime.Post(() => posted++);
        SceneManager.LoadScene("other");
        EngineObject.Destroy(w.Tweened);
        w.Host.Step(10);
        Assert.Equal(0, posted);
        Assert.Equal("w", SceneManager.ActiveScene.Name);
        Assert.False(w.Tweened.IsDestroyed);

        w.Runtime.ResumeWorld(this);
        // One frame is enough to run the posted call, once, and to carry out the load that waited.
        w.Host.Step();
        Assert.Equal(1, posted);
        Assert.Equal("other", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void WhileThePauseLastsOnlyTheOverlayTakesThePointerAndItsCanvasSurvivesLoads()
    {
        Button? game = null;
        using var host = new TestHost(new BuildList()
            .Add("ui", () => game = UiTestSceneButton(UiBuilder.CreateCanvas("Canvas"), "Game"))
            .Add("next", () => new GameObject("next")), "ui");
        var input = ScriptedInput.Install(host.Runtime);
        // Matches the button helper, which centres its button at (540, 960), the middle of this
        // screen.
        input.SetScreen(1080, 1920);
        var overlay = host.Runtime.Overlay.CreateCanvas("Notice");
        var close = UiTestSceneButton(overlay, "Close");
        // Moved well below the game's button, so a tap can only hit one of the two.
        close.Rect().AnchoredPosition = new Vector2(540f, 400f);
        host.Step();

        // Press and release go into separate frames, each followed by a step, so the UI sees the
        // finger down before it sees it lifted.
        void Tap(Vector2 at)
        {
            input.TouchDown(0, at);
            host.Step();
            input.TouchUp(0);
            host.Step();
        }

        var gameAt = new Vector2(540f, 960f);
        var closeAt = new Vector2(540f, 400f);
        // Shows that the button works at this point, so the unchanged count during the pause means
        // something.
        Tap(gameAt);
        Assert.Equal(1, game!.ClickCount);

        host.Runtime.PauseWorld(this);
        host.Step();
        Tap(gameAt);
        Assert.Equal(1, game.ClickCount);
        Tap(closeAt);
        Assert.Equal(1, close.ClickCount);

        // Pressed on the game, released after the pause began: no click for the game.
        host.Runtime.ResumeWorld(this);
        host.Step();
        input.TouchDown(0, gameAt);
        host.Step();
        host.Runtime.PauseWorld(this);
        host.Step();
        input.TouchUp(0);
        host.Step();
        host.Runtime.ResumeWorld(this);
        host.Step();
        Assert.Equal(1, game.ClickCount);

        SceneManager.LoadScene("next");
        host.Step(2);
        Assert.False(overlay.IsDestroyed);
        Assert.True(game.IsDestroyed);
        // The overlay's canvas has to go on working after the load, not merely exist.
        Tap(closeAt);
        Assert.Equal(2, close.ClickCount);
    }

    [Fact]
    public void OverlayCanvasesDrawOverEveryGameCanvas()
    {
        using var host = new TestHost(new BuildList().Add("ui", () =>
        {
            // A high sorting order on the game's side, while the overlay's canvas is given none
            // and still has to come last.
            var top = UiBuilder.CreateCanvas("Game Top", 5000);
            UiBuilder.CreateImage(top.Transform, "game image", Color.Red).Rect().Stretch();
        }), "ui");
        var overlay = host.Runtime.Overlay.CreateCanvas("Notice");
        UiBuilder.CreateImage(overlay.Transform, "overlay image", Color.Blue).Rect().Stretch();
        host.Step();
        var list = host.Runtime.Ui.DrawList;
        // The last entry of the draw list is painted last, so it ends up on top.
        Assert.Equal("overlay image", list[^1].GameObject.Name);
    }

    /// <summary>Taps with a finger of game code's from an overlay ticker, the one thing of the game that runs while the world is paused.</summary>
    private sealed class TickerFinger(InputSystem input) : IOverlayTicker
    {
        /// <summary>
        /// Set by the test to ask for one tap; null when idle. The ticker clears it as it lets go.
        /// </summary>
        public Vector2? TapAt;
        /// <summary>
        /// 0 before the press, 1 while the finger is held.
        /// </summary>
        private int _stage;

        public void OverlayTick(float realDeltaTime)
        {
            if (TapAt is not { } at) return;
            // The old value is tested before it is raised, so the first tick presses and the next
            // one releases. That spreads the tap over two frames and leaves the stage at 0 for the
            // next request.
            if (_stage++ == 0) input.HoldVirtualTouch(9, at);
            else
            {
                input.ReleaseVirtualTouch(9);
                TapAt = null;
                _stage = 0;
            }
        }
    }

    [Fact]
    public void AFingerOfGameCodesHeldFromTheOverlayPressesTheOverlaysButtonWhileTheWorldIsPausedAndNotTheGamesUnderIt()
    {
        Button? game = null;
        using var host = new TestHost(new BuildList().Add("ui", () => game = UiTestSceneButton(UiBuilder.CreateCanvas("Canvas"), "Game")), "ui");
        var input = ScriptedInput.Install(host.Runtime);
        input.SetScreen(1080, 1920);
        var overlay = host.Runtime.Overlay.CreateCanvas("Notice");
        // The overlay's button lies over the game's, as an advert's close button lies over the level.
        var close = UiTestSceneButton(overlay, "Close");
        // The finger acts on the runtime's own input rather than on the scripted backend, as game
        // code would.
        var finger = new TickerFinger(host.Runtime.Input);
        host.Runtime.Overlay.AddTicker(finger);
        host.Step();

        host.Runtime.PauseWorld(this);
        host.Step();
        finger.TapAt = new Vector2(540f, 960f);
        // Two ticks make the tap; the other steps leave room for the UI to act on the release.
        host.Step(4);
        Assert.Equal(1, close.ClickCount);
        Assert.Equal(0, game!.ClickCount);
        Assert.False(host.Runtime.Input.IsVirtualTouchHeld(9));

        // Running again with the overlay hidden, the same tap reaches the game.
        overlay.GameObject.SetActive(false);
        host.Runtime.ResumeWorld(this);
        host.Step();
        // The ticker also runs while the world does, so nothing has to be registered again.
        finger.TapAt = new Vector2(540f, 960f);
        host.Step(4);
        Assert.Equal(1, game.ClickCount);
    }

    private static Button UiTestSceneButton(Canvas canvas, string name)
    {
        var b = UiBuilder.CreateButton(canvas.Transform, name, name, Color.Green);
        // With the pivot in the middle, the button spans 390 to 690 across and 910 to 1010 up, so
        // a tap at (540, 960) lands in its centre.
        b.Rect().Place(Vector2.Zero, new Vector2(540f, 960f), new Vector2(300, 100));
        b.Rect().Pivot = new Vector2(0.5f, 0.5f);
        return b;
    }
}
