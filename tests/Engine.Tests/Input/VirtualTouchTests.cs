/*
 * Checks that fingers held by code through HoldVirtualTouch and ReleaseVirtualTouch come out of
 * GameInput as touches and work the UI's joystick and buttons. Each test builds a host with one
 * scene, changes the held fingers between frames, then steps or polls, because a hold or a lift
 * shows only once the input has been read. Results are then read from GameInput or from the
 * widgets.
 */
using System.Numerics;
using Engine.App;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.Input;

/// <summary>Fingers that game code holds on the screen go through the same path as a device's.</summary>
public class VirtualTouchTests
{
    /// <summary>
    /// With no build action the scene stays empty. The caller owns the returned host and disposes
    /// it through a using variable.
    /// </summary>
    private static (TestHost Host, ScriptedInput Input) Start(Action? build = null)
    {
        var host = new TestHost(new BuildList().Add("t", build ?? (() => { })), "t");
        return (host, ScriptedInput.Install(host.Runtime));
    }

    /// <summary>
    /// One word per frame: "D" hold at the next x, "M" move to the next x, "U" lift, "DU" hold and
    /// lift before the poll, "." nothing. The row gives the finger's phase, or "-" for no touch.
    /// </summary>
    [Theory]
    [InlineData("D . M U .", "Began Stationary Moved Ended -")]
    [InlineData("DU . .", "Began Ended -")]
    [InlineData("D U D U", "Began Ended Began Ended")]
    [InlineData(". U . D", "- - - Began")]
    public void AHeldFingerHasTheDevicePhases(string script, string expected)
    {
        var (host, _) = Start();
        using var owner = host;
        var input = host.Runtime.Input;
        // Raised by 10 before each use, so "D . M U ." holds at 110 and moves to 120. The "."
        // frame leaves the finger where it was, hence Stationary.
        float x = 100f;
        var seen = new List<string>();
        foreach (var word in script.Split(' '))
        {
            // All letters of a word run before the one step, so "DU" holds and lifts within a
            // frame. The touch must still begin in that frame and end in the next.
            foreach (char c in word)
            {
                switch (c)
                {
                    case 'D': input.HoldVirtualTouch(7, new Vector2(x += 10f, 300f)); break;
                    // Same call as for D: whether it begins or moves a touch depends on finger 7
                    // being held already.
                    case 'M': input.HoldVirtualTouch(7, new Vector2(x += 10f, 300f)); break;
                    case 'U': input.ReleaseVirtualTouch(7); break;
                }
            }
            host.Step();
            Assert.True(GameInput.TouchCount <= 1);
            seen.Add(GameInput.TouchCount == 0 ? "-" : GameInput.GetTouch(0).Phase.ToString());
            if (GameInput.TouchCount == 1) Assert.Equal(7, GameInput.GetTouch(0).FingerId);
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void TheSteeringKeysYieldToAHeldFingerAndTheMouseWinsOnItsOwnId()
    {
        var (host, scripted) = Start();
        using var owner = host;
        var input = host.Runtime.Input;
        scripted.KeyDown(Key.RightArrow);
        input.HoldVirtualTouch(3, new Vector2(50f, 60f));
        host.Step();
        Assert.False(GameInput.TryGetTouchById(InputSystem.KeyboardFingerId, out _));
        Assert.True(GameInput.TryGetTouchById(3, out var held));
        Assert.Equal(new Vector2(50f, 60f), held.Position);

        // The mouse is finger 0: a held finger 0 of game code is hidden while the button is down.
        input.ReleaseVirtualTouch(3);
        // Finger 3 and the arrow key are let go first, so only id 0 is contested. The two sources
        // use different positions, so the position read back tells which one won.
        input.HoldVirtualTouch(InputSystem.MouseFingerId, new Vector2(10f, 10f));
        scripted.KeyUp(Key.RightArrow);
        scripted.MouseDown(new Vector2(400f, 500f));
        host.Step();
        Assert.True(GameInput.TryGetTouchById(InputSystem.MouseFingerId, out var zero));
        Assert.Equal(new Vector2(400f, 500f), zero.Position);
    }

    [Fact]
    public void AHeldFingerDrivesTheJoystickAndPressesAButton()
    {
        DynamicJoystick? stick = null;
        int clicks = 0;
        var (host, _) = Start(() =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas");
            stick = UiBuilder.CreateJoystick(canvas.Transform);
            var b = UiBuilder.CreateButton(canvas.Transform, "Go", "GO", Color.White, () => clicks++);
            // Anchored to the top centre and shifted down 150, so the tap below at x 540, y 1920 -
            // 150 = 1770 lands on it.
            b.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(300f, 150f));
        });
        using var owner = host;
        var input = host.Runtime.Input;

        input.HoldVirtualTouch(1, new Vector2(540f, 600f));
        host.Step();
        input.HoldVirtualTouch(1, new Vector2(540f, 900f));
        host.Step();
        Assert.True(stick!.IsTouchHeld);
        Assert.Equal(0f, stick.Horizontal, 3);
        Assert.Equal(1f, stick.Vertical, 3);
        // The lift needs its own step before finger 1 is used again, or the tap would continue the
        // joystick's touch.
        input.ReleaseVirtualTouch(1);
        host.Step();
        Assert.False(stick.IsHeld);

        // A tap on the button, as a finger taps it.
        input.HoldVirtualTouch(1, new Vector2(540f, 1920f - 150f));
        host.Step();
        input.ReleaseVirtualTouch(1);
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void HoldingAndLiftingAllocatesNothing()
    {
        var (host, _) = Start();
        using var owner = host;
        var input = host.Runtime.Input;
        // Warms up the touch path, so one-time allocations fall before the count starts.
        for (int i = 0; i < 30; i++) { input.HoldVirtualTouch(2, new Vector2(i, i)); host.Step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            input.HoldVirtualTouch(2, new Vector2(i, 2 * i));
            // Lifts at i = 9, 19 and 29, so the measured loop covers beginning, moving and ending
            // a touch.
            if (i % 10 == 9) input.ReleaseVirtualTouch(2);
            // Polls directly instead of stepping the host, so that only the input system's
            // allocations are counted.
            input.Poll();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
