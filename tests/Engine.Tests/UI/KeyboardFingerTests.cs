using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The steering keys stand in for a finger on the joystick, for code that steers by touch 0.</summary>
public class KeyboardFingerTests
{
    private static readonly Vector2 KeyStart = new(540, 384); // where the keyboard finger goes down on a 1080 x 1920 window
    private const float Step = 16f;                           // and how far it travels each frame there

    /// <summary>
    /// Reads touch 0 each frame the way the game's touch handling does: down, each move (with the
    /// joystick's values at that moment), up; a rest or a cancel says nothing.
    /// </summary>
    private sealed class TouchZeroLog : Component
    {
        public readonly List<string> Events = new();
        public readonly List<Touch> Moves = new();

        protected internal override void Update()
        {
            if (GameInput.TouchCount == 0) return;
            var t = GameInput.GetTouch(0);
            var j = DynamicJoystick.Instance!;
            switch (t.Phase)
            {
                case TouchPhase.Began: Events.Add("down"); break;
                case TouchPhase.Ended: Events.Add("up"); break;
                case TouchPhase.Moved:
                    Events.Add($"move {MathF.Sign(j.Horizontal)},{MathF.Sign(j.Vertical)}");
                    Moves.Add(t);
                    break;
            }
        }
    }

    private static UiTestScene Scene(out TouchZeroLog log, out Button button)
    {
        TouchZeroLog? l = null;
        Button? b = null;
        var s = new UiTestScene(c =>
        {
            UiBuilder.CreateJoystick(c.Transform);
            // A button right where the keyboard finger goes down and along its way up.
            b = UiTestScene.AddButton(c, "Over", KeyStart);
            b.Rect().Place(Vector2.Zero, KeyStart + new Vector2(0, 200), new Vector2(600, 600));
            b.Rect().Pivot = new Vector2(0.5f, 0.5f);
            l = new GameObject("Log").AddComponent<TouchZeroLog>();
        });
        log = l!;
        button = b!;
        return s;
    }

    /// <summary>A finger dragged to the right and held there, and the D key held as long, read the same.</summary>
    [Theory]
    [InlineData("finger")]
    [InlineData("keys")]
    public void AHeldKeySteersLikeAFingerDraggingThatWay(string by)
    {
        using var s = Scene(out var log, out _);
        var at = new Vector2(540, 1100);
        if (by == "finger")
        {
            s.Input.TouchDown(0, at);
            s.Host.Step();
            for (int i = 1; i <= 4; i++)
            {
                s.Input.TouchMove(0, at + new Vector2(40 * i, 0));
                s.Host.Step();
            }
            s.Input.TouchUp(0);
        }
        else
        {
            s.Input.KeyDown(Key.D);
            s.Host.Step(5);
            s.Input.KeyUp(Key.D);
        }
        s.Host.Step(2);
        Assert.Equal("down, move 1,0, move 1,0, move 1,0, move 1,0, up", string.Join(", ", log.Events));
        Assert.All(log.Moves, t => Assert.True(t.DeltaPosition.X > 0 && t.DeltaPosition.Y == 0 && t.Position.X > t.StartPosition.X));
        Assert.False(DynamicJoystick.Instance!.IsHeld);
    }

    /// <summary>Rows: keys held for three frames → the direction the finger travels (and the joystick points).</summary>
    [Theory]
    [InlineData(new[] { Key.UpArrow }, 0f, 1f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.7071f, 0.7071f)]
    public void TheFingerTravelsFromAFixedStartInTheKeysDirection(Key[] keys, float x, float y)
    {
        using var s = Scene(out _, out _);
        var dir = new Vector2(x, y);
        for (int round = 0; round < 2; round++)
        {
            foreach (var k in keys) s.Input.KeyDown(k);
            var seen = new List<Touch>();
            for (int i = 0; i < 3; i++)
            {
                s.Host.Step();
                Assert.Equal(1, GameInput.TouchCount);
                seen.Add(GameInput.GetTouch(0));
                Assert.Equal(x, DynamicJoystick.Instance!.Horizontal, 3);
                Assert.Equal(y, DynamicJoystick.Instance!.Vertical, 3);
            }
            Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved }, seen.Select(t => t.Phase));
            Assert.All(seen, t => Assert.Equal(InputSystem.KeyboardFingerId, t.FingerId));
            Assert.All(seen, t => Assert.Equal(KeyStart, t.StartPosition));
            for (int i = 0; i < 3; i++) AssertNear(KeyStart + dir * Step * i, seen[i].Position);
            AssertNear(dir * Step, seen[2].DeltaPosition);

            foreach (var k in keys) s.Input.KeyUp(k);
            s.Host.Step();
            Assert.Equal(TouchPhase.Ended, GameInput.GetTouch(0).Phase);
            s.Host.Step();
            Assert.Equal(0, GameInput.TouchCount); // and the next press starts from the same point again
        }
    }

    [Fact]
    public void OppositeKeysStillMoveEveryFrameWithoutDirection()
    {
        using var s = Scene(out var log, out _);
        s.Input.KeyDown(Key.LeftArrow).KeyDown(Key.RightArrow);
        s.Host.Step(3);
        Assert.Equal("down, move 0,0, move 0,0", string.Join(", ", log.Events));
        Assert.Equal(KeyStart, GameInput.GetTouch(0).Position);
    }

    [Fact]
    public void TheKeyboardFingerNeverPressesTheUi()
    {
        using var s = Scene(out _, out var over);
        var j = DynamicJoystick.Instance!;
        s.Input.KeyDown(Key.W);
        for (int i = 0; i < 10; i++)
        {
            s.Host.Step();
            Assert.False(over.IsPressed);
            Assert.Null(UiSystem.SelectedObject);
            // The keys hold the joystick themselves, never as the finger they stand in for.
            Assert.True(j.IsKeyHeld && !j.IsTouchHeld);
        }
        s.Input.KeyUp(Key.W);
        s.Host.Step(2);
        Assert.Equal(0, over.ClickCount);
        Assert.Null(UiSystem.SelectedObject);
    }

    [Fact]
    public void ARealFingerOrTheMouseTakesPrecedence()
    {
        using var s = Scene(out var log, out _);
        s.Input.KeyDown(Key.D);
        s.Host.Step(2);
        s.Input.MouseDown(new Vector2(540, 1100));
        s.Host.Step();
        Assert.Equal(InputSystem.MouseFingerId, GameInput.GetTouch(0).FingerId);
        Assert.Equal(TouchPhase.Began, GameInput.GetTouch(0).Phase);
        Assert.True(GameInput.TryGetTouchById(InputSystem.KeyboardFingerId, out var gone) && gone.Phase == TouchPhase.Ended);
        s.Host.Step(2);
        Assert.Equal(1, GameInput.TouchCount);
        Assert.Equal(InputSystem.MouseFingerId, GameInput.GetTouch(0).FingerId);

        // The mouse lets go first: its release shows, then the held key takes over again.
        s.Input.MouseUp();
        s.Host.Step();
        Assert.Equal((InputSystem.MouseFingerId, TouchPhase.Ended), (GameInput.GetTouch(0).FingerId, GameInput.GetTouch(0).Phase));
        s.Host.Step();
        Assert.Equal((InputSystem.KeyboardFingerId, TouchPhase.Began), (GameInput.GetTouch(0).FingerId, GameInput.GetTouch(0).Phase));
        Assert.Equal(KeyStart, GameInput.GetTouch(0).Position);
    }

    [Fact]
    public void KeysTypedIntoAFocusedFieldAreNoFinger()
    {
        using var s = new UiTestScene(c =>
        {
            UiBuilder.CreateJoystick(c.Transform);
            var f = UiBuilder.CreateInputField(c.Transform, "Name", "name");
            f.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 120));
        });
        s.Tap(new Vector2(540, 960));
        s.Input.KeyDown(Key.W);
        s.Host.Step(3);
        Assert.Equal(0, GameInput.TouchCount);
        // The edit ends with W still held: from the next frame the key steers.
        s.Get<InputField>("Name").Unfocus();
        s.Host.Step();
        Assert.Equal((InputSystem.KeyboardFingerId, TouchPhase.Began), (GameInput.GetTouch(0).FingerId, GameInput.GetTouch(0).Phase));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
