/*
 * Plays scripted fingers, mouse and keys into small scenes and checks what TouchSystem, InputMan
 * and the hint overlays make of them. In TouchInputTests the constructor subscribes handlers that
 * write each event as text, Start builds the scene, and a test queues input, steps the host and
 * compares the log or InputMan's fields. TouchSystem's events are static and outlive a scene, so
 * both classes clear the subscribers before and after each test.
 */
using System.Numerics;
using Engine;
using Engine.App;
using Engine.Input;

namespace Game.Tests.Input;

/// <summary>The touch events and the drag direction, from scripted fingers, mouse and keys on a live scene.</summary>
public sealed class TouchInputTests : IDisposable
{
    /// <summary>
    /// Events in the order raised. A move carries two X distances: since the previous frame, then
    /// since the first touch.
    /// </summary>
    private readonly List<string> _events = new();
    private readonly TouchSystemHandler _down, _up, _moving;

    /// <summary>
    /// Clearing comes first, so that handlers left by earlier code cannot react to this test's
    /// input.
    /// </summary>
    public TouchInputTests()
    {
        TouchSystem.ClearSubscribers();
        _down = () => _events.Add($"down {TouchSystem.TouchPosition.X}");
        _up = () => _events.Add("up");
        _moving = () => _events.Add($"move {TouchSystem.DistanceBetweenTwoFrame.X} {TouchSystem.DistanceBetweenFirstTouchAndActive.X}");
        TouchSystem.TouchDowned += _down;
        TouchSystem.TouchUpped += _up;
        TouchSystem.Touching += _moving;
    }

    public void Dispose() => TouchSystem.ClearSubscribers();

    /// <summary>
    /// The caller owns the host and must dispose it. The screen size is fixed because the expected
    /// drag directions depend on it.
    /// </summary>
    private static (TestHost host, ScriptedInput input) Start()
    {
        var build = new BuildList().Add("Touch", () =>
        {
            var o = new GameObject("Input");
            o.AddComponent<TouchSystem>();
            o.AddComponent<InputMan>();
        });
        var host = new TestHost(build, "Touch");
        var input = ScriptedInput.Install(host.Runtime).SetScreen(1080, 1920);
        return (host, input);
    }

    /// <summary>
    /// Frames in which the finger rests add nothing to the log. From 100 to 130 gives "move 30 30";
    /// on to 150 gives "move 20 50", as the second distance still counts from 100.
    /// </summary>
    [Fact]
    public void AHeldFingerRaisesDownOnceThenOnlyMovesThenUp()
    {
        var (host, input) = Start();
        using var _ = host;
        input.Then(s => s.TouchDown(0, new Vector2(100, 500))).Wait(5)
            .Then(s => s.TouchMove(0, new Vector2(130, 500)))
            .Then(s => s.TouchMove(0, new Vector2(150, 500))).Wait(3)
            .Then(s => s.TouchUp(0));
        host.Step(15);
        Assert.Equal(new[] { "down 100", "move 30 30", "move 20 50", "up" }, _events);
    }

    /// <summary>
    /// The second touch measures from its own start: 400 to 410 gives "move 10 10". Had the
    /// cancelled touch's start at 100 survived, the total would be 310.
    /// </summary>
    [Fact]
    public void ACancelledTouchRaisesNoUpAndTheNextTouchStartsAfresh()
    {
        var (host, input) = Start();
        using var _ = host;
        input.Then(s => s.TouchDown(0, new Vector2(100, 500)))
            .Then(s => s.TouchMove(0, new Vector2(160, 500)))
            .Then(s => s.CancelTouches()).Wait(2)
            .Then(s => s.TouchDown(0, new Vector2(400, 500)))
            .Then(s => s.TouchMove(0, new Vector2(410, 500)));
        host.Step(10);
        Assert.Equal(new[] { "down 100", "move 60 60", "down 400", "move 10 10" }, _events);
    }

    [Fact]
    public void OnlyTheFirstFingerDrivesTheEventsAndEitherLiftEndsTheDrag()
    {
        var (host, input) = Start();
        using var _ = host;
        input.TouchSupported = true;
        var man = host.FindComponent<InputMan>()!;
        man.touchControls = true;
        // Both fingers move 200 pixels in the same frame but in opposite directions, so the sign
        // of dir.X shows which one is followed: finger 0, giving 200 x 10 / 1080, about 1.85.
        input.Then(s => s.TouchDown(0, new Vector2(100, 500)))
            .Then(s => s.TouchDown(1, new Vector2(900, 500)))
            .Then(s => s.TouchMove(1, new Vector2(700, 500)).TouchMove(0, new Vector2(300, 500)));
        host.Step(3);
        Assert.True(man.isTouching);
        Assert.Equal(200f * 10f / 1080f, man.dir.X, 3);

        input.Then(s => s.TouchUp(1));
        host.Step(2);
        Assert.Equal(new[] { "down 100", "move 200 200" }, _events); // finger 1 raised nothing
        Assert.False(man.isTouching); // but its lift ended the drag
        Assert.Equal(Vector2.Zero, man.dir);
    }

    /// <summary>
    /// The log has the same form as for a finger, so listeners need no separate case for the mouse.
    /// </summary>
    [Fact]
    public void OnTheDesktopTheMouseIsTheFinger()
    {
        var (host, input) = Start();
        using var _ = host;
        input.Then(s => s.MouseDown(new Vector2(50, 300)))
            .Then(s => s.MouseMove(new Vector2(80, 300)))
            .Then(s => s.MouseUp());
        host.Step(5);
        Assert.Equal(new[] { "down 50", "move 30 30", "up" }, _events);
    }

    [Theory]
    [InlineData(200f, 1.85f)]     // gain 10 / 1080 on a 1920-pixel-high screen
    [InlineData(500f, 4f)]        // 4.63 raw, clamped to dirMax
    [InlineData(-500f, -4f)]
    public void TheDragDirectionIsScaledByScreenHeightAndClamped(float dragX, float expectedX)
    {
        // The press is at 540, so the result depends on the distance dragged and not on where the
        // pointer is.
        var (host, input) = Start();
        using var _ = host;
        var man = host.FindComponent<InputMan>()!;
        input.Then(s => s.MouseDown(new Vector2(540, 900)));
        // Input is queued and stepped one frame at a time, because isTouchDown holds for the frame
        // of the press only and is gone by the next.
        host.Step(1);
        Assert.True(man.isTouchDown);
        input.Then(s => s.MouseMove(new Vector2(540 + dragX, 900)));
        host.Step(1);
        Assert.False(man.isTouchDown);
        Assert.Equal(expectedX, man.dir.X, 2);
        Assert.Equal(0f, man.dir.Y, 3);
        // The whole drag happened in a single frame, so the change since the last frame equals the
        // full direction.
        Assert.Equal(expectedX, man.deltaDir.X, 2);

        input.Then(s => s.MouseUp());
        host.Step(1);
        Assert.True(man.isTouchUp);
        // Releasing resets the direction at once, in the same frame that reports isTouchUp.
        Assert.Equal(Vector2.Zero, man.dir);
    }

    [Fact]
    public void KeysWithoutAPressGiveAFullLengthDirection()
    {
        var (host, input) = Start();
        using var _ = host;
        var man = host.FindComponent<InputMan>()!;
        input.Then(s => s.KeyDown(Key.RightArrow).KeyDown(Key.UpArrow));
        host.Step(2);
        // Two keys together still give length 4, about 2.83 on each axis; 4 on each would make
        // diagonals longer, about 5.66.
        Assert.Equal(4f, man.dir.Length(), 3);
        Assert.Equal(man.dir.X, man.dir.Y, 3);
        // Keys are no drag, so the per-frame change stays zero.
        Assert.Equal(Vector2.Zero, man.deltaDir);
    }
}

/// <summary>The hint overlays that hide at the first touch.</summary>
public sealed class HintOverlayTests : IDisposable
{
    public HintOverlayTests() => TouchSystem.ClearSubscribers();
    public void Dispose() { TouchSystem.ClearSubscribers(); }

    [Fact]
    public void TheTutorialPausesTheGameUntilTheFirstTouchAndTheSwipeHintHidesWithIt()
    {
        var build = new BuildList().Add("Hints", () =>
        {
            // The overlays learn of the first touch through TouchSystem, so the scene needs one.
            new GameObject("Input").AddComponent<TouchSystem>();
            new GameObject("Tutorial").AddComponent<tutorialAnim>();
            new GameObject("Swipe").AddComponent<SwipeScreen>();
        });
        using var host = new TestHost(build, "Hints");
        var input = ScriptedInput.Install(host.Runtime);
        var tutorial = host.Get("Tutorial");
        var swipe = host.Get("Swipe");

        host.StepSeconds(6f); // far past both timers: the pause holds game time still
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(tutorial.ActiveSelf);
        Assert.True(swipe.ActiveSelf);

        // One tap has to do both: let game time run again and hide the two hints. Three steps
        // leave room for the press and the release.
        input.Tap(new Vector2(10, 10));
        host.Step(3);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(tutorial.ActiveSelf);
        Assert.False(swipe.ActiveSelf);
    }

    [Fact]
    public void TheSwipeHintHidesByItselfAfterFiveAndAHalfSeconds()
    {
        // There is no TouchSystem in this scene and no input, so only the hint's own timer can
        // hide it.
        var build = new BuildList().Add("Hints", () => new GameObject("Swipe").AddComponent<SwipeScreen>());
        using var host = new TestHost(build, "Hints");
        var swipe = host.Get("Swipe");
        // 5.4 seconds is just short of the limit and the further 0.2 passes it, which pins the
        // time between 5.4 and 5.6.
        host.StepSeconds(5.4f);
        Assert.True(swipe.ActiveSelf);
        host.StepSeconds(0.2f);
        Assert.False(swipe.ActiveSelf);
    }
}
