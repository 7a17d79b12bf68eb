using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A backend for tests and the autopilot: fingers, mouse, keys and typing set by code.
/// <para>Direct calls (<see cref="TouchDown"/>, <see cref="KeyDown"/>, …) change what is held from
/// the next poll on and stay until changed. A press and a release in the same frame still give
/// one Began and one Ended frame: a finger's release waits one poll here; a key or a mouse
/// button is reported the way a device reports a quick tap (pressed, no longer held) and the
/// input system spreads it over two frames.</para>
/// <para>Script steps (<see cref="Then"/>, <see cref="Wait"/>, <see cref="Tap"/>, <see cref="Drag"/>)
/// queue work frame by frame: every poll runs the next step, then reports.</para>
/// Positions are window pixels from the bottom-left corner, y up.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private struct Held
    {
        public int Id;
        public Vector2 Position;
        public bool Polled;
        public bool ReleaseWhenPolled;
    }

    private readonly List<Held> _touches = new(InputFrame.MaxTouches);
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mousePressed = new bool[3];
    private readonly bool[] _keyDown = new bool[(int)Key.Count];
    private readonly Queue<Key> _keyPresses = new();
    private readonly Queue<char> _typed = new();
    private readonly Queue<Action<ScriptedInput>?> _steps = new();
    private bool _cancel;

    /// <summary>Makes a scripted backend the input of <paramref name="runtime"/> and returns it.</summary>
    public static ScriptedInput Install(Runtime runtime)
    {
        var s = new ScriptedInput();
        runtime.Input.Backend = s;
        return s;
    }

    public int ScreenWidth { get; private set; } = InputSystem.DefaultScreenWidth;
    public int ScreenHeight { get; private set; } = InputSystem.DefaultScreenHeight;
    /// <summary>Reported as the device's touch support (touches set by <see cref="TouchDown"/> make it true anyway).</summary>
    public bool TouchSupported { get; set; }
    public Vector2 MousePosition { get; private set; }
    /// <summary>Reported as the window's focus; false at first, as a window that never had the focus.</summary>
    public bool HasFocus { get; private set; }
    /// <summary>Script steps not yet run.</summary>
    public int PendingSteps => _steps.Count;

    /// <summary>The window's size from the next poll on; 0 x 0 is what a minimised window may report.</summary>
    public ScriptedInput SetScreen(int width, int height)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), $"screen {width} x {height} is negative");
        ScreenWidth = width;
        ScreenHeight = height;
        return this;
    }

    // ---------------------------------------------------------------- fingers

    public ScriptedInput TouchDown(int fingerId, Vector2 position)
    {
        int i = FindTouch(fingerId);
        if (i >= 0 && !_touches[i].ReleaseWhenPolled) throw new InvalidOperationException($"finger {fingerId} is already down");
        if (i >= 0) _touches.RemoveAt(i);
        _touches.Add(new Held { Id = fingerId, Position = position });
        return this;
    }

    public ScriptedInput TouchMove(int fingerId, Vector2 position)
    {
        int i = FindTouch(fingerId);
        if (i < 0) throw new InvalidOperationException($"finger {fingerId} is not down");
        var t = _touches[i];
        t.Position = position;
        _touches[i] = t;
        return this;
    }

    public ScriptedInput TouchUp(int fingerId)
    {
        int i = FindTouch(fingerId);
        if (i < 0) throw new InvalidOperationException($"finger {fingerId} is not down");
        if (_touches[i].Polled) _touches.RemoveAt(i);
        else
        {
            var t = _touches[i];
            t.ReleaseWhenPolled = true;
            _touches[i] = t;
        }
        return this;
    }

    /// <summary>The window gains (<paramref name="focused"/> true) or loses the focus from the next poll on.</summary>
    public ScriptedInput SetFocus(bool focused)
    {
        HasFocus = focused;
        return this;
    }

    /// <summary>The system takes every finger away: held touches end as Canceled at the next poll.</summary>
    public ScriptedInput CancelTouches()
    {
        _touches.Clear();
        _cancel = true;
        return this;
    }

    public bool IsTouchDown(int fingerId) => FindTouch(fingerId) >= 0;

    private int FindTouch(int id)
    {
        for (int i = 0; i < _touches.Count; i++) if (_touches[i].Id == id) return i;
        return -1;
    }

    // ---------------------------------------------------------------- mouse and keys

    public ScriptedInput MouseMove(Vector2 position)
    {
        MousePosition = position;
        return this;
    }

    /// <summary>Presses a mouse button (0 left, 1 right, 2 middle); the left one also acts as touch 0.</summary>
    public ScriptedInput MouseDown(int button = 0)
    {
        Check(_mouseDown, button);
        if (!_mouseDown[button]) _mousePressed[button] = true;
        _mouseDown[button] = true;
        return this;
    }

    public ScriptedInput MouseDown(Vector2 position, int button = 0) => MouseMove(position).MouseDown(button);

    public ScriptedInput MouseUp(int button = 0)
    {
        Check(_mouseDown, button);
        _mouseDown[button] = false;
        return this;
    }

    public ScriptedInput KeyDown(Key key)
    {
        Check(_keyDown, (int)key);
        if (!_keyDown[(int)key]) _keyPresses.Enqueue(key);
        _keyDown[(int)key] = true;
        return this;
    }

    public ScriptedInput KeyUp(Key key)
    {
        Check(_keyDown, (int)key);
        _keyDown[(int)key] = false;
        return this;
    }

    /// <summary>A key pressed and released before the next poll, as a quick tap on a keyboard arrives.</summary>
    public ScriptedInput KeyTap(Key key) => KeyDown(key).KeyUp(key);

    /// <summary>Types <paramref name="text"/>; the characters arrive over the next polls.</summary>
    public ScriptedInput Type(string text)
    {
        foreach (char c in text) _typed.Enqueue(c);
        return this;
    }

    private static void Check(bool[] down, int index)
    {
        if ((uint)index >= (uint)down.Length) throw new ArgumentOutOfRangeException(nameof(index), index, "no such button or key");
    }

    // ---------------------------------------------------------------- script steps

    /// <summary>Queues <paramref name="step"/> to run at the start of one frame (one step per frame).</summary>
    public ScriptedInput Then(Action<ScriptedInput> step)
    {
        _steps.Enqueue(step);
        return this;
    }

    /// <summary>Queues <paramref name="frames"/> frames with nothing new.</summary>
    public ScriptedInput Wait(int frames)
    {
        for (int i = 0; i < frames; i++) _steps.Enqueue(null);
        return this;
    }

    /// <summary>Queues a tap: the finger goes down in one frame and comes up in the next.</summary>
    public ScriptedInput Tap(Vector2 position, int fingerId = 0)
        => Then(s => s.TouchDown(fingerId, position)).Then(s => s.TouchUp(fingerId));

    /// <summary>Queues a press at <paramref name="from"/>, a straight move to <paramref name="to"/> over <paramref name="frames"/> frames, and a release.</summary>
    public ScriptedInput Drag(int fingerId, Vector2 from, Vector2 to, int frames, bool release = true)
    {
        Then(s => s.TouchDown(fingerId, from));
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / Math.Max(1, frames));
            Then(s => s.TouchMove(fingerId, p));
        }
        if (release) Then(s => s.TouchUp(fingerId));
        return this;
    }

    // ---------------------------------------------------------------- the backend

    public void Read(InputFrame frame)
    {
        if (_steps.Count > 0) _steps.Dequeue()?.Invoke(this);

        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;
        frame.MousePosition = MousePosition;
        frame.TouchSupported = TouchSupported;
        frame.CancelTouches = _cancel;
        frame.HasFocus = HasFocus;
        _cancel = false;

        for (int i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            frame.AddTouch(t.Id, t.Position);
            if (t.ReleaseWhenPolled) { _touches.RemoveAt(i--); continue; }
            t.Polled = true;
            _touches[i] = t;
        }
        for (int b = 0; b < _mouseDown.Length; b++)
        {
            frame.SetMouseButton(b, _mouseDown[b]);
            if (_mousePressed[b]) frame.PressMouseButton(b);
            _mousePressed[b] = false;
        }
        for (int k = 0; k < _keyDown.Length; k++) frame.SetKey((Key)k, _keyDown[k]);
        while (_keyPresses.Count > 0 && frame.KeyPressCount < InputFrame.MaxKeyPresses) frame.AddKeyPress(_keyPresses.Dequeue());
        while (_typed.Count > 0 && frame.CharCount < InputFrame.MaxChars) frame.AddChar(_typed.Dequeue());
    }
}
