using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The input state of the current frame, filled by <see cref="Poll"/> from <see cref="Backend"/>
/// at the start of every frame (before the UI and before any component runs). Game code reads
/// it through <see cref="GameInput"/> and <see cref="Screen"/>; hosts install their device here:
/// <c>runtime.Input.Backend = new RaylibInputBackend();</c>. With no backend (headless runs)
/// nothing is ever held and the screen is <see cref="DefaultScreenWidth"/> x <see cref="DefaultScreenHeight"/>.
/// Polling allocates nothing.
/// </summary>
public sealed class InputSystem
{
    public const int DefaultScreenWidth = 1080;
    public const int DefaultScreenHeight = 1920;
    /// <summary>The finger id the left mouse button is reported under.</summary>
    public const int MouseFingerId = 0;

    /// <summary>The finger id the steering keys are reported under while they stand in for a finger.</summary>
    public const int KeyboardFingerId = 100;

    /// <summary>How far the keyboard finger travels each frame, as a fraction of the window height.</summary>
    private const float KeyboardFingerStep = 1f / 120f;
    /// <summary>Where the keyboard finger goes down (0..1 of the window), where the joystick shows it.</summary>
    private static readonly Vector2 KeyboardFingerStart = new(0.5f, 0.2f);

    private readonly InputFrame _frame = new();
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _keysBefore = new bool[(int)Key.Count];
    private readonly Level[] _keyLevels = new Level[(int)Key.Count];
    private bool[] _keyPressed = new bool[(int)Key.Count];
    private bool[] _keyPressedBefore = new bool[(int)Key.Count];
    private readonly bool[] _keyConsumed = new bool[(int)Key.Count];
    private readonly Key[] _keyPresses = new Key[InputFrame.MaxKeyPresses];
    private int _keyPressCount;
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _mouseBefore = new bool[3];
    private readonly Level[] _mouseLevels = new Level[3];
    private Vector2 _keyboardStart;
    private float _keyboardTravel;
    private Touch[] _touches = new Touch[InputFrame.MaxTouches * 2];
    private Touch[] _touchesBefore = new Touch[InputFrame.MaxTouches * 2];
    private int _touchCount, _touchCountBefore;
    private readonly char[] _chars = new char[InputFrame.MaxChars];
    private int _charCount;
    private bool _focusedBefore;
    private readonly VirtualFinger[] _virtual = new VirtualFinger[MaxVirtualFingers];
    private int _virtualCount;

    /// <summary>Most fingers game code may hold at once through <see cref="HoldVirtualTouch"/>.</summary>
    public const int MaxVirtualFingers = 4;

    private struct VirtualFinger
    {
        public int Id;
        public Vector2 Position;
        public bool Polled;
        public bool ReleaseWhenPolled;
    }

    /// <summary>The device (or script) read by <see cref="Poll"/>; null: nothing is ever pressed.</summary>
    public IInputBackend? Backend { get; set; }

    /// <summary>
    /// When the device reports no finger, the left mouse button is reported as touch
    /// <see cref="MouseFingerId"/> (on by default: desktops play with the mouse as a finger).
    /// </summary>
    public bool SimulateTouchWithMouse { get; set; } = true;

    /// <summary>
    /// While a steering key (arrows, WASD) is held and no finger or mouse button is down, the
    /// keys are reported as a finger, id <see cref="KeyboardFingerId"/>, so code that steers by
    /// touch steers by keys too: it begins when the first steering key goes down, is Moved every
    /// frame while any is held (its position travels from a fixed start point in the keys'
    /// direction, so the position, the delta and the distance from the start all point that way)
    /// and ends when the last is released, or when a real finger or the mouse goes down (those
    /// take precedence). The UI never sees it as a pointer. On by default.
    /// </summary>
    public bool SimulateTouchWithKeys { get; set; } = true;

    /// <summary>A text field has the keyboard: the keys then type and do not stand in for a finger.</summary>
    internal bool KeyboardCaptured { get; set; }

    /// <summary>Frames polled so far.</summary>
    public int FrameCount { get; private set; }

    public int ScreenWidth => _frame.ScreenWidth;
    public int ScreenHeight => _frame.ScreenHeight;
    public bool TouchSupported => _frame.TouchSupported;
    public Vector2 MousePosition => _frame.MousePosition;
    public Vector2 MouseScrollDelta => _frame.MouseScroll;

    /// <summary>The window has the focus this frame (false with no backend, or one that cannot tell).</summary>
    public bool HasFocus => _frame.HasFocus;

    /// <summary>
    /// The window lost the focus this frame: it had it at the last poll and has it no more. A window
    /// that never had the focus (a virtual display with no window manager) never loses it.
    /// </summary>
    public bool FocusLost => _focusedBefore && !_frame.HasFocus;

    // ---------------------------------------------------------------- polling

    /// <summary>Reads the backend and derives this frame's edges and touch phases. Called by the runtime first thing each frame.</summary>
    internal void Poll()
    {
        FrameCount++;
        Array.Copy(_keys, _keysBefore, _keys.Length);
        Array.Copy(_mouse, _mouseBefore, _mouse.Length);
        (_touches, _touchesBefore) = (_touchesBefore, _touches);
        _touchCountBefore = _touchCount;

        _focusedBefore = _frame.HasFocus;
        _frame.BeginFrame();
        if (Backend is not null)
        {
            try { Backend.Read(_frame); }
            catch (Exception e) { Log.Error($"reading input failed: {e}"); }
        }

        (_keyPressed, _keyPressedBefore) = (_keyPressedBefore, _keyPressed);
        Array.Clear(_keyPressed);
        Array.Clear(_keyConsumed);
        _keyPressCount = 0;
        foreach (var k in _frame.KeyPresses)
        {
            _keyPressed[(int)k] = true;
            _keyPresses[_keyPressCount++] = k;
        }
        for (int k = 0; k < _keys.Length; k++)
        {
            _keys[k] = _keyLevels[k].Advance(_frame.GetKey((Key)k), _keyPressed[k]);
            // A backend that reports levels only still fills the press list (a press shown late was listed when it came).
            if (_keys[k] && !_keysBefore[k] && !_keyPressed[k] && !_keyPressedBefore[k] && _keyPressCount < _keyPresses.Length)
                _keyPresses[_keyPressCount++] = (Key)k;
        }
        for (int b = 0; b < _mouse.Length; b++) _mouse[b] = _mouseLevels[b].Advance(_frame.GetMouseButton(b), _frame.WasMouseButtonPressed(b));
        _charCount = 0;
        foreach (char c in _frame.Chars) _chars[_charCount++] = c;

        if (_frame.TouchCount > 0) _frame.TouchSupported = true;
        else if (SimulateTouchWithMouse && _mouse[0]) _frame.AddTouch(MouseFingerId, _frame.MousePosition);
        // After the device's fingers and the mouse (which win on a shared id), before the keys (which yield to any finger).
        AddVirtualFingers();
        AddKeyboardFinger();
        BuildTouches();
    }

    /// <summary>
    /// What is shown of one button or key from frame to frame. A press the device saw come and go
    /// between two reads is shown down for one frame and up the next; a release and a new press
    /// that both fell between two reads are shown as up for one frame, then down.
    /// </summary>
    private struct Level
    {
        private bool _shown, _owedUp, _owedDown;

        public bool Advance(bool held, bool pressed)
        {
            bool now;
            if (_owedUp)
            {
                now = false;
                _owedUp = false;
                _owedDown = pressed;
            }
            else if (_owedDown)
            {
                now = true;
                _owedDown = false;
                _owedUp = !held;
            }
            else if (pressed && _shown)
            {
                now = false;
                _owedDown = true;
            }
            else if (pressed)
            {
                now = true;
                _owedUp = !held;
            }
            else now = held;
            _shown = now;
            return now;
        }
    }

    // ---------------------------------------------------------------- fingers held by game code

    /// <summary>
    /// Puts a finger of game code's own on the screen (an autopilot's, a demo's): from the next
    /// poll on it is reported beside the device's fingers, as a device would report it, so it has
    /// Began, Moved and Ended frames, presses UI buttons, holds the joystick and takes precedence
    /// over the mouse and the steering keys exactly as a real finger does. Calling it again with
    /// the same id moves the finger. Positions are window pixels from the bottom-left corner, y up.
    /// A real finger of the same id replaces it for as long as both are down.
    /// </summary>
    public void HoldVirtualTouch(int fingerId, Vector2 position)
    {
        int i = FindVirtual(fingerId);
        if (i < 0)
        {
            if (_virtualCount == MaxVirtualFingers)
                throw new InvalidOperationException($"game code already holds {MaxVirtualFingers} fingers");
            i = _virtualCount++;
            _virtual[i] = new VirtualFinger { Id = fingerId };
        }
        ref var f = ref _virtual[i];
        f.Position = position;
        f.ReleaseWhenPolled = false;
    }

    /// <summary>
    /// Lifts a finger put down by <see cref="HoldVirtualTouch"/>; it reports Ended at the next poll
    /// (a finger put down and lifted before any poll is still seen down for one frame). Lifting a
    /// finger that is not down does nothing.
    /// </summary>
    public void ReleaseVirtualTouch(int fingerId)
    {
        int i = FindVirtual(fingerId);
        if (i < 0) return;
        if (_virtual[i].Polled) RemoveVirtual(i);
        else _virtual[i].ReleaseWhenPolled = true;
    }

    /// <summary>A finger of game code's is down (or waits for its one polled frame).</summary>
    public bool IsVirtualTouchHeld(int fingerId) => FindVirtual(fingerId) >= 0;

    private int FindVirtual(int id)
    {
        for (int i = 0; i < _virtualCount; i++) if (_virtual[i].Id == id) return i;
        return -1;
    }

    private void RemoveVirtual(int i)
    {
        _virtual[i] = _virtual[--_virtualCount];
    }

    private void AddVirtualFingers()
    {
        for (int i = 0; i < _virtualCount; i++)
        {
            ref var f = ref _virtual[i];
            // The device's own finger of that id wins: AddTouch would move it.
            bool taken = false;
            for (int k = 0; k < _frame.TouchCount; k++)
                if (_frame.GetTouchId(k) == f.Id) { taken = true; break; }
            if (!taken) _frame.AddTouch(f.Id, f.Position);
            if (f.ReleaseWhenPolled) { RemoveVirtual(i--); continue; }
            f.Polled = true;
        }
    }

    private void AddKeyboardFinger()
    {
        bool keys = SimulateTouchWithKeys && !KeyboardCaptured && SteeringKeyHeld();
        bool others = _frame.TouchCount > 0;
        // A finger that lifted last frame still shows its Ended frame first: the keys wait a frame.
        for (int j = 0; j < _touchCountBefore && !others; j++)
            if (_touchesBefore[j].FingerId != KeyboardFingerId && _touchesBefore[j].IsDown) others = true;
        bool wasDown = FindHeldBefore(KeyboardFingerId) >= 0;
        if (!keys || others)
        {
            _keyboardTravel = 0f;
            return;
        }
        if (!wasDown)
        {
            _keyboardStart = new Vector2(_frame.ScreenWidth, _frame.ScreenHeight) * KeyboardFingerStart;
            _keyboardTravel = 0f;
        }
        else _keyboardTravel += KeyboardFingerStep * _frame.ScreenHeight;
        var dir = KeyboardAxes;
        if (dir != Vector2.Zero) dir = Vector2.Normalize(dir);
        _frame.AddTouch(KeyboardFingerId, _keyboardStart + dir * _keyboardTravel);
    }

    private bool SteeringKeyHeld()
    {
        foreach (var k in SteeringKeys) if (_keys[(int)k]) return true;
        return false;
    }

    private static readonly Key[] SteeringKeys =
        [Key.LeftArrow, Key.RightArrow, Key.UpArrow, Key.DownArrow, Key.A, Key.D, Key.W, Key.S];

    /// <summary>
    /// Pairs the fingers reported now with those of the last frame by id: a new id has Began, a
    /// known one Moved or stayed Stationary, a missing one Ended (Canceled when the device says
    /// so) for exactly one frame, after which it is forgotten.
    /// </summary>
    private void BuildTouches()
    {
        _touchCount = 0;
        bool cancel = _frame.CancelTouches;
        for (int i = 0; i < _frame.TouchCount; i++)
        {
            int id = _frame.GetTouchId(i);
            var pos = _frame.GetTouchPosition(i);
            int before = FindHeldBefore(id);
            if (cancel && before >= 0) continue; // reported below as Canceled
            if (before < 0)
            {
                _touches[_touchCount++] = new Touch(id, pos, Vector2.Zero, TouchPhase.Began) { StartPosition = pos };
            }
            else
            {
                var old = _touchesBefore[before];
                var delta = pos - old.Position;
                // The keyboard finger keeps steering every frame, even while opposite keys cancel out.
                var phase = delta == Vector2.Zero && id != KeyboardFingerId ? TouchPhase.Stationary : TouchPhase.Moved;
                _touches[_touchCount++] = new Touch(id, pos, delta, phase) { StartPosition = old.StartPosition };
            }
        }
        for (int j = 0; j < _touchCountBefore; j++)
        {
            var old = _touchesBefore[j];
            if (!old.IsDown) continue;
            bool still = false;
            if (!cancel)
                for (int i = 0; i < _frame.TouchCount; i++)
                    if (_frame.GetTouchId(i) == old.FingerId) { still = true; break; }
            if (still) continue;
            _touches[_touchCount++] = new Touch(old.FingerId, old.Position, Vector2.Zero, cancel ? TouchPhase.Canceled : TouchPhase.Ended)
            { StartPosition = old.StartPosition };
        }
    }

    private int FindHeldBefore(int id)
    {
        for (int j = 0; j < _touchCountBefore; j++)
            if (_touchesBefore[j].FingerId == id && _touchesBefore[j].IsDown) return j;
        return -1;
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Fingers of this frame, including those that ended this frame.</summary>
    public int TouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_touchCount} touches this frame");
        return _touches[index];
    }

    /// <summary>The touch of this frame with this finger id.</summary>
    public bool TryGetTouchById(int fingerId, out Touch touch)
    {
        for (int i = 0; i < _touchCount; i++)
        {
            if (_touches[i].FingerId != fingerId) continue;
            touch = _touches[i];
            return true;
        }
        touch = default;
        return false;
    }

    public bool GetKey(Key key) => (uint)key < (uint)_keys.Length && _keys[(int)key];
    public bool GetKeyDown(Key key) => (uint)key < (uint)_keys.Length && _keys[(int)key] && !_keysBefore[(int)key] && !_keyConsumed[(int)key];
    public bool GetKeyUp(Key key) => (uint)key < (uint)_keys.Length && !_keys[(int)key] && _keysBefore[(int)key];

    /// <summary>Some key is held.</summary>
    public bool AnyKey
    {
        get
        {
            for (int k = 1; k < _keys.Length; k++) if (_keys[k]) return true;
            return false;
        }
    }

    public bool GetMouseButton(int button) => (uint)button < 3u && _mouse[button];
    public bool GetMouseButtonDown(int button) => (uint)button < 3u && _mouse[button] && !_mouseBefore[button];
    public bool GetMouseButtonUp(int button) => (uint)button < 3u && !_mouse[button] && _mouseBefore[button];

    /// <summary>Characters typed since the last frame, control characters included (text fields filter them).</summary>
    public ReadOnlySpan<char> TypedChars => _chars.AsSpan(0, _charCount);

    /// <summary>
    /// Every key press since the last frame, in order, a key pressed twice twice; quick taps that
    /// were already released are here too (a text field reads this, not the held keys).
    /// </summary>
    public ReadOnlySpan<Key> KeyPresses => _keyPresses.AsSpan(0, _keyPressCount);

    /// <summary>
    /// Whoever handled this frame's press of <paramref name="key"/> takes it: <see cref="GetKeyDown"/>
    /// (and for Escape <see cref="BackPressed"/>) says false for the rest of the frame. A focused
    /// text field takes the Escape that cancels it, so the same press does not also go "back".
    /// </summary>
    public void ConsumeKey(Key key)
    {
        if ((uint)key < (uint)_keyConsumed.Length) _keyConsumed[(int)key] = true;
    }

    /// <summary>The back key (Escape; a phone's back button arrives as Escape) went down this frame.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    /// <summary>
    /// -1, 0 or 1 from the keyboard: "Horizontal" from Left/Right arrows and A/D, "Vertical" from
    /// Down/Up arrows and S/W. Both directions held cancel out.
    /// </summary>
    public float GetAxisRaw(string axis)
    {
        if (axis == "Horizontal") return Horizontal;
        if (axis == "Vertical") return Vertical;
        throw new ArgumentException($"no input axis named \"{axis}\" (there are \"Horizontal\" and \"Vertical\")", nameof(axis));
    }

    /// <summary>Both keyboard axes at once (x: Horizontal, y: Vertical), each -1, 0 or 1.</summary>
    public Vector2 KeyboardAxes => new(Horizontal, Vertical);

    private float Horizontal => Side(Key.RightArrow, Key.D) - Side(Key.LeftArrow, Key.A);
    private float Vertical => Side(Key.UpArrow, Key.W) - Side(Key.DownArrow, Key.S);
    private float Side(Key a, Key b) => _keys[(int)a] || _keys[(int)b] ? 1f : 0f;
}
