using System.Numerics;
using Engine.App;
using Engine.Input;
using Engine.UI;
using Engine.Tests.UI;

namespace Engine.Tests.Input;

/// <summary>
/// Presses that a device sees come and go between two reads (a touchpad tap, a quick key): the
/// device no longer holds them when it is read, it only knows they happened.
/// </summary>
public class QuickPressTests
{
    /// <summary>Reports one frame per poll the way a device with an event queue does: levels plus the presses since the last read.</summary>
    private sealed class DeviceReports : IInputBackend
    {
        public readonly Queue<Action<InputFrame>> Frames = new();
        public Vector2 Mouse = new(540, 960);

        public void Read(InputFrame frame)
        {
            frame.MousePosition = Mouse;
            if (Frames.Count > 0) Frames.Dequeue()(frame);
        }
    }

    private static (TestHost Host, DeviceReports Device) Start()
    {
        var host = new TestHost(new BuildList().Add("t", () => { }), "t");
        var device = new DeviceReports();
        host.Runtime.Input.Backend = device;
        return (host, device);
    }

    private static readonly Action<InputFrame> Nothing = _ => { };

    /// <summary>
    /// One word per frame of what the device reports for the left button: "tap" pressed and
    /// released since the last read, "held" held, "retap" released and pressed again since the
    /// last read while still held, "." nothing. The expected row gives touch 0's phase ("-": none).
    /// </summary>
    [Theory]
    [InlineData("tap . .", "Began Ended -")]
    [InlineData("tap . tap .", "Began Ended Began Ended")]
    [InlineData("tap tap . .", "Began Ended Began Ended")]   // the second tap waits for the first one's release
    [InlineData("held retap held .", "Began Ended Began Ended")]
    [InlineData("held held . .", "Began Stationary Ended -")]
    public void AClickBetweenTwoReadsIsStillOneBeganAndOneEndedTouch(string script, string expected)
    {
        var (host, device) = Start();
        using var owner = host;
        foreach (var word in script.Split(' '))
        {
            device.Frames.Enqueue(word switch
            {
                "tap" => f => f.PressMouseButton(0),
                "held" => f => f.SetMouseButton(0, true),
                "retap" => f => { f.SetMouseButton(0, true); f.PressMouseButton(0); },
                _ => Nothing,
            });
        }
        var seen = new List<string>();
        for (int i = 0; i < script.Split(' ').Length; i++)
        {
            host.Step();
            seen.Add(GameInput.TouchCount == 0 ? "-" : GameInput.GetTouch(0).Phase.ToString());
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void AKeyTapBetweenTwoReadsGoesDownForOneFrameAndIsListed()
    {
        var (host, device) = Start();
        using var owner = host;
        device.Frames.Enqueue(f => { f.AddKeyPress(Key.Backspace); f.AddKeyPress(Key.Backspace); f.AddKeyPress(Key.X); });
        host.Step();
        Assert.True(GameInput.GetKeyDown(Key.Backspace) && GameInput.GetKey(Key.X));
        Assert.Equal(new[] { Key.Backspace, Key.Backspace, Key.X }, host.Runtime.Input.KeyPresses.ToArray());
        host.Step();
        Assert.True(GameInput.GetKeyUp(Key.Backspace) && GameInput.GetKeyUp(Key.X));
        Assert.Equal(0, host.Runtime.Input.KeyPresses.Length);
    }

    [Fact]
    public void ABackendThatReportsOnlyLevelsStillListsEachPressOnce()
    {
        var (host, device) = Start();
        using var owner = host;
        device.Frames.Enqueue(f => f.SetKey(Key.Enter, true));
        device.Frames.Enqueue(f => f.SetKey(Key.Enter, true));
        host.Step();
        Assert.Equal(new[] { Key.Enter }, host.Runtime.Input.KeyPresses.ToArray());
        host.Step();
        Assert.Equal(0, host.Runtime.Input.KeyPresses.Length);
        Assert.True(GameInput.GetKey(Key.Enter));
    }

    [Fact]
    public void AMouseClickInsideOneFrameClicksAButtonEveryTime()
    {
        using var s = new UiTestScene(c => UiTestScene.AddButton(c, "Ok", new Vector2(540, 400)));
        var ok = s.Get<Button>("Ok");
        s.Input.MouseMove(new Vector2(540, 400));
        for (int i = 0; i < 5; i++)
        {
            s.Input.MouseDown().MouseUp();
            s.Host.Step(3);
        }
        Assert.Equal(5, ok.ClickCount);
    }

    [Fact]
    public void QuickKeysAllReachTheTextFieldInTheOrderTheyCame()
    {
        using var s = new UiTestScene(c =>
        {
            var f = UiBuilder.CreateInputField(c.Transform, "Field", "name");
            f.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 120));
        });
        s.Tap(new Vector2(540, 960));
        var field = s.Get<InputField>("Field");
        Assert.True(field.IsFocused);

        // Ten taps within one frame each: every one counts.
        foreach (char c in "abcdefghij") s.Input.KeyTap(Key.A + (c - 'a')).Type(c.ToString());
        s.Host.Step();
        s.Input.KeyTap(Key.Backspace).KeyTap(Key.Backspace).KeyTap(Key.Backspace);
        s.Host.Step();
        Assert.Equal("abcdefg", field.Text);

        // "x", Backspace, "y" in one frame: the Backspace removes the "x", not the "y".
        s.Input.KeyTap(Key.X).Type("x").KeyTap(Key.Backspace).KeyTap(Key.Y).Type("y");
        s.Host.Step(2);
        Assert.Equal("abcdefgy", field.Text);
    }

    [Fact]
    public void QuickPressesAllocateNothing()
    {
        var (host, device) = Start();
        using var owner = host;
        Action<InputFrame> tap = f => { f.PressMouseButton(0); f.AddKeyPress(Key.Q); f.SetKey(Key.W, true); };
        var sys = host.Runtime.Input;
        for (int i = 0; i < 10; i++) { device.Frames.Enqueue(tap); sys.Poll(); }
        Assert.Equal(0, Allocations.LeastOf(3, () =>
        {
            for (int i = 0; i < 1000; i++)
            {
                device.Frames.Enqueue(tap);
                sys.Poll();
                _ = sys.KeyPresses.Length;
            }
        }));
    }
}
