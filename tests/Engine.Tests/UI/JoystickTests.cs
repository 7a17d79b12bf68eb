/*
 * Drives the on-screen joystick with simulated touches and keys and checks when it is held, where
 * its base sits and what deflection it reports. Each test builds a scene, fetches the joystick
 * from DynamicJoystick.Instance, queues input and steps the host once per change, since flags such
 * as PressedThisFrame describe a single frame. Positions are in window pixels with y growing
 * upwards, so an upward drag gives a positive Vertical.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class JoystickTests
{
    private static readonly Vector2 Button = new(540, 1700), Open = new(540, 700);

    /// <summary>
    /// A range of 100 units makes deflections easy to read: 50 units is 0.5. The dead zone of 0.1
    /// then covers the first 10 units. At the default window size one unit is one pixel.
    /// </summary>
    private static UiTestScene Scene(int width = 1080, int height = 1920) => new(c =>
    {
        var j = UiBuilder.CreateJoystick(c.Transform);
        j.HandleRange = 100f;
        j.DeadZone = 0.1f;
        UiTestScene.AddButton(c, "Pause", Button);
    }, width, height);

    [Fact]
    public void AppearsWhereTheFingerGoesDownAwayFromTheUi()
    {
        using var s = Scene();
        var j = DynamicJoystick.Instance!;
        Assert.NotNull(j);
        Assert.False(j.IsHeld);

        // Who owns a touch is settled when it goes down. This finger starts on the button, so
        // dragging it into open space must not wake the joystick; only the new finger below does.
        s.Input.TouchDown(0, Button);
        s.Host.Step();
        Assert.False(j.IsHeld); // the press belongs to the button
        s.Input.TouchMove(0, Open);
        s.Host.Step();
        Assert.False(j.IsHeld); // and stays with it while dragged away
        s.Input.TouchUp(0);
        s.Host.Step();

        s.Input.TouchDown(2, Open);
        s.Host.Step();
        Assert.True(j.IsHeld && j.IsTouchHeld && j.PressedThisFrame);
        Assert.Equal(2, j.FingerId);
        Assert.Equal(Open, j.BaseScreenPosition);
        Assert.Equal(Vector2.Zero, j.Direction);
    }

    /// <summary>Rows: finger offset from where it went down (pixels at the reference size; range 100) → expected values.</summary>
    [Theory]
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(0f, -100f, 0f, -1f)]    // dragged down the screen: Vertical is negative
    [InlineData(300f, 0f, 1f, 0f)]      // past the range: clamped
    [InlineData(-80f, 80f, -0.7071f, 0.7071f)]
    [InlineData(6f, 6f, 0f, 0f)]        // inside the dead zone
    public void ReportsTheDeflectionInRange(float dx, float dy, float h, float v)
    {
        // The offset is divided by the range and its length capped at 1, so (-80, 80), about 113
        // long, becomes (-0.7071, 0.7071). (6, 6) is about 8.5 long, or 0.085, which is under the
        // dead zone and reads as zero.
        using var s = Scene();
        var j = DynamicJoystick.Instance!;
        s.Input.TouchDown(0, Open);
        s.Host.Step();
        s.Input.TouchMove(0, Open + new Vector2(dx, dy));
        s.Host.Step();
        Assert.Equal(h, j.Horizontal, 3);
        Assert.Equal(v, j.Vertical, 3);
        Assert.InRange(j.Direction.Length(), 0f, 1.0001f);
    }

    [Fact]
    public void RangeScalesWithTheWindowAndTheBaseFollowsAFarFinger()
    {
        using var s = Scene(540, 960); // half the reference: 100 units = 50 px
        var j = DynamicJoystick.Instance!;
        var at = new Vector2(270, 300);
        s.Input.TouchDown(0, at);
        s.Host.Step();
        s.Input.TouchMove(0, at + new Vector2(25, 0));
        s.Host.Step();
        Assert.Equal(0.5f, j.Horizontal, 3);
        // The finger is 200 px out but the range here is only 50 px, so the base is pulled along
        // to 150 px. Moving the finger back to 150 px then puts it right on the base, and the
        // deflection is zero.
        s.Input.TouchMove(0, at + new Vector2(200, 0));
        s.Host.Step();
        Assert.Equal(1f, j.Horizontal, 3);
        Assert.Equal(at.X + 150, j.BaseScreenPosition.X, 2); // dragged along, 50 px behind the finger
        s.Input.TouchMove(0, at + new Vector2(150, 0)); // back towards the moved base
        s.Host.Step();
        Assert.Equal(0f, j.Horizontal, 3);
    }

    [Fact]
    public void ReleasingZeroesIt()
    {
        using var s = Scene();
        var j = DynamicJoystick.Instance!;
        s.Input.TouchDown(0, Open);
        s.Host.Step();
        s.Input.TouchMove(0, Open + new Vector2(0, 100));
        s.Host.Step();
        Assert.Equal(1f, j.Vertical, 3);
        s.Input.TouchUp(0);
        s.Host.Step();
        Assert.False(j.IsHeld);
        Assert.True(j.ReleasedThisFrame);
        Assert.Equal(Vector2.Zero, j.Direction);
    }

    [Fact]
    public void LetsGoWhenItsCanvasIsSwitchedOff()
    {
        using var s = Scene();
        var j = DynamicJoystick.Instance!;
        s.Input.TouchDown(0, Open);
        s.Host.Step();
        s.Input.TouchMove(0, Open + new Vector2(100, 0));
        s.Host.Step();
        Assert.Equal(1f, j.Horizontal, 3);
        // The finger is still down at this point, so the joystick has to drop its hold because the
        // canvas went away, not because of a release.
        s.Get<Canvas>("Canvas").Enabled = false;
        s.Host.Step();
        Assert.False(j.IsHeld);
        Assert.Equal(0f, j.Horizontal);
    }

    [Theory]
    [InlineData(new[] { Key.RightArrow }, 1f, 0f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.W, Key.D }, 0.7071f, 0.7071f)]
    public void HeldKeysDriveItLikeAFinger(Key[] keys, float h, float v)
    {
        using var s = Scene();
        var j = DynamicJoystick.Instance!;
        // Two keys at once give a diagonal of length 1, so W and D report 0.7071 on each axis
        // rather than 1.
        foreach (var k in keys) s.Input.KeyDown(k);
        s.Host.Step();
        Assert.True(j.IsHeld && j.IsKeyHeld && !j.IsTouchHeld);
        Assert.Equal(h, j.Horizontal, 3);
        Assert.Equal(v, j.Vertical, 3);

        // A key wins over a finger while held; the finger takes over again when it is released.
        s.Input.TouchDown(0, Open);
        s.Host.Step();
        // The finger pulls straight up, which none of the key rows do. Horizontal therefore shows
        // which of the two is in charge: h while the keys are down, 0 once they are released.
        s.Input.TouchMove(0, Open + new Vector2(0, 100));
        s.Host.Step();
        Assert.Equal(h, j.Horizontal, 3);
        foreach (var k in keys) s.Input.KeyUp(k);
        s.Host.Step();
        Assert.True(j.IsHeld);
        Assert.Equal(0f, j.Horizontal, 3);
        Assert.Equal(1f, j.Vertical, 3);
    }

    [Fact]
    public void KeysTypedIntoATextFieldDoNotSteer()
    {
        using var s = new UiTestScene(c =>
        {
            UiBuilder.CreateJoystick(c.Transform);
            var f = UiBuilder.CreateInputField(c.Transform, "Name", "name");
            f.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 120));
        });
        // The tap hits the centre of the field and focuses it. D would otherwise steer right, so
        // an idle joystick shows that the focused field keeps the key to itself.
        s.Tap(new Vector2(540, 960));
        Assert.True(s.Get<InputField>("Name").IsFocused);
        s.Input.KeyDown(Key.D);
        s.Host.Step();
        Assert.False(DynamicJoystick.Instance!.IsHeld);
    }
}
