/*
 * Checks how raw device events become the per-frame state that game code reads. Each test installs
 * a scripted backend in a host, queues events on it, steps a frame so that they are polled, and
 * then asks GameInput about touches, buttons, keys, axes, focus or screen size. Events sent
 * between two steps belong to the same poll, so where a step is placed decides what a test proves.
 * Much of the checking is about edges: pressed, released, ended and lost have to show for one
 * frame and then be gone.
 */
using System.Numerics;
using Engine.App;
using Engine.Input;

namespace Engine.Tests.Input;

public class InputTests
{
    /// <summary>
    /// The caller owns the host. A using cannot be put on a deconstructed tuple, so the tests hand
    /// the host to a separate owner variable that disposes it.
    /// </summary>
    private static (TestHost Host, ScriptedInput Input) Start()
    {
        var host = new TestHost(new BuildList().Add("t", () => { }), "t");
        return (host, ScriptedInput.Install(host.Runtime));
    }

    /// <summary>
    /// One word per frame: "D" press at the next x, "M" move to the next x, "U" release, "DU"
    /// press and release before the poll, "." nothing. The expected row gives touch 0's phase
    /// that frame, or "-" for no touch.
    /// </summary>
    [Theory]
    [InlineData("D . . U .", "Began Stationary Stationary Ended -")]
    [InlineData("D M . M U", "Began Moved Stationary Moved Ended")]
    [InlineData("DU . .", "Began Ended -")]
    [InlineData("D U D U", "Began Ended Began Ended")]
    [InlineData(". D MU .", "- Began Ended -")]
    public void MouseIsTouchZeroWithOneBeganAndOneEndedFramePerPress(string script, string expected)
    {
        var (host, input) = Start();
        using var owner = host;
        // Grows by 10 with each press or move, so no two events share a position and a move is a
        // real one.
        float x = 100f;
        var seen = new List<string>();
        foreach (var word in script.Split(' '))
        {
            // The letters of one word reach the same poll. For "DU" the press shows first and the
            // release waits a frame, giving Began then Ended; for "MU" the release wins over the
            // move and the frame shows Ended.
            foreach (char c in word)
            {
                switch (c)
                {
                    case 'D': input.MouseDown(new Vector2(x += 10f, 300f)); break;
                    case 'M': input.MouseMove(new Vector2(x += 10f, 300f)); break;
                    case 'U': input.MouseUp(); break;
                }
            }
            host.Step();
            Assert.True(GameInput.TouchCount <= 1);
            seen.Add(GameInput.TouchCount == 0 ? "-" : GameInput.GetTouch(0).Phase.ToString());
            if (GameInput.TouchCount == 1)
            {
                var t = GameInput.GetTouch(0);
                Assert.Equal(InputSystem.MouseFingerId, t.FingerId);
                // The position is compared with the mouse only while the finger is down; the
                // ending frame is left out.
                if (t.Phase != TouchPhase.Ended) Assert.Equal(GameInput.MousePosition, t.Position);
            }
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void MouseButtonEdgesLastOneFrame()
    {
        var (host, input) = Start();
        using var owner = host;
        // Button 1, so that the edges are checked apart from the left button's part as a finger.
        input.MouseDown(new Vector2(5, 5), button: 1);
        host.Step();
        Assert.True(GameInput.GetMouseButtonDown(1));
        Assert.True(GameInput.GetMouseButton(1));
        Assert.Equal(0, GameInput.TouchCount); // only the left button stands in for a finger
        host.Step();
        // The edge is gone after one frame while the held state stays.
        Assert.False(GameInput.GetMouseButtonDown(1));
        Assert.True(GameInput.GetMouseButton(1));
        input.MouseUp(1);
        host.Step();
        Assert.True(GameInput.GetMouseButtonUp(1));
        Assert.False(GameInput.GetMouseButton(1));
        host.Step();
        Assert.False(GameInput.GetMouseButtonUp(1));
    }

    [Fact]
    public void FingersKeepTheirIdsDeltasAndStartPositions()
    {
        var (host, input) = Start();
        using var owner = host;
        // The ids are neither 0 and 1 nor in a row, so an id mistaken for an index would show.
        input.TouchDown(3, new Vector2(100, 900)).TouchDown(7, new Vector2(500, 500));
        host.Step();
        Assert.Equal(2, GameInput.TouchCount);
        Assert.True(GameInput.TouchSupported);
        Assert.All(Enumerable.Range(0, 2).Select(GameInput.GetTouch), t => Assert.Equal(TouchPhase.Began, t.Phase));

        // Finger 3 moves down the screen: y decreases (origin bottom-left).
        input.TouchMove(3, new Vector2(100, 850));
        host.Step();
        Assert.True(GameInput.TryGetTouchById(3, out var moved));
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        // The delta is this frame's movement, 850 - 900 = -50, while the start position stays
        // where the finger first landed.
        Assert.Equal(new Vector2(0, -50), moved.DeltaPosition);
        Assert.Equal(new Vector2(100, 900), moved.StartPosition);
        Assert.True(GameInput.TryGetTouchById(7, out var still));
        Assert.Equal(TouchPhase.Stationary, still.Phase);

        input.TouchUp(7);
        host.Step();
        // A lifted finger can still be read for one frame, at its last position, and is dropped in
        // the next.
        Assert.True(GameInput.TryGetTouchById(7, out var ended));
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.Equal(new Vector2(500, 500), ended.Position);
        host.Step();
        Assert.False(GameInput.TryGetTouchById(7, out _));
        Assert.Equal(1, GameInput.TouchCount);

        // The same id coming back is a new finger.
        input.TouchDown(7, new Vector2(10, 10));
        host.Step();
        Assert.True(GameInput.TryGetTouchById(7, out var again));
        Assert.Equal(TouchPhase.Began, again.Phase);
        // Nothing is carried over from the earlier finger 7: measured from its last place the
        // delta would be (-490, -490).
        Assert.Equal(Vector2.Zero, again.DeltaPosition);
    }

    [Fact]
    public void CanceledTouchesEndOnceAsCanceled()
    {
        var (host, input) = Start();
        using var owner = host;
        input.TouchDown(1, new Vector2(10, 10)).TouchDown(2, new Vector2(20, 20));
        // The second step takes both fingers past Began, so the cancel meets touches already in
        // progress.
        host.Step(2);
        input.CancelTouches();
        host.Step();
        Assert.Equal(2, GameInput.TouchCount);
        Assert.All(Enumerable.Range(0, 2).Select(GameInput.GetTouch), t => Assert.Equal(TouchPhase.Canceled, t.Phase));
        // Canceled lasts one frame, as Ended does.
        host.Step();
        Assert.Equal(0, GameInput.TouchCount);
    }

    [Fact]
    public void RealFingersReplaceTheMouse()
    {
        var (host, input) = Start();
        using var owner = host;
        // Both are pressed before the same poll; the one touch that comes out has the finger's id,
        // not the mouse's.
        input.MouseDown(new Vector2(50, 50)).TouchDown(4, new Vector2(600, 600));
        host.Step();
        Assert.Equal(1, GameInput.TouchCount);
        Assert.Equal(4, GameInput.GetTouch(0).FingerId);
    }

    [Fact]
    public void ScriptStepsRunOnePerFrame()
    {
        var (host, input) = Start();
        using var owner = host;
        // Queues five steps: the press, three moves of 300 / 3 = 100 each, and the release at the
        // last position. The sixth frame of the loop therefore finds no touch.
        input.Drag(0, new Vector2(100, 100), new Vector2(100, 400), frames: 3);
        var phases = new List<(TouchPhase, float)>();
        for (int i = 0; i < 6; i++)
        {
            host.Step();
            // Rounded so that float error in the points along the way does not matter.
            if (GameInput.TouchCount > 0) phases.Add((GameInput.GetTouch(0).Phase, MathF.Round(GameInput.GetTouch(0).Position.Y)));
        }
        Assert.Equal(new[]
        {
            (TouchPhase.Began, 100f), (TouchPhase.Moved, 200f), (TouchPhase.Moved, 300f), (TouchPhase.Moved, 400f), (TouchPhase.Ended, 400f),
        }, phases);
        // Each frame took one step, so nothing is left in the queue.
        Assert.Equal(0, input.PendingSteps);
    }

    [Theory]
    [InlineData(new Key[0], 0f, 0f)]
    [InlineData(new[] { Key.RightArrow }, 1f, 0f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 1f, 1f)]
    [InlineData(new[] { Key.DownArrow }, 0f, -1f)]
    [InlineData(new[] { Key.LeftArrow, Key.RightArrow }, 0f, 0f)]
    [InlineData(new[] { Key.S, Key.UpArrow, Key.LeftArrow }, -1f, 0f)]
    public void RawAxesComeFromArrowsAndWasd(Key[] held, float horizontal, float vertical)
    {
        var (host, input) = Start();
        using var owner = host;
        // Opposite keys cancel out even across the two sets, as S with the up arrow gives 0. Two
        // axes are not scaled down together: W with D gives a full 1 on both.
        foreach (var k in held) input.KeyDown(k);
        host.Step();
        Assert.Equal(horizontal, GameInput.GetAxisRaw("Horizontal"));
        Assert.Equal(vertical, GameInput.GetAxisRaw("Vertical"));
        // An unknown axis name throws instead of reading as 0.
        Assert.Throws<ArgumentException>(() => GameInput.GetAxisRaw("Jump"));
    }

    [Fact]
    public void KeyEdgesAndTheBackKey()
    {
        var (host, input) = Start();
        using var owner = host;
        input.KeyDown(Key.Escape);
        host.Step();
        Assert.True(GameInput.BackPressed);
        Assert.True(GameInput.GetKeyDown(Key.Escape));
        host.Step();
        // The back key reports the press only, not the hold, though Escape is still down.
        Assert.False(GameInput.BackPressed);
        Assert.True(GameInput.GetKey(Key.Escape));
        input.KeyUp(Key.Escape);
        host.Step();
        Assert.True(GameInput.GetKeyUp(Key.Escape));
        // Pressed and released before the poll: still seen for one frame.
        input.KeyDown(Key.Space).KeyUp(Key.Space);
        host.Step();
        Assert.True(GameInput.GetKeyDown(Key.Space));
        // The release of the quick press was held back, so it shows one frame after the press.
        host.Step();
        Assert.True(GameInput.GetKeyUp(Key.Space));
    }

    [Fact]
    public void ScreenSizeComesFromTheBackend()
    {
        var (host, input) = Start();
        using var owner = host;
        host.Step();
        // The scripted backend starts at this size; a new one is visible after the next step.
        Assert.Equal((1080, 1920), (Screen.Width, Screen.Height));
        input.SetScreen(1920, 1080);
        host.Step();
        Assert.Equal((1920, 1080), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void PollingAllocatesNothing()
    {
        var (host, input) = Start();
        using var owner = host;
        input.TouchDown(1, new Vector2(10, 10)).TouchDown(2, new Vector2(20, 20)).MouseDown(new Vector2(3, 3)).KeyDown(Key.W);
        var sys = host.Runtime.Input;
        // Polls a few times first, so that whatever is set up on first use is not counted.
        for (int i = 0; i < 10; i++) sys.Poll();
        Assert.Equal(0, Allocations.LeastOf(3, () =>
        {
            for (int i = 0; i < 1000; i++)
            {
                // The y changes on each pass, so the poll has a moved finger to handle and not
                // just idle ones.
                input.TouchMove(1, new Vector2(10, i));
                sys.Poll();
                _ = sys.GetTouch(0);
                _ = sys.GetAxisRaw("Vertical");
            }
        }));
    }

    /// <summary>
    /// The window's focus per frame ("F" focused, "-" not); the row says in which frames the focus
    /// counts as lost ("L") or not ("."). Only a focus the window had can be lost.
    /// </summary>
    [Theory]
    [InlineData("- - - -", ". . . .")]
    [InlineData("F F - -", ". . L .")]
    [InlineData("F - F -", ". L . L")]
    [InlineData("- F - F", ". . L .")]
    public void FocusIsLostOnlyInTheFrameAWindowThatHadItLosesIt(string focus, string expected)
    {
        var (host, input) = Start();
        using var owner = host;
        var seen = new List<string>();
        foreach (var word in focus.Split(' '))
        {
            // Set before the step, so the frame sees the new focus at once. Loss compares two
            // frames in a row: "F F - -" loses it in the third frame and not again in the fourth,
            // while "F - F -" loses it twice.
            input.SetFocus(word == "F");
            host.Step();
            Assert.Equal(word == "F", GameInput.HasFocus);
            seen.Add(GameInput.FocusLost ? "L" : ".");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void WithNoBackendTheWindowNeverHasTheFocusNorLosesIt()
    {
        // Built by hand rather than with Start, because Start would install the scripted backend.
        using var host = new TestHost(new BuildList().Add("t", () => { }), "t");
        host.Step(3);
        Assert.False(GameInput.HasFocus);
        Assert.False(GameInput.FocusLost);
    }
}
